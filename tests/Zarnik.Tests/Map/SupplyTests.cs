/*
 * Checks the life of a supply marker: flying into its view, swiping the coin, collecting what
 * drops, and the cooldown that follows. FlyIn and Swipe drive the first half through real pointer
 * input, while other tests call spawnSupply or clickMarkMakeInactive directly to reach a state
 * without the gesture. The cooldown tests depend on two records, the MarkerTimer's running count
 * and the spin time saved in the game data under the marker's name. RunWithClock moves them along,
 * and switching the main camera off takes a marker out of view.
 */
using System.Numerics;
using Zarnik.Game;
using Zarnik.Map;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;
using Zarnik.Tests.Ads;

namespace Zarnik.Tests.Map;

public class SupplyTests
{
    /// <summary>
    /// Leaves the supply view open with the coin armed; a swipe made before canRotate is true would
    /// prove nothing, so that is asserted here.
    /// </summary>
    private static (SceneObject Marker, RotateMarker Spin) FlyIn(MapFixture f, string name = "Near Fountain")
    {
        var marker = f.PlaceNear(name, new Vector2(0, 12));
        f.TapWorld(marker.FindDeep("Coin")!.Position);
        f.Host.RunSeconds(1.1f);
        var spin = marker.GetComponentInChildren<RotateMarker>()!;
        Assert.True(spin.canRotate);
        return (marker, spin);
    }

    private static int Items(MapFixture f) => f.Engine.FindAll<SupplyDestroy>().Count;

    /// <summary>Holds the pointer at one place, then moves it sideways by <paramref name="dx"/> pixels in one frame.</summary>
    private static void Swipe(MapFixture f, float dx, bool fromElsewhere = false)
    {
        var start = new Vector2(200, 400);
        if (fromElsewhere)
        {
            // the pointer was far away and lands with the movement in the same frame
            f.Host.Input.MoveTo(start - new Vector2(dx, 0));
            // This frame settles the pointer at the distant place, so the press in the next one
            // arrives together with the whole jump of dx.
            f.Host.RunFrame();
            f.Host.Input.Press(start);
            f.Host.RunFrame();
        }
        else
        {
            // Pressing gets a frame of its own, so the move that follows is the only movement the
            // coin can see while held.
            f.Host.Input.Press(start);
            f.Host.RunFrame();
            f.Host.Input.MoveTo(start + new Vector2(dx, 0));
            f.Host.RunFrame();
        }
        // Released where the pointer already is, so letting go adds no movement.
        f.Host.Input.Release(f.Host.Input.Frame.PointerPosition);
        f.Host.RunFrame();
    }

    [Theory]
    [InlineData(10f, false, false)]  // exactly 1 on "Mouse X": not enough
    [InlineData(-10f, false, false)]
    [InlineData(11f, false, true)]
    [InlineData(-11f, false, true)]
    [InlineData(40f, true, false)]   // the pointer's jump to where it lands is no swipe
    public void OnlyASwipeOfMoreThanOneEmptiesTheMarker(float dx, bool fromElsewhere, bool spins)
    {
        // Ten pixels make 1 on the axis and the limit is exclusive: 10 leaves the coin armed, 11
        // gives 1.1 and spins it, in either direction.
        using var f = new MapFixture();
        var (marker, spin) = FlyIn(f);
        Swipe(f, dx, fromElsewhere);
        Assert.Equal(spins, Items(f) > 0);
        Assert.Equal(!spins, spin.canRotate);
        var timer = marker.GetComponent<MarkerTimer>()!;
        Assert.Equal(!spins, timer.isAcive);
        // The saved time is the second of the spin, and 0 stands for a place with none saved.
        Assert.Equal(spins ? timer.NowSeconds : 0, f.Data.getInactiveTime(marker.Name));
        if (spins) Assert.Same(timer.inactiveTexture, marker.FindDeep("Coin")!.GetComponent<MeshRenderer>()!.Material);
        f.Host.RunFrames(3);
        if (spins) Assert.True(spin.rb!.AngularVelocity.Length() > 0.1f, "the swipe sets the coin turning: " + spin.rb.AngularVelocity + " h " + spin.h);
    }

