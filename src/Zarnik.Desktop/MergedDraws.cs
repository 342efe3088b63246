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
    internal readonly record struct Key(int Camera, int Slot, LitBuild Build, uint Texture, Vector3 Emission, int Unlit, int FogOn, bool CutAway, bool DoubleSided, int More = 0);

    /// <summary>The slot of the moving solid groups: posed by the shader when it can (see <see cref="Posing"/>).</summary>
    internal const int MovingSlot = 1;

    /// <summary>The most members a posed group holds: the size of the shader's array of their places.</summary>
    internal const int MostParts = 128;

    /// <summary>
    /// Whether the moving groups are posed by the shader: their corners sent once in each member's own space,
    /// with the member's number, and each frame only the members' places (and the faces kept) are given.
    /// </summary>
    public bool Posing { get; set; }

    internal struct Member
    {
        public MeshRenderer Renderer;
        public Raylib_cs.Mesh Part;
        public Matrix4x4 World;
        public RlColor Color;
        public int Version;
        /// <summary>One of the pieces of a mesh cut into several (a tile's chunk), not a whole mesh.</summary>
        public bool Piece;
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
        /// <summary>Whether a member is a piece of a mesh cut into several: the group is drawn as one even with only that member (its mesh has no draw of its own).</summary>
        public bool HasPieces;
        /// <summary>Whether the mesh leaves out the faces turned away from the camera, and the eye (or direction) it was built for.</summary>
        public bool Culled;
        public Vector3 CulledFor;
        /// <summary>Whether the mesh also leaves out the faces wholly out of view, and the view (and projection) it was built for.</summary>
        public bool InView;
        /// <summary>Whether the mesh holds only the corners of the faces it keeps (built for a still view), not every corner of its members.</summary>
        public bool Packed;
        public Matrix4x4 InViewFor;
        /// <summary>Posed by the shader: the corners in their members' own space, the members' places given each frame.</summary>
        public bool Posed;
        /// <summary>A posed group's members' places, as the shader takes them (turned rows for columns).</summary>
        public Matrix4x4[] Parts = Array.Empty<Matrix4x4>();
        /// <summary>A posed group's faces: each one's corners (in the group's numbering, as the member winds them) and plane in its member's own space.</summary>
        public ushort[] Faces = Array.Empty<ushort>();
        public Vector4[] Planes = Array.Empty<Vector4>();
        /// <summary>Per member of a posed group: where its faces begin, and a ball round its corners (middle, radius) in its own space.</summary>
        public readonly List<(int First, int Count, Vector4 Ball)> Spans = new();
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

    private readonly List<(Vector3 Seen, bool Orthographic, int Since, Matrix4x4 View, int ViewSince)> _views = new();

    /// <summary>
    /// Where the camera in that place of the frame's order sees from, and whether it has stood still for the last
    /// few frames; and whether its whole view (place, turn and lens) has.
    /// </summary>
    public Facing FacingOf(int camera, Vector3 eye, Vector3 forward, bool orthographic, in Matrix4x4 viewProjection)
    {
        var facing = new Facing(eye, forward, orthographic, false, viewProjection);
        while (_views.Count <= camera) _views.Add((new Vector3(float.NaN), false, _frame, default, _frame));
        var (seen, ortho, since, view, viewSince) = _views[camera];
        if (seen != facing.Seen || ortho != orthographic) since = _frame;
        if (view != viewProjection) viewSince = _frame;
        _views[camera] = (facing.Seen, orthographic, since, viewProjection, viewSince);
        return facing with { Still = _frame - since >= SteadyFrames, ViewStill = _frame - viewSince >= SteadyFrames && _frame - since >= SteadyFrames };
    }

    /// <summary>A new camera's groups begin empty.</summary>
    public void BeginCamera()
    {
        foreach (var b in _inUse) b.Members.Clear();
        _inUse.Clear();
    }

    /// <summary>
    /// Adds a renderer (or one piece of its mesh) to its group; null when it is to be drawn by itself (a moving or
    /// see-through group would grow too big). A kept group that is full passes it on to the next of its material.
    /// </summary>
    public Batch? Add(in Key key, Texture2D texture, in Member member)
    {
        var part = member.Part;
        if (!_batches.TryGetValue(key, out var b))
        {
            b = new Batch { Key = key, Posed = Posing && key.Slot == MovingSlot };
            _batches[key] = b;
        }
        if (!_inUse.Contains(b))
        {
            b.Members.Clear();
            b.Gathered = 0;
            b.LastFrame = _frame;
            b.Drawn = false;
            b.HasPieces = false;
            _inUse.Add(b);
        }
        if (b.Posed && b.Members.Count >= MostParts)
            return Add(key with { More = key.More + 1 }, texture, member); // a posed group full: the next one of the material
        if (b.Gathered + part.VertexCount > MostCorners)
        {
            // a kept group full: the next one of the material (a mesh's corners never fill more than one group)
            if (key.Slot == 0 && b.Members.Count > 0 && part.VertexCount <= MostCorners) return Add(key with { More = key.More + 1 }, texture, member);
            return null;
        }
        b.Gathered += part.VertexCount;
        b.Texture = texture;
        b.Members.Add(member);
        b.HasPieces |= member.Piece;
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

    /// <summary>
    /// Where a camera sees from, for leaving out the faces turned away from it: its eye (or, for an orthographic
    /// one, the way it looks), and whether that has stood as it is for the last few frames.
    /// </summary>
    /// <param name="ViewProjection">The camera's view and projection, for leaving out the faces wholly out of view.</param>
    /// <param name="ViewStill">Whether the whole view has stood as it is for the last few frames (then a kept group leaves those out too).</param>
    internal readonly record struct Facing(Vector3 Eye, Vector3 Forward, bool Orthographic, bool Still, Matrix4x4 ViewProjection = default, bool ViewStill = false)
    {
        /// <summary>What a group's left-out faces depend on: the eye, or for an orthographic camera only its direction.</summary>
        public Vector3 Seen => Orthographic ? Forward : Eye;
    }

    /// <summary>
    /// The group's merged mesh, built again only when its members differ from those it was built from. A group
    /// built anyway (its members moved) leaves out the faces turned away from the camera, as does a still group
    /// once the camera has stood still; a still group the camera moves about keeps every face, so that it is
    /// not built again each frame.
    /// </summary>
    public Raylib_cs.Mesh MeshOf(Batch b, in Facing facing)
    {
        if (b.Posed)
        {
            if (!b.Uploaded || !SameLayout(b.Members, b.Built))
            {
                Lay(b);
                Pose(b, facing);
            }
            else if (!Same(b.Members, b.Built) || b.CulledFor != facing.Seen) Pose(b, facing);
            return b.Mesh;
        }
        var (rebuild, cull, inView) = Plan(b.Uploaded && Same(b.Members, b.Built), b.Key, b.Culled, b.CulledFor, b.InView, b.InViewFor, facing);
        if (rebuild) Build(b, cull, inView, facing);
        return b.Mesh;
    }

    /// <summary>
    /// Whether a group that is not posed is built again this frame, and if so whether it leaves out the faces turned
    /// away from the camera and those wholly out of view. A group built for another eye, or cut to another view,
    /// is built again (a face it left out may show now); a group kept from frame to frame is cut to the view only
    /// once the whole view has stood still, so that a turning camera does not build it again each frame.
    /// </summary>
    internal static (bool Rebuild, bool Cull, bool InView) Plan(bool same, in Key key, bool culled, Vector3 culledFor, bool inView, in Matrix4x4 inViewFor, in Facing facing)
    {
        bool canCull = !key.DoubleSided;
        bool cull = canCull && (!same || facing.Still);
        // only the kept solid groups: the others are built again as their members move, and a see-through run's faces keep their order
        bool cutToView = cull && key.Slot == 0 && facing.ViewStill;
        bool rebuild = !same || (culled && culledFor != facing.Seen) || (!culled && canCull && facing.Still)
            || (inView && inViewFor != facing.ViewProjection) || (!inView && cutToView);
        return (rebuild, cull, cutToView);
    }

    private static bool Same(List<Member> now, List<Member> then)
    {
        if (!SameLayout(now, then)) return false;
        for (int i = 0; i < now.Count; i++)
            if (now[i].World != then[i].World) return false;
        return true;
    }

    /// <summary>The same members, meshes and colours in the same order (their places aside): the corners' colours and UVs hold.</summary>
    private static bool SameLayout(List<Member> now, List<Member> then)
    {
        if (now.Count != then.Count) return false;
        for (int i = 0; i < now.Count; i++)
        {
            var a = now[i];
            var c = then[i];
            if (!ReferenceEquals(a.Renderer, c.Renderer) || a.Version != c.Version || a.Part.VaoId != c.Part.VaoId
                || a.Color.R != c.Color.R || a.Color.G != c.Color.G || a.Color.B != c.Color.B || a.Color.A != c.Color.A)
                return false;
        }
        return true;
    }

    private void Build(Batch b, bool cull, bool inView, in Facing facing)
    {
        int corners = 0, indices = 0;
        foreach (var m in b.Members)
        {
            corners += m.Part.VertexCount;
            indices += m.Part.TriangleCount * 3;
        }
        bool fresh = MakeRoom(b, corners, indices);
        // cut to a still view, the group holds only the corners of the faces kept, one after another
        bool packing = inView && cull;
        // the same members in the same order: only their places changed, the colours and UVs stand (where the
        // mesh holds every corner of its members, as it did when last built, not only those of the faces in a view)
        bool placesOnly = !fresh && !packing && !b.Packed && SameLayout(b.Members, b.Built);
        bool normals = b.Key.Build is not (LitBuild.Flat or LitBuild.Baked);
        var room = b.Mesh;
        room.TriangleCount = b.IndexRoom / 3; // the whole room, to fill
        b.Mesh = room;
        indices = Fill(b, b.Members, placesOnly, cull ? facing : null, inView, out int packed);
        b.Packed = packing;
        if (packing) corners = packed;
        b.Corners = corners;
        b.Indices = indices;
        b.Culled = cull;
        b.CulledFor = facing.Seen;
        b.InView = inView;
        b.InViewFor = facing.ViewProjection;
        Send(b, fresh, corners, normals || !placesOnly, !placesOnly, second: false, indices);
        b.Mesh.TriangleCount = indices / 3; // only the triangles filled are drawn
        b.Built.Clear();
        b.Built.AddRange(b.Members);
    }

    /// <summary>
    /// A posed group's corners in their members' own space, colours folded in, each marked with its member's
    /// number; and its faces, with their planes, for choosing each frame the ones turned to the camera.
    /// </summary>
    private static void Lay(Batch b)
    {
        int corners = 0, faces = 0;
        foreach (var m in b.Members)
        {
            corners += m.Part.VertexCount;
            faces += m.Part.TriangleCount;
        }
        bool fresh = MakeRoom(b, corners, faces * 3);
        if (b.Parts.Length < MostParts) b.Parts = new Matrix4x4[MostParts];
        if (b.Faces.Length < b.IndexRoom) b.Faces = new ushort[b.IndexRoom];
        if (b.Planes.Length < b.IndexRoom / 3) b.Planes = new Vector4[b.IndexRoom / 3];
        var v = b.Mesh.VerticesAs<Vector3>();
        var n = b.Mesh.NormalsAs<Vector3>();
        var c = b.Mesh.ColorsAs<RlColor>();
        var uv = b.Mesh.TexCoordsAs<Vector2>();
        var which = b.Mesh.TexCoords2As<Vector2>();
        bool flat = b.Key.Build is LitBuild.Flat or LitBuild.Baked;
        b.Spans.Clear();
        int at = 0, face = 0;
        for (int j = 0; j < b.Members.Count; j++)
        {
            var m = b.Members[j];
            var part = m.Part;
            var pv = part.VerticesAs<Vector3>();
            var pn = part.NormalsAs<Vector3>();
            var pc = part.ColorsAs<RlColor>();
            var pu = part.TexCoordsAs<Vector2>();
            var pi = part.IndicesAs<ushort>();
            var tint = m.Color;
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            for (int k = 0; k < pv.Length; k++)
            {
                v[at + k] = pv[k];
                lo = Vector3.Min(lo, pv[k]);
                hi = Vector3.Max(hi, pv[k]);
                n[at + k] = flat || pn.Length == 0 ? Vector3.Zero : pn[k];
                var s = pc.Length > 0 ? pc[k] : new RlColor(255, 255, 255, 255);
                c[at + k] = new RlColor(Times(s.R, tint.R), Times(s.G, tint.G), Times(s.B, tint.B), Times(s.A, tint.A));
                uv[at + k] = pu.Length > 0 ? pu[k] : Vector2.Zero;
                which[at + k] = new Vector2(j, 0);
            }
            var middle = pv.Length > 0 ? (lo + hi) / 2 : Vector3.Zero;
            b.Spans.Add((face, part.TriangleCount, new Vector4(middle, pv.Length > 0 ? Vector3.Distance(lo, hi) / 2 : 0)));
            for (int t = 0; t < part.TriangleCount; t++, face++)
            {
                int i0 = pi.Length > 0 ? pi[t * 3] : t * 3, i1 = pi.Length > 0 ? pi[t * 3 + 1] : t * 3 + 1, i2 = pi.Length > 0 ? pi[t * 3 + 2] : t * 3 + 2;
                b.Faces[face * 3] = (ushort)(at + i0);
                b.Faces[face * 3 + 1] = (ushort)(at + i1);
                b.Faces[face * 3 + 2] = (ushort)(at + i2);
                b.Planes[face] = PlaneOf(pv[i0], pv[i1], pv[i2]);
            }
            at += pv.Length;
        }
        b.Corners = corners;
        Send(b, fresh, corners, normals: true, coloursAndUVs: true, second: true, indices: 0);
    }

    /// <summary>
    /// A group's corners to the window: the whole mesh the first time; after that only the buffers named, for
    /// the first <paramref name="corners"/> corners (and the first <paramref name="indices"/> indices, if any).
    /// </summary>
    private static unsafe void Send(Batch b, bool fresh, int corners, bool normals, bool coloursAndUVs, bool second, int indices)
    {
        var mesh = b.Mesh;
        if (fresh)
        {
            Raylib.UploadMesh(ref mesh, true);
            b.Uploaded = true;
            b.Mesh = mesh;
            return;
        }
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, corners * sizeof(Vector3), 0);
        if (normals) Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, corners * sizeof(Vector3), 0);
        if (coloursAndUVs)
        {
            Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, corners * sizeof(Vector2), 0);
            Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, corners * 4, 0);
        }
        if (second) Raylib.UpdateMeshBuffer(mesh, 5, mesh.TexCoords2, corners * sizeof(Vector2), 0);
        if (indices > 0) Raylib.UpdateMeshBuffer(mesh, 6, mesh.Indices, indices * sizeof(ushort), 0);
    }

    /// <summary>
    /// A posed group's members' places for the shader, and the faces turned to the camera (a mirrored member's
    /// turned back, as the shader mirrors it): only those are sent.
    /// </summary>
    private static void Pose(Batch b, in Facing facing)
    {
        var room = b.Mesh;
        room.TriangleCount = b.IndexRoom / 3; // the whole room, to fill
        b.Mesh = room;
        var ind = b.Mesh.IndicesAs<ushort>();
        int ia = 0;
        bool cull = !b.Key.DoubleSided;
        for (int j = 0; j < b.Members.Count; j++)
        {
            var world = b.Members[j].World;
            b.Parts[j] = Matrix4x4.Transpose(world);
            var (first, count, ball) = b.Spans[j];
            ia += KeepFacing(b.Planes.AsSpan(first, count), b.Faces.AsSpan(first * 3, count * 3), world, ball, facing, cull, ind[ia..]);
        }
        unsafe
        {
            var mesh = b.Mesh;
            Raylib.UpdateMeshBuffer(mesh, 6, mesh.Indices, ia * sizeof(ushort), 0);
            mesh.TriangleCount = ia / 3;
            b.Mesh = mesh;
        }
        b.Indices = ia;
        b.Culled = cull;
        b.CulledFor = facing.Seen;
        b.Built.Clear();
        b.Built.AddRange(b.Members);
    }

    /// <summary>
    /// Makes the group's mesh anew, with room to spare, when it has none yet or too little for this many corners
    /// and indices (a posed group's corners also carry their member's number); says whether it did.
    /// </summary>
    internal static bool MakeRoom(Batch b, int corners, int indices)
    {
        if (b.Uploaded && corners <= b.CornerRoom && indices <= b.IndexRoom) return false;
        if (b.Uploaded) Raylib.UnloadMesh(b.Mesh);
        b.CornerRoom = Math.Min(MostCorners, Room(corners));
        b.IndexRoom = Room(indices);
        var mesh = new Raylib_cs.Mesh(b.CornerRoom, b.IndexRoom / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        if (b.Posed) mesh.AllocTexCoords2();
        mesh.AllocIndices();
        b.Mesh = mesh;
        return true;
    }

    private static int Room(int n)
    {
        int r = 256;
        while (r < n) r *= 2;
        return r;
    }

    /// <summary>Per corner of the member being filled: the mark of the member it was last used by (a face kept uses its corners).</summary>
    private readonly int[] _used = new int[MostCorners];
    private int _mark;
    /// <summary>Per corner of the member being filled, while packing: where it went in the group's mesh.</summary>
    private readonly ushort[] _packedAt = new ushort[MostCorners];

    /// <summary>
    /// The members' corners in world space, colours folded in, each mirrored one's faces turned back; with
    /// <paramref name="facing"/>, only the faces turned towards that camera (and only their corners moved).
    /// With <paramref name="placesOnly"/> the colours and UVs already there are kept. Returns the indices written.
    /// Cut to the view as well (<paramref name="inView"/>), only the corners of the faces kept are written, one
    /// after another (<paramref name="packed"/> of them): a still view of a few hundred faces out of thousands
    /// of corners then carries and sends only those (on the street map some 500 of the buildings' 5,600).
    /// </summary>
    internal int Fill(Batch b, List<Member> members, bool placesOnly, Facing? facing, bool inView, out int packed)
    {
        var v = b.Mesh.VerticesAs<Vector3>();
        var n = b.Mesh.NormalsAs<Vector3>();
        var c = b.Mesh.ColorsAs<RlColor>();
        var uv = b.Mesh.TexCoordsAs<Vector2>();
        var ind = b.Mesh.IndicesAs<ushort>();
        bool flat = b.Key.Build is LitBuild.Flat or LitBuild.Baked or LitBuild.Mark or LitBuild.PaintedMark;
        int at = 0, ia = 0;
        packed = 0;
        bool pack = facing is not null && inView;
        foreach (var m in members)
        {
            var part = m.Part;
            var pv = part.VerticesAs<Vector3>();
            var pn = part.NormalsAs<Vector3>();
            var pi = part.IndicesAs<ushort>();
            var world = m.World;
            if (!placesOnly && !pack)
            {
                var pc = part.ColorsAs<RlColor>();
                var pu = part.TexCoordsAs<Vector2>();
                var tint = m.Color;
                for (int k = 0; k < pv.Length; k++)
                {
                    var s = pc.Length > 0 ? pc[k] : new RlColor(255, 255, 255, 255);
                    c[at + k] = new RlColor(Times(s.R, tint.R), Times(s.G, tint.G), Times(s.B, tint.B), Times(s.A, tint.A));
                    uv[at + k] = pu.Length > 0 ? pu[k] : Vector2.Zero;
                }
            }
            bool mirrored = world.GetDeterminant() < 0;
            int triangles = part.TriangleCount;
            // the camera in the member's own space: a face is turned away there exactly when it is in the world
            Matrix4x4 toLocal = default;
            bool cull = facing is not null && pv.Length <= _used.Length && Matrix4x4.Invert(world, out toLocal);
            Vector3 eye = default, look = default;
            bool ortho = false;
            Matrix4x4 toClip = default;
            if (cull)
            {
                var fc = facing!.Value;
                ortho = fc.Orthographic;
                eye = Vector3.Transform(fc.Eye, toLocal);
                look = Vector3.TransformNormal(fc.Forward, toLocal);
                toClip = world * fc.ViewProjection;
                _mark++;
            }
            bool cut = cull && inView;
            int firstIndex = ia;
            for (int t = 0; t < triangles; t++)
            {
                int i0 = pi.Length > 0 ? pi[t * 3] : t * 3, i1 = pi.Length > 0 ? pi[t * 3 + 1] : t * 3 + 1, i2 = pi.Length > 0 ? pi[t * 3 + 2] : t * 3 + 2;
                if (cull)
                {
                    if (TurnedAway(pv[i0], pv[i1], pv[i2], ortho ? look : pv[i0] - eye)) continue;
                    if (cut && OutOfView(pv[i0], pv[i1], pv[i2], toClip)) continue;
                    _used[i0] = _used[i1] = _used[i2] = _mark;
                }
                ind[ia++] = (ushort)(at + i0);
                ind[ia++] = (ushort)(at + (mirrored ? i2 : i1));
                ind[ia++] = (ushort)(at + (mirrored ? i1 : i2));
            }
            if (pack)
            {
                if (!cull)
                {
                    // a member whose faces could not be told apart keeps them all, and so every corner
                    _mark++;
                    for (int k = 0; k < pv.Length; k++) _used[k] = _mark;
                }
                PackMember(b, m, firstIndex, ia, at, ref packed, flat);
                at += pv.Length;
                continue;
            }
            for (int k = 0; k < pv.Length; k++)
            {
                if (cull && _used[k] != _mark) continue; // no face kept uses it: left as it was
                v[at + k] = Vector3.Transform(pv[k], world);
                // as the shader turns a normal: by the model's own turn and stretch, made unit per pixel
                if (!flat) n[at + k] = pn.Length == 0 ? Vector3.Zero : Vector3.TransformNormal(pn[k], world);
                else if (!placesOnly) n[at + k] = Vector3.Zero;
            }
            at += pv.Length;
        }
        return ia;
    }

    /// <summary>
    /// Writes the corners one member's kept faces use (those marked used) from <paramref name="packed"/> on, in
    /// world space with their colours and UVs, and turns the member's indices (written from
    /// <paramref name="firstIndex"/> as <paramref name="at"/> plus its own corner numbers) to where they went.
    /// </summary>
    private void PackMember(Batch b, in Member m, int firstIndex, int endIndex, int at, ref int packed, bool flat)
    {
        var v = b.Mesh.VerticesAs<Vector3>();
        var n = b.Mesh.NormalsAs<Vector3>();
        var c = b.Mesh.ColorsAs<RlColor>();
        var uv = b.Mesh.TexCoordsAs<Vector2>();
        var ind = b.Mesh.IndicesAs<ushort>();
        var part = m.Part;
        var pv = part.VerticesAs<Vector3>();
        var pn = part.NormalsAs<Vector3>();
        var pc = part.ColorsAs<RlColor>();
        var pu = part.TexCoordsAs<Vector2>();
        var world = m.World;
        var tint = m.Color;
        for (int k = 0; k < pv.Length; k++)
        {
            if (_used[k] != _mark) continue;
            int to = packed++;
            _packedAt[k] = (ushort)to;
            v[to] = Vector3.Transform(pv[k], world);
            n[to] = flat || pn.Length == 0 ? Vector3.Zero : Vector3.TransformNormal(pn[k], world);
            var s = pc.Length > 0 ? pc[k] : new RlColor(255, 255, 255, 255);
            c[to] = new RlColor(Times(s.R, tint.R), Times(s.G, tint.G), Times(s.B, tint.B), Times(s.A, tint.A));
            uv[to] = pu.Length > 0 ? pu[k] : Vector2.Zero;
        }
        for (int i = firstIndex; i < endIndex; i++) ind[i] = _packedAt[ind[i] - at];
    }

    /// <summary>
    /// Writes one posed member's faces (<paramref name="faces"/>, three corners each as the member winds them, with
    /// their <paramref name="planes"/> in its own space) that are turned to the camera into <paramref name="into"/>,
    /// each wound clockwise as the world sees it (a mirrored member's turned back); all of them when not
    /// <paramref name="cull"/>. <paramref name="ball"/> holds the member's corners (middle, radius). Returns the indices written.
    /// </summary>
    internal static int KeepFacing(ReadOnlySpan<Vector4> planes, ReadOnlySpan<ushort> faces, in Matrix4x4 world, Vector4 ball, in Facing facing, bool cull, Span<ushort> into)
    {
        bool mirrored = world.GetDeterminant() < 0;
        // the camera in the member's own space: a face is turned away there exactly when it is in the world
        Matrix4x4 toLocal = default;
        bool away = cull && Matrix4x4.Invert(world, out toLocal);
        var sight = Vector4.Zero;
        float margin = float.MaxValue;
        if (away)
        {
            var eye = Vector3.Transform(facing.Eye, toLocal);
            var look = Vector3.TransformNormal(facing.Forward, toLocal);
            // clearly turned away: by more than a sliver of the farthest the eye can be from a corner (or of the look)
            margin = EdgeOnSine * (facing.Orthographic ? look.Length() : Vector3.Distance(eye, new Vector3(ball.X, ball.Y, ball.Z)) + ball.W);
            // one product a face: its plane (normal, offset) with (-eye, 1), or with (look, 0) for an orthographic camera
            sight = facing.Orthographic ? new Vector4(look, 0) : new Vector4(-eye, 1);
        }
        int second = mirrored ? 2 : 1, third = mirrored ? 1 : 2, ia = 0;
        for (int t = 0; t < planes.Length; t++)
        {
            if (away && Vector4.Dot(planes[t], sight) > margin) continue;
            into[ia] = faces[t * 3];
            into[ia + 1] = faces[t * 3 + second];
            into[ia + 2] = faces[t * 3 + third];
            ia += 3;
        }
        return ia;
    }

    /// <summary>A face's plane in its own space: its unit normal (the way it faces, clockwise seen from the front) and offset; none for a face of no area.</summary>
    internal static Vector4 PlaneOf(Vector3 a, Vector3 b, Vector3 c)
    {
        var normal = Vector3.Cross(b - a, c - a);
        float length = normal.Length();
        // a face of no area has no plane: it is always kept (and left to the window library)
        var unit = length > 0 ? normal / length : Vector3.Zero;
        return new Vector4(unit, Vector3.Dot(unit, a));
    }

    /// <summary>
    /// Whether a face (its corners in the order they wind, clockwise seen from the front) is turned away from a
    /// camera seeing its first corner along <paramref name="sight"/>: clearly so, a face seen nearly edge on is
    /// kept and left to the window library.
    /// </summary>
    internal static bool TurnedAway(Vector3 a, Vector3 b, Vector3 c, Vector3 sight)
    {
        var normal = Vector3.Cross(b - a, c - a);
        float s = Vector3.Dot(normal, sight);
        return s > 0 && s * s > EdgeOn * normal.LengthSquared() * sight.LengthSquared();
    }

    /// <summary>Whether a face lies wholly beyond one side of the view (by a little more, for rounding): its three corners, carried by <paramref name="toClip"/>.</summary>
    internal static bool OutOfView(Vector3 a, Vector3 b, Vector3 c, in Matrix4x4 toClip) =>
        Beyond(Vector4.Transform(new Vector4(a, 1), toClip), Vector4.Transform(new Vector4(b, 1), toClip), Vector4.Transform(new Vector4(c, 1), toClip));

    /// <summary>Whether three corners in clip space all lie beyond one side of the view (by a little more, for rounding).</summary>
    private static bool Beyond(Vector4 a, Vector4 b, Vector4 c)
    {
        static bool Past(float x, float w, int side) => side > 0 ? x > w + 1e-4f * MathF.Abs(w) : x < -w - 1e-4f * MathF.Abs(w);
        for (int side = -1; side <= 1; side += 2)
        {
            if (Past(a.X, a.W, side) && Past(b.X, b.W, side) && Past(c.X, c.W, side)) return true;
            if (Past(a.Y, a.W, side) && Past(b.Y, b.W, side) && Past(c.Y, c.W, side)) return true;
            if (Past(a.Z, a.W, side) && Past(b.Z, b.W, side) && Past(c.Z, c.W, side)) return true;
        }
        return false;
    }

    /// <summary>The least sine between a face and the line of sight for the face to count as turned away, and its square.</summary>
    private const float EdgeOnSine = 1e-4f, EdgeOn = EdgeOnSine * EdgeOnSine;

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
        if (b.Posed)
        {
            // in world space, as the shader places them
            var v = m.VerticesAs<Vector3>();
            var nn = m.NormalsAs<Vector3>();
            var which = b.Mesh.TexCoords2As<Vector2>();
            for (int k = 0; k < b.Corners; k++)
            {
                var world = Matrix4x4.Transpose(b.Parts[(int)which[k].X]);
                v[k] = Vector3.Transform(v[k], world);
                nn[k] = Vector3.TransformNormal(nn[k], world);
            }
        }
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
