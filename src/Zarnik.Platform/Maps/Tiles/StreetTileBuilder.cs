using System.Numerics;
using NetTopologySuite.Features;
using NetTopologySuite.Geometries;
using NetTopologySuite.Geometries.Utilities;
using NetTopologySuite.IO.VectorTiles;
using NetTopologySuite.Noding;
using NetTopologySuite.Operation.Buffer;
using NetTopologySuite.Simplify;
using NetTopologySuite.Triangulate.Polygon;
using Zarnik.Platform.Rendering;

namespace Zarnik.Platform.Maps.Tiles;

/// <summary>The kinds of ground a street tile paints, lowest first.</summary>
public enum GroundKind { Lot, Grass, Wood, Park, Pitch, Sand, Paved, Water }

/// <summary>
/// Turns a decoded vector tile (longitude and latitude) into one game tile's content and meshes, in the
/// tile-local metres of <see cref="TileContent"/>: everything is cut to the game tile's square, so a
/// deeper game tile takes just its part of a shallower source tile. Roads are widened by class and
/// merged, ground and water painted flat, buildings simplified at the game's scale and extruded to their
/// height; tiny ones are dropped and small ones flattened. One mesh per tile and material.
/// </summary>
public sealed class StreetTileBuilder
{
    /// <summary>Footprint corners closer than this to the straight line are dropped (metres).</summary>
    public double BuildingTolerance = 1.5;
    public double GroundTolerance = 1.5;
    public double RoadTolerance = 0.6;
    /// <summary>Footprints smaller than this are not drawn at all (square metres).</summary>
    public double DropBelowArea = 8;
    /// <summary>Footprints smaller than this are drawn flat on the ground instead of standing up.</summary>
    public double FlattenBelowArea = 30;
    public float DefaultBuildingHeight = 8;
    public float MaxBuildingHeight = 250;
    /// <summary>The points, crossings and time one tile may cost; past them the tile is refused (<see cref="TileBudgetException"/>).</summary>
    public TileBudget Budget = TileBudget.Default;

    public const float FlatBuildingHeight = 0.2f;
    public const float PathHeight = 0.13f;

    private static readonly GeometryFactory Factory = new(new PrecisionModel(), 0);

    private sealed record Road(Geometry Line, float Width);
    private sealed record Footprint(Polygon Shape, float Height, float Base);

    /// <summary>The road width in metres for a road class of either schema; 0 for what is not drawn as a road.</summary>
    public static float RoadWidth(string? roadClass) => roadClass switch
    {
        "motorway" or "trunk" => 16,
        "primary" => 13,
        "secondary" => 12,
        "tertiary" => 10,
        "street" or "minor" or "residential" or "unclassified" or "busway" or "raceway" => 8,
        "motorway_link" or "trunk_link" or "primary_link" or "secondary_link" or "tertiary_link" or "link" => 7,
        "street_limited" or "living_street" => 6,
        "service" or "pedestrian" => 5,
        "track" => 4,
        "path" or "footway" or "cycleway" or "steps" or "bridleway" => 2.5f,
        _ => 0, // rails, ferries, lifts, turning circles, construction
    };

    /// <summary>The ground kind of a landuse, landcover or park class of either schema; null for none drawn.</summary>
    public static GroundKind? GroundOf(string? kind) => kind switch
    {
        "park" or "garden" or "cemetery" or "nature_reserve" or "national_park" or "zoo" or "playground" or "golf_course" or "dog_park" => GroundKind.Park,
        "grass" or "meadow" or "farmland" or "crop" or "agriculture" or "village_green" or "recreation_ground" or "wetland" => GroundKind.Grass,
        "wood" or "forest" or "scrub" => GroundKind.Wood,
        "pitch" or "stadium" or "track" => GroundKind.Pitch,
        "sand" or "beach" => GroundKind.Sand,
        "parking" or "pedestrian" or "railway" or "airport" or "industrial" => GroundKind.Paved,
        "school" or "college" or "university" or "kindergarten" or "hospital" or "commercial" or "retail" or "residential" or
            "commercial_area" or "religious" or "military" => GroundKind.Lot,
        _ => null,
    };

    public static Color ColorOf(GroundKind kind) => kind switch
    {
        GroundKind.Lot => MapPalette.Lot,
        GroundKind.Grass => MapPalette.Ground,
        GroundKind.Wood => Color.Hex(0x86C46B),
        GroundKind.Park => MapPalette.Park,
        GroundKind.Pitch => Color.Hex(0xA8DA8A),
        GroundKind.Sand => Color.Hex(0xF1E3B4),
        GroundKind.Paved => MapPalette.Plaza,
        _ => MapPalette.Water,
    };

