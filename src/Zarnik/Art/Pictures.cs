using System.Numerics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.UI;

namespace Zarnik.Art;

/// <summary>Pictures drawn from primitives: the emblem, icons.</summary>
public static class Pictures
{
    /// <summary>The game's emblem: a small round dragon head with horns, on a sun.</summary>
    public static VectorPicture Emblem()
    {
        var p = new VectorPicture("emblem");
        p.Circle(0.5f, 0.5f, 0.48f, Palette.Sun);
        p.Circle(0.5f, 0.5f, 0.40f, Color.Hex(0xFFE08A));
        // horns
        p.Polygon(Color.Hex(0xE9E2CF), new Vector2(0.30f, 0.66f), new Vector2(0.22f, 0.92f), new Vector2(0.40f, 0.72f));
        p.Polygon(Color.Hex(0xE9E2CF), new Vector2(0.70f, 0.66f), new Vector2(0.78f, 0.92f), new Vector2(0.60f, 0.72f));
        // head and snout
        p.Ellipse(0.5f, 0.52f, 0.26f, 0.22f, Palette.Leaf);
        p.Ellipse(0.5f, 0.38f, 0.18f, 0.11f, Color.Hex(0x8BDA8F));
        p.Circle(0.44f, 0.38f, 0.022f, Palette.Ink);
        p.Circle(0.56f, 0.38f, 0.022f, Palette.Ink);
        // eyes
        p.Circle(0.40f, 0.58f, 0.065f, Color.White);
        p.Circle(0.60f, 0.58f, 0.065f, Color.White);
        p.Circle(0.41f, 0.57f, 0.035f, Palette.Ink);
        p.Circle(0.61f, 0.57f, 0.035f, Palette.Ink);
        p.Circle(0.425f, 0.59f, 0.012f, Color.White);
        p.Circle(0.625f, 0.59f, 0.012f, Color.White);
        return p;
    }
}
