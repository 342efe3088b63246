using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>
/// While the supply view is open (its camera up close at a marker) the map's own buttons step aside, so
/// the balls and candy a spin drops are never under the menu, the lure or the boots; they come back with
/// the map camera.
/// </summary>
public sealed class SupplyViewButtons : Component
{
    /// <summary>The supply view's camera object: active while the view is open.</summary>
    public SceneObject? SupplyCam;
    /// <summary>The map's buttons that step aside.</summary>
    public List<SceneObject> Buttons = new();

    private bool _aside;

    /// <summary>Whether the buttons are put away now.</summary>
    public bool Aside => _aside;

    protected override void OnFrame()
    {
        bool open = SupplyCam is { IsOn: true };
        if (open == _aside) return;
        _aside = open;
        foreach (var b in Buttons)
            if (b is { IsDestroyed: false }) b.SetOn(!open);
    }
}
