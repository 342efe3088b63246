/*
 * Checks the map scene end to end on a simulated host: supply points built from the loaded tiles,
 * the player's figure, taps on markers, and travel between map and home. Each test builds its own
 * MapFixture and moves time on by hand, through Settle or by running frames and seconds.
 * Assertions therefore depend on how much time has been run before them, as with queued points or
 * a camera in flight.
 */
using System.Numerics;
using Zarnik.Art.Map;
using Zarnik.Game;
using Zarnik.Map;
using Zarnik.Platform.Maps;
using Zarnik.Platform.UI;

namespace Zarnik.Tests.Map;

public class MapSceneTests
{
    [Fact]
    public void ThePlayerStandsAtTheFixAndEveryPointOfInterestOfTheTilesIsASupplyPointNamedAfterIt()
    {
        using var f = new MapFixture();
        f.Settle();
        var here = f.Map.ToWorld(MapFixture.Zurich);
        // Height is zeroed on both sides, so only the ground position is compared.
        Assert.True(Vector3.Distance(new Vector3(here.X, 0, here.Z), f.Avatar.Position with { Y = 0 }) < 0.5f, "the figure stands at the fix");
        Assert.Equal("Player", f.Player.Object.Tag);

        // The expected names come from the loaded tiles themselves, with duplicates kept, so two
        // places sharing a name need two supply points. Both lists are sorted because creation
        // order does not matter.
        var expected = f.Tiles.LoadedTiles.Keys.SelectMany(k => f.Tiles.ContentOf(k)!.PointsOfInterest).Select(p => p.Name).OrderBy(n => n).ToList();
        var points = f.Engine.FindAll<SimpleSupplyPoint>();
        Assert.NotEmpty(expected);
        Assert.Equal(expected, points.Select(p => p.place_id).OrderBy(n => n));
        Assert.All(points, p => Assert.Equal(p.place_id, p.Object.Name));
        // Compared in both directions: a point has a RewardBox exactly when the rule picks its
        // place_id.
        Assert.All(points, p => Assert.Equal(SupplyPoints.IsRewardBox(p.place_id, 6), p.Object.GetComponent<RewardBox>() is not null));
        Assert.Contains(points, p => p.Object.GetComponent<MarkerTimer>() is not null);
    }

