using ChainDerby.Desktop.Settings;

namespace ChainDerby.Desktop.Menu;

/// <summary>One line of a menu page: a command, a setting with its value, or a key binding.</summary>
internal sealed record MenuRow(MenuRowKind Kind, string Label, Setting? Setting = null, GameAction Action = default)
{
    /// <summary>The value shown at the row's right, or null for a command.</summary>
    public string? Value(PlayerSettings settings) => Kind switch
    {
        MenuRowKind.Setting => Setting!.Format(settings[Setting]),
        MenuRowKind.Binding => KeyBindings.Name(settings.Keys[Action]),
        _ => null,
    };
}
