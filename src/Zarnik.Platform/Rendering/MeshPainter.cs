using System.Numerics;

namespace Zarnik.Platform.Rendering;

/// <summary>
/// Paints meshes into a picture on the processor, as a camera looking straight along one direction sees them
/// (no perspective): each face in one colour, lit by a sun as the world's shader lights it, nearer faces over
/// farther ones. A pixel is worked out from a few samples, the share of them covered being its alpha, so a
/// picture's outline is smooth. For pictures of small things drawn once (a far object's card), not for frames.
/// </summary>
public sealed class MeshPainter
{
    /// <summary>
    /// What the picture shows: the view's axes (right, up, and the way it looks) and the window of the view's
    /// plane it frames, in the units of the meshes' world.
    /// </summary>
    public readonly record struct View(Vector3 Right, Vector3 Up, Vector3 Forward, float Left, float RightEdge, float Bottom, float Top)
    {
        /// <summary>A view looking along <paramref name="forward"/> with up kept upright, framing the given window.</summary>
        public static View Along(Vector3 forward, float left, float right, float bottom, float top)
        {
            var f = Vector3.Normalize(forward);
            var r = Vector3.Normalize(Vector3.Cross(Axes.Up, f));
            var u = Vector3.Cross(f, r);
            return new View(r, u, f, left, right, bottom, top);
        }
    }

    /// <summary>The sun (the way its light travels, and its colour) and the ambient light, as the world's shader takes them.</summary>
    public readonly record struct Light(Vector3 Direction, Vector3 SunColor, Vector3 Ambient);

    private readonly int _w, _h, _s;
    private readonly float[] _depth;
    private readonly Vector3[] _color;

    /// <summary>A painter of pictures <paramref name="width"/> by <paramref name="height"/>, each pixel from <paramref name="samples"/> squared samples.</summary>
    public MeshPainter(int width, int height, int samples = 2)
    {
        if (width <= 0 || height <= 0 || samples <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a size");
        _w = width;
        _h = height;
        _s = samples;
        _depth = new float[width * samples * height * samples];
        _color = new Vector3[_depth.Length];
        Clear();
    }

    public int Width => _w;
    public int Height => _h;

    /// <summary>Empties the picture.</summary>
    public void Clear() => Array.Fill(_depth, float.PositiveInfinity);

    /// <summary>
    /// Paints a mesh placed by <paramref name="place"/>, its corner colours times <paramref name="color"/>, plus
    /// <paramref name="emission"/>. Faces seen from behind are left out unless <paramref name="twoSided"/>.
    /// </summary>
    public void Paint(Mesh mesh, in Matrix4x4 place, Color color, Color emission, in View view, in Light light, bool twoSided = false)
    {
        var vs = mesh.Vertices;
        var cs = mesh.Colors;
        var idx = mesh.Indices;
        int sw = _w * _s, sh = _h * _s;
        float toX = sw / (view.RightEdge - view.Left), toY = sh / (view.Top - view.Bottom);
        bool mirrored = place.GetDeterminant() < 0;
        var glow = new Vector3(emission.R, emission.G, emission.B);
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = Vector3.Transform(vs[idx[t]], place);
            var b = Vector3.Transform(vs[idx[t + 1]], place);
            var c = Vector3.Transform(vs[idx[t + 2]], place);
            var n = Vector3.Cross(b - a, c - a);
            if (mirrored) n = -n;
            float len = n.Length();
            if (!(len > 1e-12f)) continue;
            n /= len;
            // the front faces the eye, which looks along the view
            bool front = Vector3.Dot(n, view.Forward) < 0;
            if (!front && !twoSided) continue;
            if (!front) n = -n;
            float facing = Vector3.Dot(n, -light.Direction);
            float lit = MathF.Max(facing, 0f) * 0.62f + MathF.Max(facing * 0.5f + 0.5f, 0f) * 0.25f * 0.8f;
            var paint = cs.Length == vs.Length
                ? (Rgb(cs[idx[t]]) + Rgb(cs[idx[t + 1]]) + Rgb(cs[idx[t + 2]])) / 3f
                : Vector3.One;
            paint *= Rgb(color);
            var shade = paint * (light.Ambient + light.SunColor * lit) + glow;
            Fill(Project(a, view, toX, toY), Project(b, view, toX, toY), Project(c, view, toX, toY), Vector3.Clamp(shade, Vector3.Zero, Vector3.One));
        }
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>A point in samples across and down, with its depth along the view.</summary>
    private static Vector3 Project(Vector3 p, in View v, float toX, float toY) =>
        new((Vector3.Dot(p, v.Right) - v.Left) * toX, (v.Top - Vector3.Dot(p, v.Up)) * toY, Vector3.Dot(p, v.Forward));

    /// <summary>A triangle into the samples whose centres it covers, nearer than what is there.</summary>
    private void Fill(Vector3 a, Vector3 b, Vector3 c, Vector3 shade)
    {
        int sw = _w * _s, sh = _h * _s;
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-9f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(sw - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(sh - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float inv = 1f / area;
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            float wa = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) * inv;
            float wb = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) * inv;
            float wc = 1f - wa - wb;
            if (wa < 0 || wb < 0 || wc < 0) continue;
            float z = wa * a.Z + wb * b.Z + wc * c.Z;
            int i = y * sw + x;
            if (z >= _depth[i]) continue;
            _depth[i] = z;
            _color[i] = shade;
        }
    }

