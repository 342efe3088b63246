using Zarnik.Platform.Characters;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Fight;

/// <summary>
/// The on-screen attack buttons, on top of the keys: holding Breath breathes, a tap on Bite bites once.
/// A finger on the stick or on any other button never counts as an attack (the primary pointer button is
/// the breath key). Sits on the dragon after its input components, so it has the last word on the flags.
/// </summary>
public sealed class FightInput : Component
{
    public Button? BreathButton;
    private DragonController? _dragon;
    private bool _bite;

    /// <summary>Bites on the next frame; bound to the Bite button.</summary>
    public void Bite() => _bite = true;

    protected override void OnFrame()
    {
        _dragon ??= GetComponent<DragonController>();
        if (_dragon is null) return;
        Zarnik.Walk.WalkInputGuard.Guard(Engine, _dragon);
        if (BreathButton is not null && Engine.Ui.PressedButton == BreathButton) _dragon.Attack1 = true;
        if (_bite)
        {
            _bite = false;
            _dragon.Attack2 = true;
        }
    }
}
