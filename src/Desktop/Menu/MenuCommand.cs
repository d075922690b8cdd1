namespace ChainDerby.Desktop.Menu;

/// <summary>What the pause menu or the title screen asks of the host.</summary>
internal enum MenuCommand { None, Resume, Restart, Quit, Play, Arenas, TitleScreen }
