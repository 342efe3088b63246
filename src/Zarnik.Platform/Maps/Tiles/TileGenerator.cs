/*
 * Builds a map tile from nothing but the seed and the tile key. Two sources of chance are kept
 * apart: Unit hashes map positions, so neighbouring tiles agree on roads, rivers and block kinds,
 * while one TileRandom per tile is drawn in sequence for the contents of its blocks. Generate lays
 * the road and river strips, takes blocks from the gaps, fills them through AddBuildings, AddPark
 * or AddPlaza, then picks points of interest from the candidates these leave. The helpers append
 * to shared lists and advance the same TileRandom, so the order of calls and draws shapes the
 * result.
 */
using System.Globalization;
using System.Numerics;

namespace Zarnik.Platform.Maps.Tiles;

/// <summary>
/// Makes a tile's streets, blocks, buildings, parks, water and points of interest from its key alone, so
/// the same place always looks the same. Roads and rivers are laid out on the whole map's grid: a road
/// of a tile column crosses each tile row's edge at a place decided by that column, road and edge, so
/// the tiles on either side of an edge draw it meeting there. North-south roads belong to a tile column
/// and never leave it sideways; east-west roads and rivers belong to a tile row.
/// </summary>
public sealed class TileGenerator
{
    public const float MinorRoadWidth = 6.5f;
    public const float MajorRoadWidth = 10f;
    public const float Sidewalk = 3f;
    /// <summary>Buildings and trees keep this far inside the tile's edge, so nothing is cut by it.</summary>
    public const float EdgeMargin = 1.5f;
    /// <summary>
    /// This cap and the two below hold for the whole tile, not per block: blocks are filled from
    /// west to east, and those filled last go short once a cap is reached.
    /// </summary>
    public const int MaxPointsOfInterest = 6;
    public const int MaxBuildings = 80;
    public const int MaxTrees = 60;

    private const int RiverEvery = 6;

    /// <summary>
    /// Keeps draws for different purposes apart when their other parts are equal. The numbers go
    /// into the hash, so reordering or inserting members changes the map; a new one belongs at the
    /// end.
    /// </summary>
    private enum Salt : long
    {
        RoadCount = 1, RoadEdge, RoadMid, RoadMajor, RiverRow, RiverOn, RiverEdge, RiverMid, RiverWidth, BlockKind, Tile,
    }

    private readonly long _seed;

    /// <param name="seed">The world's seed; every generator with the same seed makes the same map.</param>
    public TileGenerator(long seed = 0x5A61726E696BL) => _seed = seed;

    /// <summary>
    /// Hashes the seed, the salt and the parts without touching any state, so the same arguments
    /// give the same value whichever tile asks and in whatever order.
    /// </summary>
    private double Unit(Salt salt, params ReadOnlySpan<long> parts)
    {
        Span<long> all = stackalloc long[parts.Length + 2];
        all[0] = _seed;
        all[1] = (long)salt;
        parts.CopyTo(all[2..]);
        return TileHash.Unit(all);
    }

    private double Signed(Salt salt, params ReadOnlySpan<long> parts) => Unit(salt, parts) * 2 - 1;

    // ----- the map-wide grid (positions as fractions of a tile) -------------------------------------

    private const int NorthSouth = 0, EastWest = 1;

    /// <summary>Whether tile row <paramref name="y"/> has a river running east-west through it.</summary>
    public bool HasRiver(int zoom, int y)
    {
        // Rows are taken in groups of six, and one row of the group may carry the river. For y =
        // 14 the group is 2, rows 12 to 17; a draw of 0.5 picks row 15, so row 14 has none.
        long group = Math.DivRem(y, RiverEvery, out _);
        long row = group * RiverEvery + (long)(Unit(Salt.RiverRow, zoom, group) * RiverEvery);
        return y == row && Unit(Salt.RiverOn, zoom, group) < 0.6;
    }

    /// <summary>Roads along a tile column (north-south) or a tile row (east-west).</summary>
    private int RoadCount(int zoom, int family, long line) =>
        family == EastWest && HasRiver(zoom, (int)line) ? 2 : Unit(Salt.RoadCount, zoom, family, line) < 0.45 ? 3 : 2;

    /// <summary>
    /// Roads are spread evenly and swing too little to meet. Two roads sit at 0.25 and 0.75, give
    /// or take 0.09; three sit at 1/6, 1/2 and 5/6, give or take 0.06. A river row is held to two
    /// roads because a third would run down the middle, where the river goes.
    /// </summary>
    private static double RoadBase(int i, int count) => (i + 0.5) / count;
    private static double RoadSwing(int count) => 0.18 / count;

