namespace ChainDerby.Desktop.Audio;

/// <summary>No sound: --mute, or no sound device.</summary>
internal sealed class SilentSink : ISoundSink
{
    public void Play(SoundCue cue, float volume)
    {
    }

    public void Loop(SoundLoop loop, float volume, float pitch)
    {
    }
}
