using Zarnik.Art;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Scenes;

/// <summary>
/// What the keys and the gamepad need of the game's scenes: which buttons close their card, and the
/// question a scene asks when Back has nothing left to close.
/// </summary>
public static class KeyPlay
{
    /// <summary>The game's closing buttons, by name: Back presses the topmost of them the player can reach.</summary>
    public static readonly string[] CancelNames =
    {
        "Close", "CloseButton", "CloseList", "ClosePanel", "MenuCloseButton", "NotNow", "No", "CloseItems", "Stay",
    };

    /// <summary>The ask card's canvas: over the scene's own interface.</summary>
    public const int AskSortOrder = 500;

    public static void Configure(Engine engine)
    {
        foreach (var n in CancelNames) engine.Ui.CancelNames.Add(n);
    }

    /// <summary>
    /// Back with nothing open asks <paramref name="question"/>; <paramref name="yes"/> does it, Stay (which has
    /// the focus first, and which Back presses again) closes the card. Returns the card's root.
    /// </summary>
    public static SceneObject AskBeforeLeaving(SceneBuildContext ctx, string question, string yes, Action leave)
    {
        var canvas = UiFactory.Canvas(ctx.Engine, "AskUI", AskSortOrder, ctx.Scene).Object;
        var root = UiFactory.Node(canvas, "Ask");
        SceneKit.Shade(root);
        var card = UiFactory.Panel(root, "Card", new PanelOptions { Width = 380, Height = 210, Color = Palette.Paper, Radius = 26 });
        UiFactory.Label(card.Object, "Question", question, new LabelOptions { Y = 45, Size = 28, Color = Palette.Ink, Width = 340, Bold = true });
        var stay = UiFactory.Button(card.Object, "Stay", "Stay", new ButtonOptions { X = -90, Y = -45, Width = 150, Height = 58, Color = Palette.Muted, TextColor = Palette.Ink, OnClick = () => root.SetOn(false) });
        stay.FocusFirst = true;
        UiFactory.Button(card.Object, "Yes", yes, new ButtonOptions { X = 90, Y = -45, Width = 150, Height = 58, Color = Palette.Accent, OnClick = () => { root.SetOn(false); leave(); } });
        root.SetOn(false);
        ctx.Create("Back").AddComponent<BackHandler>().OnBack = () => root.SetOn(true);
        return root;
    }
}
