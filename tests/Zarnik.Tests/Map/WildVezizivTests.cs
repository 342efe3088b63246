/*
 * Tests the dragon spawner at three levels. Some tests call OnTile by hand with made-up tile
 * objects and a pinned or seeded random source, which isolates the draw, the placement and the
 * data a dragon carries. Others let the map load its own tiles and check the spawner's queue, the
 * dragons' lifetime and where they stand. The last creates one dragon directly and follows it from
 * reach to tap to the catch scene. Random sources are swapped on the engine's services, so a swap
 * must come before the spawn it is meant to steer.
 */
using System.Numerics;
using Zarnik.Art.Map;
using Zarnik.Game;
using Zarnik.Map;
using Zarnik.Platform.Maps.Tiles;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;
using Zarnik.Tests.Ads;

namespace Zarnik.Tests.Map;

/// <summary>Wild dragons on the map's tiles: how many, where, what they carry, how long they live, and the catch they lead to.</summary>
public class WildVezizivTests
{
    private static VezizivSpawner Spawner(MapFixture f) => f.Engine.FindFirst<VezizivSpawner>()!;

    /// <summary>
    /// Makes a bare object with the tile's name and place. It is not among the map's loaded tiles,
    /// so a dragon appears on it only when the test calls OnTile itself.
    /// </summary>
    private static SceneObject FakeTile(MapFixture f, TileKey key, Vector3 at)
    {
        var o = f.Engine.CreateObject(key.Name);
        o.Position = at;
        return o;
    }

    [Fact]
    public void EightyInAHundredNewTilesGetADragonAndACaughtTileNone()
    {
        using var f = new MapFixture();
        f.Settle();
        var spawner = Spawner(f);
        spawner.SpawnZoom = f.Tiles.Zoom; // each map tile one spawn tile
        var key = f.Tiles.CentreTile!.Value;
        int placed = 0;
        for (int i = 0; i < 500; i++)
        {
            // Starting ten columns from the centre keeps these keys clear of the tiles the map has
            // loaded itself.
            var tile = FakeTile(f, key.Offset(10 + i, 0), new Vector3(1000 + i, 0, 0));
            if (spawner.OnTile(key.Offset(10 + i, 0), tile) is not null) placed++;
        }
        // At 80 in 100 the expected count is 400 of 500, with a standard deviation of about 9, so
        // the range allows a little over three deviations each way.
        Assert.InRange(placed, 370, 430);

        // The draw decides: 79 of 0 … 99 spawns, 80 does not.
        f.Engine.Services.Random = new PinnedRandom(79);
        var k = key.Offset(0, 20);
        Assert.NotNull(spawner.OnTile(k, FakeTile(f, k, new Vector3(5, 0, 5))));
        f.Engine.Services.Random = new PinnedRandom(80);
        Assert.Null(spawner.OnTile(k, FakeTile(f, k, new Vector3(5, 0, 5))));

        // A tile whose dragon was caught in this run gets none, whatever the draw.
        f.Engine.Services.Random = new PinnedRandom(0);
        var caught = key.Offset(0, 21);
        // Only the key matters to this check: the tile's name in the caught dragons' data blocks
        // the spawn, although a draw of 0 would otherwise give one.
        f.Data.veziziv[caught.Name] = new SimpleAnimalDate();
        Assert.Null(spawner.OnTile(caught, FakeTile(f, caught, new Vector3(7, 0, 7))));
    }

