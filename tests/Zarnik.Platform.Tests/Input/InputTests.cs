/*
 * Drives a HeadlessHost with scripted keys, pointer, scroll wheel and gamepad, and checks what the
 * engine's Input reports for them. The tests write device state through host.Input, call RunFrame
 * so that the engine takes it in, and then read touches, axes, buttons or the on-screen stick.
 * What is read belongs to the last frame run, so the order of script, frame and assertion matters
 * throughout. Each test builds its own host, so no state passes from one to the next.
 */
using System.Numerics;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Input;
using Zarnik.Platform.UI;

namespace Zarnik.Platform.Tests.Input;

public class InputTests
{
    /// <summary>
    /// Allows for rounding in positions and directions. It is passed as the comparer to the vector
    /// assertions.
    /// </summary>
    private static readonly ApproxVector Near = new(0.01f);

    /// <summary>
    /// Follows one pinch through its phases: both fingers begin, both move, the second ends, the
    /// first stays. The mirrored finger is the pointer reflected through the screen centre, so it
    /// sits at c - 50 when the pointer is at c + 50.
    /// </summary>
    [Fact]
    public void Ctrl_drag_pinches_with_a_second_finger_mirrored_about_the_window_centre()
    {
        var host = new HeadlessHost();
        var input = host.Engine.Input;
        var c = host.Engine.ScreenCenter;
        host.Input.KeyDown(Key.LeftControl);
        host.Input.Press(c + new Vector2(50, 0));
        host.RunFrame();
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(TouchPhase.Began, input.GetTouch(1).Phase);
        Assert.Equal(c - new Vector2(50, 0), input.GetTouch(1).Position, Near);

        // The fingers are 100 apart here. Moving the pointer 30 outwards moves its mirror image 30
        // the other way, so the distance grows by 60, to 160.
        float before = Vector2.Distance(input.GetTouch(0).Position, input.GetTouch(1).Position);
        host.Input.MoveTo(c + new Vector2(80, 0)); // away from the centre: the fingers spread
        host.RunFrame();
        var t0 = input.GetTouch(0);
        var t1 = input.GetTouch(1);
        Assert.Equal((TouchPhase.Moved, TouchPhase.Moved), (t0.Phase, t1.Phase));
        Assert.Equal(new Vector2(30, 0), t0.DeltaPosition, Near);
        Assert.Equal(new Vector2(-30, 0), t1.DeltaPosition, Near);
        Assert.Equal(before + 60, Vector2.Distance(t0.Position, t1.Position), 0.01f);

        // A lifted finger is still listed for one frame with phase Ended, and only the frame after
        // that drops it from the count. That is why two frames run before TouchCount is expected
        // to be 1.
        host.Input.KeyUp(Key.LeftControl); // the second finger lifts, the first stays
        host.RunFrame();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(1).Phase);
        host.RunFrame();
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
    }

    /// <summary>
    /// The press fixes the radius, here 100 from the centre, and later moves change only the angle.
    /// That keeps the gesture a pure turn with no pinch mixed in.
    /// </summary>
    [Fact]
    public void A_right_drag_turns_two_fingers_about_the_centre_without_changing_their_distance()
    {
        var host = new HeadlessHost();
        var input = host.Engine.Input;
        var c = host.Engine.ScreenCenter;
        host.Input.Press(c + new Vector2(100, 0), PointerButton.Right);
        host.RunFrame();
        Assert.Equal(2, input.TouchCount);
        Assert.All(input.Touches, t => Assert.Equal(TouchPhase.Began, t.Phase));

        // The pointer goes from 100 right of the centre to 300 off it along y. Only the direction
        // (0, 1) counts, so the first finger lands at c + (0, 100), not c + (0, 300), and the
        // second opposite it.
        host.Input.MoveTo(c + new Vector2(0, 300)); // a quarter turn, farther out
        host.RunFrame();
        var a = input.GetTouch(0);
        var b = input.GetTouch(1);
        Assert.Equal((TouchPhase.Moved, TouchPhase.Moved), (a.Phase, b.Phase));
        Assert.Equal(c + new Vector2(0, 100), a.Position, Near);
        Assert.Equal(c - new Vector2(0, 100), b.Position, Near);
        Assert.Equal(200f, Vector2.Distance(a.Position, b.Position), 0.01f);
        Assert.Equal(c, (a.Position + b.Position) / 2, Near);

        // The button comes up exactly on the centre, where there is no direction to take an angle
        // from, so only the phases are checked. Both fingers end in the same frame and are gone in
        // the next.
        host.Input.Release(c, PointerButton.Right);
        host.RunFrame();
        Assert.All(input.Touches, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        host.RunFrame();
        Assert.Equal(0, input.TouchCount);
    }

    /// <summary>
    /// Letters and arrows feed the same two axes, so Left with W gives (-1, 1), and opposite keys
    /// cancel to 0. Stick values outside the dead zone come through unscaled: 0.5 stays 0.5.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 0f, 0f, 1f, 0f)]
    [InlineData(new[] { Key.Left, Key.W }, 0f, 0f, -1f, 1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f, 0f, 0f)]
    [InlineData(new Key[0], 0.5f, -0.7f, 0.5f, -0.7f)]
    [InlineData(new Key[0], 0.1f, 0.1f, 0f, 0f)]            // inside the gamepad's dead zone
    [InlineData(new[] { Key.Right }, 0.6f, 0f, 1f, 0f)]     // held to 1
    public void Horizontal_and_vertical_come_from_keys_and_the_gamepad(Key[] keys, float padX, float padY, float h, float v)
    {
        var host = new HeadlessHost();
        foreach (var k in keys) host.Input.KeyDown(k);
        host.Input.Frame.GamepadConnected = true;
        host.Input.SetStick(new Vector2(padX, padY));
        host.RunFrame();
        var input = host.Engine.Input;
        Assert.Equal(h, input.GetAxis("Horizontal"), 0.001f);
        Assert.Equal(v, input.GetAxis("Vertical"), 0.001f);
        // An axis name also works as a button, which is down whenever the axis is not 0. A stick
        // at 0.5 therefore presses it without a key, while A and D held together do not.
        Assert.Equal(h != 0, input.GetButton("Horizontal"));
    }

    /// <summary>
    /// Movement is scaled to a window 480 wide, at 0.1 per pixel: 20 pixels give 2, and 40 pixels
    /// in a 960 window count as 20 and give 2 as well.
    /// </summary>
    [Theory]
    [InlineData(480, 800, 20f, 2f)]
    [InlineData(960, 1600, 40f, 2f)] // the same share of a window twice as wide reads the same
    public void Mouse_axes_read_pointer_movement_in_a_480_pixel_window(int width, int height, float moved, float expected)
    {
        var host = new HeadlessHost(width: width, height: height);
        // This first move and its frame set the position from which the next move is measured.
        // Without them the jump to (100, 100) would be part of the movement read below.
        host.Input.MoveTo(new Vector2(100, 100));
        host.RunFrame();
        host.Input.MoveTo(new Vector2(100 + moved, 100 - moved / 2));
        host.RunFrame();
        Assert.Equal(expected, host.Engine.Input.GetAxis("Mouse X"), 0.001f);
        Assert.Equal(-expected / 2, host.Engine.Input.GetAxis("Mouse Y"), 0.001f);
        // The wheel has its own factor of 0.1 a step, so 2 steps read as 0.2.
        host.Input.SetScroll(2);
        host.RunFrame();
        Assert.Equal(0.2f, host.Engine.Input.GetAxis("Mouse ScrollWheel"), 0.001f);
    }

    [Fact]
    public void Buttons_and_keys_by_name()
    {
        var host = new HeadlessHost();
        var input = host.Engine.Input;
        host.RunFrame();
        host.Input.KeyDown(Key.Q);
        host.Input.KeyDown(Key.Space);
        host.Input.Press(new Vector2(5, 5), PointerButton.Right);
        host.RunFrame();
        // Key names are matched without regard to case.
        Assert.True(input.GetKeyDown("q") && input.GetKey("Q"));
        Assert.True(input.GetButtonDown("Jump"));
        Assert.True(input.GetButton("Fire2"));   // the right mouse button
        Assert.False(input.GetButton("Fire1"));
        host.Input.KeyUp(Key.Q);
        host.Input.KeyDown(Key.One);
        host.RunFrame();
        // Space has not been released, yet the button's down state is false, because it holds only
        // in the frame of the press. The digit key goes by the name "1", not "One".
        Assert.True(input.GetKeyUp("q") && input.GetKeyDown("1") && !input.GetButtonDown("Jump"));
        // An unknown name throws instead of reading as a key that is not pressed, so a misspelling
        // shows up at once.
        Assert.Throws<ArgumentException>(() => input.GetKey("no such key"));
    }

    /// <summary>
    /// Runs one stick through a drag, a handover to the keyboard and both ways of switching it off.
    /// The steps build on each other, and each press is released before the next so that the stick
    /// sees a new one.
    /// </summary>
    [Fact]
    public void The_on_screen_stick_gives_the_dragged_direction_and_can_be_switched_off()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var canvas = UiFactory.Canvas(e, "HUD");
        var stick = OnScreenStick.Create(canvas.Object, "Stick", -150, -250, radius: 100);
        var input = e.Input;
        var ui = e.Ui;
        // The stick's centre in canvas units, the same numbers as passed to Create. CanvasToScreen
        // turns such points into the screen positions that host.Input takes.
        var centre = new Vector2(-150, -250);
        host.RunFrame();
        Assert.Same(input.Devices.OnScreen, input.Devices.Active);

        // 50 units out of a radius of 100 gives a direction of 0.5.
        host.Input.Press(ui.CanvasToScreen(centre + new Vector2(50, 0)));
        host.RunFrame();
        Assert.True(stick.IsHeld);
        Assert.Equal(new Vector2(0.5f, 0), stick.Direction, Near);
        Assert.Equal(0.5f, input.GetAxis("Horizontal"), 0.01f);
        Assert.True(ui.IsPointerOverWidget());

        host.Input.MoveTo(ui.CanvasToScreen(centre + new Vector2(0, 300))); // past the rim: held to 1
        host.RunFrame();
        Assert.Equal(new Vector2(0, 1), input.Devices.Active!.Direction, Near);
        // The knob stops at the rim, 100 units from the centre, though the pointer is 300 away.
        // The cast picks the Vector3 form of the comparer.
        Assert.Equal(new Vector3(0, 100, 0), stick.Knob!.Object.LocalPosition, (IEqualityComparer<Vector3>)new ApproxVector(0.01f));

        host.Input.Release(ui.CanvasToScreen(centre));
        host.RunFrame();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(0f, input.GetAxis("Vertical"));

        host.Input.KeyDown(Key.Up); // a real device takes over
        host.RunFrame();
        Assert.Same(input.Devices.Keyboard, input.Devices.Active);
        host.Input.KeyUp(Key.Up);

        // Switching the controls off hides the stick at once, with no frame in between. The press
        // that follows must then neither be held nor move the axis.
        input.Devices.EnableOnScreenControls(false);
        Assert.False(stick.Base!.IsShown);
        host.Input.Press(ui.CanvasToScreen(centre + new Vector2(50, 0)));
        host.RunFrame();
        Assert.False(stick.IsHeld);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        host.Input.Release(ui.CanvasToScreen(centre));
        host.RunFrame();

        input.Devices.EnableOnScreenControls(true);
        Assert.Same(input.Devices.OnScreen, input.Devices.Active);
        stick.Enabled = false; // this one stick off, the controls still on
        host.Input.Press(ui.CanvasToScreen(centre + new Vector2(50, 0)));
        host.RunFrame();
        Assert.False(stick.IsHeld || stick.Base.IsShown);
        // With its only stick disabled, the on-screen device no longer counts as active even
        // though the controls are enabled, and no other device is in use to take its place.
        Assert.Null(input.Devices.Active);
    }
}
