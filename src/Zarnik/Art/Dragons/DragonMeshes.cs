using System.Numerics;
using Zarnik.Platform.Rendering;
using S = Zarnik.Art.Dragons.DragonShapes;

namespace Zarnik.Art.Dragons;

/// <summary>The meshes of one species in one form, one per posable part, made once and shared by every dragon of it.</summary>
internal sealed class DragonMeshSet
{
    public required Mesh Body, Neck, Head, Jaw, Eye, LeftHand, RightHand, LeftLeg, RightLeg, LeftWing, RightWing, LeftWingTip, RightWingTip;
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
internal static class DragonMeshes
{
    private static readonly Dictionary<(int, DragonForm), DragonMeshSet> Cache = new();
    private static readonly object Gate = new();

    private static readonly Color White = Color.Hex(0xFFFFFF);
    private static readonly Color Pupil = Color.Hex(0x1A1A26);
    private static readonly Color Tongue = Color.Hex(0xF27A8A);
    private static readonly Color Tooth = Color.Hex(0xFFFCF2);
    private static readonly Color Blush = Color.Hex(0xFF9A9A);
    private static readonly Color Moss = Color.Hex(0x6FAE4A);
    private static readonly Color FlameOuter = Color.Hex(0xFF5A12);

    public static DragonMeshSet Get(DragonSpecies sp, DragonForm form)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue((sp.Id, form), out var set))
                Cache[(sp.Id, form)] = set = Build(sp, form);
            return set;
        }
    }

    private static DragonMeshSet Build(DragonSpecies sp, DragonForm form)
    {
        var l = DragonLayout.Of(form);
        bool grown = form == DragonForm.Grown;
        string n = sp.Name + (grown ? " grown " : " young ");
        var tail = new Mesh[l.TailLengths.Length];
        for (int i = 0; i < tail.Length; i++) tail[i] = TailSegment(sp, l, grown, i).ToMesh(n + "tail" + (i + 1));
        var hand = Hand(sp, grown);
        var leg = Leg(sp, grown);
        var wing = Wing(sp, l, grown);
        var tip = WingTip(sp, l, grown);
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
            S.Ellipsoid(b, new(0, -0.04f, 0.115f), new(0.2f * w, 0.2f, 0.18f), sp.Belly, 10, 7);
        }
        else
        {
            float w = soil ? 1.12f : 1f;
            S.Ellipsoid(b, Vector3.Zero, new(0.25f * w, 0.24f, 0.4f), sp.Skin, 12, 8);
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
            float u = count == 1 ? 0.5f : i / (float)(count - 1);
            Vector3 at, outward;
            if (grown)
            {
                float z = MathHelperLerp(0.22f, -0.3f, u);
                at = new Vector3(0, 0.23f * MathF.Sqrt(MathF.Max(0f, 1f - z * z / 0.16f)) + 0.01f, z);
                outward = Vector3.Normalize(new Vector3(0, 1f, -0.35f));
            }
            else
            {
                float a = MathHelperLerp(0.35f, 1.2f, u); // angle from the top toward the back
                at = new Vector3(0, MathF.Cos(a) * 0.255f, -MathF.Sin(a) * 0.27f);
                outward = Vector3.Normalize(new Vector3(0, MathF.Cos(a), -MathF.Sin(a)) + new Vector3(0, 0.2f, -0.3f));
            }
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
                        S.Leaf(b, at + new Vector3(0.05f, -0.02f, 0), new Vector3(1f, 0.8f, -0.4f), Vector3.UnitY, 0.12f * size, 0.07f * size, sp.Membrane, sp.MembraneDark);
                        S.Leaf(b, at + new Vector3(-0.05f, -0.02f, 0), new Vector3(-1f, 0.8f, -0.4f), Vector3.UnitY, 0.12f * size, 0.07f * size, sp.Membrane, sp.MembraneDark);
                    }
                    break;
                case DragonElement.Water:
                    break; // one continuous fin below
                case DragonElement.Fire:
                    S.Blade(b, at, outward + new Vector3(0, 0, -0.35f), Vector3.UnitX, 0.04f * size, 0.11f * size, 0.45f, sp.Horn);
                    break;
                case DragonElement.Soil:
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
                float z = grown ? MathHelperLerp(0.2f, -0.36f, u) : MathHelperLerp(0.02f, -0.27f, u);
                float baseY = grown ? 0.23f * MathF.Sqrt(MathF.Max(0f, 1f - z * z / 0.17f)) : MathF.Sqrt(MathF.Max(0f, 0.26f * 0.26f - z * z));
                float h = (i % 2 == 0 ? 0.1f : 0.06f) * (grown ? 1.1f : 0.85f) * MathF.Sin(MathF.PI * (0.15f + 0.8f * u));
                rim[i] = new Vector3(0, baseY + h + 0.005f, z);
            }
            for (int i = 0; i + 1 < rim.Length; i++)
            {
                float z0 = rim[i].Z, z1 = rim[i + 1].Z;
                float y0 = grown ? 0.23f * MathF.Sqrt(MathF.Max(0f, 1f - z0 * z0 / 0.17f)) : MathF.Sqrt(MathF.Max(0f, 0.26f * 0.26f - z0 * z0));
                float y1 = grown ? 0.23f * MathF.Sqrt(MathF.Max(0f, 1f - z1 * z1 / 0.17f)) : MathF.Sqrt(MathF.Max(0f, 0.26f * 0.26f - z1 * z1));
                b.QuadFacing(new Vector3(0, y0 - 0.02f, z0), rim[i], rim[i + 1], new Vector3(0, y1 - 0.02f, z1), Vector3.UnitX, i % 2 == 0 ? sp.Membrane : sp.MembraneDark);
            }
        }
    }

    private static float MathHelperLerp(float a, float b, float t) => a + (b - a) * t;

    private static MeshBuilder Neck(DragonSpecies sp, DragonLayout l, bool grown)
    {
        var b = new MeshBuilder();
        var top = l.Head;
        S.Limb(b, new Vector3(0, -0.02f, 0), top, grown ? 0.12f : 0.13f, grown ? 0.085f : 0.11f, sp.Skin, 8);
        S.Limb(b, new Vector3(0, -0.02f, grown ? 0.05f : 0.05f), top + new Vector3(0, 0, grown ? 0.035f : 0.04f), grown ? 0.085f : 0.095f, grown ? 0.06f : 0.08f, sp.Belly, 8);
        if (!grown) return b;
        // A few of the back's marks climb the neck.
        for (int i = 0; i < 3; i++)
        {
            float u = (i + 0.5f) / 3f;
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

    // ----- head -----------------------------------------------------------------------------------

    private static MeshBuilder Head(DragonSpecies sp, DragonLayout l, bool grown)
    {
        var b = new MeshBuilder();
        var nostril = sp.SkinDark * 0.55f;
        if (!grown)
        {
            S.Ellipsoid(b, new(0, 0.1f, 0), new(0.22f, 0.2f, 0.2f), sp.Skin, 12, 8);
            S.Ellipsoid(b, new(0, 0.03f, 0.16f), new(0.15f, 0.1f, 0.14f), sp.Skin, 10, 6);
            S.Ellipsoid(b, new(0.05f, 0.085f, 0.285f), new(0.022f, 0.016f, 0.012f), nostril, 5, 3);
            S.Ellipsoid(b, new(-0.05f, 0.085f, 0.285f), new(0.022f, 0.016f, 0.012f), nostril, 5, 3);
            S.Ellipsoid(b, new(0.145f, 0.03f, 0.13f), new(0.04f, 0.025f, 0.03f), Color.Lerp(sp.Skin, Blush, 0.6f), 6, 3);
            S.Ellipsoid(b, new(-0.145f, 0.03f, 0.13f), new(0.04f, 0.025f, 0.03f), Color.Lerp(sp.Skin, Blush, 0.6f), 6, 3);
        }
        else
        {
            S.Ellipsoid(b, new(0, 0.06f, 0), new(0.15f, 0.13f, 0.16f), sp.Skin, 10, 7);
            S.Ellipsoid(b, new(0, 0.01f, 0.19f), new(0.1f, 0.075f, 0.17f), sp.Skin, 10, 6);
            // Brow ridges over the eyes give the grown face its look.
            S.Ellipsoid(b, new(0.08f, 0.125f, 0.1f), new(0.055f, 0.025f, 0.06f), sp.SkinDark, 6, 3, new(0, 0, -15));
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
        float top = grown ? 0.17f : 0.28f;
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
                        var root = new Vector3(side * 0.07f, top - 0.03f, -0.04f);
                        var mid = root + new Vector3(side * 0.08f, 0.14f, -0.06f);
                        var end = mid + new Vector3(side * 0.06f, 0.12f, -0.08f);
                        var fork = mid + new Vector3(side * 0.1f, 0.04f, 0.04f);
                        S.Limb(b, root, mid, 0.026f, 0.02f, sp.Horn, 6);
                        S.Limb(b, mid, end, 0.02f, 0.01f, sp.Horn, 6);
                        S.Limb(b, mid, fork, 0.016f, 0.008f, sp.Horn, 5);
                        S.Leaf(b, end, new(side * 0.5f, 0.6f, -0.4f), new(-side * 0.6f, 0.8f, 0), 0.13f, 0.08f, sp.Membrane, sp.MembraneDark);
                        S.Leaf(b, fork, new(side * 1f, 0.3f, 0.3f), Vector3.UnitY, 0.11f, 0.07f, sp.Membrane, sp.MembraneDark);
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
                    var rim = new[]
                    {
                        root + new Vector3(side * 0.05f, 0.13f, -0.02f) * k,
                        root + new Vector3(side * 0.1f, 0.08f, -0.1f) * k,
                        root + new Vector3(side * 0.1f, 0.0f, -0.16f) * k,
                        root + new Vector3(side * 0.05f, -0.06f, -0.14f) * k,
                    };
                    S.Fan(b, root, rim, new Vector3(side, 0, 0), sp.Membrane, sp.MembraneDark);
                    for (int i = 0; i < rim.Length; i++) S.Limb(b, root, rim[i], 0.008f, 0.004f, sp.Horn, 4);
                }
                {
                    // A little crest fin on top.
                    var a = new Vector3(0, top - 0.02f, 0.08f);
                    var c = new Vector3(0, top - 0.04f, -0.14f);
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

    private static void Flower(MeshBuilder b, Vector3 at, float size, Color petal)
    {
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5f;
            S.Ellipsoid(b, at + new Vector3(MathF.Cos(a) * size, 0.01f, MathF.Sin(a) * size), new(size * 0.7f, size * 0.35f, size * 0.7f), petal, 6, 3);
        }
        S.Ellipsoid(b, at + new Vector3(0, 0.02f, 0), new(size * 0.55f, size * 0.4f, size * 0.55f), Color.Hex(0xFFD84A), 6, 3);
    }

    private static MeshBuilder? HeadGlow(DragonSpecies sp, bool grown)
    {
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
                    float h = (grown ? 0.2f : 0.24f) * (1f - 0.35f * MathF.Abs(u));
                    var at = new Vector3(u * (grown ? 0.05f : 0.07f), top - 0.02f - MathF.Abs(u) * 0.02f, grown ? 0.05f : 0.04f);
                    var dir = new Vector3(u * 0.45f, 1f, -0.35f);
                    S.Blade(b, at, dir, Vector3.UnitZ, grown ? 0.05f : 0.06f, h, 0.5f, FlameOuter);
                    S.Blade(b, at + new Vector3(0, 0.01f, 0.012f), dir + new Vector3(0, 0.3f, 0), Vector3.UnitZ, grown ? 0.03f : 0.035f, h * 0.62f, 0.6f, sp.AccentGlow);
                }
                int back = grown ? 3 : 2;
                for (int i = 0; i < back; i++)
                {
                    float u = (i + 1f) / back;
                    float z = (grown ? 0.0f : -0.02f) - u * (grown ? 0.2f : 0.17f);
                    float y = grown ? top - 0.02f - u * u * 0.07f : top - 0.03f - u * u * 0.1f;
                    var dir = new Vector3(0, 1f, -0.8f - u * 0.6f);
                    S.Blade(b, new(0, y, z), dir, Vector3.UnitX, grown ? 0.05f : 0.055f, (grown ? 0.17f : 0.16f) * (1f - 0.3f * u), 0.45f, FlameOuter);
                    S.Blade(b, new(0, y + 0.01f, z + 0.01f), dir, Vector3.UnitX, 0.03f, (grown ? 0.1f : 0.1f) * (1f - 0.3f * u), 0.5f, sp.AccentGlow);
                }
                return b;
            }
            case DragonElement.Gold:
            {
                var b = new MeshBuilder();
                S.Gem(b, grown ? new Vector3(0, 0.13f, 0.15f) : new Vector3(0, 0.22f, 0.17f), grown ? 0.03f : 0.04f, sp.Accent);
                return b;
            }
            default:
                return null;
        }
    }

    private static MeshBuilder Jaw(DragonSpecies sp, bool grown)
    {
        var b = new MeshBuilder();
        if (!grown)
        {
            S.Ellipsoid(b, new(0, -0.03f, 0.085f), new(0.125f, 0.045f, 0.12f), sp.Belly, 10, 5);
            S.Ellipsoid(b, new(0, -0.005f, 0.085f), new(0.075f, 0.015f, 0.08f), Tongue, 8, 3);
            S.Spike(b, new(0.055f, -0.01f, 0.17f), Vector3.UnitY, 0.014f, 0.035f, Tooth, 4);
            S.Spike(b, new(-0.055f, -0.01f, 0.17f), Vector3.UnitY, 0.014f, 0.035f, Tooth, 4);
        }
        else
        {
            S.Ellipsoid(b, new(0, -0.025f, 0.12f), new(0.085f, 0.035f, 0.16f), sp.Belly, 10, 5);
            S.Ellipsoid(b, new(0, -0.002f, 0.12f), new(0.05f, 0.012f, 0.11f), Tongue, 8, 3);
            for (int i = 0; i < 3; i++)
            {
                float z = 0.24f - i * 0.06f;
                S.Spike(b, new(0.055f - i * 0.004f, -0.005f, z), Vector3.UnitY, 0.011f, 0.035f, Tooth, 4);
                S.Spike(b, new(-0.055f + i * 0.004f, -0.005f, z), Vector3.UnitY, 0.011f, 0.035f, Tooth, 4);
            }
        }
        return b;
    }

    private static MeshBuilder Eye(DragonSpecies sp, float r)
    {
        var b = new MeshBuilder();
        S.Ellipsoid(b, Vector3.Zero, new(r, r * 1.08f, r * 0.9f), White, 12, 8);
        S.Ellipsoid(b, new(0, -0.04f * r, 0.5f * r), new(0.62f * r, 0.68f * r, 0.45f * r), sp.Iris, 12, 6);
        S.Ellipsoid(b, new(0, -0.04f * r, 0.72f * r), new(0.4f * r, 0.46f * r, 0.25f * r), Pupil, 12, 6);
        S.Ellipsoid(b, new(0.22f * r, 0.26f * r, 0.93f * r), new(0.16f * r, 0.16f * r, 0.06f * r), White, 8, 4);
        return b;
    }

    // ----- limbs ----------------------------------------------------------------------------------

    /// <summary>The right hand (the left is its mirror), from the shoulder down.</summary>
    private static MeshBuilder Hand(DragonSpecies sp, bool grown)
    {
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
        Claws(b, paw + new Vector3(0, grown ? -0.005f : -0.01f, grown ? 0.06f : 0.045f), grown ? 0.03f : 0.024f, sp);
        if (sp.Element == DragonElement.Soil && grown) S.Rock(b, new(0.05f, -0.03f, 0.0f), new(0.05f, 0.06f, 0.06f), sp.Horn, 21);
        return b;
    }

    private static void Claws(MeshBuilder b, Vector3 at, float spacing, DragonSpecies sp)
    {
        var claw = sp.Element == DragonElement.Fire ? Color.Hex(0x2E2626) : Tooth;
        for (int i = -1; i <= 1; i++)
            S.Spike(b, at + new Vector3(i * spacing, 0, -0.01f), new(i * 0.25f, -0.2f, 1f), 0.012f, 0.035f, claw, 4);
    }

    /// <summary>The right leg (the left is its mirror), from the hip to the sole at the ground.</summary>
    private static MeshBuilder Leg(DragonSpecies sp, bool grown)
    {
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
        Claws(b, foot + new Vector3(0, -0.005f, grown ? 0.09f : 0.11f), grown ? 0.03f : 0.035f, sp);
        return b;
    }

    // ----- tail -----------------------------------------------------------------------------------

    private static MeshBuilder TailSegment(DragonSpecies sp, DragonLayout l, bool grown, int i)
    {
        var b = new MeshBuilder();
        float len = l.TailLengths[i];
        float r0 = l.TailRadii[i], r1 = l.TailRadii[i + 1];
        bool last = i == l.TailLengths.Length - 1;
        S.Limb(b, new(0, 0, 0.02f), new(0, 0, -len - (last ? 0 : 0.02f)), r0, r1, sp.Skin, 8);
        // A pale stripe under the tail.
        S.Limb(b, new(0, -r0 * 0.45f, 0.0f), new(0, -r1 * 0.45f, -len), r0 * 0.62f, r1 * 0.62f, sp.Belly, 6);
        var top = new Vector3(0, r0 * 0.85f, -len * 0.45f);
        float s = r0 / l.TailRadii[0];
        if (grown || i > 0)
        {
            switch (sp.Element)
            {
                case DragonElement.Gold: S.Blade(b, top, new(0, 1f, -0.5f), Vector3.UnitX, 0.05f * s + 0.01f, 0.09f * s + 0.02f, 0.3f, sp.Horn); break;
                case DragonElement.Wood: S.Spike(b, top, new(0, 1f, -0.6f), 0.025f * s + 0.006f, 0.08f * s + 0.02f, sp.Horn, 5); break;
                case DragonElement.Water:
                    b.QuadFacing(new(0, r0 * 0.7f, 0), new(0, r0 + 0.05f * s + 0.02f, -len * 0.2f), new(0, r1 + 0.03f * s + 0.01f, -len * 0.9f), new(0, r1 * 0.7f, -len), Vector3.UnitX, sp.Membrane);
                    break;
                case DragonElement.Fire: S.Blade(b, top, new(0, 1f, -0.6f), Vector3.UnitX, 0.035f * s + 0.008f, 0.09f * s + 0.02f, 0.45f, sp.Horn); break;
                case DragonElement.Soil:
                    if (grown) S.Rock(b, top + new Vector3(0, -0.01f, 0), new Vector3(0.07f, 0.04f, 0.07f) * (0.5f + s * 0.6f), sp.Horn, 80 + i, new(0, 40f * i, 0));
                    break;
            }
        }
        if (last) TailTip(b, sp, new(0, 0, -len), grown);
        return b;
    }

    private static void TailTip(MeshBuilder b, DragonSpecies sp, Vector3 end, bool grown)
    {
        float k = grown ? 1.25f : 1f;
        switch (sp.Element)
        {
            case DragonElement.Gold:
                // A spade.
                S.Blade(b, end + new Vector3(0, 0, 0.02f), -Vector3.UnitZ, Vector3.UnitY, 0.075f * k, 0.13f * k, 0.28f, sp.Horn);
                break;
            case DragonElement.Wood:
                S.Leaf(b, end, new(0, 0.3f, -1f), Vector3.UnitY, 0.2f * k, 0.12f * k, sp.Membrane, sp.MembraneDark);
                S.Leaf(b, end, new(0.7f, 0.2f, -0.6f), Vector3.UnitY, 0.13f * k, 0.08f * k, sp.Membrane, sp.MembraneDark);
                S.Leaf(b, end, new(-0.7f, 0.2f, -0.6f), Vector3.UnitY, 0.13f * k, 0.08f * k, sp.Membrane, sp.MembraneDark);
                break;
            case DragonElement.Water:
            {
                // A fish's tail: two lobes, one up, one down.
                Span<Vector3> up = stackalloc Vector3[] { end + new Vector3(0, 0.02f, 0), end + new Vector3(0, 0.14f, -0.1f) * k, end + new Vector3(0, 0.1f, -0.16f) * k, end + new Vector3(0, 0.02f, -0.12f) * k };
                Span<Vector3> down = stackalloc Vector3[] { end + new Vector3(0, -0.02f, -0.12f) * k, end + new Vector3(0, -0.09f, -0.15f) * k, end + new Vector3(0, -0.11f, -0.08f) * k, end + new Vector3(0, -0.02f, 0) };
                S.Fan(b, end + new Vector3(0, 0, 0.02f), up, Vector3.UnitX, sp.Membrane, sp.MembraneDark);
                S.Fan(b, end + new Vector3(0, 0, 0.02f), down, Vector3.UnitX, sp.MembraneDark, sp.Membrane);
                break;
            }
            case DragonElement.Fire:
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

    private static MeshBuilder? TailGlow(DragonSpecies sp, DragonLayout l, bool grown)
    {
        if (sp.Element != DragonElement.Fire) return null;
        var b = new MeshBuilder();
        float k = grown ? 1.3f : 1f;
        var end = new Vector3(0, 0, -l.TailLengths[^1]);
        S.Blade(b, end, new(0, 0.9f, -0.6f), Vector3.UnitX, 0.07f * k, 0.2f * k, 0.5f, FlameOuter);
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
                    float u = i / (float)(leaves - 1);
                    var stem = Vector3.Lerp(new Vector3(0.02f, 0, -0.02f), wrist, 0.2f + 0.8f * u);
                    var dir = Vector3.Normalize(new Vector3(0.35f * u, -0.15f, -1f));
                    S.Leaf(b, stem, dir, Vector3.UnitY, (0.16f + 0.06f * u) * d, (0.1f + 0.03f * u) * d, i % 2 == 0 ? sp.Membrane : sp.MembraneDark, sp.MembraneDark);
                }
                break;
            }
            default:
            {
                var rim = Rim(sp, s, d, wrist);
                S.Fan(b, new Vector3(0, -0.01f, 0), rim, Vector3.UnitY, sp.Membrane, sp.MembraneDark);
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
        float t = l.TipSpan * (sp.Element == DragonElement.Soil ? 0.8f : 1f);
        float d = grown ? 1.6f : 1f;
        var bone = sp.Element == DragonElement.Wood ? sp.Horn : sp.SkinDark;
        var end = new Vector3(t, 0.03f, -0.04f);
        S.Limb(b, Vector3.Zero, end, grown ? 0.024f : 0.02f, 0.008f, bone, 5);
        S.Spike(b, Vector3.Zero, new(0.3f, 1f, 0.4f), grown ? 0.018f : 0.014f, grown ? 0.07f : 0.05f, Tooth, 4);
        if (sp.Element == DragonElement.Wood)
        {
            S.Leaf(b, end * 0.3f, Vector3.Normalize(new Vector3(0.7f, -0.1f, -0.7f)), Vector3.UnitY, 0.17f * d, 0.1f * d, sp.Membrane, sp.MembraneDark);
            S.Leaf(b, end, new(1f, 0f, -0.2f), Vector3.UnitY, 0.1f * d, 0.07f * d, sp.MembraneDark, sp.Membrane);
            return b;
        }
        // Back to the first point of the arm's membrane rim, taken relative to the wrist.
        var back = new Vector3(0.02f * t / 0.1f, -0.09f, -0.1f * d);
        var rim = sp.Element switch
        {
            DragonElement.Fire => new[] { end, new Vector3(t * 0.8f, -0.04f, -0.1f * d), new Vector3(t * 0.55f, -0.05f, -0.05f * d), new Vector3(t * 0.35f, -0.07f, -0.14f * d), back },
            DragonElement.Water => new[] { end, new Vector3(t * 0.9f, -0.02f, -0.08f * d), new Vector3(t * 0.6f, -0.05f, -0.13f * d), back },
            _ => new[] { end, new Vector3(t * 0.85f, -0.03f, -0.08f * d), new Vector3(t * 0.5f, -0.05f, -0.12f * d), back },
        };
        S.Fan(b, new Vector3(0, -0.01f, 0), rim, Vector3.UnitY, sp.MembraneDark, sp.Membrane);
        if (grown) S.Limb(b, Vector3.Zero, rim[rim.Length / 2], 0.012f, 0.005f, bone, 4);
        return b;
    }
}
