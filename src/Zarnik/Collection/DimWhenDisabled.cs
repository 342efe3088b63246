/*
 * Compares the button's Interactable flag with the last state each frame, and recolours the sprite
 * beside it only when that flips.
 */
using Zarnik.Art;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Collection;

/// <summary>Greys a button out while it cannot be pressed.</summary>
internal sealed class DimWhenDisabled : Component
{
    private Button? _button;
    private Sprite? _sprite;
    private Color _color;
    private bool _dimmed;

    protected override void OnFirstFrame()
    {
        _button = GetComponent<Button>();
        _sprite = GetComponent<Sprite>();
        // Read once, so a colour given to the sprite later is lost at the next dimming.
        if (_sprite is not null) _color = _sprite.Color;
    }

    protected override void OnFrame()
    {
        if (_button is null || _sprite is null) return;
        bool dim = !_button.Interactable;
        // _dimmed starts false, so a button disabled from the start still gets dimmed.
        if (dim == _dimmed) return;
        _dimmed = dim;
        _sprite.Color = dim ? Palette.Muted : _color;
    }
}
