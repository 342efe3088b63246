using System.Numerics;

namespace Zarnik.Platform.Maps;

/// <summary>
/// Places geographic points on the world's ground plane around an origin point: one world unit is one
/// metre at the origin, +X is east, +Z is north and Y is up; the origin sits at (0, 0, 0). The plane is
/// the Web-Mercator plane scaled to metres at the origin's latitude, so map tiles are squares on it
/// (<see cref="UnitsPerTile"/> wide) and distances near the origin agree with
/// <see cref="GeoMath.DistanceMetres(GeoPoint, GeoPoint)"/>. The map is flat: altitude is not carried
/// to Y nor back.
/// </summary>
public sealed class WorldMapping
{
    private readonly double _originX, _originY, _scale;

    public WorldMapping(GeoPoint origin)
    {
        ArgumentNullException.ThrowIfNull(origin);
        Origin = origin;
        (_originX, _originY) = Mercator(origin.latitude, origin.longitude);
        // the projection's sphere is the equatorial one; distances are measured on the mean one
        _scale = Math.Cos(Math.Clamp(origin.latitude, -TileMath.MaxLatitude, TileMath.MaxLatitude) * Math.PI / 180.0) *
                 GeoMath.MeanEarthRadius / TileMath.EarthRadius;
    }

    public GeoPoint Origin { get; }

    /// <summary>The width of a map tile on the world plane.</summary>
    public double UnitsPerTile(int zoom) => 2 * Math.PI * TileMath.EarthRadius * _scale / Math.Pow(2, Math.Clamp(zoom, 0, TileMath.MaxZoom));

    public Vector3 ToWorld(GeoPoint point)
    {
        var (x, y) = Mercator(point.latitude, point.longitude);
        double dx = x - _originX;
        // the shorter way round across the date line
        double world = 2 * Math.PI * TileMath.EarthRadius;
        if (dx > world / 2) dx -= world;
        else if (dx < -world / 2) dx += world;
        return new Vector3((float)(dx * _scale), 0f, (float)((y - _originY) * _scale));
    }

    public GeoPoint ToGeo(Vector3 position)
    {
        double x = _originX + position.X / _scale;
        double y = _originY + position.Z / _scale;
        double lon = x / TileMath.EarthRadius * 180.0 / Math.PI;
        lon = ((lon + 180.0) % 360.0 + 360.0) % 360.0 - 180.0;
        double lat = (2 * Math.Atan(Math.Exp(y / TileMath.EarthRadius)) - Math.PI / 2) * 180.0 / Math.PI;
        return new GeoPoint(lat, lon);
    }

    /// <summary>Web-Mercator metres: x east of the prime meridian, y north of the equator.</summary>
    private static (double X, double Y) Mercator(double latitude, double longitude)
    {
        double lat = Math.Clamp(latitude, -TileMath.MaxLatitude, TileMath.MaxLatitude) * Math.PI / 180.0;
        return (TileMath.EarthRadius * longitude * Math.PI / 180.0, TileMath.EarthRadius * Math.Log(Math.Tan(Math.PI / 4 + lat / 2)));
    }
}
