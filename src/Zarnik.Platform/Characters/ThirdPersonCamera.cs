using System.Numerics;
using Zarnik.Platform.Input;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Characters;

/// <summary>
/// A third-person camera rig: put it on the camera's object and give it an anchor. After every frame it
/// moves the camera behind and above the anchor, with smoothing, and looks at a point over the anchor.
/// The rig keeps its own heading: it swings gently round behind the anchor while the anchor moves, and the
/// player can orbit it with a right-button drag or a named axis. It never lets the camera sink into the
/// ground (a ray down against <see cref="GroundMask"/>, or <see cref="GroundY"/> without one).
/// Distances are in units of the anchor's size when <see cref="ScaleWithAnchor"/> is set.
/// </summary>
public sealed class ThirdPersonCamera : Component
{
    /// <summary>How far behind the anchor the camera sits.</summary>
    public float Distance = 4.5f;
    /// <summary>How far above the anchor's origin the camera sits.</summary>
    public float Height = 2.2f;
    /// <summary>The point looked at, from the anchor's origin (world axes).</summary>
    public Vector3 LookOffset = new(0f, 0.7f, 0f);
    /// <summary>Multiply distance, height and look offset by the anchor's size.</summary>
    public bool ScaleWithAnchor = true;
    /// <summary>How fast the camera closes on its place, per second (0: at once).</summary>
    public float Smoothing = 5f;
    /// <summary>How fast the heading swings behind a moving anchor, per second (0: never).</summary>
    public float Recenter = 1.2f;
    /// <summary>Orbit while the right pointer button is held and dragged.</summary>
    public bool OrbitWithRightDrag = true;
    /// <summary>An axis read every frame to orbit (for example "Mouse X"); empty for none.</summary>
    public string OrbitAxis = "";
    /// <summary>Degrees of orbit per unit of the pointer's "Mouse X" travel or of the axis.</summary>
    public float OrbitSpeed = 0.6f;
    /// <summary>Layers the ground lies on; 0 keeps the camera above <see cref="GroundY"/>.</summary>
    public int GroundMask;
    public float GroundY;
    /// <summary>How far above the ground the camera stays at least.</summary>
    public float GroundClearance = 0.6f;

    /// <summary>
    /// Moves a wanted camera place out of the scene's solid parts: given the point looked at and the place
    /// wanted, it returns where the camera may stand. Null keeps every place.
    /// </summary>
    public Func<Vector3, Vector3, Vector3>? KeepClear;

    private SceneObject? _anchor;
    private float _yaw;
    private bool _placed;
    private Vector3 _lastAnchor;
    private Vector3 _look;

    public SceneObject? Anchor => _anchor;

    /// <summary>The rig's heading in degrees about the vertical axis (0 looks along +z).</summary>
    public float Yaw
    {
        get => _yaw;
        set => _yaw = MathUtil.Wrap360(value);
    }

    /// <summary>Follows another object from now on; the camera jumps behind it on the next update.</summary>
    public void SetAnchor(SceneObject? anchor)
    {
        _anchor = anchor;
        _placed = false;
        if (anchor is null) return;
        var f = anchor.Forward;
        if (f.X * f.X + f.Z * f.Z > 1e-6f) _yaw = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    /// <summary>Puts the camera at its place now, without smoothing.</summary>
    public void Snap()
    {
        _placed = false;
        Follow(0f);
    }

    protected internal override void OnAfterFrame() => Follow(Time.DeltaTime);

    private void Follow(float dt)
    {
        var anchor = _anchor;
        if (anchor is null || anchor.IsDestroyed) return;
        var at = anchor.Position;
        float size = ScaleWithAnchor ? MathF.Max(0.01f, anchor.WorldScale.Y) : 1f;

        if (_placed && dt > 0f)
        {
            Orbit();
            var moved = (at - _lastAnchor) with { Y = 0 };
            var f = anchor.Forward;
            if (Recenter > 0f && moved.LengthSquared() > 1e-8f && f.X * f.X + f.Z * f.Z > 1e-6f && !Orbiting)
            {
                float heading = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
                Yaw = MathUtil.LerpAngle(_yaw, heading, 1f - MathF.Exp(-Recenter * dt));
            }
        }
        _lastAnchor = at;

        float rad = _yaw * MathUtil.Deg2Rad;
        var back = new Vector3(-MathF.Sin(rad), 0f, -MathF.Cos(rad));
        var want = at + back * (Distance * size) + Axes.Up * (Height * size);
        var look = at + LookOffset * size;
        float floor = GroundAt(want) + GroundClearance;
        if (want.Y < floor) want.Y = floor;
        if (KeepClear is not null) want = KeepClear(look, want);

        var cam = Object;
        if (!_placed || dt <= 0f || Smoothing <= 0f)
        {
            cam.Position = want;
            _look = look;
            _placed = true;
        }
        else
        {
            float k = 1f - MathF.Exp(-Smoothing * dt);
            var p = Vector3.Lerp(cam.Position, want, k);
            if (p.Y < floor) p.Y = floor;
            // On its way in or out the camera keeps out of the leaves as well.
            if (KeepClear is not null) p = KeepClear(look, p);
            cam.Position = p;
            _look = Vector3.Lerp(_look, look, MathF.Min(1f, k * 2f));
        }
        if ((_look - cam.Position).LengthSquared() > 1e-8f) cam.LookAt(_look);
    }

    private bool Orbiting => OrbitWithRightDrag && Input.GetPointerButton(PointerButton.Right);

    private void Orbit()
    {
        float turn = 0f;
        if (Orbiting) turn += Input.GetAxis("Mouse X");
        if (OrbitAxis.Length > 0) turn += Input.GetAxis(OrbitAxis);
        if (turn != 0f) Yaw = _yaw + turn * OrbitSpeed;
    }

    private float GroundAt(Vector3 p)
    {
        if (GroundMask != 0)
        {
            var ray = new Ray(p + Axes.Up * 50f, -Axes.Up);
            if (Engine.Physics.Raycast(ray, 200f, GroundMask, out var hit, hitTriggers: false)) return hit.Point.Y;
        }
        return GroundY;
    }
}
