using System.Numerics;
using Zarnik.Catch;
using Zarnik.Game;
using Zarnik.Home;
using Zarnik.Map;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Device;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;
using Zarnik.Tests.Map;

namespace Zarnik.Tests.Catch;

/// <summary>
/// The whole road of a catch with a fixed seed: a wild dragon in reach on the map, the tap, the throw, the
/// "Caught!" card, home where the new dragon sits in its nest and eats; then the same kind again for a candy.
/// </summary>
public class CatchRoadTests
{
    private const int Species = 2;

    /// <summary>A wild dragon on the map a few steps from the player, the way the map places one on a tile.</summary>
    private static SceneObject WildDragon(MapFixture f, string name, Vector3 offset)
    {
        var owner = f.Engine.CreateObject(name);
        owner.Position = f.Avatar.Position + offset;
        var creature = f.Engine.CreateObject("Creature", owner);
        var reach = creature.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = 30f;
        var touch = creature.AddComponent<TouchRange>();
        touch.markerType = MarkerType.VEZIZIV;
        touch.vezizivInfo = new VezizivInfo(f.Data, Species, 1);
        var body = f.Engine.CreateObject("Body", creature);
        body.Tag = CatchRange.CreatureTag;
        body.LocalPosition = new Vector3(0, 1.5f, 0);
        body.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 3);
        f.Host.RunFrames(3);
        Assert.True(touch.clickAble, "the wild dragon is not in reach");
        return body;
    }

    private static T Find<T>(MapFixture f) where T : class => f.Engine.FindFirst<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);

    private static void Tap(MapFixture f, string name, string under)
    {
        var b = f.Engine.AllObjects().First(o => o.Name == name && o.GetComponent<Button>() is not null
            && o.Parent is { } p && (p.Name == under || p.Parent?.Name == under));
        f.Host.TapWidget(b.GetComponent<Widget>()!);
    }

    /// <summary>Loads through whatever ad shows on the way.</summary>
    private static void ArriveAt(MapFixture f, string scene) =>
        Assert.True(f.Host.RunUntil(() =>
        {
            if (f.Ads.Overlay.ControlButton is not null) f.Ads.Escape();
            return f.Engine.Scenes.ActiveName == scene;
        }, 40f), "never arrived at " + scene);

    /// <summary>Throws at the dragon until the capture ends in a catch; returns how it ended.</summary>
    private static int CatchIt(MapFixture f)
    {
        for (int tries = 0; tries < 6; tries++)
        {
            var ball = Find<DropVezizivBall>(f);
            var at = Camera.Main(f.Engine)!.WorldToScreenPoint(ball.Object.Position);
            var p = new Vector2(at.X, at.Y);
            f.Host.Input.Press(p); f.Host.RunFrame();
            f.Host.Input.Release(p + new Vector2(0, 170) * f.Engine.Screen.UiScale); f.Host.RunFrame();
            Assert.True(f.Host.RunUntil(() => ball.LastOutcome >= 0 && !ball.IsCallPending(ball.ResetCatchState), 12f));
            if (ball.LastOutcome > 0) return ball.LastOutcome;
            f.Host.RunSeconds(2.1f); // escaped: the dragon comes back to try again
            ball = Find<DropVezizivBall>(f);
        }
        throw new InvalidOperationException("never caught");
    }

    [Fact]
    public void From_a_wild_dragon_on_the_map_to_its_nest_at_home_and_a_candy_for_the_second_of_its_kind()
    {
        using var f = new MapFixture(balls: 10, candy: 2, before: a => a.Engine.Permissions.Grant(Permissions.Camera));
        f.Settle();

        // The map: a wild dragon in reach, tapped.
        var wild = WildDragon(f, "WildDragon 16/34299/22941/0", new Vector3(0, 0, 6));
        f.TapWorld(wild.Position);
        ArriveAt(f, SceneNames.Catch);
        var data = f.Data;
        Assert.Equal("WildDragon 16/34299/22941/0", data.WaitCatchVeziziv!.nameSet);
        Assert.Equal(Species, Find<CatchRange>(f).vezizivInfo!.ID);

        // The catch: the first on this device always holds.
        Assert.Equal(1, CatchIt(f));
        Assert.True(Find<UICatchController>(f).Panel_Catch!.ActiveSelf);
        Assert.True(data.IsCaughtThisRun("WildDragon 16/34299/22941/0"));
        Assert.Equal(9, data.getUser().User_vezizivball);

        // Home: the dragon sits in its nest and takes its food.
        Tap(f, "HomeButton", "Card");
        ArriveAt(f, SceneNames.Main);
        f.Host.RunFrames(3);
        var close = f.Engine.AllObjects().FirstOrDefault(o => o.Name == "CloseButton" && o.GetComponent<Button>() is not null);
        if (close is not null) f.Host.TapWidget(close.GetComponent<Widget>()!);
        var manager = Find<MainSceneManager>(f);
        var nest = manager.nests[Species];
        Assert.True(nest.Object.ActiveSelf, "the nest of the caught species is empty");
        Assert.True(nest.IsHaveDragon);
        Assert.Equal("Dragon3_Young", nest.PlacedDragon?.Name);
        var camera = Camera.Main(f.Engine)!;
        var seen = camera.WorldToScreenPoint(nest.Object.Position + new Vector3(0, 0.3f, 0));
        var nestAt = new Vector2(seen.X, seen.Y);
        f.Host.Input.Press(nestAt); f.Host.RunFrame();
        f.Host.Input.Release(nestAt); f.Host.RunFrame();
        f.Host.RunSeconds(0.5f);
        Assert.True(manager.PetInfoPanel!.ActiveSelf, "visiting the new dragon did not open its panel");
        int candy = data.getUser().User_close_candy;
        Tap(f, "FeedButton", "PetInfoPanel");
        Assert.Equal(candy - 1, data.getUser().User_close_candy);

        // Back on the map, a second dragon of the same kind: one candy, its record as it was.
        var record = data.SpeciesRecord(Species);
        string uid = record.UID!;
        manager.GoToMap();
        ArriveAt(f, SceneNames.MainMap);
        f.Settle();
        var second = WildDragon(f, "WildDragon 16/34299/22941/1", new Vector3(2, 0, 6));
        f.TapWorld(second.Position);
        ArriveAt(f, SceneNames.Catch);
        candy = data.getUser().User_close_candy;
        Assert.Equal(2, CatchIt(f));
        Assert.True(Find<UICatchController>(f).Panel_Catch_Again!.ActiveSelf);
        Assert.Equal(candy + 1, data.getUser().User_close_candy);
        Assert.Equal(uid, data.SpeciesRecord(Species).UID);
        Assert.True(data.IsCaughtThisRun("WildDragon 16/34299/22941/1"));

        Tap(f, "MapButton", "Card");
        ArriveAt(f, SceneNames.MainMap);
    }
}
