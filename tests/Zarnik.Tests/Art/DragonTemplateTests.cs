/*
 * Checks the dragons as objects built from templates: the posable ones of the nest, and the wild
 * ones on the map with their merged meshes, ground rings and breathing. Each test instantiates
 * templates through a GameFixture's resources, runs frames where pose or motion matters, and then
 * measures bounds, ray hits, mesh identity or single texels. Expected sizes on the map are
 * multiples of MapScale, so they follow a change of that constant. The count of merged shapes is
 * static and outlives a fixture, so its test compares it before and after.
 */
using System.Numerics;
using Zarnik.Art.Dragons;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Tests.Art;

public class DragonTemplateTests
{
    /// <summary>
    /// Five species in two forms give ten paths, so each theory that uses this data runs ten times.
    /// </summary>
    public static TheoryData<string> Paths()
    {
        var data = new TheoryData<string>();
        for (int id = 0; id < 5; id++)
        {
            data.Add(DragonTemplates.PathOf(id, DragonForm.Young));
            data.Add(DragonTemplates.PathOf(id, DragonForm.Grown));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_template_is_a_posable_dragon_about_one_unit_tall_with_its_touch_parts_on_the_interactive_layer(string path)
    {
        using var game = new GameFixture();
        var e = game.Engine;
        var dragon = e.Resources.Instantiate(path)!;
        Assert.NotNull(dragon);
        Assert.NotNull(dragon.GetComponent<DragonController>());

        int interactive = e.Layers.LayerNumber("Interactive");
        Assert.Equal(8, interactive);
        // These four are the parts a player can touch. Each needs both the layer and a collider,
        // since a ray masked to the layer finds nothing without either.
        foreach (var name in new[] { "Head", "L Hand", "R Hand", "Tail1" })
        {
            var part = dragon.FindDeep(name);
            Assert.True(part is not null, path + " has no " + name);
            Assert.Equal(interactive, part!.Layer);
            Assert.NotNull(part.GetComponent<Collider>());
        }
        // Every part the controller poses is there, so no state leaves a limb behind.
        for (int i = 0; i < DragonPartNames.Count; i++)
        {
            var part = (DragonPart)i;
            if (part is DragonPart.Tail4 or DragonPart.Tail5) continue; // young tails are shorter
            Assert.True(dragon.FindDeep(DragonPartNames.Of(part)) is not null, path + " has no " + DragonPartNames.Of(part));
        }

        game.Host.RunFrame();
        // The bounds leave out the shadow, so the height and the ground contact are those of the
        // body alone.
        var bounds = Bounds(dragon);
        Assert.InRange(bounds.Min.Y, -0.03f, 0.03f); // standing on its feet, not in the ground
        Assert.InRange(bounds.Max.Y, 0.85f, 1.35f);
        Assert.InRange(bounds.Size.Z, 0.6f, 2.4f); // nose to tail tip
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_ray_on_the_interactive_layer_finds_each_touch_part_where_it_shows(string path)
    {
        using var game = new GameFixture();
        var e = game.Engine;
        var dragon = e.Resources.Instantiate(path)!;
        dragon.LocalScale = new(3f, 3f, 3f); // the game sizes dragons by level
        game.Host.RunFrame();
        dragon.GetComponent<Zarnik.Home.DragoInput>()!.EnterNest(); // the body takes taps while its nest is in focus
        game.Host.RunFrame();
        int mask = e.Layers.GetMask("Interactive");

        // The ray reports the first object it meets on the interactive layer, by name. A part
        // hidden behind another therefore fails with the name of the one in front, and a miss
        // reads "nothing".
        string HitFrom(Vector3 from, Vector3 dir) =>
            e.Physics.Raycast(new Ray(from, dir), 100f, mask, out var hit) ? hit.Object.Name : "nothing";

        // The head from in front, the hands from their sides, the tail's root from behind, each at the part's own height.
        var head = dragon.FindDeep("Head")!.Position;
        // The ray starts 20 units out on positive Z and runs back along Z, so the head must be the
        // foremost touch part on the side the dragon faces.
        Assert.Equal("Head", HitFrom(head + new Vector3(0, 0.1f, 20), -Vector3.UnitZ));
        // The offset is in the hand's own space, so at scale 3 the 0.08 becomes 0.24 world units.
        // Only X is then replaced, which keeps the ray at the hand's own height and depth as it
        // comes in from the side.
        var left = dragon.FindDeep("L Hand")!.TransformPoint(new Vector3(0, -0.08f, 0.03f));
        Assert.Equal("L Hand", HitFrom(left with { X = -20 }, Vector3.UnitX));
        var right = dragon.FindDeep("R Hand")!.TransformPoint(new Vector3(0, -0.08f, 0.03f));
        Assert.Equal("R Hand", HitFrom(right with { X = 20 }, -Vector3.UnitX));
        var tail = dragon.FindDeep("Tail1")!.TransformPoint(new Vector3(0, 0, -0.05f));
        Assert.Equal("Tail1", HitFrom(tail with { Z = -20 }, Vector3.UnitZ));
    }

    [Fact]
    public void Dragons_of_a_kind_share_their_meshes_and_every_species_and_form_has_its_own()
    {
        using var game = new GameFixture();
        var e = game.Engine;
        var a = e.Resources.Instantiate(DragonTemplates.PathOf(3, DragonForm.Grown))!;
        var b = e.Resources.Instantiate(DragonTemplates.PathOf(3, DragonForm.Grown))!;
        // Two dragons of one species and form must hold the same mesh object, not merely equal
        // ones, so a second dragon adds no new geometry.
        Assert.Same(a.FindDeep("Head")!.GetComponent<MeshRenderer>()!.Mesh, b.FindDeep("Head")!.GetComponent<MeshRenderer>()!.Mesh);

        var heads = new HashSet<Mesh>();
        foreach (var sp in DragonSpecies.All)
            foreach (var form in new[] { DragonForm.Young, DragonForm.Grown })
                heads.Add(e.Resources.Instantiate(DragonTemplates.PathOf(sp.Id, form))!.FindDeep("Head")!.GetComponent<MeshRenderer>()!.Mesh!);
        // Five species times two forms is ten. Any mesh shared between two kinds would collapse in
        // the set and give a smaller count.
        Assert.Equal(10, heads.Count);
    }

    /// <summary>
    /// Level 5 is still young and level 6 is grown. The species number counts from 0 but the path
    /// from 1, so species 1 at level 5 gives Dragon2_Young.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Dragons/Dragon1_Young")]
    [InlineData(1, 5, "Dragons/Dragon2_Young")]
    [InlineData(2, 6, "Dragons/Dragon3_Grown")]
    [InlineData(4, 30, "Dragons/Dragon5_Grown")]
    public void The_form_follows_the_level(int species, int level, string path)
    {
        Assert.Equal(path, DragonTemplates.PathFor(species, level));
        using var game = new GameFixture();
        Assert.True(game.Engine.Resources.HasTemplate(path));
    }

    [Fact]
    public void A_placed_dragon_reacts_to_the_nest_greeting_at_its_level_scale()
    {
        using var game = new GameFixture();
        var e = game.Engine;
        var dragon = e.Resources.Instantiate(DragonTemplates.PathFor(1, 12))!;
        dragon.Position = new(3, 0.5f, 2);
        dragon.EulerAngles = new(0, 180, 0);
        dragon.LocalScale = new(4.4f, 4.4f, 4.4f);
        game.Host.RunFrame();
        var c = dragon.GetComponent<DragonController>()!;
        // The trigger and the action number are both set before any frame runs, so the controller
        // sees them together. Twenty frames then give it time to reach the happy state.
        c.FireActionTrigger();
        c.IDAction = DragonActions.Happy;
        game.Host.RunFrames(20);
        Assert.Equal(DragonStates.Happy, c.StateName);
        Assert.Equal(0.5f, dragon.Position.Y, 3); // it stays on the nest's ground
        var shadow = dragon.Find("Shadow")!;
        Assert.Equal(0.5f, shadow.Position.Y, 1);
    }

    /// <summary>
    /// Joins the world bounds of the mesh renderers under the root, passing over the shadow. The
    /// first box starts the union and later ones widen it; a root with no other renderer leaves
    /// nothing to return and the last line throws.
    /// </summary>
    private static Bounds Bounds(SceneObject root)
    {
        Bounds? all = null;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Object.Name == "Shadow") continue;
            var b = r.WorldBounds;
            all = all is { } x ? x.Encapsulate(b) : b;
        }
        return all!.Value;
    }

    [Fact]
    public async Task Once_the_wild_shapes_are_prepared_no_wild_dragon_of_any_kind_makes_its_whole_where_it_is_placed()
    {
        await Zarnik.Art.Map.WildArt.PrepareShapes();
        // The count is taken after the preparation has finished. Any wild dragon that still had to
        // build its own merged mesh would raise it, and the last assertion would fail.
        int made = Zarnik.Art.Map.WildArt.WholesMade;
        Assert.True(made >= 5, made + " wholes made");
        using var game = new GameFixture();
        for (int id = 0; id < 5; id++)
        {
            var wild = game.Engine.Resources.Instantiate(Zarnik.Map.WildTemplates.PathOf(id))!;
            // A renderer that is enabled and named "Whole ..." proves that the merged mesh is
            // really in use, so the unchanged count cannot come from a dragon drawn in parts.
            Assert.Contains(wild.FindDeep("Dragon")!.GetComponentsInChildren<MeshRenderer>(true), r => r.Enabled && r.Object.Name.StartsWith("Whole ", StringComparison.Ordinal));
        }
        Assert.Equal(made, Zarnik.Art.Map.WildArt.WholesMade);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_wild_dragon_on_the_map_is_drawn_in_a_draw_a_material_in_a_few_hundred_triangles_where_its_parts_stand(int species)
    {
        using var game = new GameFixture();
        var wild = game.Engine.Resources.Instantiate(Zarnik.Map.WildTemplates.PathOf(species))!;
        wild.Position = new Vector3(30, 0, -20);
        var dragon = wild.FindDeep("Dragon")!;
        var renderers = dragon.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.Object.Name != "Shadow").ToList();
        // Enabled renderers are the merged meshes that get drawn; disabled ones are the original
        // parts, which stay in place and serve here as the measure for the merged shape.
        var drawn = renderers.Where(r => r.Enabled).ToList();
        var parts = renderers.Where(r => !r.Enabled).ToList();
        Assert.InRange(drawn.Count, 1, 2); // the skin, and the glow of those that have one
        Assert.True(parts.Count >= 15, parts.Count + " parts");
        // in its map form: a few hundred triangles a material at most, out of the thousands of its parts, and still a shape
        int near = parts.Sum(r => r.Mesh!.TriangleCount);
        Assert.True(near > 2000, near + " triangles in the parts");
        Assert.All(drawn, r => Assert.InRange(r.Mesh!.TriangleCount, 1, Zarnik.Art.Map.WildArt.MostTriangles));
        Assert.InRange(drawn.Sum(r => r.Mesh!.TriangleCount), 120, 2 * Zarnik.Art.Map.WildArt.MostTriangles);
        Assert.All(drawn, r => Assert.Equal(dragon.Layer, r.Object.Layer));

        // the whole covers the space of its parts as they stand, wherever the dragon is (a coarser ball lies a little inside the fine one)
        var whole = drawn.Select(r => r.WorldBounds).Aggregate((a, b) => a.Encapsulate(b));
        var each = parts.Select(r => r.WorldBounds).Aggregate((a, b) => a.Encapsulate(b));
        // Comparing the opposite corners of both boxes checks position and size at once. A merged
        // mesh left at the origin would be off by the dragon's place at (30, 0, -20), far beyond
        // the 5 percent of MapScale allowed.
        Assert.True(Vector3.Distance(whole.Min, each.Min) < 0.05f * Zarnik.Map.WildTemplates.MapScale, whole + " against " + each);
        Assert.True(Vector3.Distance(whole.Max, each.Max) < 0.05f * Zarnik.Map.WildTemplates.MapScale, whole + " against " + each);

        // a second dragon of the kind shares the meshes, uploaded once
        var again = game.Engine.Resources.Instantiate(Zarnik.Map.WildTemplates.PathOf(species))!.FindDeep("Dragon")!;
        // Sets are compared because the order of the renderers does not matter, only that both
        // dragons use the same mesh objects.
        Assert.Equal(drawn.Select(r => r.Mesh).ToHashSet(),
            again.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.Enabled && r.Object.Name != "Shadow").Select(r => r.Mesh).ToHashSet());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    [InlineData(4)]
    public void The_ring_under_a_wild_dragon_is_a_band_open_where_the_dragon_and_its_shadow_stand_and_seen_from_above(int species)
    {
        using var game = new GameFixture();
        var wild = game.Engine.Resources.Instantiate(Zarnik.Map.WildTemplates.PathOf(species))!;
        wild.Position = new Vector3(30, 0, -20);
        var ring = wild.FindDeep("Ring")!.GetComponent<MeshRenderer>()!;
        var mesh = ring.Mesh!;
        float scale = Zarnik.Map.WildTemplates.MapScale;
        const float inner = Zarnik.Art.Map.WildArt.RingInner, outer = Zarnik.Art.Map.WildArt.RingOuter;
        // as wide as the ring always was, round the dragon's feet
        var b = ring.WorldBounds;
        // The ring's outer radius is given before scaling, so its width in the world is twice that
        // times MapScale, within 5 percent of the scale.
        Assert.Equal(2 * outer * scale, b.Size.X, 0.05f * scale);
        Assert.Equal(2 * outer * scale, b.Size.Z, 0.05f * scale);
        Assert.Equal(30f, b.Center.X, 0.01f);
        // forty of these marks stand round the player: ring and shadow together are a few triangles, every face looking up
        Assert.InRange(mesh.TriangleCount, 2, 6);
        Assert.All(mesh.Normals, n => Assert.True(n.Y > 0.99f, "a face does not look up"));
        Assert.Null(wild.FindDeep("Ground shadow"));
        Assert.False(wild.FindDeep("Dragon")!.FindDeep("Shadow")!.GetComponent<MeshRenderer>()!.Enabled, "the body's own shadow, breathing with it, is not drawn");

        // what the square shows, texel by texel, where each texel lies round the feet (from the square's corners and UVs)
        var picture = ring.Material!.Texture!;
        var (x0, x1) = (mesh.Vertices.Min(v => v.X), mesh.Vertices.Max(v => v.X));
        var (z0, z1) = (mesh.Vertices.Min(v => v.Z), mesh.Vertices.Max(v => v.Z));
        // Turns the smallest or largest UV into a whole texel number. Rounding is needed because a
        // cell edge such as 64 may come back as 63.9999 and would lose a column if it were cut
        // off.
        int UvAt(Func<Vector2, float> of, bool least) => least ? (int)MathF.Round(mesh.UVs.Min(of)) : (int)MathF.Round(mesh.UVs.Max(of));
        int c0 = UvAt(uv => uv.X * picture.Width, true), c1 = UvAt(uv => uv.X * picture.Width, false);
        int r0 = UvAt(uv => uv.Y * picture.Height, true), r1 = UvAt(uv => uv.Y * picture.Height, false);
        // which corner goes with which UV: the texel at the UV's least x lies at the corner whose UV it is
        var first = Array.IndexOf(mesh.UVs, mesh.UVs.MinBy(uv => uv.X + uv.Y));
        // The vertex with the smallest U + V is the cell's low corner. If it lies on the high side
        // of X or Z, texel numbers run against that axis and the position has to be mirrored
        // below.
        bool xFlip = mesh.Vertices[first].X > (x0 + x1) / 2, zFlip = mesh.Vertices[first].Z > (z0 + z1) / 2;
        // The width of one texel in the mesh's own units, before MapScale. Radii and areas below
        // use the same units and can be compared with RingInner and RingOuter directly.
        float texel = (x1 - x0) / (c1 - c0);
        var glow = Zarnik.Art.Dragons.DragonSpecies.Of(species).AccentGlow;
        double ringArea = 0;
        int shadowTexels = 0;
        for (int row = r0; row < r1; row++)
        for (int col = c0; col < c1; col++)
        {
            // Half a texel is added to measure at texel centres: in a cell 64 columns wide the
            // first lies at 0.5 / 64 = 0.0078 of the width and the last at 0.9922.
            float fx = (col + 0.5f - c0) / (c1 - c0), fz = (row + 0.5f - r0) / (r1 - r0);
            float x = xFlip ? x1 - fx * (x1 - x0) : x0 + fx * (x1 - x0), z = zFlip ? z1 - fz * (z1 - z0) : z0 + fz * (z1 - z0);
            float r = MathF.Sqrt(x * x + z * z);
            var p = picture.GetPixel(col, row);
            if (p.A < 0.01f) continue;
            // Ring and shadow share one picture, so colour tells them apart: close to the species'
            // glow in all three channels is ring, anything else visible must pass as shadow.
            bool ofRing = MathF.Abs(p.R - glow.R) < 0.02f && MathF.Abs(p.G - glow.G) < 0.02f && MathF.Abs(p.B - glow.B) < 0.02f;
            if (ofRing)
            {
                // the band leaves its inner circle open, and ends at its outer one
                Assert.InRange(r, inner - texel, outer + texel);
                // Alpha divided by RingAlpha is the share of the texel that the ring covers, so a
                // soft edge texel at half alpha adds half its area and not the whole.
                ringArea += p.A / Zarnik.Art.Map.WildArt.RingAlpha * texel * texel;
            }
            else
            {
                // the rest is the shadow, dark and see-through, under the feet and well inside the ring
                Assert.True(p.R < 0.2f && p.G < 0.2f && p.B < 0.2f && p.A < 0.5f, "texel at " + r + " is neither ring nor shadow: " + p);
                Assert.True(r < inner * 0.85f, "shadow out at " + r);
                shadowTexels++;
            }
        }
        // A band covers 1 - (inner / outer)² of its outer disc. A share of 0.4 to 0.6 therefore
        // means an inner radius of about 0.77 to 0.63 of the outer one.
        Assert.InRange(ringArea / (Math.PI * outer * outer), 0.4, 0.6);
        // the shadow fills the middle, where the feet stand
        Assert.True(shadowTexels * texel * texel > 0.3f, shadowTexels + " shadow texels");
        var middle = picture.GetPixel((c0 + c1) / 2, (r0 + r1) / 2);
        Assert.InRange(middle.A, 0.2f, 0.35f);
    }

    [Fact]
    public void Every_wild_dragon_marks_share_one_material_each_species_its_own_cell_of_the_picture()
    {
        using var game = new GameFixture();
        // Each entry is the rectangle of the picture that one species' ring uses, in UV units.
        var cells = new List<(float U0, float U1, float V0, float V1)>();
        Material? shared = null;
        for (int id = 0; id < Zarnik.Art.Dragons.DragonSpecies.All.Length; id++)
        {
            var ring = game.Engine.Resources.Instantiate(Zarnik.Map.WildTemplates.PathOf(id))!.FindDeep("Ring")!.GetComponent<MeshRenderer>()!;
            // The first species supplies the material and all later ones must hold the same
            // object, so the marks differ only in the UVs of their meshes.
            shared ??= ring.Material;
            Assert.Same(shared, ring.Material);
            Assert.True(ring.Material!.Transparent && ring.Material.Unlit, "the marks are see-through and take no light");
            var uv = ring.Mesh!.UVs;
            cells.Add((uv.Min(p => p.X), uv.Max(p => p.X), uv.Min(p => p.Y), uv.Max(p => p.Y)));
        }
        for (int i = 0; i < cells.Count; i++)
        {
            Assert.InRange(cells[i].U0, 0f, 1f);
            Assert.InRange(cells[i].U1, 0f, 1f);
            // Each pair is tested once. Two cells are apart if one ends before the other begins in
            // U or in V; the 1e-6 lets neighbours share an edge despite rounding.
            for (int j = i + 1; j < cells.Count; j++)
                Assert.True(cells[i].U1 <= cells[j].U0 + 1e-6f || cells[j].U1 <= cells[i].U0 + 1e-6f
                    || cells[i].V1 <= cells[j].V0 + 1e-6f || cells[j].V1 <= cells[i].V0 + 1e-6f, "the cells of species " + i + " and " + j + " overlap");
        }
    }

    [Fact]
    public void Wild_dragons_on_the_map_breathe_each_at_its_own_pace()
    {
        using var game = new GameFixture();
        // Both dragons are of one species and differ only in where they stand, so a difference in
        // their breathing cannot come from the kind.
        var bodies = new[] { new Vector3(30, 0, -20), new Vector3(-55, 0, 70) }.Select(at =>
        {
            var wild = game.Engine.Resources.Instantiate(Zarnik.Map.WildTemplates.PathOf(1))!;
            wild.Position = at;
            return wild.FindDeep("Dragon")!;
        }).ToArray();
        var heights = bodies.Select(_ => new List<float>()).ToArray();
        for (int f = 0; f < 180; f++)
        {
            // The scale is read after every one of the 180 frames, which gives each body a curve
            // whose swing, mean and phase are checked below.
            game.Host.RunFrame();
            for (int i = 0; i < bodies.Length; i++) heights[i].Add(bodies[i].LocalScale.Y);
        }
        foreach (var h in heights)
        {
            // it swells and settles by a few hundredths of its size, about its own
            Assert.InRange(h.Max() - h.Min(), 0.04f * Zarnik.Map.WildTemplates.MapScale, 0.12f * Zarnik.Map.WildTemplates.MapScale);
            // The mean has to stay within 2 percent of MapScale, so the breathing goes both above
            // and below the normal size and does not make the dragon larger on the whole.
            Assert.InRange(h.Average(), 0.98f * Zarnik.Map.WildTemplates.MapScale, 1.02f * Zarnik.Map.WildTemplates.MapScale);
        }
        // two dragons are not in step
        Assert.Contains(Enumerable.Range(0, 180), f => MathF.Abs(heights[0][f] - heights[1][f]) > 0.02f * Zarnik.Map.WildTemplates.MapScale);
    }
}
