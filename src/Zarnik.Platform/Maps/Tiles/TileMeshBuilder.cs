/*
 * Builds the geometry of one map tile from its content, using flat-coloured triangles in metres
 * around the tile's centre. Build runs three passes, Ground, Buildings and Trees, each filling a
 * MeshBuilder of its own that becomes one named mesh in a TileMeshes. The passes share only small
 * shape helpers (Flat, Disc, Band, Block, Gable) that append to the builder they are given. The
 * class holds no mutable state, so the passes do not depend on each other's order.
 */
using System.Numerics;
using Zarnik.Platform.Rendering;

namespace Zarnik.Platform.Maps.Tiles;

/// <summary>The meshes of one tile, in tile-local metres (origin at the tile's centre, +X east, +Z north).</summary>
public sealed record TileMeshes(Mesh Ground, Mesh Buildings, Mesh Trees)
{
    public int TriangleCount => Ground.TriangleCount + Buildings.TriangleCount + Trees.TriangleCount;

    /// <summary>
    /// The names become the names of child objects in TileStreamer, which tags "ground" and gives
    /// it the collider, and finds "buildings" and "trees" by name to hide them on far tiles. A
    /// renamed part would silently lose that treatment.
    /// </summary>
    public IEnumerable<(string Name, Mesh Mesh)> All()
    {
        yield return ("ground", Ground);
        yield return ("buildings", Buildings);
        yield return ("trees", Trees);
    }
}

/// <summary>
/// Turns a tile's content into three low-poly meshes coloured per vertex: the flat ground (land, blocks,
/// water, roads, each a little above the last so they never fight), the buildings, and the trees with the
/// fountains and statues of the points of interest.
/// </summary>
public static class TileMeshBuilder
{
    public const float BlockHeight = 0.05f;
    public const float WaterHeight = 0.1f;
    /// <summary>
    /// Highest of the flat layers, so a road crossing a river covers the water. TileStreamer also
    /// places its ground collider by this value: a box 0.2 thick centred 0.1 below it has its top
    /// level with the road surface.
    /// </summary>
    public const float RoadHeight = 0.15f;

    private const int PondSides = 10;

    public static TileMeshes Build(TileContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        string name = content.Key.Name;
        return new TileMeshes(Ground(content).ToMesh(name + " ground"), Buildings(content).ToMesh(name + " buildings"),
            Trees(content).ToMesh(name + " trees"));
    }

    /// <summary>
    /// Lifts a plan point into 3D: the plan's Y is north and becomes Z, while height takes the Y
    /// axis.
    /// </summary>
    private static Vector3 At(Vector2 p, float height) => new(p.X, height, p.Y);

    private static void Flat(MeshBuilder b, Vector2 min, Vector2 max, float height, Color color) =>
        b.QuadFacing(At(min, height), At(new Vector2(min.X, max.Y), height), At(max, height), At(new Vector2(max.X, min.Y), height), Axes.Up, color);

