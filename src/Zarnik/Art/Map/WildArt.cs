using System.Numerics;
using Zarnik.Art.Dragons;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Art.Map;

/// <summary>
/// How the map's wild dragons look, and the effects around them: the lure's glow and the burst where a
/// dragon appears or the boots start. A wild dragon is a young one of its species, a little dusky, standing
/// in a ring of its element's colour with a question bubble above it. Only drawing: what they do on the
/// map is added by <see cref="Zarnik.Map.WildTemplates"/>.
/// </summary>
public static class WildArt
{
    /// <summary>
    /// The marks round a wild dragon's feet, its ring of its element's colour and its shadow, lie on one flat
    /// octagon looking up, their picture on it: six triangles a dragon where a band and a disc of polygons took
    /// thirty-two, for forty dragons round the player a thousand triangles fewer. The ring is a band open
    /// in the middle, where the dragon and its shadow stand; every species' marks are cells of one picture, so
    /// that the marks of all kinds share one material and go out together.
    /// </summary>
    internal const float RingInner = 0.5f, RingOuter = 0.75f;
    /// <summary>The shadow under the feet: an ellipse this wide across, stretched along the dragon's length.</summary>
    internal const float ShadowRadius = 0.34f, ShadowLong = 1.15f;
    /// <summary>How see-through the ring is.</summary>
    internal const float RingAlpha = 0.45f;
    /// <summary>A species' cell of the marks' picture, in pixels a side: a ring spans some 50 to 110 pixels on the map.</summary>
    internal const int MarkPixels = 96;
    /// <summary>Half the side of the mark's square in the picture: the ring's outer edge and one clear pixel round it, so smooth sampling never reaches the next cell.</summary>
    internal const float MarkHalf = RingOuter * MarkPixels / (MarkPixels - 2);

    private static readonly Lazy<Texture> _marks = new(PaintMarks);
    private static readonly Lazy<Material> _marksMaterial = new(() => new Material(Color.White, "wild marks") { Texture = _marks.Value, Transparent = true, Unlit = true, OnGround = true });
    private static readonly Lazy<Mesh[]> _markSquares = new(() => DragonSpecies.All.Select(MarkSquare).ToArray());

    /// <summary>The one picture of every species' ring and shadow, a cell a species side by side by id.</summary>
    internal static Texture MarksPicture => _marks.Value;
    /// <summary>The material the marks of every wild dragon share.</summary>
    internal static Material MarksMaterial => _marksMaterial.Value;
    /// <summary>The marks under a dragon of the species, showing its cell of the picture.</summary>
    internal static Mesh MarksOf(DragonSpecies sp) => _markSquares.Value[Math.Clamp(sp.Id, 0, DragonSpecies.All.Length - 1)];

    /// <summary>The shadow is as the dragon's own, a little dusky as the wild dragon is.</summary>
    private static Color ShadowColour => DragonBuilder.ShadowColor * Dusky;

    /// <summary>
    /// The square with its corners cut off, an octagon round the ring's outer edge: the corners are clear in the
    /// picture, and left off they are a sixth fewer pixels blended over the street, for four triangles more.
    /// </summary>
    private static Mesh MarkSquare(DragonSpecies sp)
    {
        var picture = _marks.Value;
        const int Sides = 8;
        // corners half a side's turn off the axes, so that the octagon's sides touch the square's
        float corner = MarkHalf / MathF.Cos(MathF.PI / Sides);
        var at = new Vector3[Sides];
        for (int i = 0; i < Sides; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / Sides;
            at[i] = new Vector3(MathF.Cos(a) * corner, 0.02f, MathF.Sin(a) * corner);
        }
        var b = new MeshBuilder();
        for (int i = 1; i + 1 < Sides; i++) b.TriangleFacing(at[0], at[i], at[i + 1], Axes.Up, Color.White);
        var mesh = b.ToMesh("wild marks " + sp.Id);
        // each corner shows the picture's pixel under it: across the square, into the species' cell
        static float Across(float p) => Math.Clamp((p + MarkHalf) / (2 * MarkHalf), 0f, 1f);
        var uvs = mesh.Vertices.Select(v => new Vector2(
            (sp.Id * MarkPixels + Across(v.X) * MarkPixels) / picture.Width, Across(v.Z) * MarkPixels / picture.Height)).ToArray();
        mesh.Set(mesh.Vertices, mesh.Normals, mesh.Colors, uvs, mesh.Indices);
        return mesh;
    }

