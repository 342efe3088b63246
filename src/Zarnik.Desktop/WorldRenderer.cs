using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using RlColor = Raylib_cs.Color;
using ZColor = Zarnik.Platform.Rendering.Color;
using ZMesh = Zarnik.Platform.Rendering.Mesh;
using ZTexture = Zarnik.Platform.Rendering.Texture;

namespace Zarnik.Desktop;

/// <summary>
/// Draws the world camera by camera: the sky or the camera's clear colour, then every mesh renderer on the
/// camera's layers with the lit shader, opaque first, then transparent from far to near.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private sealed class GpuMesh
    {
        public int Version;
        public List<Raylib_cs.Mesh> Parts = new();
        /// <summary>Per part: every face flat, so the part is drawn by the build that carries no normals.</summary>
        public List<bool> Flat = new();
        /// <summary>For a mesh cut into chunks across the ground: each part's box in the mesh's own space, culled by itself.</summary>
        public List<Zarnik.Platform.Physics.Bounds>? Boxes;
        /// <summary>Lit already (a renderer's baked copy): drawn by the unlit path.</summary>
        public bool Baked;
        /// <summary>Per part, the faces it sends while it and the camera stand still.</summary>
        public List<StillFaces>? Still;
    }

    /// <summary>
    /// The faces a part of a still mesh sends while the camera stands still: only those in view and turned to
    /// it, for the place and view they were chosen for; every face again once either moves, and always for a
    /// mesh drawn in two places (its faces cannot suit both).
    /// </summary>
    private sealed class StillFaces
    {
        public bool On, Shared;
        public int Full, SeenFrame;
        public Matrix4x4 World, ViewProjection, Seen;
        public ushort[] Kept = Array.Empty<ushort>();
        public int KeptCount;
    }

    private readonly Dictionary<ZMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);

    /// <summary>A renderer's mesh with the light baked in, and what it was baked for: its mesh, place and light.</summary>
    private sealed class Baked
    {
        public ZMesh Source = null!;
        public int SourceVersion;
        public Matrix4x4 World;
        public SunLight Light;
        /// <summary>The baked copy; null while it is still being made on a worker.</summary>
        public ZMesh? Mesh;
        /// <summary>A map tile's copy being baked on a worker, with its parts filled for the GPU: sent once it is done.</summary>
        public Task<(ZMesh Mesh, GpuMesh Made)>? Pending;
    }

    /// <summary>Nothing to draw yet: a renderer whose baked copy is still being made on a worker.</summary>
    private static readonly GpuMesh NotYet = new();

    /// <summary>Bakes given up before they were sent (their tile went, or moved): their parts are freed once done.</summary>
    private readonly List<Task<(ZMesh Mesh, GpuMesh Made)>> _bakesGivenUp = new();

    private readonly Dictionary<MeshRenderer, Baked> _baked = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _bakedGone = new();

    /// <summary>Still meshes of materials that allow it are drawn with their light baked in (off: every face lit per pixel, for comparing).</summary>
    public bool BakeLight { get; set; } = true;

    /// <summary>Meshes lit into their corners since the start (each bake is one pass over a mesh, on the main thread or ahead on a worker).</summary>
    public int Bakes { get; private set; }
    /// <summary>
    /// One build of the lit shader with its material and what it holds now: each uniform set switches the
    /// program in the window library, so only changes are sent, and the camera's values once per camera.
    /// </summary>
    private sealed class LitProgram
    {
        public LitShader Lit;
        public Raylib_cs.Material Material;
        public Vector3 Emission = new(float.NaN);
        public int Unlit = -1, FogOn = -1, Camera = -1, CutCount = -1;
        public bool Loaded;
    }

    private readonly TextureCache _textures;
    private readonly LitProgram[] _programs = Enum.GetValues<LitBuild>().Select(_ => new LitProgram()).ToArray(); // by build
    /// <summary>The posed form of each build, for the moving groups, loaded when first needed (null: not yet, or it cannot be built).</summary>
    private readonly LitProgram?[] _posed = new LitProgram?[Enum.GetValues<LitBuild>().Length];
    private readonly bool[] _posedTried = new bool[Enum.GetValues<LitBuild>().Length];
    private readonly List<(MeshRenderer R, float Distance)> _transparent = new();
    private readonly List<(MeshRenderer R, float Distance, MergedDraws.Batch? Batch)> _opaque = new();
    private readonly List<Camera> _cameras = new();
    private readonly MergedDraws _merged = new();
    private readonly List<MergedDraws.Batch?> _transparentBatches = new();

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);
    [DllImport("libGL.so.1", EntryPoint = "glFrontFace")]
    private static extern void GlFrontFace(uint mode);
    private const uint GlDepthBufferBit = 0x00000100;
    private const uint GlCw = 0x0900, GlCcw = 0x0901;

    public WorldRenderer(TextureCache textures)
    {
        _textures = textures;
        _merged.Posing = true; // until a posed build of the shader fails
    }

    /// <summary>
    /// A build of the shader, loaded the first time a draw takes it: a start's first frame loads only the
    /// builds it draws with, and <see cref="LoadEveryBuild"/> the others once that frame is shown.
    /// </summary>
    private LitProgram Program(LitBuild build)
    {
        var p = _programs[(int)build];
        if (!p.Loaded)
        {
            p.Lit = LitShader.Load(build, out p.Material);
            p.Loaded = true;
        }
        return p;
    }

    /// <summary>Loads the builds no draw has taken yet, so that the next scene's first frame does not.</summary>
    public void LoadEveryBuild()
    {
        foreach (var build in Enum.GetValues<LitBuild>()) Program(build);
    }

    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>When set, the next frame drawn is also written into it, draw by draw (for measuring).</summary>
    public BareFrame? Capture { get; set; }
    private BareFrame.View? _capturing;

    internal static void ClearDepth() => GlClear(GlDepthBufferBit);

    internal static void FrontFaceClockwise(bool clockwise) => GlFrontFace(clockwise ? GlCw : GlCcw);

    private int _frames;
    private readonly List<ZMesh> _released = new();

    /// <summary>A frame in which the interface hides the whole world: nothing is sent.</summary>
    public void Skip()
    {
        TakeAhead();
        DropAhead();
        DrawCalls = 0;
        Triangles = 0;
        Capture = null;
        _capturing = null;
    }

    public void Draw(Engine engine)
    {
        DrawCalls = 0;
        Triangles = 0;
        if (++_frames % 60 == 0) FreeReleased();
        _cameras.Clear();
        var cameras = engine.Lifecycle.Registry<Camera>();
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsLive) _cameras.Add(cameras[i]);
        _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        TakeAhead();
        if (_cameras.Count == 0)
        {
            DropAhead();
            return;
        }
        for (_cameraAt = 0; _cameraAt < _cameras.Count; _cameraAt++) DrawCamera(engine, _cameras[_cameraAt], w, h);
        DropAhead();
        _merged.EndFrame();
        Capture = null;
        _capturing = null;
    }

    private void DrawCamera(Engine engine, Camera cam, int w, int h)
    {
        var lighting = engine.Lighting;
        int vx = (int)(cam.ViewportX * w), vy = (int)(cam.ViewportY * h);
        int vw = Math.Max(1, (int)(cam.ViewportWidth * w)), vhgt = Math.Max(1, (int)(cam.ViewportHeight * h));
        int topY = h - vy - vhgt; // the window library counts from the top
        switch (cam.Clear)
        {
            case CameraClear.Sky:
                break; // drawn after the solid objects, only where they left the view open
            case CameraClear.SolidColor:
                Raylib.DrawRectangle(vx, topY, vw, vhgt, Rl(cam.Background));
                break;
        }
        Rlgl.DrawRenderBatchActive();
        if (cam.Clear != CameraClear.Nothing) GlClear(GlDepthBufferBit);

        var view = cam.ViewMatrix;
        var proj = Projection(cam, vw / (float)vhgt);
        var viewProjection = view * proj;
        if (_cameras.Count != 1 || viewProjection != _viewProjection) _viewStill = 0;
        else if (_viewStill < MergedDraws.SteadyFrames) _viewStill++;
        _viewProjection = viewProjection;
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Axes.Up, 45, CameraProjection.Perspective));
        Rlgl.Viewport(vx, vy, vw, vhgt);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // The world's faces wind clockwise seen from outside (left-handed); only those are drawn.
        GlFrontFace(GlCw);
        Rlgl.EnableBackfaceCulling();

        // Shared lighting for this camera, sent to each build of the shader when it first draws for it.
        _light = LightOf(engine);
        (_sunDir, _sunColor, _ambient) = (_light.Direction, _light.Color, _light.Ambient);
        // An orthographic camera may see from behind its own place (a near plane behind it): its eye, for the
        // faces' sides and for fog, is the middle of that plane, in front of which everything drawn lies.
        var eye = cam.Orthographic && cam.NearClip < 0f ? cam.Object.Position + cam.Object.Forward * cam.NearClip : cam.Object.Position;
        _eye = eye;
        _facing = _merged.FacingOf(_cameraAt, cam.Object.Position, cam.Object.Forward, cam.Orthographic, viewProjection);
        _fog = V3(lighting.FogColor);
        _fogRange = new Vector2(lighting.FogStart, lighting.FogEnd);
        _camera++;
        _cutCount = 0;
        for (int i = 0; i < cam.KeepInSight.Count && _cutCount < Camera.MaxKeptInSight; i++) _cutPoints[_cutCount++] = cam.KeepInSight[i];
        _cutRadius = cam.KeepInSightRadius;
        if (Capture is not null)
        {
            _capturing = new BareFrame.View
            {
                ViewT = Matrix4x4.Transpose(view), ProjectionT = Matrix4x4.Transpose(proj), X = vx, Y = vy, W = vw, H = vhgt,
                ClearDepth = cam.Clear != CameraClear.Nothing, Sun = _sunDir, SunColor = _sunColor, Ambient = _ambient,
                Eye = eye, Fog = _fog, FogRange = _fogRange,
                Background = cam.Clear == CameraClear.SolidColor ? Rl(cam.Background) : null,
            };
            Capture.Views.Add(_capturing);
        }

        _transparent.Clear();
        _opaque.Clear();
        var camPos = eye;
        var volume = _volume = cam.Volume(); // worked out once for all the boxes
        // only the live ones: on the map most renderers are off (the forms not shown, pooled things)
        var all = engine.Lifecycle.LiveRegistry<MeshRenderer>();
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.IsLive || r.Mesh is null || r.Material is null) continue;
            if ((cam.CullingMask & (1 << r.Object.Layer)) == 0) continue;
            var bounds = r.WorldBounds;
            if (!volume.Sees(bounds))
            {
                // Out of this camera's view: not even sent. A mesh never drawn yet still goes up now, so that a
                // part first swinging into view (a dragon's jaw at the edge of the screen) costs that frame nothing.
                if (BakeLight && BakedLight.Bakes(r.Material)) BakedFor(r, r.Object.WorldMatrix);
                else if (!_meshes.ContainsKey(r.Mesh)) Upload(r.Mesh);
                continue;
            }
            float d = Vector3.DistanceSquared(camPos, bounds.Center);
            if (r.Material.Transparent || r.Tint.A < 0.999f || r.Material.Color.A < 0.999f) _transparent.Add((r, d));
            else _opaque.Add((r, d, null));
        }
        // Small solid meshes of one material go out as one draw, where the nearest of them would have gone; each
        // group holds its members in the scene's own order, which stays from frame to frame as the distances change.
        _merged.BeginCamera();
        GatherOpaque(lighting.Fog);
        // Near to far, so the depth test turns away hidden pixels before they are shaded.
        _opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        for (int i = 0; i < _opaque.Count; i++)
        {
            var b = _opaque[i].Batch;
            if (b is null || (b.Members.Count < 2 && !b.HasPieces)) DrawRenderer(_opaque[i].R, lighting.Fog);
            else if (!b.Drawn)
            {
                b.Drawn = true;
                DrawMerged(b);
            }
        }
        if (cam.Clear == CameraClear.Sky) DrawSky(cam, vw / (float)vhgt, lighting);
        if (_transparent.Count > 0)
        {
            // the marks on the ground first, then the rest, each far to near
            _transparent.Sort(static (a, b) => a.R.Material!.OnGround != b.R.Material!.OnGround
                ? (a.R.Material.OnGround ? -1 : 1)
                : b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            GatherTransparent(lighting.Fog);
            for (int i = 0; i < _transparent.Count; i++)
            {
                var b = _transparentBatches[i];
                if (b is null || b.Members.Count < 2) DrawRenderer(_transparent[i].R, lighting.Fog);
                else if (!b.Drawn)
                {
                    b.Drawn = true;
                    DrawMerged(b);
                }
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableBackfaceCulling();
        ParticleDrawing.Draw(engine, cam);
        Raylib.EndMode3D();
        GlFrontFace(GlCcw);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.EnableBackfaceCulling();

        if (lighting.Overlay.A > 0.001f)
            Raylib.DrawRectangle(vx, topY, vw, vhgt, Rl(lighting.Overlay));
    }

    /// <summary>The scene's sun and ambient light, as every camera draws with it.</summary>
    private static SunLight LightOf(Engine engine)
    {
        var sun = engine.FindFirst<Light>();
        var direction = sun is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)) : sun.Object.Forward;
        var color = sun is null ? new Vector3(1, 1, 1) : V3(sun.Color) * sun.Intensity;
        return new SunLight(direction, color, V3(engine.Lighting.Ambient));
    }

    /// <summary>A mesh made ready ahead, away from the main thread: a renderer's baked copy (with what it was baked for) or a mesh's parts.</summary>
    private sealed class Ahead
    {
        public MeshRenderer? Renderer;
        public ZMesh Source = null!;
        public int SourceVersion;
        public Matrix4x4 World;
        public SunLight Light;
        public ZMesh? Baked;
        public GpuMesh Made = null!;
    }

    private Task<List<Ahead>>? _ahead;
    private readonly Dictionary<MeshRenderer, Ahead> _bakedAhead = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ZMesh, GpuMesh> _madeAhead = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Starts, on workers, the processor's part of sending a new scene's meshes: each renderer's baked copy and
    /// every mesh's parts, side by side, while the main thread does other work before the frame is drawn. The
    /// next <see cref="Draw"/> takes what still fits (the same mesh, place and light) and makes the rest itself;
    /// what it did not take is dropped. The scene must not change between the two.
    /// </summary>
    public void MakeAhead(Engine engine)
    {
        if (_ahead is not null) return;
        int seen = 0;
        var cameras = engine.Lifecycle.Registry<Camera>();
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsLive) seen |= cameras[i].CullingMask;
        if (seen == 0) return;
        var light = LightOf(engine);
        var work = new List<Ahead>();
        var meshes = new HashSet<ZMesh>(ReferenceEqualityComparer.Instance);
        var all = engine.Lifecycle.Registry<MeshRenderer>();
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.IsLive || r.Mesh is not { } mesh || r.Material is null || (seen & (1 << r.Object.Layer)) == 0) continue;
            if (BakeLight && BakedLight.Bakes(r.Material))
            {
                if (!_baked.ContainsKey(r)) work.Add(new Ahead { Renderer = r, Source = mesh, SourceVersion = mesh.Version, World = r.Object.WorldMatrix, Light = light });
            }
            else if (!_meshes.ContainsKey(mesh) && meshes.Add(mesh)) work.Add(new Ahead { Source = mesh, SourceVersion = mesh.Version });
        }
        if (work.Count == 0) return;
        // The biggest first, each taken by the next free worker: the last to end is then a small one.
        work.Sort(static (a, b) => b.Source.Indices.Length.CompareTo(a.Source.Indices.Length));
        _ahead = Task.Run(() =>
        {
            Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(work, loadBalance: true), a =>
            {
                if (a.Renderer is not null) a.Baked = BakedLight.Bake(a.Source, a.World, a.Light);
                a.Made = Made(a.Baked ?? a.Source);
            });
            return work;
        });
    }

    /// <summary>Made ahead but not taken by the frame it was made for: dropped, never to stand in for a later mesh.</summary>
    private void DropAhead()
    {
        _bakedAhead.Clear();
        _madeAhead.Clear();
    }

    /// <summary>What <see cref="MakeAhead"/> made, waited for and put where the frame's sending finds it.</summary>
    private void TakeAhead()
    {
        if (_ahead is not { } ahead) return;
        _ahead = null;
        List<Ahead> made;
        try
        {
            made = ahead.Result;
        }
        catch (AggregateException)
        {
            return; // the frame makes them itself, and meets the fault where it always did
        }
        foreach (var a in made)
        {
            if (a.Renderer is not null) _bakedAhead[a.Renderer] = a;
            _madeAhead[a.Baked ?? a.Source] = a.Made;
        }
    }

    // The current camera's view, light, and its count: a shader build holding an older count is sent these first.
    private ViewVolume _volume;
    private Vector3 _sunDir, _sunColor, _ambient, _eye, _fog;
    private SunLight _light;
    private MergedDraws.Facing _facing;
    /// <summary>The one camera's view and projection, and for how many frames before this one it has read the same.</summary>
    private Matrix4x4 _viewProjection;
    private int _viewStill;
    private Vector2 _fogRange;
    private int _camera;
    /// <summary>The camera's place in this frame's order: its merged groups are its own.</summary>
    private int _cameraAt;
    // What the current camera keeps in sight, for the cut-away materials.
    private readonly Vector3[] _cutPoints = new Vector3[Camera.MaxKeptInSight];
    private int _cutCount;
    private float _cutRadius;

    private void SendCamera(LitProgram p)
    {
        p.Camera = _camera;
        var lit = p.Lit;
        SetVec3(lit, lit.Sun, _sunDir);
        SetVec3(lit, lit.SunColor, _sunColor);
        SetVec3(lit, lit.Ambient, _ambient);
        SetVec3(lit, lit.View, _eye);
        SetVec3(lit, lit.Fog, _fog);
        Raylib.SetShaderValue(lit.Shader, lit.FogRange, _fogRange, ShaderUniformDataType.Vec2);
        if (_cutCount > 0)
        {
            unsafe
            {
                // through a pointer: the array overload copies it into a new one on every call
                fixed (Vector3* points = _cutPoints) Raylib.SetShaderValueV(lit.Shader, lit.CutPoints, points, ShaderUniformDataType.Vec3, _cutCount);
            }
            Raylib.SetShaderValue(lit.Shader, lit.CutRadius, _cutRadius, ShaderUniformDataType.Float);
        }
        p.CutCount = -1; // sent again with the first draw for this camera
    }

    /// <summary>The build of the shader for a draw, given the draw's values (only those that changed are sent).</summary>
    private LitProgram Ready(LitBuild build, RlColor color, Texture2D texture, Vector3 emission, int unlit, int fogOn, bool cutAway) =>
        Ready(Program(build), color, texture, emission, unlit, fogOn, cutAway);

    private LitProgram Ready(LitProgram p, RlColor color, Texture2D texture, Vector3 emission, int unlit, int fogOn, bool cutAway)
    {
        unsafe
        {
            p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        }
        if (p.Camera != _camera) SendCamera(p);
        if (emission != p.Emission) SetVec3(p.Lit, p.Lit.Emission, p.Emission = emission);
        if (unlit != p.Unlit) Raylib.SetShaderValue(p.Lit.Shader, p.Lit.Unlit, p.Unlit = unlit, ShaderUniformDataType.Int);
        if (fogOn != p.FogOn) Raylib.SetShaderValue(p.Lit.Shader, p.Lit.FogOn, p.FogOn = fogOn, ShaderUniformDataType.Int);
        int cut = cutAway ? _cutCount : 0;
        if (cut != p.CutCount) Raylib.SetShaderValue(p.Lit.Shader, p.Lit.CutCount, p.CutCount = cut, ShaderUniformDataType.Int);
        return p;
    }

    /// <summary>
    /// Whether a renderer may be merged with others, and the group of its material it goes to: a small one that
    /// stands still goes to the group kept from frame to frame (slot 0), a tiny moving one to the group built
    /// each frame (slot 1); a bigger moving one is drawn by itself, and a mesh in pieces goes by its pieces (<see cref="GatherPieces"/>).
    /// </summary>
    private bool Mergeable(MeshRenderer r, bool fog, out MergedDraws.Key key, out MergedDraws.Member member, out Texture2D texture)
    {
        var world = r.Object.WorldMatrix;
        return Mergeable(r, world, BakedFor(r, world) ?? Upload(r.Mesh!), fog, out key, out member, out texture);
    }

    /// <summary>As above, for the renderer's mesh as it is sent (<paramref name="gpu"/>) at its place.</summary>
    private bool Mergeable(MeshRenderer r, in Matrix4x4 world, GpuMesh gpu, bool fog, out MergedDraws.Key key, out MergedDraws.Member member, out Texture2D texture)
    {
        key = default;
        member = default;
        texture = default;
        var mat = r.Material!;
        bool baked = gpu.Baked;
        if (gpu.Parts.Count != 1 || gpu.Boxes is not null) return false;
        var part = gpu.Parts[0];
        // drawn by itself of late, it may send only some of its faces: a group takes all of them, from the processor's copy
        if (gpu.Still?[0] is { On: true } chosen) part.TriangleCount = chosen.Full;
        if (part.VertexCount > MergedDraws.MostCornersEach) return false;
        var color = Rl(mat.Color * r.Tint);
        bool steady = _merged.IsSteady(r, world, color, gpu.Version);
        if (!steady && part.VertexCount > MergedDraws.MostCornersMoving) return false;
        texture = mat.Texture is null ? default : _textures.Get(mat.Texture);
        var (build, unlit) = PathFor(mat, baked, gpu.Flat[0]);
        if (!steady && _merged.Posing && Posed(build) is null) _merged.Posing = false;
        key = new MergedDraws.Key(_cameraAt, steady ? 0 : 1, build, texture.Id, V3(mat.Emission), unlit, fog && !mat.IgnoreFog ? 1 : 0, mat.CutAway, mat.DoubleSided);
        member = new MergedDraws.Member { Renderer = r, Part = part, World = world, Color = color, Version = gpu.Version };
        return true;
    }

    /// <summary>The posed form of a build, loaded the first time it is asked for; null when it cannot be built.</summary>
    private LitProgram? Posed(LitBuild build)
    {
        if (_posedTried[(int)build]) return _posed[(int)build];
        _posedTried[(int)build] = true;
        if (LitShader.LoadPosed(build, MergedDraws.MostParts, out var material) is not LitShader lit) return null;
        return _posed[(int)build] = new LitProgram { Lit = lit, Material = material };
    }

    /// <summary>
    /// The solid renderers in their groups, by material (null: drawn by itself). A still mesh in pieces may have
    /// its pieces in more than one group: each group past the first gets an entry of its own, at the mesh's distance.
    /// </summary>
    private void GatherOpaque(bool fog)
    {
        int count = _opaque.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _opaque[i].R;
            var world = r.Object.WorldMatrix;
            var gpu = BakedFor(r, world) ?? Upload(r.Mesh!);
            if (GatherPieces(i, world, gpu, fog)) continue;
            if (Mergeable(r, world, gpu, fog, out var key, out var member, out var texture)) _opaque[i] = _opaque[i] with { Batch = _merged.Add(key, texture, member) };
        }
    }

    /// <summary>
    /// For a mesh in pieces (a map tile's ground or buildings, cut into chunks across the ground): once it and the
    /// camera's whole view have stood still a few frames, each piece in view joins the kept group of its material
    /// as a member of its own, so that one material's chunks across all the tiles go out in one draw. While either
    /// moves, the pieces are drawn by themselves, each culled by its box, and the kept group is not built again
    /// for every step of a turning camera. False for a mesh in one piece.
    /// </summary>
    private bool GatherPieces(int at, in Matrix4x4 world, GpuMesh gpu, bool fog)
    {
        if (gpu.Parts.Count < 2 && gpu.Boxes is null) return false;
        var (r, distance, _) = _opaque[at];
        var mat = r.Material!;
        var color = Rl(mat.Color * r.Tint);
        // asked every frame, so that the mesh's still frames are counted while its pieces are drawn by themselves
        bool steady = _merged.IsSteady(r, world, color, gpu.Version);
        if (!steady || !_facing.ViewStill) return true;
        var texture = mat.Texture is null ? default : _textures.Get(mat.Texture);
        int fogOn = fog && !mat.IgnoreFog ? 1 : 0;
        var boxes = gpu.Boxes;
        MergedDraws.Batch? first = null, last = null;
        for (int k = 0; k < gpu.Parts.Count; k++)
        {
            if (boxes is not null && !_volume.Sees(boxes[k].Transform(world))) continue; // a chunk out of view
            var part = gpu.Parts[k];
            // drawn by itself of late, it may send only some of its faces: a group takes all of them, from the processor's copy
            if (gpu.Still?[k] is { On: true } chosen) part.TriangleCount = chosen.Full;
            var (build, unlit) = PathFor(mat, gpu.Baked, gpu.Flat[k]);
            var key = new MergedDraws.Key(_cameraAt, 0, build, texture.Id, V3(mat.Emission), unlit, fogOn, mat.CutAway, mat.DoubleSided);
            var member = new MergedDraws.Member { Renderer = r, Part = part, World = world, Color = color, Version = gpu.Version, Piece = true };
            var b = _merged.Add(key, texture, member)
                ?? throw new InvalidOperationException("a kept group turned away a piece of " + r.Mesh!.Name); // a kept group passes a piece on when full
            if (first is null) _opaque[at] = (r, distance, first = b);
            else if (b != last && b != first && !HasEntry(r, b, at)) _opaque.Add((r, distance, b));
            last = b;
        }
        return true;
    }

    /// <summary>Whether a renderer's pieces already have an entry for that group (past its own, which holds its first).</summary>
    private bool HasEntry(MeshRenderer r, MergedDraws.Batch b, int own)
    {
        for (int i = _opaque.Count - 1; i > own; i--)
        {
            if (!ReferenceEquals(_opaque[i].R, r)) return false; // a renderer's extra entries are the last ones added
            if (_opaque[i].Batch == b) return true;
        }
        return false;
    }

    /// <summary>
    /// The see-through renderers, far to near, in runs: neighbours in that order of one material go out as one
    /// draw, their faces in the same order, so the blend is exactly the one drawn one by one.
    /// </summary>
    private void GatherTransparent(bool fog)
    {
        _transparentBatches.Clear();
        int run = 0;
        MergedDraws.Key? previous = null;
        foreach (var (r, _) in _transparent)
        {
            MergedDraws.Batch? b = null;
            if (Mergeable(r, fog, out var key, out var member, out var texture))
            {
                // a run keeps together steady and moving neighbours alike (it is built again when any of them moved)
                key = key with { Slot = 0 };
                if (previous != key) run++;
                previous = key;
                b = _merged.Add(key with { Slot = 2 + run }, texture, member);
            }
            if (b is null) { previous = null; run++; }
            _transparentBatches.Add(b);
        }
    }

    private static readonly RlColor Unchanged = new(255, 255, 255, 255);

    /// <summary>A group of small solid meshes of one material, in one draw, in world space.</summary>
    private void DrawMerged(MergedDraws.Batch b)
    {
        var mesh = _merged.MeshOf(b, _facing);
        var key = b.Key;
        var p = Ready(b.Posed ? _posed[(int)key.Build]! : Program(key.Build), Unchanged, b.Texture, key.Emission, key.Unlit, key.FogOn, key.CutAway);
        if (b.Posed)
        {
            // the members' places, into the program the draw is about to use
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableShader(p.Lit.Shader.Id);
            unsafe
            {
                fixed (Matrix4x4* parts = b.Parts) Rlgl.SetUniformMatrices(p.Lit.Parts, parts, b.Members.Count);
            }
        }
        if (key.DoubleSided) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableBackfaceCulling(); }
        if (_capturing is not null)
        {
            // the group's mesh is built again as it changes: the captured frame keeps a copy of it as it is now
            var copy = MergedDraws.Copy(b);
            Capture!.Own(copy);
            _capturing.Draws.Add(new BareFrame.Draw
            {
                Part = copy, ModelT = Matrix4x4.Identity, Color = Unchanged, Emission = key.Emission, Unlit = key.Unlit,
                FogOn = key.FogOn, DoubleSided = key.DoubleSided, Flip = false, Texture = b.Texture, Build = key.Build,
            });
        }
        Raylib.DrawMesh(mesh, p.Material, Matrix4x4.Identity);
        DrawCalls++;
        Triangles += mesh.TriangleCount;
        if (key.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    private void DrawRenderer(MeshRenderer r, bool fog)
    {
        var mat = r.Material!;
        var world = r.Object.WorldMatrix;
        var gpu = BakedFor(r, world) ?? Upload(r.Mesh!);
        if (gpu.Parts.Count == 0) return;
        var color = mat.Color * r.Tint;
        var texture = mat.Texture is null ? default : _textures.Get(mat.Texture);
        var emission = V3(mat.Emission);
        int fogOn = fog && !mat.IgnoreFog ? 1 : 0;
        var model = Matrix4x4.Transpose(world);
        // A mirrored object turns its faces inside out; so does a sheet seen from behind.
        bool flip = world.GetDeterminant() < 0;
        if (mat.DoubleSided) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableBackfaceCulling(); }
        else if (flip) { Rlgl.DrawRenderBatchActive(); GlFrontFace(GlCcw); }
        var boxes = gpu.Boxes;
        for (int k = 0; k < gpu.Parts.Count; k++)
        {
            if (boxes is not null && !_volume.Sees(boxes[k].Transform(world))) continue; // a chunk out of view
            var part = mat.DoubleSided ? gpu.Parts[k] : StillPart(gpu, k, world);
            var (build, unlit) = PathFor(mat, gpu.Baked, gpu.Flat[k]);
            var p = Ready(build, Rl(color), texture, emission, unlit, fogOn, mat.CutAway);
            _capturing?.Draws.Add(new BareFrame.Draw
            {
                Part = gpu.Still?[k] is { On: true } chosen ? CopyOf(part, chosen) : part, ModelT = model, Color = Rl(color), Emission = emission, Unlit = unlit,
                FogOn = fogOn, DoubleSided = mat.DoubleSided, Flip = flip, Texture = texture, Build = build,
            });
            Raylib.DrawMesh(part, p.Material, model);
            DrawCalls++;
            Triangles += part.TriangleCount;
        }
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        else if (flip) GlFrontFace(GlCw);
    }

    /// <summary>
    /// A part as it is to be drawn now: while the camera has stood still and the part stands where it stood the
    /// frame before, only its faces in view and turned to the camera (chosen once for that place and view); else all of them.
    /// </summary>
    private Raylib_cs.Mesh StillPart(GpuMesh gpu, int k, in Matrix4x4 world)
    {
        var part = gpu.Parts[k];
        var still = gpu.Still ??= NewStill(gpu.Parts.Count);
        var s = still[k];
        // drawn twice in one frame at two places: a mesh several renderers share
        if (s.SeenFrame == _frames && s.Seen != world) s.Shared = true;
        bool meshStill = s.Seen == world;
        s.Seen = world;
        s.SeenFrame = _frames;
        bool standing = _viewStill >= MergedDraws.SteadyFrames && meshStill && !s.Shared;
        if (!s.On) s.Full = part.TriangleCount;
        var whole = part;
        whole.TriangleCount = s.Full; // the part's own list of faces stays whole on the processor
        if (!standing)
        {
            if (s.On) SendFaces(gpu, k, whole.IndicesAs<ushort>(), s.On = false);
            return gpu.Parts[k];
        }
        if (s.On && s.World == world && s.ViewProjection == _viewProjection) return part;
        if (s.Kept.Length < s.Full * 3) s.Kept = new ushort[s.Full * 3];
        s.KeptCount = KeepInSight(part.VerticesAs<Vector3>(), whole.IndicesAs<ushort>(), world, _viewProjection, _facing, s.Kept);
        s.World = world;
        s.ViewProjection = _viewProjection;
        SendFaces(gpu, k, s.Kept.AsSpan(0, s.KeptCount), s.On = true);
        return gpu.Parts[k];
    }

    private static List<StillFaces> NewStill(int parts)
    {
        var list = new List<StillFaces>(parts);
        for (int i = 0; i < parts; i++) list.Add(new StillFaces());
        return list;
    }

    /// <summary>
    /// Makes a mesh's room for the faces it keeps while it stands still as the mesh is made, away from the frame:
    /// made the first time a mesh stood still instead, it came as garbage in whatever frame that happened to be.
    /// </summary>
    private static GpuMesh WithStill(GpuMesh gpu)
    {
        gpu.Still = NewStill(gpu.Parts.Count);
        for (int k = 0; k < gpu.Parts.Count; k++) gpu.Still[k].Kept = new ushort[gpu.Parts[k].TriangleCount * 3];
        return gpu;
    }

    /// <summary>Gives a part's index buffer these faces (its own full list, or those chosen) and draws that many.</summary>
    private static unsafe void SendFaces(GpuMesh gpu, int k, ReadOnlySpan<ushort> faces, bool _)
    {
        var part = gpu.Parts[k];
        fixed (ushort* p = faces) Raylib.UpdateMeshBuffer(part, 6, p, faces.Length * sizeof(ushort), 0);
        part.TriangleCount = faces.Length / 3;
        gpu.Parts[k] = part;
    }

    /// <summary>
    /// The faces of a mesh placed at <paramref name="world"/> that are in the view and turned to the camera, into
    /// <paramref name="into"/> as they were wound; returns the indices written. A face is left out only when all
    /// its corners lie beyond one side of the view, or it is clearly turned away (in the mesh's own space, where
    /// a mirrored mesh's faces turn as the window library, told of the mirror, turns them).
    /// </summary>
    internal static int KeepInSight(ReadOnlySpan<Vector3> corners, ReadOnlySpan<ushort> faces, in Matrix4x4 world, in Matrix4x4 viewProjection, in MergedDraws.Facing facing, Span<ushort> into)
    {
        var toClip = world * viewProjection;
        bool facingKnown = Matrix4x4.Invert(world, out var toLocal);
        var eye = Vector3.Transform(facing.Eye, toLocal);
        var look = Vector3.TransformNormal(facing.Forward, toLocal);
        int n = 0;
        for (int t = 0; t + 2 < faces.Length; t += 3)
        {
            var a = corners[faces[t]];
            var b = corners[faces[t + 1]];
            var c = corners[faces[t + 2]];
            if (facingKnown && MergedDraws.TurnedAway(a, b, c, facing.Orthographic ? look : a - eye)) continue;
            if (MergedDraws.OutOfView(a, b, c, toClip)) continue;
            into[n] = faces[t];
            into[n + 1] = faces[t + 1];
            into[n + 2] = faces[t + 2];
            n += 3;
        }
        return n;
    }

    /// <summary>A copy of a part with only its chosen faces, for a captured frame to keep after the part sends all of them again.</summary>
    private Raylib_cs.Mesh CopyOf(Raylib_cs.Mesh part, StillFaces chosen)
    {
        var m = new Raylib_cs.Mesh(part.VertexCount, chosen.KeptCount / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTexCoords();
        m.AllocIndices();
        part.VerticesAs<Vector3>().CopyTo(m.VerticesAs<Vector3>());
        part.NormalsAs<Vector3>().CopyTo(m.NormalsAs<Vector3>());
        part.ColorsAs<RlColor>().CopyTo(m.ColorsAs<RlColor>());
        part.TexCoordsAs<Vector2>().CopyTo(m.TexCoordsAs<Vector2>());
        chosen.Kept.AsSpan(0, chosen.KeptCount).CopyTo(m.IndicesAs<ushort>());
        Raylib.UploadMesh(ref m, false);
        Capture!.Own(m);
        return m;
    }

    /// <summary>
    /// The build of the shader for a part and whether it is drawn unlit: a part with its light baked in goes
    /// unlit, by the build that does no lighting at all (by the textured one, lighting nothing, when it has a
    /// texture); any other by the textured build for a texture (the one that drops the holes of a cutout, the one of
    /// a painted mark for a flat unlit see-through face), else by the colour-only one for a flat unlit
    /// see-through mark, else the one without normals for flat faces.
    /// </summary>
    internal static (LitBuild Build, int Unlit) PathFor(Zarnik.Platform.Rendering.Material mat, bool baked, bool flatFaces) =>
        (mat.Texture is not null ? (mat.Cutout ? LitBuild.Cutout : IsMark(mat, flatFaces) ? LitBuild.PaintedMark : LitBuild.Textured) : baked ? LitBuild.Baked : IsMark(mat, flatFaces) ? LitBuild.Mark : flatFaces ? LitBuild.Flat : LitBuild.Plain,
            mat.Unlit || baked ? 1 : 0);

    /// <summary>A flat, unlit, see-through face with nothing to cut away: drawn in its colour alone (and its picture's, if it has one).</summary>
    private static bool IsMark(Zarnik.Platform.Rendering.Material mat, bool flatFaces) => flatFaces && mat.Unlit && mat.Transparent && !mat.CutAway;

    /// <summary>
    /// The renderer's mesh with the light baked in, for a material that allows it (null otherwise): baked again
    /// when the mesh, the renderer's place or the scene's light changed since.
    /// </summary>
    private GpuMesh? BakedFor(MeshRenderer r, in Matrix4x4 world)
    {
        var mat = r.Material;
        var mesh = r.Mesh;
        if (!BakeLight || mat is null || mesh is null || !BakedLight.Bakes(mat)) return null;
        bool failedOnWorker = false;
        if (_baked.TryGetValue(r, out var b) && ReferenceEquals(b.Source, mesh) && b.SourceVersion == mesh.Version && b.World == world && b.Light == _light)
        {
            if (b.Pending is { } pending)
            {
                if (!pending.IsCompleted) return NotYet;
                b.Pending = null;
                if (pending.IsCompletedSuccessfully)
                {
                    var (copy, made) = pending.Result;
                    b.Mesh = copy;
                    var sent = Install(copy, made);
                    sent.Baked = true;
                    return sent;
                }
                failedOnWorker = true; // done here then, as any other, so that its fault shows where it always did
            }
            else if (b.Mesh is not null && _meshes.TryGetValue(b.Mesh, out var kept)) return kept;
        }
        if (b is not null) GiveUp(b); // its copy is freed with the other released meshes
        b ??= _baked[r] = new Baked();
        b.Source = mesh;
        b.SourceVersion = mesh.Version;
        b.World = world;
        b.Light = _light;
        // baked ahead on a worker for the scene's first frame, and still the same: that copy
        var early = _bakedAhead.Remove(r, out var ahead) && ahead.Baked is not null && ReferenceEquals(ahead.Source, mesh) && ahead.SourceVersion == mesh.Version
            && ahead.World == world && ahead.Light == _light
            ? ahead.Baked
            : null;
        Bakes++;
        if (early is null && mesh.CornersShared && !failedOnWorker)
        {
            // A map tile (its corners shared where it was built, off the main thread): its copy is baked and its
            // parts filled on a worker, from the arrays as they stand now; the tile shows once they are sent.
            var from = BakedLight.Source.Of(mesh);
            var at = world;
            var light = _light;
            b.Pending = Task.Run(() =>
            {
                var copy = BakedLight.Bake(from, at, light);
                return (copy, Made(copy));
            });
            return NotYet;
        }
        b.Mesh = early ?? BakedLight.Bake(mesh, world, _light);
        var gpu = Upload(b.Mesh);
        gpu.Baked = true;
        return gpu;
    }

    private void GiveUp(Baked b)
    {
        b.Mesh?.Release();
        b.Mesh = null;
        if (b.Pending is { } pending) _bakesGivenUp.Add(pending);
        b.Pending = null;
    }

    /// <summary>
    /// The sky as a gradient just inside the far plane, drawn after the solid objects: the depth test keeps it
    /// to the pixels they left open, so a view full of ground costs no sky at all.
    /// </summary>
    private void DrawSky(Camera cam, float aspect, SceneLighting lighting)
    {
        float d = cam.FarClip * 0.995f;
        float hh = cam.Orthographic ? cam.OrthographicSize : d * MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float hw = hh * aspect;
        var o = cam.Object;
        Vector3 Corner(float x, float y) => o.TransformPoint(new Vector3(x, y, d) / o.WorldScale);
        var sky = new SkyQuad(Corner(-hw, -hh), Corner(hw, -hh), Corner(hw, hh), Corner(-hw, hh), Rl(lighting.SkyHorizon), Rl(lighting.SkyTop));
        if (_capturing is not null)
        {
            _capturing.Sky = sky;
            _capturing.SkyAt = _capturing.Draws.Count;
        }
        sky.Draw();
    }

    /// <summary>A left-handed perspective (or orthographic) projection into the window library's clip space.</summary>
    internal static Matrix4x4 Projection(Camera cam, float aspect)
    {
        float n = cam.NearClip, f = cam.FarClip;
        if (cam.Orthographic)
        {
            float hh = cam.OrthographicSize, hw = hh * aspect;
            return new Matrix4x4(
                1 / hw, 0, 0, 0,
                0, 1 / hh, 0, 0,
                0, 0, 2 / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float t = 1f / MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        // Row-vector form: clip = (x, y, z, 1) * P, with w = z (the camera looks along +z).
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2 * f * n / (f - n), 0);
    }

    /// <summary>
    /// The live renderers, on the layers a live camera shows, whose mesh has never been sent to the GPU: each is
    /// an upload, and its garbage, still to come in some later frame.
    /// </summary>
    public int NeverSent(Engine engine)
    {
        int shown = 0;
        var cameras = engine.Lifecycle.Registry<Camera>();
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsLive) shown |= cameras[i].CullingMask;
        int count = 0;
        var all = engine.Lifecycle.Registry<MeshRenderer>();
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.IsLive || r.Mesh is null || r.Material is null || (shown & (1 << r.Object.Layer)) == 0) continue;
            // a renderer drawn with its light baked in sends its baked copy, never its own mesh
            bool sent = BakeLight && BakedLight.Bakes(r.Material)
                ? _baked.TryGetValue(r, out var b) && ReferenceEquals(b.Source, r.Mesh) && b.Mesh is not null && _meshes.ContainsKey(b.Mesh)
                : _meshes.ContainsKey(r.Mesh);
            if (!sent) count++;
        }
        return count;
    }

    /// <summary>Frees the copies of meshes their owners gave up (map tiles that left the cache).</summary>
    private void FreeReleased()
    {
        _bakedGone.Clear();
        foreach (var (r, b) in _baked)
            if (r.IsDestroyed || r.Mesh is null || r.Mesh.IsReleased || r.Material is null || !BakedLight.Bakes(r.Material))
            {
                GiveUp(b);
                _bakedGone.Add(r);
            }
        foreach (var r in _bakedGone) _baked.Remove(r);
        for (int i = _bakesGivenUp.Count - 1; i >= 0; i--)
        {
            var given = _bakesGivenUp[i];
            if (!given.IsCompleted) continue;
            if (given.IsCompletedSuccessfully) foreach (var p in given.Result.Made.Parts) Raylib.UnloadMesh(p); // filled, never sent
            _bakesGivenUp.RemoveAt(i);
        }
        _released.Clear();
        foreach (var m in _meshes.Keys) if (m.IsReleased) _released.Add(m);
        foreach (var m in _released)
        {
            foreach (var p in _meshes[m].Parts) Raylib.UnloadMesh(p);
            _meshes.Remove(m);
        }
    }

    private GpuMesh Upload(ZMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu) && gpu.Version == mesh.Version) return gpu;
        return Install(mesh, _madeAhead.Remove(mesh, out var made) && made.Version == mesh.Version ? made : Made(mesh));
    }

    /// <summary>Sends parts made on the processor to the window library, in place of the mesh's older copy.</summary>
    private GpuMesh Install(ZMesh mesh, GpuMesh made)
    {
        if (_meshes.TryGetValue(mesh, out var old)) foreach (var p in old.Parts) Raylib.UnloadMesh(p);
        for (int i = 0; i < made.Parts.Count; i++)
        {
            var part = made.Parts[i];
            Raylib.UploadMesh(ref part, false);
            made.Parts[i] = part;
        }
        _meshes[mesh] = made;
        return made;
    }

    /// <summary>A mesh's parts with their corners filled, not yet sent: work for any thread, no window library call in it.</summary>
    private static GpuMesh Made(ZMesh mesh)
    {
        var gpu = new GpuMesh { Version = mesh.Version };
        if (mesh.CornersShared)
        {
            UploadShared(mesh, gpu);
            return WithStill(gpu);
        }
        // Corners that agree in place, normal, colour and UV are shared, so each is shaded once: the
        // vertex stage is what a software rasteriser spends most on. Parts hold at most 65,535 corners.
        var idx = mesh.Indices;
        // A face whose corners all carry its own flat normal gets its normal in the fragment stage, from the
        // slopes of the position across the screen; its corners then store none, and so can be shared with the
        // neighbouring faces that meet there in the same colour.
        var map = new CornerTable();
        var corners = new List<int>();
        var flat = new List<bool>();
        var order = new List<ushort>();
        var vs = mesh.Vertices;
        var ns = mesh.Normals;
        for (int t = 0; t < idx.Length; t += 3)
        {
            if (corners.Count > 65535 - 3)
            {
                AddPart(gpu, mesh, corners, flat, order, !flat.Contains(false));
                map.Clear(); corners.Clear(); flat.Clear(); order.Clear();
            }
            bool isFlat = IsFlat(vs[idx[t]], vs[idx[t + 1]], vs[idx[t + 2]], ns[idx[t]], ns[idx[t + 1]], ns[idx[t + 2]]);
            for (int k = 0; k < 3; k++)
            {
                int src = idx[t + k];
                ushort at = (ushort)map.Number(vs[src], isFlat ? Vector3.Zero : ns[src], mesh.Colors[src], mesh.UVs[src], out bool added);
                if (added)
                {
                    corners.Add(src);
                    flat.Add(isFlat);
                }
                order.Add(at);
            }
        }
        if (order.Count > 0) AddPart(gpu, mesh, corners, flat, order, !flat.Contains(false));
        return WithStill(gpu);
    }

    /// <summary>Meshes of more triangles than this (a map tile's ground or buildings) are cut into chunks across the ground.</summary>
    internal const int ChunkAbove = 4000;
    /// <summary>Chunks a side: a chunked mesh is cut into this many squared, by where its triangles lie on the ground.</summary>
    internal const int ChunkGrid = 4;

    /// <summary>
    /// The triangles of a big mesh by the chunk of a grid across its box's ground plan that holds their middle;
    /// null for a mesh small enough to draw whole. Every triangle is in one chunk; empty chunks are left out.
    /// </summary>
    internal static List<List<int>>? Chunks(ZMesh mesh)
    {
        var idx = mesh.Indices;
        var vs = mesh.Vertices;
        if (idx.Length / 3 <= ChunkAbove) return null;
        var box = mesh.Bounds;
        float sx = MathF.Max(box.Size.X, 1e-6f), sz = MathF.Max(box.Size.Z, 1e-6f);
        var chunks = new List<int>?[ChunkGrid * ChunkGrid];
        for (int t = 0; t < idx.Length; t += 3)
        {
            var mid = (vs[idx[t]] + vs[idx[t + 1]] + vs[idx[t + 2]]) / 3f;
            int cx = Math.Clamp((int)((mid.X - box.Min.X) / sx * ChunkGrid), 0, ChunkGrid - 1);
            int cz = Math.Clamp((int)((mid.Z - box.Min.Z) / sz * ChunkGrid), 0, ChunkGrid - 1);
            (chunks[cz * ChunkGrid + cx] ??= new List<int>()).Add(t);
        }
        var result = new List<List<int>>();
        foreach (var c in chunks) if (c is not null) result.Add(c);
        return result;
    }

    /// <summary>
    /// A mesh whose corners are merged already: cut into parts of at most 65,535 corners, and a big one into
    /// chunks across the ground, each part with its box so that the chunks out of view are not sent. A part
    /// whose faces are all flat is still marked so, for the build of the shader that carries no normals.
    /// </summary>
    private static void UploadShared(ZMesh mesh, GpuMesh gpu)
    {
        var chunks = Chunks(mesh);
        var at = new int[mesh.Vertices.Length]; // where each corner went in the part being made; -1: not in it
        Array.Fill(at, -1);
        if (chunks is null)
        {
            UploadTriangles(mesh, gpu, null, null, at);
            return;
        }
        gpu.Boxes = new List<Zarnik.Platform.Physics.Bounds>();
        foreach (var chunk in chunks) UploadTriangles(mesh, gpu, chunk, gpu.Boxes, at);
    }

    /// <summary>The given triangles (by first index; null: all of them) as parts of at most 65,535 corners, with each part's box when asked.</summary>
    private static void UploadTriangles(ZMesh mesh, GpuMesh gpu, List<int>? triangles, List<Zarnik.Platform.Physics.Bounds>? boxes, int[] at)
    {
        var idx = mesh.Indices;
        var vs = mesh.Vertices;
        var ns = mesh.Normals;
        bool allFlat = true;
        var corners = new List<int>();
        int count = triangles?.Count ?? idx.Length / 3;
        var order = new List<ushort>(Math.Min(count * 3, 3 * 65536));
        void Add()
        {
            AddPart(gpu, mesh, corners, null, order, allFlat);
            if (boxes is not null)
            {
                Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
                foreach (int c in corners)
                {
                    lo = Vector3.Min(lo, vs[c]);
                    hi = Vector3.Max(hi, vs[c]);
                }
                boxes.Add(new Zarnik.Platform.Physics.Bounds(lo, hi));
            }
        }
        for (int i = 0; i < count; i++)
        {
            int t = triangles?[i] ?? i * 3;
            if (corners.Count > 65535 - 3)
            {
                Add();
                foreach (int c in corners) at[c] = -1;
                corners.Clear(); order.Clear();
                allFlat = true;
            }
            allFlat = allFlat && IsFlat(vs[idx[t]], vs[idx[t + 1]], vs[idx[t + 2]], ns[idx[t]], ns[idx[t + 1]], ns[idx[t + 2]]);
            for (int k = 0; k < 3; k++)
            {
                int src = idx[t + k];
                if (at[src] < 0)
                {
                    at[src] = corners.Count;
                    corners.Add(src);
                }
                order.Add((ushort)at[src]);
            }
        }
        if (order.Count > 0) Add();
        foreach (int c in corners) at[c] = -1;
    }

    /// <summary>True when all three corner normals are the face's own (either way round).</summary>
    internal static bool IsFlat(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (!(len > 1e-12f)) return false;
        n /= len;
        const float Same = 0.9995f;
        return MathF.Abs(Vector3.Dot(n, na)) > Same * na.Length() && MathF.Abs(Vector3.Dot(n, nb)) > Same * nb.Length()
            && MathF.Abs(Vector3.Dot(n, nc)) > Same * nc.Length() && na.LengthSquared() > 0.5f;
    }

    private static void AddPart(GpuMesh gpu, ZMesh mesh, List<int> corners, List<bool>? flat, List<ushort> order, bool facesFlat)
    {
        gpu.Parts.Add(Part(mesh, corners, flat, order));
        gpu.Flat.Add(facesFlat);
    }

    private static Raylib_cs.Mesh Part(ZMesh mesh, List<int> corners, List<bool>? flat, List<ushort> order)
    {
        var m = new Raylib_cs.Mesh(corners.Count, order.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTexCoords();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        var nrm = m.NormalsAs<Vector3>();
        var col = m.ColorsAs<RlColor>();
        var uv = m.TexCoordsAs<Vector2>();
        for (int k = 0; k < corners.Count; k++)
        {
            int src = corners[k];
            v[k] = mesh.Vertices[src];
            nrm[k] = flat is not null && flat[k] ? Vector3.Zero : mesh.Normals[src];
            col[k] = Rl(mesh.Colors[src]);
            uv[k] = mesh.UVs[src];
        }
        var ind = m.IndicesAs<ushort>();
        for (int k = 0; k < order.Count; k++) ind[k] = order[k];
        return m;
    }

    internal static void SetVec3(LitShader lit, int loc, Vector3 v) => Raylib.SetShaderValue(lit.Shader, loc, v, ShaderUniformDataType.Vec3);

    internal static Vector3 V3(ZColor c) => new(c.R, c.G, c.B);
    internal static RlColor Rl(ZColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        _merged.Dispose();
        foreach (var g in _meshes.Values) foreach (var p in g.Parts) Raylib.UnloadMesh(p);
        _meshes.Clear();
        foreach (var p in _programs) if (p.Loaded) Raylib.UnloadShader(p.Lit.Shader);
        foreach (var p in _posed) if (p is not null) Raylib.UnloadShader(p.Lit.Shader);
    }
}