    [Fact]
    public void ATilesPointsGoOnOverSeveralFramesWithinTheirBudget()
    {
        using var f = new MapFixture(ads: Zarnik.Platform.Ads.AdSimulationMode.None);
        f.Settle();
        var points = f.Engine.FindFirst<SupplyPoints>()!;
        var key = f.Tiles.CentreTile!.Value;
        var tile = f.Tiles.LoadedTiles[key];
        var many = Enumerable.Range(0, 40).Select(i => new Zarnik.Platform.Maps.Tiles.PointOfInterest("p" + i, "Queue Place " + i, "shop", new Vector2(i * 3, 0))).ToList();
        // Even a budget of zero lets one point through per frame, so the queue always drains: 40
        // queued, 30 left after 10 frames, none after 30 more.
        points.FrameBudgetMs = 0; // one a frame
        points.Enqueue(tile, many);
        Assert.Equal(40, points.Pending);
        f.Host.RunFrames(10);
        Assert.Equal(30, points.Pending);
        f.Host.RunFrames(30);
        Assert.Equal(0, points.Pending);
        // Counted by name prefix because the tile's own points are in the scene too.
        Assert.Equal(40, f.Engine.FindAll<SimpleSupplyPoint>().Count(p => p.place_id.StartsWith("Queue Place ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0, "boy")]
    [InlineData(1, "girl")]
    public void TheFigureIsTheBoyOrTheGirlOfTheRecord(int gender, string mesh)
    {
        using var f = new MapFixture(gender: gender);
        var body = f.Engine.FindFirst<PlayerFigure>()!.Figure!;
        Assert.Equal(mesh, body.Find("Body")!.GetComponent<Zarnik.Platform.Rendering.MeshRenderer>()!.Mesh!.Name);
    }

    [Fact]
    public void ATapOnAMarkerIsRefusedOutOfReachAndWhileCoolingAndFliesInOtherwise()
    {
        using var f = new MapFixture();
        // The two markers differ in distance: 120 units is beyond the player's reach, 12 is within
        // it.
        var far = f.PlaceNear("Far Fountain", new Vector2(0, 120));
        var near = f.PlaceNear("Near Fountain", new Vector2(0, 12));
        var farCoin = far.FindDeep("Coin")!;
        var nearCoin = near.FindDeep("Coin")!;

        f.TapWorld(farCoin.Position);
        Assert.Equal(PlayerController.TooFar, f.ShownAlert());
        Assert.True(f.Player.MainCam!.IsOn);

        // The refusals are tested first, since an accepted tap switches off the main camera they
        // rely on.
        near.GetComponent<MarkerTimer>()!.isAcive = false;
        f.TapWorld(nearCoin.Position);
        Assert.Equal(PlayerController.CoolingDown, f.ShownAlert());

        near.GetComponent<MarkerTimer>()!.isAcive = true;
        // The start of the flight has to be read before the tap sets the supply camera moving.
        var from = f.Player.MainCam.Position;
        f.TapWorld(nearCoin.Position);
        Assert.False(f.Player.MainCam.IsOn);
        Assert.True(f.Player.SupplyCam!.IsOn);
        // two frames into a one-second flight: on the way from the player's view to the marker, near its start
        var goal = near.FindDeep("CameraPoint")!.Position;
        // Projects the distance covered onto the line from start to goal and gives it as a
        // fraction: 1 unit along a 20-unit flight is 0.05, inside the accepted range. The next
        // check rebuilds the point at that fraction and allows the camera to be at most 0.05 units
        // off it, which catches a flight that begins elsewhere.
        float along = Vector3.Dot(f.Player.SupplyCam.Position - from, Vector3.Normalize(goal - from)) / Vector3.Distance(from, goal);
        Assert.InRange(along, 0.001f, 0.1f);
        Assert.True(Vector3.Distance(from + (goal - from) * along, f.Player.SupplyCam.Position) < 0.05f, "the flight starts from the player's view");
        Assert.True(near.GetComponentInChildren<RotateMarker>()!.canRotate);
        Assert.Equal(TouchRange.TagTapped, near.GetComponent<TouchRange>()!.animator!.GetInteger(TouchRange.BuildingTag));
        f.Host.RunSeconds(1.1f);
        Assert.True(Vector3.Distance(near.FindDeep("CameraPoint")!.Position, f.Player.SupplyCam.Position) < 0.01f);
        Assert.True(near.FindDeep("CloseButton")!.IsOn, "the close button shows once the camera has arrived");
    }

    [Fact]
    public void ATapOnTheHudNeverReachesTheMarkerBehindIt()
    {
        using var f = new MapFixture();
        var near = f.PlaceNear("Near Fountain", new Vector2(0, 12));
        f.Hud.showNoMoreVezizivBall(); // its shade covers the whole screen
        f.TapWorld(near.FindDeep("Coin")!.Position);
        Assert.True(f.Player.MainCam!.IsOn);
        // An accepted tap sets canRotate, so false here shows the marker never took the tap.
        Assert.False(near.GetComponentInChildren<RotateMarker>()!.canRotate);
    }

    [Fact]
    public void TheMapLeadsHomeAndHomeLeadsBackToTheMap()
    {
        using var f = new MapFixture(ads: Zarnik.Platform.Ads.AdSimulationMode.None);
        f.Host.TapButton("HomeButton");
        Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveName == SceneNames.Main, 3f));
        // The scene recorded in CommonData is checked apart from the engine's active scene, as
        // both must change on the way home and on the way back.
        Assert.Equal(CommonData.MainScene, CommonData.Of(f.Engine).CurrentScene);
        f.Host.RunFrames(3);
        f.Engine.FindFirst<Zarnik.Home.MainSceneManager>()!.GoToMap(); // what the map button (and the empty home's card) calls
        Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveName == SceneNames.MainMap, 3f));
        Assert.Equal(CommonData.MapScene, CommonData.Of(f.Engine).CurrentScene);
        // Supply points are placed over several frames, so the reloaded map needs time before they
        // are counted.
        f.Settle();
        Assert.True(f.Engine.FindAll<SimpleSupplyPoint>().Count > 0, "the map came back with its supply points");
    }
}
