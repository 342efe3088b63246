using System.Numerics;
using Zarnik.Collection;
using Zarnik.Platform.Scenes;

namespace Zarnik.Scenes;

/// <summary>The collection's list and dragon panel over a plain sky, open from the start: for looking them over.</summary>
public static class CollectionScene
{
    public const string Name = SceneNames.Collection;

    public static void Build(SceneBuildContext ctx)
    {
        SceneKit.Sun(ctx, new Vector3(50, -30, 0));
        // A camera on the open sky behind the panels: a backdrop of the interface would cover the model's window.
        SceneKit.MainCamera(ctx, new Vector3(0, 2, 0), new Vector3(0, 3, 10));
        var canvas = SceneKit.Canvas(ctx, "CollectionUI");
        var collection = CollectionHud.Build(canvas.Object);
        ctx.Create("Opener").AddComponent<Opener>().Collection = collection;
        var engine = ctx.Engine;
        KeyPlay.AskBeforeLeaving(ctx, "Back to the map?", "Map", () => engine.Scenes.LoadScene(SceneNames.Map));
    }
}
