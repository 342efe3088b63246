using Zarnik.Game;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Scenes;

namespace Zarnik.Home;

/// <summary>
/// Copies the active input device's two-axis direction (the on-screen stick, the keys, a gamepad) into the
/// dragon, in the walk and fight scenes only (both run under the fight scene's id).
/// </summary>
public sealed class DragoMoveInput : Component
{
    public DragonController? mydrago;

    protected override void OnFrame()
    {
        // The walk and the fight steer their dragon; at home the dragons stay in their nests.
        if (mydrago is null || CommonData.Of(Engine).CurrentScene != CommonData.FightScene) return;
        var dir = Zarnik.Ads.AdCover.IsUp(Engine) ? System.Numerics.Vector2.Zero : Input.Devices.Active?.Direction ?? System.Numerics.Vector2.Zero;
        mydrago.Horizontal = dir.X;
        mydrago.Vertical = dir.Y;
    }
}
