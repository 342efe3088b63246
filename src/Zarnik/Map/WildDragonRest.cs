using Zarnik.Platform.Characters;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>
/// A wild dragon far from the map camera holds still: its character controller (the breathing, the
/// looking round) sleeps until the camera comes within <see cref="AwakeWithin"/> metres, so the many
/// dragons of the tiles round the player cost the frame only the few that can be seen up close.
/// </summary>
public sealed class WildDragonRest : Component
{
    public DragonController? Controller;
    /// <summary>Metres from the map camera within which the dragon moves.</summary>
    public float AwakeWithin = 260f;
    /// <summary>Frames between two looks at the distance.</summary>
    public int LookEvery = 12;

    private int _phase = -1;

    protected override void OnFrame()
    {
        if (Controller is null || Controller.IsDestroyed) return;
        if (_phase < 0) _phase = (Object.GetHashCode() & 0x7fffffff) % Math.Max(1, LookEvery);
        if ((Time.FrameCount + _phase) % Math.Max(1, LookEvery) != 0) return;
        if (Camera.Main(Engine) is not { } cam) return;
        bool awake = System.Numerics.Vector3.DistanceSquared(cam.Object.Position, Object.Position) < AwakeWithin * AwakeWithin;
        if (Controller.Enabled != awake) Controller.Enabled = awake;
    }
}
