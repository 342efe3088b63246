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
}

public sealed class SeededRandom : IRandomSource
{
    private Random _random;

    public SeededRandom(int? seed = null) => _random = seed is int s ? new Random(s) : new Random();

    public void Reseed(int seed) => _random = new Random(seed);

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
