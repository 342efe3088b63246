using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;

namespace Zarnik.Platform.Maps;

/// <summary>
/// The device's location feed as the engine offers it: one source for the whole run, chosen by the host
/// (a fixed place, a replayed track or the GPS daemon) and kept in the engine's services, and the frame
/// system that takes in its reports on the main thread once a frame.
/// </summary>
public static class LocationServices
{
    /// <summary>Where the map stands when there is no GPS.</summary>
    public static readonly GeoPoint DemoLocation = new(47.3769, 8.5417);

    /// <summary>Starts the engine's feed if the user allowed fine location; otherwise marks it denied.</summary>
    public static void Start(Engine engine)
    {
        var feed = engine.Services.Location;
        if (engine.Permissions.HasPermission(Permissions.FineLocation)) feed.Start();
        else if (feed is LocationSourceBase b) b.Deny();
    }

    /// <summary>Makes the engine pump its feed every frame (once per engine, however often it is asked).</summary>
    public static void AttachTo(Engine engine)
    {
        if (engine.GetSystem<LocationFrameSystem>() is null) engine.AddSystem(new LocationFrameSystem(engine));
    }
}

/// <summary>Takes in the location feed's reports before the every-frame calls, so components see them that frame.</summary>
public sealed class LocationFrameSystem(Engine engine) : IFrameSystem
{
    public int Order => -100;
    public void BeforeFrame() => engine.Services.Location.Update();
}