    [Fact]
    public void ACoinSpinsInPlaceThroughWhatStandsInItsWay()
    {
        using var f = new MapFixture();
        var (marker, spin) = FlyIn(f);
        var coin = marker.FindDeep("Coin")!;
        // Taken before anything is put in the way, to measure later whether the coin was pushed
        // off its post.
        var at = coin.Position;
        // A wild dragon on the very spot, and a second marker on the same place, their shapes all through the coin.
        var spawner = f.Engine.FindFirst<VezizivSpawner>()!;
        Assert.NotNull(spawner.Create(3, marker.Position, marker.Parent, new VezizivInfo(f.Data, 3, 1)));
        // About 0.7 units from the first marker, close enough for the two coins to overlap.
        var twin = f.PlaceNear("Twin Fountain", new Vector2(0.5f, 12.5f));
        f.Host.RunSeconds(1f);
        Swipe(f, 40f);
        f.Host.RunSeconds(3f);

        // Colliding shapes could drive the simulation to NaN or infinity, which IsFinite rejects,
        // so both coins are checked, not just the one that was swiped.
        static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
        foreach (var c in new[] { coin, twin.FindDeep("Coin")! })
        {
            Assert.True(Finite(c.Position) && float.IsFinite(c.Rotation.W), c.Parent!.Name + " " + c.Position + " " + c.Rotation);
            Assert.True(Finite(c.GetComponentInParent<Zarnik.Platform.Physics.Rigidbody>()!.AngularVelocity));
        }
        Assert.True(Vector3.Distance(at, coin.Position) < 0.01f, "the coin stays on its post: " + coin.Position);
        Assert.True(spin.rb!.AngularVelocity.Length() > 0.1f, "the swipe sets the coin turning: " + spin.rb.AngularVelocity);
        Assert.False(Zarnik.Platform.Logging.Log.Contains("The collider of"));
        Assert.False(Zarnik.Platform.Logging.Log.Contains("The physics step failed"));
    }

    [Theory]
    [InlineData(0, true, 2)]   // the roll of 0 in ten drops a candy, and the fewest balls
    [InlineData(9, false, 3)]
    public void ASpinDropsACandyOnlyOnARollOfNothingThenTheBalls(int pinned, bool candy, int balls)
    {
        using var f = new MapFixture();
        var (_, spin) = FlyIn(f);
        var services = f.Engine.Services;
        // The fixed roll is in place only for the spawnSupply call and is put back even if that
        // throws, so the frames afterwards draw from the usual source.
        var before = services.Random;
        services.Random = new PinnedRandom(pinned);
        try { spin.spawnSupply(); }
        finally { services.Random = before; }
        f.Host.RunFrame();
        var items = f.Engine.FindAll<SupplyDestroy>();
        // A roll of 0 gives 2 balls and a candy, 3 items in all; a roll of 9 gives 3 balls and
        // nothing else.
        Assert.Equal(balls + (candy ? 1 : 0), items.Count);
        Assert.Equal(balls, items.Count(i => i.supplyType == SupplyType.BALL));
        Assert.Equal(candy ? SupplyType.CANDY : SupplyType.BALL, items[0].supplyType);
        // Items need time to drop; their resting place and scale are compared only after that.
        f.Host.RunSeconds(1.1f);
        foreach (var i in items)
        {
            Assert.InRange(i.Object.LocalPosition.X, spin.minX, spin.maxX);
            Assert.Equal(spin.RandomDownPosition.Z, i.Object.LocalPosition.Z, 3);
            Assert.Equal(spin.supplyScale, i.Object.LocalScale);
        }
    }

