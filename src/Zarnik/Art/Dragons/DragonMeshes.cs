using System.Numerics;
using Zarnik.Platform.Rendering;
using S = Zarnik.Art.Dragons.DragonShapes;

namespace Zarnik.Art.Dragons;

/// <summary>The meshes of one species in one form, one per posable part, made once and shared by every dragon of it.</summary>
internal sealed class DragonMeshSet
{
    /// <summary>
    /// Get hands the same instance to all callers, so replacing a mesh here changes it for every
    /// dragon of that species and form.
    /// </summary>
    public required Mesh Body, Neck, Head, Jaw, Eye, LeftHand, RightHand, LeftLeg, RightLeg, LeftWing, RightWing, LeftWingTip, RightWingTip;
    /// <summary>
    /// One mesh per entry of the layout's TailLengths, in the same order; index 0 is the mesh named
    /// "tail1".
    /// </summary>
    public required Mesh[] Tail;
    /// <summary>A soft dark disc for the ground under the dragon.</summary>
    public required Mesh Shadow;
    /// <summary>Parts that glow (a flame crest, a gem), drawn with a material of their own light; null when the species has none there.</summary>
    public Mesh? HeadGlow, TailGlow;
}

/// <summary>
/// Builds the dragons' meshes from primitives: flat-shaded, coloured by element, each species with its own
/// silhouette: golden horns and a gem for gold, leaves and thorns for wood, fins for water, a flame crest
/// for fire, rock plates and a stone club for soil. Meshes are built once per species and form.
/// </summary>
internal static partial class DragonMeshes
{
    private static readonly Dictionary<(int, DragonForm, bool), DragonMeshSet> Cache = new();
    private static readonly object Gate = new();

    /// <summary>
    /// These colours are the same for all species; the ones that vary come from DragonSpecies.
    /// </summary>
    private static readonly Color White = Color.Hex(0xFFFFFF);
    private static readonly Color Pupil = Color.Hex(0x1A1A26);
    private static readonly Color Tongue = Color.Hex(0xF27A8A);
    private static readonly Color Tooth = Color.Hex(0xFFFCF2);
    private static readonly Color Blush = Color.Hex(0xFF9A9A);
    private static readonly Color Moss = Color.Hex(0x6FAE4A);
    private static readonly Color FlameOuter = Color.Hex(0xFF5A12);

