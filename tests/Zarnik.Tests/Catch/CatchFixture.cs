using System.Numerics;
using System.Text.Json;
using Zarnik.Catch;
using Zarnik.Game;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;
using Zarnik.Platform.UI;
using Zarnik.Tests.Ads;

namespace Zarnik.Tests.Catch;

/// <summary>
/// A launch into the catch scene from a save with some balls, candy and dragons already at home, the
/// clock and the coin pinned, the camera permission answered and the machine's cameras given.
/// </summary>
public sealed class CatchFixture : IDisposable
{
    private readonly AdsFixture _ads;

    public CatchFixture(int balls = 12, int candy = 0, int[]? atHome = null, bool firstCatchDone = false,
        DateTime? today = null, bool? cameraGranted = true, ICameraBackend? cameras = null,
        AdSimulationMode ads = AdSimulationMode.None, SimpleAnimalDate? entry = null, int seed = 1, bool load = true)
    {
        _ads = new AdsFixture(today ?? new DateTime(2022, 1, 9, 10, 30, 0), ads, seed);
        var save = new SaveFile().Stock(balls: balls, candy: candy);
        foreach (int id in atHome ?? Array.Empty<int>())
            save.Dragon(id, level: 4, catchTime: "12/1/2021").DragonField(id, "HP", 40).DragonField(id, "CP", 33).DragonField(id, "UID", "older");
        save.WriteTo(Folder);
        if (firstCatchDone) Engine.Preferences.SetInt(GameDataManager.FirstCatchKey, 1);
        if (cameraGranted is bool granted) Engine.Permissions.Answer(Permissions.Camera, granted);
        Engine.Services.Cameras.Use(cameras ?? new NoCameraBackend());
        if (ads != AdSimulationMode.None) _ads.StartAdsAllReady();
        if (entry is not null) GameDataManager.Of(Engine)!.BeginCatch(entry);
        if (load) GoToCatch();
    }

    public HeadlessHost Host => _ads.Host;
    public Engine Engine => _ads.Engine;
    public string Folder => _ads.Folder;
    public AdsFixture Ads => _ads;
    public FixedNow Clock => _ads.Clock;
    public GameDataManager Data => GameDataManager.Of(Engine)!;
    public User User => Data.getUser();

    public DropVezizivBall Ball => Engine.FindFirst<DropVezizivBall>()!;
    public CatchRange Range => Engine.FindFirst<CatchRange>()!;
    public UICatchController Hud => Engine.FindFirst<UICatchController>()!;
    public ARCameraController Ar => Engine.FindFirst<ARCameraController>()!;
    public SceneObject Despawner => Engine.AllObjects(includeInactive: true).First(o => o.Name == DropVezizivBall.DespawnerName);

    public void GoToCatch()
    {
        _ads.GoTo(SceneNames.Catch);
        Host.RunFrames(3);
    }

    /// <summary>The ball's place in the window, in pixels from the bottom left.</summary>
    public Vector2 BallOnScreen()
    {
        var p = Camera.Main(Engine)!.ScreenPointOf(Ball.Object.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses on the ball, moves by <paramref name="swipe"/> window pixels (y up) and lets go.</summary>
    public void Throw(Vector2 swipe)
    {
        var at = BallOnScreen();
        Host.Input.Press(at);
        Host.RunFrame();
        Host.Input.MoveTo(at + swipe * 0.5f);
        Host.RunFrame();
        Host.Input.Release(at + swipe);
        Host.RunFrame();
    }

    /// <summary>A swipe of that many UI units, in this window's pixels.</summary>
    public Vector2 Units(float x, float y) => new Vector2(x, y) * Engine.Screen.UiScale;

    /// <summary>A throw that reaches the dragon from the rest place.</summary>
    public void ThrowAtDragon() => Throw(Units(0, 320));

    public bool Shown(string name) => Engine.AllObjects().Any(o => o.Name == name && o.IsOnInTree);

    public void Tap(string name, string? under = null)
    {
        var b = Engine.AllObjects().First(o => o.Name == name && o.IsOnInTree && o.GetComponent<Button>() is not null
            && (under is null || Under(o, under)));
        Host.TapWidget(b.GetComponent<Widget>()!);
    }

    private static bool Under(SceneObject o, string ancestor)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p.Name == ancestor) return true;
        return false;
    }

    /// <summary>One frame as a window host runs it: updated, drawn (screen grabs served), then ended.</summary>
    public void RunDrawnFrame()
    {
        Engine.Update(Host.FrameTime, Host.Input.Frame);
        Engine.Services.ScreenCapture.ServePending();
        Engine.EndFrame();
    }

    /// <summary>The species record as saved on disk now.</summary>
    public JsonElement Saved(string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, GameDataManager.SaveFileName)));
        return doc.RootElement.GetProperty(key).Clone();
    }

    /// <summary>A species record as a relaunch would read it from the save file.</summary>
    public vezizivData Relaunched(string key)
    {
        var store = GameRecords.CreateStore(Path.Combine(Folder, GameDataManager.SaveFileName), readOnly: true);
        store.Load(GameRecords.ResourcePath);
        return store.Make<vezizivData>(SchemaKeys.vezizivData, key);
    }

    public void Dispose() => _ads.Dispose();
}

/// <summary>Cameras as a test lists them; each one shows a small plain frame when it starts.</summary>
public sealed class FakeCameras : ICameraBackend
{
    private readonly CameraDevice[] _devices;
    public FakeCameras(params CameraDevice[] devices) => _devices = devices;
    public List<string> Opened { get; } = new();
    public IReadOnlyList<CameraDevice> ListDevices() => _devices;

    public ICameraCapture Open(CameraDevice device, CameraRequest request, CameraFrameBuffer frames)
    {
        Opened.Add(device.Name);
        return new Capture(frames);
    }

    private sealed class Capture(CameraFrameBuffer frames) : ICameraCapture
    {
        public void Start() => frames.Publish(4, 3, new byte[4 * 3 * 4]);
        public void Stop() { }
        public void Dispose() { }
    }
}

/// <summary>A screen that can be read and written as picture files; it notes what the HUD showed at each read.</summary>
public sealed class FakeScreen : IScreenReader, IPictureEncoder
{
    private readonly Func<bool> _hudShown;
    public FakeScreen(Func<bool> hudShown) => _hudShown = hudShown;
    public List<bool> HudShownAtRead { get; } = new();
    public byte Stamp { get; set; } = 1;

    public Texture? ReadScreen(out string? error)
    {
        error = null;
        HudShownAtRead.Add(_hudShown());
        return new Texture(8, 8, "screen");
    }

    // Enough of a JPEG's start and end markers for the tests to see which format was asked for.
    public byte[]? Encode(Texture picture, PictureFormat format) =>
        format == PictureFormat.Jpeg ? new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, Stamp, 0xFF, 0xD9 } : new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', Stamp };
}
