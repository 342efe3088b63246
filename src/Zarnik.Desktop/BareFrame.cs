using System.Numerics;
using Raylib_cs;

namespace Zarnik.Desktop;

/// <summary>
/// One drawn frame of the world as the window library received it: per camera its matrices, viewport and
/// light, and every mesh part with its model matrix and material values. Replayed with nothing but the
/// window library's own calls, it gives the rate the library itself reaches for the very same triangles.
/// </summary>
internal sealed class BareFrame : IDisposable
{
    public sealed class View
    {
        public Matrix4x4 ViewT, ProjectionT;
        public int X, Y, W, H;
        public bool ClearDepth;
        public Vector3 Sun, SunColor, Ambient, Eye, Fog;
        public Vector2 FogRange;
        public Raylib_cs.Color? Background;
        public SkyQuad? Sky;
        public int SkyAt;
        public readonly List<Draw> Draws = new();
    }

    public struct Draw
    {
        public Raylib_cs.Mesh Part;
        public Matrix4x4 ModelT;
        public Raylib_cs.Color Color;
        /// <summary>The texture, or none (id 0) for a face drawn by an untextured build of the shader.</summary>
        public Texture2D Texture;
        /// <summary>The build of the lit shader the game drew this part with.</summary>
        public LitBuild Build;
        public Vector3 Emission;
        public int Unlit, FogOn;
        public bool DoubleSided, Flip;
    }

    public readonly List<View> Views = new();

    /// <summary>Drawn after the world, inside the same frame: the interface's replay.</summary>
    public Action? AfterWorld { get; set; }

    public int DrawCount => Views.Sum(v => v.Draws.Count);
    public int TriangleCount => Views.Sum(v => v.Draws.Sum(d => d.Part.TriangleCount));

    /// <summary>A build of the lit shader, its material and what it was last given.</summary>
    private sealed class Program
    {
        public LitShader Lit;
        public Raylib_cs.Material Material;
        public Vector3 Emission;
        public int Unlit, FogOn;
    }

    private Program[]? _programs; // by build

    /// <summary>
    /// Draws the frame once, with the game's lit shader (all its builds, each part with the one the game
    /// used) loaded anew and only the window library's calls.
    /// </summary>
    public void DrawOnce()
    {
        if (_programs is null)
        {
            _programs = new Program[3];
            foreach (var build in Enum.GetValues<LitBuild>())
            {
                var p = _programs[(int)build] = new Program();
                p.Lit = LitShader.Load(build, out p.Material);
            }
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 34, 255));
        foreach (var v in Views)
        {
            if (v.Background is Raylib_cs.Color bg) Raylib.DrawRectangle(v.X, Raylib.GetScreenHeight() - v.Y - v.H, v.W, v.H, bg);
            Rlgl.DrawRenderBatchActive();
            if (v.ClearDepth) WorldRenderer.ClearDepth();
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, new Vector3(0, 1, 0), 45, CameraProjection.Perspective));
            Rlgl.Viewport(v.X, v.Y, v.W, v.H);
            Rlgl.SetMatrixProjection(v.ProjectionT);
            Rlgl.SetMatrixModelView(v.ViewT);
            WorldRenderer.FrontFaceClockwise(true);
            Rlgl.EnableBackfaceCulling();
            foreach (var p in _programs) Light(p, v);
            for (int i = 0; i <= v.Draws.Count; i++)
            {
                if (i == v.SkyAt && v.Sky is SkyQuad sky) sky.Draw();
                if (i == v.Draws.Count) break;
                var d = v.Draws[i];
                var p = _programs[(int)d.Build];
                var lit = p.Lit;
                unsafe
                {
                    p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
                    p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
                }
                if (d.Emission != p.Emission) WorldRenderer.SetVec3(lit, lit.Emission, p.Emission = d.Emission);
                if (d.Unlit != p.Unlit) Raylib.SetShaderValue(lit.Shader, lit.Unlit, p.Unlit = d.Unlit, ShaderUniformDataType.Int);
                if (d.FogOn != p.FogOn) Raylib.SetShaderValue(lit.Shader, lit.FogOn, p.FogOn = d.FogOn, ShaderUniformDataType.Int);
                if (d.DoubleSided) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableBackfaceCulling(); }
                else if (d.Flip) { Rlgl.DrawRenderBatchActive(); WorldRenderer.FrontFaceClockwise(false); }
                Raylib.DrawMesh(d.Part, p.Material, d.ModelT);
                if (d.DoubleSided) Rlgl.EnableBackfaceCulling();
                else if (d.Flip) WorldRenderer.FrontFaceClockwise(true);
            }
            Raylib.EndMode3D();
            WorldRenderer.FrontFaceClockwise(false);
        }
        AfterWorld?.Invoke();
        Raylib.EndDrawing();
    }

    private static void Light(Program p, View v)
    {
        var lit = p.Lit;
        WorldRenderer.SetVec3(lit, lit.Sun, v.Sun);
        WorldRenderer.SetVec3(lit, lit.SunColor, v.SunColor);
        WorldRenderer.SetVec3(lit, lit.Ambient, v.Ambient);
        WorldRenderer.SetVec3(lit, lit.View, v.Eye);
        WorldRenderer.SetVec3(lit, lit.Fog, v.Fog);
        Raylib.SetShaderValue(lit.Shader, lit.FogRange, v.FogRange, ShaderUniformDataType.Vec2);
        p.Emission = new Vector3(float.NaN);
        p.Unlit = p.FogOn = -1;
    }

    public void Dispose()
    {
        if (_programs is not null) foreach (var p in _programs) Raylib.UnloadShader(p.Lit.Shader);
    }
}
