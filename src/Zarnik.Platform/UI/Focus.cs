using System.Numerics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.UI;

/// <summary>
/// A thing in the world the keys and the gamepad can put the focus on and press, as a tap would (a creature,
/// a supply point). It is reachable while it stands in front of the main camera, on the screen, with no
/// widget over it.
/// </summary>
public sealed class FocusTarget : Component
{
    /// <summary>From the object's position to the point the focus ring circles, in world units.</summary>
    public Vector3 Offset;
    /// <summary>
    /// Where the ring goes in the world, asked each frame, in place of <see cref="Offset"/>: a point that turns
    /// and moves with a posed part (a limb's middle, not its joint).
    /// </summary>
    public Func<Vector3>? At;
    /// <summary>The ring's width, in interface units.</summary>
    public float Size = 72f;
    /// <summary>What pressing it does.</summary>
    public Action? OnPress;
    /// <summary>When it can be reached besides being in view (null: always), such as only in its own view.</summary>
    public Func<bool>? When;
}

/// <summary>
/// What Escape (or the pad's back button) does in a scene when no card or panel is open to close: most often
/// a question before leaving. The latest one switched on answers.
/// </summary>
public sealed class BackHandler : Component
{
    public Action? OnBack;
}

/// <summary>
/// What the page actions (Q and E, the pad's shoulder buttons) do in a view of pages (a card's pages, a
/// list's entries, the nests): back a page (-1) or on (+1). It answers while its <see cref="When"/> holds
/// and nothing but its own interface lies over the middle of the screen (a card opened over the view
/// takes the keys); of those, the one on the topmost canvas, the latest made of those.
/// </summary>
public sealed class PageTurner : Component
{
    public Action<int>? OnTurn;
    /// <summary>When it answers; null for whenever it is on.</summary>
    public Func<bool>? When;
}

/// <summary>
/// While one of these holds, the arrow keys, WASD and the left stick are the scene's (to walk, to aim) and
/// do not move the focus; the D-pad still does.
/// </summary>
public sealed class DirectionClaim : Component
{
    /// <summary>When it holds; null for always.</summary>
    public Func<bool>? While;

    public bool Holds => While?.Invoke() ?? true;
}