    [Fact]
    public void ASeededRunsDragonsDoNotHangOnTheOrderTheirTilesCameIn()
    {
        using var f = new MapFixture();
        f.Settle();
        var spawner = Spawner(f);
        spawner.SpawnZoom = f.Tiles.Zoom;
        var keys = Enumerable.Range(0, 12).Select(i => f.Tiles.CentreTile!.Value.Offset(40 + i, 3)).ToArray();
        // Spawns on the keys in the given order but reports them sorted by name, so two runs can
        // be compared as strings whatever order they spawned in.
        string Dragons(IEnumerable<TileKey> order)
        {
            var seen = new SortedDictionary<string, string>();
            foreach (var k in order)
            {
                var d = spawner.OnTile(k, FakeTile(f, k, new Vector3(2000 + k.X, 0, 0)));
                var info = d?.GetComponent<SimpleAnimal>()!.vezizivInfo;
                seen[k.Name] = info is null ? "none" : FormattableString.Invariant($"{info.ID} {info.Hp} {info.Weight} {info.Height}");
            }
            return string.Join("; ", seen.Select(p => p.Key + ": " + p.Value));
        }

        f.Engine.Services.Random = new SeededRandom(7);
        var inOrder = Dragons(keys);
        f.Engine.Services.Random = new SeededRandom(7);
        // These draws move the shared sequence on by five. The result must still match, so a
        // tile's dragon may depend on the seed and the tile but not on how many draws came before.
        for (int i = 0; i < 5; i++) f.Engine.Services.Random.Range(0, 3); // other things drew first
        Assert.Equal(inOrder, Dragons(keys.Reverse()));
        Assert.Contains("none", inOrder); // the draw still decides: some tiles get no dragon,
        // Cuts each entry down to its first word, the dragon's ID or "none". As "none" is known to
        // be among them, more than two distinct values means at least two different kinds.
        Assert.True(inOrder.Split("; ").Select(p => p.Split(": ")[1].Split(' ')[0]).Distinct().Count() > 2); // and the kinds vary
        f.Engine.Services.Random = new SeededRandom(8);
        Assert.NotEqual(inOrder, Dragons(keys)); // another seed, other dragons
    }

    [Fact]
    public void ADragonStandsAtItsTilesCentreTenUnitsOffAtTheWorldOriginAndCarriesWhatACatchNeeds()
    {
        using var f = new MapFixture();
        f.Settle();
        var spawner = Spawner(f);
        spawner.SpawnZoom = f.Tiles.Zoom;
        // A pinned 3 is below 80, so the tile spawns, and the same value turns up below as the
        // dragon's id.
        f.Engine.Services.Random = new PinnedRandom(3);
        var key = f.Tiles.CentreTile!.Value.Offset(0, 30);
        var centre = f.Tiles.Mapping!.ToWorld(key.Centre);

        var away = FakeTile(f, key, centre);
        var dragon = spawner.OnTile(key, away)!;
        Assert.Equal(centre.X, dragon.Position.X, 0.01f);
        Assert.Equal(centre.Z, dragon.Position.Z, 0.01f);

        // The same key on an object at the origin: the dragon still lands by the key's centre, not
        // by the object's position, but moved 10 units along both X and Z.
        var atOrigin = FakeTile(f, key, Vector3.Zero);
        var offset = spawner.OnTile(key, atOrigin)!;
        Assert.Equal(centre.X + 10f, offset.Position.X, 0.01f);
        Assert.Equal(centre.Z + 10f, offset.Position.Z, 0.01f);

        // The dragon hangs two levels below the tile, under a holder named after the spawn tile.
        // Other tests here reach the tile through Parent.Parent and rely on this depth.
        Assert.Same(away, dragon.Parent!.Parent);
        Assert.Equal(key.Name, dragon.Parent.Name); // what a catch remembers it by
        var animal = dragon.GetComponent<SimpleAnimal>()!;
        Assert.Equal(3, animal.veziziv_id);
        Assert.Equal(key.Name, animal.Animalname);
        Assert.Equal(MarkerType.VEZIZIV, animal.markerType);
        var touch = dragon.GetComponent<TouchRange>()!;
        // The animal and its touch range must share one record, not hold equal copies, so that
        // whatever is read from either is the same dragon.
        Assert.Same(animal.vezizivInfo, touch.vezizivInfo);
        Assert.Equal(3, touch.vezizivInfo!.ID);
        Assert.Equal(MarkerType.VEZIZIV, touch.markerType);
        var colliders = dragon.GetComponentsInChildren<Collider>();
        // The trigger sits on the dragon's own object, while solid colliders are allowed only on
        // objects with the Veziziv tag.
        Assert.Contains(colliders, c => c.IsTrigger && c.Object == dragon);
        Assert.Contains(colliders, c => !c.IsTrigger && c.Object.Tag == "Veziziv");
        Assert.DoesNotContain(colliders, c => !c.IsTrigger && c.Object.Tag != "Veziziv");
    }

