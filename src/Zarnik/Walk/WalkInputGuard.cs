using Zarnik.Platform.Characters;
using Zarnik.Platform.Scenes;

namespace Zarnik.Walk;

/// <summary>
/// Keeps a finger on the stick or on a button from counting as an attack: the walk reads its buttons like
/// the fight scene, where the primary pointer button is the breath attack. Sits on the dragon after its
/// input components, so it has the last word on the flags the controller reads.
/// </summary>
public sealed class WalkInputGuard : Component
{
    private DragonController? _dragon;

    protected override void OnFrame()
    {
        _dragon ??= GetComponent<DragonController>();
        if (_dragon is not null) Guard(Engine, _dragon);
    }

    /// <summary>Lowers the attack flags while a finger is on the stick or over a widget.</summary>
    public static void Guard(Zarnik.Platform.Hosting.Engine engine, DragonController dragon)
    {
        if (!engine.Input.Devices.StickHeld && !engine.Ui.IsPointerOverWidget()) return;
        dragon.Attack1 = false;
        dragon.Attack2 = false;
    }
}
