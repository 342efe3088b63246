using System.Numerics;
using Zarnik.Platform.Rendering;

namespace Zarnik.Platform.UI;

/// <summary>
/// Paints a <see cref="VectorPicture"/> into a square of pixels without a graphics card: for the program's
/// icon, which the desktop and the window want as plain pixels. Edges are smoothed by taking 4 × 4 samples a
/// pixel; text is left out (an icon has none).
/// </summary>
public static class PictureRaster
{
    private const int Grid = 4;

    /// <summary>Straight (not premultiplied) RGBA bytes, row by row from the top.</summary>
    public static byte[] Rgba(VectorPicture picture, int size)
    {
        if (size is < 1 or > 4096) throw new ArgumentOutOfRangeException(nameof(size));
        var pixels = new byte[size * size * 4];
        var sample = new Vector4[Grid * Grid];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                for (int s = 0; s < sample.Length; s++)
                {
                    // The picture's box runs from (0, 0) at the bottom left; the rows from the top.
                    var at = new Vector2((x + (s % Grid + 0.5f) / Grid) / size, 1 - (y + (s / Grid + 0.5f) / Grid) / size);
                    var c = Vector4.Zero; // premultiplied while the shapes are laid over one another
                    foreach (var shape in picture.Shapes)
                        if (Covers(shape, at))
                        {
                            var k = shape.Color;
                            c = new Vector4(k.R * k.A, k.G * k.A, k.B * k.A, k.A) + c * (1 - k.A);
                        }
                    sample[s] = c;
                }
                var sum = Vector4.Zero;
                foreach (var c in sample) sum += c;
                sum /= sample.Length;
                int i = (y * size + x) * 4;
                float a = sum.W;
                pixels[i] = Byte(a > 0 ? sum.X / a : 0);
                pixels[i + 1] = Byte(a > 0 ? sum.Y / a : 0);
                pixels[i + 2] = Byte(a > 0 ? sum.Z / a : 0);
                pixels[i + 3] = Byte(a);
            }
        return pixels;
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);

    private static bool Covers(PictureShape shape, Vector2 p) => shape switch
    {
        CircleShape c => Vector2.DistanceSquared(p, c.Center) <= c.Radius * c.Radius,
        EllipseShape e => e.Radii.X > 0 && e.Radii.Y > 0 && Square((p.X - e.Center.X) / e.Radii.X) + Square((p.Y - e.Center.Y) / e.Radii.Y) <= 1,
        RectShape r => InRoundedRect(r, p),
        PolygonShape g => InConvex(g.Points, p),
        LineShape l => DistanceToSegment(p, l.From, l.To) <= l.Width / 2,
        RingShape r => MathF.Abs(Vector2.Distance(p, r.Center) - r.Radius) <= r.Width / 2,
        _ => false,
    };

    private static float Square(float v) => v * v;

    private static bool InRoundedRect(RectShape r, Vector2 p)
    {
        if (p.X < r.Min.X || p.X > r.Max.X || p.Y < r.Min.Y || p.Y > r.Max.Y) return false;
        float radius = MathF.Min(r.Radius, MathF.Min(r.Max.X - r.Min.X, r.Max.Y - r.Min.Y) / 2);
        if (radius <= 0) return true;
        var inner = Vector2.Clamp(p, r.Min + new Vector2(radius), r.Max - new Vector2(radius));
        return Vector2.DistanceSquared(p, inner) <= radius * radius;
    }

    /// <summary>Inside a convex polygon whichever way its points turn.</summary>
    private static bool InConvex(Vector2[] points, Vector2 p)
    {
        if (points.Length < 3) return false;
        bool neg = false, pos = false;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            neg |= cross < 0;
            pos |= cross > 0;
            if (neg && pos) return false;
        }
        return true;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0, 1) : 0;
        return Vector2.Distance(p, a + ab * t);
    }
}
