/*
 * Drives a headless engine with keys, gamepad, stick and pointer, and checks where the UI focus
 * lands, when its ring shows and what a press or Back does. The focus tests build widgets, run a
 * frame so the UI takes them in, set or leave the focus, send input and then read E.Ui. Helpers
 * and test bodies share the host, its engine and the list of clicks. Two further tests cover the
 * key bindings, which need no engine, and the permission question, which runs on a host of its
 * own.
 */
using System.Numerics;
using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Input;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Platform.Tests.UI;

/// <summary>The focus of the keys and the gamepad: moving, pressing, cards that take it, Back.</summary>
public class FocusTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the engine, its focus and the
    /// click list start fresh every time.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private Engine E => _host.Engine;
    private readonly List<string> _clicks = new();

    // A three by two grid of buttons: a b c on top, d e f below.
    private Dictionary<string, Button> Grid(SceneObject canvas)
    {
        var all = new Dictionary<string, Button>();
        string[] names = { "a", "b", "c", "d", "e", "f" };
        for (int i = 0; i < names.Length; i++)
        {
            // Declared inside the loop so that each click handler captures its own name; a handler
            // that captured i would read its final value, 6.
            string n = names[i];
            // i % 3 gives the column and i / 3 the row: e, index 4, lands at X = -150 + 150 = 0
            // and Y = 100 - 200 = -100. The neighbours the tests expect follow from these places.
            all[n] = UiFactory.Button(canvas, n, n, new ButtonOptions { X = -150 + 150 * (i % 3), Y = 100 - 200 * (i / 3), Width = 120, Height = 60, OnClick = () => _clicks.Add(n) });
        }
        return all;
    }

    private SceneObject Canvas(int order = 0) => UiFactory.Canvas(E, "Canvas" + order, order).Object;

    /// <summary>
    /// The focus starts on a, the top left corner, so Left has no candidate. It is set before the
    /// key because a first key without a focus only shows the ring on a middle button and moves
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, "b")]
    [InlineData(Key.D, "b")]
    [InlineData(Key.Down, "d")]
    [InlineData(Key.Left, "a")] // nothing further left: stays
    public void ArrowsMoveTheFocusToTheNearestButtonThatWay(Key key, string expected)
    {
        var b = Grid(Canvas());
        _host.RunFrame();
        E.Ui.SetFocus(b["a"]);
        _host.PressKey(key);
        Assert.Same(b[expected], E.Ui.Focused);
        Assert.True(E.Ui.FocusVisible);
    }

    /// <summary>
    /// Enter goes down and up in separate frames so that the click list can be checked in between:
    /// the press alone must not click.
    /// </summary>
    [Fact]
    public void TheFirstKeyShowsTheFocusOnTheMiddleButtonAndConfirmClicksOnItsRelease()
    {
        var b = Grid(Canvas());
        _host.RunFrame();
        Assert.False(E.Ui.FocusVisible);
        _host.PressKey(Key.Down);
        Assert.Same(b["b"], E.Ui.Focused); // nearest the middle of the screen (b and e tie; b came first)
        var ring = E.Ui.FocusRing!;
        Assert.True(ring.IsLive);
        var r = b["b"].Widget!.CanvasRect;
        // The ring shares the button's centre, compared to two decimals; half the width is added
        // because r.X is the left edge.
        Assert.Equal(r.X + r.Width / 2, ring.Object.Position.X, 2);
        Assert.True(ring.Size.X > r.Width);

        _host.Input.KeyDown(Key.Enter);
        _host.RunFrame();
        Assert.Empty(_clicks); // held, as a finger on it
        _host.Input.KeyUp(Key.Enter);
        _host.RunFrame();
        Assert.Equal(new[] { "b" }, _clicks);

        _host.Tap(10, 10); // the pointer takes over: the ring goes
        Assert.False(E.Ui.FocusVisible);
        Assert.False(ring.Object.IsOn);
    }

    [Fact]
    public void AHeldDirectionRepeatsAfterADelay()
    {
        var canvas = Canvas();
        // Eight buttons, 50 wide and 60 apart, run from X = -210 to 210, so each step to the right
        // raises the index by one.
        var row = Enumerable.Range(0, 8).Select(i => UiFactory.Button(canvas, "r" + i, "", new ButtonOptions { X = -210 + 60 * i, Width = 50, Height = 50 })).ToArray();
        _host.RunFrame();
        E.Ui.SetFocus(row[0]);
        _host.Input.KeyDown(Key.Right);
        // The press itself moves the focus from 0 to 1. Stopping 0.05 seconds short of the delay
        // shows that nothing repeats early; the next stretch passes the delay and brings two
        // repeats, 1 to 3.
        _host.RunSeconds(UiSystem.NavRepeatDelay - 0.05f);
        Assert.Same(row[1], E.Ui.Focused);
        _host.RunSeconds(0.05f + 2 * UiSystem.NavRepeatEvery);
        Assert.Same(row[3], E.Ui.Focused);
    }

    [Fact]
    public void ACardOverTheButtonsTakesTheFocusBackCancelsItAndTheFocusComesBack()
    {
        var b = Grid(Canvas());
        var card = Canvas(5);
        var shade = UiFactory.Panel(card, "Shade", new PanelOptions { Width = 480, Height = 800, Color = Color.Black.WithAlpha(0.5f), Radius = 0 });
        shade.FillCanvas = true;
        var yes = UiFactory.Button(shade.Object, "Yes", "Yes", new ButtonOptions { X = -80, Width = 120, Height = 60, OnClick = () => _clicks.Add("yes") });
        // The handler closes the card itself, so one click both records the answer and lets the
        // focus return to the grid.
        var no = UiFactory.Button(shade.Object, "No", "No", new ButtonOptions { X = 80, Width = 120, Height = 60, OnClick = () => { _clicks.Add("no"); card.SetOn(false); } });
        // Makes this the button that Back presses: East clicks No further down although the focus
        // is on Yes.
        no.Cancels = true;
        // The card is off at first so that c can take the focus while nothing covers the grid; c
        // is what must come back at the end.
        card.SetOn(false);
        _host.RunFrame();
        E.Ui.SetFocus(b["c"]);
        _host.RunFrame();

        card.SetOn(true);
        _host.RunFrame();
        // Either button may receive the focus when the card opens. Left settles it on Yes: from No
        // it moves there, and from Yes nothing lies further left.
        Assert.Contains(E.Ui.Focused, new Component[] { yes, no });
        Assert.DoesNotContain(b["a"], E.Ui.FocusCandidates());
        _host.PressKey(Key.Left);
        Assert.Same(yes, E.Ui.Focused);
        _host.PressKey(Key.Down); // nothing of the card below, and the grid is out of reach
        Assert.Same(yes, E.Ui.Focused);

        _host.PressPad(GamepadButton.East);
        Assert.Equal(new[] { "no" }, _clicks);
        _host.RunFrame();
        Assert.Same(b["c"], E.Ui.Focused);
    }

    /// <summary>
    /// Open and Close share the place X = 0, Y = -300 and Item lies 150 above, so Close is the
    /// natural heir when Open hides. The focus rests on side first to show that an earlier holder,
    /// still on screen, does not win it back.
    /// </summary>
    [Fact]
    public void AButtonThatHidesItselfForAMenuHandsTheFocusToWhatOpensInItsPlace()
    {
        var canvas = Canvas();
        var side = UiFactory.Button(canvas, "side", "side", new ButtonOptions { X = 180, Y = 0, Width = 80, Height = 60 });
        var menu = UiFactory.Node(canvas, "menu");
        var close = UiFactory.Button(menu, "close", "x", new ButtonOptions { X = 0, Y = -300, Width = 80, Height = 80 });
        UiFactory.Button(menu, "item", "item", new ButtonOptions { X = 0, Y = -150, Width = 120, Height = 60 });
        // Declared before it is built because its own click handler refers to it; the variable is
        // set by the time a click can run.
        Button? open = null;
        open = UiFactory.Button(canvas, "open", "open", new ButtonOptions { X = 0, Y = -300, Width = 90, Height = 90, OnClick = () =>
        {
            open!.Object.SetOn(false);
            menu.SetOn(true);
        } });
        menu.SetOn(false);
        _host.RunFrame();
        E.Ui.SetFocus(side); // the ring passed over another button first
        _host.PressKey(Key.Left);
        Assert.Same(open, E.Ui.Focused);

        _host.PressKey(Key.Enter);
        _host.RunFrames(2);
        Assert.Same(close, E.Ui.Focused);
        Assert.True(E.Ui.FocusVisible);
    }

    /// <summary>
    /// Escape, the gamepad's Back and Backspace all make the same request. The newer handler
    /// answers only while it lives: once it is destroyed the older one is asked again, hence scene,
    /// later, scene.
    /// </summary>
    [Fact]
    public void BackWithNothingToCloseAsksTheSceneAndTheLatestHandlerAnswers()
    {
        Grid(Canvas());
        var asked = new List<string>();
        E.CreateObject("Scene back").AddComponent<BackHandler>().OnBack = () => asked.Add("scene");
        _host.RunFrame();
        _host.PressKey(Key.Escape);
        var later = E.CreateObject("Later back").AddComponent<BackHandler>();
        later.OnBack = () => asked.Add("later");
        _host.PressPad(GamepadButton.Back);
        E.Destroy(later.Object);
        _host.RunFrame();
        _host.PressKey(Key.Backspace);
        Assert.Equal(new[] { "scene", "later", "scene" }, asked.ToArray());
    }

    [Fact]
    public void TheStickAndDpadMoveTheFocusAndAClaimLeavesOnlyTheDpad()
    {
        var b = Grid(Canvas());
        _host.RunFrame();
        E.Ui.SetFocus(b["a"]);
        _host.Input.Frame.GamepadConnected = true;
        // The small Y part must not turn the move away from the right. The stick is released after
        // one frame, so the focus makes a single step, a to b.
        _host.Input.SetStick(new Vector2(0.9f, 0.2f));
        _host.RunFrame();
        _host.Input.SetStick(Vector2.Zero);
        _host.RunFrame();
        Assert.Same(b["b"], E.Ui.Focused);

        bool walking = true;
        // The lambda reads the local variable, so setting walking to false later ends the claim
        // without touching the component.
        E.CreateObject("Walk").AddComponent<DirectionClaim>().While = () => walking;
        _host.Input.SetStick(new Vector2(0.9f, 0));
        _host.RunFrame();
        _host.PressKey(Key.Right);
        Assert.Same(b["b"], E.Ui.Focused);
        _host.Input.SetStick(Vector2.Zero);
        _host.PressPad(GamepadButton.DpadRight);
        Assert.Same(b["c"], E.Ui.Focused);
        walking = false;
        _host.PressKey(Key.Down);
        Assert.Same(b["f"], E.Ui.Focused);
    }

    [Fact]
    public void WhileTheSceneHoldsTheDirectionsTheirKeysLeaveTheRingHidden()
    {
        var b = Grid(Canvas());
        _host.RunFrame();
        bool walking = true;
        E.CreateObject("Walk").AddComponent<DirectionClaim>().While = () => walking;
        foreach (var key in new[] { Key.W, Key.D, Key.Up, Key.Left })
        {
            _host.PressKey(key);
            Assert.False(E.Ui.FocusVisible);
        }
        _host.PressKey(Key.Tab); // any other key still shows where the focus is
        Assert.True(E.Ui.FocusVisible);

        // With the focus cleared and the claim over, W counts as a first key again: it shows the
        // ring on b and does not move it.
        E.Ui.SetFocus(null);
        walking = false;
        _host.PressKey(Key.W);
        Assert.True(E.Ui.FocusVisible);
        Assert.Same(b["b"], E.Ui.Focused);
    }

    [Fact]
    public void AWorldTargetInViewTakesTheFocusAndItsPressAndLosesItBehindAWidget()
    {
        var cam = E.CreateObject("Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var thing = E.CreateObject("Thing");
        // A target in the world is reached through the main camera, so it stands 10 units out on Z
        // and slightly low, where Down from the button at Y = 300 can find it.
        thing.Position = new Vector3(0, -1, 10);
        int pressed = 0;
        var t = thing.AddComponent<FocusTarget>();
        t.OnPress = () => pressed++;
        var canvas = Canvas();
        var button = UiFactory.Button(canvas, "Top", "", new ButtonOptions { Y = 300, Width = 120, Height = 60 });
        _host.RunFrame();
        E.Ui.SetFocus(button);
        _host.PressKey(Key.Down);
        Assert.Same(t, E.Ui.Focused);
        _host.PressKey(Key.Space);
        Assert.Equal(1, pressed);

        // The panel is no focus target itself. Once it covers the thing, the focus becomes null
        // and does not jump to the button that is still there.
        var cover = UiFactory.Panel(canvas, "Cover", new PanelOptions { Width = 480, Height = 800, Radius = 0 });
        _host.RunFrame();
        Assert.DoesNotContain(t, E.Ui.FocusCandidates());
        Assert.Null(E.Ui.Focused);
        _ = cover;
    }

    [Fact]
    public void BindingAKeyTakesItFromItsOldActionAndTheBindingsSurviveSaving()
    {
        var k = new InputBindings();
        Assert.True(k.Bind(InputAction.Throw, Key.Space));
        Assert.Equal(Key.Space, k.KeysOf(InputAction.Throw)[0]);
        Assert.DoesNotContain(Key.Space, k.KeysOf(InputAction.Confirm));
        Assert.False(k.Bind(InputAction.Pause, Key.Escape)); // Escape stays the way back
        var copy = new InputBindings();
        copy.Load(k.Save());
        Assert.Equal(k.Save(), copy.Save());
        // Load skips what it can't read: the unknown key leaves Up as it was and Junk, which has
        // no key, is ignored. Pause is replaced by Q, while Back keeps Escape in front of the
        // loaded B.
        copy.Load("Up=Nonsense;Pause=Q;Back=B;Junk");
        Assert.Equal(new[] { Key.Q }, copy.KeysOf(InputAction.Pause));
        Assert.Equal(new[] { Key.Escape, Key.B }, copy.KeysOf(InputAction.Back));
        Assert.Equal(k.KeysOf(InputAction.Up), copy.KeysOf(InputAction.Up));
    }
}

