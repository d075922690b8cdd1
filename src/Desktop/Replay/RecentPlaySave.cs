namespace ChainDerby.Desktop.Replay;

/// <summary>What F9 made of recent play: the replay written (null if none) and the notice the screen shows.</summary>
internal readonly record struct RecentPlaySave(string? Path, string Notice);
