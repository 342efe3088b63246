/*
 * Builds a simple home meadow with a title and two buttons that lead to other scenes. Prepare
 * makes the shared meshes step by step, and Build runs it to the end before placing the ground,
 * trees, rocks and interface. The buttons leave through Go, which records the scene id and then
 * loads by name, while HomeMarker records this scene's own id when it is created.
 */
using System.Numerics;
using Zarnik.Art;
using Zarnik.Game;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Scenes;

/// <summary>
/// The home meadow while the nests are being built: ground, trees, a sky and the game's title, with the
/// ways out to the other scenes so nothing is a dead end.
/// </summary>
public static class HomePlaceholderScene
{
    /// <summary>
    /// Static, so the meshes outlive a single visit: Prepare fills only those still null, and later
    /// builds reuse them.
    /// </summary>
    private static Mesh? _ground, _trunk, _crown, _rock;

    /// <summary>Makes the meadow's meshes; each step is real work, so the loading bar shows real progress.</summary>
    public static IEnumerable<float> Prepare()
    {
        // Runs only when the caller asks for the next value, as do the later steps. Each number is
        // yielded after its mesh is made.
        _ground ??= Primitives.Ground(120, 40, Palette.Grass, Color.Hex(0x95D67E), name: "meadow");
        yield return 0.4f;
        _trunk ??= Primitives.Box(new Vector3(0.5f, 2f, 0.5f), Color.Hex(0x8A5A3B), "trunk");
        yield return 0.6f;
        _crown ??= Primitives.Cone(1.8f, 4f, 7, Color.Hex(0x3F9B55), "crown");
        yield return 0.8f;
        _rock ??= Primitives.Box(new Vector3(1.4f, 0.8f, 1.1f), Color.Hex(0xA8A29A), "rock");
        yield return 1f;
    }

    public static void Build(SceneBuildContext ctx)
    {
        // Enumerating is what makes the meshes. This finishes whatever a loading bar left undone
        // and costs little if all exist; the "!" marks below rely on it.
        foreach (var _ in Prepare()) { }
        var light = ctx.Engine.Lighting;
        light.SkyTop = Color.Hex(0x4A9BE0);
        light.SkyHorizon = Color.Hex(0xCDEBFF);
        // Same colour as the horizon, so distant ground fades into the sky without a visible edge.
        light.FogColor = Color.Hex(0xCDEBFF);
        light.Fog = true;
        light.FogStart = 30;
        light.FogEnd = 110;
        light.Overlay = Color.Clear;

        SceneKit.MainCamera(ctx, new Vector3(0, 9, -16), new Vector3(0, 1, 2));
        SceneKit.Sun(ctx, new Vector3(50, -30, 0));
        SceneKit.Renderer(ctx.Create("Ground"), _ground!, Color.White);
        // The fixed seed gives the same meadow on each build. Trees and rocks draw from one
        // sequence, so an added or removed draw shifts everything placed after it.
        var rnd = new Random(11);
        for (int i = 0; i < 26; i++)
        {
            float a = (float)(rnd.NextDouble() * MathF.Tau);
            float r = 9 + (float)rnd.NextDouble() * 30;
            var tree = ctx.Create("Tree" + i);
            // Scatters trees in a ring 9 to 39 wide around (0, 0, 8), which leaves the middle
            // open. With a = 0 and r = 9 the tree stands at (9, 0, 8).
            tree.Position = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r + 8);
            float s = 0.7f + (float)rnd.NextDouble() * 0.7f;
            tree.LocalScale = new Vector3(s, s, s);
            var trunk = ctx.Create("Trunk", tree);
            // Half the trunk's height of 2, so that its foot meets the ground; it scales with the
            // tree.
            trunk.LocalPosition = new Vector3(0, 1, 0);
            SceneKit.Renderer(trunk, _trunk!, Color.White);
            var crown = ctx.Create("Crown", tree);
            crown.LocalPosition = new Vector3(0, 1.6f, 0);
            SceneKit.Renderer(crown, _crown!, Color.White);
        }
        for (int i = 0; i < 8; i++)
        {
            var rock = ctx.Create("Rock" + i);
            // Next leaves out its upper bound, so x is a whole number from -12 to 11 and z from 2
            // to 19.
            rock.Position = new Vector3(rnd.Next(-12, 12), 0.3f, rnd.Next(2, 20));
            rock.EulerAngles = new Vector3(0, rnd.Next(0, 360), 0);
            SceneKit.Renderer(rock, _rock!, Color.White);
        }

        var canvas = SceneKit.Canvas(ctx);
        var title = UiFactory.Label(canvas.Object, "Title", "ZARNIK", 0, 300, 56, Color.White, 440);
        title.Bold = true;
        title.Outline = Palette.Ink.WithAlpha(0.6f);
        var sub = UiFactory.Label(canvas.Object, "Subtitle", "Your nests are being built.", 0, 250, 22, Color.White, 440);
        sub.Outline = Palette.Ink.WithAlpha(0.5f);
        UiFactory.Button(canvas.Object, "MapButton", "Map", -110, -330, 180, 64, Palette.Primary, () => Go(ctx, SceneNames.MainMap, CommonData.MapScene));
        UiFactory.Button(canvas.Object, "WalkButton", "Walk", 110, -330, 180, 64, Palette.Accent, () => Go(ctx, SceneNames.Walk, CommonData.FightScene));
        ctx.Create("SceneMarker").AddComponent<HomeMarker>();
        Zarnik.Ads.MoreAppPanel.Create(canvas.Object);
    }

    /// <summary>
    /// The name chooses what is loaded and the id is what CurrentScene will hold. The id is stored
    /// first, so it is already in place when loading begins.
    /// </summary>
    private static void Go(SceneBuildContext ctx, string scene, int id)
    {
        CommonData.CurrentScene = id;
        ctx.Engine.Scenes.LoadScene(scene);
    }

    /// <summary>Sets the scene identifier on creation, as the home scene does.</summary>
    private sealed class HomeMarker : Component
    {
        /// <summary>
        /// Replaces the id left by the scene the player came from, including when this scene was
        /// not reached through Go.
        /// </summary>
        protected override void OnCreated() => CommonData.CurrentScene = CommonData.MainScene;
    }
}
