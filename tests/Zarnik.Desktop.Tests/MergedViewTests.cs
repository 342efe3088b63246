using System.Numerics;

namespace Zarnik.Desktop.Tests;

/// <summary>
/// A kept group of still meshes (the map's tiles: ground, roads, buildings across the tiles in place) leaves out
/// the faces wholly out of view once the camera's whole view has stood still, and is built again whenever a
/// face it left out could show: its members changed (a tile came or went), or the view it was cut for changed.
/// </summary>
public class MergedViewTests
{
    private static readonly Vector3 Eye = new(1, 1, -6), OtherEye = new(2, 1, -6);
    private static readonly Matrix4x4 View = ViewProjection(Eye, 0), Turned = ViewProjection(Eye, 0.3f);

    /// <summary>A camera at <paramref name="eye"/> looking along +z turned by <paramref name="yaw"/>, with a wide view, as the renderer builds its view and projection.</summary>
    private static Matrix4x4 ViewProjection(Vector3 eye, float yaw)
    {
        float n = 0.1f, f = 100f, t = 1f / MathF.Tan(60f * MathF.PI / 180f);
        var projection = new Matrix4x4(t, 0, 0, 0, 0, t, 0, 0, 0, 0, (f + n) / (f - n), 1, 0, 0, -2 * f * n / (f - n), 0);
        return Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateRotationY(yaw) * projection;
    }

    private static MergedDraws.Key KeyOf(int slot, bool doubleSided = false) =>
        new(0, slot, LitBuild.Baked, 0, Vector3.Zero, 1, 1, false, doubleSided);

    public enum Camera { StandingStill, TurningInPlace, Moving }

    private static MergedDraws.Facing FacingOf(Camera camera, Matrix4x4 view) => camera switch
    {
        Camera.StandingStill => new(Eye, Vector3.UnitZ, false, true, view, true),
        Camera.TurningInPlace => new(Eye, Vector3.UnitZ, false, true, view, false),
        _ => new(OtherEye, Vector3.UnitZ, false, false, view, false),
    };

    // built before: culled for Eye, and cut (or not) for View
    [Theory]
    [InlineData("kept, the view just stood still: cut to it", 0, false, true, false, Camera.StandingStill, true, true, true)]
    [InlineData("kept, already cut to this view: drawn as built", 0, false, true, true, Camera.StandingStill, false, true, true)]
    [InlineData("kept, a tile went while the view stands: cut again", 0, false, false, true, Camera.StandingStill, true, true, true)]
    [InlineData("kept, the camera turns in place: every face in view again", 0, false, true, true, Camera.TurningInPlace, true, true, false)]
    [InlineData("kept, the camera moves: every face again", 0, false, true, true, Camera.Moving, true, false, false)]
    [InlineData("kept, a tile came while the camera moves: not cut to a passing view", 0, false, false, false, Camera.Moving, true, true, false)]
    [InlineData("moving group: turned-away faces only", 1, false, false, false, Camera.StandingStill, true, true, false)]
    [InlineData("see-through run: its order kept whole in view", 2, false, true, false, Camera.StandingStill, false, true, false)]
    [InlineData("two-sided: nothing left out", 0, true, true, false, Camera.StandingStill, false, false, false)]
    public void A_group_is_cut_to_a_still_view_and_built_again_when_a_left_out_face_could_show(
        string name, int slot, bool doubleSided, bool same, bool cutBefore, Camera camera, bool rebuild, bool cull, bool inView)
    {
        var view = camera == Camera.TurningInPlace ? Turned : View;
        var key = KeyOf(slot, doubleSided);
        bool culledBefore = !doubleSided;
        var plan = MergedDraws.Plan(same, key, culledBefore, Eye, cutBefore, View, FacingOf(camera, view));
        Assert.True((rebuild, cull, inView) == plan, $"{name}: planned {plan}");
    }

    [Fact]
    public void The_whole_view_counts_as_still_only_after_it_stood_unchanged_a_few_frames_and_a_turn_in_place_resets_it()
    {
        using var merged = new MergedDraws();
        MergedDraws.Facing Frame(Vector3 eye, in Matrix4x4 view)
        {
            var f = merged.FacingOf(0, eye, Vector3.UnitZ, false, view);
            merged.EndFrame();
            return f;
        }
        for (int i = 0; i < MergedDraws.SteadyFrames; i++) Assert.False(Frame(Eye, View).ViewStill, $"frame {i}");
        Assert.True(Frame(Eye, View).ViewStill);
        var turned = Frame(Eye, Turned);
        Assert.True(turned.Still && !turned.ViewStill, "turning in place keeps the eye still but not the view");
        for (int i = 0; i < MergedDraws.SteadyFrames - 1; i++) Frame(Eye, Turned);
        Assert.True(Frame(Eye, Turned).ViewStill);
        var moved = Frame(OtherEye, Turned);
        Assert.False(moved.Still || moved.ViewStill);
    }

    [Theory]
    [InlineData(0, 0, false)]    // in front of the camera
    [InlineData(60, 0, true)]    // far off to the side
    [InlineData(0, -30, true)]   // behind it
    [InlineData(0, 500, true)]   // past the far plane
    public void A_face_is_out_of_view_only_when_wholly_beyond_one_side(float x, float z, bool expected)
    {
        var at = Matrix4x4.CreateTranslation(x, 0, z);
        Assert.Equal(expected, MergedDraws.OutOfView(new Vector3(-1, 0, -1), new Vector3(-1, 0, 1), new Vector3(1, 0, -1), at * View));
    }
}
