namespace Redoubt.Engine.Raylib;

/// <summary>Turns a synthesised <see cref="AudioClip"/> into 16-bit mono samples.</summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Longest clip made, so a bad number in a template cannot eat the memory.</summary>
    public const float MaxSeconds = 10f;

    /// <summary>Most notes and nested layers read from one clip.</summary>
    public const int MaxNotes = 16;

    private const int MaxLayers = 4;

    public static short[] Render(AudioClip clip, int sampleRate = SampleRate)
    {
        var duration = ClipSeconds(clip);
        var n = Math.Max(1, (int)(duration * sampleRate));
        var mix = new float[n];
        Mix(clip, mix, sampleRate, 0);

        // A gentle limiter instead of hard clipping when layers and notes pile up.
        var samples = new short[n];
        for (var i = 0; i < n; i++)
            samples[i] = (short)Math.Clamp(MathF.Tanh(mix[i]) * short.MaxValue, short.MinValue, short.MaxValue);
        return samples;
    }

    /// <summary>Seconds the clip lasts: its duration, longer when its notes or its layer run past it.</summary>
    public static float ClipSeconds(AudioClip clip)
    {
        var d = float.IsFinite(clip.Duration) ? Math.Clamp(clip.Duration, 0.005f, MaxSeconds) : 0.1f;
        var notes = Math.Min(clip.Notes?.Count ?? 0, MaxNotes);
        if (notes > 1)
            d = Math.Min(MaxSeconds, d + ((notes - 1) * NoteGap(clip)));
        if (clip.Layer is not null && clip.Layer != clip)
            d = Math.Max(d, float.IsFinite(clip.Layer.Duration) ? Math.Clamp(clip.Layer.Duration, 0.005f, MaxSeconds) : 0.1f);
        return d;
    }

    private static float NoteGap(AudioClip clip) => float.IsFinite(clip.NoteLength) ? Math.Clamp(clip.NoteLength, 0f, 2f) : 0.08f;

    private static void Mix(AudioClip clip, float[] mix, int sampleRate, int depth)
    {
        var notes = clip.Notes is { Count: > 0 } list ? list : null;
        var count = notes is null ? 1 : Math.Min(notes.Count, MaxNotes);
        var gap = NoteGap(clip);
        for (var j = 0; j < count; j++)
        {
            var semis = notes is null || !float.IsFinite(notes[j]) ? 0f : Math.Clamp(notes[j], -48f, 48f);
            var start = (int)(j * gap * sampleRate);
            Voice(clip, mix, start, MathF.Pow(2f, semis / 12f), sampleRate, j);
        }

        if (clip.Layer is not null && depth < MaxLayers && clip.Layer != clip)
            Mix(clip.Layer, mix, sampleRate, depth + 1);
    }

    /// <summary>Adds one note of the clip, starting at sample <paramref name="start"/>, its pitch times <paramref name="ratio"/>.</summary>
    private static void Voice(AudioClip clip, float[] mix, int start, float ratio, int sampleRate, int noteIndex)
    {
        var duration = float.IsFinite(clip.Duration) ? Math.Clamp(clip.Duration, 0.005f, MaxSeconds) : 0.1f;
        var n = Math.Min(mix.Length - start, Math.Max(1, (int)(duration * sampleRate)));
        if (n <= 0)
            return;
        var f0 = Positive(clip.Frequency, 440f) * ratio;
        var f1 = (clip.EndFrequency > 0f && float.IsFinite(clip.EndFrequency) ? clip.EndFrequency : Positive(clip.Frequency, 440f)) * ratio;
        f0 = Math.Min(f0, 20000f);
        f1 = Math.Min(f1, 20000f);
        var gain = float.IsFinite(clip.Gain) ? Math.Clamp(clip.Gain, 0f, 1f) : 0.5f;
        var attack = float.IsFinite(clip.Attack) ? Math.Clamp(clip.Attack, 0f, duration) : 0f;
        var decay = float.IsFinite(clip.Decay) ? Math.Max(0f, clip.Decay) : 0f;
        var cutoff = float.IsFinite(clip.Brightness) && clip.Brightness > 0f ? Math.Min(clip.Brightness, 20000f) : 0f;
        var soften = cutoff > 0f ? 1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate) : 1f;

        // A fixed seed per note so a noise clip sounds the same every time it is made.
        var noise = new Random(7919 + noteIndex);
        var phase = 0.0;
        var low = 0f;
        var smooth = 0f;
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

            smooth += soften * (s - smooth);
            var env = attack > 0f && t < attack ? t / attack : MathF.Exp(-decay * (t - attack));
            var tail = (float)(n - 1 - i) / sampleRate;
            if (tail < release)
                env *= MathF.Max(0f, tail / release);
            mix[start + i] += smooth * env * gain;
        }
    }

    private static float Positive(float v, float fallback) => float.IsFinite(v) && v > 0f ? Math.Min(v, 20000f) : fallback;
}
