using System.Numerics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.UI;

/// <summary>The root of a UI tree: 480 units wide (more in a landscape window), as tall as the window's shape makes it, origin at the centre.</summary>
public sealed class UiCanvas : Component
{
    /// <summary>Canvases draw in this order, higher on top; prompts and ads sit far above the game.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            Object?.Engine.Lifecycle.StructureChanged(); // the draw order is built anew
        }
    }

    private int _sortOrder;
    public const float ReferenceWidth = 480f;

    public Vector2 Size => new(Engine.Screen.UiWidth, Engine.Screen.UiHeight);
}
