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

    public int DrawCount => Views.Sum(v => v.Draws.Count);
    public int TriangleCount => Views.Sum(v => v.Draws.Sum(d => d.Part.TriangleCount));

    private Shader _shader;
    private Raylib_cs.Material _material;
    private int _locSun, _locSunColor, _locAmbient, _locEmission, _locView, _locFog, _locFogRange, _locUnlit, _locFogOn;

    /// <summary>Draws the frame once, with the game's lit shader loaded anew and only the window library's calls.</summary>
    public void DrawOnce()
    {
        if (_shader.Id == 0) Load();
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
            Set3(_locSun, v.Sun);
            Set3(_locSunColor, v.SunColor);
            Set3(_locAmbient, v.Ambient);
            Set3(_locView, v.Eye);
            Set3(_locFog, v.Fog);
            Raylib.SetShaderValue(_shader, _locFogRange, v.FogRange, ShaderUniformDataType.Vec2);
            Vector3 emission = new(float.NaN);
            int unlit = -1, fogOn = -1;
            foreach (var d in v.Draws)
            {
                unsafe
                {
                    _material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
                    _material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
                }
                if (d.Emission != emission) Set3(_locEmission, emission = d.Emission);
                if (d.Unlit != unlit) Raylib.SetShaderValue(_shader, _locUnlit, unlit = d.Unlit, ShaderUniformDataType.Int);
                if (d.FogOn != fogOn) Raylib.SetShaderValue(_shader, _locFogOn, fogOn = d.FogOn, ShaderUniformDataType.Int);
                if (d.DoubleSided) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableBackfaceCulling(); }
                else if (d.Flip) { Rlgl.DrawRenderBatchActive(); WorldRenderer.FrontFaceClockwise(false); }
                Raylib.DrawMesh(d.Part, _material, d.ModelT);
                if (d.DoubleSided) Rlgl.EnableBackfaceCulling();
                else if (d.Flip) WorldRenderer.FrontFaceClockwise(true);
            }
            Raylib.EndMode3D();
            WorldRenderer.FrontFaceClockwise(false);
        }
        Raylib.EndDrawing();
    }

    private void Load()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        unsafe
        {
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_shader, "matModel");
        }
        _locSun = Raylib.GetShaderLocation(_shader, "sunDirection");
        _locSunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambientColor");
        _locEmission = Raylib.GetShaderLocation(_shader, "emissionColor");
        _locView = Raylib.GetShaderLocation(_shader, "viewPosition");
        _locFog = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        _locFogOn = Raylib.GetShaderLocation(_shader, "fogOn");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    private void Set3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
    }
}
