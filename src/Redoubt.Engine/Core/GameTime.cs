namespace Redoubt.Engine;

/// <summary>
/// Clocks of one world: game time (scaled by <see cref="TimeScale"/>), fixed steps of
/// <see cref="FixedStep"/> game seconds, and real time since start-up.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one fixed simulation step, in game seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>
    /// Slack when a wait compares clocks: waits are given as floats and clocks add up float
    /// frame lengths, so a 0.1 s wait must not miss its fifth 0.02 s frame by a rounding error.
    /// </summary>
    public const double WaitSlack = 1e-5;

    private float timeScale = 1f;
    private float frameDelta;

    /// <summary>Global time scale: 0 pauses, 1 is normal, 2 or 3 fast-forward.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Most fixed steps one frame may run, so a slow frame cannot snowball.</summary>
    public int MaxCatchUpSteps { get; set; } = 10;

    /// <summary>
    /// Scaled length of the current frame. Inside a game step (its fixed step and the simulated
    /// objects' frame that follows) it is always the fixed step length, whatever the speed or the
    /// frame rate; for the rest of the frame (screens, effects) it is the real frame's scaled length.
    /// </summary>
    public float DeltaTime => InFixedStep || InGameStep ? FixedStep : frameDelta;

    /// <summary>Real length of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start-up: whole fixed steps, so it stands still while paused.</summary>
    public double GameSeconds { get; private set; }

    /// <summary>Game time of the fixed-step clock (the same as <see cref="GameSeconds"/>).</summary>
    public double FixedSeconds { get; private set; }

    /// <summary>Real seconds since start-up.</summary>
    public double RealSeconds { get; private set; }

    /// <summary>Real frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>
    /// Counts every game step and every frame's own part: a routine waiting "one frame" waits
    /// for the next of them, so one in the simulation waits for the next game step.
    /// </summary>
    internal long Tick { get; private set; }

    /// <summary>Fixed steps run so far.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>True while the world is running fixed steps.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>True while the world runs the simulated objects' part of a game step.</summary>
    public bool InGameStep { get; internal set; }

    private double accumulator;

    /// <summary>Advances the real clock for a new frame and returns how many game steps it runs.</summary>
    internal int BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
            realDelta = 0f;
        FrameCount++;
        Tick++;
        UnscaledDeltaTime = realDelta;
        RealSeconds += realDelta;
        frameDelta = realDelta * timeScale;

        var before = accumulator;
        accumulator += frameDelta;
        var steps = (int)Math.Floor((accumulator + 1e-9) / FixedStep);
        if (steps > MaxCatchUpSteps)
        {
            // Too far behind: the game runs slower for this frame rather than snowballing. The
            // simulation only ever sees whole steps, so a slow machine plays the same game, only slower.
            steps = MaxCatchUpSteps;
            frameDelta = (float)Math.Max(0.0, (steps * (double)FixedStep) - before);
            accumulator = steps * (double)FixedStep;
        }

        accumulator -= steps * (double)FixedStep;
        if (accumulator < 0)
            accumulator = 0;
        return steps;
    }

    /// <summary>Starts one game step: a frame of its own, one fixed step of game time.</summary>
    internal void AdvanceFixed()
    {
        Tick++;
        FixedStepCount++;
        FixedSeconds = FixedStepCount * (double)FixedStep;
        GameSeconds = FixedSeconds;
    }

    /// <summary>
    /// Sets the game clock to the moment after <paramref name="fixedSteps"/> steps, back or on,
    /// and drops the time a frame had put by for the next step. Real time and frames go on. A
    /// level that is played again from an earlier moment runs on the same clock readings as it
    /// did then, so its timings fall on the same steps.
    /// </summary>
    public void RewindTo(long fixedSteps)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(fixedSteps);
        if (InFixedStep || InGameStep)
            throw new InvalidOperationException("The game clock cannot be set inside a game step.");
        FixedStepCount = fixedSteps;
        FixedSeconds = fixedSteps * (double)FixedStep;
        GameSeconds = FixedSeconds;
        accumulator = 0;
    }

    /// <summary>Starts the part of a real frame after its game steps (screens, effects, input).</summary>
    internal void BeginFramePhase() => Tick++;
}

/// <summary>Static access to the running world's clocks.</summary>
public static class Time
{
    private static GameTime Clock => World.Current.Time;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime => GameTime.FixedStep;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static double GameSeconds => Clock.GameSeconds;

    public static double RealSeconds => Clock.RealSeconds;

    public static long FrameCount => Clock.FrameCount;

    /// <summary>Game steps run so far.</summary>
    public static long FixedStepCount => Clock.FixedStepCount;
}
