/*
 * Lays out the splash on one canvas and leaves what follows to UISplash; ZarnikGame registers
 * Build by name and loads it first unless told otherwise.
 */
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
        // Y grows upwards, so the emblem at 90 stands above the title at -70 and the subtitle at
        // -125.
        var emblem = UiFactory.Picture(canvas.Object, "Emblem", Pictures.Emblem(), new PictureOptions { Y = 90, Size = 220 });
        var title = UiFactory.Label(canvas.Object, "Title", "ZARNIK", new LabelOptions { Y = -70, Size = 64, Color = Palette.Ink, Width = 440, Bold = true });
        UiFactory.Label(canvas.Object, "Subtitle", "Dragons are out there.", new LabelOptions { Y = -125, Size = 22, Color = Palette.InkSoft, Width = 440 });
        // Added last, once the canvas is filled, and handed no reference to it.
        ctx.Create("Splash").AddComponent<UISplash>();
    }
}
