using NetTopologySuite.Geometries;
using NetTopologySuite.IO.VectorTiles;
using NetTopologySuite.IO.VectorTiles.Mapbox;
using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Maps.Tiles;

/// <summary>
/// Real streets from vector tiles (an MBTiles file or a folder of tiles), in the common streets schema or
/// the OpenMapTiles one. A tile deeper than the store's deepest zoom is cut from the part of its
/// ancestor at that zoom; a tile the store lacks, or one that cannot be read, gives null so that the
/// offline world fills in. Decoded source tiles are kept for a while, since the four (or sixteen) game
/// tiles cut from one of them are asked for one after the other.
/// </summary>
public sealed class StreetTileSource : ITileSource, IDisposable
{
    public const string OpenStreetMapCredit = "© OpenStreetMap contributors";

    private readonly IVectorTileStore _store;
    private readonly StreetTileBuilder _builder = new();
    private readonly Lock _gate = new();
    private readonly Dictionary<TileKey, Lazy<VectorTile?>> _decoded = new();
    private readonly LinkedList<TileKey> _decodedOrder = new();
    private readonly HashSet<TileKey> _overBudget = new();
    private const int DecodedKept = 4; // the parents of a walking square of deeper tiles

    public StreetTileSource(IVectorTileStore store)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
    }

    public string Name => _store.Name;
    public string? Attribution => OpenStreetMapCredit;
    public int MinZoom => _store.MinZoom;
    public int MaxZoom => _store.MaxZoom;
    public StreetTileBuilder Builder => _builder;
    /// <summary>What one stored tile may hold and cost to build.</summary>
    public TileBudget Budget { get => _builder.Budget; set => _builder.Budget = value ?? TileBudget.Default; }

    /// <summary>The store's tile that holds <paramref name="key"/>: the key itself, or its ancestor at the deepest stored zoom.</summary>
    public TileKey? SourceKeyFor(TileKey key)
    {
        if (!key.IsValid || key.Zoom < _store.MinZoom) return null;
        if (key.Zoom <= _store.MaxZoom) return key;
        int up = key.Zoom - _store.MaxZoom;
        return new TileKey(_store.MaxZoom, key.X >> up, key.Y >> up);
    }

    public BuiltTile? Build(TileKey key)
    {
        if (SourceKeyFor(key) is not TileKey from) return null;
        lock (_gate)
            if (_overBudget.Contains(from)) return null;
        var tile = Decoded(from);
        if (tile is null) return null;
        try
        {
            return _builder.Build(key, tile);
        }
        catch (TileBudgetException e)
        {
            // the game tiles cut from the same stored tile would cost the same: all of them are left to the offline world
            bool first;
            lock (_gate) first = _overBudget.Add(from);
            if (first) Log.Warning("[Tiles] tile " + from + " of " + Name + " is over its budget (" + e.Message + "); the offline world fills in.");
            return null;
        }
    }

    /// <summary>The decoded source tile, or null when the store lacks it or it is damaged (said once in the log).</summary>
    public VectorTile? Decoded(TileKey from)
    {
        Lazy<VectorTile?> lazy;
        lock (_gate)
        {
            if (_decoded.TryGetValue(from, out var known))
            {
                _decodedOrder.Remove(from);
                _decodedOrder.AddFirst(from);
                lazy = known;
            }
            else
            {
                lazy = new Lazy<VectorTile?>(() => Decode(from), LazyThreadSafetyMode.ExecutionAndPublication);
                _decoded[from] = lazy;
                _decodedOrder.AddFirst(from);
                while (_decodedOrder.Count > DecodedKept)
                {
                    _decoded.Remove(_decodedOrder.Last!.Value);
                    _decodedOrder.RemoveLast();
                }
            }
        }
        return lazy.Value;
    }

    private VectorTile? Decode(TileKey from)
    {
        byte[]? stored;
        try
        {
            stored = _store.Read(from);
        }
        catch (Exception e)
        {
            Log.Warning("[Tiles] tile " + from + " of " + Name + " cannot be read (" + e.Message + "); the offline world fills in.");
            return null;
        }
        if (stored is null) return null;
        try
        {
            return Parse(from, stored);
        }
        catch (TileBudgetException e)
        {
            Log.Warning("[Tiles] tile " + from + " of " + Name + " is over its budget (" + e.Message + "); the offline world fills in.");
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[Tiles] tile " + from + " of " + Name + " is damaged (" + e.GetType().Name + ": " + e.Message + "); the offline world fills in.");
            return null;
        }
    }

    /// <summary>A stored tile's bytes unpacked, checked and decoded; throws on a damaged or costly one.</summary>
    private VectorTile Parse(TileKey from, byte[] stored)
    {
        var bytes = VectorTileBytes.Unpack(stored);
        VectorTileCheck.Check(bytes, Budget);
        using var stream = new MemoryStream(bytes, writable: false);
        var tile = new MapboxTileReader().Read(stream, new NetTopologySuite.IO.VectorTiles.Tiles.Tile(from.X, from.Y, from.Zoom));
        if (bytes.Length > 0 && tile.Layers.Count == 0) throw new InvalidDataException("no layers in it");
        return tile;
    }

    /// <summary>
    /// Reads, decodes and builds one game tile of <paramref name="zoom"/> from a tile the store holds, and throws
    /// it away: the first builds of a run, the ones the player waits for, are slow while their code is new, and
    /// this takes that on earlier (the tiles file is opened as the map scene is made, before any tile is asked
    /// for). Touches no cache and says nothing: a fault it meets is for the real builds to name. Never throws.
    /// </summary>
    public void WarmUp(int zoom)
    {
        try
        {
            if (_store.AnyTile() is not TileKey stored || zoom < stored.Zoom) return;
            var key = new TileKey(zoom, stored.X << (zoom - stored.Zoom), stored.Y << (zoom - stored.Zoom));
            if (_store.Read(stored) is not byte[] bytes) return;
            var built = _builder.Build(key, Parse(stored, bytes));
            foreach (var (_, mesh) in built.Meshes.All())
                if (!mesh.CornersShared) mesh.ShareCorners();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // left to the real builds
        }
    }

    public void Dispose() => _store.Dispose();
}
