using System.Numerics;

namespace Redoubt.Engine.Testing;

/// <summary>Thrown when a component callback logged an exception during a harness run.</summary>
public sealed class HarnessException : Exception
{
    public HarnessException(string message)
        : base(message)
    {
    }
}

/// <summary>
/// Drives a world headless for tests and simulations: fixed frame length, manual input,
/// the log captured, class-wide state reset on start. A logged exception fails the run.
/// </summary>
public sealed class Harness : IDisposable
{
    private readonly List<Action<InputState>> pendingInput = new();
    private int reportedErrors;

    public Harness(int seed = 1, float frameLength = 1f / 60f, string? contentRoot = null)
    {
        StaticState.ResetAll();
        Log.ConsoleEnabled = false;
        LogCapture = new LogCapture();
        World = new World(seed);
        FrameLength = frameLength;
        Pointer = new PointerDriver(this);
        if (contentRoot is not null)
            EngineContext.Current.ContentRoot = contentRoot;
    }

    public World World { get; }

    public LogCapture LogCapture { get; }

    public float FrameLength { get; set; }

    /// <summary>When true (the default) an error line in the log throws after the frame that wrote it.</summary>
    public bool FailOnError { get; set; } = true;

    public PointerDriver Pointer { get; }

    /// <summary>The engine's run-wide state, which this harness owns (reset when it starts and when it ends).</summary>
    public EngineContext Engine => EngineContext.Current;

    /// <summary>The content folder this harness reads templates from.</summary>
    public string ContentRoot => EngineContext.Current.ContentRoot;

    /// <summary>Reads templates from <paramref name="contentRoot"/> from now on (the cache is emptied).</summary>
    public void UseContent(string contentRoot) => EngineContext.Current.ContentRoot = contentRoot;

    /// <summary>Queues an input change for the start of the next frame.</summary>
    public void QueueInput(Action<InputState> change) => pendingInput.Add(change);

    public void KeyDown(Key key) => QueueInput(i => i.SetKey(key, true));

    public void KeyUp(Key key) => QueueInput(i => i.SetKey(key, false));

    /// <summary>Runs one frame of <see cref="FrameLength"/> real seconds.</summary>
    public void RunFrame()
    {
        World.MakeCurrent();
        World.Input.BeginFrame();
        foreach (var change in pendingInput)
            change(World.Input);
        pendingInput.Clear();
        World.RunFrame(FrameLength);
        CheckErrors();
    }

    public void RunFrames(int n)
    {
        for (var i = 0; i < n; i++)
            RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            RunFrame();
        }

        return condition();
    }

    /// <summary>Runs frames for this many game seconds at the current time scale.</summary>
    public void RunGameSeconds(double seconds)
    {
        var end = World.Time.GameSeconds + seconds;
        while (World.Time.GameSeconds + 1e-9 < end)
            RunFrame();
    }

    private void CheckErrors()
    {
        if (!FailOnError)
            return;
        var errors = LogCapture.Count(LogLevel.Error);
        if (errors > reportedErrors)
        {
            reportedErrors = errors;
            string last = "";
            foreach (var (level, message) in LogCapture.Lines)
            {
                if (level == LogLevel.Error)
                    last = message;
            }

            throw new HarnessException("An error was logged during the frame: " + last);
        }
    }

    public void Dispose()
    {
        LogCapture.Dispose();
        World.ClearCurrent();
        StaticState.ResetAll();
    }

    /// <summary>Moves, presses and releases the mouse pointer (−1) or a touch.</summary>
    public sealed class PointerDriver
    {
        private readonly Harness owner;

        internal PointerDriver(Harness owner)
        {
            this.owner = owner;
        }

        public void Move(float x, float y) => owner.QueueInput(i => i.SetMousePosition(new Vector2(x, y)));

        public void Press(int button = 0) => owner.QueueInput(i => i.SetMouseButton(button, true));

        public void Release(int button = 0) => owner.QueueInput(i => i.SetMouseButton(button, false));

        /// <summary>Moves, presses for one frame, then releases on the next.</summary>
        public void Click(float x, float y, int button = 0)
        {
            Move(x, y);
            Press(button);
            owner.RunFrame();
            Release(button);
            owner.RunFrame();
        }

        public void Touch(int fingerId, float x, float y, TouchPhase phase) =>
            owner.QueueInput(i => i.SetTouch(fingerId, new Vector2(x, y), phase));
    }
}
