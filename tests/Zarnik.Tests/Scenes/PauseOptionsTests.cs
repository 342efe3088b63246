/*
 * Checks what a pause freezes and what ends it, and how the options card changes, stores and
 * rebinds settings. The tests press keys, pad buttons and widgets on a headless host, then compare
 * engine state from before and after. Location fixes come through QueuedSource, which holds them
 * until the engine's update asks, so a fix can arrive during a pause and be seen waiting. Named
 * finds the card's buttons by their own name and that of a near ancestor. The options test is one
 * long sequence in which each step relies on the page and bindings the earlier ones left.
 */
using System.Numerics;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Audio;
using Zarnik.Platform.Input;
using Zarnik.Platform.Maps;
using Zarnik.Platform.UI;
using Zarnik.Scenes;
using Zarnik.Tests.Map;

namespace Zarnik.Tests.Scenes;

/// <summary>The pause (P, the pad's start button, the window losing the focus) and the options.</summary>
public class PauseOptionsTests
{
    /// <summary>
    /// A place away from the fixture's Zurich, so a fix that was taken shows as a change in the
    /// map's position.
    /// </summary>
    private static readonly GeoPoint North = new(47.3779, 8.5417);

    /// <summary>A feed like the GPS daemon's: fixes come in at any time and are handed over in the frame's update.</summary>
    private sealed class QueuedSource : LocationSourceBase
    {
        /// <summary>
        /// Fixes stay here from Arrive until Update publishes them in the order they came.
        /// Publishing straight from Arrive would go round the pause, and the test could not see
        /// them wait.
        /// </summary>
        private readonly Queue<LocationFix> _arrived = new();
        public override string Description => "a queued test feed";
        public void Arrive(GeoPoint p) => _arrived.Enqueue(new LocationFix(p, 5, DateTime.UtcNow));
        public int Waiting => _arrived.Count;
        public override void Update()
        {
            while (_arrived.Count > 0) Publish(_arrived.Dequeue());
        }
        /// <summary>
        /// Reports running as soon as it starts, without waiting for a first fix.
        /// </summary>
        protected override void OnStart() => Status = LocationStatus.Running;
        protected override void OnStop() { }
    }

    /// <summary>
    /// Matches the parent or the grandparent as well as the button's name, which tells apart
    /// buttons of the same name on different cards. First throws when nothing fits, so the card
    /// must be open already.
    /// </summary>
    private static Button Named(MapFixture f, string name, string under) =>
        f.Engine.AllObjects().First(o => o.Name == name && o.IsOnInTree && o.GetComponent<Button>() is not null
            && o.Parent is { } p && (p.Name == under || p.Parent?.Name == under)).GetComponent<Button>()!;

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    [InlineData("window")]
    public void A_pause_stops_game_time_and_takes_the_fixes_that_came_only_on_resume(string how)
    {
        var source = new QueuedSource();
        using var f = new MapFixture(source: source, ads: AdSimulationMode.None);
        // This first fix is taken before the pause and gives the position that must not change
        // during it.
        source.Arrive(MapFixture.Zurich);
        f.Settle();
        var before = f.Map.Current;
        switch (how)
        {
            case "key": f.Host.PressKey(Key.P); break;
            case "pad": f.Host.PressPad(GamepadButton.Start); break;
            default:
                f.Host.Input.Frame.WindowFocused = false;
                f.Host.RunFrame();
                f.Host.Input.Frame.WindowFocused = true; // coming back does not resume by itself
                f.Host.RunFrame();
                break;
        }
        Assert.True(f.Engine.Paused);
        Assert.True(f.Engine.Audio.Paused);
        Assert.Contains("Paused", f.Engine.Ui.VisibleTexts());
        // Read once the pause is up, so any later difference means that something ran under it.
        double time = f.Engine.Time.Time;
        int boots = f.Data.MagicBootsTime;
        source.Arrive(North);
        f.RunWithClock(2f);
        // Compared without a tolerance, because paused time may not creep forward even by one
        // frame.
        Assert.Equal(time, f.Engine.Time.Time);
        Assert.Equal(1, source.Waiting); // kept by the feed, not taken
        Assert.Equal(before, f.Map.Current);
        Assert.Equal(boots, f.Data.MagicBootsTime);

        // Resume has the focus first: Enter (or the pad's confirm) resumes, and the fix is taken.
        if (how == "pad") f.Host.PressPad(GamepadButton.South);
        else f.Host.PressKey(Key.Enter);
        Assert.False(f.Engine.Paused);
        // The feed is emptied in a frame's update, so the waiting fix is taken only when frames
        // run again after the resume.
        f.RunWithClock(0.5f);
        Assert.Equal(0, source.Waiting);
        Assert.Equal(North, f.Map.Current);
        Assert.True(f.Engine.Time.Time > time);
        Assert.DoesNotContain("Paused", f.Engine.Ui.VisibleTexts());
    }

