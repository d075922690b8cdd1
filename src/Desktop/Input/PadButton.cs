namespace ChainDerby.Desktop.Input;

/// <summary>
/// The pad's buttons the game uses: the d-pad, A (the lower face button), B (the right one), Y (the
/// top one: camera zoom), Back (restart), the right shoulder (screenshot) and Start.
/// </summary>
internal enum PadButton { DpadLeft, DpadRight, DpadUp, DpadDown, A, B, Y, Back, RightShoulder, Start }
