/*
 * Builds the geometry of a dragon's head as separate meshes: the skull with its species' crown,
 * the glowing part, the lower jaw and one eyeball. Each builder starts a fresh MeshBuilder,
 * appends primitives from DragonShapes and hands it back, so the order in which they are called
 * does not matter. Head passes its own builder on to HeadMark, which adds the crown in place and
 * uses Flower for the blossoms. HeadGlow stands its flames on the same skull height as HeadMark,
 * so the two have to be changed together. +Z is the front of the face and +X the dragon's right.
 */
using System.Numerics;
using Zarnik.Platform.Rendering;
using S = Zarnik.Art.Dragons.DragonShapes;

namespace Zarnik.Art.Dragons;

/// <summary>The dragons' heads: skull and snout, the species' crown, the jaw and the eyes.</summary>
internal static partial class DragonMeshes
{
    // ----- head -----------------------------------------------------------------------------------

    private static MeshBuilder Head(DragonSpecies sp, DragonLayout l, bool grown)
    {
        // The origin is the head's pivot, and the snout reaches forward from it to z = 0.16 + 0.14
        // = 0.30 on a young dragon and 0.19 + 0.17 = 0.36 on a grown one. DragonLayout.Mouth sits
        // at 0.30 and 0.37 to match, so a longer or shorter snout needs Mouth moved too, or the
        // breath no longer starts at the lips.
        var b = new MeshBuilder();
        var nostril = sp.SkinDark * 0.55f;
        if (!grown)
        {
            S.Ellipsoid(b, new(0, 0.1f, 0), new(0.22f, 0.2f, 0.2f), sp.Skin, 12, 8);
            S.Ellipsoid(b, new(0, 0.03f, 0.16f), new(0.15f, 0.1f, 0.14f), sp.Skin, 10, 6);
            S.Ellipsoid(b, new(0.05f, 0.085f, 0.285f), new(0.022f, 0.016f, 0.012f), nostril, 5, 3);
            S.Ellipsoid(b, new(-0.05f, 0.085f, 0.285f), new(0.022f, 0.016f, 0.012f), nostril, 5, 3);
            // The cheeks take the skin colour moved 60 percent towards Blush, so they follow each
            // species' palette instead of needing a colour of their own.
            S.Ellipsoid(b, new(0.145f, 0.03f, 0.13f), new(0.04f, 0.025f, 0.03f), Color.Lerp(sp.Skin, Blush, 0.6f), 6, 3);
            S.Ellipsoid(b, new(-0.145f, 0.03f, 0.13f), new(0.04f, 0.025f, 0.03f), Color.Lerp(sp.Skin, Blush, 0.6f), 6, 3);
        }
        else
        {
            S.Ellipsoid(b, new(0, 0.06f, 0), new(0.15f, 0.13f, 0.16f), sp.Skin, 10, 7);
            S.Ellipsoid(b, new(0, 0.01f, 0.19f), new(0.1f, 0.075f, 0.17f), sp.Skin, 10, 6);
            // Brow ridges over the eyes give the grown face its look.
            S.Ellipsoid(b, new(0.08f, 0.125f, 0.1f), new(0.055f, 0.025f, 0.06f), sp.SkinDark, 6, 3, new(0, 0, -15));
            // Mirroring across the middle flips the sign of x and of a turn about Z, so the tilt
            // goes from -15 to 15. Change both lines together to keep the face even.
            S.Ellipsoid(b, new(-0.08f, 0.125f, 0.1f), new(0.055f, 0.025f, 0.06f), sp.SkinDark, 6, 3, new(0, 0, 15));
            S.Ellipsoid(b, new(0.04f, 0.055f, 0.35f), new(0.018f, 0.013f, 0.01f), nostril, 5, 3);
            S.Ellipsoid(b, new(-0.04f, 0.055f, 0.35f), new(0.018f, 0.013f, 0.01f), nostril, 5, 3);
        }
        HeadMark(b, sp, grown);
        return b;
    }

