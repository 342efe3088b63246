/*
 * Loads the village scene on a headless host, then checks what is in it, how the camera rig
 * answers a drag and a scroll, and that the home button leaves it. xUnit builds a new instance for
 * each test, so the constructor and Dispose bracket each one, which matters because the rig is
 * reached through a static field.
 */
using System.Numerics;
using Zarnik.CameraRigs;
using Zarnik.Game;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.UI;
using Zarnik.Scenes;

namespace Zarnik.Tests;

public class MapSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public MapSceneTests()
    {
        PrefsKey.ResetForNewRun();
        ZarnikGame.Configure(_host.Engine); // the game's own scene list holds the village
        _host.Engine.Scenes.LoadScene(MapScene.Name);
        _host.RunFrames(2);
    }

    /// <summary>
    /// The static rig reference would outlive this test's host and leave the next test holding a
    /// rig from a finished engine.
    /// </summary>
    public void Dispose() => CameraControl2.instance = null;

    [Fact]
    public void TheVillageLiesInTheRigsViewAndTheRigPansAndZoomsIt()
    {
        var e = _host.Engine;
        Assert.Equal("MapScene", e.Scenes.ActiveName);
        var rig = CameraControl2.instance!;
        var cam = Camera.Main(e)!;
        Assert.Equal(9f, cam.OrthographicSize);
        var renderers = e.FindAll<MeshRenderer>();
        Assert.True(renderers.Count(r => r.Object.Name.StartsWith("House", StringComparison.Ordinal)) >= 8);
        Assert.True(renderers.Count(r => r.Object.Name is "Pine" or "Tree") >= 20);
        Assert.Contains(renderers, r => r.Object.Name == "Pond");
        Assert.True(renderers.Single(r => r.Object.Name == "Ground").IsVisible);
        Assert.Contains(renderers, r => r.Object.Name.StartsWith("House", StringComparison.Ordinal) && r.IsVisible);

        var before = cam.Object.Position;
        // Press, move and release each get their own frame, so the rig sees the pointer go down
        // before it sees it travel.
        _host.Input.Press(new Vector2(240, 300));
        _host.RunFrame();
        _host.Input.MoveTo(new Vector2(200, 300));
        _host.RunFrame();
        _host.Input.Release(new Vector2(200, 300));
        _host.RunFrame();
        Assert.True(cam.Object.Position.X > before.X, "a drag to the left moves the view to the right");
        _host.Input.SetScroll(-4);
        _host.RunFrame();
        // Scrolling by -4 widens the view from 9 to 11, half a unit for each step.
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
}
