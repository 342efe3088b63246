using System.Numerics;
using Zarnik.Game;
using Zarnik.Home;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Physics;

namespace Zarnik.Tests.Home;

public sealed class CameraScriptTests
{
    /// <summary>A nest's framing: its own target with look-at and position children, under a turned nest object.</summary>
    private static (SceneObject nest, SceneObject target, SceneObject lookAt, SceneObject position) Nest(HomeCameraStage stage, Vector3 at)
    {
        var nest = stage.Engine.CreateObject("Nest");
        nest.Position = at;
        nest.EulerAngles = new Vector3(0, 30, 0);
        var target = stage.Engine.CreateObject("NestCameraTarget", nest);
        target.LocalPosition = new Vector3(0, 1, 0);
        return (nest, target, stage.Engine.CreateObject("NestLookAt", target), stage.Engine.CreateObject("NestPosition", target));
    }

    /// <summary>
    /// At 60 frames a second the camera covers (0.01 + 1/60) × oddAvg × lerpMultiplier of the way each
    /// frame: about 0.32 over the meadow and 0.14 on the way to a nest with a multiplier of 15, and the
    /// whole way when the factor passes 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0.32f, 1.00f)]  // overview: z factor 0.0267 × 0.8 × 60 = 1.28, clamped
    [InlineData(true, 0.14f, 0.56f)]   // nest: 0.0267 × 0.35 × 60
    public void Smoothing_covers_the_expected_share_of_the_way_each_frame(bool nestInFocus, float shareXY, float shareZ)
    {
        using var stage = new HomeCameraStage();
        var s = stage.Script;
        s.follow.lerp = true;
        s.follow.lerpMultiplier = new Vector3(15, 15, 60);
        stage.Rig.Position = new Vector3(2, 0, 3);
        var (_, target, lookAt, position) = Nest(stage, new Vector3(-6, 0, 5));
        if (nestInFocus) s.InitFollowChange(target, lookAt, position);
        else s.ResetFollow();
        var anchor = nestInFocus ? target : stage.Rig;

        var start = new Vector3(20, 12, -15);
        stage.CameraObject.Position = start;
        var wanted = anchor.TransformPoint(s.follow.positionOffset);
        stage.Host.RunFrame();

        Assert.Equal(1f / 60f, stage.Engine.Time.SmoothDeltaTime, 5);
        var share = (stage.CameraObject.Position - start) / (wanted - start);
        Assert.Equal(shareXY, share.X, 3);
        Assert.Equal(shareXY, share.Y, 3);
        Assert.Equal(shareZ, share.Z, 3);
        stage.AssertNoFaults();
    }

    /// <summary>
    /// A tap on a nest while the overview is panned elsewhere: panning stops at once, the camera stays put
    /// until the next frames carry it to the nest, and the way back restores the overview and the flags.
    /// </summary>
    [Fact]
    public void A_nest_takes_the_camera_and_the_way_back_gives_the_overview_its_panning_again()
    {
        using var stage = new HomeCameraStage();
        var s = stage.Script;
        s.follow.lerp = true;
        stage.Rig.Position = new Vector3(0, 0, -4);
        stage.Host.RunFrames(60);

        stage.FingerDown(new Vector2(240, 400));
        stage.FingerMove(new Vector2(-20, 0));
        Assert.Equal(0.2f, stage.Rig.Position.X, 4);

        var (_, target, lookAt, position) = Nest(stage, new Vector3(6, 0, 8));
        var nestView = target.TransformPoint(s.follow.positionOffset);
        var nestLook = target.TransformPoint(s.follow.lookAtOffset);
        var before = stage.CameraObject.Position;
        CommonData.Of(stage.Engine).IsFollowState = true;
        s.InitFollowChange(target, lookAt, position);
        Assert.False(stage.Control.enableTouchPan);
        Assert.Equal(before, stage.CameraObject.Position);

        // The same drag goes on, and the rig no longer moves.
        float lastDistance = Vector3.Distance(before, nestView);
        for (int i = 0; i < 80; i++)
        {
            stage.FingerMove(new Vector2(-20, 0));
            float d = Vector3.Distance(stage.CameraObject.Position, nestView);
            Assert.True(d < lastDistance || d < 1e-4f, $"frame {i}: the camera should close in on the nest ({d} after {lastDistance})");
            lastDistance = d;
        }
        Assert.Equal(0.2f, stage.Rig.Position.X, 4);
        Assert.True(lastDistance < 1e-3f);
        Assert.Null(target.Parent); // detached from the nest, keeping its place in the world
        Assert.Equal(nestView, stage.CameraObject.Position, new Vector3Near(1e-3f));
        Assert.True(Vector3.Dot(stage.CameraObject.Forward, Vector3.Normalize(nestLook - nestView)) > 0.9999f);

        s.ResetFollow();
        Assert.False(CommonData.Of(stage.Engine).IsFollowState);
        Assert.True(stage.Control.enableTouchPan);
        Assert.Equal(0.8f, s.oddAvg);
        Assert.Same(stage.Rig, s.follow.target);
        Assert.Same(stage.RigPosition, s.follow.cameraPosition);
        Assert.Equal(STATES.Follow, s.currentState);

        stage.FingerMove(new Vector2(-20, 0));
        Assert.Equal(0.4f, stage.Rig.Position.X, 4);
        stage.FingerUp();
        stage.Host.RunFrames(60);
        Assert.Equal(stage.RigPosition.Position, stage.CameraObject.Position, new Vector3Near(1e-3f));
        stage.AssertNoFaults();
    }

