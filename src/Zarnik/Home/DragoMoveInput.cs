using Zarnik.Platform.Characters;
using Zarnik.Platform.Scenes;

namespace Zarnik.Home;

/// <summary>Copies the active input device's two-axis direction (the on-screen stick in the walk scene) into the dragon.</summary>
public sealed class DragoMoveInput : Component
{
    public DragonController? mydrago;

    protected override void OnFrame()
    {
        if (mydrago is null) return;
        var dir = Input.Devices.Active?.Direction ?? System.Numerics.Vector2.Zero;
        mydrago.Horizontal = dir.X;
        mydrago.Vertical = dir.Y;
    }
}
