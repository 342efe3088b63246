using System.Numerics;
using Zarnik.Catch;
using Zarnik.Game;
using Zarnik.Map;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Device;
using Zarnik.Platform.Input;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;
using Zarnik.Tests.Map;
using Xunit.Abstractions;

namespace Zarnik.Tests.Catch;

/// <summary>
/// The road of one catch, home → map → a wild dragon → the catch → home, played without the pointer: once
/// with the keys alone, once with the gamepad alone. The pointer never moves and no button is pressed by code.
/// </summary>
public class KeyRoadTests(ITestOutputHelper output)
{
    private const int Species = 2;

    /// <summary>One way of playing: how it moves the focus, presses, and throws.</summary>
    private abstract class Player(MapFixture f)
    {
        protected readonly MapFixture F = f;
        public abstract void Step(Vector2 direction);
        public abstract void Press();
        public abstract void HoldThrow(bool down);
        public abstract void Back();

        /// <summary>Steps the focus towards a thing as a player watching the ring would, until it is on it.</summary>
        public void FocusOn(Component target)
        {
            var ui = F.Engine.Ui;
            for (int i = 0; i < 30 && ui.Focused != target; i++)
            {
                if (!ui.FocusVisible) { Step(new Vector2(0, -1)); continue; } // the first press shows the ring
                var from = ui.FocusRectOf(ui.Focused!)!.Value;
                var to = ui.FocusRectOf(target) ?? throw new InvalidOperationException(target + " is not on the screen");
                var d = new Vector2(to.X + to.Width / 2 - from.X - from.Width / 2, to.Y + to.Height / 2 - from.Y - from.Height / 2);
                Step(MathF.Abs(d.X) > MathF.Abs(d.Y) ? new Vector2(MathF.Sign(d.X), 0) : new Vector2(0, MathF.Sign(d.Y)));
            }
            Assert.Same(target, ui.Focused);
        }
    }

    private sealed class Keys(MapFixture f) : Player(f)
    {
        public override void Step(Vector2 d) =>
            F.Host.PressKey(d.X > 0 ? Key.Right : d.X < 0 ? Key.Left : d.Y > 0 ? Key.Up : Key.Down);
        public override void Press() => F.Host.PressKey(Key.Enter);
        public override void Back() => F.Host.PressKey(Key.Escape);
        public override void HoldThrow(bool down)
        {
            if (down) F.Host.Input.KeyDown(Key.T);
            else F.Host.Input.KeyUp(Key.T);
        }
    }

    /// <param name="trigger">Throws with the right trigger, the other throw button, instead of X.</param>
    private sealed class Pad(MapFixture f, bool trigger = false) : Player(f)
    {
        private bool _stick;
        // The D-pad and the stick by turns: both move the focus.
        public override void Step(Vector2 d)
        {
            _stick = !_stick;
            if (_stick)
            {
                F.Host.Input.Frame.GamepadConnected = true;
                F.Host.Input.SetStick(d);
                F.Host.RunFrame();
                F.Host.Input.SetStick(Vector2.Zero);
                F.Host.RunFrame();
                return;
            }
            F.Host.PressPad(d.X > 0 ? GamepadButton.DpadRight : d.X < 0 ? GamepadButton.DpadLeft : d.Y > 0 ? GamepadButton.DpadUp : GamepadButton.DpadDown);
        }
        public override void Press() => F.Host.PressPad(GamepadButton.South);
        public override void Back() => F.Host.PressPad(GamepadButton.East);
        public override void HoldThrow(bool down) => F.Host.Input.PadButton(trigger ? GamepadButton.RightTrigger : GamepadButton.West, down);
    }

    private static Button ButtonNamed(MapFixture f, string name, string under) =>
        f.Engine.AllObjects().First(o => o.Name == name && o.GetComponent<Button>() is not null
            && o.Parent is { } p && (p.Name == under || p.Parent?.Name == under)).GetComponent<Button>()!;

