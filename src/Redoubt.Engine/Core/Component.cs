using System.Collections;

namespace Redoubt.Engine;

/// <summary>
/// Behaviour attached to a game object. Override the callbacks you need; the world calls
/// only those a type overrides.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;
    private bool enabled = true;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    public string Name => GameObject.Name;

    public bool IsDestroyed { get; internal set; }

    public bool IsAlive => !IsDestroyed && gameObject is not null && !gameObject.IsDestroyed;

    internal bool Created { get; set; }

    internal bool IsLive { get; set; }

    internal bool FirstFrameDone { get; set; }

    internal bool FirstFrameQueued { get; set; }

    /// <summary>Live and past its first frame: the frame loop sends it its callbacks.</summary>
    internal bool TakesCallbacks => IsLive && FirstFrameDone;

    // Where the component stands in the world's callback lists (−1: not in that list).
    internal int FixedSlot { get; set; } = -1;

    internal int FrameSlot { get; set; } = -1;

    internal int LateSlot { get; set; } = -1;

    /// <summary>Set when registered: the component's frame callbacks run with the game steps.</summary>
    internal bool Simulated { get; set; }

    /// <summary>Set when registered: the type's frame callbacks only change the look (see <see cref="LooksOnlyAttribute"/>).</summary>
    internal bool LooksOnly { get; set; }

    /// <summary>Enabled flag; turning it off calls <see cref="OnDisable"/> when the object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (gameObject is { HasUiShape: true })
                UI.HitTestVersion.Changed();
            if (gameObject is null || !Created || IsDestroyed || !gameObject.ActiveInHierarchy)
                return;
            if (value)
                World.EnableComponent(this);
            else
                World.DisableComponent(this);
        }
    }

    /// <summary>Enabled, attached to an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => IsLive;

    internal void Bind(GameObject owner) => gameObject = owner;

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void OnFixedStep()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnLateFrame()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Starts a routine: it runs now up to its first yield, then resumes each frame after OnFrame.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.StartRoutine(this, routine);

    /// <summary>
    /// Starts a routine as <see cref="StartRoutine"/> does, for one that is never waited on or
    /// stopped by its handle (it still stops with its object): no handle is made, and the
    /// engine reuses its bookkeeping, so a routine started every shot costs nothing.
    /// </summary>
    public void RunRoutine(IEnumerator routine) => World.RunRoutine(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.StopRoutinesOf(this);

    public override string ToString() => gameObject is null ? GetType().Name : $"{gameObject.Name} ({GetType().Name})";
}
