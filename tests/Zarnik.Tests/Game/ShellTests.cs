/*
 * Exercises UI placement, a two-picture toggle, the frame rate display and the sound manager on a
 * headless host. Objects are created and their fields filled inside one lifecycle batch; the tests
 * then run frames or call the component and read the resulting positions, texts or playing state.
 * The placement tests also depend on the safe area stored in PrefsKey, which has to be set before
 * the frame that places the container.
 */
using System.Globalization;
using System.Numerics;
using Zarnik.Game;
using Zarnik.Platform.Audio;
using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Tests.Game;

public class UIPositionTests
{

    /// <summary>
    /// The callback runs while the batch is still open, so the container and options are set on the
    /// component before the batch ends on return. Tests hang their container under the component's
    /// own object.
    /// </summary>
    private static UIPosition Place(HeadlessHost host, Action<UIPosition> setUp)
    {
        var e = host.Engine;
        using var batch = e.Lifecycle.Batch();
        var canvas = UiFactory.Canvas(e, "ui");
        var holder = UiFactory.Node(canvas.Object, "layout");
        var p = holder.AddComponent<UIPosition>();
        setUp(p);
        return p;
    }

    [Fact]
    public void AWindowMadeWideAfterTheStartStillHasItsTopBarAtTheTopEdge()
    {
        using var game = new GameFixture();
        var host = game.Host;
        PrefsKey.Of(host.Engine).SafeArea = host.Engine.Screen.SafeArea; // as the splash measures it: the 480 x 800 window
        SceneObject? box = null;
        Place(host, p =>
        {
            box = UiFactory.Node(p.Object, "TopBar");
            p.ContainerToolkit = box;
        });
        host.RunFrame();
        // Half of the 800 unit canvas height, measured from the centre.
        Assert.Equal(400f, box!.LocalPosition.Y, 2);
        // The stored safe area stays that of the 480 x 800 window; only the screen changes, and
        // the bar must still reach the new top edge.
        host.Engine.Screen.Set(1920, 1080, 96); // full screen on a wide monitor
        host.RunFrame();
        Assert.Equal(host.Engine.Screen.UiHeight / 2f, box.LocalPosition.Y, 2);
        host.Engine.Screen.Set(600, 1000, 96); // and back to a tall window
        host.RunFrame();
        Assert.Equal(host.Engine.Screen.UiHeight / 2f, box.LocalPosition.Y, 2);
    }

    /// <summary>
    /// The expected y is half the canvas height, less the pixels missing from the safe height
    /// scaled to canvas units, plus the offset. For 1080 x 1920 the canvas is 480 wide and 853.33
    /// tall: 426.67 - 120 x 853.33 / 1920 = 373.33. For 1920 x 1080 it is 800 tall: 400 - 80 x 800
    /// / 1080 = 340.74.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1800, false, 0f, 373.33f)]
    [InlineData(1080, 1920, 1800, true, 0f, 323.33f)]   // lowered by the banner's 50
    [InlineData(1080, 1920, 1800, false, -20f, 353.33f)]
    [InlineData(480, 800, 800, false, 0f, 400f)]        // no notch: the top edge
    [InlineData(1280, 720, 720, false, 0f, 400f)]       // wider than 3:5 the canvas is 800 tall: still the top edge
    [InlineData(800, 800, 800, false, 0f, 400f)]
    [InlineData(1920, 1080, 1000, false, 0f, 340.74f)]  // a notch in a wide window: its share of the canvas height
    public void AToolkitContainerGoesBelowTheTopOfTheSafeArea(int w, int h, int safeHeight, bool banner, float offsetY, float y)
    {
        var host = new HeadlessHost(width: w, height: h);
        GameSession.Install(host.Engine);
        // The rectangle starts at 60 in each row, even where its height equals the screen's. Those
        // rows still expect the top edge, so the height counts here and not the start.
        PrefsKey.Of(host.Engine).SafeArea = new Rect(0, 60, w, safeHeight);
        SceneObject? box = null;
        var p = Place(host, p =>
        {
            box = UiFactory.Node(p.Object, "TopBar");
            p.ContainerToolkit = box;
            p.IsBannerAdapt = banner;
            p.Offset = new Vector3(15, offsetY, 2);
        });
        host.RunFrame();
        Assert.Equal(15f, box!.LocalPosition.X);
        Assert.Equal(y, box.LocalPosition.Y, 2);
        Assert.Equal(2f, box.LocalPosition.Z);
        Assert.False(p.Enabled); // placed once, within its first frame
    }

