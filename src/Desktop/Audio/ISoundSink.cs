namespace ChainDerby.Desktop.Audio;

/// <summary>Where cues and loops go: the audio device, nowhere (muted, no device), or a test's record.</summary>
internal interface ISoundSink
{
    /// <summary>Starts a cue at a volume from 0 to 1; never throws.</summary>
    void Play(SoundCue cue, float volume);

    /// <summary>Keeps a loop playing at a volume (0 stops it) and a pitch (1 as made); called every frame it plays.</summary>
    void Loop(SoundLoop loop, float volume, float pitch);
}
