namespace Zarnik.Platform.Timing;

/// <summary>
/// The one source of randomness of the game. Everything that draws (spawns, coin tosses, ad choices,
/// idle variations) goes through the engine's services, so a test or a script can pin the draws with a seed
/// or replace the source outright.
/// </summary>
public interface IRandomSource
{
    /// <summary>A whole number in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    float Range(float min, float max);

    /// <summary>A double in [0, 1).</summary>
    double NextDouble();

    /// <summary>
    /// Draws for one thing named by <paramref name="key"/> that depend only on this source's seed and the key,
    /// not on how many draws came before: for what comes in an order the machine's speed decides (map tiles
    /// built on workers), so that a seeded run stays the same run. A source without a seed of its own (a test's
    /// pinned draws) gives itself.
    /// </summary>
    IRandomSource Keyed(long key) => this;
}

public sealed class SeededRandom : IRandomSource
{
    private Random _random;
    private int _seed;

    public SeededRandom(int? seed = null)
    {
        _seed = seed ?? Random.Shared.Next();
        _random = new Random(_seed);
    }

    public void Reseed(int seed) => _random = new Random(_seed = seed);

    public IRandomSource Keyed(long key) => new KeyedRandom(_seed, key);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // Draw on a closed interval: the last step lands exactly on max.
        const int Steps = 1 << 24;
        return min + (max - min) * (_random.Next(Steps + 1) / (float)Steps);
    }

    public double NextDouble() => _random.NextDouble();
}

/// <summary>
/// A small stream of draws started from a seed and a key (SplitMix64): the same pair gives the same draws,
/// and neighbouring keys give unrelated ones.
/// </summary>
public sealed class KeyedRandom : IRandomSource
{
    private ulong _state;

    public KeyedRandom(int seed, long key)
    {
        _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ (ulong)key;
        Next();
    }

    private ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(((Next() >> 32) * span) >> 32));
    }

    public float Range(float min, float max)
    {
        if (max <= min) return min;
        const int Steps = 1 << 24;
        return min + (max - min) * (Range(0, Steps + 1) / (float)Steps);
    }

    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    public IRandomSource Keyed(long key) => new KeyedRandom((int)Next(), key);
}
