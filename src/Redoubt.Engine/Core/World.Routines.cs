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
}
