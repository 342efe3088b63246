using System.Numerics;
using Zarnik.CameraRigs;
using Zarnik.Game;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Input;
using Zarnik.Platform.Scenes;
using Cam = Zarnik.Platform.Rendering.Camera; // short for the tests

namespace Zarnik.Tests.CameraRigs;

public class CameraControl2Tests
{
    /// <summary>Adds a second finger to the frame's touches, the way a phone reports a pinch.</summary>
    private sealed class SecondFinger : Component
    {
        public Touch? Next;
        protected override void OnFrame()
        {
            if (Next is Touch t) Input.AddSyntheticTouch(t);
            Next = null;
        }
    }

    private readonly HeadlessHost _host = new(); // 480 x 800, 60 frames a second
    private SecondFinger _finger = null!;

    public CameraControl2Tests() => GameSession.Install(_host.Engine);

    private float Dt => _host.FrameTime;

    private CameraControl2 Rig(bool orthographic, Action<CameraControl2>? setUp = null, Vector3? pivotAt = null, Vector3? pivotAngles = null)
    {
        var e = _host.Engine;
        using var batch = e.Lifecycle.Batch();
        _finger = e.CreateObject("finger").AddComponent<SecondFinger>();
        var pivot = e.CreateObject("Rig");
        pivot.Position = pivotAt ?? new Vector3(1, 2, 3);
        pivot.EulerAngles = pivotAngles ?? Vector3.Zero;
        var camObj = e.CreateObject("Main Camera", pivot);
        camObj.Tag = "MainCamera";
        camObj.LocalPosition = new Vector3(0, 0, -10);
        camObj.AddComponent<Cam>().Orthographic = orthographic;
        var rig = pivot.AddComponent<CameraControl2>();
        rig.IsOrthographic = orthographic;
        setUp?.Invoke(rig);
        return rig;
    }

    private Cam CameraOf(CameraControl2 rig) => rig.camT!.GetComponent<Cam>()!;

    [Theory]
    [InlineData(5f, 120f, 0.5f, 10f, 89f, 1f)]
    [InlineData(20f, 60f, 3f, 20f, 60f, 3f)]
    public void TheFirstFrameEnforcesTheLimits(float minRot, float maxRot, float minZoom, float wantMin, float wantMax, float wantZoom)
    {
        var rig = Rig(false, r => { r.minRotateAngle = minRot; r.maxRotateAngle = maxRot; r.minZoomDistance = minZoom; });
        _host.RunFrame();
        Assert.Equal(wantMin, rig.minRotateAngle);
        Assert.Equal(wantMax, rig.maxRotateAngle);
        Assert.Equal(wantZoom, rig.minZoomDistance);
        Assert.Equal(7.5f, CameraOf(rig).OrthographicSize); // set in either mode
        Assert.Same(rig, CameraControl2.Of(_host.Engine));
        Assert.Equal(new Vector3(1, 2, -7), rig.camOriginalPosition);
    }

    [Fact]
    public void TheOrthographicFirstFrameZoomsOutToTheMinimumAndCentresTheCamera()
    {
        var rig = Rig(true);
        _host.RunFrame();
        Assert.Equal(9f, rig.currentZoom);
        Assert.Equal(9f, CameraOf(rig).OrthographicSize);
        Assert.Equal(Vector3.Zero, rig.camT!.Position);
        Assert.False(rig.canPanning);
        rig.thisT!.Position = new Vector3(5, 5, 5);
        _host.RunFrame();
        Assert.Equal(new Vector3(1, 2, 3), rig.thisT.Position); // held at its start until a zoom allows panning
    }

    [Theory]
    [InlineData(false, 6f, 11.5f)] // fully zoomed in: t = 0
    [InlineData(true, 0.5f, 4f)]   // fully zoomed out: t = 1
    public void AOneFingerPanStaysInsideTheZoomsBounds(bool zoomOut, float bx, float by)
    {
        var rig = Rig(true);
        _host.RunFrame();
        if (zoomOut)
        {
            _host.Input.SetScroll(-20);
            _host.RunFrame();
            Assert.Equal(15f, CameraOf(rig).OrthographicSize);
        }
        _host.Input.Press(new Vector2(240, 400));
        _host.RunFrame();
        _host.Input.MoveTo(new Vector2(40, 200)); // a long drag left and down
        _host.RunFrame();
        Assert.Equal(new Vector3(bx, by, bx), rig.camT!.Position);
        Assert.Equal(rig._cam_position, rig.camT.Position);
        _host.Input.MoveTo(new Vector2(440, 600)); // and back the other way
        _host.RunFrame();
        Assert.Equal(new Vector3(-bx, -by, -bx), rig.camT.Position);
    }

