namespace ChainDerby.Desktop.Settings;

/// <summary>What a bound key does.</summary>
internal enum GameAction { SteerLeft, SteerRight, Pause, Zoom, Screenshot, Restart }
