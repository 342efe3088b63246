/*
 * Taps things standing in the game world and checks what the player gets from them: a catch, a
 * refusal with its message, or a reward video that pays balls. Each test builds its own
 * MapFixture, puts a creature or box at a chosen offset from the avatar, aims TapWorld at the
 * collider and then runs frames so the outcome can show in the scene, the HUD or the saved data.
 * Creature assembles its target by hand, because the distance to the avatar decides whether a tap
 * counts.
 */
using System.Numerics;
using Zarnik.Game;
using Zarnik.Map;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Tests.Map;

public class PlayerTapTests
{
    /// <summary>A wild creature standing on the player's tile, the way the spawner puts one there.</summary>
    private static (SceneObject Creature, VezizivInfo Info) Creature(MapFixture f, Vector2 offset)
    {
        // The tiles must have loaded first: the next line unwraps CentreTile and indexes
        // LoadedTiles with it, and either would throw on an unsettled map.
        f.Settle();
        var tile = f.Tiles.LoadedTiles[f.Tiles.CentreTile!.Value];
        var o = f.Engine.CreateObject("Wild", tile);
        // The offset lies on the ground plane, its Y going to world Z. With a trigger radius of
        // 30, (8, 8) is about 11.3 away and within reach, while (60, 60) is about 84.9 away and
        // outside it.
        o.Position = f.Avatar.Position + new Vector3(offset.X, 0, offset.Y);
        var reach = o.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = 30f;
        // The tap is aimed at this tagged child box, separate from the wide trigger sphere on the
        // parent that stands for reach.
        var body = f.Engine.CreateObject("Body", o);
        body.Tag = "Veziziv";
        body.LocalPosition = new Vector3(0, 3, 0);
        body.AddComponent<BoxCollider>().Size = new Vector3(5, 5, 5);
        var info = new VezizivInfo(f.Data, 2, 1);
        var tr = o.AddComponent<TouchRange>();
        tr.markerType = MarkerType.VEZIZIV;
        tr.vezizivInfo = info;
        // Gives the new components frames to run, so clickAble reflects the avatar's distance
        // before a caller reads it.
        f.Host.RunFrames(3);
        return (o, info);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void ACreatureInReachNeedsTwoBallsToStartACatch(int balls, bool catches)
    {
        using var f = new MapFixture(balls: balls, ads: AdSimulationMode.None);
        var (creature, info) = Creature(f, new Vector2(8, 8));
        Assert.True(creature.GetComponent<TouchRange>()!.clickAble);
        f.TapWorld(creature.FindDeep("Body")!.Position);
        f.Host.RunFrame();
        Assert.Equal(catches ? SceneNames.Catch : SceneNames.MainMap, f.Engine.Scenes.ActiveName);
        // With one ball the scene stays the map, the out-of-balls notice comes on and no catch is
        // left waiting; the checks below hold only for a started catch.
        if (!catches)
        {
            Assert.True(f.Hud.nomoreVezizivBall!.IsOn);
            Assert.Null(f.Data.WaitCatchVeziziv);
            return;
        }
        Assert.Same(info, f.Data.CurrentCatchVezizivInfo);
        var wait = f.Data.WaitCatchVeziziv!;
        Assert.StartsWith("tile-", wait.nameSet);
        Assert.Equal(info.ID, wait.veziziv_id);
        Assert.Equal(CommonData.CatchScene, CommonData.Of(f.Engine).CurrentScene);
    }

    [Fact]
    public void ACreatureOutOfReachIsTooFarAndWhileALureRunsNoTapCounts()
    {
        using var f = new MapFixture(balls: 5, ads: AdSimulationMode.None);
        var (creature, _) = Creature(f, new Vector2(60, 60));
        f.TapWorld(creature.FindDeep("Body")!.Position);
        Assert.Equal(PlayerController.TooFar, f.ShownAlert());

        f.Data.IsUseLure = true;
        var effect = f.Player.clickParticle!;
        // The same ground point is tapped twice, so the lure flag alone accounts for the effect
        // staying still and then playing.
        var groundAt = f.Avatar.Position + new Vector3(10, 0, -10);
        f.TapWorld(groundAt);
        Assert.False(effect.IsPlaying);
        f.Data.IsUseLure = false;
        f.TapWorld(groundAt);
        Assert.True(effect.IsPlaying);
        // Height is left out: the effect has to land within one unit of the tapped point
        // horizontally.
        Assert.True(Vector2.Distance(new Vector2(groundAt.X, groundAt.Z), new Vector2(effect.Object.Position.X, effect.Object.Position.Z)) < 1f);
    }

    [Theory]
    [InlineData(true, true, AdShowing.Video)]        // both ready: the video network
    [InlineData(false, true, AdShowing.RewardedAd)]
    [InlineData(true, false, AdShowing.Video)]
    public void ARewardBoxPlaysAVideoOfEitherNetworkAndPaysTwoBalls(bool videoReady, bool primaryReady, AdShowing shown)
    {
        using var f = new MapFixture(balls: 3, adsReady: true);
        var ads = Zarnik.Ads.MobileAdsManager.Of(f.Engine)!;
        // The fixture starts with ads ready, and these two lines then take readiness away per
        // network: a flag for the video one, a missing rewardedAd object for the other.
        ads.IsVideoRewardedLoaded = videoReady;
        if (!primaryReady) ads.rewardedAd = null;
        var box = f.PlaceNear("Lucky Chest", new Vector2(10, 0), box: true);
        f.TapWorld(box.FindDeep("Chest")!.Position + new Vector3(0, 2.6f, 0));
        Assert.Equal(shown, f.Ads.Overlay.Showing);
        Assert.True(box.IsDestroyed, "the box is gone as soon as its video starts");
        // Half a second past the video's length lets it finish. Some overlays then offer a button
        // to close, which is tapped if present, and the balance is read only after the overlay has
        // gone: 3 + 2 = 5.
        f.Host.RunSeconds(Zarnik.Platform.Ads.AdFormats.VideoSeconds + 0.5f);
        if (f.Ads.Overlay.ControlButton is { } close) f.Host.TapWidget(close.Widget!);
        Assert.True(f.Host.RunUntil(() => f.Ads.Overlay.Showing == AdShowing.None, 3f));
        f.Host.RunFrames(2);
        Assert.Equal(5, f.Data.userData.User_vezizivball);
    }

    [Fact]
    public void ARewardBoxWithNoVideoReadySaysSoAndStays()
    {
        using var f = new MapFixture(balls: 3, ads: AdSimulationMode.None);
        var box = f.PlaceNear("Lucky Chest", new Vector2(10, 0), box: true);
        f.TapWorld(box.FindDeep("Chest")!.Position + new Vector3(0, 2.6f, 0));
        Assert.Equal(PlayerController.NoVideo, f.ShownAlert());
        Assert.False(box.IsDestroyed);
        var far = f.PlaceNear("Far Chest", new Vector2(0, 140), box: true);
        f.TapWorld(far.FindDeep("Chest")!.Position + new Vector3(0, 2.6f, 0));
        Assert.Equal(PlayerController.BoxTooFar, f.ShownAlert());
    }
}
