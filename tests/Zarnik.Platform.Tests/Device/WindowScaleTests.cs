using Zarnik.Platform.Device;

namespace Zarnik.Platform.Tests.Device;

/// <summary>How big a new window opens on a monitor, and the player's interface size.</summary>
public class WindowScaleTests
{
    [Theory]
    [InlineData(1f, 96f, 1f)]      // an ordinary monitor
    [InlineData(1f, 140f, 1f)]     // a dense laptop panel the desktop leaves at 1: not enough to grow
    [InlineData(1f, 192f, 2f)]     // a 192-dpi screen the desktop does not scale: by its density
    [InlineData(1f, 163f, 1.75f)]  // quarter steps
    [InlineData(1.5f, 96f, 1.5f)]  // the desktop's own scale wins
    [InlineData(2f, 280f, 2f)]
    [InlineData(1f, float.NaN, 1f)]
    [InlineData(9f, 96f, 4f)]      // never above four times
    public void A_new_window_opens_at_the_monitors_scale(float desktop, float dpi, float expected) =>
        Assert.Equal(expected, ScreenInfo.WindowScaleFor(desktop, dpi));

    [Theory]
    [InlineData(1f, 2f, 480f)]
    [InlineData(1.2f, 2.4f, 400f)]    // larger text and buttons: fewer units across, the widest card still fits
    [InlineData(0.8f, 1.6f, 600f)]
    [InlineData(3f, 2.4f, 400f)]      // held to the largest size
    public void The_interface_size_scales_every_widget(float size, float scale, float unitsWide)
    {
        var s = new ScreenInfo();
        s.Set(960, 1600, 192f);
        int resized = 0;
        s.Resized += () => resized++;
        s.InterfaceSize = size;
        Assert.Equal(scale, s.UiScale, 4);
        Assert.Equal(unitsWide, s.UiWidth, 2);
        Assert.Equal(size == 1f ? 0 : 1, resized); // the layout follows at once
    }
}
