using System.Numerics;
using Zarnik.Platform;
using Zarnik.Platform.Rendering;

namespace Zarnik.Art;

/// <summary>
/// The catch's own things: the ball (a sea-green orb in two golden bands with a gem), the glowing
/// ring it rests on, the beam that draws the dragon in, and the sheet the camera picture is shown on.
/// </summary>
public static class CatchArt
{
    public const float BallRadius = 0.1f;

    private static readonly Lazy<Mesh> _ball = new(BuildBall);
    private static readonly Lazy<Mesh> _ring = new(BuildRing);
    private static readonly Lazy<Mesh> _beam = new(BuildBeam);
    private static readonly Lazy<Mesh> _sheet = new(BuildSheet);

    public static Mesh Ball => _ball.Value;
    public static Mesh Ring => _ring.Value;
    /// <summary>A cone one unit long along +Z, its tip at the origin.</summary>
    public static Mesh Beam => _beam.Value;
    /// <summary>A unit square facing -Z, with the picture's top left at UV (0, 0).</summary>
    public static Mesh Sheet => _sheet.Value;

    public static readonly Color ShellTop = Color.Hex(0x3FD0B4);
    public static readonly Color ShellBottom = Color.Hex(0x146E6A);
    public static readonly Color Gold = Color.Hex(0xF2C14E);
    public static readonly Color Gem = Color.Hex(0xFF5E8A);
    public static readonly Color Glow = Color.Hex(0x9FE8FF);

    private static Mesh BuildBall()
    {
        // A dragon orb: a sea-green shell, darker below, held in two golden bands that cross at the
        // top and the bottom, with a glowing gem where they meet at the front.
        var b = new MeshBuilder();
        const int seg = 24, rings = 16;
        float r = BallRadius;
        for (int i = 0; i < rings; i++)
        {
            float t0 = MathF.PI * i / rings, t1 = MathF.PI * (i + 1) / rings;
            float mid = (t0 + t1) * 0.5f;
            for (int s = 0; s < seg; s++)
            {
                float p0 = MathF.Tau * s / seg, p1 = MathF.Tau * (s + 1) / seg;
                float pm = (p0 + p1) * 0.5f;
                // the bands run along four meridians: where the shell's facet sits on one, it is gold
                bool band = MathF.Abs(MathF.Sin(pm * 2f)) < 0.3f;
                var color = band ? Gold : Color.Lerp(ShellTop, ShellBottom, mid / MathF.PI);
                var a = OnSphere(t0, p0) * r;
                var bb = OnSphere(t0, p1) * r;
                var c = OnSphere(t1, p1) * r;
                var d = OnSphere(t1, p0) * r;
                var outward = (a + bb + c + d) * 0.25f;
                if (i == 0) b.TriangleFacing(a, c, d, outward, color);
                else if (i == rings - 1) b.TriangleFacing(a, bb, c, outward, color);
                else b.QuadFacing(a, bb, c, d, outward, color);
            }
        }
        // the gem at the front, facing the player
        b.Sphere(new Vector3(0, 0.05f * r, r * 0.92f), r * 0.22f, 8, 6, Gem);
        return b.ToMesh("catch ball");
    }

    private static Vector3 OnSphere(float theta, float phi) =>
        new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));

    /// <summary>
    /// The orb as a flat picture, wherever balls are counted or given: the shell lit from the upper left, and
    /// the two golden bands seen a little from the side, meeting at the top and the bottom, the gem on the
    /// nearer one.
    /// </summary>
    public static Platform.UI.VectorPicture OrbIcon()
    {
        var p = new Platform.UI.VectorPicture("orb");
        const float r = 0.42f;
        p.Circle(0.5f, 0.5f, r, ShellBottom);
        p.Circle(0.47f, 0.54f, r * 0.86f, Color.Lerp(ShellBottom, ShellTop, 0.6f));
        p.Circle(0.44f, 0.58f, r * 0.66f, ShellTop);
        // each band is the near half of a meridian: an arc from pole to pole, bulging to one side
        Band(p, -0.30f, r);
        Band(p, 0.17f, r);
        p.Circle(0.5f, 0.5f + r, 0.05f, Gold);
        p.Circle(0.5f, 0.5f - r, 0.05f, Gold);
        p.Circle(0.5f + 0.17f * 0.97f, 0.52f, 0.085f, Gem);
        p.Circle(0.5f + 0.17f * 0.97f - 0.025f, 0.55f, 0.03f, Color.White.WithAlpha(0.8f));
        p.Ellipse(0.33f, 0.71f, 0.07f, 0.045f, Color.White.WithAlpha(0.55f));
        return p;
    }

    private static void Band(Platform.UI.VectorPicture p, float bulge, float r)
    {
        const int steps = 12;
        Vector2 At(int i)
        {
            float t = MathF.PI * i / steps - MathF.PI / 2; // from the bottom pole to the top one
            return new Vector2(0.5f + bulge * MathF.Cos(t), 0.5f + r * MathF.Sin(t));
        }
        for (int i = 0; i < steps; i++)
        {
            var a = At(i);
            var b = At(i + 1);
            p.Line(a.X, a.Y, b.X, b.Y, 0.065f, Gold);
        }
    }

    private static Mesh BuildRing()
    {
        var b = new MeshBuilder();
        const int seg = 32;
        float inner = BallRadius * 1.25f, outer = BallRadius * 1.75f;
        for (int s = 0; s < seg; s++)
        {
            float a0 = MathF.Tau * s / seg, a1 = MathF.Tau * (s + 1) / seg;
            var i0 = new Vector3(MathF.Cos(a0) * inner, 0, MathF.Sin(a0) * inner);
            var i1 = new Vector3(MathF.Cos(a1) * inner, 0, MathF.Sin(a1) * inner);
            var o0 = new Vector3(MathF.Cos(a0) * outer, 0, MathF.Sin(a0) * outer);
            var o1 = new Vector3(MathF.Cos(a1) * outer, 0, MathF.Sin(a1) * outer);
            b.QuadFacing(i0, o0, o1, i1, Axes.Up, Glow);
        }
        return b.ToMesh("catch ring");
    }

    private static Mesh BuildBeam()
    {
        var b = new MeshBuilder().Cone(Vector3.Zero, 0.5f, 1f, 18, Glow);
        // the cone stands along +Y with its base at the origin: lay it along +Z with the tip at the origin
        b.Transform(Matrix4x4.CreateRotationX(MathF.PI * 0.5f) * Matrix4x4.CreateScale(1, 1, -1) * Matrix4x4.CreateTranslation(0, 0, 1f));
        return b.ToMesh("catch beam");
    }

    private static Mesh BuildSheet()
    {
        var m = new Mesh("camera sheet");
        var n = new Vector3(0, 0, -1);
        m.Set(
            new[] { new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(-0.5f, -0.5f, 0) },
            new[] { n, n, n, n },
            new[] { Color.White, Color.White, Color.White, Color.White },
            new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            new[] { 0, 1, 2, 0, 2, 3 });
        return m;
    }
}
