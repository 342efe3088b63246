using System.Numerics;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.UI;
using ZColor = Zarnik.Platform.Rendering.Color;

namespace Zarnik.Desktop.Tests;

/// <summary>A panel that paints the whole window opaquely hides the world and whatever was drawn before it.</summary>
public class OpaqueCoverTests
{
    [Theory]
    [InlineData("whole window, opaque", 1f, 1f, true, SpriteShape.Rectangle, true)]
    [InlineData("a shade", 0.6f, 1f, true, SpriteShape.Rectangle, false)]
    [InlineData("fading in", 1f, 0.5f, true, SpriteShape.Rectangle, false)]
    [InlineData("a card", 1f, 1f, false, SpriteShape.Rectangle, false)]
    [InlineData("rounded corners let the world show", 1f, 1f, true, SpriteShape.RoundedRectangle, false)]
    public void Only_an_opaque_rectangle_over_the_whole_window_hides_what_lies_under_it(string what, float colourAlpha, float alpha, bool whole, SpriteShape shape, bool hides)
    {
        var host = new HeadlessHost();
        var canvas = host.Engine.CreateObject("Canvas").AddComponent<UiCanvas>();
        var back = host.Engine.CreateObject("Back").AddComponent<Sprite>(); // rounded: the world shows past its corners
        back.Object.SetParent(canvas.Object);
        back.FillCanvas = true;
        var panel = host.Engine.CreateObject("Panel").AddComponent<Sprite>();
        panel.Object.SetParent(canvas.Object);
        panel.Shape = shape;
        panel.Color = new ZColor(0.2f, 0.3f, 0.4f, colourAlpha);
        panel.Alpha = alpha;
        if (whole) panel.FillCanvas = true;
        else panel.Size = new Vector2(300, 200);
        var label = host.Engine.CreateObject("Label").AddComponent<Label>();
        label.Object.SetParent(canvas.Object);
        host.RunFrame();

        var list = host.Engine.Ui.DrawList;
        int cover = UiRenderer.OpaqueCover(list, host.Engine.Screen.UiWidth, host.Engine.Screen.UiHeight);
        // Drawing starts at the panel when it hides everything (the label over it still drawn), else at the back with the world.
        Assert.True(cover == (hides ? 1 : -1), what + ": " + cover);
    }
}
