using System.Numerics;
using Zarnik.Platform.Input;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Scenes;

namespace Zarnik.CameraRigs;

/// <summary>
/// The rig of a scene seen from above: a pivot with the main camera under it, panned, zoomed and turned by
/// touch gestures and, on the same frame, by mouse and keys. Orthographic mode zooms the camera's size and
/// pans the camera itself inside bounds that shrink as the view zooms out; perspective mode zooms the
/// camera's distance behind the pivot and pans the pivot with a glide inside a rectangle.
/// </summary>
public class CameraControl2 : Component
{
    /// <summary>
    /// Marks that no earlier finger position is known, so the first move of a new touch has nothing
    /// to measure a jump from.
    /// </summary>
    private static readonly Vector3 NoTouch = new(9999f, 9999f, 9999f);

    public float initialMousePosX;
    public float initialMousePosY;
    public float initialRotX;
    public float initialRotY;
    public Vector3 lastTouchPos = NoTouch;
    public Vector3 moveDir = Vector3.Zero;
    public float moveMagnitude;
    public float touchZoomSpeed;
    public SceneObject? camT;
    public Vector3 camOriginalPosition;
    public Vector3 ThisOriginalPosition;
    public float panSpeed = 5f;
    public float zoomSpeed = 5f;
    public bool enableMouseZoom = true;
    public bool enableMouseRotate = true;
    public bool enableMousePanning = false;
    public bool enableKeyPanning = true;
    /// <summary>
    /// Set by zooming, and false while the orthographic view is at its widest. While it is false
    /// the primary-button drag is off and the pivot is put back at its start each orthographic
    /// frame.
    /// </summary>
    public bool canPanning = false;
    public int mousePanningZoneWidth = 10;
    public bool enableTouchPan = true;
    public bool enableTouchZoom = true;
    public bool enableTouchRotate = false;
    public float rotationSpeed = 1f;
    public float minPosX = -10f;
    public float maxPosX = 10f;
    public float minPosZ = -10f;
    public float maxPosZ = 10f;
    public float minPosY = -10f;
    public float maxPosY = 10f;
    public float minZoomDistance = 9f;
    public float maxZoomDistance = 15f;
    public float minRotateAngle = 10f;
    public float maxRotateAngle = 89f;
    public float deltaT;
    public bool IsOrthographic = true;
    public float currentZoom;
    public SceneObject? thisT;
    public Quaternion rotation = Quaternion.Identity;
    public float delta_x;
    public float delta_y;
    public float delta_z;
    public Vector3 newPos = Vector3.Zero;
    public Vector3 inner = Vector3.Zero;
    public bool fpsOn;
    public bool select_tower;
    public bool select_abiblty;
    /// <summary>
    /// The position PlaceCamera last wrote. Touch pans and zoom clamping work from this value, not
    /// from where the camera stands at that moment.
    /// </summary>
    public Vector3 _cam_position = Vector3.Zero;
    public float tre_p_x;
    public float tre_p_y;
    public float tre_p_z;
    public float bound_x;
    public float bound_y;
    /// <summary>
    /// The least room, in world units, a primary-button drag has around the camera's start in x and z. The
    /// share of the start's own distance from the origin alone gives a camera that starts at the origin no
    /// room at all; 0 keeps to that share.
    /// </summary>
    public float dragPanRoom = 0f;
    public bool avoidClipping = false;
    public bool obstacle = false;
    public bool showGizmo = true;

    /// <summary>The rig made last in that engine.</summary>
    public static CameraControl2? Of(Engine engine) => Zarnik.Game.GameSession.Find(engine)?.CameraRig;

    private Camera? _cam;

    /// <summary>Switches the last rig of that engine on.</summary>
    public static void Enable(Engine engine)
    {
        if (Of(engine) is { } rig) rig.Enabled = true;
    }

    /// <summary>Switches the last rig of that engine off: it gets no frame updates until switched on again.</summary>
    public static void Disable(Engine engine)
    {
        if (Of(engine) is { } rig) rig.Enabled = false;
    }

    /// <summary>
    /// While the flag is set OnFrame returns at once, so a perspective glide or zoom is frozen with
    /// its speed kept, and resumes afterwards.
    /// </summary>
    public void OnFPSMode(bool flag) => fpsOn = flag;

    protected override void OnCreated()
    {
        thisT = Object;
        Zarnik.Game.GameSession.Of(Engine).CameraRig = this;
        _cam = Camera.Main(Engine);
        camT = _cam?.Object;
        if (camT is not null) camOriginalPosition = camT.Position;
        ThisOriginalPosition = thisT.Position;
    }

