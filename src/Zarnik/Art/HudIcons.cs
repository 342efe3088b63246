using System.Numerics;
using Zarnik.Art.Dragons;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.UI;

namespace Zarnik.Art;

/// <summary>The map interface's own pictures: dragon heads for the collection, the lure, the boots, the bag, the catalyst.</summary>
public static class HudIcons
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A dragon's head in the colours of its species, looking out of the icon.</summary>
    public static VectorPicture DragonHead(int speciesId)
    {
        var sp = DragonSpecies.Of(speciesId);
        var p = new VectorPicture("dragon-head-" + sp.Id);
        // Horns behind the head, then the head, the snout, the eyes and the nostrils.
        p.Polygon(sp.Horn, V(0.30f, 0.66f), V(0.40f, 0.70f), V(0.22f, 0.92f));
        p.Polygon(sp.Horn, V(0.60f, 0.70f), V(0.70f, 0.66f), V(0.78f, 0.92f));
        p.Polygon(sp.Membrane, V(0.14f, 0.52f), V(0.26f, 0.64f), V(0.04f, 0.72f));
        p.Polygon(sp.Membrane, V(0.74f, 0.64f), V(0.86f, 0.52f), V(0.96f, 0.72f));
        p.Ellipse(0.5f, 0.54f, 0.30f, 0.24f, sp.Skin);
        p.Ellipse(0.5f, 0.34f, 0.22f, 0.16f, sp.SkinDark);
        p.Ellipse(0.5f, 0.30f, 0.17f, 0.10f, sp.Belly);
        p.Circle(0.39f, 0.58f, 0.075f, Color.White);
        p.Circle(0.61f, 0.58f, 0.075f, Color.White);
        p.Circle(0.40f, 0.57f, 0.045f, sp.Iris);
        p.Circle(0.60f, 0.57f, 0.045f, sp.Iris);
        p.Circle(0.40f, 0.57f, 0.02f, Palette.Ink);
        p.Circle(0.60f, 0.57f, 0.02f, Palette.Ink);
        p.Circle(0.45f, 0.33f, 0.018f, sp.SkinDark);
        p.Circle(0.55f, 0.33f, 0.018f, sp.SkinDark);
        p.Circle(0.5f, 0.76f, 0.04f, sp.Accent);
        return p;
    }

    /// <summary>A glowing lure: a little lantern with a flame.</summary>
    public static VectorPicture Lure()
    {
        var p = new VectorPicture("lure");
        p.Circle(0.5f, 0.5f, 0.40f, Color.Hex(0xFFE27A, 0.35f));
        p.Rect(0.36f, 0.16f, 0.64f, 0.24f, Palette.InkSoft, 0.03f);
        p.Rect(0.32f, 0.24f, 0.68f, 0.66f, Color.Hex(0xB86BFF), 0.08f);
        p.Ellipse(0.5f, 0.44f, 0.10f, 0.15f, Palette.Sun);
        p.Ellipse(0.5f, 0.40f, 0.05f, 0.08f, Color.White);
        p.Rect(0.38f, 0.66f, 0.62f, 0.72f, Palette.InkSoft, 0.03f);
        p.Ring(0.5f, 0.80f, 0.08f, 0.03f, Palette.InkSoft);
        return p;
    }

    /// <summary>A winged boot: the magic boots.</summary>
    public static VectorPicture Boots()
    {
        var p = new VectorPicture("boots");
        var leather = Color.Hex(0x8E5BD6);
        p.Polygon(Color.White, V(0.56f, 0.70f), V(0.90f, 0.86f), V(0.82f, 0.70f), V(0.92f, 0.66f), V(0.60f, 0.58f));
        p.Rect(0.30f, 0.36f, 0.56f, 0.82f, leather, 0.06f);
        p.Polygon(leather, V(0.30f, 0.16f), V(0.30f, 0.42f), V(0.80f, 0.34f), V(0.86f, 0.16f));
        p.Rect(0.26f, 0.12f, 0.88f, 0.19f, Palette.Ink, 0.03f);
        p.Rect(0.28f, 0.76f, 0.58f, 0.84f, Palette.Gold, 0.03f);
        p.Circle(0.62f, 0.30f, 0.04f, Palette.Gold);
        return p;
    }

    /// <summary>A bag of items.</summary>
    public static VectorPicture Bag()
    {
        var p = new VectorPicture("bag");
        var cloth = Color.Hex(0xC98B4F);
        p.Ring(0.5f, 0.74f, 0.13f, 0.05f, Color.Hex(0x8A5A3B));
        p.Ellipse(0.5f, 0.42f, 0.34f, 0.30f, cloth);
        p.Rect(0.30f, 0.56f, 0.70f, 0.66f, Color.Hex(0xA86F3C), 0.04f);
        p.Circle(0.5f, 0.40f, 0.09f, Palette.Sun);
        return p;
    }

    /// <summary>A catalyst crystal, what a power-up costs.</summary>
    public static VectorPicture Crystal()
    {
        var p = new VectorPicture("crystal");
        var c = Color.Hex(0x6FD3FF);
        p.Polygon(c, V(0.5f, 0.92f), V(0.78f, 0.60f), V(0.5f, 0.08f), V(0.22f, 0.60f));
        p.Polygon(Color.Lerp(c, Color.White, 0.5f), V(0.5f, 0.92f), V(0.5f, 0.08f), V(0.22f, 0.60f));
        p.Line(0.36f, 0.62f, 0.46f, 0.78f, 0.04f, Color.White.WithAlpha(0.8f));
        return p;
    }

    /// <summary>Three dots in a row: the closed menu.</summary>
    public static VectorPicture Menu(Color c)
    {
        var p = new VectorPicture("menu");
        p.Circle(0.26f, 0.5f, 0.09f, c);
        p.Circle(0.5f, 0.5f, 0.09f, c);
        p.Circle(0.74f, 0.5f, 0.09f, c);
        return p;
    }

    /// <summary>A house: the way home.</summary>
    public static VectorPicture Home(Color c)
    {
        var p = new VectorPicture("home");
        p.Polygon(c, V(0.12f, 0.52f), V(0.5f, 0.86f), V(0.88f, 0.52f));
        p.Rect(0.22f, 0.14f, 0.78f, 0.54f, c, 0.03f);
        p.Rect(0.42f, 0.14f, 0.58f, 0.38f, Palette.Ember, 0.02f);
        return p;
    }
}
