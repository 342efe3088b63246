/*
 * Checks how fixes, polls, permission answers and motion modes decide where the player stands on
 * the map. The tests build a map launch around a ManualLocationSource, mostly through Launch, then
 * feed it by hand and run frames before looking at the map, the figure or the panel. Push records
 * a fix and calls the listeners at once, while SetLast leaves a fix for the next poll to find, so
 * the choice between them decides which path is under test. The source's Holders count tells how
 * many starts of the feed are still open.
 */
using System.Numerics;
using Zarnik.Game;
using Zarnik.Map;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Device;
using Zarnik.Platform.Input;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Maps;

namespace Zarnik.Tests.Map;

public class LocationTests
{
    private static readonly GeoPoint Start = MapFixture.Zurich;
    /// <summary>About 110 m north of the start.</summary>
    private static readonly GeoPoint North = new(47.3779, 8.5417);

    /// <summary>
    /// The callback runs before the fixture loads the map scene, so boots and a refusal are in
    /// place when the map starts. With grant false and refused false the permission stays
    /// unanswered, which is a different case from a refusal.
    /// </summary>
    private static MapFixture Launch(ManualLocationSource source, bool boots = false, bool grant = true, bool refused = false) =>
        new(source: source, grant: grant, ads: AdSimulationMode.None, before: a =>
        {
            if (boots)
            {
                // Boots left running with time on their clock, as the map finds them when it opens again.
                var data = GameDataManager.Of(a.Engine)!;
                data.IsUseMagicBoots = true;
                data.MagicBootsTime = 120;
            }
            if (refused) a.Engine.Permissions.Answer(Permissions.FineLocation, false);
        });

    /// <summary>
    /// Compares X and Z and ignores height, so a figure standing on raised ground still counts as
    /// being there.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b, float within = 0.5f) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z)) < within;

    [Fact]
    public void TheFirstFixTakesOverFromPollingAndAFixEqualToTheCurrentPointRaisesNothing()
    {
        var source = new ManualLocationSource();
        using var f = Launch(source);
        Assert.Equal(2, source.Holders); // the polled service and the updates
        source.Push(Start);
        f.Host.RunFrames(2);
        Assert.False(f.Location.IsUseEngineGPS);
        Assert.Equal(1, source.Holders); // the service is stopped; the updates go on
        Assert.Equal(Start, f.Map.Current);
        Assert.Equal(Start, f.Map.Origin);

        int changes = 0;
        f.Map.LocationChanged += _ => changes++;
        // The earlier fix made Start the current point, and the handler is attached after that, so
        // the count covers just the repeated Start and then North.
        f.RunWithClock(0.2f);
        source.Push(Start);
        f.RunWithClock(0.2f);
        Assert.Equal(0, changes);
        source.Push(North);
        // The figure trails the map's point by about half a second, so 0.6 s is enough for it to
        // arrive.
        f.RunWithClock(0.6f);
        Assert.Equal(1, changes);
        Assert.True(Near(f.Map.ToWorld(North), f.Avatar.Position), "the figure walked to the new place");
    }

    /// <summary>
    /// One second is the boundary: a fix 0.5 s after the manager started moves the player, one
    /// after 2 s leaves the current point null.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(2f, false)]
    public void WhileBootsRunARealFixCountsOnlyInTheManagersFirstSecond(float after, bool moves)
    {
        var source = new ManualLocationSource();
        using var f = Launch(source, boots: true);
        float started = f.Location.StartTime;
        // Time is measured from the manager's own StartTime, as the launch has already used up
        // some frames by now.
        f.Host.RunUntil(() => f.Engine.Time.RealSecondsSinceStart - started >= after, 3f);
        source.Push(North);
        f.Host.RunFrames(2);
        Assert.Equal(moves ? North : null, f.Map.Current);
        // Polling is off in both rows, whether or not the fix moved the player.
        Assert.False(f.Location.IsUseEngineGPS);
    }

