/*
 * Holds a fixed table of ads whose art is built in code, so a simulated ad needs no image assets.
 * The table is filled once when the type initialises, calling one drawing method per entry, and
 * AdSimulation.NextHouseAd then indexes into it by a running counter. Each drawing chains shapes
 * in fractions of a square with y pointing up, and later shapes cover earlier ones, so the order
 * of calls matters.
 */
using System.Numerics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.UI;

namespace Zarnik.Platform.Ads;

/// <summary>One made-up product the simulated networks advertise, with its colours and its picture.</summary>
internal sealed record HouseAd(string Name, string Tagline, string CallToAction, Color Background, Color Accent, VectorPicture Picture);

/// <summary>
/// The house ads of the simulated networks: invented products, drawn from primitives, served in turn so a
/// player sees them all.
/// </summary>
internal static class HouseAds
{
    /// <summary>
    /// List order is serving order: the counter's first value is 0, so the first request gets
    /// Glowberry Soda, and the seventh has index 6, which modulo 6 returns to it. The list must not
    /// become empty, because its count is the divisor. The interstitial card writes white text on
    /// Background and dark ink on Accent, so a new entry needs colours that contrast with both.
    /// </summary>
    public static IReadOnlyList<HouseAd> All { get; } = new[]
    {
        new HouseAd("Glowberry Soda", "Fizzy, bright and only a little bit purple.", "Grab a can",
            Color.Hex(0x3B1F5C), Color.Hex(0xE05FD0), Bottle()),
        new HouseAd("Snugwool Socks", "Warm toes on every long walk.", "Find your pair",
            Color.Hex(0x1F4E5C), Color.Hex(0xF2B33D), Sock()),
        new HouseAd("Pocket Kite", "Folds flat. Flies high.", "Take it outside",
            Color.Hex(0x2667B3), Color.Hex(0xF25C54), Kite()),
        new HouseAd("Hillside Moss Tea", "Brewed slowly, sipped slower.", "Put the kettle on",
            Color.Hex(0x27533A), Color.Hex(0xA7D46F), Cup()),
        new HouseAd("Puddle Jumpers", "Boots that love the rain as much as you do.", "Jump in",
            Color.Hex(0x33415C), Color.Hex(0xFFD23F), Boot()),
        new HouseAd("Lantern Lake", "A calm puzzle game you can hold in one hand.", "Play for free",
            Color.Hex(0x14213D), Color.Hex(0xFCA311), Lantern()),
    };

    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>
    /// The parts overlap slightly so that no gap shows: the shoulders start at 0.6 under the body's
    /// top of 0.62, and the neck starts at 0.74 under their top of 0.76. The dot sits midway up the
    /// label, (0.3 + 0.46) / 2 = 0.38, and must follow it to be seen.
    /// </summary>
    private static VectorPicture Bottle() => new VectorPicture("ad-bottle")
        .Ellipse(0.5f, 0.1f, 0.3f, 0.05f, Color.Black.WithAlpha(0.25f))
        .Rect(0.36f, 0.1f, 0.64f, 0.62f, Color.Hex(0xE05FD0), 0.08f)
        .Polygon(Color.Hex(0xE05FD0), P(0.36f, 0.6f), P(0.64f, 0.6f), P(0.56f, 0.76f), P(0.44f, 0.76f))
        .Rect(0.44f, 0.74f, 0.56f, 0.86f, Color.Hex(0xE05FD0))
        .Rect(0.42f, 0.86f, 0.58f, 0.91f, Color.Hex(0xFFD23F), 0.02f)
        .Rect(0.36f, 0.3f, 0.64f, 0.46f, Color.White)
        .Circle(0.5f, 0.38f, 0.05f, Color.Hex(0x7A2FB0))
        .Circle(0.44f, 0.55f, 0.025f, Color.White.WithAlpha(0.7f))
        .Circle(0.55f, 0.66f, 0.018f, Color.White.WithAlpha(0.7f))
        .Circle(0.47f, 0.8f, 0.012f, Color.White.WithAlpha(0.7f));

    /// <summary>
    /// The white cuff ends at 0.88 like the leg and is drawn after it, replacing the yellow there.
    /// </summary>
    private static VectorPicture Sock() => new VectorPicture("ad-sock")
        .Rect(0.38f, 0.35f, 0.62f, 0.88f, Color.Hex(0xF2B33D), 0.04f)
        .Ellipse(0.47f, 0.3f, 0.22f, 0.14f, Color.Hex(0xF2B33D))
        .Rect(0.38f, 0.78f, 0.62f, 0.88f, Color.White, 0.03f)
        .Rect(0.38f, 0.56f, 0.62f, 0.62f, Color.Hex(0xD9534F))
        .Rect(0.38f, 0.46f, 0.62f, 0.52f, Color.Hex(0xD9534F))
        .Ellipse(0.3f, 0.28f, 0.09f, 0.1f, Color.White)
        .Circle(0.6f, 0.72f, 0.03f, Color.White.WithAlpha(0.8f));

