using System.Numerics;
using Zarnik.Art.Dragons;
using Zarnik.Map;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Art.Map;

/// <summary>
/// The map's wild dragons ("Wild/Dragon1" … "Wild/Dragon5") and the effects around them: the lure's glow
/// ("Props/LureEffect") and the burst where a dragon appears or the boots start ("Props/SpawnEffect").
/// A wild dragon is a young one of its species, a little dusky, standing in a ring of its element's colour
/// with a question bubble above it that goes once the player is near.
/// </summary>
public static class WildArt
{
    public const string Folder = "Wild/";
    public const string LureEffect = "Props/LureEffect";
    public const string SpawnEffect = "Props/SpawnEffect";
    public const string Tag = "Veziziv";

    /// <summary>How big a wild dragon stands on the map, next to the player's figure.</summary>
    public const float MapScale = 12f;
    /// <summary>How near the player's reach must come for a tap to catch: as near as for a supply point.</summary>
    public const float Reach = 40f;

    private static readonly Material Dusk = new(Color.White, "wild ring") { Transparent = true, Unlit = true };
    private static Mesh? _ring, _bubble, _shadow;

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

    public static string PathOf(int speciesId) => Folder + "Dragon" + (speciesId + 1);

    public static string[] Paths()
    {
        var paths = new string[DragonSpecies.All.Length];
        for (int i = 0; i < paths.Length; i++) paths[i] = PathOf(i);
        return paths;
    }

    /// <summary>
    /// Builds the wild dragons' shapes on a worker thread (they are kept once built), so the first dragon of
    /// each kind that comes on the map costs the frame no mesh building.
    /// </summary>
    public static Task PrepareShapes() => Task.Run(() =>
    {
        foreach (var sp in DragonSpecies.All) DragonMeshes.Get(sp, DragonForm.Young);
    });

    public static void Register(Engine engine)
    {
        foreach (var sp in DragonSpecies.All)
        {
            var species = sp;
            engine.Resources.RegisterTemplate(PathOf(sp.Id), root => BuildWild(root, species));
        }
        engine.Resources.RegisterTemplate(LureEffect, BuildLureEffect);
        engine.Resources.RegisterTemplate(SpawnEffect, BuildSpawnEffect);
    }

    private static void BuildWild(SceneObject root, DragonSpecies sp)
    {
        var e = root.Engine;
        int layer = e.Layers.LayerNumber(Tag);
        root.Tag = Tag;
        if (layer >= 0) root.Layer = layer;

        // The dragon itself, which turns to face the player.
        var body = e.CreateObject("Dragon", root);
        body.LocalScale = new Vector3(MapScale);
        var controller = DragonBuilder.Build(body, sp, DragonForm.Young);
        controller.UseMainCamera = false;
        foreach (var o in body.SelfAndDescendants())
        {
            // Every part a finger can land on leads to the wild dragon, not to a pet.
            if (o.GetComponent<Collider>() is not null || o.Tag == DragonBuilder.DragonTag) o.Tag = Tag;
            // On the map the whole-shape box of the root takes the taps: the parts' own shapes, moving with
            // every breath of the many dragons round the player, would only keep the physics busy.
            if (o.GetComponent<Collider>() is { } part) part.Enabled = false;
            if (layer >= 0) o.Layer = layer;
            if (o.GetComponent<MeshRenderer>() is { } r) r.Tint = new Color(0.86f, 0.86f, 0.94f);
        }
        DrawWhole(body, sp);
        // Its shadow, as flat as the ground it lies on: a disc with no sides.
        if (body.FindDeep("Shadow")?.GetComponent<MeshRenderer>() is { } shadow) shadow.Mesh = _shadow ??= Disc(0.34f, 0f, 12, 1.15f).ToMesh("wild shadow");
        // Drawn whole as it stands, a map dragon has no parts to pose: its controller (and the animator it drives) rests,
        // and the whole breathes instead.
        controller.Enabled = false;
        body.AddComponent<Breathe>();

        // What a tap finds: the dragon's whole shape, and the reach the player's trigger must enter.
        var tap = root.AddComponent<BoxCollider>();
        tap.Size = new Vector3(1.1f, 1.2f, 1.5f) * MapScale;
        tap.Center = new Vector3(0, 0.6f * MapScale, 0);
        var reach = root.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = Reach;

        var ring = e.CreateObject("Ring", root);
        ring.LocalPosition = new Vector3(0, 0.15f, 0);
        ring.LocalScale = new Vector3(MapScale);
        var rr = ring.AddComponent<MeshRenderer>();
        rr.Mesh = _ring ??= Disc(0.75f, 0.02f, 16).ToMesh("wild ring");
        rr.Material = Dusk;
        rr.Tint = sp.AccentGlow.WithAlpha(0.45f);

        var bubble = e.CreateObject("Bubble", root);
        bubble.LocalPosition = new Vector3(0, 1.75f * MapScale, 0);
        bubble.LocalScale = new Vector3(MapScale);
        var br = bubble.AddComponent<MeshRenderer>();
        br.Mesh = _bubble ??= new MeshBuilder()
            .Sphere(Vector3.Zero, 0.22f, 6, 4, Color.White)
            // An exclamation mark through the ball, showing on both faces, so it reads from any side.
            .Box(new Vector3(0, 0.02f, 0), new Vector3(0.06f, 0.2f, 0.44f), Palette.Ember)
            .Box(new Vector3(0, -0.13f, 0), new Vector3(0.06f, 0.06f, 0.42f), Palette.Ember)
            .ToMesh("wild bubble");
        br.Material = new Material(Color.White, "wild bubble");
        bubble.AddComponent<Bob>();

        var touch = root.AddComponent<TouchRange>();
        touch.markerType = Game.MarkerType.VEZIZIV;
        touch.markerPart1 = body;
        touch.markerPart2 = bubble;
    }

