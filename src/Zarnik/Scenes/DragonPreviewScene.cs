using System.Numerics;
using Zarnik.Art;
using Zarnik.Art.Dragons;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;
using Zarnik.Preview;

namespace Zarnik.Scenes;

/// <summary>
/// A stage with every dragon on it: the five young in front, the five grown behind, each on a slowly
/// turning pedestal, going through idle, walk, flight, actions, reactions and attacks. The camera shows
/// the whole stage, then each species up close, and names what it shows.
/// </summary>
public static class DragonPreviewScene
{
    public const string Name = SceneNames.Preview;

    internal const float Spacing = 1.8f, Stagger = 0.45f, YoungZ = -0.8f, GrownZ = 0.8f;

    private const float StageTop = StageArt.StageTop;

    public static IEnumerable<float> Prepare()
    {
        _ = StageArt.Ground;
        yield return 0.2f;
        _ = StageArt.Stage;
        _ = StageArt.Pedestal;
        int i = 0;
        foreach (var sp in DragonSpecies.All)
        {
            DragonMeshes.Get(sp, DragonForm.Young);
            DragonMeshes.Get(sp, DragonForm.Grown);
            yield return 0.2f + 0.8f * ++i / DragonSpecies.All.Length;
        }
    }

    public static void Build(SceneBuildContext ctx)
    {
        var engine = ctx.Engine;
        SceneKit.Air(ctx, Air.Stage);

        var cam = SceneKit.MainCamera(ctx, new Vector3(0, 4, -9), new Vector3(0, 0.6f, 0), 45f);
        SceneKit.Sun(ctx, new Vector3(48, -35, 0));
        SceneKit.Renderer(ctx.Create("Ground"), StageArt.Ground, Color.White);
        SceneKit.Renderer(ctx.Create("Stage"), StageArt.Stage, Color.White);

        var dragons = new List<SceneObject>();
        for (int s = 0; s < DragonSpecies.All.Length; s++)
        {
            var sp = DragonSpecies.All[s];
            foreach (var form in new[] { DragonForm.Young, DragonForm.Grown })
            {
                var pedestal = ctx.Create(sp.Name + " " + form + " pedestal");
                // The rows are staggered so that every grown dragon shows between the young ones.
                float x = (s - 2) * Spacing + (form == DragonForm.Young ? -Stagger : Stagger);
                pedestal.Position = new Vector3(x, StageTop, form == DragonForm.Young ? YoungZ : GrownZ);
                SceneKit.Renderer(pedestal, StageArt.Pedestal, Color.Lerp(sp.Skin, Color.White, 0.35f));
                pedestal.AddComponent<Turntable>();
                var dragon = engine.Resources.Instantiate(DragonTemplates.PathOf(sp.Id, form), pedestal)!;
                dragon.LocalPosition = new Vector3(0, 0.06f, 0);
                dragon.LocalAngles = new Vector3(0, 180, 0);
                var driver = dragon.AddComponent<ShowDriver>();
                // Each species greets the camera with its actions when the camera comes to it.
                driver.Clock = ShowDriver.ActionsStart - (Director.Overview + Director.CloseUp * s) + (form == DragonForm.Grown ? -0.3f : 0f);
                var c = dragon.GetComponent<DragonController>()!;
                c.UseMainCamera = false;
                c.FlySpeed = 1.1f;
                c.HoverHeight = 0.6f;
                c.MaxFlyHeight = 1.0f;
                dragons.Add(dragon);
            }
        }

        var canvas = SceneKit.Canvas(ctx);
        var caption = UiFactory.Label(canvas.Object, "Caption", "", new LabelOptions { Y = -340, Color = Color.White, Width = 460, Bold = true, Outline = Palette.Ink.WithAlpha(0.6f) });
        var director = cam.Object.AddComponent<Director>();
        director.Caption = caption;
    }
}
