namespace ChainDerby.Engine.Platform;

/// <summary>One seeded source of random numbers per run.</summary>
public sealed class GameRandom(int seed)
{
    private readonly Random _random = new(seed);

    public int Seed { get; } = seed;

    /// <summary>A float in min..max, both ends included.</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 evenly spaced values make both ends reachable.
        double t = _random.Next(0, (1 << 24) + 1) / (double)(1 << 24);
        return (float)(min + (max - min) * t);
    }

    /// <summary>An int in min..max - 1 (max excluded); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in 0..1, both ends included.</summary>
    public float Value => Range(0f, 1f);
}
