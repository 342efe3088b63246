/*
 * Checks the choice of edge smoothing by renderer name, then checks that the opened window agrees
 * with it. The second test takes the renderer and sample count from the game's own Graphics line
 * and puts that name through GlInfo.WantsSmoothing, so it holds on machines with or without a
 * graphics card.
 */
using System.Text.RegularExpressions;

namespace Zarnik.Desktop.Tests;

/// <summary>Edge smoothing: asked for only where the hardware pays for it, and read back from the window.</summary>
public class SmoothingTests
{
    /// <summary>
    /// The AMD name contains LLVM and is still hardware, so that word alone must not decide; an
    /// unknown renderer gets no smoothing.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", false)]
    [InlineData("softpipe", false)]
    [InlineData("Software Rasterizer", false)]
    [InlineData("unknown", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0)", true)]
    public void Only_a_hardware_renderer_is_given_smooth_edges(string renderer, bool smooth) =>
        Assert.Equal(smooth, GlInfo.WantsSmoothing(renderer));

    [Fact]
    public void The_window_has_the_samples_its_renderer_deserves()
    {
        string dir = GameProcess.TempDir();
        string script = Path.Combine(dir, "quit.zs");
        File.WriteAllText(script, "wait 0.1\nquit\n");
        var r = GameProcess.Run(new[] { "--clock", "2026-06-01T12:00", "--seed", "7", "--scene", "MainScene", "--ads", "none", "--script", script, "--data-dir", Path.Combine(dir, "data") }, window: true);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Output + r.Errors);
        // The first group is greedy, so commas inside a renderer's name stay part of it.
        var m = Regex.Match(r.Output, @"Graphics: (.+), (\d+) samples a pixel");
        Assert.True(m.Success, "no graphics line in\n" + r.Output);
        string renderer = m.Groups[1].Value;
        // Hardware must have got at least 2 samples and software exactly 0. The log's software
        // mark is taken off first, so that the bare name is judged.
        int samples = int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        // What the frame buffer really got, as the driver reads it back after the window opened.
        if (GlInfo.WantsSmoothing(renderer.Replace(" (software)", "", StringComparison.Ordinal))) Assert.True(samples >= 2, renderer + ": " + samples + " samples");
        else Assert.Equal(0, samples);
    }
}