    [Fact]
    public void A_pause_over_a_full_screen_ad_holds_the_ad_and_the_keys_resume()
    {
        using var f = new Zarnik.Tests.Ads.AdsFixture();
        f.StartAdsAllReady();
        f.Engine.Services.Ads.Secondary.Show("video", new Zarnik.Tests.Ads.ShowRecorder());
        f.Host.RunSeconds(1f);
        Assert.Equal(AdShowing.Video, f.Overlay.Showing);
        f.Host.PressKey(Key.P);
        Assert.True(f.Engine.Paused);
        // How long the ad has been up. It must read exactly the same after two seconds of paused
        // frames, or the ad would run on behind the card.
        float shown = f.Overlay.ShowingFor;
        f.Host.RunSeconds(2f);
        Assert.Equal(shown, f.Overlay.ShowingFor);
        Assert.True(f.Engine.Ui.FocusVisible); // on Resume, over the ad
        f.Host.PressKey(Key.Enter);
        Assert.False(f.Engine.Paused);
        Assert.Equal(AdShowing.Video, f.Overlay.Showing);
        f.Host.RunFrame();
        Assert.False(f.Engine.Ui.FocusVisible); // the ad has the keys again
    }

    [Fact]
    public void The_pause_card_goes_home_and_Back_resumes()
    {
        using var f = new MapFixture(ads: AdSimulationMode.None);
        f.Host.PressKey(Key.P);
        Assert.True(f.Engine.Paused);
        f.Host.PressKey(Key.Escape); // Back presses Resume
        Assert.False(f.Engine.Paused);
        f.Host.PressKey(Key.P);
        f.Host.TapWidget(Named(f, "Home", "Card").Widget!);
        // The pause is lifted by the tap itself, before the change of scene, which then gets up to
        // 20 seconds to finish.
        Assert.False(f.Engine.Paused);
        Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveName == SceneNames.Main, 20f));
    }

    [Fact]
    public void Options_apply_at_once_and_are_kept_and_a_bound_key_does_its_action()
    {
        using var f = new MapFixture(ads: AdSimulationMode.None);
        var music = f.Engine.FindAll<AudioSource>().First(s => s.IsMusic);
        f.Host.PressKey(Key.P);
        f.Host.TapWidget(Named(f, "Options", "Card").Widget!);
        Assert.True(OptionsCard.IsOpen(f.Engine));
        // Taken before the size is changed, so the check below can be a ratio and does not depend
        // on the window's own scale.
        float scale = f.Engine.Screen.UiScale;
        Assert.True(f.Engine.Paused);
        f.Host.TapWidget(Named(f, "MusicLess", "Main").Widget!);
        f.Host.TapWidget(Named(f, "MusicLess", "Main").Widget!);
        f.Host.TapWidget(Named(f, "InterfacesizeMore", "Main").Widget!);
        // Two taps down bring the music to 0.8, shown as 80 % and stored as the whole number 80.
        // One tap up multiplies the interface scale by 1.05 and is stored as 105.
        Assert.Equal(0.8f, f.Engine.Audio.MusicVolume, 3);
        Assert.Contains("80 %", f.Engine.Ui.VisibleTexts());
        Assert.Equal(scale * 1.05f, f.Engine.Screen.UiScale, 3);
        Assert.Equal(80, f.Engine.Preferences.GetInt(OptionsCard.MusicKey));
        Assert.Equal(105, f.Engine.Preferences.GetInt(OptionsCard.SizeKey));
        Assert.True(f.Engine.Paused);
        f.Host.TapWidget(Named(f, "FullScreen", "Main").Widget!);
        Assert.True(f.Engine.Screen.FullScreenRequest);

        // Keys: pause moves from P to Q.
        f.Host.TapWidget(Named(f, "KeysButton", "Main").Widget!);
        // From this tap on, the next key pressed is captured as the binding.
        f.Host.TapWidget(Named(f, "KeyPause", "KeysPage").Widget!);
        Assert.Contains("Pause: press a key", f.Engine.Ui.VisibleTexts());
        f.Host.PressKey(Key.Q);
        Assert.Contains("Pause: Q", f.Engine.Ui.VisibleTexts());
        // Q is the pause key from this moment, so if the same press had also acted, it would have
        // lifted the pause.
        Assert.True(f.Engine.Paused, "the key being bound acted as well");
        f.Host.PressKey(Key.Escape); // back to the first page
        f.Host.PressKey(Key.Escape); // closes the options
        Assert.False(OptionsCard.IsOpen(f.Engine));
        // Q resumes, P then does nothing, and Q pauses again: the action has moved to the new key
        // and is not shared with the old one.
        f.Host.PressKey(Key.Q);
        Assert.False(f.Engine.Paused);
        f.Host.PressKey(Key.P);
        Assert.False(f.Engine.Paused);
        f.Host.PressKey(Key.Q);
        Assert.True(f.Engine.Paused);

        // A new launch with those preferences starts with them.
        var again = new InputBindings();
        // Reads the stored text into fresh bindings, which shows that the text can be loaded back
        // and not only that the live bindings changed.
        again.Load(f.Engine.Preferences.GetString(OptionsCard.KeysKey));
        Assert.Equal(Key.Q, again.KeysOf(InputAction.Pause)[0]);
        Assert.True(music.IsMusic);
    }
}
