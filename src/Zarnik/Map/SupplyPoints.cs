using System.Globalization;
using System.Numerics;
using Zarnik.Platform.Maps.Tiles;
using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>
/// Turns every point of interest of a tile that comes in into a supply marker or, for a fixed share of
/// places, a reward box, standing on the tile and going with it. The place id is the point's name, so
/// the cooldown of a real place survives a restart; which places are reward boxes follows from the place
/// id alone, so the same place is always the same kind.
/// </summary>
public sealed class SupplyPoints : TileFeature<PointOfInterest>
{
    /// <summary>One place in this many is a reward box.</summary>
    public int RewardBoxEvery = 6;

    private readonly HashSet<string> _stopgapIds = new(StringComparer.Ordinal);

    /// <summary>Points (and street tiles still to be topped up) of tiles already in place that are still to be put on them.</summary>
    public override int Pending => base.Pending + _topUps.Count;

    private readonly Queue<(TileKey Key, SceneObject Tile, TileContent Content)> _topUps = new();

    /// <summary>Listens to the streamer while on.</summary>
    protected override void OnEnabled()
    {
        if (Streamer is not null) Listen();
    }

    protected override void OnDisabled() => StopListening();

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

    /// <summary>
    /// Street tiles are cut into cells of this zoom (some 120 m across at zoom 18); a cell with no named place
    /// of its own may get a supply point of the game's, so a walk down streets with few named places still
    /// passes some. 0 tops up nothing.
    /// </summary>
    public int TopUpZoom = 18;
    /// <summary>Out of 100 cells without a named place, how many get a supply point of the game's.</summary>
    public int TopUpChance = 55;

    // A marker is a dozen objects with their colliders, body, animation and sparkles: a street tile's
    // worth of them would stall the frame the tile comes in, so they go on over the next frames.
    protected override void OnTileLoaded(TileKey key, SceneObject tile, TileContent content)
    {
        foreach (var point in content.PointsOfInterest) Queue(key, tile, point);
        // The offline world places its own; only the real streets are topped up.
        // Finding the corners is work for the frames after, like the placing.
        if (Listening is { } s && s.SourceOf(key) is { } from && from != s.Fallback.Name) _topUps.Enqueue((key, tile, content));
    }

    /// <summary>The kind of the supply points the game adds: always supply markers, never reward boxes.</summary>
    public const string TopUpKind = "spot";

    /// <summary>Metres between two supply points the game adds, and between one and a named place.</summary>
    public float TopUpSpacing = 60f;

    /// <summary>
    /// The game's own supply points of a street tile, where walks pass: on the street corners of the cells of
    /// <see cref="TopUpZoom"/>, one corner in a hundred for each <see cref="TopUpChance"/>, kept apart from each
    /// other and from the named places, and clear of the street spot a cell's wild dragon takes near its
    /// middle; a cell without a corner may get one on a street. Which corners and where follow from the
    /// streets alone, so a place keeps its point (and its cooldown) from run to run.
    /// </summary>
    public List<PointOfInterest> TopUp(TileContent content)
    {
        var added = new List<PointOfInterest>();
        var key = content.Key;
        int depth = TopUpZoom - key.Zoom;
        if (TopUpZoom <= 0 || depth < 0 || depth > 4) return added;
        var taken = content.PointsOfInterest.Select(p => p.Position).ToList();
        bool Free(Vector2 p) => !taken.Exists(q => Vector2.Distance(p, q) < TopUpSpacing);
        void Add(Vector2 p)
        {
            var geo = content.ToGeo(p);
            string id = string.Create(CultureInfo.InvariantCulture, $"spot-{geo.latitude:F5},{geo.longitude:F5}");
            added.Add(new PointOfInterest(id, id, TopUpKind, p));
            taken.Add(p);
        }
        bool Drawn(Vector2 p, int salt)
        {
            var geo = content.ToGeo(p);
            return TileHash.Unit((long)Math.Round(geo.latitude * 1e5), (long)Math.Round(geo.longitude * 1e5), salt) * 100 < TopUpChance;
        }
        int n = 1 << depth;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            var cell = new TileKey(TopUpZoom, key.X * n + x, key.Y * n + y);
            var centre = content.ToLocal(cell.Centre);
            float half = (float)cell.SizeMetres * 0.5f;
            var dragon = OpenGround.Find(content, centre, half * 1.2f) ?? centre;
            var corners = OpenGround.Corners(content, centre - new Vector2(half), centre + new Vector2(half), centre);
            foreach (var corner in corners)
                if (Drawn(corner, 7) && Free(corner) && OpenGround.IsOpen(content, corner, dragon, 15f)) Add(corner);
            if (corners.Count > 0 || !Drawn(centre, 9)) continue;
            double a = TileHash.Unit(cell.Zoom, cell.X, cell.Y, 11) * Math.Tau;
            var wish = centre + new Vector2((float)Math.Cos(a), (float)Math.Sin(a)) * half * 0.45f;
            if (OpenGround.Find(content, wish, half, dragon, 20f) is { } spot && Free(spot)) Add(spot);
        }
        return added;
    }

    /// <summary>Points to put on a tile over the next frames.</summary>
    public void Enqueue(SceneObject tile, IEnumerable<PointOfInterest> points)
    {
        foreach (var point in points) Queue(null, tile, point);
    }

    protected override void OnFrame()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // one street tile's corners a frame, at most, before the placing
        while (_topUps.Count > 0)
        {
            var (key, tile, content) = _topUps.Dequeue();
            if (Gone(key, tile)) continue;
            foreach (var point in TopUp(content)) Queue(key, tile, point);
            break;
        }
        ServeWaiting(start);
    }

    protected override void Serve(TileKey? key, SceneObject tile, PointOfInterest point) => Place(tile, point);

    /// <summary>Puts one point's object on its tile; the object, or null when its template failed.</summary>
    public SceneObject? Place(SceneObject tile, PointOfInterest point)
    {
        string placeId = PlaceIdOf(point);
        var o = Engine.Resources.Instantiate(point.Kind != TopUpKind && IsRewardBox(placeId, RewardBoxEvery) ? SupplyTemplates.Box : SupplyTemplates.Marker, tile);
        if (o is null) return null;
        o.Name = string.IsNullOrEmpty(point.Name) ? placeId : point.Name;
        o.LocalPosition = new Vector3(point.Position.X, 0f, point.Position.Y);
        var s = tile.WorldScale.X;
        if (s > 1e-6f) o.LocalScale = new Vector3(1f / s); // markers keep their size whatever the tile's scale
        var ssp = o.AddComponent<SimpleSupplyPoint>();
        ssp.id = placeId;
        ssp.place_id = placeId;
        if (o.GetComponent<TouchRange>() is { markerTimer: { } timer }) timer.initMarker(placeId);
        MapFocus.Add(o, o.SelfAndDescendants().Any(x => x.Tag == "RewardBox") ? "RewardBox" : "Markers1");
        if (o.GetComponent<TouchRange>()?.closeButton is { } close) MapFocus.Add(close, "supplyclose", 64f, supplyView: true);
        return o;
    }
}