    private static float HeightOf(GroundKind kind) => kind == GroundKind.Water ? TileMeshBuilder.WaterHeight : 0.02f + 0.01f * (int)kind;

    public BuiltTile Build(TileKey key, VectorTile source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var budget = Budget ?? TileBudget.Default;
        var deadline = new Deadline(budget.MaxBuildTime);
        float size = (float)key.SizeMetres;
        float half = size * 0.5f;
        var square = Factory.ToGeometry(new Envelope(-half, half, -half, half));
        var project = new ToLocal(key, size);
        // the game tile's square in longitude and latitude, a little wider, to pass over features elsewhere
        var nw = TileMath.ToGeo(key.X - 0.05, key.Y - 0.05, key.Zoom);
        var se = TileMath.ToGeo(key.X + 1.05, key.Y + 1.05, key.Zoom);
        var reach = new Envelope(nw.longitude, se.longitude, se.latitude, nw.latitude);

        var roads = new List<Road>();
        var ground = new List<(Geometry Shape, GroundKind Kind)>();
        var footprints = new List<Footprint>();
        var pois = new List<PointOfInterest>();
        var names = new HashSet<string>();

        foreach (var layer in source.Layers)
        foreach (var feature in layer.Features)
        {
            var g = feature.Geometry;
            if (g is null || g.IsEmpty || !reach.Intersects(g.EnvelopeInternal)) continue;
            deadline.Check();
            // Mending, cutting and widening a shape cost by its crossings of itself, cutting it into triangles by the
            // square of its corners: a shape past either is refused here, before any of it starts.
            if (g is not IPuntal)
            {
                if (g.NumPoints > budget.MaxShapePoints) throw new TileBudgetException("a shape of " + g.NumPoints + " points, more than " + budget.MaxShapePoints);
                if (CrossingsPast(g, budget.MaxCrossings)) throw new TileBudgetException("a shape crosses itself more than " + budget.MaxCrossings + " times");
            }
            var a = feature.Attributes;
            switch (layer.Name)
            {
                case "road" or "transportation":
                {
                    if (Text(a, "structure") == "tunnel" || Text(a, "brunnel") == "tunnel") break;
                    string? cls = Text(a, "class");
                    if (g is IPolygonal)
                    {
                        if (cls is "pedestrian" or "path" or "service" or "street") ground.Add((project.Apply(g), GroundKind.Paved));
                        break;
                    }
                    float width = RoadWidth(cls);
                    if (width > 0 && g is ILineal) roads.Add(new Road(project.Apply(g), width));
                    break;
                }
                case "building":
                {
                    if (g is not IPolygonal || Text(a, "underground") == "true") break;
                    float height = Number(a, "render_height") ?? Number(a, "height") ?? DefaultBuildingHeight;
                    float bottom = Number(a, "render_min_height") ?? Number(a, "min_height") ?? 0;
                    height = Math.Clamp(height, 2.5f, MaxBuildingHeight);
                    bottom = Math.Clamp(bottom, 0, height - 1);
                    var local = project.Apply(g);
                    for (int i = 0; i < local.NumGeometries; i++)
                        if (local.GetGeometryN(i) is Polygon p) footprints.Add(new Footprint(p, height, bottom));
                    break;
                }
                case "water":
                    if (g is IPolygonal) ground.Add((project.Apply(g), GroundKind.Water));
                    break;
                case "waterway":
                    if (g is ILineal) roads.Add(new Road(project.Apply(g), -(Text(a, "class") is "river" or "canal" ? 10f : 3f)));
                    break;
                case "landuse" or "landcover" or "park":
                    if (g is IPolygonal && (layer.Name == "park" ? GroundKind.Park : GroundOf(Text(a, "class"))) is GroundKind kind)
                        ground.Add((project.Apply(g), kind));
                    break;
                case "poi_label" or "poi":
                {
                    string? name = Text(a, "name");
                    if (string.IsNullOrWhiteSpace(name) || g is not Point pt) break;
                    var local = project.Local(pt.X, pt.Y);
                    // a point in the tile's buffer belongs to the neighbour tile
                    if (MathF.Abs(local.X) >= half || MathF.Abs(local.Y) >= half) break;
                    if (!names.Add(name)) break;
                    string kindName = Text(a, "maki") ?? Text(a, "class") ?? Text(a, "subclass") ?? "place";
                    pois.Add(new PointOfInterest(name, name, kindName, local));
                    break;
                }
            }
        }

        var placed = new List<TileBuilding>();
        var meshes = new TileMeshes(
            Ground(ground, roads, square, size, deadline, budget).ToMesh(key.Name + " ground"),
            Buildings(footprints, square, half, placed, deadline).ToMesh(key.Name + " buildings"),
            new MeshBuilder().ToMesh(key.Name + " trees"));
        // real tiles have no generated blocks, trees or rivers; the buildings are listed by their footprints' bounds
        var content = new TileContent
        {
            Key = key, Size = size, Roads = RoadLines(roads, square), Blocks = Array.Empty<CityBlock>(), Buildings = placed,
            Trees = Array.Empty<TileTree>(), Water = Array.Empty<TileWater>(), PointsOfInterest = pois,
        };
        return new BuiltTile(content, meshes);
    }