    private CameraControl2 DragReady()
    {
        var rig = Rig(true, r => r.enableTouchPan = false, pivotAt: Vector3.Zero);
        _host.RunFrame();
        rig.canPanning = true;
        rig.camOriginalPosition = new Vector3(10, 0, 10);
        rig.camT!.Position = new Vector3(10, 0, 10);
        _host.Input.Press(new Vector2(240, 400));
        _host.RunFrame();
        return rig;
    }

    [Theory]
    [InlineData(2, 0, true)]   // 1 unit in x: inside 20 % of 10
    [InlineData(5, 0, false)]  // 2.5 units in x: beyond it
    [InlineData(0, 3, true)]   // 1.5 units in z: inside 17 % of 10
    [InlineData(0, 4, false)]  // 2 units in z: beyond it
    public void ADragMayTakeTheCameraOnly20PercentInXAnd17InZFromItsStart(int dxPixels, int dyPixels, bool moves)
    {
        var rig = DragReady();
        _host.Input.MoveTo(new Vector2(240 + dxPixels, 400 + dyPixels));
        _host.RunFrame();
        // Mouse axes are a tenth of the pixels, times the pan speed of 5; the drag moves against the pointer.
        var expected = moves ? new Vector3(10 - dxPixels * 0.5f, 0, 10 - dyPixels * 0.5f) : new Vector3(10, 0, 10);
        Assert.Equal(expected, rig.camT!.Position, new Tolerance(1e-4f));
    }

    [Theory]
    [InlineData(2, 10f)]  // the drag moves, and the wheel zooms on the same frame
    [InlineData(5, 9f)]   // the drag is refused, and with it the rest of the pointer's frame
    public void ARefusedDragAlsoSkipsTheWheel(int dxPixels, float zoom)
    {
        var rig = DragReady();
        _host.Input.MoveTo(new Vector2(240 + dxPixels, 400));
        _host.Input.SetScroll(-2);
        _host.RunFrame();
        Assert.Equal(zoom, rig.currentZoom);
    }

    [Theory]
    [InlineData(-20f, -3f)]
    [InlineData(0f, -3f)]
    [InlineData(5f, -1f)]
    [InlineData(10f, -1f)]
    [InlineData(11f, 0f)]
    [InlineData(240f, 0f)]
    [InlineData(470f, 0f)]
    [InlineData(475f, 1f)]
    [InlineData(480f, 3f)]
    public void ThePointerAtAnEdgePansThePivot(float x, float times)
    {
        var rig = Rig(false, r => r.enableMousePanning = true, pivotAt: Vector3.Zero);
        _host.Input.MoveTo(new Vector2(x, 400));
        _host.RunFrame();
        var before = rig.thisT!.Position;
        _host.RunFrame();
        Assert.Equal(times * 5f * Dt, rig.thisT.Position.X - before.X, 4);
        Assert.Equal(0f, rig.thisT.Position.Z - before.Z, 5);
    }