    /// <summary>
    /// The share of a pixel's samples that something covers, from 0 to 1 (for checking a picture before it is
    /// written out).
    /// </summary>
    public float Coverage(int x, int y)
    {
        int covered = 0;
        for (int j = 0; j < _s; j++)
        for (int i = 0; i < _s; i++)
            if (!float.IsPositiveInfinity(_depth[(y * _s + j) * _w * _s + x * _s + i])) covered++;
        return covered / (float)(_s * _s);
    }

    /// <summary>
    /// Writes the picture into <paramref name="target"/> with its top left corner at (<paramref name="x"/>,
    /// <paramref name="y"/>): each pixel the mean of its covered samples, its alpha their share. An empty pixel
    /// beside a painted one takes its neighbours' colour at no alpha, so smooth sampling at the outline blends
    /// towards the picture's own colour rather than black.
    /// </summary>
    public void CopyTo(Texture target, int x, int y)
    {
        var rgb = new Vector3[_w * _h];
        var alpha = new float[_w * _h];
        for (int py = 0; py < _h; py++)
        for (int px = 0; px < _w; px++)
        {
            var sum = Vector3.Zero;
            int covered = 0;
            for (int j = 0; j < _s; j++)
            for (int i = 0; i < _s; i++)
            {
                int k = (py * _s + j) * _w * _s + px * _s + i;
                if (float.IsPositiveInfinity(_depth[k])) continue;
                sum += _color[k];
                covered++;
            }
            rgb[py * _w + px] = covered > 0 ? sum / covered : Vector3.Zero;
            alpha[py * _w + px] = covered / (float)(_s * _s);
        }
        var px8 = target.Pixels;
        for (int py = 0; py < _h; py++)
        for (int px = 0; px < _w; px++)
        {
            var c = rgb[py * _w + px];
            float a = alpha[py * _w + px];
            if (a <= 0f)
            {
                var sum = Vector3.Zero;
                int n = 0;
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int qx = px + dx, qy = py + dy;
                    if ((uint)qx >= (uint)_w || (uint)qy >= (uint)_h || alpha[qy * _w + qx] <= 0f) continue;
                    sum += rgb[qy * _w + qx];
                    n++;
                }
                if (n > 0) c = sum / n;
            }
            int tx = x + px, ty = y + py;
            if ((uint)tx >= (uint)target.Width || (uint)ty >= (uint)target.Height) continue;
            int o = (ty * target.Width + tx) * 4;
            px8[o] = Byte(c.X);
            px8[o + 1] = Byte(c.Y);
            px8[o + 2] = Byte(c.Z);
            px8[o + 3] = Byte(a);
        }
        target.Apply();
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
