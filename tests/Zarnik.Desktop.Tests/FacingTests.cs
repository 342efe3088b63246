using System.Numerics;

namespace Zarnik.Desktop.Tests;

/// <summary>
/// The faces a merged group leaves out are exactly those the window library would have turned away: for
/// members turned, stretched and mirrored, seen by perspective and orthographic cameras, the faces kept (worked
/// out in each member's own space) are the world's faces wound clockwise as the camera sees them.
/// </summary>
public class FacingTests
{
    /// <summary>An octahedron round (0.2, 0.1, -0.3), every face clockwise seen from outside, and one of its faces again, the other way round.</summary>
    private static readonly Vector3[] Corners =
    {
        new(1.2f, 0.1f, -0.3f), new(-0.8f, 0.1f, -0.3f), new(0.2f, 1.1f, -0.3f), new(0.2f, -0.9f, -0.3f), new(0.2f, 0.1f, 0.7f), new(0.2f, 0.1f, -1.3f),
    };
    private static readonly ushort[] Faces = Octahedron().Concat(new ushort[] { 0, 4, 2 }).ToArray();

    private static IEnumerable<ushort> Octahedron()
    {
        ushort[] x = { 0, 1 }, y = { 2, 3 }, z = { 4, 5 };
        foreach (var a in x) foreach (var b in y) foreach (var c in z)
        {
            // clockwise seen from outside (the world is left-handed): the face's normal points away from the middle
            var mid = new Vector3(0.2f, 0.1f, -0.3f);
            var n = Vector3.Cross(Corners[b] - Corners[a], Corners[c] - Corners[a]);
            bool outward = Vector3.Dot(n, Corners[a] - mid) > 0;
            yield return a;
            yield return outward ? b : c;
            yield return outward ? c : b;
        }
    }

