using System.Collections;

namespace Redoubt.Engine;

public partial class World
{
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

    /// <summary>The same as <see cref="StartRoutine"/> for a routine whose handle nobody keeps: its bookkeeping is reused.</summary>
    internal void RunRoutine(Component owner, IEnumerator body)
    {
        Routine r;
        if (spareRoutines.Count > 0)
        {
            r = spareRoutines.Pop();
            r.Restart(owner, body);
        }
        else
        {
            r = new Routine(owner, body) { Reusable = true };
        }

        if (!owner.IsLive)
        {
            r.Stop();
            spareRoutines.Push(r);
            return;
        }

        if (r.Advance(this))
            routines.Add(r);
        else
            spareRoutines.Push(r);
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

    private void ResumeRoutines(bool simulated)
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDone || (r.Owner is ISimulated) != simulated)
                continue;
            if (!r.Owner.IsAlive || !r.Owner.GameObject.ActiveInHierarchy)
            {
                r.Stop();
                continue;
            }

            // A routine started during this frame waits for the next one, like any "one frame" wait.
            if (r.LastFrame == r.Clock(this))
                continue;
            if (r.Ready(this))
                r.Advance(this);
        }

        // Finished routines leave the list in order; those nobody holds are kept for reuse.
        var kept = 0;
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.IsDone)
            {
                routines[kept++] = r;
                continue;
            }

            if (r.Reusable)
                spareRoutines.Push(r);
        }

        routines.RemoveRange(kept, routines.Count - kept);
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
}