    /// <summary>Where road <paramref name="i"/> of a line crosses the grid line <paramref name="edge"/> across it.</summary>
    private double RoadCrossing(int zoom, int family, long line, int i, long edge)
    {
        // The hash takes the edge, not the tile: the south end in row y and the north end in row y
        // + 1 both ask for edge y + 1 and get the same place.
        int count = RoadCount(zoom, family, line);
        return RoadBase(i, count) + RoadSwing(count) * Signed(Salt.RoadEdge, zoom, family, line, i, edge);
    }

    /// <summary>
    /// The bend halfway through a tile is keyed by the cell, since no neighbour has to match it.
    /// </summary>
    private double RoadBend(int zoom, int family, long line, int i, long cell)
    {
        int count = RoadCount(zoom, family, line);
        return RoadBase(i, count) + RoadSwing(count) * Signed(Salt.RoadMid, zoom, family, line, i, cell);
    }

    /// <summary>
    /// Keyed by the line and road without a cell, so a road keeps one width along its whole length
    /// and does not change at tile edges.
    /// </summary>
    private bool IsMajor(int zoom, int family, long line, int i) => Unit(Salt.RoadMajor, zoom, family, line, i) < 0.3;

    /// <summary>
    /// River positions stay within 0.43 to 0.57 of the tile, between the two roads, whose centre
    /// lines come no nearer than 0.34 and 0.66.
    /// </summary>
    private double RiverCrossing(int zoom, int y, long edge) => 0.5 + 0.05 * Signed(Salt.RiverEdge, zoom, y, edge);
    private double RiverBend(int zoom, int y, long x, int k) => 0.5 + 0.07 * Signed(Salt.RiverMid, zoom, y, x, k);

    /// <summary>Road and river strips across a tile row or column, counting from the west or the north.</summary>
    private int BarrierCount(int zoom, int family, long line) =>
        RoadCount(zoom, family, line) + (family == EastWest && HasRiver(zoom, (int)line) ? 1 : 0);

    // ----- one tile -----------------------------------------------------------------------------------

    private readonly record struct Barrier(double Lo, double Hi);