    /// <summary>
    /// Paints each species' ring and the shadow into its cell, their edges smoothed by sampling each pixel 4 by 4.
    /// A pixel left clear takes the colour of the mark nearest it, so that smooth sampling darkens no edge.
    /// </summary>
    private static Texture PaintMarks()
    {
        var picture = new Texture(DragonSpecies.All.Length * MarkPixels, MarkPixels, "wild marks");
        var shadow = ShadowColour;
        const int Samples = 4;
        float pixel = 2 * MarkHalf / MarkPixels;
        foreach (var sp in DragonSpecies.All)
        {
            var ring = sp.AccentGlow;
            for (int py = 0; py < MarkPixels; py++)
            for (int px = 0; px < MarkPixels; px++)
            {
                int inRing = 0, inShadow = 0;
                for (int sy = 0; sy < Samples; sy++)
                for (int sx = 0; sx < Samples; sx++)
                {
                    float x = -MarkHalf + (px + (sx + 0.5f) / Samples) * pixel;
                    float z = -MarkHalf + (py + (sy + 0.5f) / Samples) * pixel;
                    float r = MathF.Sqrt(x * x + z * z);
                    if (r >= RingInner && r <= RingOuter) inRing++;
                    float ex = x / ShadowRadius, ez = z / (ShadowRadius * ShadowLong);
                    if (ex * ex + ez * ez <= 1f) inShadow++;
                }
                float mx = -MarkHalf + (px + 0.5f) * pixel, mz = -MarkHalf + (py + 0.5f) * pixel;
                bool nearerRing = MathF.Sqrt(mx * mx + mz * mz) > (ShadowRadius * ShadowLong + RingInner) * 0.5f;
                var colour = inRing > 0 ? ring.WithAlpha(RingAlpha * inRing / (Samples * Samples))
                    : inShadow > 0 ? shadow.WithAlpha(shadow.A * inShadow / (Samples * Samples))
                    : (nearerRing ? ring : shadow).WithAlpha(0f);
                picture.SetPixel(sp.Id * MarkPixels + px, py, colour);
            }
        }
        picture.Apply();
        return picture;
    }

    private static readonly Lazy<Mesh> _bubble = new(() => new MeshBuilder()
        .Sphere(Vector3.Zero, 0.22f, 6, 4, Color.White)
        // An exclamation mark through the ball, showing on both faces, so it reads from any side.
        .Box(new Vector3(0, 0.02f, 0), new Vector3(0.06f, 0.2f, 0.44f), Palette.Ember)
        .Box(new Vector3(0, -0.13f, 0), new Vector3(0.06f, 0.06f, 0.42f), Palette.Ember)
        .ToMesh("wild bubble"));

    /// <summary>The most triangles a wild dragon's whole of one material has: forty of them in view cost the frame little.</summary>
    internal const int MostTriangles = 200;

    /// <summary>
    /// The parts of a drawn wild dragon the map gives a job: the dragon (with its controller), the bubble above it,
    /// its whole shapes, and its far form: the card (shown in their place once the species' cards are painted).
    /// </summary>
    public sealed record WildLook(SceneObject Body, DragonController Controller, SceneObject Bubble, IReadOnlyList<SceneObject> Wholes,
        SceneObject Card, Task<WildCards.Cards> Cards);

    /// <summary>
    /// Builds the wild dragons' shapes on a worker thread (they are kept once built), so the first dragon of
    /// each kind that comes on the map costs the frame no mesh building: the parts, and the wholes drawn in
    /// their place (simplifying those is the dear part), made from a dragon built on a scratch engine of the
    /// worker's own, which nothing else sees.
    /// </summary>
    public static Task PrepareShapes() => Task.Run(() =>
    {
        foreach (var sp in DragonSpecies.All) DragonMeshes.Get(sp, DragonForm.Young);
        _ = _markSquares.Value; // the marks' picture is painted with them
        PrepareWholes(new Engine(), Zarnik.Map.WildTemplates.MapScale);
    });

    /// <summary>Makes the wholes of every kind of wild dragon, on dragons built in <paramref name="scratch"/> at <paramref name="scale"/> and left there.</summary>
    internal static void PrepareWholes(Engine scratch, float scale)
    {
        foreach (var sp in DragonSpecies.All)
        {
            var body = scratch.CreateObject("Dragon");
            body.LocalScale = new Vector3(scale);
            DragonBuilder.Build(body, sp, DragonForm.Young);
            DrawWhole(body, sp, out _);
        }
    }