/// <summary>The permission question answers the keys as it does a tap.</summary>
public class PromptKeyTests
{
    /// <summary>
    /// Back answers at once, but Enter needs three presses in all: one to show the ring, Right to
    /// reach Allow, and Enter again to confirm.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, false)]  // Back is Deny
    [InlineData(Key.Enter, true)]    // the ring shows on the first key; Right goes to Allow, Enter answers
    public void The_permission_question_takes_the_keys(Key key, bool granted)
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        PermissionPrompt.Install(e);
        host.RunFrame();
        e.Permissions.RequestPermission(Permissions.Camera);
        host.RunFrames(2);
        Assert.Contains(e.Ui.VisibleTexts(), t => t.Contains("camera"));
        host.PressKey(key);
        if (key == Key.Enter)
        {
            Assert.True(e.Ui.FocusVisible);
            host.PressKey(Key.Right); // Allow, whichever of the two the ring came to first
            host.PressKey(Key.Enter);
        }
        // True only when exactly one side is: a grant must leave no denial behind, and a refusal
        // must be recorded as one.
        Assert.True(e.Permissions.WasDenied(Permissions.Camera) != granted);
        Assert.Equal(granted, e.Permissions.HasPermission(Permissions.Camera));
        Assert.DoesNotContain(e.Ui.VisibleTexts(), t => t.Contains("camera"));
    }
}
