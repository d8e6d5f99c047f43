using System.Reflection;
using System.Runtime.CompilerServices;

namespace Redoubt.Engine;

/// <summary>
/// One running engine: the scene's objects and components, the frame loop, clocks, routines,
/// randomness and the engine services. Game code reaches it through <see cref="Current"/>.
/// </summary>
public sealed partial class World
{
    [Flags]
    private enum Callbacks
    {
        None = 0,
        FixedStep = 1,
        Frame = 2,
        LateFrame = 4,
        LooksOnly = 8,
    }

    private static readonly Dictionary<Type, Callbacks> overrideCache = new();
    private static World? current;

    private readonly List<GameObject> objects = new();
    private readonly CallbackList fixedList = new(CallbackSlot.FixedStep);
    private readonly CallbackList frameList = new(CallbackSlot.Frame);
    private readonly CallbackList lateList = new(CallbackSlot.LateFrame);
    private readonly CallbackList simFrameList = new(CallbackSlot.Frame);
    private readonly CallbackList simLateList = new(CallbackSlot.LateFrame);
    private readonly List<Component> firstFrameQueue = new();
    private readonly List<Component> firstFrameBatch = new();
    private readonly List<Routine> routines = new();

    // Finished routines that were started without a handle, ready to run another body.
    private readonly Stack<Routine> spareRoutines = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<(GameObject Obj, double At)> delayedDestroy = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<Action> endOfFrame = new();
    private int nextObjectId;
    private bool componentsRemoved;
    private bool objectsRemoved;
    private bool stepsCut;
    private bool unseen;

    public World(int seed = 0)
    {
        Random = new RandomSource(seed);
        CosmeticRandom = new RandomSource(unchecked(seed ^ 0x5DEECE6));
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        Scenes = new SceneManager(this);
        current = this;
    }

    /// <summary>The world that is running; set when a world is made or <see cref="MakeCurrent"/> is called.</summary>
    public static World Current => current ?? NoWorld();

    public static bool HasCurrent => current is not null;

    // Out of line, so that asking for the running world stays a field read wherever it is asked.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static World NoWorld() => throw new InvalidOperationException("No world is running.");

    public GameTime Time { get; } = new();

    /// <summary>
    /// Randomness for looks only (swaying props, sky colours, camera shake): kept apart from
    /// <see cref="Random"/> so that adding or removing a decoration never changes the game a
    /// seed plays. Seeded from the same seed, so pictures repeat too.
    /// </summary>
    public RandomSource CosmeticRandom { get; }

    public RandomSource Random { get; }

    /// <summary>
    /// True when no window shows this world (a headless run): work that only changes how things
    /// look, and that nothing in the game reads back, may be skipped; the frame callbacks of
    /// types marked <see cref="LooksOnlyAttribute"/> are not called.
    /// </summary>
    public bool Unseen
    {
        get => unseen;
        set
        {
            if (unseen == value)
                return;
            unseen = value;
            frameList.RefreshAll(value);
            lateList.RefreshAll(value);
            simFrameList.RefreshAll(value);
            simLateList.RefreshAll(value);
        }
    }

