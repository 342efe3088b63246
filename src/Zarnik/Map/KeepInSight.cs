using System.Numerics;
using Zarnik.Game;
using Zarnik.Platform.Maps.Tiles;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>
/// The map camera keeps the player's figure in sight, and the wild dragons in the player's reach: the
/// houses of the tiles are drawn with a material that is cut away between the camera and those places,
/// so the figure never vanishes under a roof or behind a wall, with boots or without.
/// </summary>
public sealed class KeepInSight : Component
{
    /// <summary>The map camera.</summary>
    public Camera? Camera;
    /// <summary>The player's figure.</summary>
    public SceneObject? Figure;
    /// <summary>The tiles whose houses are cut away.</summary>
    public TileStreamer? Streamer;
    /// <summary>How high above its feet a figure's middle is, in metres.</summary>
    public float FigureMiddle = 4f;
    public float DragonMiddle = 8f;

    /// <summary>The houses' material: the tiles' own, cut away.</summary>
    public Material? Houses { get; private set; }

    private TileStreamer? _bound;
    private readonly List<(float Distance, Vector3 At)> _near = new();

    protected override void OnFirstFrame()
    {
        if (Streamer is null) return;
        Houses = Streamer.Material.Clone();
        Houses.Name = "map houses";
        Houses.CutAway = true;
        _bound = Streamer;
        _bound.TileLoaded += OnTileLoaded;
        foreach (var tile in _bound.LoadedTiles.Values) UseHouses(tile);
    }

    protected override void OnDestroyed()
    {
        if (_bound is not null) _bound.TileLoaded -= OnTileLoaded;
        _bound = null;
    }

    private void OnTileLoaded(TileKey key, SceneObject tile, TileContent content) => UseHouses(tile);

    private void UseHouses(SceneObject tile)
    {
        if (Houses is not null && tile.Find("buildings")?.GetComponent<MeshRenderer>() is { } r) r.Material = Houses;
    }

    protected override void OnAfterFrame()
    {
        if (Camera is null) return;
        var keep = Camera.KeepInSight;
        keep.Clear();
        if (Figure is { IsOnInTree: true }) keep.Add(Figure.Position + new Vector3(0, FigureMiddle, 0));
        // the dragons the player can reach now, nearest first
        _near.Clear();
        var all = Engine.Lifecycle.Registry<TouchRange>();
        for (int i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (t.markerType != MarkerType.VEZIZIV || !t.clickAble || !t.IsLive) continue;
            var at = t.Object.Position;
            _near.Add((Vector3.DistanceSquared(at, Figure?.Position ?? at), at + new Vector3(0, DragonMiddle, 0)));
        }
        _near.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        for (int i = 0; i < _near.Count && keep.Count < Camera.MaxKeptInSight; i++) keep.Add(_near[i].At);
    }
}
