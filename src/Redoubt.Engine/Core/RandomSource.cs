namespace Redoubt.Engine;

/// <summary>
/// The one source of randomness for the game. Seeded by tests and replays; a small
/// xorshift generator so that sequences are the same on every platform and .NET version.
/// </summary>
public sealed class RandomSource
{
    private ulong state;

    public RandomSource(int seed)
    {
        Seed(seed);
    }

    public int CurrentSeed { get; private set; }

    /// <summary>The generator's whole state (a replay compares it to find where two runs part).</summary>
    public ulong State => state;

    /// <summary>
    /// Puts the generator back to a state read from <see cref="State"/> earlier, so the draws
    /// that followed then follow again (a retried wave replays its lead-up).
    /// </summary>
    public void Restore(ulong savedState) => state = savedState != 0 ? savedState : 0x9E3779B97F4A7C15UL;

    public void Seed(int seed)
    {
        CurrentSeed = seed;
        // SplitMix64 spreads small seeds over the whole state; state must never be zero.
        var z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        state = z ^ (z >> 31);
        if (state == 0)
            state = 0x9E3779B97F4A7C15UL;
    }

    private ulong NextULong()
    {
        // xorshift64*
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>A float in [min, max] (Unity-style inclusive float range).</summary>
    public float Range(float min, float max) => min + ((max - min) * Value());

    /// <summary>An int in [min, max) (exclusive upper bound); returns min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
            return min;
        var span = (ulong)((long)max - min);
        return (int)(min + (long)(NextULong() % span));
    }
}

/// <summary>Static access to the running world's random source.</summary>
public static class Rand
{
    public static RandomSource Source => World.Current.Random;

    public static float Value => Source.Value();

    public static float Range(float min, float max) => Source.Range(min, max);

    public static int Range(int min, int max) => Source.Range(min, max);

    /// <summary>The running world's randomness for looks only (<see cref="World.CosmeticRandom"/>).</summary>
    public static RandomSource Cosmetic => World.Current.CosmeticRandom;
}
