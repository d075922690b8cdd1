using ChainDerby.Desktop.Settings;

namespace ChainDerby.Desktop.Audio;

/// <summary>Every cue and loop through the player's volume and mute, read as each one plays, so a change in the menu is heard at once.</summary>
internal sealed class VolumeControl(ISoundSink sink, PlayerSettings settings) : ISoundSink
{
    /// <summary>The factor the player's settings put on every sound, 0 to 1.</summary>
    public float Level => settings.IsOn(SettingsCatalogue.Muted) ? 0f : settings[SettingsCatalogue.Volume] / 100f;

    public void Play(SoundCue cue, float volume)
    {
        float level = Level;
        if (level > 0f)
        {
            sink.Play(cue, volume * level);
        }
    }

    public void Loop(SoundLoop loop, float volume, float pitch) => sink.Loop(loop, volume * Level, pitch);
}
