using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Map;

/// <summary>Lets the keys and the gamepad reach a thing of the map (a wild dragon, a supply point) as a tap does.</summary>
public static class MapFocus
{
    /// <summary>Makes the part of <paramref name="thing"/> tagged <paramref name="tag"/> a focus target; pressing it taps it.</summary>
    public static void Add(SceneObject thing, string tag, float size = 72f)
    {
        SceneObject? part = null;
        foreach (var o in thing.SelfAndDescendants())
            if (o.Tag == tag) { part = o; break; }
        if (part is null) return;
        var target = thing.AddComponent<FocusTarget>();
        target.Offset = part.Position - thing.Position;
        target.Size = size;
        var engine = thing.Engine;
        target.OnPress = () =>
        {
            if (!part.IsDestroyed) engine.FindFirst<PlayerController>()?.MapTap(part, part.Position);
        };
    }
}
