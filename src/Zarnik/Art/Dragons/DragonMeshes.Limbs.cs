/*
 * Builds the meshes for a dragon's arms, legs, tail and wings, each around its own joint so that
 * it can be turned there. Arms, legs and wings are made for the right side, +X, only. The tail is
 * built one segment at a time, and the last segment gets the species' tip, with a separate glowing
 * mesh for Fire. A wing comes in two pieces that meet at the wrist: Wing takes its membrane edge
 * from Rim, and WingTip continues from there in wrist space. Lengths come from DragonLayout while
 * most thicknesses are fixed here, so the two have to agree.
 */
using System.Numerics;
using Zarnik.Platform.Rendering;
using S = Zarnik.Art.Dragons.DragonShapes;

namespace Zarnik.Art.Dragons;

/// <summary>The dragons' hands, legs, tail segments and wings.</summary>
internal static partial class DragonMeshes
{
    // ----- limbs ----------------------------------------------------------------------------------

    /// <summary>The right hand (the left is its mirror), from the shoulder down.</summary>
    private static MeshBuilder Hand(DragonSpecies sp, bool grown)
    {
        // The origin is the shoulder. A grown dragon stands on this limb: the paw's underside is
        // at -0.31 - 0.03 = -0.34, and the layout puts the shoulder at 0.44 - 0.10 = 0.34, so it
        // just meets the ground. The young form's arm is shorter and hangs free.
        var b = new MeshBuilder();
        Vector3 paw;
        if (!grown)
        {
            S.Ellipsoid(b, new(0.01f, -0.06f, 0.02f), new(0.058f, 0.09f, 0.058f), sp.Skin, 8, 5);
            paw = new Vector3(0.012f, -0.13f, 0.045f);
            S.Ellipsoid(b, paw, new(0.058f, 0.045f, 0.06f), sp.Skin, 8, 5);
        }
        else
        {
            S.Ellipsoid(b, new(0.01f, -0.06f, 0.0f), new(0.075f, 0.11f, 0.08f), sp.Skin, 8, 5);
            S.Limb(b, new(0.01f, -0.12f, 0.0f), new(0.015f, -0.3f, 0.03f), 0.052f, 0.042f, sp.Skin, 7);
            paw = new Vector3(0.015f, -0.31f, 0.055f);
            S.Ellipsoid(b, paw, new(0.058f, 0.03f, 0.075f), sp.Skin, 8, 4);
        }
        // The claws are placed from the paw's centre, towards its front, so they follow when the
        // paw is moved.
        Claws(b, paw + new Vector3(0, grown ? -0.005f : -0.01f, grown ? 0.06f : 0.045f), grown ? 0.03f : 0.024f, sp);
        if (sp.Element == DragonElement.Soil && grown) S.Rock(b, new(0.05f, -0.03f, 0.0f), new(0.05f, 0.06f, 0.06f), sp.Horn, 21);
        return b;
    }

    /// <summary>
    /// Adds three claws side by side, spacing apart, around the given point.
    /// </summary>
    private static void Claws(MeshBuilder b, Vector3 at, float spacing, DragonSpecies sp)
    {
        var claw = sp.Element == DragonElement.Fire ? Color.Hex(0x2E2626) : Tooth;
        // The bases are set back by 0.01, which leaves them inside the paws and feet that call
        // this, so no gap shows. The outer two turn away from the middle by 0.25 and all three dip
        // slightly.
        for (int i = -1; i <= 1; i++)
            S.Spike(b, at + new Vector3(i * spacing, 0, -0.01f), new(i * 0.25f, -0.2f, 1f), 0.012f, 0.035f, claw, 4);
    }

    /// <summary>The right leg (the left is its mirror), from the hip to the sole at the ground.</summary>
    private static MeshBuilder Leg(DragonSpecies sp, bool grown)
    {
        // The origin is the hip, and the sole has to come out at the ground. Young: 0.36 - 0.125 =
        // 0.235 for the hip against 0.2 + 0.036 = 0.236 down to the sole. Grown: 0.44 - 0.06 =
        // 0.38 against 0.35 + 0.031 = 0.381. Changing the foot or the layout alone makes the
        // dragon float or sink.
        var b = new MeshBuilder();
        Vector3 foot;
        if (!grown)
        {
            S.Ellipsoid(b, new(0.02f, -0.03f, 0.0f), new(0.1f, 0.12f, 0.12f), sp.Skin, 8, 6);
            foot = new Vector3(0.02f, -0.2f, 0.055f);
            S.Ellipsoid(b, foot, new(0.085f, 0.036f, 0.12f), sp.SkinDark, 8, 4);
        }
        else
        {
            S.Ellipsoid(b, new(0.02f, -0.06f, 0.0f), new(0.1f, 0.15f, 0.15f), sp.Skin, 8, 6);
            S.Limb(b, new(0.02f, -0.13f, -0.03f), new(0.02f, -0.34f, -0.04f), 0.058f, 0.048f, sp.Skin, 7);
            foot = new Vector3(0.02f, -0.35f, 0.02f);
            S.Ellipsoid(b, foot, new(0.065f, 0.031f, 0.1f), sp.SkinDark, 8, 4);
        }
        // The young foot is broader, 0.085 against 0.065 in half width, so its claws are spread
        // wider than the grown ones.
        Claws(b, foot + new Vector3(0, -0.005f, grown ? 0.09f : 0.11f), grown ? 0.03f : 0.035f, sp);
        return b;
    }