    /// <summary>A wild dragon of <paramref name="sp"/> on <paramref name="root"/>, <paramref name="scale"/> times its built size.</summary>
    public static WildLook Draw(SceneObject root, DragonSpecies sp, float scale)
    {
        var e = root.Engine;

        // The dragon itself, which turns to face the player.
        var body = e.CreateObject("Dragon", root);
        body.LocalScale = new Vector3(scale);
        var controller = DragonBuilder.Build(body, sp, DragonForm.Young);
        foreach (var o in body.SelfAndDescendants())
            if (o.GetComponent<MeshRenderer>() is { } r) r.Tint = Dusky;
        var wholes = DrawWhole(body, sp, out var parts);
        var cards = WildCards.For(sp, parts);
        // Its far form, hidden until it is wanted: a card of the dragon's picture, which the far form turns to the eye.
        var card = e.CreateObject("Card", root);
        card.AddComponent<MeshRenderer>().Tint = Dusky;
        card.SetOn(false);
        // Its ring and its shadow, as flat as the ground they lie on, lying still under the breathing body, so that
        // the marks round its feet stay as they were built from frame to frame; the body's own shadow is not drawn.
        if (body.FindDeep("Shadow")?.GetComponent<MeshRenderer>() is { } shadow) shadow.Enabled = false;
        var ring = e.CreateObject("Ring", root);
        ring.LocalPosition = new Vector3(0, 0.15f, 0);
        ring.LocalScale = new Vector3(scale);
        var rr = ring.AddComponent<MeshRenderer>();
        rr.Mesh = MarksOf(sp);
        rr.Material = MarksMaterial;

        var bubble = e.CreateObject("Bubble", root);
        bubble.LocalPosition = new Vector3(0, 1.75f * scale, 0);
        bubble.LocalScale = new Vector3(scale);
        var br = bubble.AddComponent<MeshRenderer>();
        br.Mesh = _bubble.Value;
        br.Material = new Material(Color.White, "wild bubble");
        return new WildLook(body, controller, bubble, wholes, card, cards);
    }

    /// <summary>A wild dragon is a little dusky.</summary>
    private static readonly Color Dusky = new(0.86f, 0.86f, 0.94f);

    private static readonly Dictionary<(int Species, string Material), Mesh> Wholes = new();

    /// <summary>How many wholes have been made in this process (each species and material once).</summary>
    internal static int WholesMade { get; private set; }

    /// <summary>
    /// On the map a wild dragon covers a few dozen pixels: its solid parts are drawn as one mesh a material, as
    /// they stand at rest, turning with the dragon, in place of a draw for each part. The parts stay, undrawn,
    /// for the animator, the touches and whatever looks for them by name; the shadow keeps its own. Gives the
    /// objects of the wholes, and the wholes as the dragon's far form is painted from.
    /// </summary>
    internal static List<SceneObject> DrawWhole(SceneObject dragon, DragonSpecies sp, out List<WildCards.Part> drawn)
    {
        var objects = new List<SceneObject>();
        drawn = new List<WildCards.Part>();
        if (!Matrix4x4.Invert(dragon.WorldMatrix, out var toDragon)) return objects;
        var parts = new List<(MeshRenderer Renderer, Matrix4x4 Place)>();
        foreach (var o in dragon.SelfAndDescendants())
            if (o.GetComponent<MeshRenderer>() is { Mesh: not null, Material: { Transparent: false } } r)
                parts.Add((r, o.WorldMatrix * toDragon));
        foreach (var group in parts.GroupBy(p => p.Renderer.Material!))
        {
            Mesh whole;
            lock (Wholes)
            {
                if (!Wholes.TryGetValue((sp.Id, group.Key.Name), out whole!))
                {
                    var b = new MeshBuilder();
                    var far = DragonMeshes.FarForms(sp, DragonForm.Young);
                    foreach (var (r, place) in group) b.Append(far.GetValueOrDefault(r.Mesh!, r.Mesh!), place);
                    whole = b.Simplified(MostTriangles).ToMesh("wild " + sp.Id + " " + group.Key.Name);
                    Wholes[(sp.Id, group.Key.Name)] = whole;
                    WholesMade++;
                }
            }
            var o = dragon.Engine.CreateObject("Whole " + group.Key.Name, dragon);
            o.Layer = dragon.Layer;
            var wr = o.AddComponent<MeshRenderer>();
            wr.Mesh = whole;
            wr.Material = group.Key;
            wr.Tint = group.First().Renderer.Tint;
            foreach (var (r, _) in group) r.Enabled = false;
            objects.Add(o);
            drawn.Add(new WildCards.Part(whole, group.Key));
        }
        return objects;
    }

    /// <summary>The lure's glow.</summary>
    public static void DrawLureEffect(SceneObject root)
    {
        Effects.LureCloud.AddTo(root);
    }

    /// <summary>The burst where a dragon appears or the boots start.</summary>
    public static void DrawSpawnEffect(SceneObject root)
    {
        Effects.SpawnPuff.AddTo(root);
    }
}
