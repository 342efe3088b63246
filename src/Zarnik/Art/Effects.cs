using System.Numerics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Art;

/// <summary>
/// How a particle effect looks, by name: how many a second, how long they live, how fast and how big they
/// start, their colours and where they leave from. <see cref="AddTo"/> puts one on an object.
/// </summary>
public sealed record Effect
{
    public float Rate { get; init; } = 10f;
    public (float Min, float Max) Life { get; init; } = (1f, 1f);
    public (float Min, float Max) Speed { get; init; } = (1f, 1f);
    public (float Min, float Max) Size { get; init; } = (0.2f, 0.2f);
    public float SizeAtDeath { get; init; } = 1f;
    public Color Color { get; init; } = Color.White;
    public Color Color2 { get; init; } = Color.White;
    public Color ColorAtBirth { get; init; } = Color.White;
    public Color ColorAtDeath { get; init; } = Color.White;
    public float Gravity { get; init; }
    public ParticleShape Shape { get; init; } = ParticleShape.Cone;
    public float Cone { get; init; } = 25f;
    public float Radius { get; init; } = 0.5f;
    public int Max { get; init; } = 1000;
    public bool Looping { get; init; } = true;
    public bool PlayOnAwake { get; init; } = true;
    public float Duration { get; init; } = 5f;
    /// <summary>Particles all at once at the start, for a puff instead of a stream.</summary>
    public int Burst { get; init; }
    /// <summary>Left behind in the world as the object moves, instead of moving with it.</summary>
    public bool InWorld { get; init; } = true;
    /// <summary>What becomes of the object once its particles are done.</summary>
    public ParticleStopAction StopAction { get; init; } = ParticleStopAction.None;

    public ParticleSystem AddTo(SceneObject o)
    {
        var p = o.AddComponent<ParticleSystem>();
        p.EmissionRate = Rate;
        (p.StartLifetimeMin, p.StartLifetimeMax) = Life;
        (p.StartSpeedMin, p.StartSpeedMax) = Speed;
        (p.StartSizeMin, p.StartSizeMax) = Size;
        p.SizeAtDeath = SizeAtDeath;
        p.StartColor = Color;
        p.StartColor2 = Color2;
        p.ColorAtBirth = ColorAtBirth;
        p.ColorAtDeath = ColorAtDeath;
        p.GravityModifier = Gravity;
        p.Shape = Shape;
        p.ConeAngle = Cone;
        p.ShapeRadius = Radius;
        p.MaxParticles = Max;
        p.Looping = Looping;
        p.PlayOnAwake = PlayOnAwake;
        p.Duration = Duration;
        if (Burst > 0) p.Bursts.Add(new ParticleBurst(0f, Burst));
        p.Space = InWorld ? ParticleSpace.World : ParticleSpace.Local;
        p.StopAction = StopAction;
        return p;
    }
}

/// <summary>The game's particle effects.</summary>
public static class Effects
{
    /// <summary>What a dragon breathes, waiting to be played; its colours and weight come with its element.</summary>
    public static readonly Effect Breath = new()
    {
        PlayOnAwake = false, Duration = 1f, Rate = 45f, Life = (0.45f, 0.7f), Speed = (2.6f, 3.6f), Size = (0.12f, 0.2f),
        SizeAtDeath = 2.6f, Cone = 14f, Radius = 0.04f, Max = 80, ColorAtDeath = new Color(1, 1, 1, 0),
    };

    /// <summary>The cloud round a lure that calls a dragon up.</summary>
    public static readonly Effect LureCloud = new()
    {
        Shape = ParticleShape.Sphere, Radius = 5f, Rate = 60f, Life = (1.2f, 2f), Speed = (2f, 5f), Size = (2f, 3.5f),
        Color = Color.Hex(0xB86BFF), Color2 = Color.Hex(0xFFE27A), ColorAtBirth = new Color(1, 1, 1, 0.95f),
        ColorAtDeath = new Color(1, 1, 1, 0f), Gravity = -0.3f, Max = 160,
    };