    private static void ArriveAt(MapFixture f, string scene) =>
        Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveName == scene, 40f), "never arrived at " + scene);

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    [InlineData("pad-trigger")]
    public void One_catch_from_home_and_back_without_the_pointer(string how)
    {
        using var f = new MapFixture(balls: 10, ads: AdSimulationMode.None, scene: SceneNames.Main,
            before: a => a.Engine.Permissions.Grant(Permissions.Camera));
        Player player = how == "keys" ? new Keys(f) : new Pad(f, trigger: how == "pad-trigger");
        var pointer = f.Host.Input.Frame.PointerPosition;
        int start = f.Engine.Time.FrameCount;
        f.Host.RunFrames(5);

        // Home: the welcome card closed with Back, then the way to the map (the map button, or the card that
        // says a first dragon is out there).
        var mapButton = ButtonNamed(f, "MapButton", "HomeUI");
        var noDragon = f.Engine.FindFirst<Zarnik.Home.MainSceneManager>()!.NoPetPanel!.FindDeep("First")!.GetComponent<Button>()!;
        Button? goToMap = null;
        for (int i = 0; i < 3 && goToMap is null; i++)
        {
            goToMap = f.Engine.Ui.Reachable(mapButton) ? mapButton : f.Engine.Ui.Reachable(noDragon) ? noDragon : null;
            if (goToMap is null) player.Back();
        }
        Assert.NotNull(goToMap);
        player.FocusOn(goToMap);
        player.Press();
        ArriveAt(f, SceneNames.MainMap);
        f.Settle();

        // The map: a wild dragon in reach; the focus goes to it and presses it.
        var tile = f.Tiles.LoadedTiles[f.Tiles.CentreTile!.Value];
        var wild = f.Engine.FindFirst<VezizivSpawner>()!.Create(Species, f.Avatar.Position + new Vector3(14, 0, 0), tile, new VezizivInfo(f.Data, Species, 1))!;
        f.Host.RunFrames(4);
        player.FocusOn(wild.GetComponent<FocusTarget>()!);
        player.Press();
        ArriveAt(f, SceneNames.Catch);

        // The catch: hold to aim, let go to throw, until it holds.
        var ball = f.Engine.FindFirst<DropVezizivBall>()!;
        int outcome = -1, throws = 0;
        while (outcome <= 0 && throws < 6)
        {
            Assert.True(f.Host.RunUntil(() => ball.IsReady, 5f));
            int decided = ball.Decisions;
            player.HoldThrow(true);
            f.Host.RunSeconds(0.4f);
            Assert.True(ball.KeyAiming);
            var gauge = f.Engine.FindFirst<KeyAimGauge>()!;
            Assert.True(gauge.Root!.IsOn, "no gauge shows the throw being aimed");
            Assert.InRange(gauge.Reach!.FillAmount, 0.2f, 0.3f); // 0.4 s of a second and a half to the longest
            player.HoldThrow(false);
            f.Host.RunFrame();
            Assert.False(gauge.Root.IsOn);
            throws++;
            Assert.Equal(9 + 1 - throws, f.Data.getUser().User_vezizivball);
            if (f.Host.RunUntil(() => ball.Decisions > decided, 12f)) outcome = ball.LastOutcome;
        }
        Assert.Equal(1, outcome);
        var card = f.Engine.FindFirst<UICatchController>()!.Panel_Catch!;
        Assert.True(card.IsOn);

        // Home from the card.
        player.FocusOn(ButtonNamed(f, "HomeButton", "Card"));
        player.Press();
        ArriveAt(f, SceneNames.Main);
        Assert.True(f.Data.SpeciesRecord(Species).UID is not null, "the dragon was not kept");
        int home = f.Engine.Time.FrameCount;

        // Home: the tip about the first dragon answered, then its nest visited.
        f.Host.RunFrames(3);
        var manager = f.Engine.FindFirst<Zarnik.Home.MainSceneManager>()!;
        for (int i = 0; i < 3 && !manager.PointPanel!.IsOn; i++) player.Back(); // a card over it closes first
        Assert.True(manager.PointPanel!.IsOn, "the first-dragon tip did not show");
        player.FocusOn(manager.PointPanel.FindDeep("First")!.GetComponent<Button>()!);
        player.Press();
        var nest = manager.nests[Species];
        player.FocusOn(nest.GetComponent<FocusTarget>()!);
        player.Press();
        f.Host.RunSeconds(0.5f);
        Assert.True(manager.PetInfoPanel!.IsOn, "visiting the new dragon did not open its panel");

        // And pets its head, which sneezes.
        f.Host.RunSeconds(3f); // its greeting first
        var dragon = nest.PlacedDragon!.GetComponent<Zarnik.Platform.Characters.DragonController>()!;
        player.FocusOn(nest.PlacedDragon.FindDeep("Head")!.GetComponent<FocusTarget>()!);
        player.Press();
        Assert.True(f.Host.RunUntil(() => dragon.StateName == Zarnik.Platform.Characters.DragonStates.Sneeze, 1f), "petting the head gave " + dragon.StateName);
        Assert.Equal(pointer, f.Host.Input.Frame.PointerPosition);
        Assert.All(f.Host.Input.Frame.PointerButtons, Assert.False);
        output.WriteLine(how + ": home to home in " + (home - start) + " frames, " + throws + " throw(s), outcome " + outcome +
            "; the visit to the new dragon " + (f.Engine.Time.FrameCount - home) + " frames more");
    }
}