    /// <summary>
    /// The long side of the canvas is 853.33 and the short side 480; k is 120 / 1920, which makes
    /// an inset of 53.33. Portrait top: 426.67 - 53.33 + 5 = 378.33, while the bottom has no inset:
    /// -426.67 + 5 = -421.67. Landscape left: -426.67 + 53.33 + 10 = -363.33. An axis anchored at
    /// 0.25 expects 0, without even the offset.
    /// </summary>
    [Theory]
    // portrait 1080 x 1920, safe height 1800: a = 853.33, k = 0.0625
    [InlineData(1080, 1920, 0f, 0f, 0f, 0f, -230f, -421.67f)]   // bottom left
    [InlineData(1080, 1920, 0f, 1f, 1f, 1f, 10f, 378.33f)]      // stretched across the top
    [InlineData(1080, 1920, 0.5f, 0.5f, 0.5f, 0.5f, 10f, 378.33f)]
    [InlineData(1080, 1920, 1f, 1f, 1f, 1f, 250f, 378.33f)]
    [InlineData(1080, 1920, 0.25f, 0f, 0.25f, 0f, 0f, -421.67f)]
    // landscape 1920 x 1080, safe width 1800: b = 853.33, k = 0.0625
    [InlineData(1920, 1080, 0f, 0f, 0f, 0f, -363.33f, -235f)]
    [InlineData(1920, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 63.33f, 5f)]
    [InlineData(1920, 1080, 1f, 1f, 1f, 1f, 383.33f, 245f)]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f, -363.33f, 5f)]
    [InlineData(1920, 1080, 0.25f, 0.25f, 0.25f, 0.25f, 0f, 0f)]
    public void AnEngineContainerIsPlacedByItsAnchors(int w, int h, float minX, float minY, float maxX, float maxY, float x, float y)
    {
        var host = new HeadlessHost(width: w, height: h);
        GameSession.Install(host.Engine);
        // Takes 120 pixels off the long side in both orientations, 60 at each end.
        PrefsKey.Of(host.Engine).SafeArea = w < h ? new Rect(0, 60, w, 1800) : new Rect(60, 0, 1800, h);
        AnchoredRect? rect = null;
        var p = Place(host, p =>
        {
            rect = UiFactory.Node(p.Object, "Panel").AddComponent<AnchoredRect>();
            rect.AnchorMin = new Vector2(minX, minY);
            rect.AnchorMax = new Vector2(maxX, maxY);
            p.CurrentUIType = UIType.EngineUI;
            p.ContainerEngine = rect;
            p.Offset = new Vector3(10, 5, 0);
        });
        // The second frame gives the anchored layout a chance to overwrite the placed position,
        // which the last check rules out.
        host.RunFrames(2);
        Assert.Equal(x, p.SetVec.X, 2);
        Assert.Equal(y, p.SetVec.Y, 2);
        Assert.Equal(p.SetVec, rect!.Object.LocalPosition); // the anchored layout keeps it there
    }

    [Fact]
    public void WithUpdateAnEngineContainerFollowsTheScreenEveryFrame()
    {
        var host = new HeadlessHost(width: 1080, height: 1920);
        GameSession.Install(host.Engine);
        PrefsKey.Of(host.Engine).SafeArea = new Rect(0, 0, 1080, 1920);
        AnchoredRect? rect = null;
        var p = Place(host, p =>
        {
            rect = UiFactory.Node(p.Object, "Panel").AddComponent<AnchoredRect>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(1, 1);
            p.CurrentUIType = UIType.EngineUI;
            p.ContainerEngine = rect;
            p.IsUpdate = true;
        });
        host.RunFrame();
        // With the whole screen as safe area and no offset, the top right corner is half the
        // canvas: 480 / 2 and 853.33 / 2. Turning the screen swaps the two.
        Assert.Equal(new Vector3(240, 426.67f, 0), rect!.Object.LocalPosition, new Tolerance(0.01f));
        host.Engine.Screen.Set(1920, 1080, 160);
        PrefsKey.Of(host.Engine).SafeArea = new Rect(0, 0, 1920, 1080);
        host.RunFrame();
        // Unlike a container placed once, this one needs its component to stay enabled, or later
        // screen changes would be missed.
        Assert.True(p.Enabled);
        Assert.Equal(new Vector3(426.67f, 240, 0), rect.Object.LocalPosition, new Tolerance(0.01f));
    }
}

public class ToggleTests
{
    /// <summary>
    /// xUnit creates the test class anew for each case, so no toggle or frame count carries over.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Only the state is set here; which picture is visible is left for the first frame to settle.
    /// </summary>
    private ToggleScripte Make(ToggleStates state)
    {
        using var batch = _host.Engine.Lifecycle.Batch();
        var o = _host.Engine.CreateObject("SoundToggle");
        var t = o.AddComponent<ToggleScripte>();
        t.ToggleOn = _host.Engine.CreateObject("On", o);
        t.ToggleOff = _host.Engine.CreateObject("Off", o);
        t.ARToggle = state;
        return t;
    }

    /// <summary>
    /// Joins the names of the visible pictures, so both at once read "onoff" and none reads as an
    /// empty text. Comparing with "on" or "off" therefore also proves that the other picture is
    /// hidden.
    /// </summary>
    private static string Shown(ToggleScripte t) => (t.ToggleOn!.IsOn ? "on" : "") + (t.ToggleOff!.IsOn ? "off" : "");

