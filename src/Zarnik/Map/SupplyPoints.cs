using System.Globalization;
using System.Numerics;
using Zarnik.Art.Map;
using Zarnik.Platform.Maps.Tiles;
using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>
/// Turns every point of interest of a tile that comes in into a supply marker or, for a fixed share of
/// places, a reward box, standing on the tile and going with it. The place id is the point's name, so
/// the cooldown of a real place survives a restart; which places are reward boxes follows from the place
/// id alone, so the same place is always the same kind.
/// </summary>
public sealed class SupplyPoints : Component, IWorkInProgress
{
    /// <summary>One place in this many is a reward box.</summary>
    public int RewardBoxEvery = 6;
    /// <summary>Milliseconds of a frame the placing may take; at least one point is placed a frame.</summary>
    public double FrameBudgetMs = 1.5;
    public TileStreamer? Streamer;

    private TileStreamer? _bound;
    private readonly HashSet<string> _stopgapIds = new(StringComparer.Ordinal);
    private readonly Queue<(SceneObject Tile, PointOfInterest Point)> _waiting = new();

    /// <summary>Points of tiles already in place that are still to be put on them.</summary>
    public int Pending => _waiting.Count;

    public bool HasWorkInProgress => _waiting.Count > 0;

    protected override void OnEnabled()
    {
        if (Streamer is null || _bound == Streamer) return;
        _bound = Streamer;
        _bound.TileLoaded += OnTileLoaded;
    }

    protected override void OnDisabled()
    {
        if (_bound is not null) _bound.TileLoaded -= OnTileLoaded;
        _bound = null;
    }

    /// <summary>
    /// The place id of a point: its name, or, without one, an id that lasts only this run (the time since
    /// the start and the last frame's length). Nameless points of one tile come in the same frame, so the
    /// later ones get a count after it; two places never share a cooldown by accident.
    /// </summary>
    public string PlaceIdOf(PointOfInterest point)
    {
        if (!string.IsNullOrEmpty(point.Name)) return point.Name;
        string id = Time.RealSecondsSinceStart.ToString(CultureInfo.InvariantCulture) + Time.DeltaTime.ToString(CultureInfo.InvariantCulture);
        string unique = id;
        for (int n = 2; !_stopgapIds.Add(unique); n++) unique = id + "#" + n.ToString(CultureInfo.InvariantCulture);
        return unique;
    }

    /// <summary>Whether the place of that id is a reward box (the same answer in every run and on every machine).</summary>
    public static bool IsRewardBox(string placeId, int every)
    {
        if (every <= 0) return false;
        ulong h = 14695981039346656037UL; // FNV-1a over the characters
        foreach (char c in placeId)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return TileHash.Mix(h) % (ulong)every == 0;
    }

    // A marker is a dozen objects with their colliders, body, animation and sparkles: a street tile's
    // worth of them would stall the frame the tile comes in, so they go on over the next frames.
    private void OnTileLoaded(TileKey key, SceneObject tile, TileContent content) => Enqueue(tile, content.PointsOfInterest);

    /// <summary>Points to put on a tile over the next frames.</summary>
    public void Enqueue(SceneObject tile, IEnumerable<PointOfInterest> points)
    {
        foreach (var point in points) _waiting.Enqueue((tile, point));
    }

    protected override void OnFrame()
    {
        if (_waiting.Count == 0) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        do
        {
            var (tile, point) = _waiting.Dequeue();
            if (tile.IsDestroyed) continue; // the tile went before its turn came
            Place(tile, point);
        }
        while (_waiting.Count > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < FrameBudgetMs);
    }

    /// <summary>Puts one point's object on its tile; the object, or null when its template failed.</summary>
    public SceneObject? Place(SceneObject tile, PointOfInterest point)
    {
        string placeId = PlaceIdOf(point);
        var o = Engine.Resources.Instantiate(IsRewardBox(placeId, RewardBoxEvery) ? SupplyArt.Box : SupplyArt.Marker, tile);
        if (o is null) return null;
        o.Name = string.IsNullOrEmpty(point.Name) ? placeId : point.Name;
        o.LocalPosition = new Vector3(point.Position.X, 0f, point.Position.Y);
        var s = tile.WorldScale.X;
        if (s > 1e-6f) o.LocalScale = new Vector3(1f / s); // markers keep their size whatever the tile's scale
        var ssp = o.AddComponent<SimpleSupplyPoint>();
        ssp.id = placeId;
        ssp.place_id = placeId;
        if (o.GetComponent<TouchRange>() is { markerTimer: { } timer }) timer.initMarker(placeId);
        return o;
    }
}
