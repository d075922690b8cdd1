/*
 * Checks that the how-to-play card shows on the first launch only, goes away with the start click
 * and is remembered in the settings file. Registered adds the card to the overlays so that it
 * hears of each scene going live, and Frame steps the game before the card. Launches are imitated
 * by building a second game on the same folder after disposing of the first.
 */
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Tests.Hardening;
using ChainDerby.Desktop.Settings;
using ChainDerby.Desktop.Ui;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Desktop.Tests.Ui;

public sealed class HowToPlayCardTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void FirstLaunch_ShowsTheCard_UntilTheStartClick_AndNoLaunchAfterShowsItAgain()
    {
        var game = new ShippedGame(_folder.Path);
        var card = Registered(game);
        Frame(game, card);
        Assert.True(card.Showing);

        // Press and release are stepped apart: the card stays while the button is held and goes
        // only after the release.
        game.Hold(640f, 360f);
        Frame(game, card);
        Assert.True(card.Showing);
        game.Release();
        Frame(game, card);

        Assert.False(card.Showing);
        Assert.True(game.Manager.gameIsStarted);
        // Opens the file afresh, which proves the flag was written to disk and not just held in
        // memory.
        Assert.Equal(1, SettingsStore.Open(_folder.File(SettingsStore.FileName), TextWriter.Null, SettingsCatalogue.Ranges).Read(HowToPlayCard.SeenKey, 0));

        // The same run's retry, and the next launch, go straight to the start panel.
        game.Manager.ResetTheGame();
        Frame(game, card);
        Assert.False(card.Showing);
        game.Session.Dispose();
        var next = new ShippedGame(_folder.Path);
        var nextCard = Registered(next);
        Frame(next, nextCard);
        Assert.False(nextCard.Showing);
        // The start button is there, so the card is absent because it was seen, not because the
        // scene lacks a button.
        Assert.NotNull(HowToPlayCard.StartButton(next.Scene));
        next.Session.Dispose();
    }

    [Fact]
    public void SceneWithoutAStartButton_ShowsNoCard_AndRemembersNothing()
    {
        var game = new ShippedGame(_folder.Path, scene: "sandbox");
        var card = Registered(game);

        Frame(game, card);

        Assert.False(card.Showing);
        // No key may be written here, or the card would be lost for the first real level.
        Assert.False(game.Settings.TryRead(HowToPlayCard.SeenKey, out _));
        game.Session.Dispose();
    }

    /// <summary>A card as the window has it: registered once, told of each scene going live.</summary>
    private static HowToPlayCard Registered(ShippedGame game) => new Overlays(game.Runtime).Add(new HowToPlayCard(game.Settings));

    private static void Frame(ShippedGame game, HowToPlayCard card)
    {
        game.Frame();
        card.AfterFrame(game.Runtime, 1.0 / 60.0);
    }
}
