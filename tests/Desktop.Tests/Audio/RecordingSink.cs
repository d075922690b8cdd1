using ChainDerby.Desktop.Audio;

namespace ChainDerby.Desktop.Tests.Audio;

/// <summary>Keeps what would have been heard: each cue played, and each loop's latest volume and pitch.</summary>
internal sealed class RecordingSink : ISoundSink
{
    public List<(SoundCue Cue, float Volume)> Played { get; } = [];

    public Dictionary<SoundLoop, (float Volume, float Pitch)> Loops { get; } = [];

    public void Play(SoundCue cue, float volume) => Played.Add((cue, volume));

    public void Loop(SoundLoop loop, float volume, float pitch) => Loops[loop] = (volume, pitch);
}
