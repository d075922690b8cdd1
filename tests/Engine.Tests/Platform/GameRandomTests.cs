/*
 * Checks the ranges that GameRandom draws from and that a seed fixes its sequence. The ends are
 * tested with a rigged Random passed to the constructor, since real draws might not hit them.
 * Seeded loops then cover the values between.
 */
using ChainDerby.Engine.Platform;

namespace ChainDerby.Engine.Tests.Platform;

public sealed class GameRandomTests
{
    /// <summary>Always draws the lowest or the highest value it is asked for.</summary>
    private sealed class ExtremeSource(bool highest) : Random
    {
        /// <summary>
        /// The upper bound of Random.Next is exclusive, so maxValue - 1 is the highest legal draw.
        /// </summary>
        public override int Next(int minValue, int maxValue) => highest ? maxValue - 1 : minValue;
    }

    /// <summary>
    /// With the ends reversed, as in (2, -2), the lowest draw still gives the first argument.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-5f, 5f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-1e30f, 1e30f)]
    [InlineData(2f, -2f)]
    [InlineData(3f, 3f)]
    public void FloatRange_ReachesBothEndsExactly_AndStaysBetweenThem(float min, float max)
    {
        // Compared without tolerance, so rounding that stops just short of an end fails.
        Assert.Equal(min, new GameRandom(0, new ExtremeSource(highest: false)).Range(min, max));
        Assert.Equal(max, new GameRandom(0, new ExtremeSource(highest: true)).Range(min, max));
        var random = new GameRandom(7);
        for (int i = 0; i < 10_000; i++)
        {
            Assert.InRange(random.Range(min, max), Math.Min(min, max), Math.Max(min, max));
        }
    }

    /// <summary>
    /// The last case yields int.MaxValue - 2 and int.MaxValue - 1, at the edge of overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, -1)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void IntRange_HitsEveryValueBelowTheTop_AndNeverTheTop(int min, int max)
    {
        var random = new GameRandom(11);
        var seen = new HashSet<int>();
        for (int i = 0; i < 1_000; i++)
        {
            seen.Add(random.Range(min, max));
        }

        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
        Assert.Equal(max - 1, new GameRandom(0, new ExtremeSource(highest: true)).Range(min, max));
    }

    /// <summary>
    /// Random.Next itself throws when min is above max; Range has to return min instead.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 1)]
    public void IntRange_Empty_GivesMin(int min, int max) => Assert.Equal(min, new GameRandom(3).Range(min, max));

    [Fact]
    public void SameSeed_GivesTheSameSequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);

        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(a.Range(-10f, 10f), b.Range(-10f, 10f));
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        }
    }
}
