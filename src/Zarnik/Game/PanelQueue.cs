using Zarnik.Platform.Ads;
using Zarnik.Platform.Scenes;

namespace Zarnik.Game;

/// <summary>
/// Shows a scene's panels one at a time. Each panel is still opened by its owner; a panel opened while
/// another is up, a permission question is waiting or a full-screen ad is playing is put away until its
/// turn, and the panels then come in the order given. A panel already up stays up when a question or an
/// ad comes over it.
/// </summary>
public sealed class PanelQueue : Component
{
    /// <summary>The panels, first to show first.</summary>
    public readonly List<SceneObject> Panels = new();

    private readonly List<SceneObject> _waiting = new();
    private SceneObject? _current;

    /// <summary>The panel up now, if any.</summary>
    public SceneObject? Current => _current;

    /// <summary>Whether a permission question or a full-screen ad is in front of the scene.</summary>
    public bool SomethingInFront =>
        Engine.Permissions.Pending.Count > 0 || Engine.Services.Ads.Overlay.Showing != AdShowing.None;

    // After the frame's own calls, so a panel its owner opened this frame never reaches the screen early.
    protected override void OnAfterFrame()
    {
        if (_current is not null && (_current.IsDestroyed || !_current.IsOn)) _current = null;
        foreach (var panel in Panels)
        {
            if (panel == _current || panel.IsDestroyed || !panel.IsOn) continue;
            panel.SetOn(false);
            if (!_waiting.Contains(panel)) _waiting.Add(panel);
        }
        if (_current is not null || _waiting.Count == 0 || SomethingInFront) return;
        SceneObject? next = null;
        foreach (var panel in Panels)
            if (_waiting.Contains(panel)) { next = panel; break; }
        if (next is null) return;
        _waiting.Remove(next);
        _current = next;
        next.SetOn(true);
    }

}
