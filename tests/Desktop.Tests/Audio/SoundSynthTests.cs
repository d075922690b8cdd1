/*
 * Checks that each generated sound loop repeats without a click, by comparing the jump from its
 * last sample back to its first with the steepest step inside it.
 */
using ChainDerby.Desktop.Audio;

namespace ChainDerby.Desktop.Tests.Audio;

public sealed class SoundSynthTests
{
    [Fact]
    public void EachLoop_RunsFromItsEndIntoItsStart_WithNoClickAtTheSeam()
    {
        foreach (var loop in Enum.GetValues<SoundLoop>())
        {
            Check(loop, SoundSynth.Samples(loop));
        }
    }

    private static void Check(SoundLoop loop, short[] s)
    {
        // Subtracting shorts gives an int, so even a full swing cannot wrap.
        int steepest = 0;
        for (int i = 1; i < s.Length; i++)
        {
            steepest = Math.Max(steepest, Math.Abs(s[i] - s[i - 1]));
        }
        Assert.Equal(SoundSynth.SampleRate, s.Length);
        Assert.True(Math.Abs(s[0] - s[^1]) <= steepest, $"{loop}: the seam jumps {Math.Abs(s[0] - s[^1])}, the steepest step inside is {steepest}");
        Assert.True(s.Max() > short.MaxValue / 2, $"{loop} is nearly silent");
    }
}