/// <summary>
/// The focus: which button (or world target) the keys and the gamepad are on. Arrows, the D-pad or the left
/// stick move it to the nearest reachable one in that direction; Confirm presses it (held while the key is,
/// clicked on its release, as a tap); Back presses the topmost reachable cancelling button, or asks the
/// scene's <see cref="BackHandler"/>. Reachable means what a tap could press now: shown, on the screen and
/// not covered, so a card that takes the taps also takes the focus. The ring shows from the first key or pad
/// press and goes with the next press of the pointer.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>Seconds a direction is held before it repeats, and between repeats.</summary>
    public const float NavRepeatDelay = 0.4f, NavRepeatEvery = 0.12f;
    /// <summary>How far the stick must lean to move the focus.</summary>
    public const float StickNavThreshold = 0.5f;
    /// <summary>The focus ring's canvas: over every interface, prompts and sheets included.</summary>
    public const int FocusRingSortOrder = 20_000;

    private Component? _focused;
    private Component? _confirmHeld;
    private bool _focusShown;
    private readonly List<Component> _focusHistory = new();
    /// <summary>What the focus was on when a card came over it, latest last.</summary>
    private readonly List<Component> _covered = new();
    /// <summary>Where the focused thing was at the last frame, in canvas units.</summary>
    private Vector2 _focusAt;
    private readonly List<Component> _candidates = new();
    private readonly HashSet<Input.Key> _swallow = new();
    private Vector2 _navDir;
    private float _navHeld, _navNext;
    private Sprite? _ring;
    private IReadOnlyList<Button>? _allButtons;
    private IReadOnlyList<FocusTarget>? _allTargets;

    /// <summary>The focused button or world target, or null.</summary>
    public Component? Focused => _focused;
    public Button? FocusedButton => _focused as Button;
    /// <summary>Whether the focus ring shows.</summary>
    public bool FocusVisible => _focusShown && _focused is not null;
    /// <summary>The focus ring, while it is made (tests look at its place).</summary>
    public Sprite? FocusRing => _ring is { IsDestroyed: false } ? _ring : null;

    /// <summary>Puts the focus on a button or world target and shows it.</summary>
    public void SetFocus(Component? c)
    {
        if (c == _focused) { _focusShown = c is not null; return; }
        ReleaseConfirm();
        if (_focused is not null && !_focused.IsDestroyed)
        {
            _focusHistory.Remove(_focused);
            _focusHistory.Add(_focused);
            if (_focusHistory.Count > 16) _focusHistory.RemoveAt(0);
        }
        _focused = c;
        _focusShown = c is not null;
    }

    public void HideFocus()
    {
        ReleaseConfirm();
        _focusShown = false;
    }

    // A full-screen ad has the keys (Escape closes it), unless the game is paused over it: the pause card has them then.
    private bool AdUp => !_engine.Paused && _engine.Services.Ads.Overlay.Showing != Ads.AdShowing.None;

    /// <summary>
    /// While set, the next key that goes down is handed to it (binding a key to an action) and does nothing
    /// else: no focus move, no press, no pause.
    /// </summary>
    public Action<Input.Key>? CaptureNextKey { get; set; }

    public bool CapturingKey => CaptureNextKey is not null;

    private void FocusFrame()
    {
        if (AdUp) { HideFocus(); _navDir = Vector2.Zero; return; }
        var input = _engine.Input;
        if (CaptureNextKey is { } capture)
        {
            if (input.TryGetKeyPressed(out var k, skipModifiers: true))
            {
                CaptureNextKey = null;
                _swallow.Add(k);
                capture(k);
            }
            return;
        }
        // A key that was just bound says nothing until it is let go.
        if (_swallow.Count > 0)
        {
            if (StillHeld(input)) return;
        }
        Vector2? lostAt = null;
        if (_focused is not null && !Reachable(_focused))
        {
            // Covered: remembered, so that it has the focus again once the card over it closes. Gone (hidden or
            // destroyed): the ring goes to what now stands nearest where it was, such as the close button of a
            // menu that opened in its place.
            bool shown = _focusShown;
            var lost = _focused;
            if (lost.IsLive && !lost.IsDestroyed) { _covered.Remove(lost); _covered.Add(lost); }
            else lostAt = _focusAt;
            SetFocus(null);
            _focusShown = shown;
        }
        if (_focusShown && _focused is null) _focused = ResumeFocus(lostAt);
        if (_focused is not null) _focusAt = CentreOf(_focused);

        // The keys or the pad in use: the ring shows (a card that opens shows where the focus is on it).
        bool showedBefore = _focusShown;
        if (!_focusShown && KeyOrPadPressed(input, DirectionsClaimed()))
        {
            _focusShown = true;
            _focused ??= DefaultFocus();
        }

        var step = NavStep(input);
        if (step != Vector2.Zero)
        {
            if (_focused is null || !showedBefore) SetFocus(_focused ?? DefaultFocus());
            else if (Neighbour(_focused, step) is { } next) SetFocus(next);
        }

        if (input.GetActionDown(Input.InputAction.Confirm))
        {
            if (_focused is null || !showedBefore) SetFocus(_focused ?? DefaultFocus());
            else
            {
                _confirmHeld = _focused;
                (_focused as Button)?.SetHeld(true);
            }
        }
        else if (input.GetActionUp(Input.InputAction.Confirm) && _confirmHeld is { } held)
        {
            ReleaseConfirm();
            if (held == _focused && Reachable(held)) Press(held);
        }

        if (input.GetActionDown(Input.InputAction.Back)) GoBack();
        if (input.GetActionDown(Input.InputAction.PageBack)) TurnPage(-1);
        if (input.GetActionDown(Input.InputAction.PageOn)) TurnPage(1);
    }

    /// <summary>Turns the page of the view in front: what the page keys do.</summary>
    public void TurnPage(int step)
    {
        // The one on the topmost canvas, the latest of those: a card's pages before the scene's under it.
        var turners = _engine.Lifecycle.Registry<PageTurner>();
        var middle = WidgetAt(new Vector2(_engine.Screen.Width * 0.5f, _engine.Screen.Height * 0.5f))?.Object;
        PageTurner? front = null;
        int frontOrder = int.MinValue;
        for (int i = turners.Count - 1; i >= 0; i--)
        {
            var t = turners[i];
            if (!t.IsLive || t.OnTurn is null || (t.When is { } when && !when())) continue;
            if (middle is not null && !Within(middle, t.Object)) continue;
            int order = SortOrderOf(t);
            if (order > frontOrder) (front, frontOrder) = (t, order);
        }
        if (front is null) return;
        ReleaseConfirm();
        front.OnTurn!(step);
    }

    private static bool Within(Scenes.SceneObject o, Scenes.SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent) if (p == root) return true;
        return false;
    }

    // Forgets the swallowed keys let go; whether any is still held. (No lambda: the frame allocates nothing.)
    private bool StillHeld(Input.InputState input)
    {
        bool held = false;
        foreach (var k in _swallow) held |= input.GetKey(k);
        if (!held) _swallow.Clear();
        return held;
    }

    // A key or button fresh this frame that says something to the focus: while the scene holds the direction
    // keys (walking, aiming), pressing them steers the scene and leaves the ring where it was, hidden.
    private static bool KeyOrPadPressed(Input.InputState input, bool directionsClaimed)
    {
        if (input.TryGetKeyPressed(out _, skipModifiers: true, skipDirections: directionsClaimed)) return true;
        for (int i = 0; i < Input.InputFrame.GamepadButtonCount; i++)
            if (input.GetPadButtonDown((Input.GamepadButton)i)) return true;
        return false;
    }

    private void ReleaseConfirm()
    {
        if (_confirmHeld is Button { IsDestroyed: false } b) b.SetHeld(false);
        _confirmHeld = null;
    }

    private static void Press(Component c)
    {
        if (c is Button b) b.Click();
        else if (c is FocusTarget t)
        {
            try { t.OnPress?.Invoke(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Logging.Log.Error("Exception in the press of " + t + ": " + e);
            }
        }
    }

    /// <summary>
    /// Names of buttons that close their card, besides those marked <see cref="Button.Cancels"/>: a game
    /// names its "Close" and "Not now" buttons once, and cards built at any time follow.
    /// </summary>
    public HashSet<string> CancelNames { get; } = new(StringComparer.Ordinal);

    private bool IsCancel(Button b) => b.Cancels || CancelNames.Contains(b.Object.Name);

    /// <summary>What Back does now: closes the top card, or hands over to the scene.</summary>
    public void GoBack()
    {
        EnsureBuilt();
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var b = _drawList[i].GetComponent<Button>();
            if (b is not null && IsCancel(b) && Reachable(b))
            {
                b.Click();
                return;
            }
        }
        var handlers = _engine.Lifecycle.Registry<BackHandler>();
        for (int i = handlers.Count - 1; i >= 0; i--)
            if (handlers[i].IsLive && handlers[i].OnBack is { } back)
            {
                back();
                return;
            }
    }

    private bool DirectionsClaimed()
    {
        var claims = _engine.Lifecycle.Registry<DirectionClaim>();
        for (int i = 0; i < claims.Count; i++)
            if (claims[i].IsLive && claims[i].Holds) return true;
        return false;
    }

    // The direction to move the focus this frame: on a fresh press at once, then again while it is held.
    private Vector2 NavStep(Input.InputState input)
    {
        bool claimed = DirectionsClaimed();
        var d = Vector2.Zero;
        if (!claimed)
        {
            if (input.GetAction(Input.InputAction.Up)) d.Y += 1;
            if (input.GetAction(Input.InputAction.Down)) d.Y -= 1;
            if (input.GetAction(Input.InputAction.Right)) d.X += 1;
            if (input.GetAction(Input.InputAction.Left)) d.X -= 1;
            var s = input.GamepadConnected ? input.GamepadLeftStick : Vector2.Zero;
            if (s.Length() >= StickNavThreshold)
            {
                if (MathF.Abs(s.X) > MathF.Abs(s.Y)) d.X += MathF.Sign(s.X);
                else d.Y += MathF.Sign(s.Y);
            }
        }
        else
        {
            if (input.GetPadButton(Input.GamepadButton.DpadUp)) d.Y += 1;
            if (input.GetPadButton(Input.GamepadButton.DpadDown)) d.Y -= 1;
            if (input.GetPadButton(Input.GamepadButton.DpadRight)) d.X += 1;
            if (input.GetPadButton(Input.GamepadButton.DpadLeft)) d.X -= 1;
        }
        d = new Vector2(Math.Clamp(d.X, -1, 1), Math.Clamp(d.Y, -1, 1));
        // One axis at a time: two keys at once move up or down.
        if (d.X != 0 && d.Y != 0) d.X = 0;
        if (d != _navDir)
        {
            _navDir = d;
            _navHeld = 0;
            _navNext = NavRepeatDelay;
            return d;
        }
        if (d == Vector2.Zero) return d;
        _navHeld += _engine.Time.UnscaledDeltaTime;
        if (_navHeld < _navNext) return Vector2.Zero;
        _navNext += NavRepeatEvery;
        return d;
    }

    // ----- what can take the focus --------------------------------------------------------------------

    private IReadOnlyList<Button> AllButtons => _allButtons ??= _engine.Lifecycle.Registry<Button>();
    private IReadOnlyList<FocusTarget> AllTargets => _allTargets ??= _engine.Lifecycle.Registry<FocusTarget>();

    /// <summary>The buttons and world targets the focus can go to now.</summary>
    public IReadOnlyList<Component> FocusCandidates()
    {
        _candidates.Clear();
        var buttons = AllButtons;
        for (int i = 0; i < buttons.Count; i++) if (Reachable(buttons[i])) _candidates.Add(buttons[i]);
        var targets = AllTargets;
        for (int i = 0; i < targets.Count; i++) if (Reachable(targets[i])) _candidates.Add(targets[i]);
        return _candidates;
    }

    /// <summary>Whether the focus could be on it now: what a tap could press.</summary>
    public bool Reachable(Component c)
    {
        if (c.IsDestroyed || !c.IsLive) return false;
        if (c is Button b)
        {
            if (!b.Focusable || !b.Interactable || b.Widget is not { } w || !w.IsShown || !w.TakesTaps) return false;
            var centre = Centre(w.CanvasRect);
            if (!OnCanvas(centre)) return false;
            return ButtonAt(CanvasToScreen(centre)) == b;
        }
        if (c is FocusTarget t)
        {
            if (t.OnPress is null || (t.When is { } when && !when()) || ScreenPointOf(t) is not { } p) return false;
            return OnCanvas(ScreenToCanvas(p)) && WidgetAt(p) is null;
        }
        return false;
    }

    private Vector2? ScreenPointOf(FocusTarget t)
    {
        var cam = Camera.Main(_engine) ?? LiveCamera();
        if (cam is null || !cam.IsLive) return null;
        var p = cam.ScreenPointOf(t.At is { } at ? at() : t.Object.Position + t.Offset);
        if (p.Z <= 0) return null;
        return new Vector2(p.X, p.Y);
    }

    // With no main camera on (a close-up view has its own), the live camera drawn first.
    private Camera? LiveCamera()
    {
        Camera? best = null;
        var all = _engine.Lifecycle.Registry<Camera>();
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsLive && (best is null || all[i].Depth < best.Depth)) best = all[i];
        return best;
    }

    private bool OnCanvas(Vector2 c)
    {
        float hx = _engine.Screen.UiWidth / 2, hy = _engine.Screen.UiHeight / 2;
        return c.X >= -hx && c.X <= hx && c.Y >= -hy && c.Y <= hy;
    }

    private static Vector2 Centre(Device.Rect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>Where a focusable thing is, in canvas units.</summary>
    public Device.Rect? FocusRectOf(Component c)
    {
        if (c is Button { Widget: { } w }) return w.CanvasRect;
        if (c is FocusTarget t && ScreenPointOf(t) is { } p)
        {
            var m = ScreenToCanvas(p);
            return new Device.Rect(m.X - t.Size / 2, m.Y - t.Size / 2, t.Size, t.Size);
        }
        return null;
    }

    private Vector2 CentreOf(Component c) => FocusRectOf(c) is { } r ? Centre(r) : Vector2.Zero;

    /// <summary>
    /// Where the focus goes when it has nowhere: back to the latest thing it was on that is reachable again
    /// (a card closed), else a button marked to go first, else the button nearest the middle of the screen.
    /// </summary>
    /// <summary>
    /// Where the focus goes once what it was on is covered or gone: the latest covered thing that can be reached
    /// again (the card over it closed), else what stands nearest where the lost one was, on the topmost canvas,
    /// else as <see cref="DefaultFocus"/>.
    /// </summary>
    private Component? ResumeFocus(Vector2? lostAt)
    {
        _covered.RemoveAll(static c => c.IsDestroyed);
        var list = FocusCandidates();
        for (int i = _covered.Count - 1; i >= 0; i--)
            if (list.Contains(_covered[i]))
            {
                var again = _covered[i];
                _covered.RemoveAt(i);
                return again;
            }
        if (lostAt is { } at)
        {
            int topCanvas = int.MinValue;
            foreach (var c in list) if (c is Button b) topCanvas = Math.Max(topCanvas, SortOrderOf(b));
            Component? nearest = null;
            float best = float.MaxValue;
            foreach (var c in list)
            {
                if (c is not Button b || SortOrderOf(b) != topCanvas) continue;
                float d = Vector2.DistanceSquared(CentreOf(c), at);
                if (d < best) { best = d; nearest = c; }
            }
            if (nearest is not null) return nearest;
        }
        return DefaultFocus();
    }

    private Component? DefaultFocus()
    {
        _focusHistory.RemoveAll(static h => h.IsDestroyed);
        var list = FocusCandidates();
        Component? best = null;
        float bestScore = float.MaxValue;
        int topCanvas = int.MinValue;
        foreach (var c in list) if (c is Button b) topCanvas = Math.Max(topCanvas, SortOrderOf(b));
        // The history first, on the topmost canvas that has buttons.
        for (int i = _focusHistory.Count - 1; i >= 0; i--)
            if (list.Contains(_focusHistory[i]) && (_focusHistory[i] is not Button hb || SortOrderOf(hb) == topCanvas)) return _focusHistory[i];
        foreach (var c in list)
        {
            if (c is not Button b || SortOrderOf(b) != topCanvas) continue;
            float score = CentreOf(c).Length() - (b.FocusFirst ? 100_000f : 0f);
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best ?? (list.Count > 0 ? list[0] : null);
    }

    private static int SortOrderOf(Component c)
    {
        for (var o = c.Object; o is not null; o = o.Parent)
            if (o.GetComponent<UiCanvas>() is { } canvas) return canvas.SortOrder;
        return 0;
    }

    /// <summary>The nearest reachable thing from <paramref name="from"/> in a direction (canvas axes, y up).</summary>
    public Component? Neighbour(Component from, Vector2 direction)
    {
        var c = CentreOf(from);
        var d = Vector2.Normalize(direction);
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var x in FocusCandidates())
        {
            if (x == from) continue;
            var v = CentreOf(x) - c;
            float along = Vector2.Dot(v, d);
            if (along < 4f) continue;
            float across = (v - along * d).Length();
            float score = along + 2.5f * across;
            if (score < bestScore) { bestScore = score; best = x; }
        }
        return best;
    }

    private void ForgetFocus(Component c)
    {
        if (c == _focused) _focused = null;
        if (c == _confirmHeld) _confirmHeld = null;
        _focusHistory.Remove(c);
    }

    // ----- the ring ---------------------------------------------------------------------------------

    /// <summary>The ring's colours: a warm gold line with a dark edge inside, seen on light and dark alike.</summary>
    public static readonly Color FocusRingColor = new(1f, 0.8f, 0.2f, 1f);

    private void PlaceFocusRing()
    {
        var rect = FocusVisible && _focused is not null && !AdUp ? FocusRectOf(_focused) : null;
        if (rect is not { } r)
        {
            if (_ring is { IsDestroyed: false } && _ring.Object.IsOn) _ring.Object.SetOn(false);
            return;
        }
        if (_ring is null || _ring.IsDestroyed) _ring = MakeRing();
        if (!_ring.Object.IsOn) _ring.Object.SetOn(true);
        float pulse = 0.5f + 0.5f * MathF.Sin((float)_engine.Time.RealSecondsSinceStart * 6f);
        float grow = 8f + 3f * pulse;
        _ring.Size = new Vector2(r.Width + grow * 2, r.Height + grow * 2);
        _ring.Object.LocalPosition = new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0);
        bool round = _focused is FocusTarget || (_focused as Button)?.GetComponent<Sprite>() is { Shape: SpriteShape.Circle };
        _ring.Shape = round ? SpriteShape.Circle : SpriteShape.RoundedRectangle;
        float radius = (_focused as Button)?.GetComponent<Sprite>()?.CornerRadius ?? 12f;
        _ring.CornerRadius = radius + grow;
        _ring.Alpha = 0.75f + 0.25f * pulse;
    }

    private Sprite MakeRing()
    {
        var canvas = UiFactory.Canvas(_engine, "FocusRing", FocusRingSortOrder, _engine.Scenes.Persistent);
        var s = UiFactory.Panel(canvas.Object, "Ring", new PanelOptions { Width = 10, Height = 10, Color = Color.Clear, Radius = 12 });
        s.BorderColor = FocusRingColor;
        s.BorderWidth = 5f;
        s.TakesTaps = false;
        return s;
    }
}
