using System.Numerics;

namespace Zarnik.Art.Dragons;

/// <summary>
/// Where the joints of a form sit: each part's pivot in its parent's space, and the sizes the meshes are
/// built to. A young dragon stands upright on its hind legs, round, with a big head; a grown one stands on
/// all fours with a long neck. Both are about one unit tall, feet at 0, facing +Z.
/// </summary>
internal sealed class DragonLayout
{
    public required Vector3 Body { get; init; }
    public required Vector3 Neck { get; init; }
    public required Vector3 Head { get; init; }
    public required Vector3 Jaw { get; init; }
    /// <summary>The right eye; the left is its mirror.</summary>
    public required Vector3 Eye { get; init; }
    public required float EyeRadius { get; init; }
    public required Vector3 Hand { get; init; }
    public required Vector3 Leg { get; init; }
    public required Vector3 Tail { get; init; }
    public required float[] TailLengths { get; init; }
    /// <summary>One more than the segments: the radius at the start of each and at the very tip.</summary>
    public required float[] TailRadii { get; init; }
    /// <summary>The curl of each tail segment at rest, degrees (positive lifts it).</summary>
    public required float TailLift { get; init; }
    public required Vector3 Wing { get; init; }
    public required float WingSpan { get; init; }
    public required float TipSpan { get; init; }
    /// <summary>How far the wings rest tipped down at the back (degrees, negative lowers a folded wing).</summary>
    public required float WingDroop { get; init; }
    /// <summary>The mouth, in the head's space, where the breath comes out.</summary>
    public required Vector3 Mouth { get; init; }

    public static readonly DragonLayout Young = new()
    {
        Body = new(0, 0.36f, 0),
        Neck = new(0, 0.17f, 0.15f),
        Head = new(0, 0.12f, 0.03f),
        Jaw = new(0, -0.005f, 0.09f),
        Eye = new(0.1f, 0.145f, 0.155f),
        EyeRadius = 0.078f,
        Hand = new(0.15f, -0.05f, 0.2f),
        Leg = new(0.15f, -0.125f, -0.03f),
        Tail = new(0, -0.1f, -0.24f),
        TailLengths = new[] { 0.16f, 0.15f, 0.13f },
        TailRadii = new[] { 0.1f, 0.075f, 0.05f, 0.022f },
        TailLift = 10f,
        Wing = new(0.12f, 0.15f, -0.12f),
        WingSpan = 0.2f,
        TipSpan = 0.1f,
        WingDroop = -6f,
        Mouth = new(0, 0.02f, 0.3f),
    };

    public static readonly DragonLayout Grown = new()
    {
        Body = new(0, 0.44f, 0),
        Neck = new(0, 0.1f, 0.27f),
        Head = new(0, 0.29f, 0.12f),
        Jaw = new(0, -0.035f, 0.1f),
        Eye = new(0.085f, 0.075f, 0.1f),
        EyeRadius = 0.056f,
        Hand = new(0.15f, -0.1f, 0.24f),
        Leg = new(0.16f, -0.06f, -0.19f),
        Tail = new(0, 0.0f, -0.36f),
        TailLengths = new[] { 0.2f, 0.18f, 0.16f, 0.14f, 0.12f },
        TailRadii = new[] { 0.12f, 0.095f, 0.075f, 0.055f, 0.036f, 0.016f },
        TailLift = -4f,
        Wing = new(0.12f, 0.17f, 0.02f),
        WingSpan = 0.42f,
        TipSpan = 0.3f,
        WingDroop = -24f,
        Mouth = new(0, -0.01f, 0.37f),
    };

    public static DragonLayout Of(DragonForm form) => form == DragonForm.Young ? Young : Grown;
}
