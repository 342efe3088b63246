/*
 * Draws each live particle as a textured quad turned to the camera, through Raylib's
 * immediate-mode Rlgl calls. Draw walks the registered particle systems and opens one quad batch
 * at the first system that passes its checks, so a frame with nothing to show changes no render
 * state. Dot supplies the shared texture, and Vertex sends each corner. Raylib's window must be
 * open first, since the texture is loaded on the first use.
 */
using System.Numerics;
using Raylib_cs;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Rendering;

namespace Zarnik.Desktop;

/// <summary>
/// Draws the live particles of the particle systems as soft round sprites that face the camera, blended
/// over the world without writing depth, so sparks and bubbles never cut holes in each other.
/// </summary>
internal static class ParticleDrawing
{
    private static Texture2D _dot;

    public static void Draw(Engine engine, Camera cam)
    {
        var all = engine.Lifecycle.Registry<ParticleSystem>();
        bool any = false;
        var right = cam.Object.Right;
        var up = cam.Object.Up;
        for (int i = 0; i < all.Count; i++)
        {
            var ps = all[i];
            if (!ps.IsLive || ps.ParticleCount == 0) continue;
            if ((cam.CullingMask & (1 << ps.Object.Layer)) == 0) continue;
            // What is already batched is flushed before depth writes go off, or it too would be
            // drawn without writing depth.
            if (!any)
            {
                any = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.SetTexture(Dot().Id);
                Rlgl.Begin(DrawMode.Quads);
            }
            var m = ps.ParticleToWorld;
            var pos = ps.Positions;
            var size = ps.Sizes;
            var col = ps.Colors;
            var tint = ps.Material?.Color ?? Zarnik.Platform.Rendering.Color.White;
            for (int k = 0; k < pos.Length; k++)
            {
                var p = Vector3.Transform(pos[k], m);
                // The size is a full edge length: 2 gives h = 1, one unit to each side of the
                // centre.
                float h = size[k] * 0.5f;
                var c = col[k] * tint;
                Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
                var r = right * h;
                var u = up * h;
                Vertex(p - r - u, 0, 1);
                Vertex(p + r - u, 1, 1);
                Vertex(p + r + u, 1, 0);
                Vertex(p - r + u, 0, 0);
            }
        }
        if (!any) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quads must be flushed while depth writing is still off; only then is it restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>A soft white disc, made once.</summary>
    private static Texture2D Dot()
    {
        // Id 0 means not loaded yet.
        if (_dot.Id != 0) return _dot;
        const int S = 32;
        var img = Raylib.GenImageColor(S, S, new Raylib_cs.Color(255, 255, 255, 0));
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = (x + 0.5f) / S * 2 - 1, dy = (y + 0.5f) / S * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Opaque out to d = 1/6, clear from d = 1; halfway, 0.6 is smoothed to 0.648,
                // alpha 165.
                float a = Math.Clamp(1.2f - d * 1.2f, 0f, 1f);
                a = a * a * (3 - 2 * a);
                Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color(255, 255, 255, (int)(a * 255)));
            }
        _dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
        return _dot;
    }
}
