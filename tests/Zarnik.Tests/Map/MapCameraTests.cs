/*
 * Plays pointer, wheel and key input into a running map and reads the orbit camera back to check
 * turning, zooming, their limits and the reset. Input is set on the host and takes effect when a
 * frame runs, so steps are split by RunFrame, and Drag packs such a sequence for reuse. The last
 * test leaves the camera and checks how supply points are told apart.
 */
using System.Numerics;
using Zarnik.Game;
using Zarnik.Map;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Input;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Maps.Tiles;

namespace Zarnik.Tests.Map;

public class MapCameraTests
{
    /// <summary>
    /// The pointer hovers at the start for a frame before the press, so the press itself brings no
    /// jump. The way is then covered in five frames: a drag of 60 pixels moves 12 a frame. Ctrl
    /// stays down until after the release, so the whole gesture is read as two fingers.
    /// </summary>
    private static void Drag(MapFixture f, Vector2 from, Vector2 by, bool ctrl = false)
    {
        if (ctrl) f.Host.Input.KeyDown(Key.LeftControl);
        f.Host.Input.MoveTo(from);
        f.Host.RunFrame();
        f.Host.Input.Press(from);
        f.Host.RunFrame();
        for (int i = 1; i <= 5; i++)
        {
            f.Host.Input.MoveTo(from + by * (i / 5f));
            f.Host.RunFrame();
        }
        f.Host.Input.Release(from + by);
        f.Host.RunFrame();
        if (ctrl) f.Host.Input.KeyUp(Key.LeftControl);
    }

    [Fact]
    public void ADragTurnsTheCameraRoundThePlayerOnlyWhileBootsAreOff()
    {
        using var f = new MapFixture(ads: AdSimulationMode.None);
        var orbit = f.Hud.CameraSet!;
        float yaw = orbit.Yaw;
        Drag(f, new Vector2(240, 500), new Vector2(60, 0));
        Assert.NotEqual(yaw, orbit.Yaw);
        var look = orbit.LookPoint;
        // Turning must keep the camera on its sphere, at Distance from the point it looks at.
        Assert.Equal(orbit.Distance, Vector3.Distance(f.MainCamera.Object.Position, look), 2);

        GameDataManager.Of(f.Engine)!.IsUseMagicBoots = true;
        // A frame must pass before the drag, so that the flag set on the data reaches the camera.
        f.Host.RunFrame();
        yaw = orbit.Yaw;
        Drag(f, new Vector2(240, 500), new Vector2(60, 0));
        Assert.Equal(yaw, orbit.Yaw);
    }

    /// <summary>A tap that lands away from where the pointer last was turns nothing: the jump there is no drag.</summary>
    [Theory]
    [InlineData(200f, 0f)]
    [InlineData(-150f, 90f)]
    public void ATapAwayFromThePointersLastPlaceIsNoDrag(float dx, float dy)
    {
        using var f = new MapFixture(ads: AdSimulationMode.None);
        var orbit = f.Hud.CameraSet!;
        float yaw = orbit.Yaw, pitch = orbit.Pitch;
        var at = new Vector2(240, 450);
        // In the first row the pointer rests at (40, 450) and the press lands at (240, 450), a
        // jump of 200 pixels that must not be read as a turn.
        f.Host.Input.MoveTo(at - new Vector2(dx, dy));
        f.Host.RunFrame();
        f.Host.Input.Press(at); // the pointer lands with its jump in the same frame
        f.Host.RunFrame();
        f.Host.Input.Release(at);
        f.Host.RunFrame();
        Assert.Equal(yaw, orbit.Yaw);
        Assert.Equal(pitch, orbit.Pitch);
    }

    [Fact]
    public void TheWheelAndAPinchZoomWithinLimitsAndTheResetGoesBack()
    {
        using var f = new MapFixture(ads: AdSimulationMode.None);
        var orbit = f.Hud.CameraSet!;
        float start = orbit.Distance;
        f.Host.Input.MoveTo(new Vector2(240, 500));
        f.Host.Input.SetScroll(2);
        f.Host.RunFrame();
        Assert.True(orbit.Distance < start);
        // Far more scroll than the range needs, so the distance must stop exactly at its limit.
        f.Host.Input.SetScroll(-60);
        f.Host.RunFrame();
        Assert.Equal(orbit.MaxDistance, orbit.Distance);
        f.Host.Input.SetScroll(60);
        f.Host.RunFrame();
        Assert.Equal(orbit.MinDistance, orbit.Distance);

        // fingers spreading apart (a Ctrl-drag away from the window's centre) bring the camera nearer
        orbit.ResetView();
        float yaw = orbit.Yaw;
        var centre = f.Engine.ScreenCenter;
        Drag(f, centre + new Vector2(40, 40), new Vector2(80, 80), ctrl: true);
        Assert.True(orbit.Distance < start, "a spread zooms in: " + orbit.Distance);
        Assert.Equal(yaw, orbit.Yaw); // two fingers do not turn

        // The pinch changed the distance but not the yaw, so the yaw is moved by hand to give the
        // reset both values to restore.
        orbit.Yaw = 123f;
        orbit.ResetView();
        Assert.Equal((start, yaw), (orbit.Distance, orbit.Yaw));
    }

    [Fact]
    public void NamelessPointsOfOneTileGetPlaceIdsOfTheirOwn()
    {
        using var f = new MapFixture(ads: AdSimulationMode.None);
        f.Settle();
        var points = f.Engine.FindFirst<SupplyPoints>()!;
        // The two points differ in position alone, so the position must enter the id. A point with
        // a name is known by that name, even when it has an id, as the last check shows.
        var a = points.PlaceIdOf(new PointOfInterest("", "", "shop", Vector2.Zero));
        var b = points.PlaceIdOf(new PointOfInterest("", "", "shop", Vector2.One));
        Assert.NotEqual(a, b);
        Assert.Equal("Named Place", points.PlaceIdOf(new PointOfInterest("x", "Named Place", "shop", Vector2.Zero)));
    }
}
