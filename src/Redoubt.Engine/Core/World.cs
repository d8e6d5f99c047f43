using System.Collections;
using System.Reflection;

namespace Redoubt.Engine;

/// <summary>
/// One running engine: the scene's objects and components, the frame loop, clocks, routines,
/// randomness and the engine services. Game code reaches it through <see cref="Current"/>.
/// </summary>
public sealed class World
{
    [Flags]
    private enum Callbacks
    {
        None = 0,
        FixedStep = 1,
        Frame = 2,
        LateFrame = 4,
    }

    private static readonly Dictionary<Type, Callbacks> overrideCache = new();
    private static World? current;

    private readonly List<GameObject> objects = new();
    private readonly List<Component> fixedList = new();
    private readonly List<Component> frameList = new();
    private readonly List<Component> lateList = new();
    private readonly List<Component> firstFrameQueue = new();
    private readonly List<Component> firstFrameBatch = new();
    private readonly List<Routine> routines = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<(GameObject Obj, double At)> delayedDestroy = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<Action> endOfFrame = new();
    private int nextObjectId;
    private bool componentsRemoved;
    private bool objectsRemoved;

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
    public static World Current => current ?? throw new InvalidOperationException("No world is running.");

    public static bool HasCurrent => current is not null;

    public GameTime Time { get; } = new();

    /// <summary>
    /// Randomness for looks only (swaying props, sky colours, camera shake): kept apart from
    /// <see cref="Random"/> so that adding or removing a decoration never changes the game a
    /// seed plays. Seeded from the same seed, so pictures repeat too.
    /// </summary>
    public RandomSource CosmeticRandom { get; }

    public RandomSource Random { get; }

    public InputState Input { get; }

    public PhysicsWorld Physics { get; }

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

    /// <summary>Runs one frame: first frames, fixed steps, frames, routines, late frames, then removals.</summary>
    public void RunFrame(float realDelta)
    {
        MakeCurrent();
        var steps = Time.BeginFrame(realDelta);

        RunFirstFrames();

        Time.InFixedStep = true;
        try
        {
            for (var s = 0; s < steps; s++)
            {
                Time.AdvanceFixed();
                Dispatch(fixedList, Callbacks.FixedStep);
            }
        }
        finally
        {
            Time.InFixedStep = false;
        }

        Dispatch(frameList, Callbacks.Frame);
        ResumeRoutines();
        Dispatch(lateList, Callbacks.LateFrame);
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

    private void RunFirstFrames()
    {
        if (firstFrameQueue.Count == 0)
            return;
        firstFrameBatch.Clear();
        firstFrameBatch.AddRange(firstFrameQueue);
        firstFrameQueue.Clear();
        for (var i = 0; i < firstFrameBatch.Count; i++)
        {
            var c = firstFrameBatch[i];
            c.FirstFrameQueued = false;
            if (!c.IsLive || c.FirstFrameDone)
                continue;
            c.FirstFrameDone = true;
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

    private void Dispatch(List<Component> list, Callbacks which)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.IsLive || !c.FirstFrameDone)
                continue;
            try
            {
                switch (which)
                {
                    case Callbacks.FixedStep:
                        c.OnFixedStep();
                        break;
                    case Callbacks.Frame:
                        c.OnFrame();
                        break;
                    default:
                        c.OnLateFrame();
                        break;
                }
            }
            catch (Exception ex)
            {
                ReportException(c, which switch
                {
                    Callbacks.FixedStep => nameof(Component.OnFixedStep),
                    Callbacks.Frame => nameof(Component.OnFrame),
                    _ => nameof(Component.OnLateFrame),
                }, ex);
            }
        }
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
        if ((flags & Callbacks.FixedStep) != 0)
            fixedList.Add(c);
        if ((flags & Callbacks.Frame) != 0)
            frameList.Add(c);
        if ((flags & Callbacks.LateFrame) != 0)
            lateList.Add(c);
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
        try
        {
            c.OnDisable();
        }
        catch (Exception ex)
        {
            ReportException(c, nameof(Component.OnDisable), ex);
        }
    }