    private static void Disc(MeshBuilder b, Vector2 centre, float radius, float height, int sides, Color color)
    {
        var c = At(centre, height);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            b.TriangleFacing(c, c + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius, c + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius,
                Axes.Up, color);
        }
    }

    /// <summary>
    /// A flat band along a polyline. Its ends lie along the tile edge they touch (<paramref name="endAxis"/>),
    /// so the band of the neighbour tile starts on exactly the same segment; inner corners are mitred.
    /// </summary>
    private static void Band(MeshBuilder b, IReadOnlyList<Vector2> points, float width, Vector2 endAxis, float height, Color color)
    {
        // Needs at least two points, since the end cases read a neighbour. The list named left
        // holds offsets, not positions: adding one gives one side of the band, subtracting it
        // gives the other.
        float half = width * 0.5f;
        var left = new Vector2[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            Vector2 offset;
            if (i == 0 || i == points.Count - 1)
            {
                var d = Vector2.Normalize(i == 0 ? points[1] - points[0] : points[i] - points[i - 1]);
                // The sign keeps the end on the same side as the inner corners, so the first and
                // last quads do not twist. With width 8, d = (0.6, 0.8) and endAxis (1, 0), the
                // perpendicular is (-0.8, 0.6), the sign is -1 and the offset is (-4, 0). An end
                // segment must not run parallel to endAxis, where the sign is 0 and the end has no
                // width.
                var side = endAxis * MathF.Sign(Vector2.Dot(new Vector2(-d.Y, d.X), endAxis));
                offset = side * half;
            }
            else
            {
                var n0 = Perp(points[i] - points[i - 1]);
                var n1 = Perp(points[i + 1] - points[i]);
                var n = Vector2.Normalize(n0 + n1);
                // Dividing by the cosine of half the turn keeps the band's width through the
                // corner: a right angle with half = 4 gives 4 / 0.707, about 5.66. The floor of
                // 0.5 limits the offset to twice half, so turns sharper than 120 degrees do not
                // grow long spikes.
                offset = n * (half / MathF.Max(0.5f, Vector2.Dot(n, n0)));
            }
            left[i] = offset;
        }
        for (int i = 0; i + 1 < points.Count; i++)
            b.QuadFacing(At(points[i] + left[i], height), At(points[i + 1] + left[i + 1], height),
                At(points[i + 1] - left[i + 1], height), At(points[i] - left[i], height), Axes.Up, color);
    }

    private static Vector2 Perp(Vector2 d)
    {
        d = Vector2.Normalize(d);
        return new Vector2(-d.Y, d.X);
    }

    private static MeshBuilder Ground(TileContent content)
    {
        var b = new MeshBuilder();
        float h = content.HalfSize;
        // The base plate must fill the whole tile, because TileStreamer scales it by the content's
        // size to make neighbours meet.
        Flat(b, new Vector2(-h), new Vector2(h), 0, MapPalette.Ground);
        foreach (var block in content.Blocks)
            Flat(b, block.Min, block.Max, BlockHeight, block.Kind switch
            {
                BlockKind.Park => MapPalette.Park,
                BlockKind.Plaza => MapPalette.Plaza,
                _ => MapPalette.Lot,
            });
        foreach (var w in content.Water)
        {
            // River ends are cut along north, which suits a river leaving through the west or east
            // edge. Other water uses only its first point, as the centre, and its width as the
            // diameter.
            if (w.Kind == WaterKind.River) Band(b, w.Points, w.Width, new Vector2(0, 1), WaterHeight, MapPalette.Water);
            else Disc(b, w.Points[0], w.Width * 0.5f, WaterHeight, PondSides, MapPalette.Water);
        }
        foreach (var road in content.Roads)
            Band(b, road.Points, road.Width, road.Direction == RoadDirection.NorthSouth ? Vector2.UnitX : new Vector2(0, 1), RoadHeight, MapPalette.Road);
        return b;
    }

    private static MeshBuilder Buildings(TileContent content)
    {
        var b = new MeshBuilder();
        foreach (var house in content.Buildings)
        {
            var min = house.Centre - house.Size * 0.5f;
            var max = house.Centre + house.Size * 0.5f;
            // Under a gable the box top takes the wall colour, as the roof covers it. A shape that
            // is neither flat nor gabled would get just this box.
            Block(b, min, max, house.Height, house.Walls, house.RoofShape == RoofShape.Flat ? house.Roof : house.Walls);
            if (house.RoofShape == RoofShape.Gable) Gable(b, min, max, house.Height, house.Roof, house.Walls);
        }
        return b;
    }

    /// <summary>An upright box standing on the ground, without the bottom nobody sees.</summary>
    private static void Block(MeshBuilder b, Vector2 min, Vector2 max, float height, Color sides, Color top)
    {
        Vector3 P(float x, float y, float z) => new(x, y, z);
        b.QuadFacing(P(min.X, height, min.Y), P(min.X, height, max.Y), P(max.X, height, max.Y), P(max.X, height, min.Y), Axes.Up, top);
        // Opposite walls list their corners in the same order; only the direction argument tells
        // them apart, so it must point outwards.
        b.QuadFacing(P(min.X, 0, min.Y), P(max.X, 0, min.Y), P(max.X, height, min.Y), P(min.X, height, min.Y), -Vector3.UnitZ, sides);
        b.QuadFacing(P(min.X, 0, max.Y), P(max.X, 0, max.Y), P(max.X, height, max.Y), P(min.X, height, max.Y), Vector3.UnitZ, sides);
        b.QuadFacing(P(min.X, 0, min.Y), P(min.X, 0, max.Y), P(min.X, height, max.Y), P(min.X, height, min.Y), -Vector3.UnitX, sides);
        b.QuadFacing(P(max.X, 0, min.Y), P(max.X, 0, max.Y), P(max.X, height, max.Y), P(max.X, height, min.Y), Vector3.UnitX, sides);
    }

    /// <summary>A pitched roof on a footprint, its ridge along the longer side.</summary>
    private static void Gable(MeshBuilder b, Vector2 min, Vector2 max, float baseHeight, Color roof, Color gables)
    {
        var size = max - min;
        // The rise follows the shorter side, which the ridge spans across: a 10 by 6 house with
        // walls 5 high rises 2.4, putting the ridge at 7.4.
        float rise = MathF.Min(size.X, size.Y) * 0.4f, top = baseHeight + rise;
        var mid = (min + max) * 0.5f;
        // A square footprint takes this branch, so its ridge runs east to west. The slope
        // directions below are only roughly outward, not exact normals.
        if (size.X >= size.Y)
        {
            Vector3 s0 = new(min.X, baseHeight, min.Y), s1 = new(max.X, baseHeight, min.Y);
            Vector3 n0 = new(min.X, baseHeight, max.Y), n1 = new(max.X, baseHeight, max.Y);
            Vector3 r0 = new(min.X, top, mid.Y), r1 = new(max.X, top, mid.Y);
            b.QuadFacing(s0, s1, r1, r0, new Vector3(0, 1, -1), roof);
            b.QuadFacing(n0, n1, r1, r0, new Vector3(0, 1, 1), roof);
            b.TriangleFacing(s0, n0, r0, -Vector3.UnitX, gables);
            b.TriangleFacing(s1, n1, r1, Vector3.UnitX, gables);
        }
        else
        {
            Vector3 w0 = new(min.X, baseHeight, min.Y), w1 = new(min.X, baseHeight, max.Y);
            Vector3 e0 = new(max.X, baseHeight, min.Y), e1 = new(max.X, baseHeight, max.Y);
            Vector3 r0 = new(mid.X, top, min.Y), r1 = new(mid.X, top, max.Y);
            b.QuadFacing(w0, w1, r1, r0, new Vector3(-1, 1, 0), roof);
            b.QuadFacing(e0, e1, r1, r0, new Vector3(1, 1, 0), roof);
            b.TriangleFacing(w0, e0, r0, -Vector3.UnitZ, gables);
            b.TriangleFacing(w1, e1, r1, Vector3.UnitZ, gables);
        }
    }

    private static MeshBuilder Trees(TileContent content)
    {
        var b = new MeshBuilder();
        foreach (var t in content.Trees)
        {
            var foot = At(t.Position, 0);
            // The trunk ends at 0.35 of the height but the crown starts at 0.28, so its open top
            // is hidden inside the leaves. The crown ends at 0.28 + 0.72, the full height.
            b.Frustum(foot, t.Radius * 0.16f, t.Radius * 0.1f, t.Height * 0.35f, 4, MapPalette.Trunk, caps: false);
            b.Cone(foot + new Vector3(0, t.Height * 0.28f, 0), t.Radius, t.Height * 0.72f, 6, t.Leaves);
        }
        // Kinds are matched by exact text; any other kind adds no geometry here.
        foreach (var poi in content.PointsOfInterest)
        {
            var foot = At(poi.Position, 0);
            if (poi.Kind == "fountain")
            {
                b.Cylinder(foot, 3.2f, 0.7f, 8, MapPalette.Stone, caps: false);
                // The water lies 0.1 below the basin's rim and shares its radius and side count,
                // closing the uncapped cylinder.
                Disc(b, poi.Position, 3.2f, 0.6f, 8, MapPalette.Water);
                b.Cylinder(foot, 0.45f, 1.8f, 5, MapPalette.Stone);
            }
            else if (poi.Kind == "statue")
            {
                Block(b, poi.Position - new Vector2(1.2f), poi.Position + new Vector2(1.2f), 1.6f, MapPalette.Stone, MapPalette.Stone);
                // Starts at 1.6, the top of the plinth; change both heights together or the figure
                // floats or sinks.
                b.Cone(foot + new Vector3(0, 1.6f, 0), 0.8f, 2.8f, 5, MapPalette.Bronze);
            }
        }
        return b;
    }
}
