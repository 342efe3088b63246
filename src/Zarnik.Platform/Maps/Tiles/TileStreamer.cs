using System.Numerics;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Maps.Tiles;

/// <summary>
/// Keeps the map tiles around a centre point (the player) loaded as child objects of its own object,
/// which stays at the world origin. Each tile object, named by <see cref="TileKey.Name"/>, sits at its
/// centre's world place through <see cref="Mapping"/> and is scaled so neighbours meet on the world plane;
/// it holds the ground, building and tree meshes, the ground tagged <see cref="GroundTag"/> with a thin
/// box collider. The square of tiles <see cref="Radius"/> each way around the centre's tile is wanted;
/// missing ones are loaded nearest first, at most <see cref="BuildsPerFrame"/> newly built a frame (tiles
/// still in the cache cost no build); tiles more than <see cref="Radius"/> + <see cref="KeepMargin"/>
/// away are dropped, so walking along a tile edge does not load and drop the same row over and over.
/// </summary>
public sealed class TileStreamer : Component
{
    /// <summary>16 or 17 for walking; any zoom works.</summary>
    public int Zoom = 16;
    public int Radius = 1;
    public int KeepMargin = 1;
    public int BuildsPerFrame = 1;
    /// <summary>How many built tiles are kept beyond the loaded ones, so coming back costs no build.</summary>
    public int CacheCapacity = 24;
    public string GroundTag = "Land";
    public bool GroundColliders = true;
    public TileGenerator Generator = new();
    /// <summary>The material of every tile mesh; its colour tints the vertex colours (white by default).</summary>
    public Material Material = new(Color.White, "map tiles");

    /// <summary>Where the world origin is; made at the first centre when not set before.</summary>
    public WorldMapping? Mapping;

    private readonly Dictionary<TileKey, SceneObject> _loaded = new();
    private readonly Dictionary<TileKey, LinkedListNode<CachedTile>> _cache = new();
    private readonly LinkedList<CachedTile> _recent = new(); // most recently used first
    private readonly List<TileKey> _pending = new();
    private TileKey? _pendingAround;

    private sealed record CachedTile(TileKey Key, TileContent Content, TileMeshes Meshes);

    /// <summary>A tile's object is in place with its content; supply points and creatures go on it now.</summary>
    public event Action<TileKey, SceneObject, TileContent>? TileLoaded;
    /// <summary>A tile's object is being destroyed (at the end of this frame), with its children.</summary>
    public event Action<TileKey>? TileUnloaded;

    public GeoPoint? Centre { get; set; }
    public IReadOnlyDictionary<TileKey, SceneObject> LoadedTiles => _loaded;
    public int BuildsLastFrame { get; private set; }
    public int TotalBuilds { get; private set; }
    public int CachedCount => _cache.Count;
    /// <summary>Every wanted tile is loaded.</summary>
    public bool IsSettled => Centre is not null && _pending.Count == 0 && _pendingAround == CentreTile;

    public TileKey? CentreTile => Centre is null ? null : TileKey.At(Centre, Zoom);

    /// <summary>The content of a loaded or cached tile.</summary>
    public TileContent? ContentOf(TileKey key) => _cache.TryGetValue(key, out var node) ? node.Value.Content : null;

    /// <summary>The tiles wanted around a tile.</summary>
    public IEnumerable<TileKey> WantedAround(TileKey centre)
    {
        int last = centre.TilesAcross - 1;
        for (int dy = -Radius; dy <= Radius; dy++)
        {
            if (centre.Y + dy < 0 || centre.Y + dy > last) continue;
            for (int dx = -Radius; dx <= Radius; dx++) yield return centre.Offset(dx, dy);
        }
    }

    /// <summary>Tiles between two keys along each axis, the shorter way round the world in x.</summary>
    public static int Distance(TileKey a, TileKey b)
    {
        int n = a.TilesAcross;
        int dx = Math.Abs(a.X - b.X);
        return Math.Max(Math.Min(dx, n - dx), Math.Abs(a.Y - b.Y));
    }

    protected internal override void OnFrame() => Step();

    protected internal override void OnDestroyed()
    {
        foreach (var key in _loaded.Keys.ToArray()) Unload(key);
    }

    /// <summary>One frame's work: drop far tiles, then load wanted ones within the build budget.</summary>
    public void Step()
    {
        BuildsLastFrame = 0;
        if (Centre is null) return;
        Mapping ??= new WorldMapping(Centre);
        var centre = TileKey.At(Centre, Zoom);

        foreach (var key in _loaded.Keys.Where(k => k.Zoom != Zoom || Distance(k, centre) > Radius + KeepMargin).ToArray())
            Unload(key);

        if (_pendingAround != centre)
        {
            _pendingAround = centre;
            _pending.Clear();
            _pending.AddRange(WantedAround(centre).Distinct());
            var (fx, fy) = TileMath.ToTile(Centre, Zoom);
            _pending.Sort((a, b) => Near(a).CompareTo(Near(b)));
            double Near(TileKey k) => (k.X + 0.5 - fx) * (k.X + 0.5 - fx) + (k.Y + 0.5 - fy) * (k.Y + 0.5 - fy);
        }

        int next = 0;
        while (next < _pending.Count)
        {
            var key = _pending[next];
            if (_loaded.ContainsKey(key)) { next++; continue; }
            bool cached = _cache.ContainsKey(key);
            if (!cached && BuildsLastFrame >= BuildsPerFrame) break;
            if (!cached) BuildsLastFrame++;
            Load(key);
            next++;
        }
        _pending.RemoveRange(0, next);
        TotalBuilds += BuildsLastFrame;
        TrimCache();
    }

    private CachedTile Fetch(TileKey key)
    {
        if (_cache.TryGetValue(key, out var node))
        {
            _recent.Remove(node);
            _recent.AddFirst(node);
            return node.Value;
        }
        var content = Generator.Generate(key);
        var tile = new CachedTile(key, content, TileMeshBuilder.Build(content));
        _cache[key] = _recent.AddFirst(tile);
        return tile;
    }

    private void Load(TileKey key)
    {
        var tile = Fetch(key);
        var root = Engine.CreateObject(key.Name, Object);
        root.LocalPosition = Mapping!.ToWorld(key.Centre);
        root.LocalScale = new Vector3((float)(Mapping.UnitsPerTile(key.Zoom) / tile.Content.Size));
        foreach (var (name, mesh) in tile.Meshes.All())
        {
            var part = Engine.CreateObject(name, root);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = Material;
            if (name != "ground") continue;
            part.Tag = GroundTag;
            if (!GroundColliders) continue;
            var box = part.AddComponent<BoxCollider>();
            box.Size = new Vector3(tile.Content.Size, 0.2f, tile.Content.Size);
            box.Center = new Vector3(0, TileMeshBuilder.RoadHeight - 0.1f, 0);
        }
        _loaded[key] = root;
        TileLoaded?.Invoke(key, root, tile.Content);
    }

    private void Unload(TileKey key)
    {
        if (!_loaded.Remove(key, out var root)) return;
        TileUnloaded?.Invoke(key);
        Engine.Destroy(root);
    }

    private void TrimCache()
    {
        int keep = _loaded.Count + Math.Max(0, CacheCapacity);
        for (var node = _recent.Last; node is not null && _cache.Count > keep;)
        {
            var before = node.Previous;
            if (!_loaded.ContainsKey(node.Value.Key))
            {
                _cache.Remove(node.Value.Key);
                _recent.Remove(node);
            }
            node = before;
        }
    }
}
