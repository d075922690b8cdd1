using System.Numerics;
using Raylib_cs;

namespace ChainDerby.Desktop.Menu;

/// <summary>One frame of what works the menu: moves, confirm and back from keys or pad, the pointer, and the key pressed (for rebinding).</summary>
internal readonly record struct MenuInput(
    bool Up, bool Down, bool Left, bool Right, bool Confirm, bool Back,
    Vector2 Pointer, bool PointerReleased, KeyboardKey KeyPressed = KeyboardKey.Null);