    // ----- tail -----------------------------------------------------------------------------------

    private static MeshBuilder TailSegment(DragonSpecies sp, DragonLayout l, bool grown, int i)
    {
        // The segment runs from its joint at the origin back along -Z. The index must lie within
        // TailLengths, and TailRadii needs one entry more, since i + 1 is read for the far end.
        var b = new MeshBuilder();
        float len = l.TailLengths[i];
        float r0 = l.TailRadii[i], r1 = l.TailRadii[i + 1];
        bool last = i == l.TailLengths.Length - 1;
        // The tube starts 0.02 ahead of the joint and, except on the last segment, runs 0.02 past
        // its end. Neighbours therefore overlap, and no gap opens when the tail bends. The last
        // one stops exactly at -len, where the tip is attached.
        S.Limb(b, new(0, 0, 0.02f), new(0, 0, -len - (last ? 0 : 0.02f)), r0, r1, sp.Skin, 8);
        // A pale stripe under the tail.
        S.Limb(b, new(0, -r0 * 0.45f, 0.0f), new(0, -r1 * 0.45f, -len), r0 * 0.62f, r1 * 0.62f, sp.Belly, 6);
        // Ornaments are rooted close to the upper surface, a little ahead of the segment's middle.
        var top = new Vector3(0, r0 * 0.85f, -len * 0.45f);
        // The scale is 1 at the base of the tail and falls with the thickness: the last segment
        // has 0.05 / 0.1 = 0.5 young and 0.036 / 0.12 = 0.3 grown. The constants added to the
        // sizes below keep the ornaments visible there.
        float s = r0 / l.TailRadii[0];
        // A young dragon has no ornament on its first segment, next to the body.
        if (grown || i > 0)
        {
            switch (sp.Element)
            {
                case DragonElement.Gold: S.Blade(b, top, new(0, 1f, -0.5f), Vector3.UnitX, 0.05f * s + 0.01f, 0.09f * s + 0.02f, 0.3f, sp.Horn); break;
                case DragonElement.Wood: S.Spike(b, top, new(0, 1f, -0.6f), 0.025f * s + 0.006f, 0.08f * s + 0.02f, sp.Horn, 5); break;
                case DragonElement.Water:
                    // The fin runs the whole length of the segment, with its lower edge sunk to
                    // 0.7 of the radius at both ends. It is highest near the front and lower at
                    // the back, so each segment shows as a separate wave.
                    b.QuadFacing(new(0, r0 * 0.7f, 0), new(0, r0 + 0.05f * s + 0.02f, -len * 0.2f), new(0, r1 + 0.03f * s + 0.01f, -len * 0.9f), new(0, r1 * 0.7f, -len), Vector3.UnitX, sp.Membrane);
                    break;
                case DragonElement.Fire: S.Blade(b, top, new(0, 1f, -0.6f), Vector3.UnitX, 0.035f * s + 0.008f, 0.09f * s + 0.02f, 0.45f, sp.Horn); break;
                case DragonElement.Soil:
                    // Plates are for the grown form only. They shrink from 1.1 times the base size
                    // to 0.68 on the last segment, and each is turned 40 degrees further than the
                    // one before so that they do not look alike.
                    if (grown) S.Rock(b, top + new Vector3(0, -0.01f, 0), new Vector3(0.07f, 0.04f, 0.07f) * (0.5f + s * 0.6f), sp.Horn, 80 + i, new(0, 40f * i, 0));
                    break;
            }
        }
        if (last) TailTip(b, sp, new(0, 0, -len), grown);
        return b;
    }