    [Theory]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.Left, -1f, 0f)]
    [InlineData(Key.W, 0f, 1f)]
    public void InPerspectiveTheKeysPanThePivotAlongItsYaw(Key key, float x, float z)
    {
        var rig = Rig(false, pivotAt: Vector3.Zero, pivotAngles: new Vector3(30, 90, 0));
        _host.RunFrame();
        _host.Input.KeyDown(key);
        _host.RunFrame();
        // Turned a quarter to the right, the pivot's right is the world's -z and its forward the world's +x.
        var moved = rig.thisT!.Position;
        Assert.Equal(z * 5f * Dt, moved.X, 4);
        Assert.Equal(-x * 5f * Dt, moved.Z, 4);
    }

    [Theory]
    [InlineData(false, GamepadButton.RightTrigger, -9f)]  // in: a notch of the wheel each tenth of a second, down to the minimum
    [InlineData(false, GamepadButton.LeftTrigger, -12.5f)] // out: 0.5 s is five notches, 2.5 units farther
    [InlineData(true, GamepadButton.LeftTrigger, 11.5f)]   // orthographic: 2.5 larger than the 9 it starts at
    public void A_held_trigger_zooms_as_the_wheel_turned_steadily(bool orthographic, GamepadButton trigger, float zoom)
    {
        var rig = Rig(orthographic);
        _host.RunFrame();
        _host.Input.PadButton(trigger, true);
        _host.RunSeconds(0.5f);
        _host.Input.PadButton(trigger, false);
        float held = rig.currentZoom;
        _host.RunSeconds(0.2f);
        Assert.Equal(zoom, held, 1);
        Assert.Equal(held, rig.currentZoom); // let go, it stops
    }

    [Theory]
    [InlineData(1f, -9.5f)]  // a notch up: half a unit closer
    [InlineData(4f, -9f)]    // no closer than the minimum distance
    [InlineData(-1f, -10.5f)]
    [InlineData(-20f, -15f)] // no farther than the maximum
    public void InPerspectiveTheWheelSetsTheDistanceBehindThePivot(float notches, float zoom)
    {
        var rig = Rig(false);
        _host.RunFrame();
        Assert.Equal(-10f, rig.currentZoom);
        _host.Input.SetScroll(notches);
        _host.RunFrame();
        Assert.Equal(zoom, rig.currentZoom, 4);
        Assert.True(rig.camT!.LocalPosition.Z != -10f, "the camera eases toward the new distance");
    }

    [Fact]
    public void InPerspectiveAPanGlidesOnAfterTheFingerLifts()
    {
        var rig = Rig(false, pivotAt: Vector3.Zero);
        _host.Input.Press(new Vector2(240, 400));
        _host.RunFrame();
        _host.Input.MoveTo(new Vector2(250, 400));
        _host.RunFrame();
        _host.Input.MoveTo(new Vector2(260, 400));
        _host.RunFrame();
        Assert.Equal(1f, rig.moveMagnitude / (1f - 10f * Dt), 4); // 10 pixels: magnitude 1, decayed once
        Assert.Equal(new Vector3(-1, 0, 0), rig.moveDir);
        _host.Input.Release(new Vector2(260, 400));
        var steps = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            float x = rig.thisT!.Position.X;
            _host.RunFrame();
            steps.Add(rig.thisT.Position.X - x);
        }
        Assert.All(steps, s => Assert.True(s < 0));
        for (int i = 1; i < steps.Count; i++) Assert.Equal(1f - 10f * Dt, steps[i] / steps[i - 1], 4);
    }

    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    public void AFasterGameDoesNotSpeedUpTheCamera(float timeScale, float share)
    {
        var rig = Rig(false);
        _host.Engine.Time.TimeScale = timeScale;
        _host.RunFrame();
        Assert.Equal(_host.Engine.Time.DeltaTime * share, rig.deltaT, 6);
    }

    [Fact]
    public void APinchAlongTheFingersLineSetsTheSpeedAndOneAcrossItKeepsIt()
    {
        var rig = Rig(true);
        _host.RunFrame();
        // Two fingers 100 pixels apart come together by 50 each: a pinch in, which zooms out.
        _host.Input.Press(new Vector2(200, 400));
        _host.RunFrame();
        _host.Input.MoveTo(new Vector2(250, 400));
        _finger.Next = new Touch(1, new Vector2(350, 400), new Vector2(-50, 0), TouchPhase.Moved);
        _host.RunFrame();
        float decay = 1f - 15f * Dt;
        Assert.Equal(-100f * decay, rig.touchZoomSpeed, 3);
        Assert.True(rig.canPanning);           // taken before the clamp: 9 + 100 * dt * 5 overshot 15
        Assert.Equal(15f, rig.currentZoom);
        Assert.Equal(15f, CameraOf(rig).OrthographicSize);
        // Now the fingers slide across their line: the speed is not measured again, only decays.
        _host.Input.MoveTo(new Vector2(250, 500));
        _finger.Next = new Touch(1, new Vector2(350, 300), new Vector2(0, -100), TouchPhase.Moved);
        _host.RunFrame();
        Assert.Equal(-100f * decay * decay, rig.touchZoomSpeed, 3);
        // A wheel zoom to the maximum clears the panning the pinch allowed.
        _host.Input.Release(new Vector2(250, 500));
        _host.RunFrame();
        _host.Input.SetScroll(-1);
        _host.RunFrame();
        Assert.False(rig.canPanning);
    }

    [Fact]
    public void TheStaticSwitchTurnsTheLastRigOffAndOn()
    {
        var rig = Rig(true);
        _host.RunFrame();
        CameraControl2.Disable(_host.Engine);
        Assert.False(rig.Enabled);
        rig.thisT!.Position = new Vector3(7, 7, 7);
        _host.RunFrame();
        Assert.Equal(new Vector3(7, 7, 7), rig.thisT.Position); // no frame update while off
        CameraControl2.Enable(_host.Engine);
        _host.RunFrame();
        Assert.Equal(new Vector3(1, 2, 3), rig.thisT.Position);
        rig.OnFPSMode(true);
        rig.thisT.Position = new Vector3(7, 7, 7);
        _host.RunFrame();
        Assert.Equal(new Vector3(7, 7, 7), rig.thisT.Position);
    }
}
