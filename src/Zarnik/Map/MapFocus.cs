using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Map;

/// <summary>Lets the keys and the gamepad reach a thing of the map (a wild dragon, a supply point) as a tap does.</summary>
public static class MapFocus
{
    /// <summary>Makes the part of <paramref name="thing"/> tagged <paramref name="tag"/> a focus target; pressing it taps it.</summary>
    /// <param name="supplyView">A thing of the supply view (its close button, a dropped item), not of the map.</param>
    public static void Add(SceneObject thing, string tag, float size = 72f, bool supplyView = false)
    {
        SceneObject? part = null;
        foreach (var o in thing.SelfAndDescendants())
            if (o.Tag == tag) { part = o; break; }
        if (part is null) return;
        var target = thing.AddComponent<FocusTarget>();
        target.Offset = part.Position - thing.Position;
        target.Size = size;
        var engine = thing.Engine;
        // Each in its own view: the map's things while the map's camera is on, the supply view's in that view.
        target.When = () => engine.FindFirst<PlayerController>() is { } p &&
            (supplyView ? p.SupplyCam is { IsOnInTree: true } : p.MainCam is { IsOnInTree: true });
        target.OnPress = () =>
        {
            if (part.IsDestroyed || engine.FindFirst<PlayerController>() is not { } player) return;
            if (supplyView) player.SupplyTap(part);
            else player.MapTap(part, part.Position);
        };
    }
}
