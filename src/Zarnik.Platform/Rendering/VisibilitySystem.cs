using Zarnik.Platform.Hosting;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Rendering;

/// <summary>
/// Tells renderers' objects when they come into and go out of the cameras' view. Once a frame, after the
/// after-frame calls, every renderer is tested against every enabled camera that draws its layer; when the
/// answer changes, the components of the renderer's object hear of it. A renderer switched off or
/// deactivated while seen goes invisible the same way. Allocates nothing in a steady frame.
/// </summary>
public sealed class VisibilitySystem : IFrameSystem
{
    private readonly Engine _engine;
    private readonly List<Camera> _cameras = new();
    private IReadOnlyList<Camera>? _allCameras;
    private IReadOnlyList<MeshRenderer>? _renderers;

    internal VisibilitySystem(Engine engine) => _engine = engine;

    public int Order => 20;

    public void AfterLateFrame() => Refresh();

    /// <summary>Tests every renderer now.</summary>
    public void Refresh()
    {
        var cameras = _allCameras ??= _engine.Lifecycle.Registry<Camera>();
        var renderers = _renderers ??= _engine.Lifecycle.Registry<MeshRenderer>();
        _cameras.Clear();
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled) _cameras.Add(cameras[i]);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsDestroyed) continue;
            bool seen = r.IsActiveAndEnabled && SeenByAny(r);
            if (seen == r.IsVisible) continue;
            r.IsVisible = seen;
            Tell(r.Object, seen);
        }
        _cameras.Clear();
    }

    private bool SeenByAny(MeshRenderer r)
    {
        if (_cameras.Count == 0) return false;
        int bit = 1 << r.Object.Layer;
        var bounds = r.WorldBounds;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if ((cam.CullingMask & bit) != 0 && cam.SeesBox(bounds)) return true;
        }
        return false;
    }

    private static void Tell(SceneObject o, bool visible)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (visible) Lifecycle.Call(c, static x => x.OnVisible(), "became visible");
            else Lifecycle.Call(c, static x => x.OnHidden(), "became invisible");
        }
    }
}
