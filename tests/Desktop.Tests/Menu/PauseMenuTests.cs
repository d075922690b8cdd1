/*
 * Drives the pause menu with made-up clicks and keys and checks the command each returns, the page
 * on show and the settings that change. Each Handle call stands for one frame of input on a 1280
 * by 720 screen. The menu remembers its page, its selected row and any rebinding in progress, so
 * the steps within a test build on one another.
 */
using System.Numerics;
using ChainDerby.Desktop.Menu;
using ChainDerby.Desktop.Settings;
using ChainDerby.Engine.Platform;
using Raylib_cs;

namespace ChainDerby.Desktop.Tests.Menu;

public sealed class PauseMenuTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);
    /// <summary>
    /// Key input carries this pointer position, and the key tests rely on no row lying under it.
    /// </summary>
    private static readonly Vector2 Away = new(2f, 2f);

    private readonly PlayerSettings _settings = PlayerSettings.Load(SettingsStore.InMemory(), "settings.json", TextWriter.Null);
    private readonly PauseMenu _menu;

    public PauseMenuTests()
    {
        _menu = new PauseMenu(_settings);
        // xUnit creates the class anew for each test, so each one starts with a freshly opened
        // menu and its own settings in memory.
        _menu.Open();
    }

    [Fact]
    public void AClickOnARow_RunsIt_AndBackComesHomeOnSettings()
    {
        // This layout belongs to the main page, so it can be used again for Restart once Back has
        // returned there.
        var layout = _menu.LayoutFor(Screen);
        Assert.Equal(MenuCommand.None, Handle(Click(layout.Rows[2].Centre)));
        Assert.True(_menu.OnSettingsPage);

        Assert.Equal(MenuCommand.None, Handle(Keys(back: true)));
        Assert.False(_menu.OnSettingsPage);
        Assert.Equal(MenuRowKind.Settings, PauseMenu.MainRows[_menu.Selected].Kind);

        Assert.Equal(MenuCommand.Restart, Handle(Click(layout.Rows[1].Centre)));
        Assert.False(_menu.IsOpen);
    }

    [Fact]
    public void OnTheSettingsPage_LeftAndRightStepAValue_AndAClickOnItsBackArrowStepsItBack()
    {
        // Two steps down from the first row reach the third, Settings.
        Handle(Keys(down: true));
        Handle(Keys(down: true));
        Handle(Keys(confirm: true));
        Assert.True(_menu.OnSettingsPage);

        // The page opens with the volume row selected. Volume moves in steps of 10, here from 80
        // to 70, then through 80 to 90.
        Handle(Keys(left: true));
        Assert.Equal(70, _settings[SettingsCatalogue.Volume]);
        Handle(Keys(right: true));
        Handle(Keys(right: true));
        Assert.Equal(90, _settings[SettingsCatalogue.Volume]);

        // Found by its setting and not by a fixed number, so the test survives a change in the
        // order of rows.
        int frameCap = PauseMenu.SettingsRows.ToList().FindIndex(r => r.Setting == SettingsCatalogue.FrameCap);
        var row = _menu.LayoutFor(Screen).Rows[frameCap];
        // The menu's constants are fractions of the row's width, so this point is the middle of
        // the back arrow. A click at the row's centre steps forward instead.
        Handle(Click(new Vector2(row.Min.X + row.Size.X * (MenuLayout.ValueStart + MenuLayout.BackArrowWidth / 2f), row.Centre.Y)));
        Assert.Equal(30, _settings[SettingsCatalogue.FrameCap]);
        Handle(Click(row.Centre));
        Assert.Equal(60, _settings[SettingsCatalogue.FrameCap]);
    }

    [Fact]
    public void Rebinding_TakesTheNextKey_NamesARefusal_AndWaitsForAnother()
    {
        int pause = PauseMenu.SettingsRows.ToList().FindIndex(r => r.Kind == MenuRowKind.Binding && r.Action == GameAction.Pause);
        // The layout is asked for again after this click, because the click changes the page and
        // with it the rows.
        Handle(Click(_menu.LayoutFor(Screen).Rows[2].Centre));
        Handle(Click(_menu.LayoutFor(Screen).Rows[pause].Centre));
        Assert.Equal(GameAction.Pause, _menu.Rebinding);

        // D already steers right, so it is refused and the menu goes on waiting; Tab is free and
        // ends the rebinding.
        Handle(Keys(key: KeyboardKey.D));
        Assert.Equal(GameAction.Pause, _menu.Rebinding);
        Assert.Contains("D is already bound to Steer right", _menu.Notice);

        Handle(Keys(key: KeyboardKey.Tab));
        Assert.Null(_menu.Rebinding);
        Assert.Equal(KeyboardKey.Tab, _settings.Keys[GameAction.Pause]);
    }

    private MenuCommand Handle(MenuInput input) => _menu.Handle(input, Screen);

    /// <summary>
    /// A click is the frame in which the pointer is released, with no key flags set.
    /// </summary>
    private static MenuInput Click(Vector2 at) => new(false, false, false, false, false, false, at, PointerReleased: true);

    private static MenuInput Keys(bool down = false, bool left = false, bool right = false, bool confirm = false, bool back = false,
        KeyboardKey key = KeyboardKey.Null) =>
        new(Up: false, down, left, right, confirm, back, Away, PointerReleased: false, key);
}