    /// <summary>
    /// Adds the species' ending at the given point, in the last segment's space and into its mesh.
    /// The factor k enlarges the shapes for the grown form.
    /// </summary>
    private static void TailTip(MeshBuilder b, DragonSpecies sp, Vector3 end, bool grown)
    {
        float k = grown ? 1.25f : 1f;
        switch (sp.Element)
        {
            case DragonElement.Gold:
                // A spade.
                S.Blade(b, end + new Vector3(0, 0, 0.02f), -Vector3.UnitZ, Axes.Up, 0.075f * k, 0.13f * k, 0.28f, sp.Horn);
                break;
            case DragonElement.Wood:
                S.Leaf(b, end, new(0, 0.3f, -1f), Axes.Up, 0.2f * k, 0.12f * k, sp.Membrane, sp.MembraneDark);
                S.Leaf(b, end, new(0.7f, 0.2f, -0.6f), Axes.Up, 0.13f * k, 0.08f * k, sp.Membrane, sp.MembraneDark);
                S.Leaf(b, end, new(-0.7f, 0.2f, -0.6f), Axes.Up, 0.13f * k, 0.08f * k, sp.Membrane, sp.MembraneDark);
                break;
            case DragonElement.Water:
            {
                // A fish's tail: two lobes, one up, one down.
                Span<Vector3> up = stackalloc Vector3[] { end + new Vector3(0, 0.02f, 0), end + new Vector3(0, 0.14f, -0.1f) * k, end + new Vector3(0, 0.1f, -0.16f) * k, end + new Vector3(0, 0.02f, -0.12f) * k };
                // Together the two lists trace the tail from the upper root to the back and
                // forward again to the lower root. The points at the root are not multiplied by k,
                // so the fin grows without coming away from the tail.
                Span<Vector3> down = stackalloc Vector3[] { end + new Vector3(0, -0.02f, -0.12f) * k, end + new Vector3(0, -0.09f, -0.15f) * k, end + new Vector3(0, -0.11f, -0.08f) * k, end + new Vector3(0, -0.02f, 0) };
                S.Fan(b, end + new Vector3(0, 0, 0.02f), up, Vector3.UnitX, sp.Membrane, sp.MembraneDark);
                // The lower lobe takes the two membrane colours in the opposite order, which sets
                // it off from the upper one.
                S.Fan(b, end + new Vector3(0, 0, 0.02f), down, Vector3.UnitX, sp.MembraneDark, sp.Membrane);
                break;
            }
            case DragonElement.Fire:
                // A small ball of skin closes the end of the tail where the flames are rooted.
                S.Ellipsoid(b, end, new Vector3(0.03f) * k, sp.Skin, 6, 4);
                break; // the flame itself glows: TailGlow
            case DragonElement.Soil:
                S.Rock(b, end + new Vector3(0, 0.01f, -0.05f * k), new Vector3(0.09f, 0.08f, 0.1f) * k, sp.Horn, 90);
                S.Rock(b, end + new Vector3(0.05f, 0.04f, -0.02f) * k, new Vector3(0.05f, 0.05f, 0.05f) * k, sp.AccentGlow, 91);
                S.Rock(b, end + new Vector3(-0.05f, 0.03f, -0.06f) * k, new Vector3(0.05f, 0.045f, 0.05f) * k, sp.AccentGlow, 92);
                S.Ellipsoid(b, end + new Vector3(0, 0.08f * k, -0.05f * k), new(0.04f, 0.015f, 0.035f), Moss, 6, 3);
                break;
        }
    }

    /// <summary>
    /// Returns null unless the element is Fire, so callers must allow for no mesh. The flames are
    /// placed at the end of the last tail length, the same point that TailTip gets, and so the mesh
    /// belongs in the last segment's space.
    /// </summary>
    private static MeshBuilder? TailGlow(DragonSpecies sp, DragonLayout l, bool grown)
    {
        if (sp.Element != DragonElement.Fire) return null;
        var b = new MeshBuilder();
        float k = grown ? 1.3f : 1f;
        var end = new Vector3(0, 0, -l.TailLengths[^1]);
        S.Blade(b, end, new(0, 0.9f, -0.6f), Vector3.UnitX, 0.07f * k, 0.2f * k, 0.5f, FlameOuter);
        // The side flames start 0.03 to either side and lean outwards, which keeps them out of the
        // large flame's plane. They reach 0.13 * k against its 0.2 * k.
        S.Blade(b, end + new Vector3(0.03f, 0, 0), new(0.5f, 0.8f, -0.5f), Vector3.UnitX, 0.04f * k, 0.13f * k, 0.5f, sp.AccentGlow);
        S.Blade(b, end + new Vector3(-0.03f, 0, 0), new(-0.5f, 0.8f, -0.5f), Vector3.UnitX, 0.04f * k, 0.13f * k, 0.5f, sp.AccentGlow);
        return b;
    }

