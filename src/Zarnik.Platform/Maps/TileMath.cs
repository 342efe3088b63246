namespace Zarnik.Platform.Maps;

/// <summary>
/// Web-Mercator slippy-map tiles: at zoom z the world is 2^z by 2^z tiles, x growing east from longitude
/// -180 and y growing south from the northern edge at about 85.05 degrees. Tile coordinates are
/// fractional: the whole part names the tile, the rest is the place inside it.
/// </summary>
public static class TileMath
{
    /// <summary>The sphere the projection is drawn on, in metres.</summary>
    public const double EarthRadius = 6378137.0;

    /// <summary>The latitude of the map's top and bottom edges; points beyond are clamped to them.</summary>
    public const double MaxLatitude = 85.0511287798066;

    public const int MaxZoom = 30;

    /// <summary>Fractional tile coordinates of a point at a zoom level.</summary>
    public static (double X, double Y) ToTile(GeoPoint point, int zoom) => ToTile(point.latitude, point.longitude, zoom);

    public static (double X, double Y) ToTile(double latitude, double longitude, int zoom)
    {
        double n = TilesAcross(zoom);
        double lat = Math.Clamp(latitude, -MaxLatitude, MaxLatitude) * Math.PI / 180.0;
        double x = (longitude + 180.0) / 360.0 * n;
        double y = (1.0 - Math.Log(Math.Tan(lat) + 1.0 / Math.Cos(lat)) / Math.PI) / 2.0 * n;
        return (x, Math.Clamp(y, 0, n));
    }

    /// <summary>The tile holding a point; a point on the far east or south edge belongs to the last tile.</summary>
    public static (int X, int Y) TileAt(GeoPoint point, int zoom)
    {
        var (x, y) = ToTile(point, zoom);
        int last = (int)TilesAcross(zoom) - 1;
        return (Math.Clamp((int)Math.Floor(x), 0, last), Math.Clamp((int)Math.Floor(y), 0, last));
    }

    /// <summary>The point at fractional tile coordinates (a tile's north-west corner for whole numbers).</summary>
    public static GeoPoint ToGeo(double x, double y, int zoom)
    {
        double n = TilesAcross(zoom);
        double lon = x / n * 360.0 - 180.0;
        double lat = Math.Atan(Math.Sinh(Math.PI * (1.0 - 2.0 * y / n))) * 180.0 / Math.PI;
        return new GeoPoint(lat, lon);
    }

    /// <summary>The ground width of one tile at a latitude, in metres.</summary>
    public static double MetresPerTile(double latitude, int zoom) =>
        2 * Math.PI * EarthRadius * Math.Cos(Math.Clamp(latitude, -MaxLatitude, MaxLatitude) * Math.PI / 180.0) / TilesAcross(zoom);

    private static double TilesAcross(int zoom)
    {
        if (zoom < 0 || zoom > MaxZoom) throw new ArgumentOutOfRangeException(nameof(zoom), zoom, "zoom runs from 0 to " + MaxZoom);
        return Math.Pow(2, zoom);
    }
}