    public static TheoryData<string, Matrix4x4, Vector3, bool> Cases => new()
    {
        { "as it stands", Matrix4x4.Identity, new Vector3(0.5f, 2, -6), false },
        { "turned and moved", Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 0.2f) * Matrix4x4.CreateTranslation(3, 1, 2), new Vector3(-1, 4, -5), false },
        { "stretched", Matrix4x4.CreateScale(3, 0.5f, 1.5f) * Matrix4x4.CreateTranslation(0, 1, 0), new Vector3(2, 3, -7), false },
        { "mirrored", Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(1, 0, 0), new Vector3(0.5f, 2, -6), false },
        { "mirrored, turned and stretched", Matrix4x4.CreateScale(1.5f, -2, 1) * Matrix4x4.CreateRotationY(1.1f) * Matrix4x4.CreateTranslation(-2, 0, 3), new Vector3(4, -3, -2), false },
        { "seen from close by", Matrix4x4.CreateScale(0.2f), new Vector3(0.3f, 0.25f, 0.4f), false },
        { "orthographic", Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.5f, 0) * Matrix4x4.CreateTranslation(5, 0, 0), Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.5f)), true },
        { "orthographic, mirrored", Matrix4x4.CreateScale(1, 1, -1), Vector3.Normalize(new Vector3(-0.2f, -0.6f, 0.7f)), true },
    };

    /// <summary>Whether a face, its corners in world space in the order drawn, is wound clockwise as the camera sees it.</summary>
    private static bool FacesCamera(Vector3 a, Vector3 b, Vector3 c, Vector3 eyeOrLook, bool orthographic)
    {
        var n = Vector3.Cross(b - a, c - a);
        return Vector3.Dot(n, orthographic ? eyeOrLook : a - eyeOrLook) < 0;
    }

    /// <summary>The world's faces as drawn one by one: a mirrored member's corners turned back, then the ones clockwise to the camera.</summary>
    private static HashSet<(int, int, int)> Expected(Matrix4x4 world, Vector3 eyeOrLook, bool orthographic)
    {
        bool mirrored = world.GetDeterminant() < 0;
        var kept = new HashSet<(int, int, int)>();
        for (int t = 0; t < Faces.Length; t += 3)
        {
            int a = Faces[t], b = Faces[t + (mirrored ? 2 : 1)], c = Faces[t + (mirrored ? 1 : 2)];
            if (FacesCamera(Vector3.Transform(Corners[a], world), Vector3.Transform(Corners[b], world), Vector3.Transform(Corners[c], world), eyeOrLook, orthographic))
                kept.Add((a, b, c));
        }
        return kept;
    }

    private static MergedDraws.Facing FacingOf(Vector3 eyeOrLook, bool orthographic) =>
        orthographic ? new MergedDraws.Facing(new Vector3(9, 9, 9), eyeOrLook, true, true) : new MergedDraws.Facing(eyeOrLook, Vector3.UnitZ, false, true);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_posed_member_keeps_exactly_the_faces_turned_to_the_camera(string name, Matrix4x4 world, Vector3 eyeOrLook, bool orthographic)
    {
        var planes = Enumerable.Range(0, Faces.Length / 3).Select(t => MergedDraws.PlaneOf(Corners[Faces[t * 3]], Corners[Faces[t * 3 + 1]], Corners[Faces[t * 3 + 2]])).ToArray();
        var into = new ushort[Faces.Length];
        int n = MergedDraws.KeepFacing(planes, Faces, world, new Vector4(0.2f, 0.1f, -0.3f, 1), FacingOf(eyeOrLook, orthographic), cull: true, into);

        var kept = new HashSet<(int, int, int)>();
        for (int k = 0; k < n; k += 3) kept.Add((into[k], into[k + 1], into[k + 2]));
        var expected = Expected(world, eyeOrLook, orthographic);
        Assert.True(expected.SetEquals(kept), name + ": kept " + string.Join(" ", kept) + ", expected " + string.Join(" ", expected));
        // a closed shape seen from outside shows some faces and hides others: a case that kept all or none would prove nothing
        Assert.InRange(expected.Count, 1, Faces.Length / 3 - 1);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_face_turned_away_in_its_own_space_is_turned_away_in_the_world(string name, Matrix4x4 world, Vector3 eyeOrLook, bool orthographic)
    {
        // the test the merged groups built on the processor use, on each member's own corners
        Assert.True(Matrix4x4.Invert(world, out var toLocal));
        var expected = Expected(world, eyeOrLook, orthographic);
        for (int t = 0; t < Faces.Length; t += 3)
        {
            Vector3 a = Corners[Faces[t]], b = Corners[Faces[t + 1]], c = Corners[Faces[t + 2]];
            var sight = orthographic ? Vector3.TransformNormal(eyeOrLook, toLocal) : a - Vector3.Transform(eyeOrLook, toLocal);
            bool mirrored = world.GetDeterminant() < 0;
            var drawn = (Faces[t], Faces[t + (mirrored ? 2 : 1)], Faces[t + (mirrored ? 1 : 2)]);
            Assert.True(MergedDraws.TurnedAway(a, b, c, sight) != expected.Contains(drawn), name + ": face " + t / 3);
        }
    }

    [Fact]
    public void Every_face_is_kept_when_the_sides_are_not_culled_and_a_face_seen_edge_on_is_left_to_the_window_library()
    {
        var planes = Enumerable.Range(0, Faces.Length / 3).Select(t => MergedDraws.PlaneOf(Corners[Faces[t * 3]], Corners[Faces[t * 3 + 1]], Corners[Faces[t * 3 + 2]])).ToArray();
        var into = new ushort[Faces.Length];
        var facing = FacingOf(new Vector3(0.5f, 2, -6), false);
        Assert.Equal(Faces.Length, MergedDraws.KeepFacing(planes, Faces, Matrix4x4.Identity, new Vector4(0.2f, 0.1f, -0.3f, 1), facing, cull: false, into));

        // the eye in the plane of a face: neither side shows, and the face is kept for the window library to judge
        Vector3 a = new(0, 0, 0), b = new(1, 0, 0), c = new(0, 0, 1);
        Assert.False(MergedDraws.TurnedAway(a, b, c, new Vector3(3, 0, 2) - a));
        Assert.False(MergedDraws.TurnedAway(a, b, c, new Vector3(0, 1e-6f, 0) + new Vector3(3, 0, 2) - a));
        // and clearly from either side: this face shows from below and is turned away from above
        Assert.True(MergedDraws.TurnedAway(a, b, c, a - new Vector3(0.2f, 1, 0.2f)));
        Assert.False(MergedDraws.TurnedAway(a, b, c, a - new Vector3(0.2f, -1, 0.2f)));
        var flat = new[] { MergedDraws.PlaneOf(a, b, c) };
        ushort[] one = { 0, 1, 2 };
        Assert.Equal(3, MergedDraws.KeepFacing(flat, one, Matrix4x4.Identity, new Vector4(0.5f, 0, 0.5f, 1), FacingOf(new Vector3(3, 0, 2), false), cull: true, into));
        Assert.Equal(0, MergedDraws.KeepFacing(flat, one, Matrix4x4.Identity, new Vector4(0.5f, 0, 0.5f, 1), FacingOf(new Vector3(0.2f, 1, 0.2f), false), cull: true, into));
        Assert.Equal(3, MergedDraws.KeepFacing(flat, one, Matrix4x4.Identity, new Vector4(0.5f, 0, 0.5f, 1), FacingOf(new Vector3(0.2f, -1, 0.2f), false), cull: true, into));
    }

    /// <summary>A camera at <paramref name="eye"/> looking along +z with a wide view, as the renderer builds its view and projection.</summary>
    private static Matrix4x4 ViewProjection(Vector3 eye)
    {
        float n = 0.1f, f = 100f, t = 1f / MathF.Tan(60f * MathF.PI / 180f);
        var projection = new Matrix4x4(t, 0, 0, 0, 0, t, 0, 0, 0, 0, (f + n) / (f - n), 1, 0, 0, -2 * f * n / (f - n), 0);
        return Matrix4x4.CreateTranslation(-eye) * projection;
    }

    public static TheoryData<string, Matrix4x4, Vector3> InView => new()
    {
        { "as it stands", Matrix4x4.Identity, new Vector3(0.5f, 2, -6) },
        { "turned and moved", Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 0.2f) * Matrix4x4.CreateTranslation(3, 1, 2), new Vector3(-1, 4, -5) },
        { "mirrored, turned and stretched", Matrix4x4.CreateScale(1.5f, -2, 1) * Matrix4x4.CreateRotationY(1.1f) * Matrix4x4.CreateTranslation(-2, 0, 3), new Vector3(-3, 1, -4) },
    };

    [Theory]
    [MemberData(nameof(InView))]
    public void A_still_mesh_in_view_sends_exactly_its_faces_turned_to_the_camera(string name, Matrix4x4 world, Vector3 eye)
    {
        var into = new ushort[Faces.Length];
        int n = WorldRenderer.KeepInSight(Corners, Faces, world, ViewProjection(eye), FacingOf(eye, false), into);
        var kept = new HashSet<(int, int, int)>();
        bool mirrored = world.GetDeterminant() < 0;
        // drawn as wound: the window library, told of a mirror, turns the front itself
        for (int k = 0; k < n; k += 3) kept.Add(mirrored ? (into[k], into[k + 2], into[k + 1]) : (into[k], into[k + 1], into[k + 2]));
        var expected = Expected(world, eye, false);
        Assert.True(expected.SetEquals(kept), name + ": kept " + string.Join(" ", kept) + ", expected " + string.Join(" ", expected));
        Assert.InRange(expected.Count, 1, Faces.Length / 3 - 1);
    }

    [Theory]
    [InlineData(0, -10, false, 2)]   // straight ahead: both faces
    [InlineData(0, 10, true, 0)]     // behind the camera (turned to it): none
    [InlineData(40, -10, false, 0)]  // far off to the side: none
    [InlineData(-13, -10, false, 1)] // at the edge: the face still in view, not the one wholly beyond it
    public void A_face_wholly_beyond_one_side_of_the_view_is_left_out(float x, float z, bool turned, int expected)
    {
        // two faces side by side on a wall across the view, 6 apart, turned to the camera
        Vector3[] corners = { new(-1, -1, 0), new(-1, 1, 0), new(1, -1, 0), new(5, -1, 0), new(5, 1, 0), new(7, -1, 0) };
        ushort[] faces = turned ? new ushort[] { 0, 2, 1, 3, 5, 4 } : new ushort[] { 0, 1, 2, 3, 4, 5 };
        var eye = new Vector3(x, 0, z);
        for (int t = 0; t < faces.Length; t += 3)
            Assert.False(MergedDraws.TurnedAway(corners[faces[t]], corners[faces[t + 1]], corners[faces[t + 2]], corners[faces[t]] - eye), "the wall faces the camera");
        var into = new ushort[faces.Length];
        Assert.Equal(expected * 3, WorldRenderer.KeepInSight(corners, faces, Matrix4x4.Identity, ViewProjection(eye), FacingOf(eye, false), into));
    }
}