    private static string? Text(IAttributesTable a, string name) => a.Exists(name) ? a[name]?.ToString() : null;

    private static float? Number(IAttributesTable a, string name)
    {
        if (!a.Exists(name)) return null;
        return a[name] switch
        {
            double d => (float)d,
            float f => f,
            long l => l,
            ulong u => u,
            int i => i,
            string s when float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v) => v,
            _ => null,
        };
    }

    /// <summary>Longitude and latitude to the game tile's local metres (x east, y north of its centre).</summary>
    private sealed class ToLocal(TileKey key, float size)
    {
        private readonly double _n = Math.Pow(2, key.Zoom);

        public Vector2 Local(double lon, double lat)
        {
            var (x, y) = TileMath.ToTile(lat, lon, key.Zoom);
            return new Vector2((float)((x - key.X - 0.5) * size), (float)((key.Y + 0.5 - y) * size));
        }

        public Geometry Apply(Geometry g)
        {
            var copy = g.Copy();
            copy.Apply(new Projector(this));
            copy.GeometryChanged();
            return copy;
        }

        private sealed class Projector(ToLocal to) : ICoordinateSequenceFilter
        {
            public bool Done => false;
            public bool GeometryChanged => true;

            public void Filter(CoordinateSequence seq, int i)
            {
                var p = to.Local(seq.GetX(i), seq.GetY(i));
                seq.SetX(i, p.X);
                seq.SetY(i, p.Y);
            }
        }
    }

    /// <summary>Valid polygons of a shape cut to the square (a damaged ring is mended first); empty when nothing is left.</summary>
    private static Geometry Clip(Geometry shape, Geometry square)
    {
        try
        {
            if (!shape.IsValid) shape = GeometryFixer.Fix(shape);
            return square.EnvelopeInternal.Contains(shape.EnvelopeInternal) ? shape : shape.Intersection(square);
        }
        catch (Exception e) when (e is TopologyException or ArgumentException or InvalidOperationException)
        {
            return Factory.CreateGeometryCollection();
        }
    }

    private static void Fill(MeshBuilder b, Geometry shape, float height, Color color)
    {
        for (int i = 0; i < shape.NumGeometries; i++)
        {
            if (shape.GetGeometryN(i) is not Polygon p || p.IsEmpty || p.Area < 0.01) continue;
            Geometry tris;
            try
            {
                tris = PolygonTriangulator.Triangulate(p);
            }
            catch (Exception e) when (e is TopologyException or ArgumentException or InvalidOperationException)
            {
                continue;
            }
            for (int t = 0; t < tris.NumGeometries; t++)
            {
                var c = tris.GetGeometryN(t).Coordinates;
                if (c.Length < 3) continue;
                b.TriangleFacing(new Vector3((float)c[0].X, height, (float)c[0].Y), new Vector3((float)c[1].X, height, (float)c[1].Y),
                    new Vector3((float)c[2].X, height, (float)c[2].Y), Axes.Up, color);
            }
        }
    }

    private MeshBuilder Ground(List<(Geometry Shape, GroundKind Kind)> ground, List<Road> roads, Geometry square, float size, Deadline deadline, TileBudget budget)
    {
        var b = new MeshBuilder();
        float h = size * 0.5f;
        b.QuadFacing(new Vector3(-h, 0, -h), new Vector3(-h, 0, h), new Vector3(h, 0, h), new Vector3(h, 0, -h), Axes.Up, MapPalette.Ground);
        foreach (var (shape, kind) in ground.OrderBy(g => g.Kind))
        {
            deadline.Check();
            var simple = DouglasPeuckerSimplifier.Simplify(shape, GroundTolerance);
            Fill(b, Clip(simple, square), HeightOf(kind), ColorOf(kind));
        }
        // roads of one width (and waterways, given as negative widths) widened together, so crossings merge
        foreach (var group in roads.GroupBy(r => r.Width).OrderBy(g => MathF.Abs(g.Key) < 3 ? 0 : 1))
        {
            deadline.Check();
            // Widening costs by how near a line's pieces come to each other, up to the square of its points: a line of
            // more points than a street has is simplified harder until it has no more, and the group is counted.
            // Only the lines near the tile are widened: each is cut to the tile's square and half its width more (and a
            // metre), so every bit of band that falls on the tile is there, and the round ends of the cuts fall outside it.
            float width = MathF.Abs(group.Key);
            var near = square.EnvelopeInternal.Copy();
            near.ExpandBy(width * 0.5 + 1);
            var parts = new List<Geometry>();
            foreach (var r in group)
                if (RectangleClip.Lines(Widenable(r.Line, budget.MaxWidenedPoints), near, Factory) is Geometry part) parts.Add(part);
            if (parts.Count == 0) continue;
            var lines = Factory.BuildGeometry(parts);
            if (lines.NumPoints > budget.MaxWidenedGroupPoints)
                throw new TileBudgetException("lines of " + lines.NumPoints + " points to widen together, more than " + budget.MaxWidenedGroupPoints);
            Geometry band;
            try
            {
                band = lines.Buffer(width * 0.5, new BufferParameters(2, EndCapStyle.Round, JoinStyle.Round, 2));
            }
            catch (TopologyException)
            {
                continue;
            }
            bool water = group.Key < 0;
            float height = water ? TileMeshBuilder.WaterHeight : width < 3 ? PathHeight : TileMeshBuilder.RoadHeight;
            Fill(b, Clip(band, square), height, water ? MapPalette.Water : width < 3 ? MapPalette.Plaza : MapPalette.Road);
        }
        return b;
    }

    private MeshBuilder Buildings(List<Footprint> footprints, Geometry square, float half, List<TileBuilding> placed, Deadline deadline)
    {
        var b = new MeshBuilder();
        var standing = new List<Footprint>();
        foreach (var f in footprints)
        {
            deadline.Check();
            if (f.Shape.IsEmpty || f.Shape.Area < DropBelowArea) continue;
            if (f.Shape.Area < FlattenBelowArea)
            {
                var (_, roof) = Colours(f.Shape);
                Fill(b, Clip(f.Shape, square), FlatBuildingHeight, roof);
            }
            else standing.Add(f);
        }
        foreach (var f in standing)
        {
            deadline.Check();
            var shape = Clip(TopologyPreservingSimplifier.Simplify(f.Shape, BuildingTolerance), square);
            for (int i = 0; i < shape.NumGeometries; i++)
            {
                if (shape.GetGeometryN(i) is not Polygon p || p.IsEmpty || p.Area < DropBelowArea) continue;
                var (walls, roof) = Colours(p);
                Extrude(b, p, f.Base, f.Height, half, walls);
                Fill(b, p, f.Height, Mix(roof, walls, 0.35f));
                var env = p.EnvelopeInternal;
                placed.Add(new TileBuilding(new Vector2((float)env.Centre.X, (float)env.Centre.Y), new Vector2((float)env.Width, (float)env.Height),
                    f.Height, walls, roof, RoofShape.Flat));
            }
        }
        return b;
    }

    /// <summary>A road's line simplified as usual, and harder while it has more than <paramref name="most"/> points.</summary>
    private Geometry Widenable(Geometry line, int most)
    {
        double tolerance = RoadTolerance;
        var simple = DouglasPeuckerSimplifier.Simplify(line, tolerance);
        for (int i = 0; i < 16 && simple.NumPoints > most; i++)
        {
            tolerance *= 2;
            simple = DouglasPeuckerSimplifier.Simplify(line, tolerance);
        }
        return simple;
    }

    /// <summary>The time a tile's build may take, looked at between one shape and the next.</summary>
    private readonly struct Deadline(TimeSpan limit)
    {
        private readonly long _at = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        private readonly TimeSpan _limit = limit;

        public void Check()
        {
            if (System.Diagnostics.Stopwatch.GetTimestamp() > _at)
                throw new TileBudgetException("building it took longer than " + _limit.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
        }
    }

    /// <summary>Whether a shape's edges cross each other (not at shared corners) more than <paramref name="limit"/> times; stops counting past it.</summary>
    internal static bool CrossingsPast(Geometry shape, int limit)
    {
        // s edges cross each other at most once a pair, and each pair is counted at most twice: a shape of few
        // edges (every footprint of a street) cannot get past the limit, and is not noded to find out
        long edges = shape.NumPoints;
        if (edges * (edges - 1) <= limit) return false;
        var counter = new CrossingCounter(limit);
        var noder = new MCIndexNoder(counter);
        noder.ComputeNodes(SegmentStringUtil.ExtractSegmentStrings(shape));
        return counter.IsDone;
    }

    private sealed class CrossingCounter(int limit) : ISegmentIntersector
    {
        private readonly NetTopologySuite.Algorithm.RobustLineIntersector _meet = new();
        private int _count;

        public bool IsDone => _count > limit;

        public void ProcessIntersections(ISegmentString a, int i, ISegmentString b, int j)
        {
            if (IsDone || (a == b && i == j)) return;
            _meet.ComputeIntersection(a.Coordinates[i], a.Coordinates[i + 1], b.Coordinates[j], b.Coordinates[j + 1]);
            if (_meet.IsProper) _count++;
        }
    }

    /// <summary>A building's colours, from its place, so it keeps them whichever tile or zoom draws it.</summary>
    private static (Color Walls, Color Roof) Colours(Geometry shape)
    {
        var centre = shape.EnvelopeInternal.Centre ?? new Coordinate(0, 0); // none for an empty shape
        ulong hash = TileHash.Of((long)Math.Round(centre.X), (long)Math.Round(centre.Y));
        return (MapPalette.Walls[(int)(hash % (ulong)MapPalette.Walls.Length)], MapPalette.Roofs[(int)(hash / 7 % (ulong)MapPalette.Roofs.Length)]);
    }

    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A);

    /// <summary>The walls round every ring of a footprint, facing out; none along the tile's edge, where the neighbour goes on.</summary>
    private static void Extrude(MeshBuilder b, Polygon p, float bottom, float top, float half, Color color)
    {
        Ring(p.ExteriorRing, hole: false);
        for (int i = 0; i < p.NumInteriorRings; i++) Ring(p.GetInteriorRingN(i), hole: true);

        void Ring(LineString ring, bool hole)
        {
            var c = ring.Coordinates;
            bool ccw = NetTopologySuite.Algorithm.Orientation.IsCCW(c);
            // outside the shape is to the right of a counter-clockwise shell and to the left of a counter-clockwise hole
            float side = ccw == hole ? -1 : 1;
            for (int k = 0; k + 1 < c.Length; k++)
            {
                var a = c[k];
                var d = c[k + 1];
                if (OnEdge(a, d, half)) continue;
                var outward = new Vector3((float)(d.Y - a.Y), 0, (float)-(d.X - a.X)) * side;
                if (outward.LengthSquared() < 1e-8f) continue;
                b.QuadFacing(new Vector3((float)a.X, bottom, (float)a.Y), new Vector3((float)d.X, bottom, (float)d.Y),
                    new Vector3((float)d.X, top, (float)d.Y), new Vector3((float)a.X, top, (float)a.Y), outward, color);
            }
        }
    }

    private static bool OnEdge(Coordinate a, Coordinate b, float half)
    {
        const double Near = 0.01;
        return (Math.Abs(Math.Abs(a.X) - half) < Near && Math.Abs(a.X - b.X) < Near) ||
               (Math.Abs(Math.Abs(a.Y) - half) < Near && Math.Abs(a.Y - b.Y) < Near);
    }

    /// <summary>The road centre lines on the tile, for things that want to stand on a street.</summary>
    private static List<TileRoad> RoadLines(List<Road> roads, Geometry square)
    {
        var result = new List<TileRoad>();
        foreach (var r in roads)
        {
            if (r.Width <= 0) continue;
            Geometry cut;
            try
            {
                cut = square.EnvelopeInternal.Contains(r.Line.EnvelopeInternal) ? r.Line : r.Line.Intersection(square);
            }
            catch (TopologyException)
            {
                continue;
            }
            for (int i = 0; i < cut.NumGeometries; i++)
            {
                if (cut.GetGeometryN(i) is not LineString line || line.NumPoints < 2) continue;
                var pts = line.Coordinates.Select(c => new Vector2((float)c.X, (float)c.Y)).ToArray();
                var span = pts[^1] - pts[0];
                result.Add(new TileRoad(MathF.Abs(span.X) >= MathF.Abs(span.Y) ? RoadDirection.EastWest : RoadDirection.NorthSouth, pts, r.Width, r.Width >= 10));
            }
        }
        return result;
    }
}
