using System.Numerics;
using ChainDerby.Desktop.Settings;
using Raylib_cs;

namespace ChainDerby.Desktop.Menu;

/// <summary>
/// The pause menu, the title screen's menu and their settings page: which page is up, which row
/// is picked, and what a move, a confirm, a click or a key press does. Settings are changed and
/// saved at once; a binding waits for the next key, and a key the bindings refuse is named and
/// waited past. The title's menu has no going back: it stays up until PLAY, an arena or QUIT.
/// </summary>
internal sealed class PauseMenu(PlayerSettings settings)
{
    public static readonly IReadOnlyList<MenuRow> MainRows =
    [
        new(MenuRowKind.Resume, "RESUME"),
        new(MenuRowKind.Restart, "RESTART LEVEL"),
        new(MenuRowKind.Settings, "SETTINGS"),
        new(MenuRowKind.TitleScreen, "TITLE SCREEN"),
        new(MenuRowKind.Quit, "QUIT"),
    ];

    public static readonly IReadOnlyList<MenuRow> TitleRows =
    [
        new(MenuRowKind.Play, "PLAY"),
        new(MenuRowKind.Arenas, "ARENAS"),
        new(MenuRowKind.Settings, "SETTINGS"),
        new(MenuRowKind.Quit, "QUIT"),
    ];

    public static readonly IReadOnlyList<MenuRow> SettingsRows =
    [
        .. SettingsCatalogue.All.Select(s => new MenuRow(MenuRowKind.Setting, s.Label, s)),
        .. KeyBindings.Actions.Select(a => new MenuRow(MenuRowKind.Binding, "Key: " + KeyBindings.Label(a), Action: a)),
        new(MenuRowKind.Back, "BACK"),
    ];

    private Vector2? _lastPointer;
    private int _firstRow;

    public bool IsOpen { get; private set; }

    /// <summary>True while the menu is the title screen's; play is not paused under it.</summary>
    public bool IsTitle { get; private set; }

    public bool OnSettingsPage { get; private set; }
    public int Selected { get; private set; }

    /// <summary>The action waiting for its new key, if any.</summary>
    public GameAction? Rebinding { get; private set; }

    /// <summary>A line under the rows: what a key press is for, or why a key was refused.</summary>
    public string? Notice { get; private set; }

    public IReadOnlyList<MenuRow> Rows => OnSettingsPage ? SettingsRows : RootRows;

    private IReadOnlyList<MenuRow> RootRows => IsTitle ? TitleRows : MainRows;

    /// <summary>Where the page sits on this screen, scrolled so that the picked row is in the panel.</summary>
    public MenuLayout LayoutFor(Vector2 screen)
    {
        float scale = settings[SettingsCatalogue.UiScale] / 100f;
        bool low = IsTitle && !OnSettingsPage;
        var layout = MenuLayout.For(screen, Rows.Count, OnSettingsPage, scale, _firstRow, low);
        _firstRow = layout.FirstRow;
        if (Selected >= _firstRow && Selected < _firstRow + layout.ShownRows)
        {
            return layout;
        }
        _firstRow = Selected < _firstRow ? Selected : Selected - layout.ShownRows + 1;
        return MenuLayout.For(screen, Rows.Count, OnSettingsPage, scale, _firstRow, low);
    }

    /// <summary>Opens the pause menu on its first page.</summary>
    public void Open() => Open(title: false);

    /// <summary>Opens the title screen's menu, PLAY picked.</summary>
    public void OpenTitle() => Open(title: true);

    private void Open(bool title)
    {
        IsOpen = true;
        IsTitle = title;
        _firstRow = 0;
        _lastPointer = null;
        OnSettingsPage = false;
        Selected = 0;
        Rebinding = null;
        Notice = null;
    }

    public void Close()
    {
        IsOpen = false;
        IsTitle = false;
        Rebinding = null;
    }

