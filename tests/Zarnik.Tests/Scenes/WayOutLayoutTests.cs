/*
 * Loads scenes at several window sizes and checks where their widgets land on the canvas. Each
 * test sets the screen before loading the scene, runs a few frames for the layout, then takes
 * rectangles through RectOf. One test measures the way out's gaps to the corner, the other looks
 * for overlaps with the frame-rate readout.
 */
using Zarnik.Platform.Device;
using Zarnik.Platform.UI;

namespace Zarnik.Tests.Scenes;

/// <summary>The top bar's way out sits in the window's top left corner in every scene that has one, at any window shape.</summary>
public class WayOutLayoutTests
{
    [Theory]
    [InlineData(SceneNames.Walk, "HomeButton", 480, 800)]
    [InlineData(SceneNames.Walk, "HomeButton", 1280, 800)]
    [InlineData(SceneNames.Walk, "HomeButton", 800, 480)]
    [InlineData(SceneNames.Map, "HomeButton", 1280, 800)]
    [InlineData(SceneNames.Map, "HomeButton", 1920, 1080)]
    [InlineData(SceneNames.Map, "HomeButton", 480, 1000)]
    [InlineData(SceneNames.Fight, "MapButton", 1280, 800)]
    [InlineData(SceneNames.Fight, "MapButton", 2560, 1080)]
    [InlineData(SceneNames.Fight, "MapButton", 480, 800)]
    public void The_way_out_sits_in_the_top_left_corner(string scene, string button, int width, int height)
    {
        using var f = new GameFixture();
        f.Engine.Screen.Set(width, height, 96f);
        f.Engine.Scenes.LoadScene(scene);
        f.Host.RunFrames(4);
        var r = WayOut(f, button);
        // The canvas has its origin in the middle and y grows upward, so the left edge is minus
        // half the width and the top edge is plus half the height.
        float left = -f.Engine.Screen.UiWidth / 2f, top = f.Engine.Screen.UiHeight / 2f;
        Assert.InRange(r.X - left, 0f, 30f);
        Assert.InRange(top - (r.Y + r.Height), 0f, 60f);

        // and it follows the window when it changes shape
        f.Engine.Screen.Set(height, width, 96f);
        // The sides are swapped, so 480 by 800 becomes 800 by 480. The rectangle must be read
        // again after these frames, as the old one belongs to the old shape.
        f.Host.RunFrames(2);
        r = WayOut(f, button);
        Assert.InRange(r.X + f.Engine.Screen.UiWidth / 2f, 0f, 30f);
    }

    [Theory]
    [InlineData(480, 800)]
    [InlineData(1280, 800)]
    public void The_village_frame_rate_readout_stays_clear_of_its_hint_and_top_bar(int width, int height)
    {
        using var f = new GameFixture();
        f.Engine.Screen.Set(width, height, 96f);
        f.Engine.Scenes.LoadScene(SceneNames.Map);
        f.Host.RunFrames(4);
        var fps = RectOf(f, "FPS");
        foreach (var other in new[] { "HintPill", "Hint", "HomeButton", "Title" })
            Assert.False(Overlap(fps, RectOf(f, other)), "the frame-rate readout lies over " + other);
        // Zero is the middle of the canvas, so the readout's right edge must lie in the right half
        // and not run off the window.
        Assert.InRange(fps.X + fps.Width, 0f, f.Engine.Screen.UiWidth / 2f);
    }

    private static Rect WayOut(GameFixture f, string name) => RectOf(f, name);

    /// <summary>
    /// Takes the first object of that name that is on and has a widget, and throws if there is
    /// none.
    /// </summary>
    private static Rect RectOf(GameFixture f, string name) =>
        f.Engine.AllObjects().First(o => o.Name == name && o.IsOnInTree && o.GetComponent<Widget>() is not null).GetComponent<Widget>()!.CanvasRect;

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch along an edge do not count as
    /// overlapping.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
