namespace ChainDerby.Desktop.Audio;

/// <summary>The game's sounds, each synthesised at start-up.</summary>
internal enum SoundCue { BallHit, CarHit, WallHit, Explosion, Pickup, Click, Win, Lose }
