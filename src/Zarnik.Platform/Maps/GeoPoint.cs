using System.Globalization;

namespace Zarnik.Platform.Maps;

/// <summary>A geographic coordinate: latitude and longitude in degrees, altitude in metres.</summary>
public sealed record GeoPoint(double latitude, double longitude, double altitude = 0)
{
    public override string ToString() =>
        latitude.ToString("R", CultureInfo.InvariantCulture) + "," + longitude.ToString("R", CultureInfo.InvariantCulture) +
        "," + altitude.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>True when latitude is within ±90 and longitude within ±180 degrees, and both are numbers.</summary>
    public static bool IsValid(double latitude, double longitude) =>
        double.IsFinite(latitude) && double.IsFinite(longitude) && latitude is >= -90 and <= 90 && longitude is >= -180 and <= 180;

    /// <summary>
    /// Reads "LAT,LON" in decimal degrees with a dot as the decimal mark, whatever the machine's culture.
    /// Throws <see cref="FormatException"/> saying what is wrong.
    /// </summary>
    public static GeoPoint ParseLatLon(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = text.Split(',');
        if (parts.Length != 2) throw new FormatException("expected LAT,LON in degrees, such as 47.3769,8.5417, not '" + text + "'");
        double lat = Degrees(parts[0], "latitude", text);
        double lon = Degrees(parts[1], "longitude", text);
        if (lat is < -90 or > 90) throw new FormatException("latitude " + parts[0].Trim() + " is outside -90 to 90");
        if (lon is < -180 or > 180) throw new FormatException("longitude " + parts[1].Trim() + " is outside -180 to 180");
        return new GeoPoint(lat, lon);
    }

    private static double Degrees(string part, string what, string text)
    {
        const NumberStyles style = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;
        if (!double.TryParse(part, style, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
            throw new FormatException("the " + what + " in '" + text + "' is not a number of degrees");
        return v;
    }
}