    /// <summary>
    /// Distance must come from elapsed time and not from a count of frames, so the same one-second
    /// walk is repeated at four rates.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void BootsWalkThirtyMetresASecondAtAnyFrameRate(int fps)
    {
        var source = new ManualLocationSource();
        using var f = Launch(source, boots: true);
        source.Push(Start);
        f.Host.RunSeconds(1.5f); // past the on-screen stick's return a second after the map opens
        f.Engine.Input.Devices.MakeActive(f.Engine.Input.Devices.Keyboard);
        f.Host.FrameTime = 1f / fps;
        f.Host.RunFrames(2);
        var before = f.Map.CurrentWorld;
        f.Host.Input.KeyDown(Key.Right);
        f.Host.RunFrames(fps); // one second
        f.Host.Input.KeyUp(Key.Right);
        // Half a second with the key up lets the walk come to rest before it is measured.
        f.Host.RunFrames(fps / 2);
        float walked = f.Map.CurrentWorld.X - before.X;
        // The lower bound forgives one frame of walking. At 20 frames a second that is 1.5 m, so
        // 28.45 m passes; at 144 it is about 0.21 m, so the walk must reach about 29.74 m.
        Assert.InRange(walked, 30f - 30f / fps - 0.05f, 30f + 0.05f);
        Assert.Equal(before.Z, f.Map.CurrentWorld.Z, 2);
    }

    [Fact]
    public void BootsWalkTheStickOnlyWhileItIsOffCentreAndStopMagicBootsGoesBack()
    {
        var source = new ManualLocationSource();
        using var f = Launch(source, boots: true);
        source.Push(Start);
        f.Host.RunFrames(2);
        int changes = 0;
        f.Map.LocationChanged += _ => changes++;
        f.Engine.Input.Devices.MakeActive(f.Engine.Input.Devices.Keyboard);
        f.Host.RunFrames(10);
        Assert.Equal(0, changes); // a stick at rest
        var before = f.Map.CurrentWorld;
        f.Host.Input.KeyDown(Key.Up);
        f.Host.RunFrames(10);
        f.Host.Input.KeyUp(Key.Up);
        f.Host.RunFrame();
        // Eleven frames have run since the key went down, the last of them after its release, and
        // they give ten changes: a held key moves the place once a frame and a released one adds
        // no step.
        Assert.Equal(10, changes);
        Assert.Equal(5f, f.Map.CurrentWorld.Z - before.Z, 2); // a sixth of a second at 30 m a second
        Assert.False(f.Player.Object.Engine.Input.Devices.OnScreenControlsEnabled, "keys in use switch the on-screen stick off");
        Assert.False(f.Hud.CameraSet!.AllowDragTurn);

        // The place goes back to the given world position; the figure then needs its own time to
        // walk there, hence the 0.6 s.
        f.Location.StopMagicBoots(before);
        f.Host.RunSeconds(0.6f);
        Assert.True(Near(before, f.Map.CurrentWorld, 0.05f));
        Assert.True(Near(before, f.Avatar.Position), "the figure is back where the boots began");
    }

    [Fact]
    public void APollFarFromTheOriginResetsTheWorldThere()
    {
        var source = new ManualLocationSource();
        using var f = Launch(source);
        // SetLast calls no listener, so the map can learn of this fix by polling alone.
        source.SetLast(Start);
        f.Host.RunSeconds(0.3f);
        Assert.Equal(Start, f.Map.Current);
        var far = new GeoPoint(47.4200, 8.5417); // some 5 km north
        source.SetLast(far);
        f.Host.RunSeconds(0.3f);
        Assert.True(Log.Contains(LocationManager.TooFarLine));
        Assert.Equal(far, f.Map.Origin);
        Assert.Equal(far, f.Map.Current);
        // World positions are measured from the origin, so once the origin moves to the far point
        // the figure there must be at zero.
        Assert.True(Near(Vector3.Zero, f.Avatar.Position), "the figure stands at the new origin");
        f.Settle();
        Assert.Contains(f.Tiles.LoadedTiles.Keys, k => k == Zarnik.Platform.Maps.Tiles.TileKey.At(far, f.Tiles.Zoom));
    }

    /// <summary>
    /// The rows cover a feed still starting, a running feed with a fix too rough to use, and a good
    /// fix.
    /// </summary>
    [Theory]
    [InlineData(LocationStatus.Initializing, 5.0, true, LocationManager.WaitingText)]
    [InlineData(LocationStatus.Running, 500.0, true, LocationManager.WeakText)]
    [InlineData(LocationStatus.Running, 5.0, false, LocationManager.OkText)]
    public void TheBannerSaysHowTheSignalIs(LocationStatus status, double accuracy, bool shown, string text)
    {
        var source = new ManualLocationSource(status);
        using var f = Launch(source);
        source.SetLast(Start, accuracy);
        f.Host.RunSeconds(0.3f);
        Assert.Equal(shown, f.Map.BannerShown);
        Assert.Equal(text, f.Map.BannerText);
        Assert.Equal(shown, f.Engine.Find("GpsBanner") is not null);
        // A fix is present in all three rows, yet it becomes the current point just when the feed
        // runs and the accuracy is good. The 100 merely separates the rows' 5 and 500.
        Assert.Equal(accuracy < 100 && status == LocationStatus.Running ? Start : null, f.Map.Current);
    }

