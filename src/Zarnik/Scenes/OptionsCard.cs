/*
 * Builds and runs the two-page options card, whose single instance is kept in the game session.
 * Configure brings the stored preferences into the engine at start-up; Open builds the card on
 * first use, refreshes it and shows it. From then on a button press changes the engine's own
 * value, writes the preference and calls Refresh, which rereads the engine to fill the labels. The
 * engine is thus the source of what is shown, and the preferences only carry it to the next start.
 */
using System.Globalization;
using Zarnik.Art;
using Zarnik.Game;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Input;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Scenes;

/// <summary>
/// The options, from the gear and the pause card: music and sound volume, full screen, interface size, and
/// the keys of every action. Each change is applied at once and kept in the preferences.
/// </summary>
public static class OptionsCard
{
    /// <summary>
    /// Above PauseCard.SortOrder (15,000), so options opened from the pause card lie over it.
    /// </summary>
    public const int SortOrder = 15_100;
    /// <summary>
    /// Names under which values are stored: volumes and size as whole percents, full screen as 0 or
    /// 1, the keys as one string. Renaming one loses the players' stored setting.
    /// </summary>
    public const string MusicKey = "options.music", SoundKey = "options.sound", FullScreenKey = "options.fullscreen",
        SizeKey = "options.interface", KeysKey = "options.keys";
    /// <summary>Volumes and the interface size move in steps of this many percent.</summary>
    public const int VolumeStep = 10, SizeStep = 5;

    /// <summary>
    /// The widgets that Refresh and the page switches need later. Build fills every field before
    /// handing the card out.
    /// </summary>
    internal sealed class Card
    {
        public SceneObject Root = null!, Main = null!, Keys = null!;
        public Label Music = null!, Sound = null!, Size = null!, Full = null!;
        public readonly Dictionary<InputAction, Label> KeyLabels = new();
    }

    /// <summary>Applies what the preferences keep; at start-up.</summary>
    public static void Configure(Engine engine)
    {
        var p = engine.Preferences;
        // Nothing stored means 100 percent, which becomes a factor of 1.
        engine.Audio.MusicVolume = p.GetInt(MusicKey, 100) / 100f;
        engine.Audio.SoundVolume = p.GetInt(SoundKey, 100) / 100f;
        engine.Screen.InterfaceSize = p.GetInt(SizeKey, 100) / 100f;
        // Only a stored 1 asks for anything; a 0 leaves the window as it started.
        if (p.GetInt(FullScreenKey, 0) == 1) engine.Screen.RequestFullScreen(true);
        engine.Input.Bindings.Load(p.GetString(KeysKey));
    }

    /// <summary>
    /// Asks with Find and accepts a missing session, a card not yet built or a destroyed one as
    /// closed.
    /// </summary>
    public static bool IsOpen(Engine engine) => GameSession.Find(engine)?.OptionsCard is { } c && !c.Root.IsDestroyed && c.Root.IsOn;

    public static void Open(Engine engine)
    {
        var session = GameSession.Of(engine);
        // A card whose objects were destroyed is still referenced by the session, so null alone is
        // not enough to decide on a rebuild.
        if (session.OptionsCard is not { } c || c.Root.IsDestroyed)
        {
            c = Build(engine);
            session.OptionsCard = c;
        }
        // Values may have changed while the card was hidden, so the labels are filled before it
        // shows; it opens on the first page whichever was left.
        Refresh(engine, c);
        c.Main.SetOn(true);
        c.Keys.SetOn(false);
        c.Root.SetOn(true);
    }

    public static void Close(Engine engine)
    {
        if (GameSession.Find(engine)?.OptionsCard is not { } c || c.Root.IsDestroyed) return;
        // Drops a waiting key capture; otherwise the next key pressed in the game would be bound
        // by a hidden card.
        engine.Ui.CaptureNextKey = null;
        c.Root.SetOn(false);
    }

    private static void Save(Engine engine, string key, int value)
    {
        engine.Preferences.SetInt(key, value);
        engine.Preferences.Save();
    }

    /// <summary>
    /// Rounds rather than truncates, so a float a hair under a whole percent, such as 69.99999,
    /// gives 70 and not 69.
    /// </summary>
    private static int Percent(float v) => (int)MathF.Round(v * 100f);

