using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Maps.Tiles;

/// <summary>
/// Keeps the map tiles around a centre point (the player) loaded as child objects of its own object,
/// which stays at the world origin. Each tile object, named by <see cref="TileKey.Name"/>, sits at its
/// centre's world place through <see cref="Mapping"/> and is scaled so neighbours meet on the world plane;
/// it holds the ground, building and tree meshes, the ground tagged <see cref="GroundTag"/> with a thin
/// box collider.
/// <para>
/// The square of tiles <see cref="Radius"/> each way around the centre's tile is wanted. Missing ones are
/// built by <see cref="Source"/> nearest first, on the thread pool when <see cref="Background"/> is on
/// (at most <see cref="MaxBuildsInFlight"/> at once), and placed on the main thread: at most
/// <see cref="BuildsPerFrame"/> tiles a frame, and no more once <see cref="FrameBudgetMs"/> of this frame
/// went on placing. Tiles still in the cache are placed without a build. Where the source has no tile, or
/// fails on one, <see cref="Fallback"/> (the offline world) fills in, so the map never has a hole. Tiles
/// more than <see cref="Radius"/> + <see cref="KeepMargin"/> away are dropped, so walking along a tile edge
/// does not load and drop the same row over and over; while in the margin only their ground is drawn.
/// </para>
/// <para>
/// <see cref="TileLoaded"/> and <see cref="TileUnloaded"/> are the way to put things on tiles (supply
/// points, creatures): both are raised on the main thread, in the frame the tile appears or goes.
/// </para>
/// </summary>
public sealed class TileStreamer : Component, IWorkInProgress
{
    /// <summary>16 or 17 for walking; any zoom works.</summary>
    public int Zoom = 16;
    public int Radius = 1;
    public int KeepMargin = 1;
    /// <summary>Tiles placed in the scene in one frame at most (and tiles built in one frame when not in the background).</summary>
    public int BuildsPerFrame = 1;
    /// <summary>Main-thread milliseconds a frame may spend placing tiles before the rest waits for the next frame.</summary>
    public double FrameBudgetMs = 3;
    /// <summary>
    /// Build tiles on the thread pool; off, they are built in <see cref="Step"/>. Unset, the engine decides
    /// (<see cref="Hosting.Engine.BackgroundWork"/>: on in a window, off in the headless host).
    /// </summary>
    public bool? Background;
    public int MaxBuildsInFlight = Math.Clamp(Environment.ProcessorCount - 2, 1, 3);
    /// <summary>How many built tiles are kept beyond the loaded ones, so coming back costs no build.</summary>
    public int CacheCapacity = 24;
    public string GroundTag = "Land";
    public bool GroundColliders = true;
    /// <summary>Where the tiles come from: the engine's choice (<see cref="TileSourceChoice.Current"/>) unless set before the first frame.</summary>
    public ITileSource Source
    {
        get => _source ??= Engine.Services.Tiles.Current;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    private ITileSource? _source;
    /// <summary>What fills in where <see cref="Source"/> has no tile.</summary>
    public ITileSource Fallback = new GeneratedTileSource();
    /// <summary>The material of every tile mesh; its colour tints the vertex colours (white by default).</summary>
    public Material Material = new(Color.White, "map tiles");

    /// <summary>Where the world origin is; made at the first centre when not set before.</summary>
    public WorldMapping? Mapping;

    private readonly Dictionary<TileKey, SceneObject> _loaded = new();
    private readonly Dictionary<TileKey, LinkedListNode<CachedTile>> _cache = new();
    private readonly LinkedList<CachedTile> _recent = new(); // most recently used first
    private readonly List<TileKey> _pending = new();
    private readonly Dictionary<TileKey, long> _requested = new(); // when a wanted tile was first asked for
    private readonly HashSet<TileKey> _inFlight = new();
    private readonly ConcurrentQueue<Finished> _finished = new();
    private readonly HashSet<string> _failuresLogged = new();
    private TileKey? _pendingAround;
    private bool _destroyed, _firstSettled;

    private static readonly string[] FarHidden = { "buildings", "trees" };

    private sealed record CachedTile(TileKey Key, BuiltTile Tile, string From);
    private sealed record Finished(TileKey Key, BuiltTile? Tile, string From, double BuildMs, string? Failure);

    /// <summary>A tile's object is in place with its content; supply points and creatures go on it now.</summary>
    public event Action<TileKey, SceneObject, TileContent>? TileLoaded;
    /// <summary>A tile's object is being destroyed (at the end of this frame), with its children.</summary>
    public event Action<TileKey>? TileUnloaded;

    public GeoPoint? Centre { get; set; }
    public IReadOnlyDictionary<TileKey, SceneObject> LoadedTiles => _loaded;
    /// <summary>Tiles placed in the scene in the last frame (built, or taken from the cache).</summary>
    public int PlacedLastFrame { get; private set; }
    /// <summary>Tiles newly built in the last frame: on the main thread, or finished in the background.</summary>
    public int BuildsLastFrame { get; private set; }
    public int TotalBuilds { get; private set; }
    public int CachedCount => _cache.Count;
    public int BuildsInFlight => _inFlight.Count;
    /// <summary>Timings of the streamer, for the log and measurements.</summary>
    public TileStreamerStats Stats { get; } = new();
    /// <summary>Every wanted tile is loaded.</summary>
    public bool IsSettled => Centre is not null && _pending.Count == 0 && _pendingAround == CentreTile;

    /// <summary>Wanted tiles not in place yet, or builds still running.</summary>
    public bool HasWorkInProgress => !IsSettled || _inFlight.Count > 0;

    public TileKey? CentreTile => Centre is null ? null : TileKey.At(Centre, Zoom);

    /// <summary>The content of a loaded or cached tile.</summary>
    public TileContent? ContentOf(TileKey key) => _cache.TryGetValue(key, out var node) ? node.Value.Tile.Content : null;

    /// <summary>The meshes of a loaded or cached tile.</summary>
    public TileMeshes? MeshesOf(TileKey key) => _cache.TryGetValue(key, out var node) ? node.Value.Tile.Meshes : null;

    /// <summary>Which source built a loaded or cached tile (<see cref="ITileSource.Name"/>).</summary>
    public string? SourceOf(TileKey key) => _cache.TryGetValue(key, out var node) ? node.Value.From : null;

    /// <summary>The credit line of the tiles' data, to show on the map (null for the offline world).</summary>
    public string? Attribution => Source.Attribution;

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

    private readonly List<TileKey> _dropping = new();
    private bool _farDirty = true;
    private TileKey _farCentre;
    private int _farRadius = -1;

    protected internal override void OnFrame() => Step();

    protected internal override void OnDestroyed()
    {
        _destroyed = true;
        if (Stats.TilesBuilt > 0) Log.Info("[TileStreamer] " + Source.Name + ": " + Stats);
        foreach (var key in _loaded.Keys.ToArray()) Unload(key);
        foreach (var cached in _recent) Release(cached.Tile);
        _cache.Clear();
        _recent.Clear();
    }

    /// <summary>One frame's work: drop far tiles, take in finished builds, start new ones and place what is ready.</summary>
    public void Step()
    {
        long started = Stopwatch.GetTimestamp();
        bool background = Background ?? Engine.BackgroundWork;
        BuildsLastFrame = 0;
        PlacedLastFrame = 0;
        if (IsResting())
        {
            Stats.Frame(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            return;
        }
        _restCentre = null;
        TakeFinished();
        if (Centre is null) return;
        Mapping ??= new WorldMapping(Centre);
        var centre = TileKey.At(Centre, Zoom);

        // Gathered in a kept list, not a query, so a frame with nothing to drop makes no garbage.
        foreach (var key in _loaded.Keys)
            if (key.Zoom != Zoom || Distance(key, centre) > Radius + KeepMargin) _dropping.Add(key);
        foreach (var key in _dropping) Unload(key);
        _dropping.Clear();
        // Tiles kept only by the margin lie beyond the wanted square: their houses and trees are not drawn.
        // Looked at again only when the player crosses into another tile or the tiles in place change.
        if (_farDirty || _farCentre != centre || _farRadius != Radius)
        {
            _farDirty = false;
            _farCentre = centre;
            _farRadius = Radius;
            foreach (var (key, root) in _loaded)
            {
                bool near = Distance(key, centre) <= Radius;
                foreach (var name in FarHidden)
                    if (root.Find(name) is { } part && part.IsOn != near) part.SetOn(near);
            }
        }

        if (_pendingAround != centre)
        {
            _pendingAround = centre;
            _pending.Clear();
            _pending.AddRange(WantedAround(centre).Distinct().Where(k => !_loaded.ContainsKey(k)));
            var (fx, fy) = TileMath.ToTile(Centre, Zoom);
            _pending.Sort((a, b) => Near(a).CompareTo(Near(b)));
            double Near(TileKey k) => (k.X + 0.5 - fx) * (k.X + 0.5 - fx) + (k.Y + 0.5 - fy) * (k.Y + 0.5 - fy);
            var wanted = _pending.ToHashSet();
            foreach (var key in _requested.Keys.Where(k => !wanted.Contains(k)).ToArray()) _requested.Remove(key);
            foreach (var key in _pending) _requested.TryAdd(key, started);
        }

        // Place ready tiles nearest first; a tile not ready yet does not hold back the ones behind it.
        for (int i = 0; i < _pending.Count;)
        {
            var key = _pending[i];
            if (_loaded.ContainsKey(key)) { _pending.RemoveAt(i); continue; }
            if (PlacedLastFrame >= BuildsPerFrame) break;
            if (background && Stopwatch.GetElapsedTime(started).TotalMilliseconds >= FrameBudgetMs) break;
            if (!_cache.ContainsKey(key))
            {
                if (background || BuildsLastFrame >= BuildsPerFrame) { i++; continue; }
                Store(BuildNow(key));
                BuildsLastFrame++;
                TotalBuilds++;
            }
            Load(key);
            _pending.RemoveAt(i);
        }

        if (background)
            foreach (var key in _pending)
            {
                if (_inFlight.Count >= Math.Max(1, MaxBuildsInFlight)) break;
                if (_cache.ContainsKey(key) || !_inFlight.Add(key)) continue;
                Task.Run(() =>
                {
                    try
                    {
                        _finished.Enqueue(BuildNow(key));
                    }
                    catch (Exception e)
                    {
                        _finished.Enqueue(new Finished(key, null, Fallback.Name, 0, Fallback.Name + ": " + e.GetType().Name + ": " + e.Message));
                    }
                });
            }

        TrimCache();
        Stats.Frame(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        if (!_firstSettled && IsSettled)
        {
            _firstSettled = true;
            Log.Info("[TileStreamer] " + Source.Name + ": the first " + _loaded.Count + " tiles in place; " + Stats);
        }
        // Every wanted tile in place and nothing on its way: until the centre or the measures change, the
        // frames after this one have nothing to do.
        if (_firstSettled && _pending.Count == 0 && _inFlight.Count == 0 && _finished.IsEmpty && !_farDirty && IsSettled)
        {
            _restCentre = Centre;
            _restZoom = Zoom;
            _restRadius = Radius;
            _restMargin = KeepMargin;
            _restCapacity = CacheCapacity;
        }
    }

    private GeoPoint? _restCentre;
    private int _restZoom, _restRadius, _restMargin, _restCapacity;

    /// <summary>Whether the streamer stands as it stood at the end of a frame that left it nothing to do.</summary>
    private bool IsResting() =>
        _restCentre is { } c && Centre is { } now && (ReferenceEquals(c, now) || c.Equals(now)) && Mapping is not null
        && Zoom == _restZoom && Radius == _restRadius && KeepMargin == _restMargin && CacheCapacity == _restCapacity
        && _finished.IsEmpty && _inFlight.Count == 0;

    /// <summary>Builds a tile from the source, or from the fallback where it has none. Runs on any thread.</summary>
    private Finished BuildNow(TileKey key)
    {
        long t0 = Stopwatch.GetTimestamp();
        string? failure = null;
        BuiltTile? tile = null;
        var from = Source;
        try
        {
            tile = Source.Build(key);
        }
        catch (Exception e)
        {
            failure = Source.Name + ": " + e.GetType().Name + ": " + e.Message;
        }
        if (tile is null)
        {
            from = Fallback;
            tile = Fallback.Build(key) ?? throw new InvalidOperationException(Fallback.Name + " built no tile " + key);
        }
        // merged here, off the main thread, so that uploading the meshes costs the renderer only a copy
        foreach (var (_, mesh) in tile.Meshes.All())
            if (!mesh.CornersShared) mesh.ShareCorners();
        return new Finished(key, tile, from.Name, Stopwatch.GetElapsedTime(t0).TotalMilliseconds, failure);
    }

    private void TakeFinished()
    {
        while (_finished.TryDequeue(out var done))
        {
            _inFlight.Remove(done.Key);
            if (_destroyed) continue;
            if (done.Tile is null)
            {
                // Even the offline world failed: say so once; the tile is tried again while it is wanted.
                if (_failuresLogged.Add(done.Failure!)) Log.Error("[TileStreamer] tile " + done.Key + " could not be built: " + done.Failure);
                continue;
            }
            Store(done);
            BuildsLastFrame++;
            TotalBuilds++;
        }
    }

    private void Store(Finished done)
    {
        if (done.Failure is not null && _failuresLogged.Add(done.Failure))
            Log.Warning("[TileStreamer] tile " + done.Key + " from " + done.Failure + "; the offline world fills in.");
        Stats.Built(done.BuildMs, done.Tile!.Meshes.TriangleCount);
        if (_cache.Remove(done.Key, out var old)) _recent.Remove(old);
        _cache[done.Key] = _recent.AddFirst(new CachedTile(done.Key, done.Tile, done.From));
    }

    private void Load(TileKey key)
    {
        var node = _cache[key];
        _recent.Remove(node);
        _recent.AddFirst(node);
        var tile = node.Value.Tile;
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
        _farDirty = true;
        PlacedLastFrame++;
        if (_requested.Remove(key, out long asked)) Stats.Placed(Stopwatch.GetElapsedTime(asked).TotalMilliseconds);
        long hook = Stopwatch.GetTimestamp();
        TileLoaded?.Invoke(key, root, tile.Content);
        Stats.Hooked(Stopwatch.GetElapsedTime(hook).TotalMilliseconds);
    }

    private void Unload(TileKey key)
    {
        if (!_loaded.Remove(key, out var root)) return;
        _farDirty = true;
        TileUnloaded?.Invoke(key);
        Engine.Destroy(root);
    }

    private static void Release(BuiltTile tile)
    {
        foreach (var (_, mesh) in tile.Meshes.All()) mesh.Release();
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
                Release(node.Value.Tile);
            }
            node = before;
        }
    }
}

/// <summary>How long the streamer's work takes: per built tile, per frame on the main thread, and from request to placing.</summary>
public sealed class TileStreamerStats
{
    private readonly object _gate = new();

