using System.Collections;

namespace Redoubt.Engine;

/// <summary>A running routine. Routines resume once per frame and stop with their object.</summary>
public sealed class Routine
{
    // The iterator running now, and below it (made only when a routine yields another
    // iterator) the ones it was started from, so a plain routine costs no stack of its own.
    private IEnumerator? running;
    private Stack<IEnumerator>? outer;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        running = body;
    }

    public Component Owner { get; private set; }

    /// <summary>Started without a handle given out (<see cref="Component.RunRoutine"/>): reused once it is done.</summary>
    internal bool Reusable { get; set; }

    /// <summary>Makes a finished routine that nobody holds a new one, for <paramref name="owner"/> and <paramref name="body"/>.</summary>
    internal void Restart(Component owner, IEnumerator body)
    {
        Owner = owner;
        running = body;
        outer?.Clear();
        IsDone = false;
        Waiting = null;
        WaitUntil = 0;
        LastFrame = -1;
    }

    public bool IsDone { get; private set; }

    internal object? Waiting { get; set; }

    internal double WaitUntil { get; set; }

    /// <summary>Frame in which the routine last ran; it never runs twice in one frame.</summary>
    internal long LastFrame { get; set; } = -1;

    /// <summary>
    /// The clock a "one frame" wait counts on: game steps for a routine of the simulation, real
    /// frames for any other, so a screen's routine never runs twice in one drawn frame.
    /// </summary>
    internal long Clock(World world) => Owner is ISimulated ? world.Time.Tick : world.Time.FrameCount;

    public void Stop()
    {
        IsDone = true;
        running = null;
        outer?.Clear();
        Waiting = null;
    }

    /// <summary>Runs until the next yield that waits; returns false when finished.</summary>
    internal bool Advance(World world)
    {
        LastFrame = Clock(world);
        while (!IsDone && running is { } top)
        {
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                world.ReportException(Owner, "routine", ex);
                Stop();
                return false;
            }

            if (IsDone)
                return false;
            if (!moved)
            {
                running = outer is { Count: > 0 } ? outer.Pop() : null;
                continue;
            }

            var y = top.Current;
            switch (y)
            {
                case null:
                    Waiting = null;
                    return true;
                case WaitForSeconds w:
                    Waiting = w;
                    WaitUntil = world.Time.GameSeconds + w.Seconds;
                    return true;
                case WaitForRealSeconds r:
                    Waiting = r;
                    WaitUntil = world.Time.RealSeconds + r.Seconds;
                    return true;
                case Routine other:
                    Waiting = other;
                    return true;
                case IEnumerator nested:
                    (outer ??= new Stack<IEnumerator>()).Push(top);
                    running = nested;
                    continue;
                default:
                    Waiting = null;
                    return true;
            }
        }

        IsDone = true;
        return false;
    }

    /// <summary>Whether the current wait is over.</summary>
    internal bool Ready(World world) => Waiting switch
    {
        null => true,
        WaitForSeconds => world.Time.GameSeconds + GameTime.WaitSlack >= WaitUntil,
        WaitForRealSeconds => world.Time.RealSeconds + GameTime.WaitSlack >= WaitUntil,
        Routine other => other.IsDone,
        _ => true,
    };
}

/// <summary>Yield to wait this many game seconds (stands still while paused).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    /// <summary>May be changed and the instance reused, so a routine needs no new one per wait.</summary>
    public float Seconds { get; set; }
}

/// <summary>Yield to wait this many real seconds, whatever the time scale.</summary>
public sealed class WaitForRealSeconds
{
    public WaitForRealSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; set; }
}
