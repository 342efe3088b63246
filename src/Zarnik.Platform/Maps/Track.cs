using System.Globalization;
using System.Xml;

namespace Zarnik.Platform.Maps;

/// <summary>One recorded position of a track, at a UTC time.</summary>
public readonly record struct TrackPoint(GeoPoint Point, DateTime TimeUtc);

/// <summary>
/// A recorded walk: points in time order, read from a GPX file (track points with a time) or an NMEA log
/// (RMC and GGA sentences). <see cref="PositionAt"/> replays it: positions between two points are
/// interpolated by time, and after the last point the walk starts again from the first.
/// </summary>
public sealed class Track
{
    /// <summary>Track files larger than this are refused rather than read into memory.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private readonly TrackPoint[] _points;

    public Track(IReadOnlyList<TrackPoint> points, int skipped = 0)
    {
        if (points.Count == 0) throw new FormatException("the track has no points with a position and a time");
        for (int i = 1; i < points.Count; i++)
            if (points[i].TimeUtc < points[i - 1].TimeUtc) throw new ArgumentException("track points must be in time order", nameof(points));
        _points = points.ToArray();
        Skipped = skipped;
    }

    public IReadOnlyList<TrackPoint> Points => _points;

    /// <summary>Points or sentences that were left out: bad checksums, bad fields, times going backwards.</summary>
    public int Skipped { get; }

    /// <summary>From the first point's time to the last one's.</summary>
    public TimeSpan Duration => _points[^1].TimeUtc - _points[0].TimeUtc;

