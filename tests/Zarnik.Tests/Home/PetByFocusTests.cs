using System.Numerics;
using Zarnik.Home;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Input;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Tests.Home;

/// <summary>Petting a visited dragon's head, hands and tail, and swiping it, by the keys alone and by the pad alone, as the pointer does.</summary>
public class PetByFocusTests
{
    public enum Way { Tap, Keys, Pad }

    private const int NestNo = 3;

    private static void Press(HomeFixture f, Way way, Key key, GamepadButton button)
    {
        if (way == Way.Pad) f.Host.PressPad(button);
        else f.Host.PressKey(key);
    }

    /// <summary>Opens the visit the way given: a tap on the nest, or the ring moved onto it and pressed.</summary>
    private static void Visit(HomeFixture f, Way way)
    {
        if (way == Way.Tap) f.TapNest(NestNo);
        else
        {
            var nest = f.Nest(NestNo).GetComponent<FocusTarget>()!;
            Steer(f, way, nest);
            Press(f, way, Key.Enter, GamepadButton.South);
        }
        f.Host.RunSeconds(3f); // the greeting plays out
        Assert.True(f.Nest(NestNo).DragonInput!.CanBeTouch, "no visit opened by " + way);
    }

    /// <summary>Moves the ring onto a target as a player would: a press the way it lies, again until it is there.</summary>
    private static void Steer(HomeFixture f, Way way, Component target)
    {
        var ui = f.Engine.Ui;
        var been = new HashSet<Component>();
        for (int i = 0; i < 10 && !(ui.FocusVisible && ui.Focused == target); i++)
        {
            if (!ui.FocusVisible || ui.Focused is null) { Press(f, way, Key.Down, GamepadButton.DpadDown); continue; }
            var from = Centre(ui.FocusRectOf(ui.Focused)!.Value);
            var to = Centre(ui.FocusRectOf(target)!.Value);
            var d = to - from;
            // The way it lies most; back where the ring has been already, the other way it lies.
            bool across = MathF.Abs(d.X) > MathF.Abs(d.Y) != !been.Add(ui.Focused);
            if (across) Press(f, way, d.X > 0 ? Key.Right : Key.Left, d.X > 0 ? GamepadButton.DpadRight : GamepadButton.DpadLeft);
            else Press(f, way, d.Y > 0 ? Key.Up : Key.Down, d.Y > 0 ? GamepadButton.DpadUp : GamepadButton.DpadDown);
        }
        Assert.True(ui.Focused == target, "the ring never reached " + target.Object.Name + "; it is on " + ui.Focused?.Object.Name);
    }

