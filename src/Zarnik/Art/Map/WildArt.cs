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
    private static readonly Material Dusk = new(Color.White, "wild ring") { Transparent = true, Unlit = true };
    /// <summary>
    /// The ring is a band round the dragon, open in the middle where the dragon and its shadow stand: blended
    /// over the street, forty of them cost the frame half the pixels a full disc did. Twelve sides and an
    /// eight-sided shadow: at the few dozen pixels a ring spans on the map they read as round, and forty
    /// dragons' marks send a quarter fewer triangles than with sixteen and twelve.
    /// </summary>
    private static readonly Lazy<Mesh> _ring = new(() => Band(RingInner, RingOuter, 0.02f, RingSides).ToMesh("wild ring"));
    internal const float RingInner = 0.5f, RingOuter = 0.75f;
    internal const int RingSides = 12, ShadowSides = 8;
    private static readonly Lazy<Mesh> _shadow = new(() => Disc(0.34f, 0f, ShadowSides, 1.15f).ToMesh("wild shadow"));
    private static readonly Lazy<Mesh> _bubble = new(() => new MeshBuilder()
        .Sphere(Vector3.Zero, 0.22f, 6, 4, Color.White)
        // An exclamation mark through the ball, showing on both faces, so it reads from any side.
        .Box(new Vector3(0, 0.02f, 0), new Vector3(0.06f, 0.2f, 0.44f), Palette.Ember)
        .Box(new Vector3(0, -0.13f, 0), new Vector3(0.06f, 0.06f, 0.42f), Palette.Ember)
        .ToMesh("wild bubble"));

    /// <summary>A flat band between two circles looking up, <paramref name="y"/> above the ground.</summary>
    private static MeshBuilder Band(float inner, float outer, float y, int segments)
    {
        var b = new MeshBuilder();
        Vector3 At(int i, float r)
        {
            float a = MathF.Tau * i / segments;
            return new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
        }
        for (int i = 0; i < segments; i++)
            b.QuadFacing(At(i, inner), At(i, outer), At(i + 1, outer), At(i + 1, inner), Axes.Up, Color.White);
        return b;
    }

    /// <summary>A flat round face looking up, <paramref name="y"/> above the ground, stretched along z by <paramref name="long"/>.</summary>
    private static MeshBuilder Disc(float radius, float y, int segments, float @long = 1f)
    {
        var b = new MeshBuilder();
        var middle = new Vector3(0, y, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, y, MathF.Sin(a0) * radius * @long);
            var p1 = new Vector3(MathF.Cos(a1) * radius, y, MathF.Sin(a1) * radius * @long);
            b.TriangleFacing(middle, p0, p1, Axes.Up, Color.White);
        }
        return b;
    }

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
        // Its shadow, as flat as the ground it lies on: a disc with no sides, lying still under the breathing body,
        // so that the marks round its feet (shadow and ring, drawn as one) stay as they were built from frame to frame.
        if (body.FindDeep("Shadow")?.GetComponent<MeshRenderer>() is { } shadow)
        {
            shadow.Enabled = false;
            var still = e.CreateObject("Ground shadow", root);
            still.LocalPosition = new Vector3(0, 0.01f * scale, 0);
            still.LocalScale = new Vector3(scale);
            var sr = still.AddComponent<MeshRenderer>();
            sr.Mesh = _shadow.Value;
            sr.Material = shadow.Material;
            sr.Tint = shadow.Tint;
        }

        var ring = e.CreateObject("Ring", root);
        ring.LocalPosition = new Vector3(0, 0.15f, 0);
        ring.LocalScale = new Vector3(scale);
        var rr = ring.AddComponent<MeshRenderer>();
        rr.Mesh = _ring.Value;
        rr.Material = Dusk;
        rr.Tint = sp.AccentGlow.WithAlpha(0.45f);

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
