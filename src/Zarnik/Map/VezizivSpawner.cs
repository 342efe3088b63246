using System.Numerics;
using Zarnik.Game;
using Zarnik.Platform.Maps.Tiles;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;

namespace Zarnik.Map;

/// <summary>
/// Puts wild dragons on the map: most new tiles get one at their centre, except a tile whose dragon was
/// already caught in this run. A dragon is a child of its tile and goes when the tile goes.
/// <para>
/// A dragon is a few dozen objects with their meshes and colliders: put on in the frame its tile comes in,
/// it would stall that frame, so the tiles wait in a queue and get their dragons over the next frames, a
/// little of each frame at most. A tile that goes before its turn comes is dropped from the queue.
/// </para>
/// </summary>
public sealed class VezizivSpawner : Component, IWorkInProgress
{
    /// <summary>The tiles around the player.</summary>
    public TileStreamer? Streamer;
    /// <summary>The wild dragons' templates; the index is the species id.</summary>
    public string[] Animals = Array.Empty<string>();
    /// <summary>Out of 100 new tiles, how many get a dragon.</summary>
    public int SpawnChance = 80;
    /// <summary>How far a dragon on the tile at the world origin stands off, along x and z: clear of the player's first place.</summary>
    public float OriginOffset = 10f;
    /// <summary>Milliseconds of a frame the placing may take; at least one tile is served a frame.</summary>
    public double FrameBudgetMs = 1.5;

    private TileStreamer? _listening;
    private readonly Queue<(TileKey Key, SceneObject Tile, int Frame)> _waiting = new();

    /// <summary>Tiles already in place that still wait for their turn.</summary>
    public int Pending => _waiting.Count;

    public bool HasWorkInProgress => _waiting.Count > 0;

    protected override void OnFirstFrame() => Listen();

    protected override void OnDestroyed()
    {
        if (_listening is not null) _listening.TileLoaded -= OnTileLoaded;
        _listening = null;
    }

    /// <summary>Starts listening to the streamer (the first frame does it; tests may call it sooner).</summary>
    public void Listen()
    {
        if (_listening == Streamer) return;
        if (_listening is not null) _listening.TileLoaded -= OnTileLoaded;
        _listening = Streamer;
        if (_listening is not null) _listening.TileLoaded += OnTileLoaded;
    }

    private void OnTileLoaded(TileKey key, SceneObject tile, TileContent content) => Enqueue(key, tile);

    /// <summary>A tile to serve over the next frames.</summary>
    public void Enqueue(TileKey key, SceneObject tile) => _waiting.Enqueue((key, tile, Time.FrameCount));

    protected override void OnFrame()
    {
        // never in the frame the tile came in: that frame had its share in placing the tile
        if (_waiting.Count == 0 || _waiting.Peek().Frame == Time.FrameCount) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        do
        {
            var (key, tile, _) = _waiting.Dequeue();
            if (Gone(key, tile)) continue; // the tile went before its turn came
            OnTile(key, tile);
        }
        while (_waiting.Count > 0 && _waiting.Peek().Frame != Time.FrameCount
               && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < FrameBudgetMs);
    }

    /// <summary>Whether a tile was unloaded (its object goes at the end of the frame it was dropped in).</summary>
    private bool Gone(TileKey key, SceneObject tile) =>
        tile.IsDestroyed || (_listening is { } streamer && (!streamer.LoadedTiles.TryGetValue(key, out var now) || now != tile));

    /// <summary>Serves one tile now: the draw, and the dragon placed on it, if any.</summary>
    public SceneObject? OnTile(TileKey key, SceneObject tile)
    {
        var gdm = GameDataManager.Of(Engine);
        if (gdm is null || Animals.Length == 0) return null;
        if (gdm.veziziv.ContainsKey(tile.Name)) return null;
        if (Engine.Services.Random.Range(0, 100) >= SpawnChance) return null;

        var at = Streamer?.Mapping is { } mapping ? mapping.ToWorld(key.Centre) : tile.Position;
        int id = Engine.Services.Random.Range(0, Animals.Length);
        var record = new VezizivInfo(gdm, id, gdm.getUser().User_level);
        if (tile.Position == Vector3.Zero) at += new Vector3(OriginOffset, 0f, OriginOffset);
        var dragon = Create(id, at, tile, record);
        if (dragon is null) return null;
        var animal = dragon.AddComponent<SimpleAnimal>();
        animal.veziziv_id = id;
        animal.Animalname = tile.Name;
        animal.position = at;
        animal.vezizivInfo = record;
        return dragon;
    }

    /// <summary>A wild dragon of species <paramref name="id"/> at a place, carrying its record for the catch.</summary>
    public SceneObject? Create(int id, Vector3 at, SceneObject? parent, VezizivInfo record)
    {
        if (id < 0 || id >= Animals.Length) return null;
        var dragon = Engine.Resources.Instantiate(Animals[id], parent);
        if (dragon is null) return null;
        dragon.Position = at;
        dragon.Rotation = Quaternion.Identity;
        // A dragon keeps its size whatever the scale of the tile it stands on.
        float s = parent?.WorldScale.X ?? 1f;
        if (s > 1e-6f) dragon.LocalScale /= s;
        if (dragon.GetComponent<TouchRange>() is { } touch) touch.vezizivInfo = record;
        return dragon;
    }
}