    /// <summary>
    /// The yellow triangles meet at (0.5, 0.6) and cover the upper right and lower left quarters,
    /// leaving the first polygon red in the other two.
    /// </summary>
    private static VectorPicture Kite() => new VectorPicture("ad-kite")
        .Polygon(Color.Hex(0xF25C54), P(0.5f, 0.92f), P(0.78f, 0.6f), P(0.5f, 0.28f), P(0.22f, 0.6f))
        .Polygon(Color.Hex(0xFFD23F), P(0.5f, 0.92f), P(0.78f, 0.6f), P(0.5f, 0.6f))
        .Polygon(Color.Hex(0xFFD23F), P(0.5f, 0.28f), P(0.22f, 0.6f), P(0.5f, 0.6f))
        .Line(0.5f, 0.28f, 0.42f, 0.08f, 0.012f, Color.White)
        .Polygon(Color.Hex(0x7AE582), P(0.46f, 0.2f), P(0.5f, 0.16f), P(0.46f, 0.12f), P(0.42f, 0.16f))
        .Polygon(Color.Hex(0x7AE582), P(0.44f, 0.12f), P(0.48f, 0.08f), P(0.44f, 0.04f), P(0.4f, 0.08f));

    /// <summary>
    /// The tea band is inset 0.02 from the cup's sides and top (0.3 against 0.28, 0.56 against
    /// 0.58), which leaves a white rim. The steam starts at 0.64, clear of that rim.
    /// </summary>
    private static VectorPicture Cup() => new VectorPicture("ad-cup")
        .Ellipse(0.5f, 0.18f, 0.34f, 0.06f, Color.White.WithAlpha(0.9f))
        .Rect(0.28f, 0.22f, 0.68f, 0.58f, Color.White, 0.1f)
        .Ring(0.72f, 0.42f, 0.09f, 0.04f, Color.White)
        .Rect(0.3f, 0.5f, 0.66f, 0.56f, Color.Hex(0x6B8E23))
        .Line(0.4f, 0.64f, 0.38f, 0.8f, 0.025f, Color.White.WithAlpha(0.6f))
        .Line(0.5f, 0.64f, 0.53f, 0.86f, 0.025f, Color.White.WithAlpha(0.6f))
        .Line(0.6f, 0.64f, 0.58f, 0.78f, 0.025f, Color.White.WithAlpha(0.6f))
        .Ellipse(0.45f, 0.38f, 0.07f, 0.05f, Color.Hex(0xA7D46F));

    /// <summary>
    /// Leg and foot share one colour and overlap between 0.22 and 0.34, so they read as a single L
    /// shape. The sole comes later to cover the foot's lower edge, and reaches 0.02 past it on both
    /// sides.
    /// </summary>
    private static VectorPicture Boot() => new VectorPicture("ad-boot")
        .Ellipse(0.5f, 0.12f, 0.4f, 0.07f, Color.Hex(0x5DA9E9).WithAlpha(0.8f))
        .Rect(0.34f, 0.22f, 0.56f, 0.84f, Color.Hex(0xFFD23F), 0.05f)
        .Rect(0.34f, 0.16f, 0.8f, 0.34f, Color.Hex(0xFFD23F), 0.08f)
        .Rect(0.32f, 0.14f, 0.82f, 0.2f, Color.Hex(0x3D3D3D), 0.03f)
        .Rect(0.32f, 0.78f, 0.58f, 0.86f, Color.Hex(0xE0B000), 0.02f)
        .Circle(0.2f, 0.56f, 0.035f, Color.Hex(0x5DA9E9))
        .Circle(0.72f, 0.66f, 0.03f, Color.Hex(0x5DA9E9))
        .Circle(0.8f, 0.5f, 0.02f, Color.Hex(0x5DA9E9));

    /// <summary>
    /// The glass is translucent, so the card's background tints it. The flame has to come after the
    /// glass, and the side bars last, centred on the glass edges at 0.34 and 0.66 to hide them.
    /// </summary>
    private static VectorPicture Lantern() => new VectorPicture("ad-lantern")
        .Ellipse(0.5f, 0.16f, 0.4f, 0.07f, Color.Hex(0x1D3557))
        .Ring(0.5f, 0.86f, 0.06f, 0.02f, Color.Hex(0xE5E5E5))
        .Rect(0.38f, 0.74f, 0.62f, 0.8f, Color.Hex(0xE5E5E5), 0.02f)
        .Rect(0.34f, 0.3f, 0.66f, 0.74f, Color.Hex(0xFCA311).WithAlpha(0.35f), 0.06f)
        .Circle(0.5f, 0.5f, 0.11f, Color.Hex(0xFCA311))
        .Circle(0.5f, 0.52f, 0.05f, Color.Hex(0xFFF3B0))
        .Rect(0.34f, 0.26f, 0.66f, 0.32f, Color.Hex(0xE5E5E5), 0.02f)
        .Line(0.34f, 0.3f, 0.34f, 0.74f, 0.015f, Color.Hex(0xE5E5E5))
        .Line(0.66f, 0.3f, 0.66f, 0.74f, 0.015f, Color.Hex(0xE5E5E5));
}
