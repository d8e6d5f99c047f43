namespace Redoubt.Engine;

public partial class World
{
    // ---- copies made ahead of time ----

    private readonly HashSet<Component> renewing = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<GameObject> renewingObjects = new(ReferenceEqualityComparer.Instance);
    private readonly List<Component> renewScratch = new();
    private readonly List<GameObject> renewObjectScratch = new();

    // The list a callback pass walks now and where it stands: a copy renewed during the pass
    // moves items from before that point, and the pass must not skip the one that slides in.
    private CallbackList? dispatching;
    private int dispatchAt;

    /// <summary>
    /// Moves <paramref name="obj"/> and everything under it to where a copy made now would stand:
    /// after every object and component made so far, in each of the frame loop's lists, keeping
    /// their own order. A copy made ahead of time (a pool filled when a level loads) then runs
    /// its steps in the same turn as the copy made on the spot would, so filling ahead of time
    /// changes nothing in how a game plays.
    /// </summary>
    public void Renew(GameObject obj)
    {
        renewing.Clear();
        renewingObjects.Clear();
        Collect(obj.Transform);
        MoveToEnd(objects, renewingObjects, renewObjectScratch);
        MoveToEnd(fixedList);
        MoveToEnd(frameList);
        MoveToEnd(lateList);
        MoveToEnd(simFrameList);
        MoveToEnd(simLateList);
        renewing.Clear();
        renewingObjects.Clear();
    }

    private void Collect(Transform t)
    {
        var o = t.GameObject;
        renewingObjects.Add(o);
        var cs = o.Components;
        for (var i = 0; i < cs.Count; i++)
            renewing.Add(cs[i]);
        for (var i = 0; i < t.ChildCount; i++)
            Collect(t.GetChild(i));
    }

    private void MoveToEnd(CallbackList list)
    {
        var before = list.MoveToEnd(renewing, renewScratch, dispatchAt, unseen);
        if (ReferenceEquals(list, dispatching))
            dispatchAt -= before;
    }

    // The others keep their places, closing up; the moved ones follow them in their old order.
    private void MoveToEnd<T>(List<T> list, HashSet<T> moving, List<T> scratch)
    {
        scratch.Clear();
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (moving.Contains(item))
                scratch.Add(item);
            else
                list[kept++] = item;
        }

        if (scratch.Count == 0)
            return;
        for (var i = 0; i < scratch.Count; i++)
            list[kept++] = scratch[i];
        scratch.Clear();
    }
}
