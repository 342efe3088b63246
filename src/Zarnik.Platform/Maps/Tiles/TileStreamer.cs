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
/// (at most <see cref="MaxBuildsInFlight"/> at once, each builder going on to the next tile as it finishes),
/// and placed on the main thread: every ready tile until <see cref="FrameBudgetMs"/> of this frame went on
/// placing or <see cref="TrianglesPerFrame"/> came in, the rest in the next frames. Built in the frames
/// instead, at most <see cref="BuildsPerFrame"/> tiles are built and placed a frame. Tiles still in the cache
/// are placed without a build. Where the source has no tile, or fails on one, <see cref="Fallback"/> (the
/// offline world) fills in, so the map never has a hole. Tiles more than <see cref="Radius"/> +
/// <see cref="KeepMargin"/> away are dropped, so walking along a tile edge does not load and drop the same
/// row over and over; while in the margin only their ground is drawn.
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
    /// <summary>Tiles built and placed in one frame at most when they are built in the frames, not in the background.</summary>
    public int BuildsPerFrame = 1;
    /// <summary>
    /// Main-thread milliseconds a frame may spend placing tiles before the rest waits for the next frame: enough
    /// for the first ring's tiles to go in two or three frames in a debug build, where placing one takes a few.
    /// </summary>
    public double FrameBudgetMs = 6;
    /// <summary>
    /// Triangles of newly placed tiles a frame may take on before the rest waits for the next frame (the first
    /// tile of a frame goes whatever its size): the drawing lights and sends a tile's meshes in the frame it
    /// appears, which on a software renderer costs about a millisecond a thousand triangles.
    /// </summary>
    public int TrianglesPerFrame = 20_000;
    /// <summary>
    /// Build tiles on the thread pool; off, they are built in <see cref="Step"/>. Unset, the engine decides
    /// (<see cref="Hosting.Engine.BackgroundWork"/>: on in a window, off in the headless host).
    /// </summary>
    public bool? Background;
    /// <summary>
    /// Background builds at once. More do not help: the first builds of a run are slow (their code is new) and
    /// slow one another down when many run together; five or nine at once brought the first nine tiles in later.
    /// </summary>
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
    // The builders' work, shared with them under _buildGate: the wanted tiles not built yet, nearest first, as the
    // last frame saw them, and those being built. A builder done with a tile takes the next at once, not a frame later.
    private readonly Lock _buildGate = new();
    private readonly List<TileKey> _toBuild = new();
    private readonly HashSet<TileKey> _inFlight = new();
    private int _builders, _buildersWanted;
    private readonly ConcurrentQueue<Finished> _finished = new();
    private readonly HashSet<string> _failuresLogged = new();
    private TileKey? _pendingAround;
    private bool _destroyed, _firstSettled;

    private static readonly string[] FarHidden = { "buildings", "trees" };

    private sealed record CachedTile(TileKey Key, BuiltTile Tile, string From)
    {
        /// <summary>When its build started and ended (stopwatch timestamps), until it is first placed; then 0.</summary>
        public long Started, Done;
    }
    /// <summary>A build's result; <paramref name="Started"/> and <paramref name="Done"/> are its stopwatch timestamps.</summary>
    private sealed record Finished(TileKey Key, BuiltTile? Tile, string From, double BuildMs, string? Failure, long Started = 0, long Done = 0);

    /// <summary>A tile's object is in place with its content; supply points and creatures go on it now.</summary>
    public event Action<TileKey, SceneObject, TileContent>? TileLoaded;
    /// <summary>A tile's object is being destroyed (at the end of this frame), with its children.</summary>
    public event Action<TileKey>? TileUnloaded;

    /// <summary>Where the player is. Moved into another tile, the builders start no tile wanted only around the old one.</summary>
    public GeoPoint? Centre
    {
        get => _centre;
        set
        {
            _centre = value;
            if (value is null || _pendingAround is not { } around || TileKey.At(value, Zoom) != around)
                lock (_buildGate) _toBuild.Clear();
        }
    }

    private GeoPoint? _centre;
    public IReadOnlyDictionary<TileKey, SceneObject> LoadedTiles => _loaded;
    /// <summary>Tiles placed in the scene in the last frame (built, or taken from the cache).</summary>
    public int PlacedLastFrame { get; private set; }
    /// <summary>The triangles of the tiles placed in the last frame.</summary>
    public int TrianglesPlacedLastFrame { get; private set; }
    /// <summary>Background builds finished and waiting for a frame to take them in.</summary>
    public int BuiltWaiting => _finished.Count;
    /// <summary>Tiles newly built in the last frame: on the main thread, or finished in the background.</summary>
    public int BuildsLastFrame { get; private set; }
    public int TotalBuilds { get; private set; }
    public int CachedCount => _cache.Count;
    public int BuildsInFlight
    {
        get
        {
            lock (_buildGate) return _inFlight.Count;
        }
    }
    /// <summary>Timings of the streamer, for the log and measurements.</summary>
    public TileStreamerStats Stats { get; } = new();
    /// <summary>Every wanted tile is loaded.</summary>
    public bool IsSettled => Centre is not null && _pending.Count == 0 && _pendingAround == CentreTile;

    /// <summary>Wanted tiles not in place yet, or builds still running.</summary>
    public bool HasWorkInProgress => !IsSettled || BuildsInFlight > 0;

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
        lock (_buildGate)
        {
            _destroyed = true;
            _toBuild.Clear();
        }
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
        TrianglesPlacedLastFrame = 0;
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

        // Place ready tiles nearest first; a tile not ready yet does not hold back the ones behind it. In the
        // background every ready tile goes while the frame's budgets last (the first of a frame goes whatever they
        // say, so a slow frame still gets on); built here, the count keeps the frame.
        for (int i = 0; i < _pending.Count;)
        {
            var key = _pending[i];
            if (_loaded.ContainsKey(key)) { _pending.RemoveAt(i); continue; }
            if (background ? PlacedLastFrame > 0 && Stopwatch.GetElapsedTime(started).TotalMilliseconds >= FrameBudgetMs : PlacedLastFrame >= BuildsPerFrame) break;
            if (!_cache.TryGetValue(key, out var ready))
            {
                if (background || BuildsLastFrame >= BuildsPerFrame) { i++; continue; }
                Store(BuildNow(key));
                BuildsLastFrame++;
                TotalBuilds++;
                ready = _cache[key];
            }
            int size = ready.Value.Tile.Meshes.TriangleCount;
            if (background && PlacedLastFrame > 0 && (long)TrianglesPlacedLastFrame + size > TrianglesPerFrame) break;
            TrianglesPlacedLastFrame += size;
            Load(key);
            _pending.RemoveAt(i);
        }

        if (background) StartBuilds();

        TrimCache();
        Stats.Frame(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        if (!_firstSettled && IsSettled)
        {
            _firstSettled = true;
            Log.Info("[TileStreamer] " + Source.Name + ": the first " + _loaded.Count + " tiles in place; " + Stats);
        }
        // Every wanted tile in place and nothing on its way: until the centre or the measures change, the
        // frames after this one have nothing to do.
        if (_firstSettled && _pending.Count == 0 && BuildsInFlight == 0 && _finished.IsEmpty && !_farDirty && IsSettled)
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
        && _finished.IsEmpty && BuildsInFlight == 0;

    /// <summary>
    /// Hands the builders the wanted tiles not built yet, nearest first, and starts builders up to the limit: each
    /// takes its first tile now and the next ones as it finishes, while there are any.
    /// </summary>
    private void StartBuilds()
    {
        lock (_buildGate)
        {
            _toBuild.Clear();
            foreach (var key in _pending)
                if (!_cache.ContainsKey(key) && !_inFlight.Contains(key)) _toBuild.Add(key);
            _buildersWanted = Math.Max(1, MaxBuildsInFlight);
            while (_builders < _buildersWanted && _toBuild.Count > 0)
            {
                var first = _toBuild[0];
                _toBuild.RemoveAt(0);
                _inFlight.Add(first);
                _builders++;
                Task.Run(() => Builder(first));
            }
        }
    }

    /// <summary>One builder on the thread pool: builds its tile, then the nearest one still to build, until none is left.</summary>
    private void Builder(TileKey key)
    {
        while (true)
        {
            try
            {
                _finished.Enqueue(BuildNow(key));
            }
            catch (Exception e)
            {
                long now = Stopwatch.GetTimestamp();
                _finished.Enqueue(new Finished(key, null, Fallback.Name, 0, Fallback.Name + ": " + e.GetType().Name + ": " + e.Message, now, now));
            }
            lock (_buildGate)
            {
                if (_destroyed || _toBuild.Count == 0 || _builders > _buildersWanted)
                {
                    _builders--;
                    return;
                }
                key = _toBuild[0];
                _toBuild.RemoveAt(0);
                _inFlight.Add(key);
            }
        }
    }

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
        long t1 = Stopwatch.GetTimestamp();
        return new Finished(key, tile, from.Name, Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, failure, t0, t1);
    }

    private void TakeFinished()
    {
        while (_finished.TryDequeue(out var done))
        {
            lock (_buildGate) _inFlight.Remove(done.Key);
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
        _cache[done.Key] = _recent.AddFirst(new CachedTile(done.Key, done.Tile, done.From) { Started = done.Started, Done = done.Done });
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
        if (_requested.Remove(key, out long asked))
        {
            long now = Stopwatch.GetTimestamp();
            var cached = node.Value;
            if (cached.Done != 0 && cached.Done >= asked)
                Stats.Placed(Ms(asked, now), Ms(asked, Math.Max(asked, cached.Started)), Ms(Math.Max(asked, cached.Started), cached.Done), Ms(cached.Done, now));
            else Stats.Placed(Ms(asked, now)); // from the cache, or built before this request
            static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
        }
        node.Value.Started = node.Value.Done = 0;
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

    /// <summary>Of the tiles built for their request: how long they waited for a builder, were built, and waited to be placed.</summary>
    public Stage ToStart { get; } = new();
    public Stage Building { get; } = new();
    public Stage ToPlace { get; } = new();

    /// <summary>One stage of the way from request to placing: its tiles, mean and longest.</summary>
    public sealed class Stage
    {
        public int Count { get; private set; }
        public double TotalMs { get; private set; }
        public double LongestMs { get; private set; }
        public double MeanMs => Count == 0 ? 0 : TotalMs / Count;

        internal void Add(double ms)
        {
            Count++;
            TotalMs += ms;
            LongestMs = Math.Max(LongestMs, ms);
        }

        internal void Reset() { Count = 0; TotalMs = LongestMs = 0; }

        public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{MeanMs:0}/{LongestMs:0}");
    }

    internal void Placed(double waitMs)
    {
        TilesPlaced++;
        TotalWaitMs += waitMs;
        LongestWaitMs = Math.Max(LongestWaitMs, waitMs);
    }

    internal void Placed(double waitMs, double toStartMs, double buildMs, double toPlaceMs)
    {
        Placed(waitMs);
        ToStart.Add(toStartMs);
        Building.Add(buildMs);
        ToPlace.Add(toPlaceMs);
    }

    public void Reset()
    {
        lock (_gate)
        {
            TilesBuilt = 0; TotalBuildMs = LongestBuildMs = 0; TotalTriangles = 0; MostTriangles = 0;
            LongestFrameMs = LongestHookMs = 0; TilesPlaced = 0; LongestWaitMs = TotalWaitMs = 0;
            ToStart.Reset(); Building.Reset(); ToPlace.Reset();
        }
    }

    public override string ToString()
    {
        var line = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{TilesBuilt} tiles built, {MeanBuildMs:0.0} ms each (longest {LongestBuildMs:0.0}), {MeanTriangles:0} triangles each (most {MostTriangles}); " +
            $"longest frame {LongestFrameMs:0.00} ms (of it in tile handlers {LongestHookMs:0.00} ms); request to placing {MeanWaitMs:0} ms mean, {LongestWaitMs:0} ms longest");
        return ToStart.Count == 0 ? line
            : line + " (mean/longest ms of the " + ToStart.Count + " built for it: to a builder " + ToStart + ", building " + Building + ", to placing " + ToPlace + ")";
    }
}