    [Fact]
    public void TheTilesThatComeInGetTheirDragonsWhichGoWithTheirTile()
    {
        using var f = new MapFixture();
        f.Settle();
        var dragons = f.Engine.FindAll<SimpleAnimal>();
        Assert.NotEmpty(dragons);
        Assert.All(dragons, d => Assert.Contains(d.Object.Parent!.Parent, f.Tiles.LoadedTiles.Values));
        var one = dragons[0];
        // Only the tile is destroyed; the dragon must go with it as a descendant. The frames that
        // follow give the engine time to carry this out.
        f.Engine.Destroy(one.Object.Parent!.Parent!);
        f.Host.RunFrames(2);
        Assert.True(one.IsDestroyed);
    }

    [Fact]
    public void ATilesDragonComesInTheFramesAfterTheTileAndATileGoneBeforeItsTurnGetsNone()
    {
        var feed = new ManualLocationSource();
        using var f = new MapFixture(source: feed, ads: Zarnik.Platform.Ads.AdSimulationMode.None);
        feed.Push(MapFixture.Zurich);
        f.Settle();
        var spawner = Spawner(f);
        // With no time budget the spawner still handles one spawn tile a frame, so the queue
        // empties slowly enough for the test to watch it.
        spawner.FrameBudgetMs = 0; // one spawn tile a frame
        f.Engine.Services.Random = new PinnedRandom(0); // every tile draws a dragon
        var arrived = new List<SceneObject>();
        f.Tiles.TileLoaded += (_, tile, _) => arrived.Add(tile);
        static bool HasDragon(SceneObject tile) => tile.SelfAndDescendants().Any(c => c.GetComponent<SimpleAnimal>() is not null);
        // Runs frames until the condition holds, giving up after 1200 so that a stuck map fails
        // the assertion instead of hanging the run.
        bool Until(Func<bool> done)
        {
            for (int frame = 0; frame < 1200 && !done(); frame++) f.RunWithClock(f.Host.FrameTime);
            return done();
        }

        // Some 2 km east: a square of new tiles, each without its dragon at the end of the frame it came in.
        var east = new GeoPoint(MapFixture.Zurich.latitude, MapFixture.Zurich.longitude + 0.027);
        f.RunWithClock(0.2f); // the updates come at most every 100 ms
        feed.Push(east);
        // Arrival takes all three: the centre tile is the one under the point, loading has
        // settled, and exactly nine tiles are loaded, so none of the former square is left.
        bool There(GeoPoint p) => f.Tiles.CentreTile == TileKey.At(p, f.Tiles.Zoom) && f.Tiles.IsSettled && f.Tiles.LoadedTiles.Count == 9;
        for (int frame = 0; frame < 1200 && !(There(east) && spawner.Pending == 0); frame++)
        {
            // Emptied before each frame, so the list holds just the tiles that came in during that
            // frame and the assertion below tests only those.
            arrived.Clear();
            f.RunWithClock(f.Host.FrameTime);
            Assert.All(arrived, t => Assert.False(HasDragon(t), t.Name + " got its dragon in the frame it came in"));
        }
        Assert.True(There(east) && spawner.Pending == 0, f.Map.Current + " " + f.Tiles.CentreTile + " " + TileKey.At(east, f.Tiles.Zoom) + " " + f.Tiles.IsSettled + " " + f.Tiles.LoadedTiles.Count + " " + spawner.Pending);
        Assert.All(f.Tiles.LoadedTiles.Values, t => Assert.True(HasDragon(t), t.Name + " has no dragon"));

        // Tiles that come and go again while the dragons wait are dropped from the queue.
        spawner.Enabled = false;
        var west = new GeoPoint(MapFixture.Zurich.latitude, MapFixture.Zurich.longitude - 0.027);
        f.RunWithClock(0.2f);
        feed.Push(west);
        Assert.True(Until(() => There(west)));
        // Copied to a list because the loaded set changes as the map moves on; these west tiles
        // must all be destroyed before the spawner is switched back on.
        var passed = f.Tiles.LoadedTiles.Values.ToList();
        f.RunWithClock(0.2f);
        feed.Push(east);
        Assert.True(Until(() => There(east) && passed.All(t => t.IsDestroyed)));
        // Nine tiles from the west and nine from the east have come in since the spawner stopped,
        // so at least 18 entries wait, half of them for tiles now gone.
        Assert.True(spawner.Pending >= 18, spawner.Pending + " waiting");
        spawner.Enabled = true;
        Assert.True(Until(() => spawner.Pending == 0));
        var dragons = f.Engine.FindAll<SimpleAnimal>();
        Assert.All(dragons, d => Assert.Contains(d.Object.Parent!.Parent, f.Tiles.LoadedTiles.Values));
        Assert.All(f.Tiles.LoadedTiles.Values, t => Assert.True(HasDragon(t), t.Name + " has no dragon"));
        // An empty queue alone would not show that the dead tiles were passed over quietly; the
        // log must hold no complaint about using a destroyed object.
        Assert.False(Zarnik.Platform.Logging.Log.Contains("which was destroyed"));
    }