    /// <summary>The species' crown: horns and gem, leaves and a flower, fins, horns under the flame, a stone helmet.</summary>
    private static void HeadMark(MeshBuilder b, DragonSpecies sp, bool grown)
    {
        // This lies 0.02 below the summit of the skull that Head builds: 0.10 + 0.20 = 0.30 young
        // and 0.06 + 0.13 = 0.19 grown. Crown parts rooted at or just under it start inside the
        // skull, so no gap shows at their base. A change to the skull's height has to be carried
        // over here and in HeadGlow.
        float top = grown ? 0.17f : 0.28f;
        // There is no default case: an element without a case of its own would leave the head bare
        // rather than fail.
        switch (sp.Element)
        {
            case DragonElement.Gold:
                if (!grown)
                {
                    S.Horn(b, new(0.09f, top - 0.03f, -0.04f), new(0.35f, 1f, -0.4f), new(0.2f, 0.3f, -1f), 0.045f, 0.16f, sp.Horn, 2);
                    S.Horn(b, new(-0.09f, top - 0.03f, -0.04f), new(-0.35f, 1f, -0.4f), new(-0.2f, 0.3f, -1f), 0.045f, 0.16f, sp.Horn, 2);
                }
                else
                {
                    // The first direction points up and outwards, the second back and slightly
                    // down, so the grown horns sweep over the neck. At 0.34 they are about twice
                    // the 0.16 of the young ones and get 4 steps instead of 2 for the longer
                    // curve.
                    S.Horn(b, new(0.07f, top - 0.03f, -0.04f), new(0.3f, 0.8f, -0.6f), new(0.15f, -0.1f, -1f), 0.042f, 0.34f, sp.Horn, 4);
                    S.Horn(b, new(-0.07f, top - 0.03f, -0.04f), new(-0.3f, 0.8f, -0.6f), new(-0.15f, -0.1f, -1f), 0.042f, 0.34f, sp.Horn, 4);
                    // A small crown of spikes between them.
                    for (int i = -1; i <= 1; i++)
                        S.Spike(b, new(i * 0.035f, top - 0.01f, 0.02f - MathF.Abs(i) * 0.02f), new(i * 0.3f, 1f, -0.2f), 0.018f, 0.07f - MathF.Abs(i) * 0.02f, sp.Horn, 5);
                    S.Ellipsoid(b, new(0.13f, 0.0f, -0.05f), new(0.02f, 0.06f, 0.05f), sp.Horn, 5, 3, new(0, 0, 20));
                    S.Ellipsoid(b, new(-0.13f, 0.0f, -0.05f), new(0.02f, 0.06f, 0.05f), sp.Horn, 5, 3, new(0, 0, -20));
                }
                break;
            case DragonElement.Wood:
                if (!grown)
                {
                    // A seedling on the crown: a stem with two broad leaves, turned to face the front.
                    var stem = new Vector3(0.0f, top - 0.02f, 0.02f);
                    // The stem rises 0.1 from just inside the skull, and both leaves grow from its
                    // upper end. They differ in size and lift on purpose of shape, 0.2 against
                    // 0.17, so this pair is not a mirror image and cannot be folded into a side
                    // loop.
                    var sprout = stem + new Vector3(0, 0.1f, 0);
                    S.Limb(b, stem, sprout, 0.016f, 0.012f, Color.Hex(0x4E9A3A), 5);
                    var fresh = Color.Hex(0xB5E85A);
                    S.Leaf(b, sprout, new(1f, 0.55f, 0.1f), new(-0.3f, 0.5f, 1f), 0.2f, 0.12f, fresh, sp.Membrane);
                    S.Leaf(b, sprout, new(-1f, 0.7f, 0.1f), new(0.3f, 0.5f, 1f), 0.17f, 0.11f, fresh, sp.Membrane);
                    Flower(b, new(-0.12f, top - 0.06f, 0.07f), 0.045f, sp.Accent);
                    S.Spike(b, new(0.1f, top - 0.04f, -0.06f), new(0.3f, 1f, -0.5f), 0.025f, 0.06f, sp.Horn, 5);
                    S.Spike(b, new(-0.1f, top - 0.04f, -0.06f), new(-0.3f, 1f, -0.5f), 0.025f, 0.06f, sp.Horn, 5);
                }
                else
                {
                    // Branching antlers with leaves at their ends.
                    for (int side = -1; side <= 1; side += 2)
                    {
                        // Each point is an offset from the one before, so moving root carries the
                        // whole antler along. On the right side x runs from 0.07 at the root to
                        // 0.15 at mid, then to 0.21 at end and 0.25 at fork. The main beam leaves
                        // mid with the radius 0.02 it arrived with, which keeps the joint smooth,
                        // while the fork starts thinner at 0.016.
                        var root = new Vector3(side * 0.07f, top - 0.03f, -0.04f);
                        var mid = root + new Vector3(side * 0.08f, 0.14f, -0.06f);
                        var end = mid + new Vector3(side * 0.06f, 0.12f, -0.08f);
                        var fork = mid + new Vector3(side * 0.1f, 0.04f, 0.04f);
                        S.Limb(b, root, mid, 0.026f, 0.02f, sp.Horn, 6);
                        S.Limb(b, mid, end, 0.02f, 0.01f, sp.Horn, 6);
                        S.Limb(b, mid, fork, 0.016f, 0.008f, sp.Horn, 5);
                        S.Leaf(b, end, new(side * 0.5f, 0.6f, -0.4f), new(-side * 0.6f, 0.8f, 0), 0.13f, 0.08f, sp.Membrane, sp.MembraneDark);
                        S.Leaf(b, fork, new(side * 1f, 0.3f, 0.3f), Axes.Up, 0.11f, 0.07f, sp.Membrane, sp.MembraneDark);
                    }
                    Flower(b, new(0.0f, top - 0.005f, 0.06f), 0.035f, sp.Accent);
                }
                break;
            case DragonElement.Water:
                for (int side = -1; side <= 1; side += 2)
                {
                    // Ear fins: a fan of three rays sweeping back from the side of the head.
                    var root = grown ? new Vector3(side * 0.13f, 0.07f, -0.03f) : new Vector3(side * 0.19f, 0.13f, -0.03f);
                    float k = grown ? 1.2f : 1f;
                    // The points run in order from the upper front edge round to the lower back,
                    // as the fan joins neighbours. Only the offsets are scaled by k; the root
                    // stays put inside the skull, 0.19 against a half width of 0.22 young and 0.13
                    // against 0.15 grown.
                    var rim = new[]
                    {
                        root + new Vector3(side * 0.05f, 0.13f, -0.02f) * k,
                        root + new Vector3(side * 0.1f, 0.08f, -0.1f) * k,
                        root + new Vector3(side * 0.1f, 0.0f, -0.16f) * k,
                        root + new Vector3(side * 0.05f, -0.06f, -0.14f) * k,
                    };
                    // The facing vector is (side, 0, 0), so it points away from the head on both
                    // sides.
                    S.Fan(b, root, rim, new Vector3(side, 0, 0), sp.Membrane, sp.MembraneDark);
                    // One thin ray goes to each of the four rim points, drawn over the membrane
                    // from the shared root.
                    for (int i = 0; i < rim.Length; i++) S.Limb(b, root, rim[i], 0.008f, 0.004f, sp.Horn, 4);
                }
                {
                    // A little crest fin on top.
                    var a = new Vector3(0, top - 0.02f, 0.08f);
                    var c = new Vector3(0, top - 0.04f, -0.14f);
                    // The corners go round the outline: front foot, front top, back top, back
                    // foot. Swapping two of them would cross the quad over itself. The crest lies
                    // wholly in the plane x = 0, which is why it faces along X.
                    b.QuadFacing(a, a + new Vector3(0, 0.07f, -0.05f), c + new Vector3(0, 0.09f, -0.02f), c, Vector3.UnitX, sp.Membrane);
                }
                if (grown)
                {
                    S.Horn(b, new(0.05f, top - 0.02f, -0.05f), new(0.2f, 0.5f, -1f), new(0.1f, 0f, -1f), 0.02f, 0.14f, sp.Horn, 3);
                    S.Horn(b, new(-0.05f, top - 0.02f, -0.05f), new(-0.2f, 0.5f, -1f), new(-0.1f, 0f, -1f), 0.02f, 0.14f, sp.Horn, 3);
                    // Whiskers.
                    S.Horn(b, new(0.07f, 0.0f, 0.3f), new(1f, -0.2f, 0.2f), new(0.3f, -1f, -0.2f), 0.01f, 0.14f, sp.Membrane, 3);
                    S.Horn(b, new(-0.07f, 0.0f, 0.3f), new(-1f, -0.2f, 0.2f), new(-0.3f, -1f, -0.2f), 0.01f, 0.14f, sp.Membrane, 3);
                }
                break;
            case DragonElement.Fire:
                if (!grown)
                {
                    // The horns stand well off the middle line, because the flame crest from
                    // HeadGlow fills the centre of the crown.
                    S.Spike(b, new(0.11f, top - 0.05f, -0.05f), new(0.5f, 1f, -0.5f), 0.03f, 0.08f, sp.Horn, 5);
                    S.Spike(b, new(-0.11f, top - 0.05f, -0.05f), new(-0.5f, 1f, -0.5f), 0.03f, 0.08f, sp.Horn, 5);
                }
                else
                {
                    S.Horn(b, new(0.08f, top - 0.03f, -0.05f), new(0.5f, 0.6f, -0.6f), new(0.2f, 0.6f, -1f), 0.035f, 0.22f, sp.Horn, 3);
                    S.Horn(b, new(-0.08f, top - 0.03f, -0.05f), new(-0.5f, 0.6f, -0.6f), new(-0.2f, 0.6f, -1f), 0.035f, 0.22f, sp.Horn, 3);
                    S.Spike(b, new(0.12f, 0.0f, -0.08f), new(1f, -0.1f, -0.6f), 0.02f, 0.08f, sp.Horn, 5);
                    S.Spike(b, new(-0.12f, 0.0f, -0.08f), new(-1f, -0.1f, -0.6f), 0.02f, 0.08f, sp.Horn, 5);
                }
                break;
            case DragonElement.Soil:
                if (!grown)
                {
                    // A stone cap pulled down over the brow, with two stubby stone horns.
                    S.Rock(b, new(0, top - 0.02f, 0.0f), new(0.19f, 0.09f, 0.17f), sp.Horn, 7, new(8, 20, 0));
                    // A second, smaller stone sits on the cap, shifted right and back, and the
                    // moss below is shifted left, so the cap does not look symmetrical.
                    S.Rock(b, new(0.05f, top + 0.04f, -0.04f), new(0.08f, 0.05f, 0.07f), sp.AccentGlow, 17, new(0, 40, 10));
                    S.Horn(b, new(0.14f, top - 0.06f, 0.0f), new(0.9f, 0.8f, 0.1f), new(0.2f, 1f, 0f), 0.05f, 0.1f, sp.AccentGlow, 2);
                    S.Horn(b, new(-0.14f, top - 0.06f, 0.0f), new(-0.9f, 0.8f, 0.1f), new(-0.2f, 1f, 0f), 0.05f, 0.1f, sp.AccentGlow, 2);
                    S.Ellipsoid(b, new(-0.05f, top + 0.06f, 0.02f), new(0.05f, 0.02f, 0.045f), Moss, 6, 3);
                }
                else
                {
                    S.Rock(b, new(0, top - 0.01f, 0.0f), new(0.12f, 0.06f, 0.13f), sp.Horn, 8, new(5, 10, 0));
                    S.Rock(b, new(0, 0.06f, 0.22f), new(0.07f, 0.04f, 0.08f), sp.AccentGlow, 9, new(0, 30, 0));
                    S.Horn(b, new(0.08f, top - 0.03f, -0.05f), new(0.7f, 0.6f, -0.3f), new(0.3f, 1f, 0f), 0.045f, 0.15f, sp.AccentGlow, 2);
                    S.Horn(b, new(-0.08f, top - 0.03f, -0.05f), new(-0.7f, 0.6f, -0.3f), new(-0.3f, 1f, 0f), 0.045f, 0.15f, sp.AccentGlow, 2);
                    S.Ellipsoid(b, new(-0.03f, top + 0.05f, 0.02f), new(0.05f, 0.02f, 0.04f), Moss, 6, 3);
                }
                break;
        }
    }