    private static void Refresh(Engine engine, Card c)
    {
        c.Music.Text = Percent(engine.Audio.MusicVolume).ToString(CultureInfo.CurrentCulture) + " %";
        c.Sound.Text = Percent(engine.Audio.SoundVolume).ToString(CultureInfo.CurrentCulture) + " %";
        c.Size.Text = Percent(engine.Screen.InterfaceSize).ToString(CultureInfo.CurrentCulture) + " %";
        // A pending request wins over the present state, so the label follows the press even
        // before the window has changed.
        bool full = engine.Screen.FullScreenRequest ?? engine.Screen.FullScreen;
        c.Full.Text = full ? "On" : "Off";
        foreach (var (a, l) in c.KeyLabels) l.Text = KeyText(engine, a);
    }

    /// <summary>
    /// Shows the first bound key only, or "-" when the action has none.
    /// </summary>
    private static string KeyText(Engine engine, InputAction a)
    {
        var keys = engine.Input.Bindings.KeysOf(a);
        return a + ": " + (keys.Count > 0 ? InputBindings.KeyLabel(keys[0]) : "-");
    }

    private static void Volume(Engine engine, bool music, int delta)
    {
        float now = music ? engine.Audio.MusicVolume : engine.Audio.SoundVolume;
        // Snaps to the nearest multiple of VolumeStep before stepping: 73 percent counts as 70, so
        // plus gives 80 and minus 60. At 100, plus stays at 100.
        int next = Math.Clamp((int)MathF.Round(now * 100f / VolumeStep) * VolumeStep + delta, 0, 100);
        if (music) engine.Audio.MusicVolume = next / 100f;
        else engine.Audio.SoundVolume = next / 100f;
        Save(engine, music ? MusicKey : SoundKey, next);
    }

    private static void Size(Engine engine, int delta)
    {
        // Unlike Volume this does not snap: 98 plus 5 gives 103, then held within the screen's own
        // limits.
        int next = Math.Clamp(Percent(engine.Screen.InterfaceSize) + delta, Percent(Platform.Device.ScreenInfo.MinInterfaceSize), Percent(Platform.Device.ScreenInfo.MaxInterfaceSize));
        engine.Screen.InterfaceSize = next / 100f;
        Save(engine, SizeKey, next);
    }