    [Fact]
    public void TappingADroppedItemCollectsItAndTheCloseButtonFliesBack()
    {
        using var f = new MapFixture(balls: 5, candy: 1);
        var (marker, spin) = FlyIn(f);
        spin.spawnSupply();
        f.Host.RunSeconds(1.2f);
        var ball = f.Engine.FindAll<SupplyDestroy>().First(i => i.supplyType == SupplyType.BALL);
        // The supply view has its own camera, so the tap must be projected through that one to hit
        // the ball.
        f.TapWorld(ball.Object.Position + new Vector3(0, 0.6f, 0), f.Player.SupplyCam!.GetComponent<Camera>());
        Assert.True(ball.IsDestroyed);
        Assert.Equal(6, f.Data.userData.User_vezizivball);
        Assert.Equal("+1", f.Hud.addItemLabel!.Text);

        // a candy grants candy; an item of no known kind stays where it is
        var left = f.Engine.FindAll<SupplyDestroy>();
        // The kind is rewritten on an item already lying there, so the candy grant (1 + 1 = 2) is
        // tested whatever the random drop gave.
        left[0].supplyType = SupplyType.CANDY;
        f.Player.addSupply(left[0].Object);
        Assert.Equal(2, f.Data.userData.User_close_candy);
        // The drop is random here: two balls and no candy would leave just one item after the tap,
        // with no second one to change.
        if (left.Count > 1)
        {
            left[1].supplyType = (SupplyType)7;
            f.Player.addSupply(left[1].Object);
            f.Host.RunFrame();
            Assert.False(left[1].IsDestroyed);
            Assert.Equal(6, f.Data.userData.User_vezizivball);
        }

        f.TapWorld(marker.FindDeep("CloseButton")!.Position, f.Player.SupplyCam!.GetComponent<Camera>());
        Assert.False(marker.FindDeep("CloseButton")!.IsOn);
        Assert.Equal(TouchRange.TagClosed, marker.GetComponent<TouchRange>()!.animator!.GetInteger(TouchRange.BuildingTag));
        f.Host.RunSeconds(1.1f);
        Assert.True(f.Player.MainCam!.IsOn);
        Assert.False(f.Player.SupplyCam.IsOn);
    }

    [Fact]
    public void AMarkerLeftWithoutASwipeIsNotEmptiedByTheNextDragOnTheMap()
    {
        using var f = new MapFixture();
        var (marker, spin) = FlyIn(f);
        f.TapWorld(marker.FindDeep("CloseButton")!.Position, f.Player.SupplyCam!.GetComponent<Camera>());
        f.Host.RunSeconds(1.1f);
        // Sixty pixels is far over the swipe limit, so only the closed view can be what keeps the
        // marker from emptying.
        Swipe(f, 60f);
        Assert.Equal(0, Items(f));
        Assert.False(spin.canRotate);
    }

    [Fact]
    public void TheCountdownTicksInViewAndTakesTheTimeSinceTheSpinOffWhatWasLeftWhenSeenAgain()
    {
        using var f = new MapFixture();
        var marker = f.PlaceNear("Near Fountain", new Vector2(0, 12));
        var timer = marker.GetComponent<MarkerTimer>()!;
        Assert.True(marker.GetComponent<MeshRenderer>()!.IsVisible);
        timer.clickMarkMakeInactive(marker.Name);
        // The cooldown is 30 seconds and 5 have passed, leaving 25; the extra 0.02 carries the
        // clock just beyond the fifth tick.
        f.RunWithClock(5.02f);
        Assert.Equal(25, timer.currentTime);

        f.MainCamera.Enabled = false; // out of every camera's view
        f.Host.RunFrame();
        f.RunWithClock(10f);
        // Ten more seconds pass unseen and the count stands still; it is brought up to date when a
        // camera sees the marker again.
        Assert.Equal(25, timer.currentTime);
        f.Player.MainCam!.GetComponent<Camera>()!.Enabled = true;
        f.Host.RunFrame();
        Assert.Equal(10, timer.currentTime); // 25 minus the 15 seconds since the spin
        Assert.False(timer.isAcive);
        // Reopening comes a little after the count of 10 has run down: still spent after 10.5
        // seconds, usable by 11.5. Only then is the saved time cleared.
        f.RunWithClock(10.5f);
        Assert.False(timer.isAcive);
        f.RunWithClock(1f);
        Assert.True(timer.isAcive);
        Assert.Equal(0, f.Data.getInactiveTime(marker.Name));
    }

