using Zarnik.Platform.Hosting;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Rendering;

/// <summary>
/// Tells renderers' objects when they come into and go out of the cameras' view. Once a frame, after the
/// after-frame calls, every renderer is tested against every enabled camera that draws its layer; when the
/// answer changes, the components of the renderer's object hear of it. A renderer switched off or
/// deactivated while seen goes invisible the same way. While the cameras stand as they stood, a renderer
/// whose object, mesh box and layer are unchanged keeps its answer untested: on a still map only what moves
/// is looked at again, and while nothing was switched on or off, only the live renderers are walked.
/// Allocates nothing in a steady frame.
/// </summary>
public sealed class VisibilitySystem : IFrameSystem
{
    private readonly Engine _engine;
    private readonly List<View> _views = new();
    private readonly List<View> _lastViews = new();
    private IReadOnlyList<Camera>? _allCameras;
    private IReadOnlyList<MeshRenderer>? _renderers;
    private int _structure = -1;

    /// <summary>One enabled camera as it looked at the world this frame.</summary>
    private readonly record struct View(Camera Camera, ViewVolume Volume, int CullingMask);

    internal VisibilitySystem(Engine engine) => _engine = engine;

    public int Order => 20;

    /// <summary>Renderers actually tested in the last refresh (the others kept their answer).</summary>
    public int TestedLastFrame { get; private set; }

    public void AfterLateFrame() => Refresh();

    /// <summary>Tests every renderer now (those unchanged under unchanged cameras keep their answer).</summary>
    public void Refresh()
    {
        var cameras = _allCameras ??= _engine.Lifecycle.Registry<Camera>();
        var renderers = _renderers ??= _engine.Lifecycle.Registry<MeshRenderer>();
        _lastViews.Clear();
        _lastViews.AddRange(_views);
        _views.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsLive)
                _views.Add(new View(c, c.Volume(), c.CullingMask));
        }
        bool viewsSame = _views.Count == _lastViews.Count;
        for (int i = 0; viewsSame && i < _views.Count; i++) viewsSame = _views[i].Equals(_lastViews[i]);
        // While nothing came, went or was switched on or off since the last refresh, a renderer that is not live
        // stays unseen as it was: only the live ones are looked at.
        int structure = _engine.Lifecycle.StructureVersion;
        if (structure == _structure) renderers = _engine.Lifecycle.LiveRegistry<MeshRenderer>();
        _structure = structure;

        int tested = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsDestroyed) continue;
            bool seen;
            if (!r.IsLive)
            {
                seen = false;
                r.Tested = false;
            }
            else
            {
                var o = r.Object;
                int version = o.WorldVersion;
                var mesh = r.Mesh;
                var meshBounds = mesh?.Bounds ?? default;
                if (viewsSame && r.Tested && r.TestedWorldVersion == version && r.TestedLayer == o.Layer
                    && r.TestedWithMesh == mesh is not null && r.TestedMeshBounds.Equals(meshBounds))
                    continue;
                seen = SeenByAny(r);
                tested++;
                r.Tested = true;
                r.TestedWorldVersion = version;
                r.TestedLayer = o.Layer;
                r.TestedWithMesh = mesh is not null;
                r.TestedMeshBounds = meshBounds;
            }
            if (seen == r.IsVisible) continue;
            r.IsVisible = seen;
            Tell(r.Object, seen);
        }
        TestedLastFrame = tested;
    }

    private bool SeenByAny(MeshRenderer r)
    {
        if (_views.Count == 0) return false;
        int bit = 1 << r.Object.Layer;
        var bounds = r.WorldBounds;
        for (int i = 0; i < _views.Count; i++)
        {
            var v = _views[i];
            if ((v.CullingMask & bit) != 0 && v.Volume.Sees(bounds)) return true;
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
