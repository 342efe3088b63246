using Zarnik.Platform.Hosting;
using Zarnik.Platform.Rendering;

namespace Zarnik.Desktop;

/// <summary>Draws the live particles of the particle systems as small camera-facing quads.</summary>
internal static class ParticleDrawing
{
    public static void Draw(Engine engine, Camera cam)
    {
        // Filled in once particle systems exist.
    }
}