    [Theory]
    [InlineData(ToggleStates.ON, "on")]
    [InlineData(ToggleStates.OFF, "off")]
    public void TheFirstFrameShowsTheStateAndTwoClicksComeBackToIt(ToggleStates state, string shown)
    {
        var t = Make(state);
        _host.RunFrame();
        Assert.Equal(shown, Shown(t));
        t.ClickToggleButton();
        Assert.NotEqual(state, t.ARToggle);
        Assert.NotEqual(shown, Shown(t));
        t.ClickToggleButton();
        Assert.Equal(state, t.ARToggle);
        Assert.Equal(shown, Shown(t));
    }

    /// <summary>
    /// The first row sets the state the toggle already has: the overload with an argument must set
    /// it, not flip it.
    /// </summary>
    [Theory]
    [InlineData(ToggleStates.OFF, ToggleStates.OFF, "off")]
    [InlineData(ToggleStates.OFF, ToggleStates.ON, "on")]
    [InlineData(ToggleStates.ON, ToggleStates.OFF, "off")]
    public void SettingAStateShowsExactlyItsPicture(ToggleStates from, ToggleStates to, string shown)
    {
        var t = Make(from);
        _host.RunFrame();
        t.ClickToggleButton(to);
        Assert.Equal(to, t.ARToggle);
        Assert.Equal(shown, Shown(t));
    }
}

public class FPSTests
{
    [Fact]
    public void ShowsZeroUntilTheFirstIntervalEndsThenAboutThirtyRewrittenEveryFrame()
    {
        var culture = CultureInfo.CurrentCulture;
        // The texts are compared and parsed with a decimal point, so the culture is pinned here
        // and restored in the finally block for whatever runs next on this thread.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var host = new HeadlessHost { FrameTime = 1f / 30f };
            Label? toolkit;
            Text? engineText;
            using (host.Engine.Lifecycle.Batch())
            {
                var canvas = UiFactory.Canvas(host.Engine, "ui");
                toolkit = UiFactory.Label(canvas.Object, "fps", "", new LabelOptions());
                engineText = UiFactory.Node(canvas.Object, "fps2").AddComponent<Text>();
                var fps = toolkit.Object.AddComponent<FPS>();
                fps.ToolkitText = toolkit;
                fps.EngineText = engineText;
            }
            int firstChange = -1;
            // Stops at the first text other than 0.00. If 40 frames bring no change, firstChange
            // stays -1 and the range check below fails.
            for (int frame = 1; frame <= 40 && firstChange < 0; frame++)
            {
                host.RunFrame();
                if (toolkit.Text != "0.00") firstChange = frame;
                else Assert.Equal("0.00", engineText.Text);
            }
            // Just over half a second of frame time since the first frame (16 or 17 frames, by rounding).
            Assert.InRange(firstChange, 16, 17);
            Assert.InRange(float.Parse(toolkit.Text, CultureInfo.InvariantCulture), 29f, 32.5f);
            string first = toolkit.Text;
            // Counts the frames until the text changes; a change after the 15th frame leaves 15.
            // If it never changes, the cap ends the loop with 21, outside the range. The loop
            // needs the second reading to differ from the first, otherwise it would run to the
            // cap.
            int more = 0;
            while (toolkit.Text == first && more++ < 20) host.RunFrame();
            Assert.InRange(more, 15, 16);   // the next interval ends about half a second later
            Assert.Equal("30.00", toolkit.Text);
            // A single frame cannot complete another interval, so the old value coming back shows
            // that the text is written between readings too.
            toolkit.Text = "stale";
            host.RunFrame();
            Assert.Equal("30.00", toolkit.Text);
            Assert.Equal("30.00", engineText.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}

public class SoundManagerTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds a manager with one audio source shared by both effects, so IsPlaying on that source
    /// answers for either clip.
    /// </summary>
    private SoundManager Make()
    {
        var e = _game.Engine;
        using var batch = e.Lifecycle.Batch();
        var o = e.CreateObject("SoundManager");
        var m = o.AddComponent<SoundManager>();
        m.SoundAudio = o.AddComponent<AudioSource>();
        m.ItemSpawn = new AudioClip("spawn", new float[500], 1000);
        m.ItemDestroy = new AudioClip("destroy", new float[500], 1000);
        return m;
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void EffectsPlayOnlyWhileSoundIsOn(int soundState, bool plays)
    {
        var m = Make();
        GameDataManager.Of(_game.Engine)!.setSoundState(soundState);
        m.PlaySpawn();
        Assert.Equal(plays, m.SoundAudio!.IsPlaying);
        // Silences the spawn effect, or the next check could pass on its sound alone.
        m.SoundAudio.Stop();
        m.PlayDestroy();
        Assert.Equal(plays, m.SoundAudio.IsPlaying);
    }

    [Fact]
    public void ANewerManagerTakesOverOnlyOnceTheOldOneIsGone()
    {
        var first = Make();
        Assert.Same(first, SoundManager.Of(_game.Engine));
        Make();
        Assert.Same(first, SoundManager.Of(_game.Engine));
        _game.Engine.Destroy(first.Object);
        // Gives the destruction a frame to take effect before the next manager is made.
        _game.Host.RunFrame();
        var third = Make();
        // The third is expected, not the second made before it: being created while the place was
        // taken gives a manager no later claim to it.
        Assert.Same(third, SoundManager.Of(_game.Engine));
    }
}