    /// <summary>
    /// Lays a blossom flat, opening upwards, around the given point. Petals and heart scale with
    /// size, but the lifts of 0.01 and 0.02 are fixed, so a much larger flower would look flatter
    /// in the middle.
    /// </summary>
    private static void Flower(MeshBuilder b, Vector3 at, float size, Color petal)
    {
        for (int i = 0; i < 5; i++)
        {
            // The petals stand 72 degrees apart on a circle of radius size. Neighbouring centres
            // are about 1.18 * size apart and each petal is 0.7 * size in half width, so they
            // overlap and close the ring.
            float a = MathF.Tau * i / 5f;
            S.Ellipsoid(b, at + new Vector3(MathF.Cos(a) * size, 0.01f, MathF.Sin(a) * size), new(size * 0.7f, size * 0.35f, size * 0.7f), petal, 6, 3);
        }
        S.Ellipsoid(b, at + new Vector3(0, 0.02f, 0), new(size * 0.55f, size * 0.4f, size * 0.55f), Color.Hex(0xFFD84A), 6, 3);
    }

    /// <summary>
    /// Returns the luminous part of the crown as a mesh apart from Head's, in the same head space.
    /// Only Fire and Gold have one; the result is null for other elements, and the caller has to
    /// check for that.
    /// </summary>
    private static MeshBuilder? HeadGlow(DragonSpecies sp, bool grown)
    {
        // The same heights as in HeadMark, needed so that the flames are rooted in the skull.
        float top = grown ? 0.17f : 0.28f;
        switch (sp.Element)
        {
            case DragonElement.Fire:
            {
                var b = new MeshBuilder();
                // A crest of flame tongues: a fan across the brow, seen from the front, and a row trailing back over the crown.
                int front = grown ? 3 : 3;
                for (int i = 0; i < front; i++)
                {
                    float u = front == 1 ? 0f : i / (float)(front - 1) * 2f - 1f; // −1 … 1 across
                    // The middle tongue is the tallest and the outer ones lose 35 percent: on a
                    // young dragon u is -1, 0 and 1, giving heights of 0.156, 0.24 and 0.156. The
                    // outer roots also sit 0.02 lower, following the curve of the brow.
                    float h = (grown ? 0.2f : 0.24f) * (1f - 0.35f * MathF.Abs(u));
                    var at = new Vector3(u * (grown ? 0.05f : 0.07f), top - 0.02f - MathF.Abs(u) * 0.02f, grown ? 0.05f : 0.04f);
                    var dir = new Vector3(u * 0.45f, 1f, -0.35f);
                    S.Blade(b, at, dir, Vector3.UnitZ, grown ? 0.05f : 0.06f, h, 0.5f, FlameOuter);
                    // The bright core is 62 percent as tall as its flame and stands 0.012 further
                    // forward. Without that step it would lie in the same place as the outer blade
                    // and be hidden or flicker.
                    S.Blade(b, at + new Vector3(0, 0.01f, 0.012f), dir + new Vector3(0, 0.3f, 0), Vector3.UnitZ, grown ? 0.03f : 0.035f, h * 0.62f, 0.6f, sp.AccentGlow);
                }
                int back = grown ? 3 : 2;
                for (int i = 0; i < back; i++)
                {
                    // Counting from i + 1 keeps u above 0, so the row starts behind the front fan
                    // instead of inside it. A young dragon gets u = 0.5 and 1, a grown one 1/3,
                    // 2/3 and 1.
                    float u = (i + 1f) / back;
                    float z = (grown ? 0.0f : -0.02f) - u * (grown ? 0.2f : 0.17f);
                    // The drop grows with the square of u because the back of the skull falls away
                    // ever more steeply. For a young dragon the roots come to y = 0.225 and then
                    // 0.15.
                    float y = grown ? top - 0.02f - u * u * 0.07f : top - 0.03f - u * u * 0.1f;
                    var dir = new Vector3(0, 1f, -0.8f - u * 0.6f);
                    // These blades face along X, so the row shows from the side, where the front
                    // fan is seen edge on. Further back they lean more and shrink by up to 30
                    // percent.
                    S.Blade(b, new(0, y, z), dir, Vector3.UnitX, grown ? 0.05f : 0.055f, (grown ? 0.17f : 0.16f) * (1f - 0.3f * u), 0.45f, FlameOuter);
                    S.Blade(b, new(0, y + 0.01f, z + 0.01f), dir, Vector3.UnitX, 0.03f, (grown ? 0.1f : 0.1f) * (1f - 0.3f * u), 0.5f, sp.AccentGlow);
                }
                return b;
            }
            case DragonElement.Gold:
            {
                var b = new MeshBuilder();
                // The gem sits on the middle line at about the skull's front surface, so its
                // position is tied to the skull ellipsoid in Head.
                S.Gem(b, grown ? new Vector3(0, 0.13f, 0.15f) : new Vector3(0, 0.22f, 0.17f), grown ? 0.03f : 0.04f, sp.Accent);
                return b;
            }
            default:
                return null;
        }
    }