    /// <summary>Where the walk is after the given time since its start, looping at the end.</summary>
    public GeoPoint PositionAt(TimeSpan sinceStart)
    {
        long length = Duration.Ticks;
        if (length <= 0 || _points.Length == 1) return _points[0].Point;
        long t = sinceStart.Ticks % length;
        if (t < 0) t += length;
        var at = _points[0].TimeUtc.AddTicks(t);
        // the last point not after 'at'
        int lo = 0, hi = _points.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_points[mid].TimeUtc <= at) lo = mid;
            else hi = mid - 1;
        }
        var a = _points[lo];
        if (lo == _points.Length - 1) return a.Point;
        var b = _points[lo + 1];
        double span = (b.TimeUtc - a.TimeUtc).Ticks;
        if (span <= 0) return b.Point;
        double f = (at - a.TimeUtc).Ticks / span;
        double dLon = b.Point.longitude - a.Point.longitude;
        if (dLon > 180) dLon -= 360; // the short way across the date line
        else if (dLon < -180) dLon += 360;
        double lon = a.Point.longitude + dLon * f;
        if (lon > 180) lon -= 360;
        else if (lon < -180) lon += 360;
        return new GeoPoint(
            a.Point.latitude + (b.Point.latitude - a.Point.latitude) * f,
            lon,
            a.Point.altitude + (b.Point.altitude - a.Point.altitude) * f);
    }

    /// <summary>
    /// Reads a GPX or NMEA file, told apart by its first character. Throws <see cref="IOException"/>,
    /// <see cref="UnauthorizedAccessException"/> or <see cref="FormatException"/> with a reason.
    /// </summary>
    public static Track Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException("there is no file '" + path + "'", path);
        // a pipe would hold the start until something writes to it, a device never ends
        if (Hosting.InputFile.KindOf(path) != Hosting.InputFile.FileKind.Regular) throw new FormatException("'" + path + "' is not a regular file (a device, a pipe or a socket)");
        if (info.Length > MaxFileBytes) throw new FormatException("'" + path + "' is larger than " + MaxFileBytes / (1024 * 1024) + " MB");
        using var reader = new StreamReader(path, detectEncodingFromByteOrderMarks: true);
        int first;
        while ((first = reader.Peek()) >= 0 && char.IsWhiteSpace((char)first)) reader.Read();
        return first switch
        {
            '<' => ParseGpx(reader),
            '$' => ParseNmea(reader),
            _ => throw new FormatException("'" + path + "' is neither a GPX file nor an NMEA log"),
        };
    }

    // ----- GPX -------------------------------------------------------------------------------------

    /// <summary>The settings every GPX file is read with: no DTD, nothing fetched from outside.</summary>
    internal static XmlReaderSettings GpxSettings() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersFromEntities = 0,
        IgnoreComments = true,
        IgnoreWhitespace = true,
    };

    /// <summary>Reads the track points (trkpt with lat, lon and time; ele if present) of a GPX document.</summary>
    public static Track ParseGpx(TextReader text)
    {
        var points = new List<TrackPoint>();
        int skipped = 0;
        try
        {
            using var xml = XmlReader.Create(text, GpxSettings());
            while (xml.Read())
            {
                if (xml.NodeType != XmlNodeType.Element || xml.LocalName != "trkpt") continue;
                string? latText = xml.GetAttribute("lat"), lonText = xml.GetAttribute("lon");
                string? ele = null, time = null;
                if (!xml.IsEmptyElement)
                {
                    int depth = xml.Depth;
                    xml.Read();
                    while (!xml.EOF && !(xml.NodeType == XmlNodeType.EndElement && xml.Depth == depth))
                    {
                        if (xml.NodeType == XmlNodeType.Element && xml.Depth == depth + 1 && xml.LocalName is ("ele" or "time"))
                        {
                            bool isEle = xml.LocalName == "ele";
                            string v = xml.ReadElementContentAsString(); // moves past the element
                            if (isEle) ele = v;
                            else time = v;
                        }
                        else xml.Read();
                    }
                }
                if (TryGpxPoint(latText, lonText, ele, time, out var p) && (points.Count == 0 || p.TimeUtc >= points[^1].TimeUtc)) points.Add(p);
                else skipped++;
            }
        }
        catch (XmlException e)
        {
            throw new FormatException("the GPX file cannot be read: " + e.Message, e);
        }
        return new Track(points, skipped);
    }

    private static bool TryGpxPoint(string? latText, string? lonText, string? ele, string? time, out TrackPoint point)
    {
        point = default;
        const NumberStyles num = NumberStyles.Float;
        var inv = CultureInfo.InvariantCulture;
        if (!double.TryParse(latText, num, inv, out double lat) || !double.TryParse(lonText, num, inv, out double lon) || !GeoPoint.IsValid(lat, lon)) return false;
        double alt = 0;
        if (ele is not null && (!double.TryParse(ele.Trim(), num, inv, out alt) || !double.IsFinite(alt))) alt = 0;
        if (time is null || !DateTimeOffset.TryParse(time.Trim(), inv, DateTimeStyles.AssumeUniversal, out var when)) return false;
        point = new TrackPoint(new GeoPoint(lat, lon, alt), when.UtcDateTime);
        return true;
    }

    // ----- NMEA ------------------------------------------------------------------------------------

    /// <summary>
    /// Reads the fixes of an NMEA log: RMC sentences (with their date) and GGA sentences (dated by the RMC
    /// sentences around them) from any talker. A sentence whose checksum is missing or wrong, or whose
    /// fields cannot be read, is skipped and counted; other sentence kinds and no-fix reports are ignored.
    /// An RMC and a GGA for the same second make one point.
    /// </summary>
    public static Track ParseNmea(TextReader text)
    {
        var points = new List<TrackPoint>();
        int skipped = 0;
        DateTime date = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        TimeSpan lastTimeOfDay = TimeSpan.Zero;
        // Read as it comes, so a long log costs its points and not its text. Fixes before the log's first
        // dated RMC take that date: only they wait for it (or for the end, in a log without one).
        List<string[]>? waiting = new();
        string? line;
        while ((line = text.ReadLine()) is not null)
        {
            line = line.Trim();
            if (line.Length == 0) continue;
            if (!TryChecksum(line, out string body)) { skipped++; continue; }
            var f = body.Split(',');
            if (f[0].Length != 5 || !(f[0].EndsWith("RMC", StringComparison.Ordinal) || f[0].EndsWith("GGA", StringComparison.Ordinal))) continue;
            if (waiting is not null)
            {
                if (!(f[0].EndsWith("RMC", StringComparison.Ordinal) && f.Length > 9 && TryDate(f[9], out var first)))
                {
                    waiting.Add(f);
                    continue;
                }
                date = first;
                foreach (var w in waiting) Take(w);
                waiting = null;
            }
            Take(f);
        }
        if (waiting is not null)
            foreach (var w in waiting) Take(w);
        return new Track(points, skipped);

        void Take(string[] f)
        {
            bool rmc = f[0].EndsWith("RMC", StringComparison.Ordinal);
            // RMC: time, status, lat, N/S, lon, E/W, speed, course, date. GGA: time, lat, N/S, lon, E/W, quality, sats, hdop, alt
            if (f.Length < 10) { skipped++; return; }
            if (!TryTimeOfDay(f[1], out var tod)) { skipped++; return; }
            if (rmc)
            {
                if (f[2] != "A") return; // no fix
                if (!TryDate(f[9], out var d)) { skipped++; return; }
                date = d;
            }
            else
            {
                if (f[6].Length == 0 || f[6] == "0") return; // no fix
                if (tod < lastTimeOfDay - TimeSpan.FromHours(12)) date = date.AddDays(1); // past midnight
            }
            lastTimeOfDay = tod;
            int at = rmc ? 3 : 2;
            if (!TryCoordinate(f[at], f[at + 1], 'N', 'S', 90, out double lat) || !TryCoordinate(f[at + 2], f[at + 3], 'E', 'W', 180, out double lon)) { skipped++; return; }
            double? alt = null;
            if (!rmc && double.TryParse(f[9], NumberStyles.Float, CultureInfo.InvariantCulture, out double a) && double.IsFinite(a)) alt = a;
            var when = date + tod;
            if (points.Count > 0 && points[^1].TimeUtc == when)
            {
                var prev = points[^1].Point;
                points[^1] = new TrackPoint(new GeoPoint(lat, lon, alt ?? prev.altitude), when);
                return;
            }
            if (points.Count > 0 && when < points[^1].TimeUtc) { skipped++; return; }
            points.Add(new TrackPoint(new GeoPoint(lat, lon, alt ?? 0), when));
        }
    }

    /// <summary>Checks "$BODY*HH": the exclusive-or of the body's characters must equal HH.</summary>
    internal static bool TryChecksum(string sentence, out string body)
    {
        body = "";
        int star = sentence.LastIndexOf('*');
        if (sentence.Length < 4 || sentence[0] != '$' || star < 1 || star != sentence.Length - 3) return false;
        if (!byte.TryParse(sentence.AsSpan(star + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte expected)) return false;
        byte sum = 0;
        for (int i = 1; i < star; i++)
        {
            if (sentence[i] > 127) return false;
            sum ^= (byte)sentence[i];
        }
        if (sum != expected) return false;
        body = sentence.Substring(1, star - 1);
        return true;
    }

    private static bool TryTimeOfDay(string s, out TimeSpan tod)
    {
        tod = default;
        if (s.Length < 6 || !int.TryParse(s.AsSpan(0, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int h) ||
            !int.TryParse(s.AsSpan(2, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int m) ||
            !double.TryParse(s.AsSpan(4), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double sec) ||
            h > 23 || m > 59 || sec >= 61) return false;
        tod = new TimeSpan(h, m, 0) + TimeSpan.FromSeconds(sec);
        return true;
    }

    private static bool TryDate(string s, out DateTime date) =>
        DateTime.TryParseExact(s, "ddMMyy", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out date);

    private static bool TryCoordinate(string value, string hemisphere, char positive, char negative, double limit, out double degrees)
    {
        degrees = 0;
        if (hemisphere.Length != 1 || (hemisphere[0] != positive && hemisphere[0] != negative)) return false;
        if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double v)) return false;
        double whole = Math.Floor(v / 100);
        double minutes = v - whole * 100;
        if (minutes >= 60) return false;
        degrees = whole + minutes / 60;
        if (degrees > limit) return false;
        if (hemisphere[0] == negative) degrees = -degrees;
        return true;
    }
}
