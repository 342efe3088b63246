/*
 * Checks that the mesh builder's solids have the right triangle counts, flat normals and outward
 * faces, and that they keep these when merged, mirrored or simplified. The builder holds three
 * vertices of its own for each triangle, so the tests walk its arrays in steps of three. ToMesh
 * turns a builder into an indexed mesh, where equal corners can afterwards be shared. Solids names
 * the shapes with their expected counts, Make builds them and AssertOutward judges their faces.
 */
using System.Numerics;
using Zarnik.Platform.Rendering;

namespace Zarnik.Platform.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// The counts follow from the segments: a cylinder has two side triangles and one in each cap
    /// per segment, a cone one side and one base triangle. A sphere of 8 segments and 4 rings has 8
    /// at each pole and 16 in each of the two middle rings, 48 in all.
    /// </summary>
    public static TheoryData<string, int> Solids() => new()
    {
        { "box", 12 }, { "cylinder", 8 * 4 }, { "cone", 7 * 2 }, { "sphere", 8 * 2 + 8 * 2 * 2 }, { "roof", 2 * 2 + 2 + 2 },
    };

    /// <summary>
    /// The shapes are placed with the origin inside them, which AssertOutward relies on: a cylinder
    /// 2 high starts at y = -1. A name without a case of its own gives the roof.
    /// </summary>
    private static MeshBuilder Make(string kind) => kind switch
    {
        "box" => new MeshBuilder().Box(Vector3.Zero, new Vector3(2, 1, 3), Color.Red),
        "cylinder" => new MeshBuilder().Cylinder(new Vector3(0, -1, 0), 1, 2, 8, Color.Red),
        "cone" => new MeshBuilder().Cone(new Vector3(0, -1, 0), 1, 2, 7, Color.Red),
        "sphere" => new MeshBuilder().Sphere(Vector3.Zero, 1, 8, 4, Color.Red),
        _ => new MeshBuilder().Roof(new Vector3(0, -0.5f, 0), new Vector3(2, 1, 3), Color.Red),
    };

    /// <summary>Every face of a solid around the origin looks away from it, and its normal is its winding's.</summary>
    private static void AssertOutward(MeshBuilder b)
    {
        for (int i = 0; i < b.VertexCount; i += 3)
        {
            // With a the first corner, the cross product of the two edges gives the side the
            // winding faces, and the centroid stands for the direction away from the origin. The
            // second test holds only for shapes that have the origin inside, with no face turned
            // back towards it.
            var a = b.Vertices[i]; var c1 = b.Vertices[i + 1]; var c2 = b.Vertices[i + 2];
            var n = b.Normals[i];
            Assert.Equal(1f, n.Length(), 3);
            Assert.True(Vector3.Dot(Vector3.Cross(c1 - a, c2 - a), n) > 0, "normal and winding agree");
            Assert.True(Vector3.Dot((a + c1 + c2) / 3f, n) > 0, "face " + i / 3 + " looks outward");
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void SolidsAreClosedFlatShadedAndFaceOutward(string kind, int triangles)
    {
        var b = Make(kind);
        Assert.Equal(triangles, b.TriangleCount);
        AssertOutward(b);
        var mesh = b.ToMesh(kind);
        // One index for each builder vertex, three a triangle: a box has 36.
        Assert.Equal(b.VertexCount, mesh.Indices.Length);
        Assert.All(mesh.Colors, c => Assert.Equal(Color.Red, c));
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void TurnedScaledAndMirroredCopiesStillFaceOutward(string kind, int triangles)
    {
        // One negative factor mirrors the shape, which reverses the winding, so Append has to turn
        // the corner order back. The uneven scale also tilts slanted faces, so normals can't
        // simply be carried along like positions. There is no translation, so the origin stays
        // inside.
        var m = Matrix4x4.CreateScale(-2f, 1f, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, 0.1f);
        var merged = new MeshBuilder().Append(Make(kind), m);
        Assert.Equal(triangles, merged.TriangleCount);
        AssertOutward(merged);
    }

    [Fact]
    public void MergingMovesEachPieceIntoPlaceAndPlanesFaceUp()
    {
        var tree = new MeshBuilder().Cylinder(Vector3.Zero, 0.2f, 1, 6, Color.Red).Cone(new Vector3(0, 1, 0), 1, 2, 6, Color.Green);
        // The tree is appended once as a builder and once as a mesh, so both overloads are
        // covered.
        var forest = new MeshBuilder()
            .Append(tree, Matrix4x4.CreateTranslation(5, 0, 0))
            .Append(tree.ToMesh(), Matrix4x4.CreateTranslation(-5, 0, 0))
            .Plane(Vector3.Zero, new Vector2(20, 20), Color.Blue, 4);
        var mesh = forest.ToMesh("forest");
        // The plane of 20 by 20 sets the box across, and the cone's tip at 1 + 2 = 3 sets its
        // height.
        Assert.Equal(new Vector3(-10, 0, -10), mesh.Bounds.Min);
        Assert.Equal(new Vector3(10, 3, 10), mesh.Bounds.Max);
        Assert.Equal(tree.TriangleCount * 2 + 32, forest.TriangleCount);
        // The plane came last, so its 4 x 4 cells of two triangles are the final 32 x 3 = 96
        // vertices.
        for (int i = forest.VertexCount - 96; i < forest.VertexCount; i++) Assert.Equal(Axes.Up, forest.Normals[i]);
    }

    [Fact]
    public void SharingCornersKeepsEveryTriangleAndMergesOnlyCornersAlikeInAll()
    {
        // two boxes of one colour and a red one on top of the first: faces meet at corners but differ in normal or colour
        var b = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Box(new Vector3(3, 0, 0), Vector3.One, Color.White)
            .Box(new Vector3(0, 1, 0), Vector3.One, Color.Red);
        var mesh = b.ToMesh("boxes");
        // Each triangle is written out by the values its indices lead to, not by the indices,
        // since sharing renumbers the corners. The lists then compare equal only if triangles and
        // their corners keep their order.
        var before = Enumerable.Range(0, mesh.TriangleCount)
            .Select(t => string.Join(';', Enumerable.Range(0, 3).Select(k => mesh.Indices[t * 3 + k]).Select(i => $"{mesh.Vertices[i]}{mesh.Normals[i]}{mesh.Colors[i]}"))).ToList();
        int version = mesh.Version;
        mesh.ShareCorners();
        Assert.True(mesh.CornersShared);
        Assert.True(mesh.Version > version);
        // That is 72 vertices where the unshared boxes had 108.
        Assert.Equal(3 * 6 * 4, mesh.Vertices.Length); // four corners a face, none shared across faces
        var after = Enumerable.Range(0, mesh.TriangleCount)
            .Select(t => string.Join(';', Enumerable.Range(0, 3).Select(k => mesh.Indices[t * 3 + k]).Select(i => $"{mesh.Vertices[i]}{mesh.Normals[i]}{mesh.Colors[i]}"))).ToList();
        Assert.Equal(before, after);

        // The very same arrays go back in, and the flag still falls: setting clears it without
        // looking for doubles.
        mesh.Set(mesh.Vertices, mesh.Normals, mesh.Colors, mesh.UVs, mesh.Indices);
        Assert.False(mesh.CornersShared); // a new set of arrays may hold doubles again
        mesh.Release();
        Assert.True(mesh.IsReleased);
        Assert.Equal(0, mesh.TriangleCount);
    }

    [Theory]
    [InlineData(200)]
    [InlineData(60)]
    public void A_simplified_shape_fits_its_triangles_keeps_its_box_and_its_faces_out(int most)
    {
        // a fine egg of two colours, its top half red and its bottom half blue, standing on the ground
        var fine = new MeshBuilder().Sphere(new Vector3(0, 1, 0), 1, 32, 20, Color.Red);
        var whole = new MeshBuilder();
        for (int t = 0; t < fine.VertexCount; t += 3)
        {
            var mid = (fine.Vertices[t] + fine.Vertices[t + 1] + fine.Vertices[t + 2]) / 3;
            // The middle of each triangle decides its colour, so a triangle has one colour
            // throughout.
            whole.Triangle(fine.Vertices[t], fine.Vertices[t + 1], fine.Vertices[t + 2], mid.Y > 1 ? Color.Red : Color.Blue);
        }
        Assert.True(whole.TriangleCount > 1000);

        var simple = whole.Simplified(most);
        // The lower limit, 50 for 200 and 15 for 60, catches a shape cut down much further than
        // asked.
        Assert.InRange(simple.TriangleCount, most / 4, most);
        var box = simple.ToMesh().Bounds;
        Assert.True(Vector3.Distance(box.Min, new Vector3(-1, 0, -1)) < 0.02f && Vector3.Distance(box.Max, new Vector3(1, 2, 1)) < 0.02f, box.ToString());
        for (int t = 0; t < simple.VertexCount; t += 3)
        {
            var mid = (simple.Vertices[t] + simple.Vertices[t + 1] + simple.Vertices[t + 2]) / 3;
            // Outward is measured from the egg's centre at y = 1, so AssertOutward, which measures
            // from the origin, would not do here.
            Assert.True(Vector3.Dot(simple.Normals[t], mid - new Vector3(0, 1, 0)) > 0, "a face turned inward at " + mid);
            // the colours stay where they were: red at the top, blue at the bottom
            if (mid.Y > 1.6f) Assert.True(simple.Colors[t].R > 0.8f && simple.Colors[t].B < 0.2f, simple.Colors[t].ToString());
            // Between 0.4 and 1.6 no colour is demanded, as faces near the seam may mix the two.
            if (mid.Y < 0.4f) Assert.True(simple.Colors[t].B > 0.8f && simple.Colors[t].R < 0.2f, simple.Colors[t].ToString());
        }
        // a shape already small enough is left as it is
        var box12 = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.Red);
        // Twelve triangles with a limit of twelve: the limit itself counts as small enough.
        Assert.Equal(box12.Vertices, box12.Simplified(12).Vertices);
    }
}