    public int TilesBuilt { get; private set; }
    public double TotalBuildMs { get; private set; }
    public double LongestBuildMs { get; private set; }
    public long TotalTriangles { get; private set; }
    public int MostTriangles { get; private set; }
    /// <summary>The longest main-thread time one frame of the streamer took.</summary>
    public double LongestFrameMs { get; private set; }
    /// <summary>The main-thread time of the streamer's last frame.</summary>
    public double LastFrameMs { get; private set; }
    public int TilesPlaced { get; private set; }
    public double LongestWaitMs { get; private set; }
    /// <summary>The longest a <see cref="TileStreamer.TileLoaded"/> handler took (part of the frame's time).</summary>
    public double LongestHookMs { get; private set; }
    public double TotalWaitMs { get; private set; }

    public double MeanBuildMs => TilesBuilt == 0 ? 0 : TotalBuildMs / TilesBuilt;
    public double MeanTriangles => TilesBuilt == 0 ? 0 : (double)TotalTriangles / TilesBuilt;
    /// <summary>The mean time from a tile first being wanted to its object being placed.</summary>
    public double MeanWaitMs => TilesPlaced == 0 ? 0 : TotalWaitMs / TilesPlaced;

    internal void Built(double ms, int triangles)
    {
        lock (_gate)
        {
            TilesBuilt++;
            TotalBuildMs += ms;
            LongestBuildMs = Math.Max(LongestBuildMs, ms);
            TotalTriangles += triangles;
            MostTriangles = Math.Max(MostTriangles, triangles);
        }
    }

    internal void Frame(double ms)
    {
        LastFrameMs = ms;
        LongestFrameMs = Math.Max(LongestFrameMs, ms);
    }

    internal void Hooked(double ms) => LongestHookMs = Math.Max(LongestHookMs, ms);

    internal void Placed(double waitMs)
    {
        TilesPlaced++;
        TotalWaitMs += waitMs;
        LongestWaitMs = Math.Max(LongestWaitMs, waitMs);
    }

    public void Reset()
    {
        lock (_gate)
        {
            TilesBuilt = 0; TotalBuildMs = LongestBuildMs = 0; TotalTriangles = 0; MostTriangles = 0;
            LongestFrameMs = LongestHookMs = 0; TilesPlaced = 0; LongestWaitMs = TotalWaitMs = 0;
        }
    }

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{TilesBuilt} tiles built, {MeanBuildMs:0.0} ms each (longest {LongestBuildMs:0.0}), {MeanTriangles:0} triangles each (most {MostTriangles}); " +
        $"longest frame {LongestFrameMs:0.00} ms (of it in tile handlers {LongestHookMs:0.00} ms); request to placing {MeanWaitMs:0} ms mean, {LongestWaitMs:0} ms longest");
}
