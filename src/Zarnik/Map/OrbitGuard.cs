using Zarnik.Game;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>A drag turns the map camera only while magic boots are off: then the stick does the walking.</summary>
internal sealed class OrbitGuard : Component
{
    public OrbitCamera? Orbit;

    protected override void OnFrame()
    {
        if (Orbit is not null) Orbit.AllowDragTurn = GameDataManager.Of(Engine) is not { IsUseMagicBoots: true };
    }
}
