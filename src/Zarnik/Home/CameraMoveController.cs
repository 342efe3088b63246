using System.Numerics;
using Zarnik.Platform.Input;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Home;

/// <summary>
/// The overview rig of the home scene: one finger drags the rig across the meadow inside its rectangle,
/// two fingers pinch the main camera's zoom. The follow camera switches the panning off while a nest is
/// in focus.
/// </summary>
public sealed class CameraMoveController : Component
{
    private float deltaT = 1f;
    private float panSpeed = 0.1f;

    /// <summary>The rectangle (world x and z) that panning may not leave.</summary>
    public float MinX, MaxX, MinZ, MaxZ;

    private float delta_x, delta_y;
    private float touchZoomSpeed;
    private bool IsOrthographic = true;

    public float zoomSpeed = 5f;
    private float currentZoom;
    public float minZoomDistance = 20f;
    public float maxZoomDistance = 60f;

    public bool enableTouchPan = true;
    public bool enableTouchZoom = true;

    /// <summary>Fingers moving along their common line (rather than turning around each other) change the pinch speed.</summary>
    private const float PinchAlignment = 0.7f;
    /// <summary>How fast the pinch speed dies away, per second.</summary>
    private const float PinchDecay = 15f;


    protected override void OnCreated()
    {
        var cam = Camera.Main(Engine);
        if (cam is not null) IsOrthographic = cam.Orthographic;
    }

    protected override void OnFirstFrame()
    {
        var cam = Camera.Main(Engine);
        if (cam is not null) currentZoom = cam.Orthographic ? cam.OrthographicSize : cam.FieldOfView;
    }

    protected override void OnFrame()
    {
        var input = Input;
        if (Zarnik.Ads.AdCover.IsUp(Engine)) return; // the ad's touches
        if (enableTouchPan && input.TouchCount == 1 && input.GetTouch(0).Phase == TouchPhase.Moved)
            Pan(input);

        if (enableTouchZoom && input.TouchCount >= 2 &&
            input.GetTouch(0).Phase == TouchPhase.Moved && input.GetTouch(1).Phase == TouchPhase.Moved)
            Pinch(input.GetTouch(0), input.GetTouch(1));

        // The pad's triggers or the - and = keys: the left one and - draw back, the right one and = come closer.
        float pull = (input.GetPadButton(GamepadButton.LeftTrigger) || input.GetKey(Key.Minus) ? 1f : 0f)
            - (input.GetPadButton(GamepadButton.RightTrigger) || input.GetKey(Key.Equal) ? 1f : 0f);
        if (enableTouchZoom && pull != 0f)
            currentZoom = MathF.Min(MathF.Max(currentZoom + pull * TriggerZoomSpeed * Time.DeltaTime, minZoomDistance), maxZoomDistance);

        var cam = Camera.Main(Engine);
        if (cam is null) return;
        if (cam.Orthographic) cam.OrthographicSize = currentZoom;
        else cam.FieldOfView = currentZoom;
    }

    /// <summary>How fast a held trigger zooms, in zoom units a second: the whole way in about two seconds.</summary>
    public const float TriggerZoomSpeed = 20f;

    /// <summary>The finger drags the scene: a finger moving right carries the rig left.</summary>
    private void Pan(InputState input)
    {
        delta_x = input.GetAxis("Mouse X");
        delta_y = input.GetAxis("Mouse Y");

        var rig = Object;
        var yaw = MathUtil.FromEuler(0f, rig.EulerAngles.Y, 0f);

        var side = rig.InverseTransformDirection(Vector3.Transform(Vector3.UnitX, yaw)) * panSpeed * deltaT * -delta_x;
        float x = rig.Position.X;
        if (side.X < 0 ? x + side.X > MinX : x + side.X < MaxX)
            rig.Translate(side);

        var ahead = rig.InverseTransformDirection(Vector3.Transform(Vector3.UnitZ, yaw)) * panSpeed * deltaT * -delta_y;
        float z = rig.Position.Z;
        if (ahead.Z < 0 ? z + ahead.Z > MinZ : z + ahead.Z < MaxZ)
            rig.Translate(ahead);
    }

    /// <summary>Spreading the fingers makes the zoom value smaller, that is, zooms in.</summary>
    private void Pinch(Touch t0, Touch t1)
    {
        var prev = (t0.Position - t0.DeltaPosition) - (t1.Position - t1.DeltaPosition);
        var now = t0.Position - t1.Position;
        float prevLen = prev.Length(), nowLen = now.Length();
        if (prevLen > 0f && nowLen > 0f && MathF.Abs(Vector2.Dot(prev / prevLen, now / nowLen)) > PinchAlignment)
            touchZoomSpeed = nowLen - prevLen;

        float dt = Time.DeltaTime;
        currentZoom -= touchZoomSpeed * dt * zoomSpeed;
        touchZoomSpeed *= 1f - PinchDecay * dt;
        // A clamp that does not throw when a scene sets the bounds the wrong way round.
        currentZoom = MathF.Min(MathF.Max(currentZoom, minZoomDistance), maxZoomDistance);

        var cam = Camera.Main(Engine);
        if (cam is null) return;
        if (IsOrthographic) cam.OrthographicSize = currentZoom;
        else cam.FieldOfView = currentZoom;
    }

    /// <summary>Switches one-finger panning on or off.</summary>
    public void SetState(bool state) => enableTouchPan = state;
}
