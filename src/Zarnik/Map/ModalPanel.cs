using Zarnik.Platform.Ads;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>
/// Marks the root of a card or panel that, while it is up, is the one layer that answers the player: its
/// shade takes every tap, and the map's keys and stick leave the player standing. A full-screen ad counts
/// the same.
/// </summary>
public sealed class ModalPanel : Component
{
    /// <summary>Whether a card, panel or full-screen ad is up now.</summary>
    public static bool AnyOpen(Engine engine)
    {
        var all = engine.Lifecycle.Registry<ModalPanel>();
        for (int i = 0; i < all.Count; i++)
            if (all[i] is { IsDestroyed: false, Object.IsOnInTree: true }) return true;
        return engine.Services.Ads.Overlay.Showing != AdShowing.None;
    }
}
