namespace Redoubt.Engine.Raylib;

/// <summary>Turns a synthesised <see cref="AudioClip"/> into 16-bit mono samples.</summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Longest clip made, so a bad number in a template cannot eat the memory.</summary>
    public const float MaxSeconds = 10f;

    public static short[] Render(AudioClip clip, int sampleRate = SampleRate)
    {
        var duration = float.IsFinite(clip.Duration) ? Math.Clamp(clip.Duration, 0.005f, MaxSeconds) : 0.1f;
        var n = Math.Max(1, (int)(duration * sampleRate));
        var samples = new short[n];
        var f0 = Positive(clip.Frequency, 440f);
        var f1 = clip.EndFrequency > 0f && float.IsFinite(clip.EndFrequency) ? clip.EndFrequency : f0;
        var gain = float.IsFinite(clip.Gain) ? Math.Clamp(clip.Gain, 0f, 1f) : 0.5f;
        var attack = float.IsFinite(clip.Attack) ? Math.Clamp(clip.Attack, 0f, duration) : 0f;
        var decay = float.IsFinite(clip.Decay) ? Math.Max(0f, clip.Decay) : 0f;

        // A fixed seed so a noise clip sounds the same every time it is made.
        var noise = new Random(7919);
        var phase = 0.0;
        var low = 0f;
        const float release = 0.005f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / sampleRate;
            var k = n > 1 ? (float)i / (n - 1) : 0f;

            // Sweeps glide exponentially, which the ear hears as an even slide.
            var f = f0 * MathF.Pow(f1 / f0, k);
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
            var p = (float)phase;
            float s;
            switch (clip.Wave)
            {
                case SynthWave.Square:
                    s = p < 0.5f ? 1f : -1f;
                    break;
                case SynthWave.Triangle:
                    s = p < 0.5f ? (4f * p) - 1f : 3f - (4f * p);
                    break;
                case SynthWave.Saw:
                    s = (2f * p) - 1f;
                    break;
                case SynthWave.Noise:
                    {
                        // Low-passed noise: the pitch sets how dark it sounds (a boom, a hiss).
                        var alpha = 1f - MathF.Exp(-2f * MathF.PI * f / sampleRate);
                        low += alpha * (((noise.NextSingle() * 2f) - 1f) - low);
                        s = Math.Clamp(low * 3f, -1f, 1f);
                        break;
                    }

                default:
                    s = MathF.Sin(2f * MathF.PI * p);
                    break;
            }

            var env = attack > 0f && t < attack ? t / attack : MathF.Exp(-decay * (t - attack));
            var tail = (float)(n - 1 - i) / sampleRate;
            if (tail < release)
                env *= MathF.Max(0f, tail / release);
            samples[i] = (short)Math.Clamp(s * env * gain * short.MaxValue, short.MinValue, short.MaxValue);
        }

        return samples;
    }

    private static float Positive(float v, float fallback) => float.IsFinite(v) && v > 0f ? Math.Min(v, 20000f) : fallback;
}