    [Fact]
    public void WithNoFixFor8SecondsThePlayerStandsAtTheDemoPlace()
    {
        var source = new ManualLocationSource(LocationStatus.Initializing);
        using var f = Launch(source);
        // With the three frames of the launch this is still short of 8 s; the further second below
        // takes it past.
        f.Host.RunSeconds(7.5f);
        Assert.Null(f.Map.Current);
        Assert.False(f.Location.Panel_NoGps!.IsOn);
        f.Host.RunSeconds(1f);
        Assert.Equal(f.Map.DemoLocation, f.Map.Current);
        Assert.True(f.Location.Panel_NoGps.IsOn);
        f.Settle();
    }

    [Fact]
    public void TheMotionModesChooseWhereThePlaceComesFrom()
    {
        // The mode is set from SceneLoaded because the MapLocation component does not exist until
        // the map scene is loaded, which is later than the fixture's callback.
        static MapFixture In(MotionMode mode, ManualLocationSource source) =>
            new(source: source, ads: AdSimulationMode.None, before: a =>
                a.Engine.Scenes.SceneLoaded += _ => { if (a.Engine.FindFirst<MapLocation>() is { } m) m.Motion = mode; });

        var avatarFeed = new ManualLocationSource();
        using (var f = In(MotionMode.Avatar, avatarFeed))
        {
            Assert.Equal(0, avatarFeed.Holders); // the feed is never asked
            Assert.Equal(f.Map.DemoLocation, f.Map.Current);
            Assert.Equal(1f, f.Map.PollInterval);
            // the place follows the figure itself
            f.Avatar.Position += new Vector3(0, 0, 30);
            // Longer than the one-second poll interval, so at least one poll reads the moved
            // figure.
            f.Host.RunSeconds(1.2f);
            Assert.Equal(30f, f.Map.ToWorld(f.Map.Current!).Z, 1);
        }
        var remoteFeed = new ManualLocationSource();
        using (var f = In(MotionMode.RemoteDevice, remoteFeed))
        {
            // Half a second short of the four-second wait; the next second ends it, and both the
            // polled service and the updates then hold the feed.
            f.Host.RunSeconds(3.5f);
            Assert.Equal(0, remoteFeed.Holders);
            f.Host.RunSeconds(1f);
            Assert.Equal(2, remoteFeed.Holders); // a remote device gets four seconds to connect
            Assert.Equal(0.1f, f.Map.PollInterval);
        }
    }

    /// <summary>
    /// Both launches leave the permission open, so the map is already running when the answer
    /// arrives: a yes must start the feed without a reload, a no must bring up the panel.
    /// </summary>
    [Fact]
    public void AnAnswerGivenWhileOnTheMapStartsTheFeedOrShowsThePanel()
    {
        var yes = new ManualLocationSource();
        using (var f = Launch(yes, grant: false))
        {
            Assert.Equal(0, yes.Holders);
            f.Engine.Permissions.Answer(Permissions.FineLocation, true);
            yes.Push(Start);
            f.Host.RunFrames(2);
            Assert.Equal(Start, f.Map.Current);
            Assert.False(f.Location.Panel_NoGps!.IsOn);
        }
        var no = new ManualLocationSource();
        using (var f = Launch(no, grant: false))
        {
            f.Engine.Permissions.Answer(Permissions.FineLocation, false);
            f.Host.RunFrame();
            Assert.True(f.Location.Panel_NoGps!.IsOn);
            Assert.Equal(0, no.Holders);
        }
    }

    [Fact]
    public void TheNoGpsPanelShowsOnceARunWhenLocationWasRefused()
    {
        var source = new ManualLocationSource();
        using var f = Launch(source, grant: false, refused: true);
        Assert.True(f.Location.Panel_NoGps!.IsOn);
        Assert.Equal(LocationStatus.Stopped, source.Status); // a refused feed is never started
        f.Host.TapButton("OkButton");
        Assert.False(f.Location.Panel_NoGps.IsOn);

        f.Ads.GoTo(SceneNames.Main);
        f.Ads.GoTo(SceneNames.MainMap);
        f.Host.RunSeconds(9f); // past the demo place's wait too
        // The Location property looks the manager up anew, so this is the panel of the second map.
        // The panel was shown earlier in the run, so neither the refusal nor the move to the demo
        // place may bring it back.
        Assert.False(f.Location.Panel_NoGps!.IsOn);
        Assert.Equal(f.Map.DemoLocation, f.Map.Current);
    }
}
