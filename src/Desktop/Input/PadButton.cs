namespace ChainDerby.Desktop.Input;

/// <summary>The pad's buttons the game uses: the d-pad, A (the lower face button), B (the right one) and Start.</summary>
internal enum PadButton { DpadLeft, DpadRight, DpadUp, DpadDown, A, B, Start }
