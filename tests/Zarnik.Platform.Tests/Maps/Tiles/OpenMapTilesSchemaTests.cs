/*
 * Writes one vector tile in the OpenMapTiles schema to a temporary folder, opens it through
 * TileSources and checks the meshes, places and roads built from it. Features are placed by
 * fractions of the tile, and the checks ask about the same fractions, turned into local positions
 * by the tile's content. The fractions in the writing half and in the asserting half therefore
 * have to change together.
 */
using NetTopologySuite.Features;
using NetTopologySuite.Geometries;
using NetTopologySuite.IO.VectorTiles;
using NetTopologySuite.IO.VectorTiles.Mapbox;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Maps.Tiles;
using Zarnik.Platform.Rendering;

namespace Zarnik.Platform.Tests.Maps.Tiles;

/// <summary>A tile in the OpenMapTiles schema, written here feature by feature, read back as the game draws it.</summary>
public sealed class OpenMapTilesSchemaTests : IDisposable
{
    private static readonly TileKey Key = new(15, 17160, 11493); // Zurich
    private static readonly GeometryFactory F = new(new PrecisionModel(), 4326);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zarnik-omt-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder is made only inside the test; if it was never created, the delete throws
    /// DirectoryNotFoundException, which is an IOException and is swallowed too.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A point of the tile by its fraction across (east) and down (south).</summary>
    private static Coordinate At(double fx, double fy)
    {
        // Fractions below 0 or above 1 are allowed and land in the neighbouring tiles. The
        // coordinate takes longitude as x and latitude as y.
        var g = TileMath.ToGeo(Key.X + fx, Key.Y + fy, Key.Zoom);
        return new Coordinate(g.longitude, g.latitude);
    }

    /// <summary>
    /// Expects x0 &lt; x1 and y0 &lt; y1, with y growing southwards; the first corner is repeated
    /// at the end because a polygon ring must be closed.
    /// </summary>
    private static Polygon Box(double x0, double y0, double x1, double y1) =>
        F.CreatePolygon(new[] { At(x0, y1), At(x1, y1), At(x1, y0), At(x0, y0), At(x0, y1) }); // counter-clockwise on the earth

    private static Feature Of(Geometry g, params (string Key, object Value)[] attributes)
    {
        var a = new AttributesTable();
        foreach (var (k, v) in attributes) a.Add(k, v);
        return new Feature(g, a);
    }

    private static GeoPoint Geo(double fx, double fy) => TileMath.ToGeo(Key.X + fx, Key.Y + fy, Key.Zoom);

    [Fact]
    public void RoadsBuildingsWaterParksAndPlacesOfTheOpenMapTilesSchemaAreDrawn()
    {
        // The writer turns degrees into tile units by this id, so it must be the same tile as Key
        // and as the file name.
        var vt = new VectorTile { TileId = new NetTopologySuite.IO.VectorTiles.Tiles.Tile(Key.X, Key.Y, Key.Zoom).Id };
        void Add(string layer, params Feature[] features)
        {
            var l = new Layer { Name = layer };
            foreach (var f in features) l.Features.Add(f);
            vt.Layers.Add(l);
        }
        // The lines run from -0.1 to 1.1, past both edges, as roads in a buffered tile do.
        Add("transportation",
            Of(F.CreateLineString(new[] { At(-0.1, 0.5), At(1.1, 0.5) }), ("class", "primary")),
            Of(F.CreateLineString(new[] { At(0.4, -0.1), At(0.4, 1.1) }), ("class", "rail")),
            Of(F.CreateLineString(new[] { At(0.8, -0.1), At(0.8, 1.1) }), ("class", "minor"), ("brunnel", "tunnel")));
        Add("building", Of(Box(0.2, 0.2, 0.25, 0.25), ("render_height", 21L), ("render_min_height", 0L)));
        Add("water", Of(Box(0.7, 0.7, 0.9, 0.9), ("class", "lake")));
        Add("park", Of(Box(0.05, 0.6, 0.3, 0.9), ("class", "park")));
        Add("landcover", Of(Box(0.5, 0.05, 0.7, 0.3), ("class", "wood")));
        Add("poi", Of(F.CreatePoint(At(0.6, 0.35)), ("name", "Café Zarnik"), ("class", "cafe")),
            Of(F.CreatePoint(At(1.2, 0.35)), ("name", "Next Door"), ("class", "shop"))); // in the neighbour's part of the buffer
        Directory.CreateDirectory(_dir);
        // The name follows the {z}-{x}-{y}.mvt pattern by which a folder's tiles are found, and
        // the using closes the file before the folder is opened.
        using (var file = File.Create(Path.Combine(_dir, $"{Key.Zoom}-{Key.X}-{Key.Y}.mvt")))
            vt.Write(file, MapboxTileWriter.DefaultMinLinealExtent, MapboxTileWriter.DefaultMinPolygonalExtent);

        var source = TileSources.Open(_dir)!;
        var tile = source.Build(Key)!;
        var c = tile.Content;
        // Gives the colour of the highest ground triangle at a point, so it tells what is seen
        // where layers overlap. It throws if no ground lies there.
        Color Top(double fx, double fy) => StreetMaps.Above(tile.Meshes.Ground, c.ToLocal(Geo(fx, fy)))[0].Color;

        Assert.Equal(MapPalette.Road, Top(0.3, 0.5));
        Assert.Equal(MapPalette.Road, Top(0.8, 0.5)); // the road over the tunnel is drawn, the tunnel is not
        Assert.NotEqual(MapPalette.Road, Top(0.8, 0.2));
        Assert.NotEqual(MapPalette.Road, Top(0.4, 0.2)); // rails are not streets
        // This point is also on the tunnel's line at 0.8, so the water must not be covered by it.
        Assert.Equal(MapPalette.Water, Top(0.8, 0.8));
        Assert.Equal(MapPalette.Park, Top(0.15, 0.75));
        Assert.Equal(StreetTileBuilder.ColorOf(GroundKind.Wood), Top(0.6, 0.2));

        // 0.225 is the middle of the building's box from 0.2 to 0.25, and 0.3 lies outside it, so
        // the roof must be over the first point only.
        var roof = StreetMaps.Above(tile.Meshes.Buildings, c.ToLocal(Geo(0.225, 0.225)));
        Assert.Equal(21f, roof[0].Height, 2);
        Assert.Empty(StreetMaps.Above(tile.Meshes.Buildings, c.ToLocal(Geo(0.3, 0.3))));

        // Next Door, at 1.2 across, lies outside the tile and must be dropped, which leaves the
        // café alone.
        var cafe = Assert.Single(c.PointsOfInterest);
        Assert.Equal(("Café Zarnik", "Café Zarnik", "cafe"), (cafe.PlaceId, cafe.Name, cafe.Kind));
        // A vector tile stores positions as whole grid units, so the café comes back slightly
        // moved; a metre allows for that.
        Assert.True(GeoMath.DistanceMetres(Geo(0.6, 0.35), c.ToGeo(cafe.Position)) < 1);
        Assert.Contains(c.Roads, r => r.Direction == RoadDirection.EastWest && r.Major);
        source.Dispose();
    }
}
