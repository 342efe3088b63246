/*
 * Draws a promoted app's icon as vector shapes in a unit square where y grows upwards. Picture
 * takes the index to its colour pair, lays down the tile and a darker name strip, lets Emblem add
 * the drawing for the same index, and writes the name last. The calls add to one VectorPicture in
 * place, and their order decides what covers what.
 */
using System.Globalization;
using System.Numerics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.UI;

namespace Zarnik.Art;

/// <summary>The icons of the apps the more-apps panel promotes: a rounded tile in the app's colours, an emblem and its name.</summary>
public static class MoreAppArt
{
    /// <summary>
    /// The position is the app's index and must agree with the cases in Emblem. The eight pairs set
    /// the valid range, 0 to 7.
    /// </summary>
    private static readonly (uint Back, uint Accent)[] Colours =
    {
        (0x6D6875, 0xFFCDB2), (0x1D7874, 0xF4C095), (0x386641, 0xA7C957), (0x22223B, 0xF2E9E4),
        (0x2B2D42, 0xEDF2F4), (0x0077B6, 0x90E0EF), (0x5E60CE, 0xFFFFFF), (0x9C6644, 0xEDE0D4),
    };

    /// <summary>The icon of an entry: a rounded tile, an emblem and the app's name.</summary>
    public static VectorPicture Picture(int index, string name)
    {
        // An index outside the table throws here, before anything is drawn.
        var (backHex, accentHex) = Colours[index];
        var back = Color.Hex(backHex);
        var accent = Color.Hex(accentHex);
        // The picture's own name comes from the index alone, so the same index with another app
        // name yields an equally named picture.
        var p = new VectorPicture("more" + index.ToString(CultureInfo.InvariantCulture))
            .Rect(0.02f, 0.02f, 0.98f, 0.98f, back, 0.16f)
            .Rect(0.02f, 0.02f, 0.98f, 0.3f, Color.Lerp(back, Color.Black, 0.3f), 0.16f);
        Emblem(p, index, accent, back);
        p.Text(0.5f, 0.15f, name, 0.085f, Color.White);
        return p;
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Adds to p and returns nothing. The emblems stay above y = 0.3, where the name strip ends; a
    /// new one should too, or it will cover the strip.
    /// </summary>
    private static void Emblem(VectorPicture p, int index, Color accent, Color back)
    {
        switch (index)
        {
            case 0: // stacked pebbles
                // Neighbouring pebbles touch or overlap by 0.01: the lowest ends at 0.48 and the
                // next begins at 0.47.
                p.Ellipse(0.5f, 0.4f, 0.24f, 0.08f, accent).Ellipse(0.5f, 0.54f, 0.18f, 0.07f, Color.Lerp(accent, Color.White, 0.3f))
                 .Ellipse(0.5f, 0.66f, 0.12f, 0.06f, accent).Ellipse(0.5f, 0.76f, 0.07f, 0.04f, Color.White);
                break;
            case 1: // a kite over the water
                // The water comes last and reaches up to 0.38, so it hides the end of the kite's
                // tail at 0.36.
                p.Polygon(accent, V(0.5f, 0.88f), V(0.68f, 0.66f), V(0.5f, 0.46f), V(0.32f, 0.66f))
                 .Line(0.5f, 0.46f, 0.44f, 0.36f, 0.012f, Color.White)
                 .Rect(0.1f, 0.32f, 0.9f, 0.38f, Color.Hex(0x5DA9E9), 0.02f);
                break;
            case 2: // a sprouting leaf
                p.Ellipse(0.42f, 0.62f, 0.14f, 0.08f, accent).Ellipse(0.6f, 0.7f, 0.14f, 0.08f, Color.Lerp(accent, Color.White, 0.2f))
                 .Line(0.5f, 0.38f, 0.5f, 0.68f, 0.025f, Color.Hex(0x6A994E));
                break;
            case 3: // a comet with a parcel
                p.Line(0.2f, 0.8f, 0.55f, 0.55f, 0.05f, accent.WithAlpha(0.6f))
                 .Circle(0.6f, 0.52f, 0.12f, accent)
                 .Rect(0.54f, 0.46f, 0.66f, 0.58f, Color.Hex(0xC9A227), 0.02f);
                break;
            case 4: // an owl's face
                // The pupils use the tile's back colour, so they look like holes through the eyes.
                p.Circle(0.5f, 0.6f, 0.24f, Color.Hex(0x8D6E63))
                 .Circle(0.41f, 0.64f, 0.08f, accent).Circle(0.59f, 0.64f, 0.08f, accent)
                 .Circle(0.41f, 0.64f, 0.035f, back).Circle(0.59f, 0.64f, 0.035f, back)
                 .Polygon(Color.Hex(0xFFB703), V(0.47f, 0.55f), V(0.53f, 0.55f), V(0.5f, 0.49f));
                break;
            case 5: // a tide pool with a starfish
                // The starfish is three overlapping polygons in one colour, so their seams do not
                // show.
                p.Ellipse(0.5f, 0.56f, 0.32f, 0.2f, accent)
                 .Polygon(Color.Hex(0xFF7F50), V(0.5f, 0.7f), V(0.55f, 0.58f), V(0.5f, 0.52f), V(0.45f, 0.58f))
                 .Polygon(Color.Hex(0xFF7F50), V(0.36f, 0.6f), V(0.5f, 0.58f), V(0.5f, 0.54f))
                 .Polygon(Color.Hex(0xFF7F50), V(0.64f, 0.6f), V(0.5f, 0.58f), V(0.5f, 0.54f));
                break;
            case 6: // a rolling snowball
                p.Circle(0.5f, 0.58f, 0.2f, accent).Ring(0.5f, 0.58f, 0.2f, 0.02f, Color.Hex(0xBDE0FE))
                 .Line(0.14f, 0.5f, 0.26f, 0.5f, 0.02f, accent).Line(0.1f, 0.6f, 0.24f, 0.6f, 0.02f, accent);
                break;
            // Reached only by index 7, as larger ones fail in Picture. A ninth colour pair without
            // its own case would get this beetle too.
            default: // a beetle with a bun
                p.Ellipse(0.5f, 0.58f, 0.2f, 0.16f, Color.Hex(0x2D6A4F)).Line(0.5f, 0.42f, 0.5f, 0.74f, 0.015f, Color.Black)
                 .Circle(0.5f, 0.78f, 0.07f, Color.Hex(0x1B4332)).Ellipse(0.72f, 0.44f, 0.1f, 0.06f, accent);
                break;
        }
    }
}
