using System.Numerics;
using Zarnik.Platform.Device;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Hosting;

/// <summary>
/// The one place components reach the machine and the product through, filled by the host before the game
/// starts: where to keep things, the product's identity, the local clock, the random source, and how to
/// measure text. Tests swap the clock and the random source of a running engine.
/// </summary>
public sealed partial class EngineServices
{
    public DataFolder? DataFolder { get; init; }
    public Preferences? Preferences { get; init; }
    public IUrlOpener? UrlOpener { get; init; }
    /// <summary>Makes the physics world; the default is the engine's own.</summary>
    public Func<Engine, PhysicsWorld>? Physics { get; init; }

    /// <summary>The product the engine runs, as the game names it.</summary>
    public ProductIdentity Identity { get; init; } = ProductIdentity.Unnamed;

    /// <summary>The local date and time of the run: the machine's, or one pinned by the host.</summary>
    public INowSource Clock { get; set; } = new SystemNow();

    /// <summary>A clock that always reads the one in <see cref="Clock"/>, for things made once that outlive a swap.</summary>
    public INowSource LiveClock { get; }

    public EngineServices()
    {
        LiveClock = new Live(this);
        _location = new Maps.FixedLocationSource(Maps.LocationServices.DemoLocation, now: LiveClock);
    }

    private sealed class Live(EngineServices services) : INowSource
    {
        public DateTime Now => services.Clock.Now;
        public DateTime UtcNow => services.Clock.UtcNow;
    }

    /// <summary>The draws of the game (seeded by the host for a run that can be replayed).</summary>
    public IRandomSource Random { get; set; } = new SeededRandom();

    /// <summary>The size of a text in UI units at a font size; the host's font where it has one, else an estimate.</summary>
    public Func<string, float, Vector2> TextMeasure { get; set; } = UI.TextMetrics.Estimate;

    /// <summary>The device's location feed; the demo location until the host sets another.</summary>
    public Maps.ILocationSource Location
    {
        get => _location;
        set => _location = value ?? throw new ArgumentNullException(nameof(value));
    }

    private Maps.ILocationSource _location;

    private Engine? _engine;

    /// <summary>Binds the services to the engine they serve; one set of services serves one engine.</summary>
    internal void Serve(Engine engine)
    {
        if (_engine is not null && _engine != engine)
            throw new InvalidOperationException("These services already serve another engine; give each engine its own.");
        _engine = engine;
    }

    private Engine Owner => _engine ?? throw new InvalidOperationException("These services serve no engine yet.");

    /// <summary>Grabs of the drawn screen (a host with a window sets its reader).</summary>
    public ScreenCapture ScreenCapture => Owner.ScreenCapture;

    /// <summary>The device's cameras; none until the host puts a back end behind them.</summary>
    public CameraDevices Cameras => Owner.Cameras;

    /// <summary>The device's gyroscope.</summary>
    public Gyroscope Gyroscope => Owner.Gyroscope;

    /// <summary>How the simulated ad networks behave: the host sets the mode and the seed before the game starts.</summary>
    public Ads.AdSimulation AdSimulation { get; init; } = new();

    /// <summary>Where the map's tiles come from: the host says which before the game starts.</summary>
    public Maps.Tiles.TileSourceChoice Tiles { get; init; } = new();

    /// <summary>Whether the internet can be reached; tests and scripts pin the answer.</summary>
    public Device.Reachability Reachability { get; init; } = new();

    /// <summary>The ad networks; the engine puts them in place as it is built.</summary>
    public Ads.AdNetworks Ads => Owner.AdRuntime.Networks;

    /// <summary>The size of a text by <see cref="TextMeasure"/>.</summary>
    public Vector2 MeasureText(string? text, float size) => TextMeasure(text ?? "", size);
}
