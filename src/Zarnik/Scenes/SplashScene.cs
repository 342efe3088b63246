using Zarnik.Art;
using Zarnik.Game;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Scenes;

/// <summary>The first thing the player sees: the emblem on a dawn sky, while the game asks its questions.</summary>
public static class SplashScene
{
    public const string Name = SceneNames.Splash;

    public static void Build(SceneBuildContext ctx)
    {
        var canvas = SceneKit.Canvas(ctx);
        SceneKit.Backdrop(canvas.Object, Color.Hex(0x5CB8E6), Color.Hex(0xFFE6B3));
        var emblem = UiFactory.Picture(canvas.Object, "Emblem", Pictures.Emblem(), 0, 90, 220);
        var title = UiFactory.Label(canvas.Object, "Title", "ZARNIK", 0, -70, 64, Palette.Ink, 440);
        title.Bold = true;
        UiFactory.Label(canvas.Object, "Subtitle", "Dragons are out there.", 0, -125, 22, Palette.InkSoft, 440);
        ctx.Create("Splash").AddComponent<UISplash>();
    }
}