    /// <summary>
    /// Throws on an invalid key rather than returning an empty tile.
    /// </summary>
    public TileContent Generate(TileKey key)
    {
        if (!key.IsValid) throw new ArgumentOutOfRangeException(nameof(key), key, "no such tile");
        int z = key.Zoom, x = key.X, y = key.Y, n = key.TilesAcross;
        float size = (float)key.SizeMetres;
        // One more draw anywhere shifts those after it in this tile, but leaves roads, rivers and
        // block kinds alone, as they come from Unit.
        var rng = new TileRandom(TileHash.Of(_seed, (long)Salt.Tile, z, x, y));
        // Turns tile fractions, u from the west and v from the north, into metres from the centre.
        // Y points north, so v is flipped: on a 100 m tile (0, 0) becomes (-50, 50).
        Vector2 Local(double u, double v) => new((float)((u - 0.5) * size), (float)((0.5 - v) * size));

        var roads = new List<TileRoad>();
        var columns = new List<Barrier>();
        var rows = new List<Barrier>();

        int ns = RoadCount(z, NorthSouth, x);
        for (int i = 0; i < ns; i++)
        {
            double u0 = RoadCrossing(z, NorthSouth, x, i, y), um = RoadBend(z, NorthSouth, x, i, y), u1 = RoadCrossing(z, NorthSouth, x, i, y + 1);
            bool major = IsMajor(z, NorthSouth, x, i);
            float width = major ? MajorRoadWidth : MinorRoadWidth;
            roads.Add(new TileRoad(RoadDirection.NorthSouth, new[] { Local(u0, 0), Local(um, 0.5), Local(u1, 1) }, width, major));
            double half = width * 0.5 / size;
            // The strip spans the road's furthest swing to either side plus half its width, so a
            // rectangular block beside it stays clear of the bends.
            columns.Add(new Barrier(Math.Min(u0, Math.Min(um, u1)) - half, Math.Max(u0, Math.Max(um, u1)) + half));
        }

        // The map wraps from east to west: the last column's east edge is edge 0, the west edge of
        // the first column, so roads and rivers meet there too.
        long east = (x + 1) % n;
        int ew = RoadCount(z, EastWest, y);
        for (int j = 0; j < ew; j++)
        {
            double v0 = RoadCrossing(z, EastWest, y, j, x), vm = RoadBend(z, EastWest, y, j, x), v1 = RoadCrossing(z, EastWest, y, j, east);
            bool major = IsMajor(z, EastWest, y, j);
            float width = major ? MajorRoadWidth : MinorRoadWidth;
            roads.Add(new TileRoad(RoadDirection.EastWest, new[] { Local(0, v0), Local(0.5, vm), Local(1, v1) }, width, major));
            double half = width * 0.5 / size;
            rows.Add(new Barrier(Math.Min(v0, Math.Min(vm, v1)) - half, Math.Max(v0, Math.Max(vm, v1)) + half));
        }

        var water = new List<TileWater>();
        if (HasRiver(z, y))
        {
            // Drawn per row, without x, so the river is equally wide on both sides of a tile edge.
            // A 200 m tile gives 16 to 20 m.
            float width = MathF.Min(30f, 0.1f * size) * (0.8f + 0.2f * (float)Unit(Salt.RiverWidth, z, y));
            var vs = new[] { RiverCrossing(z, y, x), RiverBend(z, y, x, 1), RiverBend(z, y, x, 2), RiverBend(z, y, x, 3), RiverCrossing(z, y, east) };
            var pts = new Vector2[vs.Length];
            for (int k = 0; k < vs.Length; k++) pts[k] = Local(k / 4.0, vs[k]);
            water.Add(new TileWater(WaterKind.River, pts, width));
            double half = width * 0.5 / size;
            rows.Add(new Barrier(vs.Min() - half, vs.Max() + half));
        }
        // The river was added last but lies between the roads. The loop below reads neighbouring
        // entries as neighbouring strips, and the block names count them from the north.
        rows.Sort((a, b) => a.Lo.CompareTo(b.Lo));

        // blocks: the cells between the strips, named by the strip west and north of them on the whole map
        // grid, so the two halves of a block cut by a tile edge are of one kind
        var blocks = new List<CityBlock>();
        float inset = Sidewalk / size;
        for (int c = 0; c <= columns.Count; c++)
        {
            // The outermost cells run right to the tile edge without a sidewalk, because the block
            // goes on in the next tile. If column x - 1 has three roads, its last cell is named (x
            // - 1, 2), and so is the first cell of column x.
            double u0 = c == 0 ? 0 : columns[c - 1].Hi + inset, u1 = c == columns.Count ? 1 : columns[c].Lo - inset;
            (long line, long index) west = c == 0 ? ((x - 1 + n) % n, BarrierCount(z, NorthSouth, (x - 1 + n) % n) - 1) : (x, c - 1);
            for (int r = 0; r <= rows.Count; r++)
            {
                double v0 = r == 0 ? 0 : rows[r - 1].Hi + inset, v1 = r == rows.Count ? 1 : rows[r].Lo - inset;
                (long line, long index) north = r == 0 ? (y - 1, y == 0 ? 0 : BarrierCount(z, EastWest, y - 1) - 1) : (y, r - 1);
                // Also drops cells turned inside out where strips overlap, whose width or depth
                // comes out negative.
                if ((u1 - u0) * size < 8 || (v1 - v0) * size < 8) continue;
                double roll = Unit(Salt.BlockKind, z, west.line, west.index, north.line, north.index);
                var kind = roll < 0.16 ? BlockKind.Park : roll < 0.23 ? BlockKind.Plaza : BlockKind.Buildings;
                // v grows southwards, so the southern v1 gives the smaller Y and belongs in the
                // Min corner.
                var a = Local(u0, v1);
                var b = Local(u1, v0);
                blocks.Add(new CityBlock(a, b, kind));
            }
        }

        var buildings = new List<TileBuilding>();
        var trees = new List<TileTree>();
        var ponds = new List<TileWater>();
        var candidates = new List<(string Kind, Vector2 Position)>();
        float limit = size * 0.5f - EdgeMargin;
        foreach (var block in blocks)
        {
            // Only the area to be filled is pulled in from the tile edge; the block itself keeps
            // its full size. It may become too small by this, hence the second test.
            var min = Vector2.Max(block.Min, new Vector2(-limit));
            var max = Vector2.Min(block.Max, new Vector2(limit));
            if (max.X - min.X < 8 || max.Y - min.Y < 8) continue;
            switch (block.Kind)
            {
                case BlockKind.Buildings: AddBuildings(min, max, ref rng, buildings, trees, candidates); break;
                case BlockKind.Park: AddPark(min, max, ref rng, trees, ponds, candidates); break;
                default: AddPlaza(min, max, ref rng, trees, candidates); break;
            }
        }
        water.AddRange(ponds);

        var pois = PickPointsOfInterest(key, candidates, buildings, limit, ref rng);
        return new TileContent
        {
            Key = key, Size = size, Roads = roads, Blocks = blocks, Buildings = buildings, Trees = trees, Water = water,
            PointsOfInterest = pois,
        };
    }

