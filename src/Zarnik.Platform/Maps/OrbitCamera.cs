using System.Numerics;
using Zarnik.Platform.Input;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Maps;

/// <summary>
/// The map's camera: it circles its target at a distance and a height angle. A one-finger drag (the held
/// mouse button) turns it round the target and tilts it within limits, while <see cref="AllowDragTurn"/>
/// holds; the wheel and a two-finger pinch bring it nearer or further within limits. A drag that began on
/// the interface or on the on-screen stick turns nothing. <see cref="ResetView"/> goes back to the start.
/// </summary>
public sealed class OrbitCamera : Component
{
    public SceneObject? Target;
    /// <summary>Where on the target it looks, above its feet.</summary>
    public Vector3 LookOffset = new(0, 1.5f, 0);

    public float Distance = 120f;
    public float MinDistance = 45f;
    public float MaxDistance = 260f;
    /// <summary>Degrees above the ground.</summary>
    public float Pitch = 60f;
    public float MinPitch = 28f;
    public float MaxPitch = 80f;
    /// <summary>Degrees round the target, clockwise seen from above; 0 looks north.</summary>
    public float Yaw;

    /// <summary>Degrees of turn for one unit of "Mouse X".</summary>
    public float TurnSpeed = 6f;
    public float TiltSpeed = 3f;
    /// <summary>The share of the distance one wheel notch takes off.</summary>
    public float WheelZoom = 0.12f;

    /// <summary>Whether a drag may turn the camera now (not while the boots' stick is in use).</summary>
    public bool AllowDragTurn = true;

    private float _startDistance, _startPitch, _startYaw;
    private bool _dragging;
    private float _pinchDistance;

    protected internal override void OnCreated()
    {
        _startDistance = Distance;
        _startPitch = Pitch;
        _startYaw = Yaw;
    }

    /// <summary>Back to the distance and angles the camera started with.</summary>
    public void ResetView()
    {
        Distance = _startDistance;
        Pitch = _startPitch;
        Yaw = _startYaw;
        Place();
    }

    protected internal override void OnFrame()
    {
        var input = Input;
        // The frame of the press only starts a drag: its pointer movement is the jump from wherever the
        // pointer was to where the finger lands, and a tap must not turn the camera.
        bool pressed = input.PointerDown;
        if (pressed)
            _dragging = !Engine.Ui.IsPointerOverWidget() && !input.Devices.StickHeld;
        if (!input.PointerHeld) _dragging = false;

        if (input.TouchCount >= 2)
        {
            var a = input.GetTouch(0).Position;
            var b = input.GetTouch(1).Position;
            float d = Vector2.Distance(a, b);
            if (_pinchDistance > 1f && d > 1f) Distance *= _pinchDistance / d;
            _pinchDistance = d;
            _dragging = false; // two fingers zoom; they do not turn
        }
        else
        {
            _pinchDistance = 0f;
            if (_dragging && !pressed && AllowDragTurn && !input.Devices.StickHeld)
            {
                Yaw += input.GetAxis("Mouse X") * TurnSpeed;
                Pitch -= input.GetAxis("Mouse Y") * TiltSpeed;
            }
        }

        float wheel = input.Scroll;
        if (wheel != 0f && !Engine.Ui.IsPointerOverWidget()) Distance *= MathF.Pow(1f - WheelZoom, wheel);

        Distance = Math.Clamp(float.IsFinite(Distance) ? Distance : _startDistance, MinDistance, MaxDistance);
        Pitch = Math.Clamp(float.IsFinite(Pitch) ? Pitch : _startPitch, MinPitch, MaxPitch);
        Yaw = float.IsFinite(Yaw) ? (Yaw % 360f + 360f) % 360f : _startYaw;
    }

    protected internal override void OnAfterFrame() => Place();

    /// <summary>Where the camera stands for the present angles and distance.</summary>
    public Vector3 ViewPosition
    {
        get
        {
            var look = LookPoint;
            float p = Pitch * MathUtil.Deg2Rad, y = Yaw * MathUtil.Deg2Rad;
            var back = new Vector3(-MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), -MathF.Cos(y) * MathF.Cos(p));
            return look + back * Distance;
        }
    }

    public Vector3 LookPoint => (Target?.Position ?? Vector3.Zero) + LookOffset;

    private void Place()
    {
        Object.Position = ViewPosition;
        Object.LookAt(LookPoint);
    }
}
