/*
 * Removes objects and components from the world in two stages: marking them destroyed, then
 * dropping them from the lists that hold them. QueueDestroy only records a request, and
 * FlushDestroyed carries requests out at set points of a frame or game step, while
 * DestroyImmediate and ClearScene act at once. Objects go through DestroyNow, which disables the
 * tree, runs OnDestroy and detaches it from its parent. Until Compact runs, marked entries stay in
 * the world's lists, so code walking those must check IsDestroyed.
 */
namespace Redoubt.Engine;

public partial class World
{
    // ---- destruction ----

    internal void QueueDestroy(GameObject obj, float delay)
    {
        if (delay > 0f)
        {
            // DestroyQueued stays false here, so a later call without delay still takes effect
            // first.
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
        // Walking backwards lets RemoveAt drop an entry without shifting those still to be
        // visited.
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
        // After 64 rounds whatever is still queued waits for the next flush, so callbacks that
        // keep destroying new things cannot hang the frame.
        while ((destroyQueue.Count > 0 || componentDestroyQueue.Count > 0) && guard++ < 64)
        {
            // Count is read again on each turn, so a component queued by an OnDestroy here is
            // handled before the Clear.
            for (var i = 0; i < componentDestroyQueue.Count; i++)
                DestroyComponentNow(componentDestroyQueue[i]);
            componentDestroyQueue.Clear();

            // The queue is copied and emptied first, so objects queued by callbacks land in the
            // next round.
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

        // Only the top of the tree is detached, and only after the walk, so child indices are not
        // shifted by it.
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
            // A component that never had OnCreate gets no OnDestroy.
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
        if (obj.HasUiShape)
            UI.HitTestVersion.Changed();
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
        if (c.GameObject.HasUiShape)
            UI.HitTestVersion.Changed();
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
            fixedList.RemoveDestroyed();
            frameList.RemoveDestroyed();
            lateList.RemoveDestroyed();
            simFrameList.RemoveDestroyed();
            simLateList.RemoveDestroyed();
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
        // Callbacks may add objects while this runs, hence the copy; a persistent child still goes
        // with its non-persistent root.
        foreach (var obj in objects.ToArray())
        {
            if (!obj.IsDestroyed && obj.Transform.Parent is null && !obj.Persistent)
                DestroyNow(obj);
        }

        Compact();
    }
}
