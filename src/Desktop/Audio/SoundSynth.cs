namespace ChainDerby.Desktop.Audio;

/// <summary>
/// The game's sounds made from sines and noise, so the game ships no audio files: 16-bit mono
/// samples, the same on every run (the noise has its own fixed seed).
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 44100;
    private const float Peak = 0.8f;

    public static short[] Samples(SoundCue cue)
    {
        var random = new Random(1000 + (int)cue);
        float[] s = cue switch
        {
            // Inharmonic partials ring like struck steel.
            SoundCue.BallHit => Mix(0.6f, t =>
                Partial(t, 196f, 0.45f, 1f) + Partial(t, 507f, 0.3f, 0.6f) + Partial(t, 893f, 0.18f, 0.4f) + Partial(t, 1410f, 0.1f, 0.25f)
                + Noise(random) * Decay(t, 0.012f) * 0.8f),
            SoundCue.CarHit => LowPassed(Mix(0.4f, t => Noise(random) * Decay(t, 0.09f) + Sweep(t, 90f, 50f, 0.4f) * Decay(t, 0.12f) * 1.2f), 0.25f),
            SoundCue.WallHit => Mix(0.3f, t => Sweep(t, 70f, 38f, 0.3f) * Decay(t, 0.09f) * 1.3f + Noise(random) * Decay(t, 0.015f) * 0.5f),
            // Integrated noise is a deep roar; the rumble under it dies more slowly.
            SoundCue.Explosion => LowPassed(Mix(1.6f, t => Noise(random) * (Decay(t, 0.35f) + 0.4f * Decay(t, 0.04f)) + Sweep(t, 55f, 28f, 1.6f) * Decay(t, 0.5f)), 0.08f),
            SoundCue.Pickup => Mix(0.26f, t => Square(t, t < 0.09f ? 784f : 1175f) * Envelope(t, 0.005f, 0.26f) * 0.5f),
            SoundCue.Click => Mix(0.035f, t => MathF.Sin(MathF.Tau * 1700f * t) * Decay(t, 0.006f)),
            SoundCue.Win => Notes([523.25f, 659.25f, 783.99f, 1046.5f], 0.13f, 0.55f),
            SoundCue.Lose => Notes([392f, 311.13f, 261.63f], 0.22f, 0.7f),
            _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, null),
        };
        return ToPcm(s);
    }

    /// <summary>
    /// A loop of one second that plays on without a seam: its tones repeat a whole number of
    /// times a second, and its noise is cross-faded from the end into the start.
    /// </summary>
    public static short[] Samples(SoundLoop loop)
    {
        var random = new Random(2000 + (int)loop);
        const float Fade = 0.1f;
        var s = new float[(int)((1f + Fade) * SampleRate)];
        float low = 0f;
        float previous = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float noise = Noise(random);
            switch (loop)
            {
                case SoundLoop.Engine:
                    // A buzz of harmonics of 55 Hz, throbbing 11 times a second like firing cylinders.
                    float buzz = 0f;
                    for (int n = 1; n <= 8; n++)
                    {
                        buzz += MathF.Sin(MathF.Tau * 55f * n * t) / n;
                    }
                    low += 0.05f * (noise - low);
                    s[i] = (buzz * 0.6f + low * 2f) * (0.75f + 0.25f * MathF.Sin(MathF.Tau * 11f * t));
                    break;
                default:
                    // Hiss with a wavering squeal over it.
                    float hiss = noise - previous;
                    previous = noise;
                    float squeal = MathF.Sin(MathF.Tau * 1150f * t + 2.5f * MathF.Sin(MathF.Tau * 7f * t));
                    s[i] = hiss * 0.35f + squeal * 0.3f * (0.7f + 0.3f * MathF.Sin(MathF.Tau * 3f * t));
                    break;
            }
        }
        return ToPcm(Seamless(s, (int)(Fade * SampleRate)));
    }

    /// <summary>The last fade samples blended into the first, the result one fade shorter, so its end runs into its start.</summary>
    private static float[] Seamless(float[] s, int fade)
    {
        int length = s.Length - fade;
        var loop = new float[length];
        Array.Copy(s, loop, length);
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            loop[i] = s[i] * k + s[length + i] * (1f - k);
        }
        return loop;
    }

    private static float[] Mix(float seconds, Func<float, float> sample)
    {
        var s = new float[(int)(seconds * SampleRate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // A few milliseconds of fade at the end: no click where the sound stops.
            float tail = Math.Clamp((s.Length - i) / (0.004f * SampleRate), 0f, 1f);
            s[i] = sample(t) * tail;
        }
        return s;
    }

    /// <summary>A tune: each note for its step, the last one held; soft triangle tones.</summary>
    private static float[] Notes(float[] frequencies, float step, float last)
    {
        float seconds = step * (frequencies.Length - 1) + last;
        return Mix(seconds, t =>
        {
            int n = Math.Min((int)(t / step), frequencies.Length - 1);
            float local = t - n * step;
            float length = n == frequencies.Length - 1 ? last : step;
            float vibrato = 1f + 0.004f * MathF.Sin(MathF.Tau * 5.5f * t);
            return Triangle(local, frequencies[n] * vibrato) * Envelope(local, 0.008f, length) * 0.7f;
        });
    }

    private static float Partial(float t, float frequency, float decay, float level) =>
        MathF.Sin(MathF.Tau * frequency * t) * Decay(t, decay) * level;

    /// <summary>A sine gliding from one pitch to another over the given time.</summary>
    private static float Sweep(float t, float from, float to, float over)
    {
        float k = MathF.Log(to / from) / over;
        float phase = MathF.Abs(k) < 1e-6f ? from * t : from * (MathF.Exp(k * t) - 1f) / k;
        return MathF.Sin(MathF.Tau * phase);
    }

    private static float Decay(float t, float timeConstant) => MathF.Exp(-t / timeConstant);

    /// <summary>Quick attack, then a fall to zero at the end.</summary>
    private static float Envelope(float t, float attack, float length) =>
        MathF.Min(t / attack, 1f) * MathF.Max(0f, 1f - t / length);

    private static float Square(float t, float frequency) => MathF.Sin(MathF.Tau * frequency * t) >= 0f ? 1f : -1f;

    private static float Triangle(float t, float frequency)
    {
        float phase = t * frequency % 1f;
        return 4f * MathF.Abs(phase - 0.5f) - 1f;
    }

    private static float Noise(Random random) => (float)(random.NextDouble() * 2.0 - 1.0);

    /// <summary>One-pole low-pass: the smaller the factor, the darker.</summary>
    private static float[] LowPassed(float[] s, float factor)
    {
        float y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            y += factor * (s[i] - y);
            s[i] = y;
        }
        return s;
    }

    private static short[] ToPcm(float[] s)
    {
        float max = 1e-6f;
        foreach (float v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(s[i] / max * Peak * short.MaxValue, short.MinValue, short.MaxValue);
        }
        return pcm;
    }
}
