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
using Zarnik.Tests.Ads;
using Zarnik.Tests.Map;

namespace Zarnik.Tests.Catch;

/// <summary>
/// The whole road of a catch with a fixed seed: a wild dragon in reach on the map, the tap, the throw, the
/// "Caught!" card, home where the new dragon sits in its nest and eats; then the same kind again for a candy.
/// </summary>
public class CatchRoadTests
{
    private const int Species = 2;

    /// <summary>A wild dragon of the species placed by the map's own spawner on a loaded tile, a few steps from the player.</summary>
    private static (SceneObject Dragon, SceneObject Tile) WildDragon(MapFixture f, int dx, int dz, Vector3 offset)
    {
        var key = f.Tiles.CentreTile!.Value.Offset(dx, dz);
        var tile = f.Tiles.LoadedTiles[key];
        var spawner = f.Engine.FindFirst<VezizivSpawner>()!;
        var dragon = spawner.Create(Species, f.Avatar.Position + offset, tile, new VezizivInfo(f.Data, Species, 1))!;
        f.Host.RunFrames(4);
        Assert.True(dragon.GetComponent<TouchRange>()!.clickAble, "the wild dragon is not in reach");
        return (dragon, tile);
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
            int decided = ball.Decisions;
            var at = Camera.Main(f.Engine)!.ScreenPointOf(ball.Object.Position);
            var p = new Vector2(at.X, at.Y);
            f.Host.Input.Press(p); f.Host.RunFrame();
            f.Host.Input.Release(p + new Vector2(0, 170) * f.Engine.Screen.UiScale); f.Host.RunFrame();
            Assert.True(f.Host.RunUntil(() => ball.Decisions > decided, 12f), "the throw did not end in a capture");
            if (ball.LastOutcome > 0) return ball.LastOutcome;
            Assert.True(f.Host.RunUntil(() => ball.IsReady, 3f)); // escaped: the dragon comes back to try again
        }
        throw new InvalidOperationException("never caught");
    }

    [Fact]
    public void From_a_wild_dragon_on_the_map_to_its_nest_at_home_and_a_candy_for_the_second_of_its_kind()
    {
        using var f = new MapFixture(balls: 10, candy: 2, before: a => a.Engine.Permissions.Grant(Permissions.Camera));
        f.Settle();

        // The map: a wild dragon in reach, tapped.
        var (wild, tile) = WildDragon(f, 0, 0, new Vector3(14, 0, 0));
        f.TapWorld(wild.Position + new Vector3(0, 3f, 0));
        ArriveAt(f, SceneNames.Catch);
        var data = f.Data;
        string first = tile.Name;
        Assert.Equal(first, data.WaitCatchVeziziv!.nameSet);
        Assert.Equal(Species, Find<CatchRange>(f).vezizivInfo!.ID);

        // The catch: the first on this device always holds.
        Assert.Equal(1, CatchIt(f));
        Assert.True(Find<UICatchController>(f).Panel_Catch!.IsOn);
        Assert.True(data.IsCaughtThisRun(first));
        Assert.Equal(9, data.getUser().User_vezizivball);

        // Home: the dragon sits in its nest and takes its food.
        Tap(f, "HomeButton", "Card");
        ArriveAt(f, SceneNames.Main);
        f.Host.RunFrames(3);
        var close = f.Engine.AllObjects().FirstOrDefault(o => o.Name == "CloseButton" && o.GetComponent<Button>() is not null);
        if (close is not null) f.Host.TapWidget(close.GetComponent<Widget>()!);
        var manager = Find<MainSceneManager>(f);
        f.Host.RunFrames(2);
        Assert.True(manager.PointPanel!.IsOn, "the first-dragon tip did not show"); // then "Got it"
        f.Host.TapButton("First");
        var nest = manager.nests[Species];
        Assert.True(nest.Object.IsOn, "the nest of the caught species is empty");
        Assert.True(nest.IsHaveDragon);
        Assert.Equal("Dragon3_Young", nest.PlacedDragon?.Name);
        var camera = Camera.Main(f.Engine)!;
        var seen = camera.ScreenPointOf(nest.Object.Position + new Vector3(0, 0.3f, 0));
        var nestAt = new Vector2(seen.X, seen.Y);
        f.Host.Input.Press(nestAt); f.Host.RunFrame();
        f.Host.Input.Release(nestAt); f.Host.RunFrame();
        f.Host.RunSeconds(0.5f);
        Assert.True(manager.PetInfoPanel!.IsOn, "visiting the new dragon did not open its panel");
        int candy = data.getUser().User_close_candy;
        Tap(f, "FeedButton", "PetInfoPanel");
        Assert.Equal(candy - 1, data.getUser().User_close_candy);

        // Back on the map, a second dragon of the same kind: one candy, its record as it was.
        var record = data.SpeciesRecord(Species);
        string uid = record.UID!;
        manager.GoToMap();
        ArriveAt(f, SceneNames.MainMap);
        f.Settle();
        // The map offers no dragon again on the tile of the one caught, whatever its draw says.
        var seeded = f.Engine.Services.Random;
        f.Engine.Services.Random = new PinnedRandom(0);
        var centre = f.Tiles.CentreTile!.Value;
        Assert.Equal(first, f.Tiles.LoadedTiles[centre].Name);
        Assert.Null(f.Engine.FindFirst<VezizivSpawner>()!.OnTile(centre, f.Tiles.LoadedTiles[centre]));
        f.Engine.Services.Random = seeded;

        var (second, otherTile) = WildDragon(f, 1, 0, new Vector3(-14, 0, 0));
        f.TapWorld(second.Position + new Vector3(0, 3f, 0));
        ArriveAt(f, SceneNames.Catch);
        candy = data.getUser().User_close_candy;
        Assert.Equal(2, CatchIt(f));
        Assert.True(Find<UICatchController>(f).Panel_Catch_Again!.IsOn);
        Assert.Equal(candy + 1, data.getUser().User_close_candy);
        Assert.Equal(uid, data.SpeciesRecord(Species).UID);
        Assert.True(data.IsCaughtThisRun(otherTile.Name));

        Tap(f, "MapButton", "Card");
        ArriveAt(f, SceneNames.MainMap);
    }
}