    /// <summary>
    /// camT is public and can be swapped, so the cached component is looked up again when it
    /// belongs to another object or was destroyed.
    /// </summary>
    private Camera? Cam
    {
        get
        {
            if (camT is null) return null;
            if (_cam is null || _cam.Object != camT || _cam.IsDestroyed) _cam = camT.GetComponent<Camera>();
            return _cam;
        }
    }

    protected override void OnFirstFrame()
    {
        // Pitch limits are narrowed to 10 to 89 degrees, which keeps the view short of straight
        // down. This runs once; limits changed later are used as they are.
        minRotateAngle = MathF.Max(10f, minRotateAngle);
        maxRotateAngle = MathF.Min(89f, maxRotateAngle);
        minZoomDistance = MathF.Max(1f, minZoomDistance);
        var cam = Cam;
        if (cam is not null) cam.OrthographicSize = 7.5f;
        if (IsOrthographic) currentZoom = 7.5f;
        else if (camT is not null) currentZoom = camT.LocalPosition.Z;
    }

    protected override void OnFrame()
    {
        if (fpsOn || select_tower || select_abiblty || Zarnik.Ads.AdCover.IsUp(Engine)) return;
        if (thisT is null || camT is null || Cam is null) return;
        deltaT = Time.DeltaTime;
        // A sped-up game does not speed up the camera; a slowed one slows it.
        if (Time.TimeScale > 1f) deltaT = Time.DeltaTime / Time.TimeScale;
        if (IsOrthographic) TouchOrthographic();
        else TouchPerspective();
        PointerStep();
        if (IsOrthographic) ApplyOrthographic();
        else ApplyPerspective();
    }

    // ----- orthographic bounds --------------------------------------------------------------------

    private float ZoomShare() => (currentZoom - minZoomDistance) / (maxZoomDistance - minZoomDistance);

    /// <summary>
    /// Half-widths of the area the camera may pan in. With limits 9 and 15, zoom 9 gives 6 by 11.5,
    /// zoom 12 gives 3.25 by 7.75 and zoom 15 gives 0.5 by 4. The two zoom limits must differ,
    /// since the share divides by their difference.
    /// </summary>
    private void PanBounds()
    {
        float t = ZoomShare();
        bound_x = MathF.Abs(6f - 5.5f * t);
        bound_y = MathF.Abs(11.5f - 7.5f * t);
    }

    /// <summary>
    /// Same x as PanBounds but a taller y when zoomed in: 12.5 against 11.5 at the closest zoom,
    /// 8.25 against 7.75 halfway, and 4 in both at the widest.
    /// </summary>
    private void ZoomOutBounds()
    {
        float t = ZoomShare();
        bound_x = MathF.Abs(6f - 5.5f * t);
        bound_y = MathF.Abs(12.5f - 8.5f * t);
    }

    /// <summary>
    /// If lo is above hi the result is hi, where Math.Clamp would throw.
    /// </summary>
    private static float Clamp(float v, float lo, float hi) => MathF.Min(MathF.Max(v, lo), hi);

    /// <summary>
    /// Z shares the x bound because an orthographic touch pan moves x and z by the same amount.
    /// </summary>
    private Vector3 ClampToBounds(Vector3 p) =>
        new(Clamp(p.X, -bound_x, bound_x), Clamp(p.Y, -bound_y, bound_y), Clamp(p.Z, -bound_x, bound_x));

    /// <summary>Keeps the clamped camera position and puts the camera there.</summary>
    private void PlaceCamera(Vector3 clamped)
    {
        tre_p_x = clamped.X;
        tre_p_y = clamped.Y;
        tre_p_z = clamped.Z;
        _cam_position = new Vector3(tre_p_x, tre_p_y, tre_p_z);
        camT!.Position = _cam_position;
    }