    /// <summary>
    /// A spin whose countdown ended out of view leaves its saved timer; the next spin of that place must be the
    /// one read back, or the place could be spun again at once after a reload.
    /// </summary>
    [Fact]
    public void ASecondSpinAfterACooldownThatEndedOutOfViewIsTheOneKept()
    {
        using var f = new MapFixture();
        var marker = f.PlaceNear("Near Fountain", new Vector2(0, 12));
        var timer = marker.GetComponent<MarkerTimer>()!;
        timer.clickMarkMakeInactive(marker.Name);
        f.MainCamera.Enabled = false; // out of view: the countdown stops, the saved timer stays
        f.Host.RunFrame();
        // Forty seconds outlast the 30 of the cooldown while nothing is counting, so the marker
        // has to notice that it is over when it comes back into view.
        f.RunWithClock(40f);
        f.Player.MainCam!.GetComponent<Camera>()!.Enabled = true;
        f.Host.RunFrame();
        Assert.True(timer.isAcive, "the cooldown is over");
        timer.clickMarkMakeInactive(marker.Name);
        // The first spin's time is at least 40 seconds older, so equality with the current second
        // shows that the new record is the one read.
        Assert.Equal(timer.NowSeconds, f.Data.getInactiveTime(marker.Name));

        // the map opened again a few seconds later: the place is still spent
        f.RunWithClock(3f);
        // A new marker under the same name knows of the spin only through the saved data. Three
        // seconds is well inside the cooldown, so it must start out spent.
        var again = f.PlaceNear("Near Fountain", new Vector2(0, 12));
        Assert.False(again.GetComponent<MarkerTimer>()!.isAcive, "the second spin's cooldown was lost");
    }

    /// <summary>A marker whose place was never spun has no timer to end: placing it writes nothing to disk (the map places dozens).</summary>
    [Fact]
    public void MarkersOfPlacesNeverSpunArePlacedWithoutSavingTheGame()
    {
        using var f = new MapFixture();
        f.Settle();
        string save = f.Data.Store.SavePath!;
        // Removed after the map has settled, so a file found at the end can only have been written
        // while the markers were being placed.
        File.Delete(save);
        foreach (var name in new[] { "Old Well", "Near Fountain", "Bell Tower" })
            Assert.True(f.PlaceNear(name, new Vector2(0, 12)).GetComponent<MarkerTimer>()!.isAcive);
        Assert.False(File.Exists(save), "placing markers saved the game");
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(29, false)]
    [InlineData(30, true)]
    [InlineData(400, true)]
    public void AMarkerMadeWithinItsCooldownOfASavedSpinIsSpentAndAfterItUsable(int secondsAgo, bool usable)
    {
        using var f = new MapFixture();
        f.Settle();
        int now = (int)(f.Engine.Services.Clock.UtcNow - new DateTime(1970, 1, 1)).TotalSeconds;
        // Saved before the marker exists, since it decides its state from this record when it is
        // placed.
        f.Data.insertTimer("Old Well", now - secondsAgo);
        var marker = f.PlaceNear("Old Well", new Vector2(0, 12));
        var timer = marker.GetComponent<MarkerTimer>()!;
        Assert.Equal(usable, timer.isAcive);
        // The limit is inclusive: at 29 seconds the record stays and the coin wears the inactive
        // material, at 30 the marker is usable and placing it has cleared the record to 0.
        Assert.Equal(usable ? 0 : now - secondsAgo, f.Data.getInactiveTime("Old Well"));
        Assert.Same(usable ? timer.activeTexture : timer.inactiveTexture, marker.FindDeep("Coin")!.GetComponent<MeshRenderer>()!.Material);
    }
}