    private static void AddBuildings(Vector2 min, Vector2 max, ref TileRandom rng, List<TileBuilding> buildings, List<TileTree> trees,
        List<(string, Vector2)> candidates)
    {
        float depthAll = max.Y - min.Y;
        // a deep block gets a row of houses facing each street and a yard between them
        var rowsOfLots = new List<(float Y0, float Y1, bool FacesNorth)>();
        if (depthAll >= 56)
        {
            // The upper bound leaves at least 6 m of yard. A block 56 m deep gets rows of 16 to 25
            // m and a yard of 24 to 6 m, with a tree only when that is over 12 m.
            float d = rng.Range(16f, MathF.Min(26f, depthAll * 0.5f - 3f));
            rowsOfLots.Add((max.Y - d, max.Y, true));
            rowsOfLots.Add((min.Y, min.Y + d, false));
            if (depthAll - 2 * d > 12 && trees.Count < MaxTrees)
                trees.Add(Tree(new Vector2(rng.Range(min.X + 4, max.X - 4), (min.Y + max.Y) * 0.5f), ref rng));
        }
        else rowsOfLots.Add((MathF.Max(min.Y, max.Y - 28f), max.Y, true));

        foreach (var (y0, y1, facesNorth) in rowsOfLots)
        {
            float x = min.X;
            while (max.X - x >= 10 && buildings.Count < MaxBuildings)
            {
                float lot = rng.Range(18f, 32f);
                // The last lot takes up a remainder too narrow to build on, and is cut back if it
                // would overrun the block. With 40 m left, a lot of 32 would leave 8, so it
                // becomes 40.
                if (max.X - x - lot < 10) lot = max.X - x;
                float gap = rng.Range(1.5f, 4f), setback = rng.Range(0.5f, 3f);
                float w = lot - gap, d = y1 - y0 - setback;
                // An empty or too small lot gets a tree in its middle, if the tile's tree cap
                // allows.
                if (rng.Chance(0.08) || w < 6 || d < 6)
                {
                    if (trees.Count < MaxTrees) trees.Add(Tree(new Vector2(x + lot * 0.5f, (y0 + y1) * 0.5f), ref rng));
                }
                else
                {
                    // The gap is split between both sides, while the setback is left behind the
                    // house: its front wall stands on the street side of the row.
                    var centre = new Vector2(x + gap * 0.5f + w * 0.5f, facesNorth ? y1 - d * 0.5f : y0 + d * 0.5f);
                    bool tall = rng.Chance(0.22);
                    float height = tall ? rng.Range(16f, 34f) : rng.Range(5f, 13f);
                    var walls = rng.Pick(MapPalette.Walls);
                    var roofShape = !tall && rng.Chance(0.6) ? RoofShape.Gable : RoofShape.Flat;
                    var roof = roofShape == RoofShape.Gable ? rng.Pick(MapPalette.Roofs) : walls * 0.88f;
                    buildings.Add(new TileBuilding(centre, new Vector2(w, d), height, walls, roof, roofShape));
                    if (rng.Chance(0.15))
                    {
                        // 1.5 m out from the front wall is the middle of the 3 m sidewalk.
                        float front = facesNorth ? centre.Y + d * 0.5f + 1.5f : centre.Y - d * 0.5f - 1.5f;
                        candidates.Add((rng.Chance(0.5) ? "cafe" : "shop", new Vector2(centre.X, front)));
                    }
                }
                x += lot;
            }
        }
    }