    // ----- wings ----------------------------------------------------------------------------------

    /// <summary>The right wing spread out (the left is its mirror): an arm bone and the membrane behind it, up to the wrist.</summary>
    private static MeshBuilder Wing(DragonSpecies sp, DragonLayout l, bool grown)
    {
        var b = new MeshBuilder();
        float s = l.WingSpan * (sp.Element == DragonElement.Soil ? 0.85f : 1f);
        float d = grown ? 1.6f : 1f; // membrane depth
        // The rise grows with the span, so the arm keeps the same slope: 0.07 high at a span of
        // 0.2 and 0.147 at 0.42. WingTip has its origin at this point, so it must be hung here,
        // with Soil's shortened span taken into account.
        var wrist = new Vector3(s, 0.07f * s / 0.2f, -0.02f);
        var bone = sp.Element == DragonElement.Wood ? sp.Horn : sp.SkinDark;
        S.Limb(b, Vector3.Zero, wrist, grown ? 0.04f : 0.035f, grown ? 0.026f : 0.024f, bone, 6);
        S.Ellipsoid(b, wrist, new Vector3(0.03f) * (grown ? 1.2f : 1f), bone, 6, 4);
        switch (sp.Element)
        {
            case DragonElement.Wood:
            {
                // Leaf wings: broad leaves fanning back from the arm.
                int leaves = grown ? 4 : 3;
                for (int i = 0; i < leaves; i++)
                {
                    // u goes from 0 at the first leaf to 1 at the last, which puts the stems
                    // between 20 percent of the arm and the wrist itself. The division needs at
                    // least two leaves. Towards the wrist they grow longer and turn further
                    // outwards.
                    float u = i / (float)(leaves - 1);
                    var stem = Vector3.Lerp(new Vector3(0.02f, 0, -0.02f), wrist, 0.2f + 0.8f * u);
                    var dir = Vector3.Normalize(new Vector3(0.35f * u, -0.15f, -1f));
                    S.Leaf(b, stem, dir, Axes.Up, (0.16f + 0.06f * u) * d, (0.1f + 0.03f * u) * d, i % 2 == 0 ? sp.Membrane : sp.MembraneDark, sp.MembraneDark);
                }
                break;
            }
            default:
            {
                var rim = Rim(sp, s, d, wrist);
                // The membrane hangs 0.01 below the arm, so the bone stays visible on top of it.
                S.Fan(b, new Vector3(0, -0.01f, 0), rim, Axes.Up, sp.Membrane, sp.MembraneDark);
                // The first and last rim points get no ray, since the arm bone and the body
                // already mark those edges. Water has a ray to each point between, from the
                // shoulder. The others take every second one, from 60 percent along the arm; for
                // Fire, points 1, 3 and 5 are the finger tips and the even ones the scallops, so
                // inserting a point in Rim shifts the fingers.
                if (sp.Element == DragonElement.Water)
                    for (int i = 1; i < rim.Length - 1; i++) S.Limb(b, new Vector3(0, -0.005f, 0), rim[i], 0.009f, 0.004f, sp.Horn, 4);
                else
                    for (int i = 1; i < rim.Length - 1; i += 2) S.Limb(b, wrist * 0.6f, rim[i], 0.01f, 0.005f, bone, 4);
                if (sp.Element == DragonElement.Soil)
                    S.Rock(b, new Vector3(0.03f, 0.03f, 0), new Vector3(0.06f, 0.04f, 0.06f) * (grown ? 1.3f : 1f), sp.Horn, 30, new(0, 20, 10));
                break;
            }
        }
        return b;
    }

