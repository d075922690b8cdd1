/*
 * Decides what PauseMenu does on confirming a row and how it's drawn.
 */
namespace ChainDerby.Desktop.Menu;

internal enum MenuRowKind { Resume, Restart, Settings, Quit, Setting, Binding, Back, Play, Arenas, TitleScreen }
