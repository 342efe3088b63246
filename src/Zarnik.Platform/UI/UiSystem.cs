using System.Numerics;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.UI;

/// <summary>
/// Runs the interface: finds what the pointer is over, turns presses into clicks, keeps anchored widgets
/// in place and hands the host the widgets to draw, back to front.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    private readonly Engine _engine;
    private readonly List<Widget> _drawList = new();
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<SceneObject> _scratch = new();
    private Button? _pressed;
    private IReadOnlyList<UiCanvas>? _allCanvases;
    private IReadOnlyList<ILaidOut>? _laidOut;
    private int _builtVersion = -1;
    private readonly List<ILaidOut> _activeLaidOut = new();
    private int _laidOutVersion = -1;

    internal UiSystem(Engine engine) => _engine = engine;

    private IReadOnlyList<UiCanvas> AllCanvases => _allCanvases ??= _engine.Lifecycle.Registry<UiCanvas>();
    private IReadOnlyList<ILaidOut> LaidOut => _laidOut ??= _engine.Lifecycle.Registry<ILaidOut>();

    public int Order => 0;

    /// <summary>The button under the pointer when it went down, while it is held.</summary>
    public Button? PressedButton => _pressed;

    // ----- coordinates ----------------------------------------------------------------------------

    /// <summary>Window pixels (bottom left origin) to canvas units (centre origin, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = _engine.Screen.UiScale;
        return new Vector2((screen.X - _engine.Screen.Width * 0.5f) / s, (screen.Y - _engine.Screen.Height * 0.5f) / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        float s = _engine.Screen.UiScale;
        return new Vector2(canvas.X * s + _engine.Screen.Width * 0.5f, canvas.Y * s + _engine.Screen.Height * 0.5f);
    }

    /// <summary>Script coordinates (UI units, 480 wide, origin top left, y down) to window pixels.</summary>
    public Vector2 ReferenceToScreen(float x, float y)
    {
        float s = _engine.Screen.UiScale;
        return new Vector2(x * s, _engine.Screen.Height - y * s);
    }

    /// <summary>Window pixels (origin bottom left) to script coordinates: the other way from <see cref="ReferenceToScreen"/>.</summary>
    public Vector2 ScreenToReference(Vector2 screen)
    {
        float s = _engine.Screen.UiScale;
        return new Vector2(screen.X / s, (_engine.Screen.Height - screen.Y) / s);
    }

    // ----- queries --------------------------------------------------------------------------------

    /// <summary>
    /// Widgets in drawing order, back to front. The list is built when components come or go, the object tree
    /// changes shape or a depth or sort order changes, and used as it is by the layout, drawing and hit tests
    /// in between: a steady interface does not build it again.
    /// </summary>
    public IReadOnlyList<Widget> DrawList
    {
        get { EnsureBuilt(); return _drawList; }
    }

    /// <summary>The topmost shown widget that takes the pointer at that screen point, or null.</summary>
    public Widget? WidgetAt(Vector2 screen)
    {
        EnsureBuilt();
        var p = ScreenToCanvas(screen);
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var w = _drawList[i];
            if (!w.TakesTaps || !w.IsShown) continue;
            if (w.CanvasRect.Contains(p.X, p.Y)) return w;
        }
        return null;
    }

    /// <summary>The interface's ray test: is the point over any widget that takes the pointer?</summary>
    public bool IsPointerOverWidget(Vector2 screen) => WidgetAt(screen) is not null;

    public bool IsPointerOverWidget() => IsPointerOverWidget(_engine.Input.PointerPosition);

    /// <summary>The shown labels' texts (for scripts' expectations).</summary>
    public IEnumerable<string> VisibleTexts()
    {
        EnsureBuilt();
        foreach (var w in _drawList)
            if (w is Label l && l.IsShown && !string.IsNullOrEmpty(l.Text)) yield return l.Text;
    }

    /// <summary>The topmost shown, clickable button at a screen point.</summary>
    public Button? ButtonAt(Vector2 screen)
    {
        var w = WidgetAt(screen);
        for (var o = w?.Object; o is not null; o = o.Parent)
        {
            var b = o.GetComponent<Button>();
            if (b is not null) return b.Interactable && b.IsLive ? b : null;
        }
        return null;
    }

    // ----- frame ----------------------------------------------------------------------------------

    public void BeforeFrame()
    {
        var input = _engine.Input;
        if (input.PointerDown)
        {
            _pressed = ButtonAt(input.PointerPosition);
            _pressed?.SetHeld(true);
        }
        else if (input.PointerUp && _pressed is not null)
        {
            var b = _pressed;
            _pressed = null;
            b.SetHeld(false);
            if (!b.IsDestroyed && ButtonAt(input.PointerPosition) == b) b.Click();
        }
        else if (_pressed is not null && (_pressed.IsDestroyed || !_pressed.IsLive))
        {
            _pressed = null;
        }
    }

    public void AfterLateFrame() => Layout();

    /// <summary>Places anchored widgets and rectangles; runs once a frame and before drawing.</summary>
    public void Layout()
    {
        EnsureBuilt();
        // Only the live ones, in the registry's order: a switched-off menu's many widgets cost nothing a frame.
        int version = _engine.Lifecycle.StructureVersion;
        if (_laidOutVersion != version)
        {
            _laidOutVersion = version;
            _activeLaidOut.Clear();
            var all = LaidOut;
            for (int i = 0; i < all.Count; i++)
                if (((Component)all[i]).IsLive) _activeLaidOut.Add(all[i]);
        }
        for (int i = 0; i < _activeLaidOut.Count; i++)
        {
            var c = _activeLaidOut[i];
            if (!((Component)c).IsLive) continue;
            if (c is AnchoredRect r) r.Layout();
            else if (c is Widget w)
            {
                if (w.FillCanvas) w.Size = new Vector2(_engine.Screen.UiWidth, _engine.Screen.UiHeight) + new Vector2(4, 4);
                if (w.Anchor != Anchor.None) PlaceAnchored(w);
            }
        }
    }

    private void PlaceAnchored(Widget w)
    {
        var size = new Vector2(_engine.Screen.UiWidth, _engine.Screen.UiHeight);
        float hx = size.X / 2, hy = size.Y / 2;
        var (ax, ay) = w.Anchor switch
        {
            Anchor.TopLeft => (-hx, hy), Anchor.Top => (0f, hy), Anchor.TopRight => (hx, hy),
            Anchor.Left => (-hx, 0f), Anchor.Center => (0f, 0f), Anchor.Right => (hx, 0f),
            Anchor.BottomLeft => (-hx, -hy), Anchor.Bottom => (0f, -hy), Anchor.BottomRight => (hx, -hy),
            _ => (0f, 0f),
        };
        var target = new Vector3(ax + w.AnchorOffset.X, ay + w.AnchorOffset.Y, 0);
        if (w.Object.Parent is null || w.Object.Parent.GetComponent<UiCanvas>() is not null) w.Object.LocalPosition = target;
        else w.Object.Position = target;
    }

    private void EnsureBuilt()
    {
        if (_builtVersion != _engine.Lifecycle.StructureVersion) Rebuild();
    }

    /// <summary>How many times the draw list was built (never again in a steady interface).</summary>
    public int DrawListBuilds { get; private set; }

    /// <summary>Builds the draw list from the enabled canvases down, each level in order of depth.</summary>
    private void Rebuild()
    {
        DrawListBuilds++;
        _builtVersion = _engine.Lifecycle.StructureVersion;
        _drawList.Clear();
        _canvases.Clear();
        var all = AllCanvases;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsLive) _canvases.Add(all[i]);
        _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        foreach (var c in _canvases) Collect(c.Object);
    }

    private void Collect(SceneObject o)
    {
        if (!o.IsOnInTree) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Widget w && w.IsLive) _drawList.Add(w);
        var children = o.Children;
        if (children.Count == 0) return;
        bool sorted = true;
        int last = int.MinValue;
        for (int i = 0; i < children.Count; i++)
        {
            int d = DepthOf(children[i]);
            if (d < last) { sorted = false; break; }
            last = d;
        }
        if (sorted)
        {
            for (int i = 0; i < children.Count; i++) Collect(children[i]);
            return;
        }
        // Out of drawing order: sort a copy by depth, stably (equal depths keep their sibling order), in a
        // scratch list shared down the tree; each level uses the part past what the levels above it hold.
        int start = _scratch.Count, count = children.Count;
        for (int i = 0; i < count; i++) _scratch.Add(children[i]);
        for (int i = start + 1; i < start + count; i++)
        {
            var x = _scratch[i];
            int dx = DepthOf(x), j = i - 1;
            while (j >= start && DepthOf(_scratch[j]) > dx)
            {
                _scratch[j + 1] = _scratch[j];
                j--;
            }
            _scratch[j + 1] = x;
        }
        for (int i = start; i < start + count; i++) Collect(_scratch[i]);
        _scratch.RemoveRange(start, count);
    }

    private static int DepthOf(SceneObject o) => o.GetComponent<Widget>()?.Depth ?? 0;

    public void Forget(Component c)
    {
        if (c == _pressed) _pressed = null;
    }
}
