using System.Runtime.InteropServices;
using Raylib_cs;

namespace ChainDerby.Desktop.Audio;

/// <summary>
/// One loop on the audio device, streamed from a WAV image in native memory that lives as long as
/// the stream (the library reads it while playing). Paused while silent, so it costs nothing then.
/// </summary>
internal sealed unsafe class LoopStream : IDisposable
{
    private readonly byte* _data;
    private readonly Music _music;
    private bool _playing;

    public LoopStream(short[] samples)
    {
        byte[] wav = WavFile.Bytes(samples, SoundSynth.SampleRate);
        _data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.AsSpan().CopyTo(new Span<byte>(_data, wav.Length));
        fixed (byte* type = ".wav\0"u8)
        {
            _music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, _data, wav.Length);
        }
        _music.Looping = true;
    }

    public void Set(float volume, float pitch)
    {
        if (!Raylib.IsMusicValid(_music))
        {
            return;
        }
        if (volume <= 0f)
        {
            if (_playing)
            {
                Raylib.PauseMusicStream(_music);
                _playing = false;
            }
            return;
        }
        if (!_playing)
        {
            Raylib.PlayMusicStream(_music);
            _playing = true;
        }
        Raylib.SetMusicVolume(_music, Math.Clamp(volume, 0f, 1f));
        Raylib.SetMusicPitch(_music, Math.Clamp(pitch, 0.25f, 4f));
        Raylib.UpdateMusicStream(_music);
    }

    public void Dispose()
    {
        Raylib.UnloadMusicStream(_music);
        NativeMemory.Free(_data);
    }
}
