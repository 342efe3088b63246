/*
 * Draws the game's flat icons as named pictures made of polygons, circles, lines and similar
 * shapes. A drawing method starts a new VectorPicture, adds its shapes and returns it, and nothing
 * is kept between calls. Later shapes cover earlier ones, so the order of the calls is part of the
 * drawing: holes, highlights and strike-through lines rely on it. Several methods take the main
 * colour from the caller, while accents come from Palette or are fixed.
 */
using System.Numerics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.UI;

namespace Zarnik.Art;

/// <summary>The game's icons, drawn from primitives in a unit box (0,0 bottom left … 1,1 top right).</summary>
public static class Icons
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A folded map with a pin.</summary>
    public static VectorPicture Map(Color c)
    {
        var p = new VectorPicture("map");
        var light = Color.Lerp(c, Color.White, 0.35f);
        p.Polygon(c, V(0.14f, 0.22f), V(0.38f, 0.14f), V(0.38f, 0.74f), V(0.14f, 0.82f));
        p.Polygon(light, V(0.38f, 0.14f), V(0.62f, 0.24f), V(0.62f, 0.84f), V(0.38f, 0.74f));
        p.Polygon(c, V(0.62f, 0.24f), V(0.86f, 0.16f), V(0.86f, 0.76f), V(0.62f, 0.84f));
        // The pin is a disc and a triangle in the same colour; y grows upwards, so the tip at 0.38
        // points down onto the right-hand fold.
        p.Circle(0.62f, 0.62f, 0.13f, Palette.Ember);
        p.Polygon(Palette.Ember, V(0.52f, 0.56f), V(0.72f, 0.56f), V(0.62f, 0.38f));
        p.Circle(0.62f, 0.63f, 0.05f, Color.White);
        return p;
    }

    /// <summary>
    /// The hole is not cut out but painted as a disc in the hole colour, so it looks like an
    /// opening only if that colour matches what lies behind the icon.
    /// </summary>
    public static VectorPicture Gear(Color c, Color hole)
    {
        var p = new VectorPicture("gear");
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // d points out along the tooth and n lies across it. For i = 0 the tooth runs from x
            // 0.76 to 0.92 and narrows from 0.16 to 0.12; its root lies under the 0.29 disc, so no
            // gap shows.
            var n = new Vector2(-d.Y, d.X);
            var center = V(0.5f, 0.5f);
            p.Polygon(c, center + d * 0.26f + n * 0.08f, center + d * 0.42f + n * 0.06f, center + d * 0.42f - n * 0.06f, center + d * 0.26f - n * 0.08f);
        }
        p.Circle(0.5f, 0.5f, 0.29f, c);
        p.Circle(0.5f, 0.5f, 0.12f, hole);
        return p;
    }

    public static VectorPicture Back(Color c)
    {
        var p = new VectorPicture("back");
        p.Polygon(c, V(0.18f, 0.5f), V(0.5f, 0.8f), V(0.5f, 0.62f), V(0.82f, 0.62f), V(0.82f, 0.38f), V(0.5f, 0.38f), V(0.5f, 0.2f));
        return p;
    }

    public static VectorPicture Close(Color c)
    {
        var p = new VectorPicture("close");
        p.Line(0.26f, 0.26f, 0.74f, 0.74f, 0.13f, c);
        p.Line(0.26f, 0.74f, 0.74f, 0.26f, 0.13f, c);
        return p;
    }

    /// <summary>A wrapped sweet: the dragons' food.</summary>
    public static VectorPicture Candy()
    {
        var p = new VectorPicture("candy");
        var pink = Color.Hex(0xFF6FA8);
        var twist = Color.Hex(0xFFB3D1);
        p.Polygon(twist, V(0.06f, 0.30f), V(0.30f, 0.46f), V(0.30f, 0.54f), V(0.06f, 0.70f));
        p.Polygon(twist, V(0.94f, 0.30f), V(0.70f, 0.46f), V(0.70f, 0.54f), V(0.94f, 0.70f));
        // The disc comes after the twists and hides their inner ends, which reach in to x 0.30 and
        // 0.70 while its edge is at 0.26 and 0.74.
        p.Circle(0.5f, 0.5f, 0.24f, pink);
        p.Line(0.36f, 0.36f, 0.64f, 0.64f, 0.06f, Color.White.WithAlpha(0.85f));
        p.Circle(0.42f, 0.6f, 0.05f, Color.White.WithAlpha(0.8f));
        return p;
    }

    /// <summary>The catching ball: the catch's sea-green orb in its golden bands.</summary>
    public static VectorPicture Ball() => CatchArt.OrbIcon();

    public static VectorPicture Speaker(Color c, bool on)
    {
        var p = new VectorPicture(on ? "sound-on" : "sound-off");
        p.Rect(0.14f, 0.38f, 0.32f, 0.62f, c);
        p.Polygon(c, V(0.30f, 0.38f), V(0.52f, 0.18f), V(0.52f, 0.82f), V(0.30f, 0.62f));
        if (on)
        {
            // Each sound wave is two strokes meeting at y 0.5; Line returns the picture, which
            // allows the chaining.
            p.Line(0.62f, 0.38f, 0.66f, 0.5f, 0.05f, c).Line(0.66f, 0.5f, 0.62f, 0.62f, 0.05f, c);
            p.Line(0.72f, 0.28f, 0.80f, 0.5f, 0.05f, c).Line(0.80f, 0.5f, 0.72f, 0.72f, 0.05f, c);
        }
        else
        {
            p.Line(0.62f, 0.36f, 0.86f, 0.64f, 0.07f, Palette.Ember);
            p.Line(0.62f, 0.64f, 0.86f, 0.36f, 0.07f, Palette.Ember);
        }
        return p;
    }

    public static VectorPicture Note(Color c, bool on)
    {
        var p = new VectorPicture(on ? "music-on" : "music-off");
        p.Ellipse(0.30f, 0.26f, 0.12f, 0.09f, c);
        p.Ellipse(0.70f, 0.34f, 0.12f, 0.09f, c);
        p.Rect(0.38f, 0.26f, 0.44f, 0.80f, c);
        p.Rect(0.78f, 0.34f, 0.84f, 0.88f, c);
        p.Polygon(c, V(0.38f, 0.80f), V(0.84f, 0.88f), V(0.84f, 0.76f), V(0.38f, 0.68f));
        if (!on)
        {
            // Drawn last so that the strike lies over the whole note.
            p.Line(0.14f, 0.14f, 0.88f, 0.88f, 0.07f, Palette.Ember);
        }
        return p;
    }

    /// <summary>A play button on a screen: watch a video.</summary>
    public static VectorPicture Video(Color c)
    {
        var p = new VectorPicture("video");
        p.Rect(0.12f, 0.22f, 0.88f, 0.78f, c, 0.08f);
        p.Polygon(Color.White, V(0.42f, 0.36f), V(0.42f, 0.64f), V(0.66f, 0.5f));
        return p;
    }

    public static VectorPicture Star(Color c)
    {
        var p = new VectorPicture("star");
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Even points lie on the outer radius 0.45 and odd ones on the inner 0.2, 36 degrees
            // apart, starting straight up at (0.5, 0.95).
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 0.45f : 0.2f;
            pts[i] = V(0.5f + MathF.Cos(a) * r, 0.5f + MathF.Sin(a) * r);
        }
        // A star is not convex: draw it as five triangles round a centre pentagon.
        for (int i = 0; i < 10; i += 2)
            p.Polygon(c, pts[(i + 9) % 10], pts[i], pts[(i + 1) % 10]);
        // The pentagon's edges are the bases of the five triangles, so the pieces meet without a
        // gap.
        p.Polygon(c, pts[1], pts[3], pts[5], pts[7], pts[9]);
        return p;
    }

    /// <summary>A heart, drawn as two circles and a point.</summary>
    public static VectorPicture Heart(Color c)
    {
        var p = new VectorPicture("heart");
        p.Circle(0.34f, 0.60f, 0.20f, c);
        p.Circle(0.66f, 0.60f, 0.20f, c);
        // At y 0.55 the circles' outer edges are at about x 0.146 and 0.854, so the triangle's
        // corners at 0.15 and 0.85 stay just inside them and do not stick out.
        p.Polygon(c, V(0.15f, 0.55f), V(0.85f, 0.55f), V(0.5f, 0.14f));
        return p;
    }

    /// <summary>A nest with an egg: the empty-home hint.</summary>
    public static VectorPicture NestEgg()
    {
        var p = new VectorPicture("nest-egg");
        // The egg goes first because the nest drawn over it hides its lower part, from 0.32 up to
        // about 0.46.
        p.Ellipse(0.5f, 0.56f, 0.18f, 0.24f, Color.Hex(0xF6EEDC));
        p.Circle(0.44f, 0.62f, 0.035f, Color.Hex(0x9FD3A8));
        p.Circle(0.56f, 0.50f, 0.03f, Color.Hex(0x9FD3A8));
        p.Ellipse(0.5f, 0.32f, 0.40f, 0.14f, Color.Hex(0x8A5A3B));
        p.Ellipse(0.5f, 0.36f, 0.34f, 0.09f, Color.Hex(0xB07A4F));
        for (int i = 0; i < 6; i++)
            p.Line(0.14f + i * 0.12f, 0.24f, 0.22f + i * 0.12f, 0.40f, 0.025f, Color.Hex(0x6E4630));
        return p;
    }
}
