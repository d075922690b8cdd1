namespace ChainDerby.Desktop.Menu;

/// <summary>What the pause menu asks of the host.</summary>
internal enum MenuCommand { None, Resume, Restart, Quit }
