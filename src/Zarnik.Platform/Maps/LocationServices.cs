using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;

namespace Zarnik.Platform.Maps;

/// <summary>
/// The device's location feed as the engine offers it: one source for the whole run, chosen by the host
/// (a fixed place, a replayed track or the GPS daemon), and the frame system that takes in its reports
/// on the main thread once a frame.
/// </summary>
public static class LocationServices
{
    /// <summary>Where the map stands when there is no GPS.</summary>
    public static readonly GeoPoint DemoLocation = new(47.3769, 8.5417);

    private static ILocationSource _current = new FixedLocationSource(DemoLocation);

    /// <summary>The feed in use; the demo location until a host sets another.</summary>
    public static ILocationSource Current
    {
        get => _current;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Starts the feed if the user allowed fine location; otherwise marks it denied.</summary>
    public static void Start(Permissions permissions)
    {
        if (permissions.HasPermission(Permissions.FineLocation)) Current.Start();
        else if (Current is LocationSourceBase b) b.Deny();
    }

    /// <summary>Makes the engine pump the current feed every frame (once per engine, however often it is asked).</summary>
    public static void AttachTo(Engine engine)
    {
        if (engine.GetSystem<LocationFrameSystem>() is null) engine.AddSystem(new LocationFrameSystem());
    }
}

/// <summary>Takes in the location feed's reports before the every-frame calls, so components see them that frame.</summary>
public sealed class LocationFrameSystem : IFrameSystem
{
    public int Order => -100;
    public void BeforeFrame() => LocationServices.Current.Update();
}
