using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>Keeps the supply-view camera looking at the marker it flies to.</summary>
public sealed class SupplyCameraController : Component
{
    public SceneObject? target;

    protected override void OnFrame()
    {
        if (target is { IsDestroyed: false } t) Object.LookAt(t.Position);
    }
}
