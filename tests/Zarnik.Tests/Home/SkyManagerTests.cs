/*
 * Checks that SkyManager chooses one of five sky settings by the local hour as the scene opens and
 * then keeps it, and that the presets run from dark to bright. The first test builds a small scene
 * on a headless host with a settable clock, runs a frame and reads the choice back from the
 * lighting, the overlay and the sun. The second compares neighbouring entries of the preset arrays
 * and needs no engine.
 */
using Zarnik.Art.Home;
using Zarnik.Home;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Timing;

namespace Zarnik.Tests.Home;

public sealed class SkyManagerTests
{
    /// <summary>
    /// xUnit creates a new instance for each case, so the log is set up again before every row.
    /// </summary>
    public SkyManagerTests()
    {
        Log.ToConsole = false;
        Log.OpenView();
    }

    /// <summary>The hour table at each of its borders, read back through what the scene shows.</summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 59, 0)]
    [InlineData(3, 0, 1)]
    [InlineData(4, 59, 1)]
    [InlineData(5, 0, 2)]
    [InlineData(7, 59, 2)]
    [InlineData(8, 0, 3)]
    [InlineData(9, 59, 3)]
    [InlineData(10, 0, 4)]
    [InlineData(13, 59, 4)]
    [InlineData(14, 0, 3)]
    [InlineData(16, 59, 3)]
    [InlineData(17, 0, 2)]
    [InlineData(19, 59, 2)]
    [InlineData(20, 0, 1)]
    [InlineData(21, 59, 1)]
    [InlineData(22, 0, 0)]
    [InlineData(23, 59, 0)]
    public void The_local_hour_picks_sky_fog_and_overlay_once_when_the_scene_opens(int hour, int minute, int index)
    {
        // The 30 seconds put a row such as 2:59 in the last half minute before the border.
        var now = new FixedNow(new DateTime(2025, 6, 14, hour, minute, 30, DateTimeKind.Local));
        var host = new HeadlessHost(new EngineServices { Clock = now });
        // Unlike the overlay, the sun is not handed to the manager, so the intensity check also
        // shows that the manager reaches the light by itself.
        var sun = host.Engine.CreateObject("Sun").AddComponent<Light>();
        var overlay = host.Engine.CreateObject("Black").AddComponent<MeshRenderer>();
        var sky = host.Engine.CreateObject("SkyManager").AddComponent<SkyManager>();
        // Marker colours: the channel values name the index they belong to.
        sky.SkyMaterials = Enumerable.Range(0, 5).Select(i => new SkySetting("s" + i, Mark(i, 0.1f), Mark(i, 0.2f), Mark(i, 0.3f),
            Mark(i, 0.4f), Mark(i, 0.5f), 1f + i)).ToArray();
        sky.BlackColors = Enumerable.Range(0, 5).Select(i => Mark(i, 0.6f)).ToArray();
        sky.FogColors = Enumerable.Range(0, 5).Select(i => Mark(i, 0.7f)).ToArray();
        sky.BlackRender = overlay;

        // The arrays are filled after AddComponent, so the choice has to fall in this frame.
        host.RunFrame();

        var lighting = host.Engine.Lighting;
        Assert.Equal(Mark(index, 0.1f), lighting.SkyTop);
        Assert.Equal(Mark(index, 0.2f), lighting.SkyHorizon);
        Assert.Equal(Mark(index, 0.4f), lighting.Ambient);
        Assert.Equal(Mark(index, 0.6f), overlay.Tint);
        Assert.Equal(Mark(index, 0.6f), lighting.Overlay);
        Assert.Equal(Mark(index, 0.7f), lighting.FogColor);
        Assert.Equal(1f + index, sun.Intensity);

        // Hours later, in the same scene, the sky is what it was.
        now.Advance(TimeSpan.FromHours(7));
        // From 10:00 the clock has reached 17:00, where the table gives 2 instead of 4, so a
        // manager choosing anew each frame would fail below.
        host.RunFrames(3);
        Assert.Equal(Mark(index, 0.1f), lighting.SkyTop);
        Assert.Equal(Mark(index, 0.7f), lighting.FogColor);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Red carries the index and green the field: index 3 with 0.7 is (0.3, 0.7, 0.5), so a wrong
    /// index or a mixed-up array both break equality.
    /// </summary>
    private static Color Mark(int index, float part) => new(index / 10f, part, 0.5f);

    /// <summary>The home scene's own skies brighten from night to midday and the dark wash lifts.</summary>
    [Fact]
    public void The_preset_skies_run_from_night_to_midday()
    {
        var skies = SkyPresets.SkyMaterials;
        var black = SkyPresets.BlackColors;
        var fog = SkyPresets.FogColors;
        Assert.Equal(SkyPresets.Count, skies.Length);
        Assert.Equal(SkyPresets.Count, black.Length);
        Assert.Equal(SkyPresets.Count, fog.Length);
        for (int i = 1; i < SkyPresets.Count; i++)
        {
            Assert.True(Luma(skies[i].Horizon) > Luma(skies[i - 1].Horizon), $"horizon {i} brighter than {i - 1}");
            Assert.True(Luma(skies[i].Ambient) > Luma(skies[i - 1].Ambient), $"ambient {i} brighter than {i - 1}");
            Assert.True(skies[i].SunIntensity > skies[i - 1].SunIntensity);
            // Equal alphas pass here, whereas the horizon, ambient and sun must strictly rise.
            Assert.True(black[i].A <= black[i - 1].A, $"overlay {i} no darker than {i - 1}");
        }
        Assert.True(black[0].A > 0.2f, "night dims the view");
        Assert.Equal(0f, black[4].A);
        // Fresh arrays each time: one scene's changes do not leak into the next.
        skies[0] = skies[4];
        // Reads the property again; a shared array would now hold the same entry at 0 and 4.
        Assert.NotEqual(SkyPresets.SkyMaterials[0], SkyPresets.SkyMaterials[4]);
    }

    /// <summary>
    /// Rec. 709 luminance weights, which sum to 1, so white gives 1 and green counts most.
    /// </summary>
    private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