    private static void AddPark(Vector2 min, Vector2 max, ref TileRandom rng, List<TileTree> trees, List<TileWater> ponds,
        List<(string, Vector2)> candidates)
    {
        var size = max - min;
        var centre = (min + max) * 0.5f;
        float pondRadius = 0;
        Vector2 pond = centre;
        if (size.X > 50 && size.Y > 50 && rng.Chance(0.45))
        {
            pondRadius = MathF.Min(size.X, size.Y) * rng.Range(0.15f, 0.25f);
            // Shifted by at most a tenth of each side and with a radius of at most a quarter of
            // the shorter one, the pond reaches no further than 0.35 of a side from the centre and
            // stays inside the block.
            pond = centre + new Vector2(rng.Range(-0.1f, 0.1f) * size.X, rng.Range(-0.1f, 0.1f) * size.Y);
            ponds.Add(new TileWater(WaterKind.Pond, new[] { pond }, pondRadius * 2));
        }
        // With a pond the point moves to 4 m south of its rim, so that it does not lie in the
        // water.
        candidates.Add(("park", pondRadius > 0 ? pond + new Vector2(0, -(pondRadius + 4)) : centre));
        if (rng.Chance(0.35))
            candidates.Add((rng.Chance(0.5) ? "fountain" : "statue",
                pondRadius > 0 ? pond + new Vector2(pondRadius + 6, 0) : centre + new Vector2(size.X * 0.25f, 0)));

        // About one tree per 700 square metres: a park of 60 by 70 m wants 6. Rejected spots use
        // up tries but not t, so the loop ends even when little room is free.
        int want = Math.Clamp((int)(size.X * size.Y / 700f), 3, 16);
        for (int t = 0, tries = 0; t < want && tries < want * 4 && trees.Count < MaxTrees; tries++)
        {
            var p = new Vector2(rng.Range(min.X + 3, max.X - 3), rng.Range(min.Y + 3, max.Y - 3));
            if (pondRadius > 0 && Vector2.Distance(p, pond) < pondRadius + 3) continue;
            if (Vector2.Distance(p, centre) < 5) continue; // the path crossing in the middle stays clear
            trees.Add(Tree(p, ref rng));
            t++;
        }
    }

    private static void AddPlaza(Vector2 min, Vector2 max, ref TileRandom rng, List<TileTree> trees, List<(string, Vector2)> candidates)
    {
        var centre = (min + max) * 0.5f;
        candidates.Add((rng.Chance(0.6) ? "fountain" : "statue", centre));
        if (max.X - min.X < 20 || max.Y - min.Y < 20) return;
        // Each tree stands 5 m in from its corner, towards the centre.
        foreach (var corner in new[] { min, max, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y) })
            if (trees.Count < MaxTrees) trees.Add(Tree(corner + Vector2.Normalize(centre - corner) * 5f, ref rng));
    }

    private static TileTree Tree(Vector2 at, ref TileRandom rng) =>
        new(at, rng.Range(5f, 9f), rng.Range(1.8f, 3f), rng.Pick(MapPalette.Leaves));

    private static List<PointOfInterest> PickPointsOfInterest(TileKey key, List<(string Kind, Vector2 Position)> candidates,
        List<TileBuilding> buildings, float limit, ref TileRandom rng)
    {
        // a tile with few parks or shops still offers a couple of supply points at house fronts
        for (int i = 0; candidates.Count < 2 && i < buildings.Count; i += 3)
        {
            var b = buildings[i];
            candidates.Add((i % 2 == 0 ? "shop" : "cafe", new Vector2(b.Centre.X, b.Centre.Y - b.Size.Y * 0.5f - 1.5f)));
        }

        var chosen = new List<(string Kind, Vector2 Position)>();
        foreach (var (kind, position) in candidates)
        {
            // Clamped before the distance test, so the 20 m spacing holds for the final positions.
            // Earlier candidates win over later ones nearby.
            var p = Vector2.Clamp(position, new Vector2(-limit), new Vector2(limit));
            if (chosen.Exists(c => Vector2.Distance(c.Position, p) < 20f)) continue;
            chosen.Add((kind, p));
            if (chosen.Count == MaxPointsOfInterest) break;
        }

        var result = new List<PointOfInterest>(chosen.Count);
        for (int i = 0; i < chosen.Count; i++)
        {
            // The number is the place in the chosen list, so a change to the draws, the block
            // order or the spacing can move a saved identifier to another place.
            string id = string.Create(CultureInfo.InvariantCulture, $"poi-{key.Zoom}-{key.X}-{key.Y}-{i}");
            // Names are drawn after everything is placed, so they cannot disturb the layout.
            result.Add(new PointOfInterest(id, PlaceNames.For(chosen[i].Kind, ref rng), chosen[i].Kind, chosen[i].Position));
        }
        return result;
    }
}