/// <summary>GPU copies of the game's textures, refreshed when their pixels change.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<ZTexture, (Texture2D Gpu, int Version, int W, int H)> _cache = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(ZTexture t)
    {
        // the version as it stood before the pixels are read: a worker painting into the picture meanwhile raises it again
        int version = t.Version;
        if (_cache.TryGetValue(t, out var e))
        {
            if (e.Version == version) return e.Gpu;
            if (e.W == t.Width && e.H == t.Height)
            {
                // only the rows painted since: a species' band of the far cards' picture is a fifth of it
                var (top, rows) = t.ChangedSince(e.Version);
                if (rows >= t.Height) Raylib.UpdateTexture<byte>(e.Gpu, t.Pixels);
                else if (rows > 0)
                {
                    unsafe
                    {
                        fixed (byte* p = &t.Pixels[top * t.Width * 4])
                            Raylib.UpdateTextureRec(e.Gpu, new Rectangle(0, top, t.Width, rows), p);
                    }
                }
                _cache[t] = (e.Gpu, version, t.Width, t.Height);
                return e.Gpu;
            }
            Raylib.UnloadTexture(e.Gpu);
        }
        Texture2D gpu;
        unsafe
        {
            fixed (byte* p = t.Pixels)
            {
                var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = Raylib.LoadTextureFromImage(img);
            }
        }
        Raylib.SetTextureFilter(gpu, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        _cache[t] = (gpu, version, t.Width, t.Height);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in _cache.Values) Raylib.UnloadTexture(e.Gpu);
        _cache.Clear();
    }
}
