using ChainDerby.Engine.Platform;
using Raylib_cs;

namespace ChainDerby.Desktop.Settings;

/// <summary>
/// The key each action is bound to. One key does one thing: a key bound elsewhere, or kept by the
/// game itself (Escape for the menu, F11 for full screen, the arrows and Enter that also steer
/// and work the menu), is refused.
/// </summary>
internal sealed class KeyBindings
{
    public static readonly IReadOnlyList<GameAction> Actions = Enum.GetValues<GameAction>();

    /// <summary>
    /// The key codes the window library has, saved by their names ("P", "F12", "Kp1"); a stored
    /// code outside is a bad entry.
    /// </summary>
    public static readonly SettingRange Range = new(1, (int)KeyboardKey.KeyboardMenu)
    {
        Form = SettingForm.Names(Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null).Distinct()
            .ToDictionary(k => (int)k, k => k.ToString()), "a key name such as \"P\" or \"F12\""),
    };

    public static readonly IReadOnlySet<KeyboardKey> Reserved = new HashSet<KeyboardKey>
    {
        KeyboardKey.Escape, KeyboardKey.F9, KeyboardKey.F11, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down,
        KeyboardKey.Enter, KeyboardKey.KpEnter,
        // The menu's own keys: moving, confirming and going back.
        KeyboardKey.W, KeyboardKey.S, KeyboardKey.Space, KeyboardKey.Backspace,
    };

    private readonly Dictionary<GameAction, KeyboardKey> _keys = Actions.ToDictionary(a => a, Default);

    public KeyboardKey this[GameAction action] => _keys[action];

    /// <summary>The settings file's key for an action's binding.</summary>
    public static string KeyOf(GameAction action) => "Key" + action;

    public static KeyboardKey Default(GameAction action) => action switch
    {
        GameAction.SteerLeft => KeyboardKey.A,
        GameAction.SteerRight => KeyboardKey.D,
        GameAction.Pause => KeyboardKey.P,
        GameAction.Zoom => KeyboardKey.Z,
        GameAction.Screenshot => KeyboardKey.F12,
        _ => KeyboardKey.R,
    };

    public static string Label(GameAction action) => action switch
    {
        GameAction.SteerLeft => "Steer left",
        GameAction.SteerRight => "Steer right",
        GameAction.Pause => "Pause",
        GameAction.Zoom => "Camera zoom step",
        GameAction.Screenshot => "Screenshot",
        _ => "Restart level",
    };

    /// <summary>The name a player knows a key by.</summary>
    public static string Name(KeyboardKey key)
    {
        string name = key.ToString();
        return name.StartsWith("Kp", StringComparison.Ordinal) ? "KEYPAD " + name[2..].ToUpperInvariant() : name.ToUpperInvariant();
    }

    /// <summary>
    /// The bindings a settings file holds, action by action: one that is no key, a kept key or
    /// a key an earlier action has keeps its default, and so does one holding the default of an
    /// action left without a key; refused is told why, once for each binding dropped.
    /// </summary>
    public static KeyBindings From(IReadOnlyDictionary<GameAction, int> stored, Action<GameAction, string> refused)
    {
        var bindings = new KeyBindings();
        // No keys first, so a stored binding is only refused for a key another stored binding already took.
        foreach (var action in Actions)
        {
            bindings._keys[action] = KeyboardKey.Null;
        }
        foreach (var action in Actions)
        {
            if (stored.TryGetValue(action, out int code) && bindings.TryBind(action, (KeyboardKey)code) is { } why)
            {
                refused(action, why);
            }
        }
        // An action left without a key takes its default back from the stored binding that took it;
        // that binding alone is dropped, and its action in turn takes its own default (defaults differ).
        var unbound = new Queue<GameAction>(Actions.Where(a => bindings._keys[a] == KeyboardKey.Null));
        while (unbound.TryDequeue(out var action))
        {
            var key = Default(action);
            if (bindings._keys.FirstOrDefault(b => b.Value == key && b.Key != action) is { Value: not KeyboardKey.Null } holder)
            {
                bindings._keys[holder.Key] = KeyboardKey.Null;
                refused(holder.Key, $"{Name(key)} is the default of {Label(action)}, which has no key of its own");
                unbound.Enqueue(holder.Key);
            }
            bindings._keys[action] = key;
        }
        return bindings;
    }

    /// <summary>Binds key to action; returns why not when the key is kept by the game or bound to another action.</summary>
    public string? TryBind(GameAction action, KeyboardKey key)
    {
        if (!Enum.IsDefined(key) || key == KeyboardKey.Null)
        {
            return $"key code {(int)key} is not a key";
        }
        if (Reserved.Contains(key))
        {
            return $"{Name(key)} is kept by the game";
        }
        foreach (var (other, bound) in _keys)
        {
            if (other != action && bound == key)
            {
                return $"{Name(key)} is already bound to {Label(other)}";
            }
        }
        _keys[action] = key;
        return null;
    }
}
