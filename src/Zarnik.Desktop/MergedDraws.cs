using System.Numerics;
using Raylib_cs;
using Zarnik.Platform.Rendering;
using RlColor = Raylib_cs.Color;

namespace Zarnik.Desktop;

/// <summary>
/// Small solid meshes that share a material, drawn as one: each camera's small opaque renderers are put
/// together by what the shader is given for them (build, texture, emission, light, fog, cut-away, sides),
/// their corners carried into world space with their colour folded in, and sent in one draw. A group that
/// looks as it did the frame before (the same renderers, meshes, places and colours) draws what it built
/// then; one that changed is built again, which for small meshes costs less than the draws it saves.
/// </summary>
internal sealed class MergedDraws : IDisposable
{
    /// <summary>A mesh of more corners than this is drawn by itself: moving it would cost more than its draw.</summary>
    internal const int MostCornersEach = 4096;
    /// <summary>The most corners one merged mesh holds (its indices are 16 bits).</summary>
    internal const int MostCorners = 65535;

    /// <summary>A mesh of at most this many corners is merged even while it moves (its group is built again each frame).</summary>
    internal const int MostCornersMoving = 600;
    /// <summary>Frames a renderer must have stood unchanged before it joins a group that is kept from frame to frame.</summary>
    internal const int SteadyFrames = 3;

    /// <summary>Which group of a material: the steady solid ones, the moving solid ones, or a run of see-through ones (2 on).</summary>
    internal readonly record struct Key(int Camera, int Slot, LitBuild Build, uint Texture, Vector3 Emission, int Unlit, int FogOn, bool CutAway, bool DoubleSided);

    internal struct Member
    {
        public MeshRenderer Renderer;
        public Raylib_cs.Mesh Part;
        public Matrix4x4 World;
        public RlColor Color;
        public int Version;
    }

    internal sealed class Batch
    {
        public Key Key;
        public Texture2D Texture;
        public readonly List<Member> Members = new();
        /// <summary>The members the mesh was last built from.</summary>
        public readonly List<Member> Built = new();
        public Raylib_cs.Mesh Mesh;
        public bool Uploaded;
        public int CornerRoom, IndexRoom, Corners, Indices, Gathered;
        public int LastFrame;
        public bool Drawn;
    }

    private readonly Dictionary<Key, Batch> _batches = new();

    private sealed class Seen
    {
        public Matrix4x4 World;
        public RlColor Color;
        public int Version, Since, Frame;
    }

    private readonly Dictionary<MeshRenderer, Seen> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _gone = new();

    /// <summary>Whether a renderer has stood as it is (place, colour, mesh) for the last few frames.</summary>
    public bool IsSteady(MeshRenderer r, in Matrix4x4 world, RlColor color, int version)
    {
        if (!_seen.TryGetValue(r, out var s))
        {
            _seen[r] = new Seen { World = world, Color = color, Version = version, Since = _frame, Frame = _frame };
            return false;
        }
        s.Frame = _frame;
        if (s.World != world || s.Version != version || s.Color.R != color.R || s.Color.G != color.G || s.Color.B != color.B || s.Color.A != color.A)
        {
            s.World = world;
            s.Color = color;
            s.Version = version;
            s.Since = _frame;
        }
        return _frame - s.Since >= SteadyFrames;
    }
    private readonly List<Batch> _inUse = new();
    private readonly List<Key> _stale = new();
    private int _frame;

    /// <summary>A new camera's groups begin empty.</summary>
    public void BeginCamera()
    {
        foreach (var b in _inUse) b.Members.Clear();
        _inUse.Clear();
    }

    /// <summary>
    /// Adds a renderer to its group; null when it is to be drawn by itself (the group would grow too big).
    /// </summary>
    public Batch? Add(in Key key, Texture2D texture, in Member member)
    {
        var part = member.Part;
        if (!_batches.TryGetValue(key, out var b))
        {
            b = new Batch { Key = key };
            _batches[key] = b;
        }
        if (!_inUse.Contains(b))
        {
            b.Members.Clear();
            b.Gathered = 0;
            b.LastFrame = _frame;
            b.Drawn = false;
            _inUse.Add(b);
        }
        if (b.Gathered + part.VertexCount > MostCorners) return null;
        b.Gathered += part.VertexCount;
        b.Texture = texture;
        b.Members.Add(member);
        return b;
    }