    public MenuCommand Handle(in MenuInput input, Vector2 screen)
    {
        if (!IsOpen)
        {
            return MenuCommand.None;
        }
        if (Rebinding is { } action)
        {
            TakeKey(action, input.KeyPressed);
            return MenuCommand.None;
        }
        var layout = LayoutFor(screen);
        int under = layout.RowAt(input.Pointer);
        // The pointer picks a row when it moves onto one, so a still pointer leaves the keys' choice alone.
        if (under >= 0 && _lastPointer is { } last && input.Pointer != last)
        {
            Selected = under;
        }
        _lastPointer = input.Pointer;
        if (input.PointerReleased && under >= 0)
        {
            Selected = under;
            int step = layout.StepAt(under, input.Pointer);
            return Activate(Rows[under], step, press: step > 0);
        }
        if (input.Up || input.Down)
        {
            Selected = (Selected + (input.Down ? 1 : -1) + Rows.Count) % Rows.Count;
            Notice = null;
        }
        if (input.Left || input.Right)
        {
            var row = Rows[Selected];
            if (row.Kind == MenuRowKind.Setting)
            {
                return Activate(row, input.Right ? 1 : -1, press: false);
            }
        }
        if (input.Confirm)
        {
            return Activate(Rows[Selected], 1, press: true);
        }
        if (input.Back)
        {
            if (OnSettingsPage)
            {
                ShowPage(settingsPage: false);
                return MenuCommand.None;
            }
            if (IsTitle)
            {
                return MenuCommand.None;
            }
            Close();
            return MenuCommand.Resume;
        }
        return MenuCommand.None;
    }

    /// <summary>Runs a row; a setting steps toward direction, except that a press (Enter, a click on the row) flips an on/off one.</summary>
    private MenuCommand Activate(MenuRow row, int direction, bool press)
    {
        Notice = null;
        switch (row.Kind)
        {
            case MenuRowKind.Resume:
                Close();
                return MenuCommand.Resume;
            case MenuRowKind.Restart:
                Close();
                return MenuCommand.Restart;
            case MenuRowKind.Quit:
                return MenuCommand.Quit;
            case MenuRowKind.Play:
                Close();
                return MenuCommand.Play;
            case MenuRowKind.Arenas:
                return MenuCommand.Arenas;
            case MenuRowKind.TitleScreen:
                OpenTitle();
                return MenuCommand.TitleScreen;
            case MenuRowKind.Settings:
                ShowPage(settingsPage: true);
                return MenuCommand.None;
            case MenuRowKind.Back:
                ShowPage(settingsPage: false);
                return MenuCommand.None;
            case MenuRowKind.Setting:
                var setting = row.Setting!;
                settings.Set(setting, press && setting.IsToggle ? 1 - settings[setting] : setting.Step(settings[setting], direction));
                return MenuCommand.None;
            default:
                Rebinding = row.Action;
                Notice = $"Press a key for {KeyBindings.Label(row.Action)} (Escape keeps {KeyBindings.Name(settings.Keys[row.Action])})";
                return MenuCommand.None;
        }
    }

    private void TakeKey(GameAction action, KeyboardKey key)
    {
        if (key == KeyboardKey.Null)
        {
            return;
        }
        if (key == KeyboardKey.Escape)
        {
            Rebinding = null;
            Notice = null;
            return;
        }
        if (settings.Rebind(action, key) is { } refused)
        {
            Notice = $"Refused: {refused}. Press another key, or Escape.";
            return;
        }
        Rebinding = null;
        Notice = $"{KeyBindings.Label(action)} is now {KeyBindings.Name(key)}";
    }

    private void ShowPage(bool settingsPage)
    {
        OnSettingsPage = settingsPage;
        _firstRow = 0;
        // Back on the first page, the pick stays on SETTINGS, where the player came from.
        Selected = settingsPage ? 0 : RootRows.ToList().FindIndex(row => row.Kind == MenuRowKind.Settings);
        Notice = null;
    }
}
