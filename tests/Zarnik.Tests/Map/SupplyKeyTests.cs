/*
 * Plays one whole visit to a supply point without a pointer, moving the focus with the D-pad and
 * acting with keyboard keys. The steps form a chain over one fixture: opening the view arms the
 * coin, the flick drops the items, and the close button brings the main camera back. FocusOn
 * steers the shared UI focus between these steps, and the timed runs let the camera flights and
 * falling items finish before the next key.
 */
using System.Numerics;
using Zarnik.Game;
using Zarnik.Map;
using Zarnik.Platform.Input;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Tests.Map;

/// <summary>A supply point played by the keys alone: into its view, the flick, the items, the way out.</summary>
public class SupplyKeyTests
{
    /// <summary>Presses the D-pad towards a thing until the focus is on it (the arrows may belong to the coin).</summary>
    private static void FocusOn(MapFixture f, Component target)
    {
        var ui = f.Engine.Ui;
        // Thirty presses at most, so a target that cannot be reached ends in the assertion below,
        // which lists the candidates, and not in an endless loop.
        for (int i = 0; i < 30 && ui.Focused != target; i++)
        {
            // With no visible focus there is no rectangle to steer from, so one press goes into
            // bringing it up.
            if (!ui.FocusVisible || ui.Focused is null) { f.Host.PressPad(GamepadButton.DpadDown); continue; }
            var from = ui.FocusRectOf(ui.Focused)!.Value;
            var to = ui.FocusRectOf(target) ?? throw new InvalidOperationException(target + " is not on the screen");
            // Measured from centre to centre, with positive Y upwards. The larger part picks the
            // axis: (30, -50) presses down, (80, -50) presses right, and a tie goes vertical.
            var d = new Vector2(to.X + to.Width / 2 - from.X - from.Width / 2, to.Y + to.Height / 2 - from.Y - from.Height / 2);
            f.Host.PressPad(MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? GamepadButton.DpadRight : GamepadButton.DpadLeft)
                : (d.Y > 0 ? GamepadButton.DpadUp : GamepadButton.DpadDown));
        }
        Assert.True(target == ui.Focused, "the focus is on " + ui.Focused + "; it can go to " + string.Join(", ", ui.FocusCandidates().Select(c => c + " at " + ui.FocusRectOf(c))));
    }

    [Fact]
    public void The_keys_open_a_supply_point_flick_its_coin_take_an_item_and_leave()
    {
        using var f = new MapFixture(balls: 5, ads: Zarnik.Platform.Ads.AdSimulationMode.None);
        var marker = f.PlaceNear("Near Fountain", new Vector2(0, 12));
        f.Host.RunFrames(3);
        FocusOn(f, marker.GetComponent<FocusTarget>()!);
        f.Host.PressKey(Key.Enter);
        f.Host.RunSeconds(1.1f);
        var spin = marker.GetComponentInChildren<RotateMarker>()!;
        Assert.True(spin.canRotate, "the supply view did not open");
        Assert.True(f.Player.SupplyCam!.IsOn);

        // Remembered because the arrow key must go to the coin here: canRotate turns false while
        // the focus stays on the same component.
        var focusedBefore = f.Engine.Ui.Focused;
        f.Host.PressKey(Key.Right); // the flick, not a focus move
        Assert.False(spin.canRotate);
        Assert.Same(focusedBefore, f.Engine.Ui.Focused);
        f.Host.RunSeconds(1.2f);

        var ball = f.Engine.FindAll<SupplyDestroy>().First(i => i.supplyType == SupplyType.BALL);
        FocusOn(f, ball.GetComponent<FocusTarget>()!);
        f.Host.PressKey(Key.Enter);
        Assert.True(ball.IsDestroyed);
        Assert.Equal(6, f.Data.userData.User_vezizivball);

        var close = marker.FindDeep("CloseButton")!;
        FocusOn(f, close.GetComponent<FocusTarget>()!);
        f.Host.PressKey(Key.Enter);
        // The button goes off at once, but the main camera is checked only after the flight back.
        Assert.False(close.IsOn);
        f.Host.RunSeconds(1.1f);
        Assert.True(f.Player.MainCam!.IsOn);
    }
}
