/*
 * Checks tile arithmetic, great-circle distances, the mapping to a flat world and the reading of
 * coordinate text against known numbers. Tile x grows eastwards and tile y southwards from the
 * north-west corner, and each zoom level doubles the tiles per axis. World positions are metres
 * from an origin, with X east and Z north. The tests share no state; the one that changes the
 * current culture restores it.
 */
using System.Numerics;
using Zarnik.Platform.Maps;

namespace Zarnik.Platform.Tests.Maps;

public class GeoMathTests
{
    /// <summary>
    /// A level has 2^zoom tiles per axis, so the point 0,0 lies in the middle: 0.5 at zoom 0 and
    /// 1.0 at zoom 1.
    /// </summary>
    [Theory]
    // lat, lon, zoom, tile x, tile y (fractional)
    [InlineData(0, 0, 0, 0.5, 0.5)]
    [InlineData(0, 0, 1, 1.0, 1.0)]
    [InlineData(85.0511287798066, -180, 2, 0.0, 0.0)]
    [InlineData(-85.0511287798066, 180, 3, 8.0, 8.0)]
    [InlineData(89.9, 10, 1, 1.0555555, 0.0)] // beyond the map's edge: clamped to the top
    [InlineData(51.5074, -0.1278, 10, 511.63648, 340.50614)] // London, tile 10/511/340
    public void Points_land_on_their_tiles(double lat, double lon, int zoom, double x, double y)
    {
        var (tx, ty) = TileMath.ToTile(new GeoPoint(lat, lon), zoom);
        Assert.Equal(x, tx, 4);
        Assert.Equal(y, ty, 4);
        var (ix, iy) = TileMath.TileAt(new GeoPoint(lat, lon), zoom);
        // The far edge belongs to the last tile. At zoom 3, longitude 180 gives x = 8.0, but the
        // tiles run from 0 to 7, so the index is held to 7.
        int last = (1 << zoom) - 1;
        Assert.Equal(Math.Min((int)Math.Floor(x), last), ix);
        Assert.Equal(Math.Min((int)Math.Floor(y), last), iy);
    }

    [Theory]
    [InlineData(0.0, 0.0, 0, 85.0511287798066, -180)]
    [InlineData(1.0, 1.0, 1, 0, 0)]
    [InlineData(511.63648, 340.506135, 10, 51.5074, -0.1278)]
    public void Tile_coordinates_turn_back_into_points(double x, double y, int zoom, double lat, double lon)
    {
        // A tile at zoom 10 spans about 0.35 degrees of longitude, so five decimals of x are
        // enough to compare degrees to four.
        var p = TileMath.ToGeo(x, y, zoom);
        Assert.Equal(lat, p.latitude, 4);
        Assert.Equal(lon, p.longitude, 4);
    }

    /// <summary>
    /// The width is the equator's length * cos(latitude) / 2^zoom. At 60 degrees and zoom 1 that is
    /// 40075016.686 * 0.5 / 2 = 10018754.17, the same north and south. The tolerance is 0.01 m up
    /// to a million metres and grows in proportion beyond that.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 40075016.686)]
    [InlineData(60, 1, 10018754.171)]
    [InlineData(0, 17, 305.748)]
    [InlineData(-60, 1, 10018754.171)]
    [InlineData(90, 0, 3457140.98)] // clamped to the map's edge rather than nothing at the pole
    public void Tiles_are_as_wide_as_the_earth_allows(double lat, int zoom, double metres) =>
        Assert.Equal(metres, TileMath.MetresPerTile(lat, zoom), 0.01 * Math.Max(1, metres / 1e6));