    // ---- routines ----

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.IsLive)
        {
            // Like a routine on an inactive object: it never runs.
            r.Stop();
            return r;
        }

        if (r.Advance(this))
            routines.Add(r);
        return r;
    }

    internal void StopRoutinesOf(GameObject obj)
    {
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.IsDone && r.Owner.GameObject == obj)
                r.Stop();
        }
    }

    internal void StopRoutinesOf(Component c)
    {
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.Owner == c)
                r.Stop();
        }
    }

    private void ResumeRoutines()
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDone)
                continue;
            if (!r.Owner.IsAlive || !r.Owner.GameObject.ActiveInHierarchy)
            {
                r.Stop();
                continue;
            }

            // A routine started during this frame waits for the next one, like any "one frame" wait.
            if (r.LastFrame == Time.FrameCount)
                continue;
            if (r.Ready(this))
                r.Advance(this);
        }

        routines.RemoveAll(static r => r.IsDone);
    }

    /// <summary>Routines that have not finished (for tests and diagnostics).</summary>
    public int RunningRoutineCount
    {
        get
        {
            var n = 0;
            foreach (var r in routines)
            {
                if (!r.IsDone)
                    n++;
            }

            return n;
        }
    }

    // ---- destruction ----

    internal void QueueDestroy(GameObject obj, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroy.Add((obj, Time.GameSeconds + delay));
            return;
        }

        if (obj.DestroyQueued)
            return;
        obj.DestroyQueued = true;
        destroyQueue.Add(obj);
    }

    internal void QueueDestroy(Component c)
    {
        if (!componentDestroyQueue.Contains(c))
            componentDestroyQueue.Add(c);
    }

    private void FlushDestroyed()
    {
        for (var i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, at) = delayedDestroy[i];
            if (Time.GameSeconds + GameTime.WaitSlack >= at || obj.IsDestroyed)
            {
                delayedDestroy.RemoveAt(i);
                if (!obj.IsDestroyed)
                    QueueDestroy(obj, 0f);
            }
        }

        // Destroy callbacks may destroy more; loop until the queues are empty.
        var guard = 0;
        while ((destroyQueue.Count > 0 || componentDestroyQueue.Count > 0) && guard++ < 64)
        {
            for (var i = 0; i < componentDestroyQueue.Count; i++)
                DestroyComponentNow(componentDestroyQueue[i]);
            componentDestroyQueue.Clear();

            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var obj in batch)
                DestroyNow(obj);
        }

        Compact();
    }

    /// <summary>Destroys at once, outside the frame's end (scene unloads and tests use it).</summary>
    public void DestroyImmediate(GameObject obj)
    {
        DestroyNow(obj);
        Compact();
    }

    private void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed)
            return;

        // Disable the whole tree first, then destroy it, so OnDestroy sees a quiet tree.
        if (obj.ActiveInHierarchy)
            obj.SetActive(false);

        DestroyTree(obj);
        obj.Transform.Parent?.DetachChildForDestroy(obj.Transform);
    }

    private void DestroyTree(GameObject obj)
    {
        StopRoutinesOf(obj);
        foreach (var c in obj.Components)
        {
            if (c.IsDestroyed)
                continue;
            DisableComponent(c);
            c.IsDestroyed = true;
            if (c.Created)
            {
                try
                {
                    c.OnDestroy();
                }
                catch (Exception ex)
                {
                    ReportException(c, nameof(Component.OnDestroy), ex);
                }
            }
        }

        obj.IsDestroyed = true;
        componentsRemoved = true;
        objectsRemoved = true;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
            DestroyTree(obj.Transform.GetChild(i).GameObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        StopRoutinesOf(c);
        DisableComponent(c);
        c.IsDestroyed = true;
        if (c.Created)
        {
            try
            {
                c.OnDestroy();
            }
            catch (Exception ex)
            {
                ReportException(c, nameof(Component.OnDestroy), ex);
            }
        }

        c.GameObject.RemoveComponent(c);
        componentsRemoved = true;
    }

    private void Compact()
    {
        if (componentsRemoved)
        {
            fixedList.RemoveAll(static c => c.IsDestroyed);
            frameList.RemoveAll(static c => c.IsDestroyed);
            lateList.RemoveAll(static c => c.IsDestroyed);
            firstFrameQueue.RemoveAll(static c => c.IsDestroyed);
            componentsRemoved = false;
        }

        if (objectsRemoved)
        {
            objects.RemoveAll(static o => o.IsDestroyed);
            objectsRemoved = false;
        }
    }

    /// <summary>Destroys every root object that is not kept across scene loads.</summary>
    public void ClearScene()
    {
        foreach (var obj in objects.ToArray())
        {
            if (!obj.IsDestroyed && obj.Transform.Parent is null && !obj.Persistent)
                DestroyNow(obj);
        }

        Compact();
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
