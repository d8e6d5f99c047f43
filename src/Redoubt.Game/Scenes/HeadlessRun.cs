namespace Redoubt.Game.Scenes;

/// <summary>How long a headless run goes on and how its frames are cut.</summary>
public sealed class HeadlessRun
{
    /// <summary>Stop once this many waves have started and been cleared (0: play on).</summary>
    public int StopAtWave { get; init; }

    public double MaxGameSeconds { get; init; } = GameRunner.DefaultMaxGameSeconds;

    public long? MaxFrames { get; init; }

    /// <summary>Real length of every frame, in seconds.</summary>
    public float FrameLength { get; init; } = 1f / 60f;

    /// <summary>When given, the length of frame N (from 1) instead, like a window's frames that never last the same.</summary>
    public Func<int, float>? FrameLengths { get; init; }

    /// <summary>The run ends with the game (a playback goes on to the step where its recording ended).</summary>
    public bool StopAtGameOver { get; init; } = true;

    /// <summary>The caller's own end of the run, checked after every frame and every step.</summary>
    public Func<bool>? Stop { get; init; }
}