    private static Card Build(Engine engine)
    {
        var c = new Card();
        // Hung under the persistent root, so the card outlives scene loads.
        var canvas = UiFactory.Canvas(engine, "OptionsUI", SortOrder, engine.Scenes.Persistent).Object;
        c.Root = UiFactory.Node(canvas, "Options");
        SceneKit.Shade(c.Root);
        var card = UiFactory.Panel(c.Root, "Card", new PanelOptions { Width = 396, Height = 520, Color = Palette.Paper, Radius = 28 });

        void Changed() => Refresh(engine, c);
        // Runs the change first and the refresh after it, so the label shows the clamped result.
        Action Then(Action a) => () => { a(); Changed(); };

        // The first page: sound, screen, size.
        c.Main = UiFactory.Node(card.Object, "Main");
        UiFactory.Label(c.Main, "Title", "Options", new LabelOptions { Y = 210, Size = 32, Color = Palette.Ink, Width = 360, Bold = true });
        c.Music = Stepper(c.Main, "Music", 140, Then(() => Volume(engine, true, -VolumeStep)), Then(() => Volume(engine, true, VolumeStep)));
        c.Sound = Stepper(c.Main, "Sound", 75, Then(() => Volume(engine, false, -VolumeStep)), Then(() => Volume(engine, false, VolumeStep)));
        RowName(c.Main, "Full screen", 10);
        var full = UiFactory.Button(c.Main, "FullScreen", "Off", new ButtonOptions { X = 110, Y = 10, Width = 130, Height = 50, Color = Palette.Primary, FontSize = 22, OnClick = Then(() =>
        {
            // Flips the same value Refresh displays, so the button does the opposite of its
            // caption.
            bool on = !(engine.Screen.FullScreenRequest ?? engine.Screen.FullScreen);
            engine.Screen.RequestFullScreen(on);
            Save(engine, FullScreenKey, on ? 1 : 0);
        }) });
        c.Full = full.GetComponentInChildren<Label>()!;
        c.Size = Stepper(c.Main, "Interface size", -55, Then(() => Size(engine, -SizeStep)), Then(() => Size(engine, SizeStep)));
        UiFactory.Button(c.Main, "KeysButton", "Keys", new ButtonOptions { Y = -125, Width = 240, Height = 56, Color = Palette.InkSoft, OnClick = () =>
        {
            c.Main.SetOn(false);
            c.Keys.SetOn(true);
        } });
        UiFactory.Button(c.Main, "Close", "Close", new ButtonOptions { Y = -195, Width = 240, Color = Palette.Muted, TextColor = Palette.Ink, OnClick = () => Close(engine) });

        // The second page: a key for every action; press an entry, then the key.
        c.Keys = UiFactory.Node(card.Object, "KeysPage");
        UiFactory.Label(c.Keys, "Title", "Keys", new LabelOptions { Y = 210, Size = 32, Color = Palette.Ink, Width = 360, Bold = true });
        var actions = InputBindings.All;
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            // Two columns, filled row by row: i = 5 is odd, so X is 98, and row 5 / 2 = 2 puts Y
            // at 140 - 124 = 16. Ten actions fit; an eleventh, at Y = -170, would overlap the foot
            // buttons.
            var entry = UiFactory.Button(c.Keys, "Key" + a, a.ToString(), new ButtonOptions { X = i % 2 == 0 ? -98 : 98, Y = 140 - 62 * (i / 2), Width = 186, Height = 52, Color = Palette.Sky, TextColor = Palette.Ink, FontSize = 20 });
            var label = entry.GetComponentInChildren<Label>()!;
            c.KeyLabels[a] = label;
            // Added after creation because the handler writes to the label found inside the
            // button. Both a and label are declared in the loop body, so each handler keeps its
            // own pair.
            entry.OnClick.Add(() =>
            {
                label.Text = a + ": press a key";
                // There is one capture slot, so pressing another entry while one waits hands the
                // next key to the later entry.
                engine.Ui.CaptureNextKey = k =>
                {
                    engine.Input.Bindings.Bind(a, k);
                    // Saves the whole set of bindings, so it must come after Bind.
                    engine.Preferences.SetString(KeysKey, engine.Input.Bindings.Save());
                    engine.Preferences.Save();
                    Changed();
                };
            });
        }
        UiFactory.Button(c.Keys, "ResetKeys", "As they came", new ButtonOptions { X = -98, Y = -195, Width = 186, Height = 56, Color = Palette.Accent, FontSize = 20, OnClick = Then(() =>
        {
            engine.Input.Bindings.Reset();
            engine.Preferences.DeleteKey(KeysKey);
            engine.Preferences.Save();
        }) });
        UiFactory.Button(c.Keys, "Close", "Back", new ButtonOptions { X = 98, Y = -195, Width = 186, Height = 56, Color = Palette.Muted, TextColor = Palette.Ink, OnClick = () =>
        {
            // Leaving the page cancels a waiting capture, and Changed then puts the key's name
            // back in place of the prompt.
            engine.Ui.CaptureNextKey = null;
            c.Keys.SetOn(false);
            c.Main.SetOn(true);
            Changed();
        } });
        c.Keys.SetOn(false);
        // The page keys (Q and E, the pad's shoulders) turn between the two pages (not while a key is being bound).
        var turner = c.Root.AddComponent<PageTurner>();
        turner.When = () => !engine.Ui.CapturingKey;
        turner.OnTurn = step =>
        {
            // Reads as (step > 0) == IsOn: a step forward on the keys page, or back on the first,
            // has nowhere to go.
            if (step > 0 == c.Keys.IsOn) return;
            c.Main.SetOn(step < 0);
            c.Keys.SetOn(step > 0);
            Changed();
        };
        c.Root.SetOn(false);
        return c;
    }

    private static void RowName(SceneObject parent, string name, float y) =>
        UiFactory.Label(parent, name + "Name", name, new LabelOptions { X = -80, Y = y, Size = 22, Color = Palette.Ink, Width = 190, Align = TextAlign.Left });

    /// <summary>A row of a name, a minus, the value and a plus; returns the value's label.</summary>
    private static Label Stepper(SceneObject parent, string name, float y, Action less, Action more)
    {
        RowName(parent, name, y);
        string id = name.Replace(" ", "");
        UiFactory.Button(parent, id + "Less", "-", new ButtonOptions { X = 50, Y = y, Width = 50, Height = 50, Color = Palette.InkSoft, OnClick = less, FontSize = 28, Round = true });
        // Empty until Refresh writes the value, midway between the two buttons.
        var value = UiFactory.Label(parent, id + "Value", "", new LabelOptions { X = 110, Y = y, Size = 20, Color = Palette.Ink, Width = 70 });
        UiFactory.Button(parent, id + "More", "+", new ButtonOptions { X = 170, Y = y, Width = 50, Height = 50, Color = Palette.InkSoft, OnClick = more, FontSize = 28, Round = true });
        return value;
    }
}
