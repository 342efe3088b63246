using System.Numerics;
using Zarnik.Game;
using Zarnik.Platform.Maps.Tiles;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;

namespace Zarnik.Map;

/// <summary>
/// Puts wild dragons on the map. Each map tile that comes in is cut into spawn tiles, the finer tiles of
/// <see cref="SpawnZoom"/> (some 120 m across at zoom 18), so a walk meets dragons every few streets: most
/// spawn tiles get one, except a spawn tile whose dragon was already caught in this run. A dragon stands on
/// open ground near its spawn tile's centre (a street, clear of the houses) and never on the player; it
/// hangs under an object named after its spawn tile on the map tile, and goes when the tile goes.
/// <para>
/// The spawn tiles wait their turn in the queue every map feature has, never served in the frame their tile
/// came in.
/// </para>
/// </summary>
public sealed class VezizivSpawner : TileFeature<TileKey>
{
    /// <summary>The wild dragons' templates; the index is the species id.</summary>
    public string[] Animals = Array.Empty<string>();
    /// <summary>Out of 100 new spawn tiles, how many get a dragon.</summary>
    public int SpawnChance = 80;
    /// <summary>The zoom of the spawn tiles (the map tiles' own zoom or deeper).</summary>
    public int SpawnZoom = 18;
    /// <summary>How far a dragon on the tile at the world origin stands off, along x and z: clear of the player's first place.</summary>
    public float OriginOffset = 10f;
    /// <summary>How near a dragon may stand to the player when it is put on the map, in metres.</summary>
    public float KeepClearOfPlayer = 25f;
    protected override bool WaitsOutArrivalFrame => true;

    /// <summary>Listens to the streamer from the first frame on (tests may call <see cref="TileFeature{T}.Listen"/> sooner).</summary>
    protected override void OnFirstFrame() => Listen();

    protected override void OnTileLoaded(TileKey key, SceneObject tile, TileContent content) => Enqueue(key, tile);

    /// <summary>The spawn tiles inside a map tile, row by row from its north-west corner.</summary>
    public IEnumerable<TileKey> SpawnTilesOf(TileKey key)
    {
        int depth = Math.Clamp(SpawnZoom - key.Zoom, 0, 4);
        int n = 1 << depth;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
            yield return new TileKey(key.Zoom + depth, key.X * n + x, key.Y * n + y);
    }

    /// <summary>A tile's spawn tiles to serve over the next frames.</summary>
    public void Enqueue(TileKey key, SceneObject tile)
    {
        foreach (var cell in SpawnTilesOf(key)) Queue(key, tile, cell);
    }

    protected override void Serve(TileKey? key, SceneObject tile, TileKey cell) => OnSpawnTile(key!.Value, tile, cell);

    /// <summary>Serves every spawn tile of a map tile now; the first dragon placed, or null when none was.</summary>
    public SceneObject? OnTile(TileKey key, SceneObject tile)
    {
        SceneObject? first = null;
        foreach (var cell in SpawnTilesOf(key))
            if (OnSpawnTile(key, tile, cell) is { } dragon) first ??= dragon;
        return first;
    }

    /// <summary>Serves one spawn tile of a map tile now: the draw, and the dragon placed on it, if any.</summary>
    public SceneObject? OnSpawnTile(TileKey key, SceneObject tile, TileKey cell)
    {
        var gdm = GameDataManager.Of(Engine);
        if (gdm is null || Animals.Length == 0) return null;
        string name = cell.Name;
        // caught on this spawn tile, or on the map tile as a whole, in this run: none again
        if (gdm.veziziv.ContainsKey(name) || gdm.veziziv.ContainsKey(tile.Name)) return null;
        // The spawn tile's own draws: tiles come in as their builders finish, so the shared stream's order
        // would give a seeded run other dragons each time.
        var random = Engine.Services.Random.Keyed(((long)cell.Zoom << 56) ^ ((long)cell.X << 28) ^ cell.Y);
        if (random.Range(0, 100) >= SpawnChance) return null;
        int id = random.Range(0, Animals.Length);

        // Where on the map tile: near the spawn tile's centre, in the open, clear of the player.
        var content = Listening?.ContentOf(key) ?? Streamer?.ContentOf(key);
        Vector3 at;
        SceneObject holder;
        if (content is not null)
        {
            var wish = content.ToLocal(cell.Centre);
            Vector2? player = Streamer?.Centre is { } c ? content.ToLocal(c) : null;
            float half = (float)cell.SizeMetres * 0.5f;
            if (OpenGround.Find(content, wish, half * 1.2f, player, KeepClearOfPlayer) is not { } spot) return null;
            holder = SpawnHolder(tile, name, spot);
            at = holder.Position;
        }
        else
        {
            holder = SpawnHolder(tile, name, Vector2.Zero);
            at = Streamer?.Mapping is { } mapping ? mapping.ToWorld(cell.Centre) : tile.Position;
            holder.Position = at;
        }
        var record = new VezizivInfo(gdm, id, gdm.getUser().User_level, random);
        if (tile.Position == Vector3.Zero) at += new Vector3(OriginOffset, 0f, OriginOffset);
        var dragon = Create(id, at, holder, record);
        if (dragon is null) return null;
        var animal = dragon.AddComponent<SimpleAnimal>();
        animal.veziziv_id = id;
        animal.Animalname = name;
        animal.position = at;
        animal.vezizivInfo = record;
        return dragon;
    }

    /// <summary>
    /// The open spot nearest a world point on the tile under it (a street, clear of the houses), within
    /// <paramref name="within"/> metres and at least <paramref name="keepAway"/> from <paramref name="avoid"/>;
    /// null where there is no tile or no such spot.
    /// </summary>
    public Vector3? OpenSpotNear(Vector3 world, float within, Vector3 avoid, float keepAway)
    {
        if (Streamer?.Mapping is not { } mapping) return null;
        var geo = mapping.ToGeo(world);
        var key = TileKey.At(geo, Streamer.Zoom);
        if (Streamer.ContentOf(key) is not { } content) return null;
        var local = content.ToLocal(geo);
        if (OpenGround.IsOpen(content, local, content.ToLocal(mapping.ToGeo(avoid)), keepAway)) return world;
        if (OpenGround.Find(content, local, within, content.ToLocal(mapping.ToGeo(avoid)), keepAway) is not { } spot) return null;
        var at = mapping.ToWorld(content.ToGeo(spot));
        at.Y = world.Y;
        return at;
    }

    /// <summary>The object on a map tile named after a spawn tile, at a tile-local spot: what a caught dragon is remembered by.</summary>
    private SceneObject SpawnHolder(SceneObject tile, string name, Vector2 spot)
    {
        var holder = tile.Find(name) ?? Engine.CreateObject(name, tile);
        holder.LocalPosition = new Vector3(spot.X, 0f, spot.Y);
        return holder;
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
        MapFocus.Add(dragon, WildTemplates.Tag);
        return dragon;
    }
}