    /// <summary>The meshes of a species and form; <paramref name="coarse"/>: the far form, with about half the facets round.</summary>
    public static DragonMeshSet Get(DragonSpecies sp, DragonForm form, bool coarse = false)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue((sp.Id, form, coarse), out var set))
            {
                DragonShapes.Coarse = coarse;
                try
                {
                    Cache[(sp.Id, form, coarse)] = set = Build(sp, form);
                }
                finally
                {
                    DragonShapes.Coarse = false;
                }
            }
            return set;
        }
    }

    /// <summary>Each part's mesh of a species and form in its far form, by the part's mesh in the near one.</summary>
    public static Dictionary<Mesh, Mesh> FarForms(DragonSpecies sp, DragonForm form)
    {
        var near = Parts(Get(sp, form)).ToList();
        var far = Parts(Get(sp, form, coarse: true)).ToList();
        var map = new Dictionary<Mesh, Mesh>();
        for (int i = 0; i < near.Count; i++)
            if (near[i] is Mesh n && far[i] is Mesh f) map[n] = f;
        return map;
    }

    private static IEnumerable<Mesh?> Parts(DragonMeshSet s)
    {
        foreach (var m in new[] { s.Body, s.Neck, s.Head, s.Jaw, s.Eye, s.LeftHand, s.RightHand, s.LeftLeg, s.RightLeg, s.LeftWing, s.RightWing,
                     s.LeftWingTip, s.RightWingTip, s.Shadow, s.HeadGlow, s.TailGlow })
            yield return m;
        foreach (var t in s.Tail) yield return t;
    }

    private static DragonMeshSet Build(DragonSpecies sp, DragonForm form)
    {
        var l = DragonLayout.Of(form);
        bool grown = form == DragonForm.Grown;
        string n = sp.Name + (grown ? " grown " : " young ");
        var tail = new Mesh[l.TailLengths.Length];
        for (int i = 0; i < tail.Length; i++) tail[i] = TailSegment(sp, l, grown, i).ToMesh(n + "tail" + (i + 1));
        // The paired parts stay in locals because each builder is used twice, once as it is and
        // once through Mirror.
        var hand = Hand(sp, grown);
        var leg = Leg(sp, grown);
        var wing = Wing(sp, l, grown);
        var tip = WingTip(sp, l, grown);
        // The glow builders may be null; the ?. below then leaves the mesh null, which tells the
        // user of the set that there is nothing to draw.
        var headGlow = HeadGlow(sp, grown);
        var tailGlow = TailGlow(sp, l, grown);
        return new DragonMeshSet
        {
            Body = Body(sp, grown).ToMesh(n + "body"),
            Neck = Neck(sp, l, grown).ToMesh(n + "neck"),
            Head = Head(sp, l, grown).ToMesh(n + "head"),
            Jaw = Jaw(sp, grown).ToMesh(n + "jaw"),
            Eye = Eye(sp, l.EyeRadius).ToMesh(n + "eye"),
            RightHand = hand.ToMesh(n + "right hand"),
            LeftHand = Mirror(hand).ToMesh(n + "left hand"),
            RightLeg = leg.ToMesh(n + "right leg"),
            LeftLeg = Mirror(leg).ToMesh(n + "left leg"),
            RightWing = wing.ToMesh(n + "right wing"),
            LeftWing = Mirror(wing).ToMesh(n + "left wing"),
            RightWingTip = tip.ToMesh(n + "right wing tip"),
            LeftWingTip = Mirror(tip).ToMesh(n + "left wing tip"),
            Tail = tail,
            Shadow = new MeshBuilder().Cylinder(Vector3.Zero, grown ? 0.42f : 0.34f, 0.002f, 14, Color.White).Transform(Matrix4x4.CreateScale(1f, 1f, grown ? 1.5f : 1.15f)).ToMesh(n + "shadow"),
            HeadGlow = headGlow?.ToMesh(n + "head glow"),
            TailGlow = tailGlow?.ToMesh(n + "tail glow"),
        };
    }

    /// <summary>
    /// Flips x into a new builder, so a vertex at x = 0.1 lands at x = -0.1. The right-hand part
    /// must therefore be modelled around its own joint at x = 0.
    /// </summary>
    private static MeshBuilder Mirror(MeshBuilder right) => new MeshBuilder().Append(right, Matrix4x4.CreateScale(-1f, 1f, 1f));

    // ----- body -----------------------------------------------------------------------------------

    private static MeshBuilder Body(DragonSpecies sp, bool grown)
    {
        var b = new MeshBuilder();
        bool soil = sp.Element == DragonElement.Soil;
        if (!grown)
        {
            float w = soil ? 1.08f : 1f;
            S.Ellipsoid(b, Vector3.Zero, new(0.27f * w, 0.26f, 0.28f * w), sp.Skin, 10, 8);
            // The belly shows only where it breaks through the skin: its front reaches z = 0.115 +
            // 0.18 = 0.295 against the skin's 0.28, while its sides stay inside.
            S.Ellipsoid(b, new(0, -0.04f, 0.115f), new(0.2f * w, 0.2f, 0.18f), sp.Belly, 10, 7);
        }
        else
        {
            float w = soil ? 1.12f : 1f;
            S.Ellipsoid(b, Vector3.Zero, new(0.25f * w, 0.24f, 0.4f), sp.Skin, 12, 8);
            // Here the belly breaks through underneath instead: it reaches y = -0.08 - 0.17 =
            // -0.25, just below the skin's -0.24.
            S.Ellipsoid(b, new(0, -0.08f, 0.05f), new(0.19f * w, 0.17f, 0.34f), sp.Belly, 12, 7);
            // Shoulders, so the forelegs and wings grow out of something.
            S.Ellipsoid(b, new(0, 0.02f, 0.2f), new(0.22f * w, 0.2f, 0.2f), sp.Skin, 10, 6);
        }
        BackRidge(b, sp, grown);
        if (sp.Element == DragonElement.Soil)
        {
            // Stone pauldrons on the shoulders.
            var at = grown ? new Vector3(0.2f, 0.1f, 0.22f) : new Vector3(0.21f, 0.1f, 0.05f);
            S.Rock(b, at, new Vector3(0.09f, 0.06f, 0.09f), sp.Horn, 51, new(0, 0, -30));
            // The opposite x and roll mirror the placing, but the different seed gives this stone
            // its own shape.
            S.Rock(b, at with { X = -at.X }, new Vector3(0.09f, 0.06f, 0.09f), sp.Horn, 52, new(0, 0, 30));
        }
        return b;
    }

    /// <summary>The element's mark along the back: plates, thorns, a fin, spikes or stones.</summary>
    private static void BackRidge(MeshBuilder b, DragonSpecies sp, bool grown)
    {
        // Points along the top of the back from the shoulders to the hips, with the way out of the skin there.
        int count = grown ? 5 : 3;
        for (int i = 0; i < count; i++)
        {
            // Runs from 0 at the first mark to 1 at the last, so five marks give 0, 0.25, 0.5,
            // 0.75 and 1. The test for a single mark avoids dividing zero by zero.
            float u = count == 1 ? 0.5f : i / (float)(count - 1);
            Vector3 at, outward;
            if (grown)
            {
                float z = Mix(0.22f, -0.3f, u);
                // Follows the grown body's ellipse, where 0.16 is its half length 0.4 squared. At
                // z = -0.3 this gives 0.23 * 0.661 + 0.01 = 0.162, close to the skin's 0.159.
                at = new Vector3(0, 0.23f * MathF.Sqrt(MathF.Max(0f, 1f - z * z / 0.16f)) + 0.01f, z);
                outward = Vector3.Normalize(new Vector3(0, 1f, -0.35f));
            }
            else
            {
                float a = Mix(0.35f, 1.2f, u); // angle from the top toward the back
                // 0.255 and 0.27 lie slightly inside the young body's radii of 0.26 and 0.28, so
                // the marks are rooted in the skin.
                at = new Vector3(0, MathF.Cos(a) * 0.255f, -MathF.Sin(a) * 0.27f);
                outward = Vector3.Normalize(new Vector3(0, MathF.Cos(a), -MathF.Sin(a)) + new Vector3(0, 0.2f, -0.3f));
            }
            // Grown marks are largest near u = 0.35 and shrink to 0.61 at the hips; young ones
            // fall steadily from 1 to 0.7.
            float size = grown ? 1f - MathF.Abs(u - 0.35f) * 0.6f : 1f - u * 0.3f;
            switch (sp.Element)
            {
                case DragonElement.Gold:
                    S.Blade(b, at, outward, Vector3.UnitX, 0.055f * size, 0.1f * size, 0.3f, sp.Horn);
                    break;
                case DragonElement.Wood:
                    S.Spike(b, at, outward + new Vector3(0, 0, -0.3f), 0.028f * size, 0.1f * size, sp.Horn, 5);
                    if (i % 2 == 0)
                    {
                        S.Leaf(b, at + new Vector3(0.05f, -0.02f, 0), new Vector3(1f, 0.8f, -0.4f), Axes.Up, 0.12f * size, 0.07f * size, sp.Membrane, sp.MembraneDark);
                        S.Leaf(b, at + new Vector3(-0.05f, -0.02f, 0), new Vector3(-1f, 0.8f, -0.4f), Axes.Up, 0.12f * size, 0.07f * size, sp.Membrane, sp.MembraneDark);
                    }
                    break;
                case DragonElement.Water:
                    break; // one continuous fin below
                case DragonElement.Fire:
                    S.Blade(b, at, outward + new Vector3(0, 0, -0.35f), Vector3.UnitX, 0.04f * size, 0.11f * size, 0.45f, sp.Horn);
                    break;
                case DragonElement.Soil:
                    // The seed depends only on i, so a given stone keeps its shape in every
                    // species set and both forms.
                    S.Rock(b, at + outward * 0.01f, new Vector3(0.1f, 0.055f, 0.09f) * (0.8f + 0.4f * size), i % 2 == 0 ? sp.Horn : sp.AccentGlow, 40 + i,
                        new Vector3(-20f + 15f * i, 25f * i, 8f * (i % 3 - 1)));
                    if (i == 1) S.Ellipsoid(b, at + new Vector3(0.04f, 0.05f, 0), new(0.04f, 0.02f, 0.04f), Moss, 6, 3);
                    break;
            }
        }
        if (sp.Element == DragonElement.Water)
        {
            // A scalloped fin down the middle of the back.
            Span<Vector3> rim = stackalloc Vector3[6];
            float top = grown ? 0.23f : 0.25f;
            for (int i = 0; i < rim.Length; i++)
            {
                float u = i / (float)(rim.Length - 1);
                float z = grown ? Mix(0.2f, -0.36f, u) : Mix(0.02f, -0.27f, u);
                // The Max matters for the young form: at z = -0.27 the root would be of 0.0676 -
                // 0.0729, which is negative and would give NaN; it becomes 0 instead.
                float baseY = grown ? 0.23f * MathF.Sqrt(MathF.Max(0f, 1f - z * z / 0.17f)) : MathF.Sqrt(MathF.Max(0f, 0.26f * 0.26f - z * z));
                // Alternating 0.1 and 0.06 makes the scallops, and the sine swells the fin near
                // the middle and lowers it to about 0.16 of full height at the tail end.
                float h = (i % 2 == 0 ? 0.1f : 0.06f) * (grown ? 1.1f : 0.85f) * MathF.Sin(MathF.PI * (0.15f + 0.8f * u));
                rim[i] = new Vector3(0, baseY + h + 0.005f, z);
            }
            for (int i = 0; i + 1 < rim.Length; i++)
            {
                float z0 = rim[i].Z, z1 = rim[i + 1].Z;
                // Must stay the same curve as baseY above, or the fin's foot parts from its rim.
                // The foot is then sunk 0.02 to hide it in the skin.
                float y0 = grown ? 0.23f * MathF.Sqrt(MathF.Max(0f, 1f - z0 * z0 / 0.17f)) : MathF.Sqrt(MathF.Max(0f, 0.26f * 0.26f - z0 * z0));
                float y1 = grown ? 0.23f * MathF.Sqrt(MathF.Max(0f, 1f - z1 * z1 / 0.17f)) : MathF.Sqrt(MathF.Max(0f, 0.26f * 0.26f - z1 * z1));
                b.QuadFacing(new Vector3(0, y0 - 0.02f, z0), rim[i], rim[i + 1], new Vector3(0, y1 - 0.02f, z1), Vector3.UnitX, i % 2 == 0 ? sp.Membrane : sp.MembraneDark);
            }
        }
    }

    /// <summary>
    /// Does not clamp t; values outside 0 to 1 run past the ends.
    /// </summary>
    private static float Mix(float a, float b, float t) => a + (b - a) * t;

    private static MeshBuilder Neck(DragonSpecies sp, DragonLayout l, bool grown)
    {
        var b = new MeshBuilder();
        var top = l.Head;
        S.Limb(b, new Vector3(0, -0.02f, 0), top, grown ? 0.12f : 0.13f, grown ? 0.085f : 0.11f, sp.Skin, 8);
        // A thinner limb pushed forward, so it shows only at the throat: at the grown base it
        // reaches 0.05 + 0.085 = 0.135 against the skin's 0.12.
        S.Limb(b, new Vector3(0, -0.02f, grown ? 0.05f : 0.05f), top + new Vector3(0, 0, grown ? 0.035f : 0.04f), grown ? 0.085f : 0.095f, grown ? 0.06f : 0.08f, sp.Belly, 8);
        if (!grown) return b;
        // A few of the back's marks climb the neck.
        for (int i = 0; i < 3; i++)
        {
            // Gives 1/6, 1/2 and 5/6, keeping the marks clear of both ends of the neck.
            float u = (i + 0.5f) / 3f;
            // The backward offset shrinks going up, from 0.085 at the first mark to 0.065 at the
            // last, to follow the neck's taper.
            var at = Vector3.Lerp(Vector3.Zero, top, u) + new Vector3(0, 0.02f, -0.09f + 0.03f * u);
            var outward = new Vector3(0, 0.4f, -1f);
            switch (sp.Element)
            {
                case DragonElement.Gold: S.Blade(b, at, outward, Vector3.UnitX, 0.04f, 0.07f, 0.3f, sp.Horn); break;
                case DragonElement.Wood: S.Spike(b, at, outward, 0.022f, 0.08f, sp.Horn, 5); break;
                case DragonElement.Water: S.Blade(b, at, outward, Vector3.UnitX, 0.05f, 0.08f, 0.15f, sp.Membrane); break;
                case DragonElement.Fire: S.Blade(b, at, outward, Vector3.UnitX, 0.035f, 0.08f, 0.45f, sp.Horn); break;
                case DragonElement.Soil: S.Rock(b, at, new Vector3(0.06f, 0.04f, 0.06f), sp.Horn, 60 + i, new Vector3(10f * i, 30f * i, 0)); break;
            }
        }
        return b;
    }
}