    /// <summary>A direction of length one, or zero for a vector too short to have one.</summary>
    private static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    /// <summary>
    /// A resting finger gives zero here rather than NaN, so it adds nothing to a two-finger turn.
    /// </summary>
    private static Vector2 Normalized(Vector2 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    /// <summary>The pinch's previous and current separation of the first two touches (z = 0).</summary>
    private (Vector3 previous, Vector3 current) Separations()
    {
        // Position minus delta is where the finger was on the previous frame. Callers must have
        // checked that two touches exist.
        var t0 = Input.GetTouch(0);
        var t1 = Input.GetTouch(1);
        var p = (t0.Position - t0.DeltaPosition) - (t1.Position - t1.DeltaPosition);
        var c = t0.Position - t1.Position;
        return (new Vector3(p, 0f), new Vector3(c, 0f));
    }

    private void PinchSpeed()
    {
        // The test compares the line between the fingers on the two frames and passes if it turned
        // by less than about 45 degrees. Fingers going from 200 to 230 pixels apart give a speed
        // of 30; closing fingers give a negative one.
        var (previous, current) = Separations();
        // Only fingers moving along their own line pinch; a sideways slide keeps the last speed.
        if (MathF.Abs(Vector3.Dot(Normalized(current), Normalized(previous))) > 0.7f)
            touchZoomSpeed = current.Length() - previous.Length();
    }

    private bool FirstTwoMoving() =>
        Input.GetTouch(0).Phase == TouchPhase.Moved && Input.GetTouch(1).Phase == TouchPhase.Moved;

    // ----- touch ----------------------------------------------------------------------------------

    private void TouchOrthographic()
    {
        float dt = Time.DeltaTime;
        var cam = Cam!;
        if (enableTouchPan && Input.TouchCount == 1 && Input.GetTouch(0).Phase == TouchPhase.Moved)
        {
            // The deltas stay in fields because a later zoom-out in ApplyOrthographic uses them
            // again. Axis values of 0.1 at pan speed 5 lower x and z by 0.5 each, and y by 1.5.
            delta_x = Input.GetAxis("Mouse X") * panSpeed;
            delta_y = Input.GetAxis("Mouse Y") * panSpeed;
            PanBounds();
            PlaceCamera(ClampToBounds(new Vector3(_cam_position.X - delta_x, _cam_position.Y - 3f * delta_y, _cam_position.Z - delta_x)));
        }
        if (!enableTouchZoom || Input.TouchCount < 2 || !FirstTwoMoving()) return;
        PinchSpeed();
        // Spreading shrinks the view size, so the scene looks closer: a speed of 30 with dt 0.02
        // and zoom speed 5 takes 12 to 9.
        currentZoom = currentZoom - touchZoomSpeed * dt * zoomSpeed;
        canPanning = currentZoom != maxZoomDistance;
        touchZoomSpeed = touchZoomSpeed * (1f - 15f * dt);
        currentZoom = Clamp(currentZoom, minZoomDistance, maxZoomDistance);
        // Bounds depend on the zoom, so a changed size may leave the camera outside them and it is
        // pulled back in.
        if (currentZoom != cam.OrthographicSize)
        {
            PanBounds();
            PlaceCamera(ClampToBounds(_cam_position));
        }
        cam.OrthographicSize = currentZoom;
    }

    private void TouchPerspective()
    {
        float dt = Time.DeltaTime;
        var pivot = thisT!;
        if (enableTouchPan)
        {
            // Only the yaw is used, so the pan stays level however steeply the pivot is pitched.
            var yaw = MathUtil.FromEuler(0f, pivot.EulerAngles.Y, 0f);
            if (Input.TouchCount == 1)
            {
                var t = Input.GetTouch(0);
                if (t.Phase == TouchPhase.Moved)
                {
                    // The first move only records the position. Any touch count other than one
                    // resets it, so changing from two fingers to one causes no leap.
                    if (lastTouchPos != NoTouch)
                    {
                        // Screen y becomes ground z, and the direction is negated so the ground
                        // follows the finger. A 30 pixel move gives magnitude 3, which at pan
                        // speed 5 and deltaT 0.02 shifts the pivot 0.3 units.
                        var d = new Vector3(t.Position.X - lastTouchPos.X, 0f, t.Position.Y - lastTouchPos.Y);
                        moveMagnitude = d.Length() * 0.1f;
                        moveDir = -Normalized(d);
                    }
                    lastTouchPos = new Vector3(t.Position.X, t.Position.Y, 0f);
                }
            }
            else lastTouchPos = NoTouch;
            // Every frame, so the pan glides on after the finger lifts.
            pivot.Position += Vector3.Transform(moveDir, yaw) * moveMagnitude * panSpeed * deltaT;
            // Fades the glide: at deltaT 0.02 each frame keeps 80 percent of the speed.
            moveMagnitude = moveMagnitude * (1f - 10f * deltaT);
        }
        if (enableTouchZoom)
        {
            // Only the speed needs moving fingers; the zoom below is applied every frame, so it
            // runs on after they lift, keeping 70 percent of its speed per frame at dt 0.02.
            // ApplyDistance limits the result.
            if (Input.TouchCount == 2 && FirstTwoMoving()) PinchSpeed();
            // Spreading the fingers brings the camera closer.
            currentZoom = currentZoom + dt * zoomSpeed * touchZoomSpeed;
            touchZoomSpeed = touchZoomSpeed * (1f - 15f * dt);
        }
        if (enableTouchRotate && Input.TouchCount == 2)
        {
            // Only directions count, not distances. Two fingers moving the same way along x turn
            // the yaw by one degree a frame at rotation speed 1, while opposite movements cancel,
            // so a pinch does not turn the view.
            var n0 = Normalized(Input.GetTouch(0).DeltaPosition);
            var n1 = Normalized(Input.GetTouch(1).DeltaPosition);
            var e = pivot.EulerAngles;
            float pitch = Clamp(e.X + (n0.Y + n1.Y) * -0.5f * rotationSpeed, minRotateAngle, maxRotateAngle);
            float yawDeg = e.Y + (n0.X + n1.X) * 0.5f * rotationSpeed;
            pivot.EulerAngles = new Vector3(pitch, yawDeg, 0f);
        }
    }

    // ----- mouse and keys -------------------------------------------------------------------------

    private void PointerStep()
    {
        var pivot = thisT!;
        var mouse = Input.PointerPosition;
        float sw = Engine.Screen.Width, sh = Engine.Screen.Height;
        if (enableMouseRotate)
        {
            if (Input.GetPointerButtonDown(PointerButton.Right))
            {
                initialMousePosX = mouse.X;
                initialMousePosY = mouse.Y;
                var e = pivot.EulerAngles;
                initialRotX = e.Y;
                initialRotY = e.X;
            }
            if (Input.GetPointerButton(PointerButton.Right))
            {
                float yaw = (mouse.X - initialMousePosX) + initialRotX / sw * 0.1f + initialRotX;
                float pitch = initialRotY + (initialMousePosY - mouse.Y) - initialRotY / sh * 0.1f;
                if (pitch > maxRotateAngle)
                {
                    initialRotY = initialRotY - (pitch - maxRotateAngle);
                    pitch = maxRotateAngle;
                }
                else if (pitch < minRotateAngle)
                {
                    initialRotY = initialRotY + (minRotateAngle - pitch);
                    pitch = minRotateAngle;
                }
                pivot.EulerAngles = new Vector3(pitch, yaw, 0f);
            }
        }
        var yawRot = MathUtil.FromEuler(0f, pivot.EulerAngles.Y, 0f);
        var right = Vector3.Transform(Vector3.UnitX, yawRot);
        var forward = Vector3.Transform(Vector3.UnitZ, yawRot);
        if (IsOrthographic)
        {
            if (enableKeyPanning && canPanning && Input.GetPointerButton(PointerButton.Left))
            {
                delta_x = Input.GetAxis("Mouse X") * panSpeed;
                delta_y = Input.GetAxis("Mouse Y") * panSpeed;
                rotation = MathUtil.FromEuler(0f, camT!.EulerAngles.Y, 0f);
                var step = Vector3.Transform(new Vector3(-delta_x, 0f, -delta_y), rotation);
                newPos = camT.Position + step;
                inner = newPos - camOriginalPosition;
                // Too far from where the camera started: no move, and nothing else of the pointer this frame.
                double roomX = Math.Max(0.2 * MathF.Abs(camOriginalPosition.X), dragPanRoom);
                double roomZ = Math.Max(0.17 * MathF.Abs(camOriginalPosition.Z), dragPanRoom);
                if (MathF.Abs(inner.X) > roomX || MathF.Abs(inner.Z) > roomZ) return;
                camT.Position += step;
            }
            if (enableMousePanning)
            {
                EdgePan(right, mouse.X, sw);
                EdgePan(forward, mouse.Y, sh);
            }
            if (enableMouseZoom)
            {
                float w = Input.GetAxis("Mouse ScrollWheel") + TriggerZoom();
                if (w == 0f) return;
                currentZoom = Clamp(currentZoom - w * zoomSpeed, minZoomDistance, maxZoomDistance);
                canPanning = currentZoom != maxZoomDistance;
            }
        }
        else
        {
            if (enableKeyPanning)
            {
                if (Input.GetButton("Horizontal")) pivot.Position += right * panSpeed * deltaT * Input.GetAxisRaw("Horizontal");
                if (Input.GetButton("Vertical")) pivot.Position += forward * panSpeed * deltaT * Input.GetAxisRaw("Vertical");
            }
            if (enableMousePanning)
            {
                EdgePan(right, mouse.X, sw);
                EdgePan(forward, mouse.Y, sh);
            }
            if (enableMouseZoom)
            {
                float w = Input.GetAxis("Mouse ScrollWheel") + TriggerZoom();
                if (w == 0f) return;
                currentZoom = Clamp(currentZoom + w * zoomSpeed, -maxZoomDistance, -minZoomDistance);
            }
        }
    }

    /// <summary>The pad's triggers held turn the wheel, this many notches a second: the right one in, the left one out.</summary>
    public const float TriggerNotchesPerSecond = 10f;

    private float TriggerZoom() =>
        ((Input.GetPadButton(GamepadButton.RightTrigger) ? 1f : 0f) - (Input.GetPadButton(GamepadButton.LeftTrigger) ? 1f : 0f))
        * TriggerNotchesPerSecond * InputState.ScrollAxisScale * Time.DeltaTime;

    /// <summary>The pointer at or near an edge of the screen pans the pivot: three times as fast at or past the edge.</summary>
    private void EdgePan(Vector3 v, float a, float s)
    {
        // On a screen 1000 wide with a zone of 10, 0 or less gives -3, up to 10 gives -1, above
        // 990 gives 1, and 1000 or more gives 3. The outer tests must come before the zone tests,
        // which would also match those positions.
        int m = mousePanningZoneWidth;
        float k = panSpeed * deltaT;
        var pivot = thisT!;
        if (a <= 0f) pivot.Position += v * k * -3f;
        else if (a <= m) pivot.Position += v * k * -1f;
        else if (a >= s) pivot.Position += v * k * 3f;
        else if (a > s - m) pivot.Position += v * k;
    }

    // ----- apply ----------------------------------------------------------------------------------

    private void ApplyOrthographic()
    {
        var cam = Cam!;
        if (avoidClipping) ApplyDistance();
        else
        {
            currentZoom = Clamp(currentZoom, minZoomDistance, maxZoomDistance);
            // A pinch has already set the size, so this is mainly reached by the wheel. Zooming in
            // widens the bounds and needs no move.
            if (currentZoom > cam.OrthographicSize)
            {
                // Zooming out: the last pan step counts once more, inside the wider zoom-out bounds.
                ZoomOutBounds();
                PlaceCamera(ClampToBounds(new Vector3(_cam_position.X - delta_x, _cam_position.Y - 3f * delta_y, _cam_position.Z - delta_x)));
            }
            cam.OrthographicSize = currentZoom;
        }
        if (!canPanning) thisT!.Position = ThisOriginalPosition;
    }

    private void ApplyPerspective()
    {
        // The pivot is cut to its rectangle last, so glide, key and edge pans need no limits of
        // their own. Its height is left alone.
        ApplyDistance();
        var p = thisT!.Position;
        thisT.Position = new Vector3(Clamp(p.X, minPosX, maxPosX), p.Y, Clamp(p.Z, minPosZ, maxPosZ));
    }

    /// <summary>Eases the camera's distance behind the pivot toward the zoom, or in front of an obstacle.</summary>
    private void ApplyDistance()
    {
        float dt = Time.DeltaTime;
        var pivot = thisT!;
        float target = 0f, factor = 0f;
        bool hit = false;
        if (avoidClipping)
        {
            var origin = pivot.Position;
            // The spot the camera would have at full zoom; the ray runs from the pivot to it, so
            // only things between the two count.
            var point = pivot.TransformPoint(new Vector3(0f, 0f, currentZoom));
            var dir = point - origin;
            obstacle = Engine.Physics.Raycast(new Ray(origin, dir), dir.Length(), -1, out var h);
            if (obstacle)
            {
                hit = true;
                // An obstacle 10 units away puts the camera at local z -8.5, just in front of it.
                // currentZoom is not touched, so the camera eases back to it once the way is
                // clear.
                target = -0.85f * Vector3.Distance(origin, h.Point);
                factor = dt * 50f;
            }
        }
        if (!hit)
        {
            currentZoom = Clamp(currentZoom, -maxZoomDistance, -minZoomDistance);
            target = currentZoom;
            // At dt 0.02 the camera covers 8 percent of the remaining way per frame, against the
            // whole way when avoiding an obstacle.
            factor = dt * 4f;
        }
        var lp = camT!.LocalPosition;
        // Capping the factor at 1 stops a long frame from carrying the camera past its target.
        camT.LocalPosition = new Vector3(lp.X, lp.Y, MathUtil.Lerp(lp.Z, target, MathF.Min(factor, 1f)));
    }
}
