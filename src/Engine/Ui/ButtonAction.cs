using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Ui;

/// <summary>
/// One thing a click does: call a public operation (no arguments) of a component, or set an
/// object active or inactive. Immutable, so that copies of a button can share or remap it safely.
/// </summary>
public sealed record ButtonAction
{
    private ButtonAction(ButtonActionKind kind) => Kind = kind;

    public ButtonActionKind Kind { get; }

    /// <summary>Call: the component whose operation runs.</summary>
    public Component? Target { get; init; }

    /// <summary>Call: the operation's name.</summary>
    public string Method { get; init; } = "";

    /// <summary>SetObjectActive: the object to show or hide.</summary>
    internal SceneObject? Object { get; init; }

    /// <summary>SetObjectActive: true shows the object, false hides it.</summary>
    internal bool Active { get; init; }

    internal static ButtonAction Call(Component target, string method) => new(ButtonActionKind.Call) { Target = target, Method = method };

    internal static ButtonAction SetObjectActive(SceneObject obj, bool active) => new(ButtonActionKind.SetObjectActive) { Object = obj, Active = active };

    public override string ToString() => Kind == ButtonActionKind.Call
        ? $"call {Target}.{Method}"
        : $"set '{Object?.Name}' {(Active ? "active" : "inactive")}";
}
