namespace ChainDerby.Engine.Platform;

/// <summary>One seeded source of random numbers per run.</summary>
public sealed class GameRandom
{
    // 2^24 + 1 evenly spaced fractions, 0 and 1 among them, so both ends are reachable.
    private const int FloatSteps = 1 << 24;

    private readonly Random _random;

    public GameRandom(int seed)
        : this(seed, new Random(seed))
    {
    }

    internal GameRandom(int seed, Random source)
    {
        Seed = seed;
        _random = source;
    }

    public int Seed { get; }

    /// <summary>Samples drawn from the source so far: with the seed, the whole state of the source.</summary>
    public long Draws { get; private set; }

    /// <summary>A float in min..max, both ends included (a reversed range works too).</summary>
    public float Range(float min, float max)
    {
        Draws++;
        double t = _random.Next(0, FloatSteps + 1) / (double)FloatSteps;
        // This form gives min and max exactly at t = 0 and t = 1, whatever their sizes.
        return (float)(min * (1.0 - t) + max * t);
    }

    /// <summary>An int in min..max - 1 (max excluded); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        // A span wider than int.MaxValue takes two samples of the source.
        Draws += (long)max - min > int.MaxValue ? 2 : 1;
        return _random.Next(min, max);
    }

    /// <summary>Draws samples until Draws reaches draws: the state a run had after that many.</summary>
    internal void SkipTo(long draws)
    {
        while (Draws < draws)
        {
            _random.Next();
            Draws++;
        }
    }

    /// <summary>A float in 0..1, both ends included.</summary>
    internal float Value => Range(0f, 1f);
}
