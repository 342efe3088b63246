namespace Zarnik.Platform.Maps.Tiles;

/// <summary>
/// Stable hashing for the map generator: SplitMix64 steps over integer inputs, the same in every
/// process and on every machine (unlike <see cref="object.GetHashCode"/> of strings).
/// </summary>
public static class TileHash
{
    public static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A hash of a list of integers; the order matters.</summary>
    public static ulong Of(params ReadOnlySpan<long> parts)
    {
        ulong h = Mix((ulong)parts.Length);
        foreach (long p in parts) h = Mix(h ^ (ulong)p);
        return h;
    }

    /// <summary>A value in [0, 1) from the inputs.</summary>
    public static double Unit(params ReadOnlySpan<long> parts) => (Of(parts) >> 11) * (1.0 / (1UL << 53));

    /// <summary>A value in [-1, 1) from the inputs.</summary>
    public static double Signed(params ReadOnlySpan<long> parts) => Unit(parts) * 2 - 1;
}

/// <summary>A small SplitMix64 random sequence, for the details of one tile.</summary>
public struct TileRandom
{
    private ulong _state;

    public TileRandom(ulong seed) => _state = seed;

    public ulong Next()
    {
        _state += 0x9E3779B97F4A7C15UL;
        ulong z = _state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>[0, 1).</summary>
    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    public float Range(float min, float max) => min + (float)NextDouble() * (max - min);

    /// <summary>An integer from <paramref name="min"/> to <paramref name="max"/> - 1.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(Next() % (ulong)(max - min));

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];

    public bool Chance(double p) => NextDouble() < p;
}