    /// <summary>
    /// A map tile is cut into spawn tiles of the spawner's zoom, each with its own draw: most get a dragon, each
    /// on open ground (a street, clear of the houses' bounds) and none on the player, even where the player
    /// stands at a spawn tile's very centre.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EachSpawnTileGetsItsOwnDragonInTheOpenAndNoneOnThePlayer(bool atACentre)
    {
        var start = atACentre ? TileKey.At(MapFixture.Zurich, 18).Centre : MapFixture.Zurich;
        using var f = new MapFixture(source: new FixedLocationSource(start));
        f.Settle();
        var spawner = Spawner(f);
        Assert.Equal(18, spawner.SpawnZoom);
        var dragons = f.Engine.FindAll<SimpleAnimal>();
        // Sixteen spawn tiles to a map tile, four by four. With nine tiles loaded that makes 144,
        // and the range below becomes 86 to 129 dragons.
        int cells = f.Tiles.LoadedTiles.Count * 16;
        Assert.InRange(dragons.Count, cells * 6 / 10, cells * 9 / 10);
        // Each dragon is named after its spawn tile, so distinct names prove that no spawn tile
        // got two.
        Assert.Equal(dragons.Count, dragons.Select(d => d.Animalname).Distinct().Count());
        foreach (var d in dragons)
        {
            var tile = d.Object.Parent!.Parent!;
            // Looks the key up backwards from the tile object; Single fails if the dragon hangs
            // under anything but one loaded tile.
            var key = f.Tiles.LoadedTiles.Single(kv => kv.Value == tile).Key;
            Assert.Contains(d.Animalname, spawner.SpawnTilesOf(key).Select(c => c.Name));
            var content = f.Tiles.ContentOf(key)!;
            // The open-ground test works in the tile's local coordinates, so the world position
            // goes through geographic ones first.
            var local = content.ToLocal(f.Map.ToGeo(d.Object.Position));
            Assert.True(OpenGround.IsOpen(content, local), d.Animalname + " stands inside a house at " + local);
            var flat = d.Object.Position - f.Avatar.Position;
            // Measured on the ground, with a hundredth of a unit allowed for rounding.
            Assert.True(new Vector2(flat.X, flat.Z).Length() >= spawner.KeepClearOfPlayer - 0.01f, d.Animalname + " stands on the player");
        }
    }

    [Fact]
    public void InReachTheDragonTurnsToThePlayerAndATapStartsTheFirstCatch()
    {
        using var f = new MapFixture(balls: 2);
        f.Settle();
        var spawner = Spawner(f);
        var at = f.Avatar.Position + new Vector3(14f, 0, 0);
        var record = new VezizivInfo(f.Data, 1, 1);
        // Create skips the draw and the queue, which puts a known dragon with a known record 14
        // units from the avatar.
        var dragon = spawner.Create(1, at, f.Map.Object, record)!;
        f.Host.RunFrames(4);
        var touch = dragon.GetComponent<TouchRange>()!;
        Assert.True(touch.clickAble);
        // The dragon's position is lifted to the avatar's height so that the direction is level; a
        // dot product above 0.95 means facing the player within about 18 degrees.
        var toPlayer = Vector3.Normalize(f.Avatar.Position - at with { Y = f.Avatar.Position.Y });
        Assert.True(Vector3.Dot(touch.markerPart1!.Forward, toPlayer) > 0.95f, "it looks at the player");
        Assert.False(touch.markerPart2!.IsOn);

        f.TapWorld(dragon.Position + new Vector3(0, 3f, 0));
        f.Host.RunFrames(3);
        Assert.Equal(SceneNames.Catch, f.Engine.Scenes.ActiveName);
        // The very record given to Create must be the one the catch scene works on, not a new one
        // of the same species.
        Assert.Same(record, f.Data.getCurrentVezizivInfo());
    }
}
