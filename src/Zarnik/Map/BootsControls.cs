using Zarnik.Game;
using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>
/// The on-screen controls belong to the boots on the map: off while they are off, and back to the game's
/// default when the map goes, so other scenes' sticks still work.
/// </summary>
internal sealed class BootsControls : Component
{
    protected override void OnFirstFrame()
    {
        if (GameDataManager.Of(Engine) is not { IsUseMagicBoots: true }) Input.Devices.EnableOnScreenControls(false);
    }

    protected override void OnDestroyed() => Input.Devices.EnableOnScreenControls(true);
}
