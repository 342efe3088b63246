using System.Runtime.InteropServices;

namespace Zarnik.Desktop;

/// <summary>What the graphics driver says of itself.</summary>
internal static class GlInfo
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlSamples = 0x80A9;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(uint name);

    [DllImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static extern void GlGetIntegerv(uint name, out int value);

    /// <summary>Samples a pixel of the current frame buffer, as the driver reports them.</summary>
    public static int Samples()
    {
        try
        {
            GlGetIntegerv(GlSamples, out int n);
            return n;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>Smooth edges are worth their samples only where hardware pays for them.</summary>
    public static bool WantsSmoothing(string renderer) => renderer != "unknown" && !IsSoftware(renderer);

    public static string Renderer()
    {
        try
        {
            return Marshal.PtrToStringAnsi(GlGetString(GlRenderer)) ?? "unknown";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "unknown";
        }
    }

    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("software", StringComparison.OrdinalIgnoreCase);
}
