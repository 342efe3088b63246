/*
 * Shows a card while the engine is paused and hides it when play resumes. Configure subscribes to
 * the engine's PauseChanged event, and that handler alone shows and hides the card, building it at
 * the first pause. The buttons never hide it themselves: Resume and Home call SetPaused(false) and
 * let the event do it.
 */
using Zarnik.Art;
using Zarnik.Game;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Scenes;

/// <summary>
/// The card of a paused game (P, the pad's start button, or the window losing the focus): Resume, Options,
/// Home. It lives across scene loads, over every scene's interface.
/// </summary>
public static class PauseCard
{
    public const int SortOrder = 15_000;
    public const string RootName = "PauseCard";

    /// <summary>
    /// Call once per engine: each call adds another handler with its own card.
    /// </summary>
    public static void Configure(Engine engine)
    {
        engine.PauseKeyEnabled = true;
        // Captured by the handler, which keeps the built card here between pauses.
        SceneObject? root = null;
        engine.PauseChanged += paused =>
        {
            if (paused)
            {
                if (root is null || root.IsDestroyed) root = Build(engine);
                root.SetOn(true);
                // The focus on Resume: Enter or the pad's confirm goes straight back to the game.
                engine.Ui.SetFocus(root.FindDeep("Resume")?.GetComponent<Button>());
            }
            else if (root is { IsDestroyed: false })
            {
                root.SetOn(false);
                // The pause may end with the options still open over this card; Close does nothing
                // if they were never built.
                OptionsCard.Close(engine);
            }
        };
    }

    private static SceneObject Build(Engine engine)
    {
        var canvas = UiFactory.Canvas(engine, "PauseUI", SortOrder, engine.Scenes.Persistent).Object;
        var root = UiFactory.Node(canvas, RootName);
        SceneKit.Shade(root);
        var card = UiFactory.Panel(root, "Card", new PanelOptions { Width = 340, Height = 360, Color = Palette.Paper, Radius = 28 });
        UiFactory.Label(card.Object, "Title", "Paused", new LabelOptions { Y = 120, Size = 34, Color = Palette.Ink, Width = 300, Bold = true });
        // The object name must stay "Resume", since Configure looks it up to set the focus.
        var resume = UiFactory.Button(card.Object, "Resume", "Resume", new ButtonOptions { Y = 40, Width = 240, Height = 60, Color = Palette.Primary, OnClick = () => engine.SetPaused(false) });
        resume.Cancels = true;
        resume.FocusFirst = true;
        UiFactory.Button(card.Object, "Options", "Options", new ButtonOptions { Y = -40, Width = 240, Height = 60, Color = Palette.InkSoft, OnClick = () => OptionsCard.Open(engine) });
        UiFactory.Button(card.Object, "Home", "Home", new ButtonOptions { Y = -120, Width = 240, Height = 60, Color = Palette.Accent, OnClick = () => GoHome(engine) });
        return root;
    }

    private static void GoHome(Engine engine)
    {
        // Comes before the early return, so Home on the main scene still closes the card.
        engine.SetPaused(false);
        if (engine.Scenes.ActiveName == SceneNames.Main) return;
        // Set before the load, so code run by it already reads the main scene as current.
        CommonData.Of(engine).CurrentScene = CommonData.MainScene;
        engine.Scenes.LoadScene(SceneNames.Main);
    }
}
