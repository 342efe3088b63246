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
        public readonly List<Draw> Draws = new();
    }

    public struct Draw
    {
        public Raylib_cs.Mesh Part;
        public Matrix4x4 ModelT;
        public Raylib_cs.Color Color;
        public Texture2D Texture;
        public Vector3 Emission;
        public int Unlit, FogOn;
        public bool DoubleSided, Flip;
    }

    public readonly List<View> Views = new();

    /// <summary>Drawn after the world, inside the same frame: the interface's replay.</summary>
    public Action? AfterWorld { get; set; }

    public int DrawCount => Views.Sum(v => v.Draws.Count);
    public int TriangleCount => Views.Sum(v => v.Draws.Sum(d => d.Part.TriangleCount));

    private LitShader _lit;
    private Raylib_cs.Material _material;

    /// <summary>Draws the frame once, with the game's lit shader loaded anew and only the window library's calls.</summary>
    public void DrawOnce()
    {
        if (_lit.Shader.Id == 0) _lit = LitShader.Load(out _material);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 34, 255));
        foreach (var v in Views)
        {
            Rlgl.DrawRenderBatchActive();
            if (v.ClearDepth) Rlgl.ClearScreenBuffers(); // colour too: this frame has no sky to keep
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, new Vector3(0, 1, 0), 45, CameraProjection.Perspective));
            Rlgl.Viewport(v.X, v.Y, v.W, v.H);
            Rlgl.SetMatrixProjection(v.ProjectionT);
            Rlgl.SetMatrixModelView(v.ViewT);
            WorldRenderer.FrontFaceClockwise(true);
            Rlgl.EnableBackfaceCulling();
            Set3(_lit.Sun, v.Sun);
            Set3(_lit.SunColor, v.SunColor);
            Set3(_lit.Ambient, v.Ambient);
            Set3(_lit.View, v.Eye);
            Set3(_lit.Fog, v.Fog);
            Raylib.SetShaderValue(_lit.Shader, _lit.FogRange, v.FogRange, ShaderUniformDataType.Vec2);
            Vector3 emission = new(float.NaN);
            int unlit = -1, fogOn = -1;
            foreach (var d in v.Draws)
            {
                unsafe
                {
                    _material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
                    _material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
                }
                if (d.Emission != emission) Set3(_lit.Emission, emission = d.Emission);
                if (d.Unlit != unlit) Raylib.SetShaderValue(_lit.Shader, _lit.Unlit, unlit = d.Unlit, ShaderUniformDataType.Int);
                if (d.FogOn != fogOn) Raylib.SetShaderValue(_lit.Shader, _lit.FogOn, fogOn = d.FogOn, ShaderUniformDataType.Int);
                if (d.DoubleSided) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableBackfaceCulling(); }
                else if (d.Flip) { Rlgl.DrawRenderBatchActive(); WorldRenderer.FrontFaceClockwise(false); }
                Raylib.DrawMesh(d.Part, _material, d.ModelT);
                if (d.DoubleSided) Rlgl.EnableBackfaceCulling();
                else if (d.Flip) WorldRenderer.FrontFaceClockwise(true);
            }
            Raylib.EndMode3D();
            WorldRenderer.FrontFaceClockwise(false);
        }
        AfterWorld?.Invoke();
        Raylib.EndDrawing();
    }

    private void Set3(int loc, Vector3 v) => Raylib.SetShaderValue(_lit.Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        if (_lit.Shader.Id != 0) Raylib.UnloadShader(_lit.Shader);
    }
}
