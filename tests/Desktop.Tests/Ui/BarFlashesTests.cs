/*
 * Checks the flash strength that BarFlashes reports for a UiImage when its fill changes. The
 * caller passes the time in, so nothing here waits; a bar's earlier reading is what a later fill
 * is compared with.
 */
using ChainDerby.Desktop.Ui;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Desktop.Tests.Ui;

public sealed class BarFlashesTests
{
    [Fact]
    public void FallingFill_FlashesAtOnce_AndFadesOverTheFlashTime()
    {
        var flashes = new BarFlashes();
        var bar = new UiImage { Fill = 1f };
        // This first reading only sets the fill to compare with; without it the drop to 0.7 would
        // have no earlier value.
        Assert.Equal(0f, flashes.Strength(bar, 10.0));

        bar.Fill = 0.7f;

        Assert.Equal(1f, flashes.Strength(bar, 10.5));
        Assert.Equal(0.5f, flashes.Strength(bar, 10.5 + BarFlashes.FlashSeconds / 2), 3);
        Assert.Equal(0f, flashes.Strength(bar, 10.51 + BarFlashes.FlashSeconds));
    }

    [Fact]
    public void RisingOrSteadyFill_NeverFlashes_AndEachBarKeepsItsOwn()
    {
        var flashes = new BarFlashes();
        var progress = new UiImage { Fill = 0f };
        var health = new UiImage { Fill = 1f };
        flashes.Strength(progress, 1.0);
        flashes.Strength(health, 1.0);

        progress.Fill = 0.5f;
        health.Fill = 0.8f;

        Assert.Equal(0f, flashes.Strength(progress, 1.1));
        Assert.Equal(1f, flashes.Strength(health, 1.1));
        Assert.Equal(0f, flashes.Strength(progress, 1.2));
    }
}