    /// <summary>The membrane's trailing edge from the wrist back to the body, shaped by element.</summary>
    private static Vector3[] Rim(DragonSpecies sp, float s, float d, Vector3 wrist)
    {
        // Each list starts at the wrist and ends at x = 0 by the body, in the order the fan joins
        // them. Across the wing the points scale with s, and only their depth scales with d. Wood
        // does not come through here, because Wing gives it leaves.
        return sp.Element switch
        {
            // Bat-like: deep scallops between sharp fingers.
            DragonElement.Fire => new[]
            {
                wrist, new(s * 1.02f, -0.02f, -0.12f * d), new(s * 0.78f, -0.03f, -0.1f * d), new(s * 0.66f, -0.04f, -0.2f * d),
                new(s * 0.42f, -0.04f, -0.15f * d), new(s * 0.28f, -0.04f, -0.22f * d), new(0.0f, -0.03f, -0.12f * d),
            },
            // Angular layered vanes.
            DragonElement.Gold => new[]
            {
                wrist, new(s * 1.05f, -0.01f, -0.1f * d), new(s * 0.9f, -0.02f, -0.14f * d), new(s * 0.72f, -0.03f, -0.19f * d),
                new(s * 0.5f, -0.03f, -0.21f * d), new(s * 0.25f, -0.03f, -0.19f * d), new(0.0f, -0.02f, -0.11f * d),
            },
            // Round fins.
            DragonElement.Water => new[]
            {
                wrist, new(s * 1.0f, -0.01f, -0.09f * d), new(s * 0.85f, -0.02f, -0.17f * d), new(s * 0.6f, -0.03f, -0.22f * d),
                new(s * 0.35f, -0.03f, -0.21f * d), new(s * 0.12f, -0.03f, -0.15f * d), new(0.0f, -0.02f, -0.08f * d),
            },
            // Stubby leather.
            _ => new[]
            {
                wrist, new(s * 0.95f, -0.02f, -0.1f * d), new(s * 0.7f, -0.03f, -0.13f * d), new(s * 0.45f, -0.03f, -0.17f * d),
                new(s * 0.2f, -0.03f, -0.13f * d), new(0.0f, -0.02f, -0.09f * d),
            },
        };
    }

    /// <summary>The hand of the right wing, from the wrist outwards: a finger, a thumb claw and the outer membrane.</summary>
    private static MeshBuilder WingTip(DragonSpecies sp, DragonLayout l, bool grown)
    {
        var b = new MeshBuilder();
        // The origin is the wrist and the finger reaches outwards along +X. Soil's hand is cut to
        // 0.8 of the layout's length, a little more than its arm at 0.85.
        float t = l.TipSpan * (sp.Element == DragonElement.Soil ? 0.8f : 1f);
        float d = grown ? 1.6f : 1f;
        var bone = sp.Element == DragonElement.Wood ? sp.Horn : sp.SkinDark;
        var end = new Vector3(t, 0.03f, -0.04f);
        S.Limb(b, Vector3.Zero, end, grown ? 0.024f : 0.02f, 0.008f, bone, 5);
        S.Spike(b, Vector3.Zero, new(0.3f, 1f, 0.4f), grown ? 0.018f : 0.014f, grown ? 0.07f : 0.05f, Tooth, 4);
        if (sp.Element == DragonElement.Wood)
        {
            // Leaves take the place of the membrane here too: one from 30 percent along the
            // finger, slanting back, and one continuing past its end. The method then returns
            // before the fan is built.
            S.Leaf(b, end * 0.3f, Vector3.Normalize(new Vector3(0.7f, -0.1f, -0.7f)), Axes.Up, 0.17f * d, 0.1f * d, sp.Membrane, sp.MembraneDark);
            S.Leaf(b, end, new(1f, 0f, -0.2f), Axes.Up, 0.1f * d, 0.07f * d, sp.MembraneDark, sp.Membrane);
            return b;
        }
        // Back to the first point of the arm's membrane rim, taken relative to the wrist.
        var back = new Vector3(0.02f * t / 0.1f, -0.09f, -0.1f * d);
        // The rim runs from the finger's end to back, which lies near the arm membrane's first
        // point after the wrist so that the two sheets meet. For a young Fire dragon that point is
        // (0.004, -0.09, -0.10) from the wrist, and back is (0.02, -0.09, -0.10). Changes to Rim's
        // second point should be followed here.
        var rim = sp.Element switch
        {
            DragonElement.Fire => new[] { end, new Vector3(t * 0.8f, -0.04f, -0.1f * d), new Vector3(t * 0.55f, -0.05f, -0.05f * d), new Vector3(t * 0.35f, -0.07f, -0.14f * d), back },
            DragonElement.Water => new[] { end, new Vector3(t * 0.9f, -0.02f, -0.08f * d), new Vector3(t * 0.6f, -0.05f, -0.13f * d), back },
            _ => new[] { end, new Vector3(t * 0.85f, -0.03f, -0.08f * d), new Vector3(t * 0.5f, -0.05f, -0.12f * d), back },
        };
        S.Fan(b, new Vector3(0, -0.01f, 0), rim, Axes.Up, sp.MembraneDark, sp.Membrane);
        // Only the grown wing gets this second finger. It goes to rim index 2, whether the rim has
        // four points or five.
        if (grown) S.Limb(b, Vector3.Zero, rim[rim.Length / 2], 0.012f, 0.005f, bone, 4);
        return b;
    }
}
