using System.Numerics;
using Zarnik.Platform.Input;

namespace Zarnik.Tests.Home;

public sealed class CameraMoveControllerTests
{
    // Ten pixels of pointer travel read as one unit of "Mouse X"/"Mouse Y", a step of 0.1 at pan speed 0.1.
    private const float TenPixels = 10f;

    /// <summary>
    /// The rig stands 0.05 inside an edge of its rectangle. A step of 0.1 toward the edge is refused as a
    /// whole, a step of 0.1 away from it is taken; the finger drags the scene, so a finger moving left
    /// carries the rig right.
    /// </summary>
    [Theory]
    [InlineData("MaxX", -1, 0, 0f)]       // finger left: +0.1 in x would leave the rectangle
    [InlineData("MaxX", +1, 0, -0.1f)]    // finger right: -0.1 in x
    [InlineData("MinX", +1, 0, 0f)]
    [InlineData("MinX", -1, 0, +0.1f)]
    [InlineData("MaxZ", 0, -1, 0f)]       // finger down the screen: +0.1 in z
    [InlineData("MaxZ", 0, +1, -0.1f)]
    [InlineData("MinZ", 0, +1, 0f)]
    [InlineData("MinZ", 0, -1, +0.1f)]
    public void Panning_is_refused_step_by_step_at_the_rectangles_edges(string edge, int fingerX, int fingerY, float expectedMove)
    {
        using var stage = new HomeCameraStage();
        var c = stage.Control;
        var start = edge switch
        {
            "MaxX" => new Vector3(c.MaxX - 0.05f, 0, 0),
            "MinX" => new Vector3(c.MinX + 0.05f, 0, 0),
            "MaxZ" => new Vector3(0, 0, c.MaxZ - 0.05f),
            _ => new Vector3(0, 0, c.MinZ + 0.05f),
        };
        stage.Rig.Position = start;

        stage.FingerDown(new Vector2(240, 400));
        stage.FingerMove(new Vector2(fingerX * TenPixels, fingerY * TenPixels));

        var moved = stage.Rig.Position - start;
        bool alongX = edge.EndsWith('X');
        Assert.Equal(expectedMove, alongX ? moved.X : moved.Z, 4);
        Assert.Equal(0f, alongX ? moved.Z : moved.X, 4);
        Assert.Equal(0f, moved.Y, 4);
        stage.AssertNoFaults();
    }

    [Fact]
    public void A_drag_pans_only_while_panning_is_allowed_and_only_with_one_finger()
    {
        using var stage = new HomeCameraStage();
        var second = new SecondFinger(stage.Engine);

        stage.FingerDown(new Vector2(240, 400));
        stage.FingerMove(new Vector2(-30, 0));
        Assert.Equal(0.3f, stage.Rig.Position.X, 4);

        stage.Control.SetState(false);
        stage.FingerMove(new Vector2(-30, 0));
        Assert.Equal(0.3f, stage.Rig.Position.X, 4);

        // Two fingers pinch; they do not pan.
        stage.Control.SetState(true);
        second.Touch = new Touch(1, new Vector2(100, 100), new Vector2(1, 0), TouchPhase.Moved);
        stage.FingerMove(new Vector2(-30, 0));
        Assert.Equal(0.3f, stage.Rig.Position.X, 4);
        stage.AssertNoFaults();
    }

    /// <summary>
    /// Two fingers spread symmetrically about the screen's centre, then turn around each other at a
    /// constant distance by the given angle a frame. Turning (|cosine| at most 0.7) leaves the last pinch
    /// speed acting, dying away by (1 − 15 × frame time) a frame; a small turn still counts as a pinch,
    /// and a pinch at constant distance has speed zero.
    /// </summary>
    [Theory]
    [InlineData(60f, true)]    // cos 0.5
    [InlineData(90f, true)]    // cos 0
    [InlineData(135f, false)]  // |cos| 0.707: along the line, the distance holds still
    [InlineData(30f, false)]   // cos 0.87
    public void Turning_fingers_keep_the_last_pinch_speed_which_decays(float turnDegreesPerFrame, bool keepsSpeed)
    {
        using var stage = new HomeCameraStage(zoom: 50f);
        var pinch = new Pinch(stage);
        pinch.Start(radius: 100f);
        for (int i = 0; i < 3; i++) pinch.Step(radiusChange: 1f, turnDegrees: 0f); // each finger 1 px out: speed 2

        float dt = stage.Host.FrameTime;
        float spreadDrop = 2f * dt * stage.Control.zoomSpeed;
        Assert.Equal(50f - 3 * spreadDrop, stage.Camera.FieldOfView, 3);

        float speed = 2f * (1f - 15f * dt);
        for (int frame = 0; frame < 4; frame++)
        {
            float before = stage.Camera.FieldOfView;
            pinch.Step(radiusChange: 0f, turnDegrees: turnDegreesPerFrame);
            float expectedDrop = keepsSpeed ? speed * dt * stage.Control.zoomSpeed : 0f;
            Assert.Equal(expectedDrop, before - stage.Camera.FieldOfView, 4);
            if (keepsSpeed) speed *= 1f - 15f * dt;
        }
        stage.AssertNoFaults();
    }

    /// <summary>Spreading zooms in down to the nearest zoom, pinching zooms out up to the farthest, on the projection the camera has.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pinching_zooms_within_its_bounds_on_the_cameras_projection(bool orthographic)
    {
        using var stage = new HomeCameraStage(orthographic, zoom: 40f);
        float Zoom() => orthographic ? stage.Camera.OrthographicSize : stage.Camera.FieldOfView;
        float Other() => orthographic ? stage.Camera.FieldOfView : stage.Camera.OrthographicSize;
        float otherAtStart = Other();
        var pinch = new Pinch(stage);
        pinch.Start(radius: 60f);

        pinch.Step(radiusChange: 10f, turnDegrees: 0f);
        Assert.True(Zoom() < 40f, "spreading the fingers zooms in");
        for (int i = 0; i < 20; i++) pinch.Step(radiusChange: 10f, turnDegrees: 0f);
        Assert.Equal(stage.Control.minZoomDistance, Zoom(), 4);

        for (int i = 0; i < 50; i++) pinch.Step(radiusChange: -5f, turnDegrees: 0f);
        Assert.Equal(stage.Control.maxZoomDistance, Zoom(), 4);
        Assert.Equal(otherAtStart, Other());
        stage.AssertNoFaults();
    }

    /// <summary>Touch 0 is the pointer; touch 1 mirrors it through the screen's centre.</summary>
    private sealed class Pinch(HomeCameraStage stage)
    {
        private static readonly Vector2 Centre = new(240, 400);
        private readonly SecondFinger _second = new(stage.Engine);
        private Vector2 _arm;

        public void Start(float radius)
        {
            _arm = new Vector2(radius, 0);
            _second.Touch = new Touch(1, Centre - _arm, Vector2.Zero, TouchPhase.Began);
            stage.FingerDown(Centre + _arm);
        }

        public void Step(float radiusChange, float turnDegrees)
        {
            var previous = _arm;
            float len = _arm.Length() + radiusChange;
            float a = MathF.Atan2(_arm.Y, _arm.X) + turnDegrees * MathF.PI / 180f;
            _arm = new Vector2(MathF.Cos(a), MathF.Sin(a)) * len;
            _second.Touch = new Touch(1, Centre - _arm, -(_arm - previous), TouchPhase.Moved);
            stage.Host.Input.MoveTo(Centre + _arm);
            stage.Host.RunFrame();
        }
    }
}