    /// <summary>
    /// The look-at point sits at height 1 and the camera position 4 behind it. An obstacle on the line
    /// stops the camera 0.25 in front of it; one closer than 0.25 to the look-at point puts the camera
    /// behind that point on the same line, and the near clip plane shrinks to h / dist. The view keeps its
    /// direction throughout, and layers outside the mask are looked through.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 4.00f, 0.3f)]    // nothing in the way
    [InlineData(2.0f, 0, 1.75f, 0.25f)]   // h / dist 0.5: the plane stays at 0.25
    [InlineData(0.6f, 14, 0.35f, 0.15f)]  // h / dist 0.15
    [InlineData(0.1f, 13, -0.15f, 0.025f)] // closer than 0.25: behind the look-at point
    [InlineData(0.1f, 8, 4.00f, 0.3f)]    // a layer the test does not see
    public void Obstacles_between_the_look_at_point_and_the_camera_pull_the_camera_in(float? obstacleAt, int layer, float cameraAlongLine, float nearClip)
    {
        using var stage = new HomeCameraStage();
        var s = stage.Script;
        s.follow.lookAtOffset = new Vector3(0, 1, 0);
        s.follow.positionOffset = new Vector3(0, 1, -4);
        stage.Camera.NearClip = 0.77f;
        var look = new Vector3(0, 1, 0);
        var dir = new Vector3(0, 0, -1);
        if (obstacleAt is float h)
        {
            var ball = stage.Engine.CreateObject("Rock");
            ball.Layer = layer;
            ball.Position = look + dir * (h + 0.5f);
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
        }

        stage.Host.RunFrame();

        Assert.Equal(look + dir * cameraAlongLine, stage.CameraObject.Position, new Vector3Near(1e-4f));
        Assert.Equal(nearClip, stage.Camera.NearClip, 4);
        Assert.True(Vector3.Dot(stage.CameraObject.Forward, -dir) > 0.9999f, "the camera still looks along the line");
        stage.AssertNoFaults();
    }

    [Fact]
    public void Without_the_obstacle_test_the_near_clip_plane_is_left_alone()
    {
        using var stage = new HomeCameraStage();
        stage.Script.follow.rayCasting = false;
        stage.Camera.NearClip = 0.77f;
        var ball = stage.Engine.CreateObject("Rock");
        ball.Position = stage.Rig.TransformPoint(new Vector3(0, 1, 1));
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        stage.Host.RunFrames(2);
        Assert.Equal(0.77f, stage.Camera.NearClip);
        Assert.Equal(stage.RigPosition.Position, stage.CameraObject.Position, new Vector3Near(1e-5f));
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
