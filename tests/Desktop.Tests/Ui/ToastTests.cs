/*
 * Checks how a Toast line fades in, holds, fades out and is replaced, using a clock the test moves
 * by hand.
 */
using ChainDerby.Desktop.Ui;

namespace ChainDerby.Desktop.Tests.Ui;

public sealed class ToastTests
{
    /// <summary>
    /// The toast reads this field through its delegate, so raising it moves time on without
    /// waiting.
    /// </summary>
    private double _now = 100;

    [Theory]
    [InlineData(-0.1, 0f)]
    [InlineData(0.0, 0f)]
    [InlineData(0.1, 0.5f)]
    [InlineData(1.0, 1f)]
    [InlineData(2.5, 0.5f)]
    [InlineData(2.61, 0f)]
    [InlineData(10.0, 0f)]
    public void Line_FadesIn_StaysAMoment_AndFadesOut(double after, float opacity)
    {
        var toast = new Toast(() => _now);
        toast.Show("Screenshot saved: a.png");

        _now += after;

        Assert.Equal(opacity, toast.Opacity(), 3);
        Assert.Equal(opacity > 0f ? "Screenshot saved: a.png" : null, toast.Line);
    }

    [Fact]
    public void NewLine_ReplacesTheOld_AndIsShownForItsOwnFullTime()
    {
        var toast = new Toast(() => _now);
        toast.Show("first");
        _now += 2.0;

        toast.Show("second");
        _now += 2.0;

        // At this point the first line would be 4 s old and gone, while the second is 2 s old and
        // still fully opaque.
        Assert.Equal("second", toast.Line);
        Assert.Equal(1f, toast.Opacity());
    }

    [Fact]
    public void NothingShown_DrawsNothing() => Assert.Null(new Toast(() => _now).Line);
}
