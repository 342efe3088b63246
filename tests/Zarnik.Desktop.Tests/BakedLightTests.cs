using System.Numerics;
using Zarnik.Platform.Rendering;
using ZColor = Zarnik.Platform.Rendering.Color;
using ZMesh = Zarnik.Platform.Rendering.Mesh;

namespace Zarnik.Desktop.Tests;

/// <summary>Light worked out into the corners of still meshes, and the unlit path they are drawn by.</summary>
public class BakedLightTests
{
    private static readonly ZColor Paint = new(0.5f, 0.25f, 1f);

    /// <summary>
    /// One triangle on the ground, wound so that its front (the side it is drawn from) looks up, or, turned,
    /// down; its corner normals are its own plane's, pointing up either way, as the mesh builders store them.
    /// </summary>
    private static ZMesh Floor(bool frontDown = false)
    {
        var m = new ZMesh("floor");
        var up = new Vector3(0, 1, 0);
        m.Set(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0) }, new[] { up, up, up },
            new[] { Paint, Paint, Paint }, new Vector2[3], frontDown ? new[] { 0, 2, 1 } : new[] { 0, 1, 2 });
        return m;
    }

    /// <summary>A wall facing +x: its plane's normal is (1, 0, 0).</summary>
    private static ZMesh Wall()
    {
        var m = new ZMesh("wall");
        var n = new Vector3(1, 0, 0);
        m.Set(new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 1) }, new[] { n, n, n },
            new[] { Paint, Paint, Paint }, new Vector2[3], new[] { 0, 1, 2 });
        return m;
    }

    private static readonly SunLight Overhead = new(new Vector3(0, -1, 0), new Vector3(1, 1, 1), new Vector3(0.1f, 0.1f, 0.1f));

    // The shader's light on a flat face: ambient + sun * (0.62 * max(f, 0) + 0.8 * 0.25 * max(f / 2 + 1/2, 0)),
    // f the face's facing to the sun. Worked by hand for each fixture.
    public static TheoryData<string, float> Faces => new()
    {
        { "floor under the sun", 0.1f + 0.62f + 0.2f },              // f = 1
        { "floor seen from below", 0.1f },                          // f = -1: the front looks down, away from the sun
        { "wall, sun at 45 degrees", 0.1f + 0.62f * 0.70710677f + 0.2f * (0.70710677f * 0.5f + 0.5f) },
        { "floor mirrored", 0.1f + 0.62f + 0.2f },                   // a mirrored placing still shows the up side
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void A_baked_corner_carries_the_light_the_shader_gives_a_flat_face_there(string fixture, float light)
    {
        var sun = fixture.StartsWith("wall") ? Overhead with { Direction = Vector3.Normalize(new Vector3(-1, -1, 0)) } : Overhead;
        var mesh = fixture.StartsWith("wall") ? Wall() : Floor(frontDown: fixture.EndsWith("below"));
        // mirrored across x, the triangle winds the other way in the world; the renderer then draws that winding as the front
        var world = fixture.EndsWith("mirrored") ? Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0) : Matrix4x4.CreateTranslation(5, 0, 0);

        var baked = BakedLight.Bake(mesh, world, sun);

        Assert.Equal(1, baked.TriangleCount);
        foreach (var c in baked.Colors)
        {
            Assert.Equal(Paint.R * light, c.R, 4);
            Assert.Equal(Paint.G * light, c.G, 4);
            Assert.Equal(MathF.Min(Paint.B * light, 1f), c.B, 4);
            Assert.Equal(1f, c.A);
        }
        // in the mesh's own space still (the model matrix places it), with no normal to carry
        Assert.Equal(mesh.Vertices.OrderBy(v => v.X + 10 * v.Z), baked.Vertices.OrderBy(v => v.X + 10 * v.Z));
        Assert.All(baked.Normals, n => Assert.Equal(Vector3.Zero, n));
    }

    [Fact]
    public void Coloured_light_lights_each_channel_by_its_own_and_a_bright_one_stops_at_white()
    {
        var warm = new SunLight(new Vector3(0, -1, 0), new Vector3(1.2f, 0.8f, 0.4f), new Vector3(0.3f, 0.2f, 0.1f));
        var c = BakedLight.Bake(Floor(), Matrix4x4.Identity, warm).Colors[0];
        Assert.Equal(0.5f * (0.3f + 1.2f * 0.82f), c.R, 4);
        Assert.Equal(0.25f * (0.2f + 0.8f * 0.82f), c.G, 4);
        Assert.Equal(MathF.Min(1f * (0.1f + 0.4f * 0.82f), 1f), c.B, 4);
        var glare = new SunLight(new Vector3(0, -1, 0), new Vector3(3, 3, 3), Vector3.Zero);
        Assert.Equal(1f, BakedLight.Bake(Floor(), Matrix4x4.Identity, glare).Colors[0].B);
    }

    [Fact]
    public void A_smooth_corner_is_lit_by_its_own_normal_and_corners_alike_are_shared()
    {
        // a tent of two faces meeting along the ridge, the ridge's corners carrying the smoothed normal (up); all
        // stored inwards, which the shader turns round to the eye and the bake to the face's front
        var m = new ZMesh("tent");
        var left = Vector3.Normalize(new Vector3(-1, 1, 0));
        var right = Vector3.Normalize(new Vector3(1, 1, 0));
        var up = new Vector3(0, 1, 0);
        m.Set(new[] { new Vector3(-1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 1, 1), new Vector3(1, 0, 0) },
            new[] { -left, -up, -up, -right }, new[] { Paint, Paint, Paint, Paint }, new Vector2[4], new[] { 0, 2, 1, 3, 1, 2 }); // both fronts outwards
        m.ShareCorners();
        var baked = BakedLight.Bake(m, Matrix4x4.Identity, Overhead);
        float ridge = 0.1f + 0.82f, slope = 0.1f + 0.62f * 0.70710677f + 0.2f * (0.70710677f * 0.5f + 0.5f);
        for (int i = 0; i < baked.Vertices.Length; i++)
            Assert.Equal(Paint.R * (baked.Vertices[i].Y > 0.5f ? ridge : slope), baked.Colors[i].R, 4);
        // the two ridge corners are lit alike from both faces: four corners in all, as in the source
        Assert.Equal(4, baked.Vertices.Length);
        Assert.True(baked.CornersShared);
    }

    /// <summary>
    /// A map tile's copy is baked on a worker from its arrays as they stood when the bake began: the tile given up
    /// (released) or rebuilt on the main thread meanwhile changes nothing in that copy, which is then dropped.
    /// </summary>
    [Theory]
    [InlineData("released")]
    [InlineData("rebuilt")]
    public void A_bake_from_arrays_taken_earlier_is_the_mesh_as_it_was_whatever_the_mesh_is_given_since(string since)
    {
        var tile = Floor();
        tile.ShareCorners();
        var expected = BakedLight.Bake(tile, Matrix4x4.Identity, Overhead);
        var taken = BakedLight.Source.Of(tile);
        if (since == "released") tile.Release();
        else tile.Set(Wall().Vertices, Wall().Normals, new[] { ZColor.White, ZColor.White, ZColor.White }, new Vector2[3], new[] { 0, 1, 2 });
        var baked = BakedLight.Bake(taken, Matrix4x4.Identity, Overhead);
        Assert.Equal(expected.Vertices, baked.Vertices);
        Assert.Equal(expected.Colors, baked.Colors);
        Assert.Equal(expected.Indices, baked.Indices);
        Assert.True(baked.CornersShared);
    }

    public static TheoryData<bool, bool, bool, bool, string, int> Paths => new()
    {
        // baked light allowed, unlit, two-sided, textured => build, unlit
        { true, false, false, false, "Baked", 1 },
        { true, false, false, true, "Textured", 1 },
        { true, true, false, false, "Flat", 1 },     // unlit already: nothing to bake
        { true, false, true, false, "Flat", 0 },     // two-sided: lit from the side it is seen from, so left lit
        { false, false, false, false, "Flat", 0 },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_renderer_draws_a_baked_material_by_the_unlit_build_and_leaves_the_others_lit(bool allowed, bool unlit, bool twoSided, bool textured, string build, int drawnUnlit)
    {
        var mat = new Material(ZColor.White) { BakedLight = allowed, Unlit = unlit, DoubleSided = twoSided, Texture = textured ? new Texture(1, 1) : null };
        var (drawnBy, drawnUnlitNow) = WorldRenderer.PathFor(mat, BakedLight.Bakes(mat), flatFaces: true);
        Assert.Equal((build, drawnUnlit), (drawnBy.ToString(), drawnUnlitNow));
    }
    public static TheoryData<bool, bool, bool, bool, string> Marks => new()
    {
        // unlit, see-through, flat faces, cut away => build
        { true, true, true, false, "Mark" },     // a shadow or a ring on the ground: its colour alone
        { true, true, false, false, "Plain" },   // rounded faces keep their normals
        { true, false, true, false, "Flat" },    // solid: fog stays per pixel over its larger faces
        { false, true, true, false, "Flat" },    // lit: the sun needs the face's normal
        { true, true, true, true, "Flat" },      // cut away near the line of sight: the pixel test stays
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void Only_flat_unlit_see_through_marks_go_by_the_colour_only_build(bool unlit, bool seeThrough, bool flatFaces, bool cutAway, string build)
    {
        var mat = new Material(ZColor.White) { Unlit = unlit, Transparent = seeThrough, CutAway = cutAway };
        Assert.Equal(build, WorldRenderer.PathFor(mat, baked: false, flatFaces).Build.ToString());
    }
    public static TheoryData<bool, bool, bool, bool, string> PaintedMarks => new()
    {
        // with a picture: unlit, see-through, flat faces, cut away => build
        { true, true, true, false, "PaintedMark" },  // a ring and a shadow painted on one square: colour, fog at the corners, one sample
        { false, true, true, false, "Textured" },    // lit: the sun needs the pixel's normal
        { true, false, true, false, "Textured" },    // solid: fog stays per pixel over its larger faces
        { true, true, false, false, "Textured" },    // rounded faces
        { true, true, true, true, "Textured" },      // cut away near the line of sight: the pixel test stays
    };

    [Theory]
    [MemberData(nameof(PaintedMarks))]
    public void Only_flat_unlit_see_through_pictures_go_by_the_painted_mark_build(bool unlit, bool seeThrough, bool flatFaces, bool cutAway, string build)
    {
        var mat = new Material(ZColor.White) { Texture = new Texture(2, 2), Unlit = unlit, Transparent = seeThrough, CutAway = cutAway };
        Assert.Equal(build, WorldRenderer.PathFor(mat, baked: false, flatFaces).Build.ToString());
    }

    [Theory]
    [InlineData(true, "Cutout")]
    [InlineData(false, "Textured")]
    public void A_picture_with_holes_goes_by_the_build_that_drops_them(bool cutout, string build)
    {
        var mat = new Material(ZColor.White) { Texture = new Texture(2, 2), Cutout = cutout, Unlit = true };
        Assert.Equal((build, 1), (WorldRenderer.PathFor(mat, baked: false, flatFaces: true).Build.ToString(), WorldRenderer.PathFor(mat, false, true).Unlit));
    }
}
