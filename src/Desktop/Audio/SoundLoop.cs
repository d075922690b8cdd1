namespace ChainDerby.Desktop.Audio;

/// <summary>The game's continuous sounds, each a seamless loop synthesised at start-up.</summary>
internal enum SoundLoop { Engine, Skid }
