/*
 * Builds a copy in fixed stages: CopyTree makes the objects and bare components and records each
 * source with its copy in a CopyContext, then Copy places the root, fills the components' members
 * and runs the creation and enable callbacks. The order matters, because members are resolved
 * through the finished map and callbacks read the filled members. Contexts come from a shared pool
 * and return to it when the copy ends, while a per-thread counter limits copies started inside
 * other copies.
 */
using System.Numerics;

namespace Redoubt.Engine;

/// <summary>
/// Makes live copies of object trees (templates or scene objects): the tree, then every
/// component's public members, then the creation and enable callbacks, all before returning.
/// </summary>
internal static class Instantiator
{
    /// <summary>How deep copies may nest (a copy made while another is being created) before they are refused.</summary>
    public const int MaxNesting = 32;

    /// <summary>
    /// Shared between threads, hence the lock around each pop and push. A nested copy gets a
    /// different context, since the outer one stays out of the stack until its own copy ends.
    /// </summary>
    private static readonly Stack<CopyContext> spare = new();

    /// <summary>
    /// Copies in progress on this thread: the outermost finds 0, the 32nd finds 31, and one more
    /// inside it finds 32 and gets the empty object.
    /// </summary>
    [ThreadStatic]
    private static int nesting;

    public static GameObject Instantiate(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent) =>
        Copy(original, position, rotation, parent, null, out _);

    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new ArgumentException("Cannot copy a destroyed component.", nameof(original));
        Copy(original.GameObject, position, rotation, parent, original, out var mapped);
        return (T)mapped!;
    }

    /// <summary>
    /// The wanted component's copy comes back null when the nesting limit is reached or CopyTree
    /// left that component out.
    /// </summary>
    private static GameObject Copy(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent, Component? wanted, out Component? wantedCopy)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new ArgumentException("Cannot copy a destroyed object.", nameof(original));
        if (parent is not null && parent.GameObject.IsDestroyed)
            throw new ArgumentException("Cannot parent a copy to a destroyed object.", nameof(parent));

        // A parent decides the world; without one, a template goes into the current world and a
        // scene object's copy stays in the original's.
        var world = parent is not null ? parent.GameObject.World : original.IsAsset ? World.Current : original.World;
        if (nesting >= MaxNesting)
        {
            // A template whose creation copies a template that contains it again would recurse
            // until the stack overflows and takes the process down: stop with an empty object.
            var file = Content.FileOf(original.IsAsset ? original : original.MadeFrom);
            Log.Warning($"{(file is null ? "" : file + ": ")}Copying '{LogText.Clip(original.Name)}': copies nested {MaxNesting} deep (a template that copies itself while it is created); an empty object stands in.");
            wantedCopy = null;
            var empty = new GameObject(world, original.Name);
            if (parent is not null)
                empty.Transform.SetParent(parent, keepWorld: false);
            return empty;
        }

        nesting++;
        CopyContext ctx;
        lock (spare)
            ctx = spare.Count > 0 ? spare.Pop() : new CopyContext();
        try
        {
            var root = CopyTree(original, world, ctx);
            // If B was made from template A, a copy of B records A as well, not B.
            root.MadeFrom = original.IsAsset ? original : original.MadeFrom;
            var t = root.Transform;
            if (parent is not null)
            {
                // Parented before it is moved, since keepWorld: false keeps local values and would
                // shift a position set earlier. With no position or rotation given, the original's
                // local one stays.
                t.SetParent(parent, keepWorld: false);
                if (position.HasValue)
                    t.Position = position.Value;
                if (rotation.HasValue)
                    t.Rotation = rotation.Value;
            }
            else
            {
                // A copy of a child object lands at the top of the scene where the original stands.
                t.Position = position ?? original.Transform.Position;
                t.Rotation = rotation ?? original.Transform.Rotation;
            }

            var sources = ctx.Sources;
            var copies = ctx.Copies;
            // Waits until the whole tree is mapped, so a field pointing at a component further
            // down still finds its copy. A failure is reported and the loop goes on with the next
            // component.
            for (var i = 0; i < sources.Count; i++)
            {
                var c = copies[i];
                try
                {
                    ComponentPlan.Of(c.GetType()).CopyMembers(sources[i], c, ctx);
                }
                catch (Exception ex)
                {
                    world.ReportException($"copying {original.Name}: the fields of {sources[i]} could not be copied", ex);
                }

                c.Enabled = sources[i].Enabled;
            }

            wantedCopy = wanted is null ? null : ctx.CopyOf(wanted);

            // Creation for the whole tree first, so each OnEnable sees its neighbours created.
            for (var i = 0; i < copies.Count; i++)
            {
                if (!copies[i].IsDestroyed)
                    world.CreateComponent(copies[i]);
            }

            // Checked afresh, because creation callbacks may have destroyed, disabled or
            // deactivated a copy.
            for (var i = 0; i < copies.Count; i++)
            {
                var c = copies[i];
                if (!c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy)
                    world.EnableComponent(c);
            }

            return root;
        }
        finally
        {
            nesting--;
            // Emptied before it is pushed, so the next copy starts with clean maps and the pool
            // keeps no objects alive.
            ctx.Clear();
            lock (spare)
                spare.Push(ctx);
        }
    }

    private static GameObject CopyTree(GameObject source, World world, CopyContext ctx)
    {
        var copy = new GameObject(world, source.Name)
        {
            Layer = source.Layer,
            Tag = source.Tag,
        };
        if (!source.ActiveSelf)
            copy.SetActive(false);
        var st = source.Transform;
        var ct = copy.Transform;
        ct.LocalPosition = st.LocalPosition;
        ct.LocalRotation = st.LocalRotation;
        ct.LocalScale = st.LocalScale;
        ctx.MapObject(source, copy);

        var components = source.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
                continue;
            var make = ComponentPlan.Of(c.GetType()).Create;
            if (make is null)
            {
                Log.Warning($"Copying {source.Name}: {c.GetType().Name} has no parameterless constructor and is left out of the copy.");
                continue;
            }

            var nc = make();
            // Callbacks are held back because the component still has only its constructor's
            // values.
            copy.Attach(nc, runCallbacks: false);
            ctx.MapComponent(c, nc);
        }

        for (var i = 0; i < st.ChildCount; i++)
        {
            var child = st.GetChild(i).GameObject;
            if (child.IsDestroyed)
                continue;
            var cc = CopyTree(child, world, ctx);
            cc.Transform.SetParent(ct, keepWorld: false);
        }

        return copy;
    }
}