    /// <summary>The puff a wild dragon comes in with.</summary>
    public static readonly Effect SpawnPuff = new()
    {
        Looping = false, Duration = 1.5f, Rate = 12f, Burst = 40, Cone = 70f, Radius = 4f, Life = (0.6f, 1.2f),
        Speed = (10f, 20f), Size = (2f, 3.5f), Color = Color.White, Color2 = Color.Hex(0x9BF0FF),
        ColorAtDeath = new Color(1, 1, 1, 0f), Max = 80,
    };

    /// <summary>The glow rising from a supply point, moving with it.</summary>
    public static readonly Effect SupplyGlow = new()
    {
        Rate = 14f, Cone = 8f, Radius = 3.4f, Life = (1.2f, 1.8f), Speed = (3f, 5f), Size = (0.35f, 0.6f),
        Color = Color.Hex(0xB8F0FF), Color2 = Color.Hex(0xFFF2A8), ColorAtDeath = new Color(1f, 1f, 1f, 0f), Max = 40,
        InWorld = false,
    };

    /// <summary>The sparkle a spun supply point gives off once; its object goes with it.</summary>
    public static readonly Effect SupplySparkle = new()
    {
        Looping = false, Duration = 0.6f, Rate = 0f, Burst = 18, Shape = ParticleShape.Sphere, Radius = 0.4f,
        Life = (0.4f, 0.7f), Speed = (2f, 4f), Size = (0.2f, 0.35f), Color = Color.Hex(0xFFF2A8), Color2 = Color.White,
        ColorAtDeath = new Color(1f, 1f, 1f, 0f), StopAction = ParticleStopAction.Destroy,
    };

    /// <summary>A torch's flame, licking upward.</summary>
    public static readonly Effect TorchFlame = new()
    {
        Rate = 22f, Life = (0.4f, 0.7f), Speed = (0.6f, 1.1f), Size = (0.18f, 0.3f), SizeAtDeath = 0.2f,
        Cone = 12f, Radius = 0.1f, Color = Color.Hex(0xFFE070), Color2 = Color.Hex(0xFF6A1F),
        ColorAtDeath = new Color(1f, 0.3f, 0.1f, 0f), Max = 40,
    };

    /// <summary>A short puff of sparks where a blow lands; <paramref name="count"/> sparks.</summary>
    public static Effect HitSparks(int count) => new()
    {
        Looping = false, Duration = 0.4f, Rate = 0f, Burst = count, Shape = ParticleShape.Sphere, Radius = 0.15f,
        Life = (0.3f, 0.6f), Speed = (1.5f, 3.5f), Size = (0.1f, 0.2f), SizeAtDeath = 0.3f, Gravity = 0.6f,
        Color = Color.Hex(0xFFF1A8), Color2 = Color.Hex(0xFF7A2A), ColorAtDeath = new Color(1, 1, 1, 0), Max = 40,
    };

    /// <summary>A nest's slow sparkle (or, wider and denser, its aura), rising gently.</summary>
    public static Effect NestSparkles(Color color, float radius, float rate, float size) => new()
    {
        Shape = ParticleShape.Sphere, Radius = radius, Rate = rate, Life = (1.5f, 2.5f), Speed = (0.2f, 0.6f),
        Size = (size * 0.6f, size), Color = color, Color2 = Color.White, ColorAtBirth = new Color(1, 1, 1, 0.9f),
        ColorAtDeath = new Color(1, 1, 1, 0), Gravity = -0.05f,
    };

    /// <summary>The glint round an enemy point's crystal.</summary>
    public static readonly Effect MarkerGlow = new()
    {
        Rate = 8f, Shape = ParticleShape.Sphere, Radius = 0.35f, Life = (0.8f, 1.2f), Speed = (0.2f, 0.5f), Size = (0.08f, 0.14f),
        Color = Color.Hex(0xFF6B6B), Color2 = Color.Hex(0xFFD0A0), ColorAtDeath = new Color(1f, 0.4f, 0.4f, 0f), Max = 20,
    };
}
