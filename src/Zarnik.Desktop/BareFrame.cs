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
            _programs = new Program[Enum.GetValues<LitBuild>().Length];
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

    /// <summary>Meshes made for this frame alone (a lean redraw's), freed with it.</summary>
    private readonly List<Raylib_cs.Mesh> _owned = new();

    /// <summary>A mesh made for this frame alone (a copy of one the game builds again), freed with it.</summary>
    internal void Own(Raylib_cs.Mesh mesh) => _owned.Add(mesh);

    /// <summary>The most corners one merged mesh holds (its indices are 16 bits).</summary>
    private const int MostCorners = 65535;

    /// <summary>
    /// The same frame drawn lean: per camera only the triangles in its view and facing it, merged into one
    /// mesh per material (shader build, texture, light values) in world space, each part's colour baked into
    /// its corners; the opaque ones before the sky, the rest after, as the game drew them. What the game's
    /// frame would cost with perfect culling and batching, for the same shader and picture.
    /// </summary>
    /// <param name="bakeLight">The sun and ambient light worked out once per corner on the processor and the faces drawn unlit
    /// (the baked-light form): what drawing static meshes with their light baked in would save.</param>
    public unsafe BareFrame Lean(bool bakeLight = false)
    {
        var lean = new BareFrame();
        foreach (var v in Views)
        {
            var copy = new View
            {
                ViewT = v.ViewT, ProjectionT = v.ProjectionT, X = v.X, Y = v.Y, W = v.W, H = v.H, ClearDepth = v.ClearDepth, Sun = v.Sun,
                SunColor = v.SunColor, Ambient = v.Ambient, Eye = v.Eye, Fog = v.Fog, FogRange = v.FogRange, Background = v.Background, Sky = v.Sky,
            };
            var viewProj = Matrix4x4.Transpose(v.ViewT) * Matrix4x4.Transpose(v.ProjectionT);
            foreach (bool after in new[] { false, true })
            {
                if (after) copy.SkyAt = copy.Draws.Count;
                var groups = new Dictionary<(LitBuild, uint, Vector3, int, int, bool), List<(Vector3 P, Vector3 N, Raylib_cs.Color C, Vector2 Uv)>>();
                var order = new List<(LitBuild, uint, Vector3, int, int, bool)>();
                for (int i = after ? v.SkyAt : 0; i < (after ? v.Draws.Count : Math.Min(v.SkyAt, v.Draws.Count)); i++)
                {
                    var d = v.Draws[i];
                    var key = (d.Build, d.Texture.Id, d.Emission, bakeLight ? 1 : d.Unlit, d.FogOn, d.DoubleSided);
                    if (!groups.TryGetValue(key, out var corners))
                    {
                        groups[key] = corners = new();
                        order.Add(key);
                    }
                    int from = corners.Count;
                    Keep(d, viewProj, corners);
                    if (bakeLight && d.Unlit == 0) Bake(corners, from, d.Build == LitBuild.Flat, v);
                }
                foreach (var key in order)
                {
                    var corners = groups[key];
                    var proto = v.Draws.First(d => (d.Build, d.Texture.Id, d.Emission, bakeLight ? 1 : d.Unlit, d.FogOn, d.DoubleSided) == key);
                    if (bakeLight) proto.Unlit = 1;
                    for (int start = 0; start < corners.Count; start += MostCorners / 3 * 3)
                    {
                        int n = Math.Min(MostCorners / 3 * 3, corners.Count - start);
                        var m = new Raylib_cs.Mesh(n, n / 3);
                        m.AllocVertices();
                        m.AllocNormals();
                        m.AllocColors();
                        m.AllocTexCoords();
                        var pv = m.VerticesAs<Vector3>();
                        var pn = m.NormalsAs<Vector3>();
                        var pc = m.ColorsAs<Raylib_cs.Color>();
                        var pu = m.TexCoordsAs<Vector2>();
                        for (int k = 0; k < n; k++) (pv[k], pn[k], pc[k], pu[k]) = corners[start + k];
                        Raylib.UploadMesh(ref m, false);
                        lean._owned.Add(m);
                        copy.Draws.Add(proto with { Part = m, ModelT = Matrix4x4.Identity, Color = new Raylib_cs.Color(255, 255, 255, 255), Flip = false });
                    }
                }
            }
            lean.Views.Add(copy);
        }
        return lean;
    }

    /// <summary>Adds a part's triangles that lie in the view and face it, in world space, front faces turned clockwise, colours baked.</summary>
    private static void Keep(in Draw d, Matrix4x4 viewProj, List<(Vector3 P, Vector3 N, Raylib_cs.Color C, Vector2 Uv)> into)
    {
        var model = Matrix4x4.Transpose(d.ModelT);
        var toClip = model * viewProj;
        var vs = d.Part.VerticesAs<Vector3>();
        var ns = d.Part.NormalsAs<Vector3>();
        var cs = d.Part.ColorsAs<Raylib_cs.Color>();
        var us = d.Part.TexCoordsAs<Vector2>();
        var idx = d.Part.IndicesAs<ushort>();
        int triangles = d.Part.TriangleCount;
        var clip = new Vector4[3];
        var c = new int[3];
        int[] straight = { 0, 1, 2 }, turned = { 0, 2, 1 };
        for (int t = 0; t < triangles; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                c[k] = idx.Length > 0 ? idx[t * 3 + k] : t * 3 + k;
                clip[k] = Vector4.Transform(new Vector4(vs[c[k]], 1), toClip);
            }
            // out of view when all three corners lie beyond one side of it
            if (Beyond(clip, 0, 1) || Beyond(clip, 0, -1) || Beyond(clip, 1, 1) || Beyond(clip, 1, -1) || Beyond(clip, 2, 1) || Beyond(clip, 2, -1)) continue;
            bool clockwise = true;
            if (clip[0].W > 0 && clip[1].W > 0 && clip[2].W > 0)
            {
                var a = new Vector2(clip[0].X, clip[0].Y) / clip[0].W;
                var b = new Vector2(clip[1].X, clip[1].Y) / clip[1].W;
                var e = new Vector2(clip[2].X, clip[2].Y) / clip[2].W;
                float area = (b.X - a.X) * (e.Y - a.Y) - (b.Y - a.Y) * (e.X - a.X);
                clockwise = area < 0;
                // a part mirrored (or drawn with its other face in front) shows its anticlockwise faces
                if (!d.DoubleSided && clockwise == d.Flip) continue;
            }
            // corners in the order that keeps the kept face clockwise for the lean frame's unmirrored draw
            foreach (int k in d.Flip ? turned : straight)
            {
                var n = ns.Length > 0 ? Vector3.TransformNormal(ns[c[k]], model) : Vector3.Zero;
                if (n.LengthSquared() > 1e-12f) n = Vector3.Normalize(n);
                var col = cs.Length > 0 ? cs[c[k]] : new Raylib_cs.Color(255, 255, 255, 255);
                var baked = new Raylib_cs.Color((byte)(col.R * d.Color.R / 255), (byte)(col.G * d.Color.G / 255), (byte)(col.B * d.Color.B / 255), (byte)(col.A * d.Color.A / 255));
                into.Add((Vector3.Transform(vs[c[k]], model), n, baked, us.Length > 0 ? us[c[k]] : Vector2.Zero));
            }
        }
    }

    /// <summary>
    /// Lights the corners from <paramref name="from"/> on as the lit shader would (sun, wrap and ambient; a flat
    /// face by its plane, else by its corners' normals, turned to the eye) into their colours.
    /// </summary>
    private static void Bake(List<(Vector3 P, Vector3 N, Raylib_cs.Color C, Vector2 Uv)> corners, int from, bool flat, View v)
    {
        for (int t = from; t + 2 < corners.Count; t += 3)
        {
            var face = Vector3.Cross(corners[t + 1].P - corners[t].P, corners[t + 2].P - corners[t].P);
            for (int k = t; k < t + 3; k++)
            {
                var (p, n, c, uv) = corners[k];
                var raw = !flat && n.LengthSquared() > 0.25f ? n : face.LengthSquared() > 1e-20f ? face : new Vector3(0, 1, 0);
                var unit = Vector3.Normalize(raw);
                if (Vector3.Dot(unit, v.Eye - p) < 0) unit = -unit;
                float facing = Vector3.Dot(unit, -v.Sun);
                float sun = MathF.Max(facing, 0), wrap = MathF.Max(facing * 0.5f + 0.5f, 0) * 0.25f;
                var light = v.Ambient + v.SunColor * (sun * 0.62f + wrap * 0.8f);
                static byte Lit(byte channel, float by) => (byte)Math.Clamp(MathF.Round(channel * by), 0, 255);
                corners[k] = (p, n, new Raylib_cs.Color(Lit(c.R, light.X), Lit(c.G, light.Y), Lit(c.B, light.Z), c.A), uv);
            }
        }
    }

    /// <summary>Whether all three corners lie beyond one side of the view: past +w (side 1) or -w (side -1) on the axis.</summary>
    private static bool Beyond(Vector4[] clip, int axis, int side)
    {
        foreach (var q in clip)
        {
            float x = axis == 0 ? q.X : axis == 1 ? q.Y : q.Z;
            if (side > 0 ? x <= q.W : x >= -q.W) return false;
        }
        return true;
    }

    public void Dispose()
    {
        if (_programs is not null) foreach (var p in _programs) Raylib.UnloadShader(p.Lit.Shader);
        foreach (var m in _owned) Raylib.UnloadMesh(m);
        _owned.Clear();
    }
}
