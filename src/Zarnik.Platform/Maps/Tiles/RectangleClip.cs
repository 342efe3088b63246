using NetTopologySuite.Geometries;

namespace Zarnik.Platform.Maps.Tiles;

/// <summary>
/// Cuts lines to an upright rectangle, segment by segment, with no noding: a line that leaves and comes back
/// becomes several pieces, each in its own order. For the roads of a big source tile, which only need the
/// part near one game tile before they are widened.
/// </summary>
internal static class RectangleClip
{
    /// <summary>The parts of a line (or lines) inside <paramref name="box"/>; the line itself when it lies wholly inside; null when nothing does.</summary>
    public static Geometry? Lines(Geometry lines, Envelope box, GeometryFactory factory)
    {
        if (!box.Intersects(lines.EnvelopeInternal)) return null;
        if (box.Contains(lines.EnvelopeInternal)) return lines;
        var pieces = new List<LineString>();
        var run = new List<Coordinate>();
        for (int g = 0; g < lines.NumGeometries; g++)
        {
            if (lines.GetGeometryN(g) is not LineString line || line.IsEmpty) continue;
            if (!box.Intersects(line.EnvelopeInternal)) continue;
            if (box.Contains(line.EnvelopeInternal))
            {
                pieces.Add(line);
                continue;
            }
            var seq = line.CoordinateSequence;
            for (int i = 0; i + 1 < seq.Count; i++)
            {
                double ax = seq.GetX(i), ay = seq.GetY(i), bx = seq.GetX(i + 1), by = seq.GetY(i + 1);
                if (!Segment(ax, ay, bx, by, box, out double t0, out double t1))
                {
                    End(run, pieces, factory);
                    continue;
                }
                if (run.Count == 0) run.Add(t0 <= 0 ? new Coordinate(ax, ay) : new Coordinate(ax + (bx - ax) * t0, ay + (by - ay) * t0));
                run.Add(t1 >= 1 ? new Coordinate(bx, by) : new Coordinate(ax + (bx - ax) * t1, ay + (by - ay) * t1));
                if (t1 < 1) End(run, pieces, factory);
            }
            End(run, pieces, factory);
        }
        return pieces.Count switch
        {
            0 => null,
            1 => pieces[0],
            _ => factory.CreateMultiLineString(pieces.ToArray()),
        };
    }

    private static void End(List<Coordinate> run, List<LineString> pieces, GeometryFactory factory)
    {
        if (run.Count >= 2) pieces.Add(factory.CreateLineString(run.ToArray()));
        run.Clear();
    }

    /// <summary>The part of the segment a→b inside the box, as the fractions along it where it enters and leaves (Liang and Barsky).</summary>
    private static bool Segment(double ax, double ay, double bx, double by, Envelope box, out double t0, out double t1)
    {
        t0 = 0;
        t1 = 1;
        double dx = bx - ax, dy = by - ay;
        return Edge(-dx, ax - box.MinX, ref t0, ref t1) && Edge(dx, box.MaxX - ax, ref t0, ref t1) &&
               Edge(-dy, ay - box.MinY, ref t0, ref t1) && Edge(dy, box.MaxY - ay, ref t0, ref t1);
    }

    private static bool Edge(double p, double q, ref double t0, ref double t1)
    {
        if (p == 0) return q >= 0; // parallel to this edge: inside it or not at all
        double t = q / p;
        if (p < 0)
        {
            if (t > t1) return false;
            if (t > t0) t0 = t;
        }
        else
        {
            if (t < t0) return false;
            if (t < t1) t1 = t;
        }
        return true;
    }
}
