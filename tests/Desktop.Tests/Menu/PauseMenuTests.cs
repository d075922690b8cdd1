/*
 * Drives the pause menu through Handle with made-up key and click input, and checks the commands
 * it returns, the page and row it is on, and the values it writes to the settings. The constructor
 * opens a new menu over in-memory settings for each test, so each starts on the main page with
 * default values. Click targets come from LayoutFor, taken for the page and scroll position of the
 * moment, so a layout is asked for again once either has changed.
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
    /// Key input must carry a pointer position too; this one lies in the screen's corner, so that
    /// the keys alone move the selection.
    /// </summary>
    private static readonly Vector2 Away = new(2f, 2f);

    private readonly PlayerSettings _settings = PlayerSettings.Load(SettingsStore.InMemory(), "settings.json", TextWriter.Null);
    private readonly PauseMenu _menu;

    public PauseMenuTests()
    {
        _menu = new PauseMenu(_settings);
        _menu.Open();
    }

    [Fact]
    public void AClickOnARow_RunsIt_AndBackComesHomeOnSettings()
    {
        // This layout of the main page serves both clicks, as the menu is back on that page before
        // the second. Row 2 is Settings and row 1 is Restart.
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
        Handle(Keys(down: true));
        Handle(Keys(down: true));
        Handle(Keys(confirm: true));
        Assert.True(_menu.OnSettingsPage);

        // Volume is the first row, so it is picked when the page opens. It moves in steps of 10:
        // one left to 70, then two right to 90.
        Handle(Keys(left: true));
        Assert.Equal(70, _settings[SettingsCatalogue.Volume]);
        Handle(Keys(right: true));
        Handle(Keys(right: true));
        Assert.Equal(90, _settings[SettingsCatalogue.Volume]);

        int frameCap = PauseMenu.SettingsRows.ToList().FindIndex(r => r.Setting == SettingsCatalogue.FrameCap);
        var row = _menu.LayoutFor(Screen).Rows[frameCap];
        // ValueStart and BackArrowWidth are fractions of the row's width, so this is the middle of
        // the back arrow. A click at the row's centre steps the value forward instead.
        Handle(Click(new Vector2(row.Min.X + row.Size.X * (MenuLayout.ValueStart + MenuLayout.BackArrowWidth / 2f), row.Centre.Y)));
        Assert.Equal(30, _settings[SettingsCatalogue.FrameCap]);
        Handle(Click(row.Centre));
        Assert.Equal(60, _settings[SettingsCatalogue.FrameCap]);
    }

    /// <summary>
    /// FrameCap's values end in 0, after the largest, so going right from 120 stops at 0.
    /// </summary>
    [Theory]
    // the setting, the value it starts at, the key held, and where a run of ten presses stops
    [InlineData("Volume", 100, true, 100)]
    [InlineData("Volume", 0, false, 0)]
    [InlineData("Volume", 80, true, 100)]
    [InlineData("SteeringRate", 300, false, 300)]
    [InlineData("SteeringRate", 1000, true, 1200)]
    [InlineData("FrameCap", 120, true, 0)]
    [InlineData("FrameCap", 60, false, 30)]
    [InlineData("UiScale", 150, true, 150)]
    [InlineData("Muted", 1, true, 1)]
    [InlineData("Muted", 1, false, 0)]
    public void SettingValues_StopAtTheirEnds_InsteadOfWrappingRound(string key, int start, bool right, int end)
    {
        var setting = SettingsCatalogue.All.Single(s => s.Key == key);
        _settings.Set(setting, start);
        OpenSettingsAt(setting);

        // Ten presses are more than each case needs: Volume gets from 80 to 100 in two, and the
        // other eight must change nothing.
        for (int i = 0; i < 10; i++)
        {
            Handle(Keys(left: !right, right: right));
        }

        Assert.Equal(end, _settings[setting]);
    }

    [Fact]
    public void APressOnAnOnOffSetting_FlipsIt()
    {
        OpenSettingsAt(SettingsCatalogue.Muted);

        Handle(Keys(confirm: true));
        Assert.True(_settings.IsOn(SettingsCatalogue.Muted));
        Handle(Click(_menu.LayoutFor(Screen).Rows[_menu.Selected].Centre));
        Assert.False(_settings.IsOn(SettingsCatalogue.Muted));
    }

    [Theory]
    [InlineData(75)]
    [InlineData(100)]
    [InlineData(150)]
    public void UiScale_SizesTheSettingsPage_WhichScrollsToKeepThePickedRowInThePanel(int uiScale)
    {
        _settings.Set(SettingsCatalogue.UiScale, uiScale);
        OpenSettingsAt(SettingsCatalogue.Volume);
        var first = _menu.LayoutFor(Screen);
        Assert.Equal(uiScale / 100f, first.Scale, 3);

        // One press fewer than there are rows leads from the first row to the last, which is Back.
        for (int i = 0; i < PauseMenu.SettingsRows.Count - 1; i++)
        {
            Handle(Keys(down: true));
            var layout = _menu.LayoutFor(Screen);
            // The picked row must lie in the window of shown rows, from FirstRow up to FirstRow +
            // ShownRows - 1.
            Assert.InRange(_menu.Selected, layout.FirstRow, layout.FirstRow + layout.ShownRows - 1);
            Assert.True(layout.Panel.Min.Y >= 0 && layout.Panel.Max.Y <= Screen.Y);
            // The pointer finds the rows where they are drawn, and none that scrolled away.
            Assert.Equal(_menu.Selected, layout.RowAt(layout.Rows[_menu.Selected].Centre));
        }
        Assert.Equal(MenuRowKind.Back, _menu.Rows[_menu.Selected].Kind);
        // Judged on the layout from before the scrolling: at 75 the whole page fits, at 100 and
        // 150 some rows lie below.
        Assert.Equal(uiScale > 75, first.MoreBelow);
    }

    [Fact]
    public void Rebinding_TakesTheNextKey_NamesARefusal_AndWaitsForAnother()
    {
        int pause = PauseMenu.SettingsRows.ToList().FindIndex(r => r.Kind == MenuRowKind.Binding && r.Action == GameAction.Pause);
        Handle(Click(_menu.LayoutFor(Screen).Rows[2].Centre));
        // Down to it first: a long page scrolls, and a row scrolled out of the panel takes no click.
        for (int i = 0; i < pause; i++)
        {
            Handle(Keys(down: true));
        }
        Handle(Click(_menu.LayoutFor(Screen).Rows[pause].Centre));
        Assert.Equal(GameAction.Pause, _menu.Rebinding);

        // D is taken, so the refusal leaves the menu waiting for a key and Tab can follow without
        // another click on the row.
        Handle(Keys(key: KeyboardKey.D));
        Assert.Equal(GameAction.Pause, _menu.Rebinding);
        Assert.Contains("D is already bound to Steer right", _menu.Notice);

        Handle(Keys(key: KeyboardKey.Tab));
        Assert.Null(_menu.Rebinding);
        Assert.Equal(KeyboardKey.Tab, _settings.Keys[GameAction.Pause]);
    }

    private MenuCommand Handle(MenuInput input) => _menu.Handle(input, Screen);

    /// <summary>
    /// Needs the menu on its main page, where row 2 opens the settings with the first row picked.
    /// It then presses down once per row above the wanted one. A setting without a row gives index
    /// -1, so no key is pressed and the first row stays picked.
    /// </summary>
    private void OpenSettingsAt(Setting setting)
    {
        Handle(Click(_menu.LayoutFor(Screen).Rows[2].Centre));
        int row = PauseMenu.SettingsRows.ToList().FindIndex(r => r.Setting == setting);
        for (int i = 0; i < row; i++)
        {
            Handle(Keys(down: true));
        }
    }

    /// <summary>
    /// A click is a pointer release at a place with no key down.
    /// </summary>
    private static MenuInput Click(Vector2 at) => new(false, false, false, false, false, false, at, PointerReleased: true);

    /// <summary>
    /// Up is fixed to false, so tests can move the selection down but not up.
    /// </summary>
    private static MenuInput Keys(bool down = false, bool left = false, bool right = false, bool confirm = false, bool back = false,
        KeyboardKey key = KeyboardKey.Null) =>
        new(Up: false, down, left, right, confirm, back, Away, PointerReleased: false, key);
}
