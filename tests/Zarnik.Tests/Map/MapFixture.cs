using System.Numerics;
using Zarnik.Art.Map;
using Zarnik.Game;
using Zarnik.Map;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Maps.Tiles;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;
using Zarnik.Tests.Ads;

namespace Zarnik.Tests.Map;

/// <summary>
/// A launch straight into the map at a fixed place (location allowed), with the ads in a chosen mode and
/// a save with the given stock, run until the tiles around the player are in.
/// </summary>
public sealed class MapFixture : IDisposable
{
    public static readonly GeoPoint Zurich = new(47.3769, 8.5417);

    private readonly AdsFixture _ads;

    public MapFixture(int balls = 10, int candy = 0, int gender = 0, ILocationSource? source = null, bool grant = true,
        AdSimulationMode ads = AdSimulationMode.Fast, bool adsReady = false, Action<AdsFixture>? before = null, bool warningSeen = true)
    {
        _ads = new AdsFixture(mode: ads);
        new SaveFile().Stock(candy: candy, balls: balls).User(nameof(User.User_gender), gender).WriteTo(_ads.Folder);
        Source = source ?? new FixedLocationSource(Zurich, now: Engine.Services.LiveClock);
        Engine.Services.Location = Source;
        if (grant) Engine.Permissions.Grant(Permissions.FineLocation);
        before?.Invoke(_ads);
        if (adsReady) _ads.StartAdsAllReady();
        else _ads.StartAds(0.1f);
        // The safety warning shows on the first map of a run; most tests play a run that has seen it.
        if (warningSeen) GameDataManager.Of(Engine)!.IsShowWarning = true;
        _ads.GoTo(SceneNames.MainMap);
        Host.RunFrames(3);
    }

    public ILocationSource Source { get; }
    public HeadlessHost Host => _ads.Host;
    public Engine Engine => _ads.Engine;
    public AdsFixture Ads => _ads;
    public GameDataManager Data => GameDataManager.Of(Engine)!;
    public MapLocation Map => Engine.FindFirst<MapLocation>()!;
    public TileStreamer Tiles => Engine.FindFirst<TileStreamer>()!;
    public PlayerController Player => Engine.FindFirst<PlayerController>()!;
    public UIMapController Hud => Engine.FindFirst<UIMapController>()!;
    public LocationManager Location => Engine.FindFirst<LocationManager>()!;
    public SceneObject Avatar => Engine.Find("Avatar")!;
    public Camera MainCamera => Camera.Main(Engine)!;

    /// <summary>Frames of the given length with the pinned clock moving along.</summary>
    public void RunWithClock(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            Ads.Clock.Advance(TimeSpan.FromSeconds(Host.FrameTime));
            Host.RunFrame();
        }
    }

    /// <summary>Runs until every tile around the player is in place.</summary>
    public void Settle()
    {
        // Tiles are built on other threads: give them real time, not only frames.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        bool Done() => Tiles.IsSettled && Tiles.LoadedTiles.Count == 9 && Engine.FindFirst<SupplyPoints>() is { Pending: 0 }
            && Engine.FindFirst<VezizivSpawner>() is { Pending: 0 };
        while (!Done() && wall.Elapsed < TimeSpan.FromSeconds(30))
        {
            Host.RunFrame();
            if (Tiles.BuildsInFlight > 0) Thread.Sleep(2);
        }
        Assert.True(Done(), "the tiles (and their supply points and dragons) never came in");
    }

    /// <summary>A supply point of our own on the player's tile, a few metres off, so a test knows where it is.</summary>
    public SceneObject PlaceNear(string name, Vector2 offset, bool box = false)
    {
        Settle();
        var key = Tiles.CentreTile!.Value;
        var tile = Tiles.LoadedTiles[key];
        var content = Tiles.ContentOf(key)!;
        var local = content.ToLocal(Map.Current!) + offset;
        var points = Engine.FindFirst<SupplyPoints>()!;
        int every = points.RewardBoxEvery;
        points.RewardBoxEvery = box ? 1 : 0;
        var o = points.Place(tile, new PointOfInterest(name, name, "cafe", local))!;
        points.RewardBoxEvery = every;
        Host.RunFrames(3); // into the physics world, its triggers noticed, first frames taken
        return o;
    }

    /// <summary>Presses and releases at a point of the world as the map camera sees it.</summary>
    public void TapWorld(Vector3 world, Camera? camera = null)
    {
        var p = (camera ?? MainCamera).ScreenPointOf(world);
        var at = new Vector2(p.X, p.Y);
        Host.Input.MoveTo(at);
        Host.RunFrame();
        Host.Input.Press(at);
        Host.RunFrame();
        Host.Input.Release(at);
        Host.RunFrame();
    }

    /// <summary>Runs past the popup's fade-in, so its text is the one shown.</summary>
    public string ShownAlert()
    {
        Host.RunSeconds(2.2f);
        var w = Hud.tryLaterObj!.GetComponent<Widget>()!;
        string shown = w.Alpha > 0.5f ? Hud.alertLabel!.Text : "";
        Host.RunSeconds(2.5f); // and gone again, so the next popup starts from nothing
        return shown;
    }

    public void Dispose()
    {
        _ads.Dispose();
    }
}