    [Fact]
    public void A_zoom_off_the_scale_is_refused()
    {
        // The lowest level is 0, so -1 throws. Level 31 is refused as well; as an int, 1 << 31
        // would be negative and no tile count.
        Assert.Throws<ArgumentOutOfRangeException>(() => TileMath.ToTile(0, 0, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => TileMath.MetresPerTile(0, 31));
    }

    /// <summary>
    /// One degree of arc is about 111,195 m. The two longitudes at the date line differ by 359.999
    /// as plain numbers but by 0.001 degrees on the globe, hence 111.2 m.
    /// </summary>
    [Theory]
    [InlineData(48.8566, 2.3522, 51.5074, -0.1278, 343_560, 300)] // Paris to London
    [InlineData(0, 0, 1, 0, 111_195, 1)] // one degree along a meridian
    [InlineData(0, 0, 0, 1, 111_195, 1)] // one degree along the equator
    [InlineData(60, 0, 60, 1, 55_597, 1)] // half as far at 60 degrees
    [InlineData(0, 0, 0, 180, 20_015_114, 10)] // half way round
    [InlineData(0, 179.9995, 0, -179.9995, 111.2, 0.1)] // across the date line, not the long way
    [InlineData(47.3769, 8.5417, 47.3769, 8.5417, 0, 0)]
    public void Great_circle_distances(double lat1, double lon1, double lat2, double lon2, double metres, double tolerance)
    {
        double d = GeoMath.DistanceMetres(new GeoPoint(lat1, lon1), new GeoPoint(lat2, lon2));
        Assert.InRange(d, metres - tolerance, metres + tolerance);
        // Swapping the ends must not change the distance.
        Assert.Equal(d, GeoMath.DistanceMetres(new GeoPoint(lat2, lon2), new GeoPoint(lat1, lon1)), 6);
    }

    [Theory]
    [InlineData(47.3769, 8.5417)]
    [InlineData(-33.8688, 151.2093)]
    [InlineData(0.0, 179.9999)]
    public void World_positions_are_metres_east_and_north_of_the_origin(double lat, double lon)
    {
        var origin = new GeoPoint(lat, lon, 400);
        var map = new WorldMapping(origin);
        // The origin has an altitude of 400 and still maps to Y = 0, so height is not carried into
        // the plane.
        Assert.Equal(Vector3.Zero, map.ToWorld(origin));

        // 1 km north and 1 km east, as the great circle measures them
        var north = map.ToGeo(new Vector3(0, 0, 1000));
        var east = map.ToGeo(new Vector3(1000, 0, 0));
        Assert.True(north.latitude > lat);
        Assert.Equal(lon, north.longitude, 9);
        Assert.Equal(1000, GeoMath.DistanceMetres(origin, north), 0.2); // the projection stretches a little going north
        // The 3 is a number of decimal places, unlike the 0.2 above, which is a tolerance in
        // metres.
        Assert.Equal(1000, GeoMath.DistanceMetres(origin, east), 3);
        Assert.Equal(lat, east.latitude, 4);
        // In the row at longitude 179.9999, 1 km east is about 0.009 degrees and crosses the date
        // line, so the result has to wrap to about -179.991.
        Assert.True(Math.Abs(east.longitude) <= 180);

        var somewhere = new Vector3(-2345.5f, 0, 812.25f);
        var back = map.ToWorld(map.ToGeo(somewhere));
        Assert.Equal(somewhere.X, back.X, 0.01f);
        Assert.Equal(somewhere.Z, back.Z, 0.01f);
        Assert.Equal(0f, back.Y);

        // a tile's corners are a tile's width apart on the plane
        var (tx, ty) = TileMath.ToTile(origin, 16);
        var nw = map.ToWorld(TileMath.ToGeo(Math.Floor(tx), Math.Floor(ty), 16));
        var se = map.ToWorld(TileMath.ToGeo(Math.Floor(tx) + 1, Math.Floor(ty) + 1, 16));
        Assert.Equal(map.UnitsPerTile(16), se.X - nw.X, 0.01);
        // Z is subtracted the other way round from X because tile y grows southwards while Z grows
        // northwards.
        Assert.Equal(map.UnitsPerTile(16), nw.Z - se.Z, 0.01);
    }

    [Theory]
    [InlineData("47.3769,8.5417", 47.3769, 8.5417)]
    [InlineData(" -33.5 , 151 ", -33.5, 151)]
    [InlineData("90,-180", 90, -180)]
    public void Lat_lon_text_is_read_in_any_culture(string text, double lat, double lon)
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        // German writes decimals with a comma and groups digits with a dot, so a parser that
        // followed the current culture would misread "47.3769".
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var p = GeoPoint.ParseLatLon(text);
            Assert.Equal((lat, lon), (p.latitude, p.longitude));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The text must split into exactly two parts, so one number or four are refused as a whole.
    /// Otherwise the message names the part that cannot be read or the range that is broken. The
    /// limits themselves are allowed, as "90,-180" above shows.
    /// </summary>
    [Theory]
    [InlineData("47.3769", "expected LAT,LON")]
    [InlineData("47,3769,8,5417", "expected LAT,LON")]
    [InlineData("north,8", "latitude")]
    [InlineData("47,", "longitude")]
    [InlineData("1e3,8", "latitude")]
    [InlineData("NaN,8", "latitude")]
    [InlineData("90.5,8", "outside -90 to 90")]
    [InlineData("47,-181", "outside -180 to 180")]
    public void Bad_lat_lon_text_says_what_is_wrong(string text, string reason)
    {
        var e = Assert.Throws<FormatException>(() => GeoPoint.ParseLatLon(text));
        Assert.Contains(reason, e.Message);
    }
}
