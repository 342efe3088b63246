namespace Zarnik.Platform.Maps;

/// <summary>Distances on the earth's surface.</summary>
public static class GeoMath
{
    /// <summary>The earth's mean radius in metres, used for distances along the surface.</summary>
    public const double MeanEarthRadius = 6371008.8;

    private const double ToRadians = Math.PI / 180.0;

    /// <summary>Great-circle (haversine) distance in metres between two points; altitude is not counted.</summary>
    public static double DistanceMetres(GeoPoint a, GeoPoint b) => DistanceMetres(a.latitude, a.longitude, b.latitude, b.longitude);

    public static double DistanceMetres(double lat1, double lon1, double lat2, double lon2)
    {
        double p1 = lat1 * ToRadians, p2 = lat2 * ToRadians;
        double dp = (lat2 - lat1) * ToRadians, dl = (lon2 - lon1) * ToRadians;
        double h = Math.Sin(dp / 2) * Math.Sin(dp / 2) + Math.Cos(p1) * Math.Cos(p2) * Math.Sin(dl / 2) * Math.Sin(dl / 2);
        return 2 * MeanEarthRadius * Math.Asin(Math.Sqrt(Math.Min(1, h)));
    }
}