    public InputState Input { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>The live rendering and audio components of this world, for the backend to walk.</summary>
    public RenderRegistry Renderers { get; } = new();

    public SceneManager Scenes { get; }

    /// <summary>Live objects in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Errors reported from component callbacks so far (a headless run treats any as a failure).</summary>
    public int ExceptionCount { get; private set; }

    public void MakeCurrent() => current = this;

    /// <summary>Forgets the running world (tests call it when they tear one down).</summary>
    public static void ClearCurrent() => current = null;

    internal int NextObjectId() => ++nextObjectId;

    internal void RegisterObject(GameObject obj) => objects.Add(obj);

    /// <summary>Runs <paramref name="action"/> at the end of every frame, after destroyed objects are removed.</summary>
    public void AddEndOfFrameHook(Action action) => endOfFrame.Add(action);

    public void RemoveEndOfFrameHook(Action action) => endOfFrame.Remove(action);

    /// <summary>
    /// Called after every game step with the number of fixed steps run so far; a recording
    /// stamps and checks the game here, and a playback applies the commands of that step.
    /// </summary>
    public event Action<long>? AfterGameStep;

    /// <summary>
    /// Called before every game step with the number of fixed steps run so far: the moment a
    /// player's command takes effect. Players (a person through the screens, the autoplayer, a
    /// playback) all act between steps, so a command stamped with a step replays exactly.
    /// </summary>
    public event Action<long>? BeforeGameStep;

    /// <summary>
    /// Runs one frame: as many game steps as the frame's scaled time holds (each one a fixed
    /// step, then the simulated objects' frame, routines and late frame, then removals), then
    /// the rest of the frame once (first frames, frames, routines, late frames, removals, scenes).
    /// </summary>
    public void RunFrame(float realDelta)
    {
        MakeCurrent();
        var steps = Time.BeginFrame(realDelta);

        RunFirstFrames(simulated: false);
        stepsCut = false;
        for (var s = 0; s < steps && !stepsCut; s++)
            RunGameStep();

        Time.BeginFramePhase();
        Dispatch<FrameCall>(frameList);
        ResumeRoutines(simulated: false);
        Dispatch<LateFrameCall>(lateList);
        FlushDestroyed();
        Scenes.Update();

        for (var i = 0; i < endOfFrame.Count; i++)
        {
            try
            {
                endOfFrame[i]();
            }
            catch (Exception ex)
            {
                ExceptionCount++;
                Log.Error($"Exception in an end-of-frame hook: {ex}");
            }
        }
    }

    /// <summary>
    /// Ends the game steps of the running frame after the one in progress: what was decided in
    /// this step (a wave to be played again) takes effect before the game moves on.
    /// </summary>
    public void CutFrameSteps() => stepsCut = true;

    /// <summary>
    /// Runs <paramref name="count"/> game steps now, outside the frame loop, each exactly as a
    /// frame would run it (commands before it, removals after). Used between frames to bring a
    /// game up to a moment quickly; never from inside a game step.
    /// </summary>
    public void RunGameSteps(int count)
    {
        if (Time.InFixedStep || Time.InGameStep)
            throw new InvalidOperationException("Game steps cannot be run from inside a game step.");
        MakeCurrent();
        for (var i = 0; i < count; i++)
            RunGameStep();
    }

    private void RunGameStep()
    {
        // Objects made since the last step start first, so a player acting now sees them set up;
        // what the player's commands make starts right after.
        RunFirstFrames(simulated: true);
        if (BeforeGameStep is { } before)
        {
            try
            {
                before(Time.FixedStepCount);
            }
            catch (Exception ex)
            {
                ExceptionCount++;
                Log.Error($"Exception before a game step: {ex}");
            }

            FlushDestroyed();
        }

        Time.AdvanceFixed();
        RunFirstFrames(simulated: true);
        Time.InFixedStep = true;
        try
        {
            Dispatch<FixedStepCall>(fixedList);
        }
        finally
        {
            Time.InFixedStep = false;
        }

        Time.InGameStep = true;
        try
        {
            Dispatch<FrameCall>(simFrameList);
            ResumeRoutines(simulated: true);
            Dispatch<LateFrameCall>(simLateList);
            FlushDestroyed();
            if (AfterGameStep is { } after)
            {
                try
                {
                    after(Time.FixedStepCount);
                }
                catch (Exception ex)
                {
                    ExceptionCount++;
                    Log.Error($"Exception after a game step: {ex}");
                }

                FlushDestroyed();
            }
        }
        finally
        {
            Time.InGameStep = false;
        }
    }

    /// <summary>
    /// Calls OnFirstFrame of components waiting for it. A game step starts every waiting
    /// component; the rest of a frame starts only those outside the simulation, so a simulated
    /// object always starts at a step, never at a frame.
    /// </summary>
    private void RunFirstFrames(bool simulated)
    {
        if (firstFrameQueue.Count == 0)
            return;
        firstFrameBatch.Clear();
        if (simulated)
        {
            firstFrameBatch.AddRange(firstFrameQueue);
            firstFrameQueue.Clear();
        }
        else
        {
            var kept = 0;
            for (var i = 0; i < firstFrameQueue.Count; i++)
            {
                var q = firstFrameQueue[i];
                if (q is ISimulated)
                    firstFrameQueue[kept++] = q;
                else
                    firstFrameBatch.Add(q);
            }

            firstFrameQueue.RemoveRange(kept, firstFrameQueue.Count - kept);
            if (firstFrameBatch.Count == 0)
                return;
        }

        for (var i = 0; i < firstFrameBatch.Count; i++)
        {
            var c = firstFrameBatch[i];
            c.FirstFrameQueued = false;
            if (!c.IsLive || c.FirstFrameDone)
                continue;
            c.FirstFrameDone = true;
            RefreshCallbacks(c);
            try
            {
                c.OnFirstFrame();
            }
            catch (Exception ex)
            {
                ReportException(c, nameof(Component.OnFirstFrame), ex);
            }
        }

        firstFrameBatch.Clear();
    }

    /// <summary>
    /// Counts and logs an exception caught outside a component callback (building a scene,
    /// copying a template), so that a headless run that met one cannot report success.
    /// </summary>
    public void ReportException(string where, Exception ex)
    {
        ExceptionCount++;
        Log.Error($"Exception {where}: {ex}");
    }

    /// <summary>Counts an exception already reported in the log against the running world, if there is one.</summary>
    public static void CountException()
    {
        if (current is not null)
            current.ExceptionCount++;
    }

    internal void ReportException(Component c, string callback, Exception ex)
    {
        ExceptionCount++;
        var objName = c.IsAlive || c.IsDestroyed ? SafeName(c) : "?";
        Log.Error($"Exception in {objName} / {c.GetType().Name}.{callback}: {ex}");
    }

    private static string SafeName(Component c)
    {
        try
        {
            return c.GameObject.Name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    internal void RegisterComponent(Component c)
    {
        var flags = OverridesOf(c.GetType());
        var simulated = c is ISimulated;
        c.Simulated = simulated;
        c.LooksOnly = (flags & Callbacks.LooksOnly) != 0;
        if ((flags & Callbacks.FixedStep) != 0)
            fixedList.Add(c, unseen);
        if ((flags & Callbacks.Frame) != 0)
            (simulated ? simFrameList : frameList).Add(c, unseen);
        if ((flags & Callbacks.LateFrame) != 0)
            (simulated ? simLateList : lateList).Add(c, unseen);
    }

    // A component's flags in the callback lists follow its live and started state.
    private void RefreshCallbacks(Component c)
    {
        if (c.FixedSlot >= 0)
            fixedList.Refresh(c, c.FixedSlot, unseen);
        if (c.FrameSlot >= 0)
            (c.Simulated ? simFrameList : frameList).Refresh(c, c.FrameSlot, unseen);
        if (c.LateSlot >= 0)
            (c.Simulated ? simLateList : lateList).Refresh(c, c.LateSlot, unseen);
    }

    private static Callbacks OverridesOf(Type t)
    {
        lock (overrideCache)
        {
            if (overrideCache.TryGetValue(t, out var f))
                return f;
            f = Callbacks.None;
            if (Overrides(t, nameof(Component.OnFixedStep)))
                f |= Callbacks.FixedStep;
            if (Overrides(t, nameof(Component.OnFrame)))
                f |= Callbacks.Frame;
            if (Overrides(t, nameof(Component.OnLateFrame)))
                f |= Callbacks.LateFrame;
            if (t.IsDefined(typeof(LooksOnlyAttribute), inherit: false))
                f |= Callbacks.LooksOnly;
            overrideCache[t] = f;
            return f;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    internal void CreateComponent(Component c)
    {
        if (c.Created)
            return;
        c.Created = true;
        try
        {
            c.OnCreate();
        }
        catch (Exception ex)
        {
            ReportException(c, nameof(Component.OnCreate), ex);
        }
    }

    internal void EnableComponent(Component c)
    {
        if (c.IsLive || c.IsDestroyed || !c.Created)
            return;
        c.IsLive = true;
        RefreshCallbacks(c);
        if (!c.FirstFrameDone && !c.FirstFrameQueued)
        {
            c.FirstFrameQueued = true;
            firstFrameQueue.Add(c);
        }

        try
        {
            c.OnEnable();
        }
        catch (Exception ex)
        {
            ReportException(c, nameof(Component.OnEnable), ex);
        }
    }

    internal void DisableComponent(Component c)
    {
        if (!c.IsLive)
            return;
        c.IsLive = false;
        RefreshCallbacks(c);
        try
        {
            c.OnDisable();
        }
        catch (Exception ex)
        {
            ReportException(c, nameof(Component.OnDisable), ex);
        }
    }

    // ---- finding ----

    public GameObject? FindObject(string name)
    {
        foreach (var o in objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name)
                return o;
        }

        return null;
    }

    /// <summary>The first live component of this type on an active object.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var o in objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
                continue;
            var c = o.GetComponent<T>();
            if (c is not null)
                return c;
        }

        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        foreach (var o in objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
                continue;
            o.GetComponents(results);
        }
    }
}
