using System.Numerics;
using Raylib_cs;

namespace Zarnik.Desktop;

/// <summary>The sky of a camera: one gradient quad just inside its far plane, horizon colour below, top colour above.</summary>
internal readonly record struct SkyQuad(Vector3 BottomLeft, Vector3 BottomRight, Vector3 TopRight, Vector3 TopLeft, Color Bottom, Color Top)
{
    /// <summary>Draws it with the window library's own quads, both sides, as its own draw.</summary>
    public void Draw()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(Bottom.R, Bottom.G, Bottom.B, 255); V(BottomLeft);
        Rlgl.Color4ub(Bottom.R, Bottom.G, Bottom.B, 255); V(BottomRight);
        Rlgl.Color4ub(Top.R, Top.G, Top.B, 255); V(TopRight);
        Rlgl.Color4ub(Top.R, Top.G, Top.B, 255); V(TopLeft);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