    /// <summary>
    /// Built around the hinge at DragonLayout.Jaw, with everything reaching forward from it, so a
    /// turn about the origin opens the mouth. The teeth stand on this lower jaw and point up, and
    /// so they move with it.
    /// </summary>
    private static MeshBuilder Jaw(DragonSpecies sp, bool grown)
    {
        var b = new MeshBuilder();
        if (!grown)
        {
            S.Ellipsoid(b, new(0, -0.03f, 0.085f), new(0.125f, 0.045f, 0.12f), sp.Belly, 10, 5);
            S.Ellipsoid(b, new(0, -0.005f, 0.085f), new(0.075f, 0.015f, 0.08f), Tongue, 8, 3);
            S.Spike(b, new(0.055f, -0.01f, 0.17f), Axes.Up, 0.014f, 0.035f, Tooth, 4);
            S.Spike(b, new(-0.055f, -0.01f, 0.17f), Axes.Up, 0.014f, 0.035f, Tooth, 4);
        }
        else
        {
            S.Ellipsoid(b, new(0, -0.025f, 0.12f), new(0.085f, 0.035f, 0.16f), sp.Belly, 10, 5);
            S.Ellipsoid(b, new(0, -0.002f, 0.12f), new(0.05f, 0.012f, 0.11f), Tongue, 8, 3);
            for (int i = 0; i < 3; i++)
            {
                // Three pairs of teeth run from the front back to the hinge, at z = 0.24, 0.18 and
                // 0.12. The x offset shrinks by 0.004 a step, from 0.055 to 0.047, so the rows
                // close in slightly towards the back.
                float z = 0.24f - i * 0.06f;
                S.Spike(b, new(0.055f - i * 0.004f, -0.005f, z), Axes.Up, 0.011f, 0.035f, Tooth, 4);
                S.Spike(b, new(-0.055f + i * 0.004f, -0.005f, z), Axes.Up, 0.011f, 0.035f, Tooth, 4);
            }
        }
        return b;
    }

    /// <summary>
    /// An eyeball centred on its own origin and looking along +Z. Every measure is a multiple of r,
    /// so the same shape serves both forms' eye sizes.
    /// </summary>
    private static MeshBuilder Eye(DragonSpecies sp, float r)
    {
        var b = new MeshBuilder();
        S.Ellipsoid(b, Vector3.Zero, new(r, r * 1.08f, r * 0.9f), White, 12, 8);
        S.Ellipsoid(b, new(0, -0.04f * r, 0.5f * r), new(0.62f * r, 0.68f * r, 0.45f * r), sp.Iris, 12, 6);
        // The layers show because each one's front reaches a little further than the last: 0.90r
        // for the white, 0.95r for the iris, 0.97r for the pupil and 0.99r for the glint. With r =
        // 0.078 iris and pupil are only about 0.0016 apart, so small changes to an offset or depth
        // can bury a layer.
        S.Ellipsoid(b, new(0, -0.04f * r, 0.72f * r), new(0.4f * r, 0.46f * r, 0.25f * r), Pupil, 12, 6);
        S.Ellipsoid(b, new(0.22f * r, 0.26f * r, 0.93f * r), new(0.16f * r, 0.16f * r, 0.06f * r), White, 8, 4);
        return b;
    }
}