    private static Vector2 Centre(Platform.Device.Rect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    [Theory]
    [InlineData("Head", DragonBodyParts.Head, 4)]
    [InlineData("R Hand", DragonBodyParts.RightHand, 4)]
    [InlineData("L Hand", DragonBodyParts.LeftHand, 25)]
    [InlineData("Tail1", DragonBodyParts.Tail, 25)]
    [InlineData("Tail1", DragonBodyParts.Tail, 1)]
    public void Each_part_reacts_to_the_keys_and_to_the_pad_as_to_a_tap(string partName, int code, int level)
    {
        string reaction = DragonBodyParts.ReactionOf(code)!;
        var seen = new List<string>();
        foreach (var way in new[] { Way.Tap, Way.Keys, Way.Pad })
        {
            using var f = new HomeFixture(new Dictionary<int, int> { [NestNo] = level }, firstCatchShown: true);
            Visit(f, way);
            var dragon = f.Nest(NestNo).PlacedDragon!;
            var controller = dragon.GetComponent<DragonController>()!;
            var part = dragon.FindDeep(partName)!;
            if (way == Way.Tap)
            {
                // Where the ring shows the part (the tail's shape itself hides behind the body and head).
                var ring = f.Engine.Ui.FocusRectOf(part.GetComponent<FocusTarget>()!)!.Value;
                var at = f.Engine.Ui.CanvasToScreen(Centre(ring));
                f.PressAt(at);
                f.ReleaseAt(at);
            }
            else
            {
                Steer(f, way, part.GetComponent<FocusTarget>()!);
                Assert.Equal(DragonBodyParts.None, controller.IDInt); // moving the ring pets nothing
                Press(f, way, Key.Enter, GamepadButton.South);
            }
            Assert.True(f.Host.RunUntil(() => controller.StateName == reaction, 1f), way + " on " + partName + " gave " + controller.StateName + ", not " + reaction);
            string then = controller.StateName + " action " + controller.IDAction + " part " + controller.IDInt;
            f.Host.RunSeconds(1f);
            // The press is a pet, not a swipe: the dragon neither took off nor turned cross, and the visit goes on.
            seen.Add(then + (controller.IsGrounded ? " grounded" : " up") + (f.Manager.PetInfoPanel!.IsOn ? " visiting" : " left"));
        }
        Assert.Equal(reaction + " action -1 part 0 grounded visiting", seen[0]);
        Assert.All(seen, s => Assert.Equal(seen[0], s));
    }

    [Theory]
    [InlineData(0f, 1f, true, 101)]  // up: take-off
    [InlineData(0f, -1f, true, 101)] // down, from the ground: take-off too
    [InlineData(1f, 0f, false, 103)] // sideways: cross
    [InlineData(-1f, 0f, false, 103)]
    public void Shift_with_an_arrow_and_a_flick_of_the_right_stick_swipe_as_the_pointer_does(float x, float y, bool flies, int action)
    {
        var seen = new List<string>();
        foreach (var way in new[] { Way.Tap, Way.Keys, Way.Pad })
        {
            using var f = new HomeFixture(new Dictionary<int, int> { [NestNo] = 8 }, firstCatchShown: true);
            Visit(f, way);
            var controller = f.Nest(NestNo).PlacedDragon!.GetComponent<DragonController>()!;
            var ring = f.Engine.Ui.Focused;
            if (way == Way.Tap)
            {
                var from = new Vector2(f.Engine.Screen.Width * 0.88f, f.Engine.Screen.Height * 0.7f); // open sky beside the dragon
                f.PressAt(from);
                f.ReleaseAt(from + new Vector2(x, y) * 140f);
            }
            else if (way == Way.Keys)
            {
                f.Host.Input.KeyDown(Key.LeftShift);
                f.Host.PressKey(x > 0 ? Key.Right : x < 0 ? Key.Left : y > 0 ? Key.Up : Key.Down);
                f.Host.Input.KeyUp(Key.LeftShift);
                Assert.Same(ring, f.Engine.Ui.Focused); // the ring stayed put
            }
            else
            {
                f.Host.Input.Frame.GamepadRightStick = new Vector2(x, y);
                f.Host.RunFrames(6); // held: one swipe, not one a frame
                f.Host.Input.Frame.GamepadRightStick = Vector2.Zero;
                f.Host.RunFrame();
            }
            f.Host.RunSeconds(3f);
            seen.Add((controller.IsAirborne ? "up" : "grounded") + " action " + controller.IDAction);
        }
        Assert.Equal((flies ? "up" : "grounded") + " action " + action, seen[0]);
        Assert.All(seen, s => Assert.Equal(seen[0], s));
    }

    [Fact]
    public void The_parts_take_the_ring_only_while_their_dragon_is_visited()
    {
        using var f = new HomeFixture(new Dictionary<int, int> { [NestNo] = 4 }, firstCatchShown: true);
        var dragon = f.Nest(NestNo).PlacedDragon!;
        var targets = Zarnik.Art.Dragons.DragonBuilder.TouchParts.Select(n => dragon.FindDeep(n)!.GetComponent<FocusTarget>()!).ToArray();
        f.Host.PressKey(Key.Down);
        Assert.DoesNotContain(f.Engine.Ui.FocusCandidates(), c => targets.Contains(c));
        Visit(f, Way.Keys);
        Assert.All(targets, t => Assert.Contains(t, f.Engine.Ui.FocusCandidates()));
        f.Host.PressKey(Key.Escape); // back to the overview
        f.Host.RunSeconds(2f);
        Assert.False(f.Nest(NestNo).DragonInput!.CanBeTouch);
        Assert.DoesNotContain(f.Engine.Ui.FocusCandidates(), c => targets.Contains(c));
    }
}
