using System.Runtime.InteropServices;
using Raylib_cs;

namespace ChainDerby.Desktop.Audio;

/// <summary>
/// The audio device with every cue loaded, each with a few voices so that quick repeats overlap
/// instead of cutting each other off, and the loops ready to stream. Hits vary their pitch a little so that a flurry does not
/// sound like one sample over and over.
/// </summary>
internal sealed unsafe class SoundPlayer : ISoundSink, IDisposable
{
    private const int Voices = 4;

    private readonly Sound[][] _voices;
    private readonly int[] _next;
    private readonly Random _random = new(7);
    private readonly LoopStream[] _loops = [.. Enum.GetValues<SoundLoop>().Select(loop => new LoopStream(SoundSynth.Samples(loop)))];

    private SoundPlayer()
    {
        var cues = Enum.GetValues<SoundCue>();
        _voices = new Sound[cues.Length][];
        _next = new int[cues.Length];
        foreach (var cue in cues)
        {
            var main = Load(SoundSynth.Samples(cue));
            var voices = new Sound[Voices];
            voices[0] = main;
            for (int i = 1; i < Voices; i++)
            {
                voices[i] = Raylib.LoadSoundAlias(main);
            }
            _voices[(int)cue] = voices;
        }
    }

    /// <summary>The device's player, or silence with one warning line when there is no sound device.</summary>
    public static ISoundSink Open(TextWriter errors)
    {
        AlsaQuiet.Apply();
        // raylib's own warning would make a second line: ours says it all.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            errors.WriteLine("chainderby: no sound device could be opened; playing without sound (--mute hides this).");
            return new SilentSink();
        }
        return new SoundPlayer();
    }

    public void Play(SoundCue cue, float volume)
    {
        var voices = _voices[(int)cue];
        var voice = voices[_next[(int)cue]++ % voices.Length];
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        if (cue is SoundCue.BallHit or SoundCue.CarHit or SoundCue.WallHit)
        {
            Raylib.SetSoundPitch(voice, 0.92f + 0.16f * (float)_random.NextDouble());
        }
        Raylib.PlaySound(voice);
    }

    public void Loop(SoundLoop loop, float volume, float pitch) => _loops[(int)loop].Set(volume, pitch);

    public void Dispose()
    {
        foreach (var loop in _loops)
        {
            loop.Dispose();
        }
        foreach (var voices in _voices)
        {
            for (int i = voices.Length - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(voices[i]);
            }
            Raylib.UnloadSound(voices[0]);
        }
        Raylib.CloseAudioDevice();
    }

    private static Sound Load(short[] samples)
    {
        void* data = NativeMemory.Alloc((nuint)(samples.Length * sizeof(short)));
        try
        {
            samples.AsSpan().CopyTo(new Span<short>(data, samples.Length));
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // raylib converts the wave into a buffer of its own.
            return Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }
}
