using System.Numerics;
using Zarnik.Platform.Maps.Tiles;

namespace Zarnik.Map;

/// <summary>
/// Finds a spot on a tile where a thing can stand in the open: on a street, clear of every house, and
/// away from a point to keep clear (the player). Positions are tile-local metres (x east, y north).
/// </summary>
public static class OpenGround
{
    /// <summary>How far from a house's bounds a spot keeps, in metres.</summary>
    public const float HouseMargin = 3f;

    /// <summary>
    /// The open spot nearest to <paramref name="near"/> within <paramref name="within"/> metres of it (on the
    /// streets first, else anywhere clear of the houses), at least <paramref name="keepAway"/> metres from
    /// <paramref name="avoid"/>; null when the tile offers none there.
    /// </summary>
    public static Vector2? Find(TileContent content, Vector2 near, float within, Vector2? avoid = null, float keepAway = 0f)
    {
        Vector2? best = null;
        float bestDistance = float.PositiveInfinity;
        void Consider(Vector2 p)
        {
            float d = Vector2.Distance(p, near);
            if (d > within || d >= bestDistance || !IsOpen(content, p, avoid, keepAway)) return;
            best = p;
            bestDistance = d;
        }

        // Along every street: the point nearest the wish, and points every few metres round it.
        foreach (var road in content.Roads)
        {
            var pts = road.Points;
            for (int i = 0; i + 1 < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[i + 1];
                var ab = b - a;
                float len = ab.Length();
                if (len < 1e-3f) continue;
                float t = Math.Clamp(Vector2.Dot(near - a, ab) / (len * len), 0f, 1f);
                Consider(a + ab * t);
                const float Step = 6f;
                for (float s = 0; s <= len; s += Step) Consider(a + ab * (s / len));
            }
        }
        if (best is not null) return best;

        // No street in reach: a spot on a ring round the wish, clear of the houses.
        for (float r = 0; r <= within; r += 6f)
        {
            int n = r == 0 ? 1 : Math.Max(8, (int)(r / 3f));
            for (int k = 0; k < n; k++)
            {
                float a = k * MathF.Tau / n;
                Consider(near + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
            if (best is not null) return best;
        }
        return null;
    }

    /// <summary>
    /// Street corners in a box of the tile: where two streets cross or one meets another (not where one
    /// street's pieces simply join on), in the open; nearest to <paramref name="near"/> first.
    /// </summary>
    public static List<Vector2> Corners(TileContent content, Vector2 min, Vector2 max, Vector2 near)
    {
        var segments = new List<(int Road, Vector2 A, Vector2 B)>();
        for (int r = 0; r < content.Roads.Count; r++)
        {
            var pts = content.Roads[r].Points;
            for (int i = 0; i + 1 < pts.Length; i++)
            {
                var a = pts[i];
                var b = pts[i + 1];
                if (MathF.Max(a.X, b.X) < min.X || MathF.Min(a.X, b.X) > max.X || MathF.Max(a.Y, b.Y) < min.Y || MathF.Min(a.Y, b.Y) > max.Y) continue;
                segments.Add((r, a, b));
            }
        }
        var corners = new List<Vector2>();
        for (int i = 0; i < segments.Count; i++)
        for (int j = i + 1; j < segments.Count; j++)
        {
            var (ri, a, b) = segments[i];
            var (rj, c, d) = segments[j];
            if (ri == rj) continue;
            var u = b - a;
            var v = d - c;
            float cross = u.X * v.Y - u.Y * v.X;
            float lu = u.Length(), lv = v.Length();
            // nearly parallel pieces are one street going on, not a corner
            if (lu < 1e-3f || lv < 1e-3f || MathF.Abs(cross) < 0.5f * lu * lv) continue;
            var w = c - a;
            float t = (w.X * v.Y - w.Y * v.X) / cross, s2 = (w.X * u.Y - w.Y * u.X) / cross;
            const float Slack = 0.02f;
            if (t < -Slack || t > 1 + Slack || s2 < -Slack || s2 > 1 + Slack) continue;
            var p = a + u * t;
            if (p.X < min.X || p.X > max.X || p.Y < min.Y || p.Y > max.Y) continue;
            if (corners.Exists(q => Vector2.Distance(q, p) < 8f)) continue;
            corners.Add(p);
        }
        corners.Sort((x, y) => Vector2.DistanceSquared(x, near).CompareTo(Vector2.DistanceSquared(y, near)));
        return corners;
    }

    /// <summary>Whether a spot is on the tile, outside every house's bounds (with a margin) and far enough from the point to avoid.</summary>
    public static bool IsOpen(TileContent content, Vector2 p, Vector2? avoid = null, float keepAway = 0f)
    {
        if (MathF.Abs(p.X) > content.HalfSize - 1f || MathF.Abs(p.Y) > content.HalfSize - 1f) return false;
        if (avoid is { } av && Vector2.Distance(av, p) < keepAway) return false;
        foreach (var b in content.Buildings)
        {
            var d = p - b.Centre;
            if (MathF.Abs(d.X) < b.Size.X * 0.5f + HouseMargin && MathF.Abs(d.Y) < b.Size.Y * 0.5f + HouseMargin) return false;
        }
        return true;
    }
}
