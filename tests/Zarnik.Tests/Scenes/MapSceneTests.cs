/*
 * Exercises the village scene's camera through simulated pointer input: panning by drag, zooming
 * by scroll and turning with the right button. Each test gets a fresh host from the constructor
 * with the scene loaded and two frames run. The longer drag tests judge the result by two
 * measures, where the village's middle falls on the screen and how many house renderers the camera
 * still sees.
 */
using System.Numerics;
using Zarnik.CameraRigs;
using Zarnik.Game;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Input;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.UI;
using Zarnik.Scenes;

namespace Zarnik.Tests.Scenes;

public class MapSceneTests
{
    private readonly HeadlessHost _host = new();

    public MapSceneTests()
    {
        ZarnikGame.Configure(_host.Engine); // the game's own scene list holds the village
        _host.Engine.Scenes.LoadScene(MapScene.Name);
        _host.RunFrames(2);
    }

    [Fact]
    public void TheVillageLiesInTheRigsViewAndTheRigPansAndZoomsIt()
    {
        var e = _host.Engine;
        Assert.Equal("MapScene", e.Scenes.ActiveName);
        // The rig is looked up through the engine, so each test reaches the one that belongs to
        // its own host.
        var rig = CameraControl2.Of(_host.Engine)!;
        var cam = Camera.Main(e)!;
        Assert.Equal(9f, cam.OrthographicSize);
        var renderers = e.FindAll<MeshRenderer>();
        Assert.True(renderers.Count(r => r.Object.Name.StartsWith("House", StringComparison.Ordinal)) >= 8);
        Assert.True(renderers.Count(r => r.Object.Name is "Pine" or "Tree") >= 20);
        Assert.Contains(renderers, r => r.Object.Name == "Pond");
        Assert.True(renderers.Single(r => r.Object.Name == "Ground").IsVisible);
        Assert.Contains(renderers, r => r.Object.Name.StartsWith("House", StringComparison.Ordinal) && r.IsVisible);

        var before = cam.Object.Position;
        _host.Input.Press(new Vector2(240, 300));
        _host.RunFrame();
        _host.Input.MoveTo(new Vector2(200, 300));
        _host.RunFrame();
        _host.Input.Release(new Vector2(200, 300));
        _host.RunFrame();
        Assert.True(cam.Object.Position.X > before.X, "a drag to the left moves the view to the right");
        _host.Input.SetScroll(-4);
        _host.RunFrame();
        Assert.Equal(11f, cam.OrthographicSize);
        Assert.True(rig.canPanning);
    }

    [Fact]
    public void TheHomeButtonLoadsTheHomeScene()
    {
        var e = _host.Engine;
        var home = e.Find("HomeButton")!.GetComponent<Widget>()!;
        var r = home.CanvasRect;
        Assert.True(r.Y + r.Height <= e.Screen.UiHeight / 2, "the button sits below the top edge");
        _host.TapWidget(home);
        _host.RunFrame();
        Assert.Equal("MainScene", e.Scenes.ActiveName);
    }

    /// <summary>
    /// Counts renderers that are both switched visible and have their world box in the camera's
    /// sight; the first alone would also count houses outside the view.
    /// </summary>
    private int HousesInView() =>
        _host.Engine.FindAll<MeshRenderer>().Count(r => r.Object.Name.StartsWith("House", StringComparison.Ordinal) && r.IsVisible
            && Camera.Main(_host.Engine)!.SeesBox(r.WorldBounds));

    /// <summary>The village's middle on the screen, as a share of the window (0 … 1 each way).</summary>
    private Vector2 MiddleOnScreen()
    {
        var cam = Camera.Main(_host.Engine)!;
        var p = cam.ScreenPointOf(_host.Engine.Find("Village")!.Position);
        return new Vector2(p.X / _host.Engine.Screen.Width, p.Y / _host.Engine.Screen.Height);
    }

    [Theory]
    [InlineData(90f, 0f)]     // a right drag of 90 px: a quarter turn
    [InlineData(-200f, 0f)]   // the other way, further
    [InlineData(0f, 35f)]     // pitch down to the steepest
    [InlineData(0f, -45f)]    // and flatter, down to the lowest pitch
    [InlineData(140f, -30f)]  // both at once
    public void TurningTheViewTurnsItAboutTheVillage(float dx, float dy)
    {
        // Taken before the drag, as the closing check compares against this count and not a fixed
        // one.
        int before = HousesInView();
        Assert.True(before >= 6, before + " houses in the first view");
        var from = new Vector2(240, 400);
        _host.Input.Press(from, PointerButton.Right);
        _host.RunFrame();
        // The drag is spread over ten frames in equal parts, 9 pixels each for the 90 pixel case,
        // so the rig turns step by step as under a real hand.
        for (int i = 1; i <= 10; i++)
        {
            _host.Input.MoveTo(from + new Vector2(dx, dy) * (i / 10f));
            _host.RunFrame();
        }
        _host.Input.Release(from + new Vector2(dx, dy), PointerButton.Right);
        _host.RunFrames(2);
        var rig = CameraControl2.Of(_host.Engine)!.thisT!;
        // Without this, a drag that did nothing would pass all the checks below.
        Assert.NotEqual(MapScene.ViewAngles, rig.EulerAngles);
        var middle = MiddleOnScreen();
        // Turning about the village must leave its middle in the central two fifths of the window;
        // turning about the camera's own place would swing it away.
        Assert.InRange(middle.X, 0.3f, 0.7f);
        Assert.InRange(middle.Y, 0.3f, 0.7f);
        // Integer division: of 7 houses at the start, 3 must remain.
        Assert.True(HousesInView() >= before / 2, HousesInView() + " houses left in view of " + before);
    }

    [Fact]
    public void ThePointersDragPansFromTheStartAndKeepsTheVillageInView()
    {
        var cam = Camera.Main(_host.Engine)!;
        var start = cam.Object.Position;
        var from = new Vector2(240, 400);
        _host.Input.Press(from);
        _host.RunFrame();
        // The first thirty steps take the pointer 120 pixels left and 90 along Y, enough to show
        // that the view starts moving at once.
        for (int i = 1; i <= 30; i++)
        {
            _host.Input.MoveTo(from + new Vector2(-4f * i, 3f * i));
            _host.RunFrame();
        }
        var moved = cam.Object.Position - start;
        Assert.True(new Vector2(moved.X, moved.Z).Length() > 1f, "the drag moved the view by " + moved);
        // However long the drag, the village's middle stays in the window.
        for (int i = 31; i <= 120; i++)
        {
            _host.Input.MoveTo(from + new Vector2(-4f * i, 3f * i));
            _host.RunFrame();
        }
        // The same point as the last step, 120 × (-4, 3), so letting go adds no movement of its
        // own.
        _host.Input.Release(from + new Vector2(-480, 360));
        _host.RunFrame();
        var middle = MiddleOnScreen();
        // Looser than in the turning test: a pan may carry the middle to the very edge of the
        // window, but not past it.
        Assert.InRange(middle.X, 0f, 1f);
        Assert.InRange(middle.Y, 0f, 1f);
        Assert.True(HousesInView() >= 3);
    }
}
