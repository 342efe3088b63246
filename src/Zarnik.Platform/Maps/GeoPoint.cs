using System.Globalization;

namespace Zarnik.Platform.Maps;

/// <summary>A geographic coordinate: latitude and longitude in degrees, altitude in metres.</summary>
public sealed record GeoPoint(double latitude, double longitude, double altitude = 0)
{
    public override string ToString() =>
        latitude.ToString("R", CultureInfo.InvariantCulture) + "," + longitude.ToString("R", CultureInfo.InvariantCulture) +
        "," + altitude.ToString("R", CultureInfo.InvariantCulture);
}
