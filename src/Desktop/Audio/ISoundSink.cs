namespace ChainDerby.Desktop.Audio;

/// <summary>Where cues go: the audio device, nowhere (muted, no device), or a test's record.</summary>
internal interface ISoundSink
{
    /// <summary>Starts a cue at a volume from 0 to 1; never throws.</summary>
    void Play(SoundCue cue, float volume);
}
