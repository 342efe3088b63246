/*
 * Builds the loading screen: backdrop, emblem, title, progress bar and one tip. It does no loading
 * itself; the bar starts empty and is handed to the UILoading component, which drives it. The ad
 * manager is created here and the loading ad is attached to that same component.
 */
using System.Numerics;
using Zarnik.Art;
using Zarnik.Game;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Scenes;

/// <summary>The bar that fills while the home scene is made, with a tip to read.</summary>
public static class LoadingScene
{
    public const string Name = SceneNames.Loading;

    private static readonly string[] Tips =
    {
        "Tip: spin a supply point when you are close to it.",
        "Tip: a lure calls a wild dragon to you.",
        "Tip: magic boots let you walk the map for three minutes.",
        "Tip: feed your dragon candy to make it grow.",
        "Tip: swipe up to throw a ball.",
    };

    public static void Build(SceneBuildContext ctx)
    {
        var canvas = SceneKit.Canvas(ctx);
        SceneKit.Backdrop(canvas.Object, Color.Hex(0x2B4C7E), Color.Hex(0x5CB8E6));
        var emblem = UiFactory.Picture(canvas.Object, "Emblem", Pictures.Emblem(), new PictureOptions { Y = 110, Size = 170 });
        var title = UiFactory.Label(canvas.Object, "Title", "ZARNIK", new LabelOptions { Y = -10, Size = 48, Color = Color.White, Width = 440, Bold = true });

        var barBack = UiFactory.Panel(canvas.Object, "ProgressBack", new PanelOptions { Y = -120, Width = 340, Height = 30, Color = new Color(1, 1, 1, 0.25f), Radius = 15, TakesPointer = false });
        // The bar itself is an anchored rectangle stretched inside its track, four units in from each edge.
        var barObject = UiFactory.Node(barBack.Object, "ProgressBar");
        var rect = barObject.AddComponent<AnchoredRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        // Taking 8 off each dimension is what leaves 4 units on every side of the stretched bar.
        rect.SizeOffset = new Vector2(-8, -8);
        var bar = barObject.AddComponent<FilledImage>();
        // The track's 340 by 30 less those 8 units, with a corner radius of half the height.
        // Change the track and these numbers have to follow.
        bar.Size = new Vector2(332, 22);
        bar.Color = Palette.Sun;
        bar.CornerRadius = 11;
        bar.FillAmount = 0;
        bar.TakesTaps = false;

        UiFactory.Label(canvas.Object, "Loading", "Loading…", new LabelOptions { Y = -160, Size = 22, Color = Color.White, Width = 440 });
        // One tip is drawn for each build. The range follows the array's length, so a new tip only
        // needs a new entry.
        var tip = UiFactory.Label(canvas.Object, "Tip", Tips[ctx.Engine.Services.Random.Range(0, Tips.Length)], new LabelOptions { Y = -300, Size = 19, Color = new Color(1, 1, 1, 0.85f), Width = 420 });
        tip.Wrap = true;
        tip.Size = new Vector2(420, 60);

        var loading = ctx.Create("Loading").AddComponent<UILoading>();
        // The bar must be handed over here, as UILoading is given no other link to it.
        loading.progressbar = bar;
        Zarnik.Ads.AdsSetup.CreateManager(ctx);
        // Comes last because it needs the UILoading component.
        Zarnik.Ads.LoadingSceneAd.Attach(loading);
    }
}