    /// <summary>Counts one more frame; groups not drawn for a while give their meshes back.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        _stale.Clear();
        foreach (var (k, b) in _batches)
            if (_frame - b.LastFrame > 120) _stale.Add(k);
        foreach (var k in _stale)
        {
            var b = _batches[k];
            if (b.Uploaded) Raylib.UnloadMesh(b.Mesh);
            _batches.Remove(k);
        }
        _gone.Clear();
        foreach (var (r, seen) in _seen)
            if (_frame - seen.Frame > 120) _gone.Add(r);
        foreach (var r in _gone) _seen.Remove(r);
    }

    /// <summary>The group's merged mesh, built again only when its members differ from those it was built from.</summary>
    public Raylib_cs.Mesh MeshOf(Batch b)
    {
        if (!b.Uploaded || !Same(b.Members, b.Built)) Build(b);
        return b.Mesh;
    }

    private static bool Same(List<Member> now, List<Member> then)
    {
        if (now.Count != then.Count) return false;
        for (int i = 0; i < now.Count; i++)
        {
            var a = now[i];
            var c = then[i];
            if (!ReferenceEquals(a.Renderer, c.Renderer) || a.Version != c.Version || a.Part.VaoId != c.Part.VaoId
                || a.World != c.World || a.Color.R != c.Color.R || a.Color.G != c.Color.G || a.Color.B != c.Color.B || a.Color.A != c.Color.A)
                return false;
        }
        return true;
    }

    private void Build(Batch b)
    {
        int corners = 0, indices = 0;
        foreach (var m in b.Members)
        {
            corners += m.Part.VertexCount;
            indices += m.Part.TriangleCount * 3;
        }
        bool fresh = !b.Uploaded || corners > b.CornerRoom || indices > b.IndexRoom;
        if (fresh)
        {
            if (b.Uploaded) Raylib.UnloadMesh(b.Mesh);
            b.CornerRoom = Math.Min(MostCorners, Room(corners));
            b.IndexRoom = Room(indices);
            var mesh = new Raylib_cs.Mesh(b.CornerRoom, b.IndexRoom / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocColors();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            b.Mesh = mesh;
        }
        var room = b.Mesh;
        room.TriangleCount = b.IndexRoom / 3; // the whole room, to fill
        b.Mesh = room;
        Fill(b, b.Members);
        b.Corners = corners;
        b.Indices = indices;
        unsafe
        {
            var mesh = b.Mesh;
            if (fresh)
            {
                Raylib.UploadMesh(ref mesh, true);
                b.Uploaded = true;
            }
            else
            {
                Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, corners * sizeof(Vector3), 0);
                Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, corners * sizeof(Vector2), 0);
                Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, corners * sizeof(Vector3), 0);
                Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, corners * 4, 0);
                Raylib.UpdateMeshBuffer(mesh, 6, mesh.Indices, indices * sizeof(ushort), 0);
            }
            mesh.TriangleCount = indices / 3; // only the triangles filled are drawn
            b.Mesh = mesh;
        }
        b.Built.Clear();
        b.Built.AddRange(b.Members);
    }

    private static int Room(int n)
    {
        int r = 256;
        while (r < n) r *= 2;
        return r;
    }

    /// <summary>The members' corners in world space, colours folded in, each mirrored one's faces turned back.</summary>
    private static void Fill(Batch b, List<Member> members)
    {
        var v = b.Mesh.VerticesAs<Vector3>();
        var n = b.Mesh.NormalsAs<Vector3>();
        var c = b.Mesh.ColorsAs<RlColor>();
        var uv = b.Mesh.TexCoordsAs<Vector2>();
        var ind = b.Mesh.IndicesAs<ushort>();
        bool flat = b.Key.Build is LitBuild.Flat or LitBuild.Baked or LitBuild.Mark;
        int at = 0, ia = 0;
        foreach (var m in members)
        {
            var part = m.Part;
            var pv = part.VerticesAs<Vector3>();
            var pn = part.NormalsAs<Vector3>();
            var pc = part.ColorsAs<RlColor>();
            var pu = part.TexCoordsAs<Vector2>();
            var pi = part.IndicesAs<ushort>();
            var world = m.World;
            var tint = m.Color;
            for (int k = 0; k < pv.Length; k++)
            {
                v[at + k] = Vector3.Transform(pv[k], world);
                // as the shader turns a normal: by the model's own turn and stretch, made unit per pixel
                n[at + k] = flat || pn.Length == 0 ? Vector3.Zero : Vector3.TransformNormal(pn[k], world);
                var s = pc.Length > 0 ? pc[k] : new RlColor(255, 255, 255, 255);
                c[at + k] = new RlColor(Times(s.R, tint.R), Times(s.G, tint.G), Times(s.B, tint.B), Times(s.A, tint.A));
                uv[at + k] = pu.Length > 0 ? pu[k] : Vector2.Zero;
            }
            bool mirrored = world.GetDeterminant() < 0;
            int triangles = part.TriangleCount;
            for (int t = 0; t < triangles; t++)
            {
                int i0 = pi.Length > 0 ? pi[t * 3] : t * 3, i1 = pi.Length > 0 ? pi[t * 3 + 1] : t * 3 + 1, i2 = pi.Length > 0 ? pi[t * 3 + 2] : t * 3 + 2;
                ind[ia++] = (ushort)(at + i0);
                ind[ia++] = (ushort)(at + (mirrored ? i2 : i1));
                ind[ia++] = (ushort)(at + (mirrored ? i1 : i2));
            }
            at += pv.Length;
        }
    }

    private static byte Times(byte a, byte b) => (byte)((a * b + 127) / 255);

    /// <summary>A copy of a group's mesh as it is now, for a captured frame to keep after the group changes.</summary>
    public static Raylib_cs.Mesh Copy(Batch b)
    {
        var m = new Raylib_cs.Mesh(b.Corners, b.Indices / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTexCoords();
        m.AllocIndices();
        b.Mesh.VerticesAs<Vector3>()[..b.Corners].CopyTo(m.VerticesAs<Vector3>());
        b.Mesh.NormalsAs<Vector3>()[..b.Corners].CopyTo(m.NormalsAs<Vector3>());
        b.Mesh.ColorsAs<RlColor>()[..b.Corners].CopyTo(m.ColorsAs<RlColor>());
        b.Mesh.TexCoordsAs<Vector2>()[..b.Corners].CopyTo(m.TexCoordsAs<Vector2>());
        b.Mesh.IndicesAs<ushort>()[..b.Indices].CopyTo(m.IndicesAs<ushort>());
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var b in _batches.Values)
            if (b.Uploaded) Raylib.UnloadMesh(b.Mesh);
        _batches.Clear();
    }
}