    private static readonly Dictionary<(int Species, string Material), Mesh> Wholes = new();

    /// <summary>The most triangles a wild dragon's whole of one material has: forty of them in view cost the frame little.</summary>
    internal const int MostTriangles = 200;

    /// <summary>
    /// On the map a wild dragon covers a few dozen pixels: its solid parts are drawn as one mesh a material, as
    /// they stand at rest, turning with the dragon, in place of a draw for each part. The parts stay, undrawn,
    /// for the animator, the touches and whatever looks for them by name; the shadow keeps its own.
    /// </summary>
    internal static void DrawWhole(SceneObject dragon, DragonSpecies sp)
    {
        if (!Matrix4x4.Invert(dragon.WorldMatrix, out var toDragon)) return;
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
                }
            }
            var o = dragon.Engine.CreateObject("Whole " + group.Key.Name, dragon);
            o.Layer = dragon.Layer;
            var wr = o.AddComponent<MeshRenderer>();
            wr.Mesh = whole;
            wr.Material = group.Key;
            wr.Tint = group.First().Renderer.Tint;
            foreach (var (r, _) in group) r.Enabled = false;
        }
    }

    private static void BuildLureEffect(SceneObject root)
    {
        Effects.LureCloud.AddTo(root);
    }

    private static void BuildSpawnEffect(SceneObject root)
    {
        Effects.SpawnPuff.AddTo(root);
    }

    /// <summary>
    /// A map dragon's idle: its whole swells and settles with each breath, a little taller than wider, each
    /// dragon at its own pace, so that a street of them is alive and none in step with its neighbour.
    /// </summary>
    private sealed class Breathe : Component
    {
        private float _phase = float.NaN;

        protected override void OnFrame()
        {
            if (float.IsNaN(_phase))
            {
                var p = Object.Position;
                _phase = MathF.Abs(MathF.Sin(p.X * 12.9898f + p.Z * 78.233f)) * MathF.Tau;
            }
            float s = MathF.Sin((float)Time.Time * 2.4f + _phase);
            Object.LocalScale = new Vector3(MapScale * (1f + 0.025f * s), MapScale * (1f + 0.045f * s), MapScale * (1f + 0.02f * s));
        }
    }

    /// <summary>Floats up and down a little.</summary>
    private sealed class Bob : Component
    {
        private float _baseY = float.NaN;

        protected override void OnFrame()
        {
            if (float.IsNaN(_baseY)) _baseY = Object.LocalPosition.Y;
            var p = Object.LocalPosition;
            Object.LocalPosition = new Vector3(p.X, _baseY + MathF.Sin((float)Time.Time * 2.2f) * 0.15f * MapScale * 0.3f, p.Z);
        }
    }
}
