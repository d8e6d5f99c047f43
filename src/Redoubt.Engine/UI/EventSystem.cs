using System.Numerics;

namespace Redoubt.Engine.UI;

/// <summary>
/// Turns the frame's pointer input into UI events. For each pointer (the mouse −1, touches by
/// finger id) it finds the topmost element under it that blocks the pointer and sends enter
/// and leave as that changes, press to the element under the pointer when it goes down, and
/// release, click and drag to that same element afterwards. It also answers
/// <see cref="InputState.IsPointerOverUI"/>. One per world; it runs at the start of the frame
/// so the game's frame callbacks see the UI's reaction to this frame's input.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>Pixels a held pointer must move before it counts as a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly PointerState mouse = new(-1);
    private readonly Dictionary<int, PointerState> touches = new();
    private readonly List<int> endedTouches = new();
    private Func<int, bool>? overUiQuery;

    // The last hit test: where, against which state of the UI, and what it found. A pointer that
    // has not moved over a UI that has not changed is over the same element, so the frame's own
    // test and the game's questions about it (is the pointer over the UI?) cost one lookup.
    private long lastHitVersion;
    private Vector2 lastHitPoint;
    private World? lastHitWorld;
    private int lastHitScreenWidth;
    private int lastHitScreenHeight;
    private GameObject? lastHit;

    // The live one is kept by the engine context, so a reset forgets it with the rest.
    private static EventSystem? current
    {
        get => EngineContext.Current.EventSystem;
        set => EngineContext.Current.EventSystem = value;
    }

    /// <summary>The live event system, if any.</summary>
    public static EventSystem? Current => current is { IsAlive: true } ? current : null;

    /// <summary>The live event system, made on an object of its own when there is none.</summary>
    public static EventSystem Ensure()
    {
        if (Current is { } es)
            return es;
        var obj = new GameObject("EventSystem");
        return obj.AddComponent<EventSystem>();
    }

    protected internal override void OnCreate()
    {
        if (Current is not null && current != this)
            Log.Warning($"A second event system on \"{Name}\" is ignored; \"{current!.Name}\" handles the pointer.");
        else
            current = this;
    }

    protected internal override void OnEnable()
    {
        lastHitVersion = 0;
        if (current != this)
            return;
        overUiQuery ??= IsPointerOverUI;
        World.Input.PointerOverUiQuery = overUiQuery;
    }

    protected internal override void OnDisable()
    {
        if (current != this)
            return;
        if (World.Input.PointerOverUiQuery == overUiQuery)
            World.Input.PointerOverUiQuery = null;
        ReleaseAll(mouse);
        foreach (var kv in touches)
            ReleaseAll(kv.Value);
    }

    protected internal override void OnDestroy()
    {
        if (current == this)
            current = null;
    }

    protected internal override void OnFrame()
    {
        if (current != this)
            return;
        Process();
    }

    /// <summary>Whether the pointer is over an element that blocks it (mouse −1, or a touch's finger id that is down).</summary>
    public bool IsPointerOverUI(int pointerId)
    {
        if (!TryGetPointerPosition(pointerId, out var pos))
            return false;
        return HitAt(pos) is not null;
    }

    private bool TryGetPointerPosition(int pointerId, out Vector2 pos)
    {
        var input = World.Input;
        if (pointerId < 0)
        {
            pos = input.MousePosition;
            return input.MousePresent;
        }

        for (var i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId == pointerId)
            {
                pos = t.Position;
                return true;
            }
        }

        pos = default;
        return false;
    }

    /// <summary>Handles this frame's input now (tests and hosts without the frame callback may call it).</summary>
    public void Process()
    {
        Canvas.UpdateAllLayouts();
        var input = World.Input;
        if (input.MousePresent)
            ProcessMouse(input);

        for (var i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (!touches.TryGetValue(t.FingerId, out var ps))
            {
                ps = new PointerState(t.FingerId);
                touches.Add(t.FingerId, ps);
            }

            ProcessTouch(ps, t);
        }

        // A touch that vanished without an end phase (focus lost) is released as well.
        endedTouches.Clear();
        foreach (var kv in touches)
        {
            if (kv.Value.Down && !HasTouch(input, kv.Key))
                endedTouches.Add(kv.Key);
        }

        for (var i = 0; i < endedTouches.Count; i++)
            ReleaseAll(touches[endedTouches[i]]);
    }

    private static bool HasTouch(InputState input, int fingerId)
    {
        for (var i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).FingerId == fingerId)
                return true;
        }

        return false;
    }

    private void ProcessMouse(InputState input)
    {
        var ps = mouse;
        var pos = input.MousePosition;
        var delta = pos - ps.Data.Position;
        ps.Data.Position = pos;
        ps.Data.Delta = delta;
        ps.Data.Button = 0;
        var hit = HitAt(pos);
        UpdateHover(ps, hit);

        if (input.GetMouseButtonDown(0) && !ps.Down)
            Press(ps, hit);
        if (ps.Down && delta != Vector2.Zero)
            Move(ps);
        if (input.GetMouseButtonUp(0) || (ps.Down && !input.GetMouseButton(0)))
            Release(ps, hit);

        if (input.MouseWheel != 0 && hit is not null)
        {
            ps.Data.ScrollDelta = input.MouseWheel;
            var target = FindHandler<IScrollHandler>(hit);
            if (target is not null)
                Send(target, ps.Data, EventKind.Scroll);
            ps.Data.ScrollDelta = 0;
        }
    }

    private void ProcessTouch(PointerState ps, Touch t)
    {
        var delta = ps.Down || ps.Hovered.Count > 0 ? t.Position - ps.Data.Position : Vector2.Zero;
        ps.Data.Position = t.Position;
        ps.Data.Delta = delta;
        ps.Data.Button = 0;
        switch (t.Phase)
        {
            case TouchPhase.Began:
                {
                    var hit = HitAt(t.Position);
                    UpdateHover(ps, hit);
                    if (!ps.Down)
                        Press(ps, hit);
                    break;
                }

            case TouchPhase.Moved:
                {
                    var hit = HitAt(t.Position);
                    UpdateHover(ps, hit);
                    if (ps.Down && delta != Vector2.Zero)
                        Move(ps);
                    break;
                }

            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                {
                    var hit = HitAt(t.Position);
                    UpdateHover(ps, hit);
                    ReleaseAll(ps, hit, t.Phase == TouchPhase.Ended);
                    break;
                }
        }
    }

    private void Press(PointerState ps, GameObject? hit)
    {
        ps.Down = true;
        ps.Data.PressPosition = ps.Data.Position;
        ps.Data.Dragging = false;
        ps.Data.Hovered = hit;
        ps.PressTarget = null;
        ps.ClickTarget = null;
        ps.DragTarget = null;
        if (hit is null)
            return;
        ps.PressTarget = FindHandler<IPointerDownHandler>(hit);
        ps.ClickTarget = FindHandler<IPointerClickHandler>(hit);
        ps.DragTarget = FindHandler<IDragHandler>(hit);
        ps.Data.PressTarget = ps.PressTarget ?? ps.ClickTarget;
        if (ps.PressTarget is not null)
            Send(ps.PressTarget, ps.Data, EventKind.Down);
    }

    private void Move(PointerState ps)
    {
        if (ps.DragTarget is null)
            return;
        if (!ps.Data.Dragging)
        {
            if (Vector2.Distance(ps.Data.Position, ps.Data.PressPosition) < DragThreshold)
                return;
            ps.Data.Dragging = true;
            Send(ps.DragTarget, ps.Data, EventKind.BeginDrag);
        }

        Send(ps.DragTarget, ps.Data, EventKind.Drag);
    }

    private void Release(PointerState ps, GameObject? hit)
    {
        if (!ps.Down)
            return;
        ps.Down = false;
        ps.Data.Hovered = hit;
        if (ps.PressTarget is not null)
            Send(ps.PressTarget, ps.Data, EventKind.Up);
        if (ps.Data.Dragging && ps.DragTarget is not null)
            Send(ps.DragTarget, ps.Data, EventKind.EndDrag);
        else if (ps.ClickTarget is not null && hit is not null && FindHandler<IPointerClickHandler>(hit) == ps.ClickTarget)
            Send(ps.ClickTarget, ps.Data, EventKind.Click);
        ps.PressTarget = null;
        ps.ClickTarget = null;
        ps.DragTarget = null;
        ps.Data.PressTarget = null;
        ps.Data.Dragging = false;
    }

    private void ReleaseAll(PointerState ps) => ReleaseAll(ps, null, false);

    // A finger that lifts both releases and leaves; a lost pointer releases without a click.
    private void ReleaseAll(PointerState ps, GameObject? hit, bool allowClick)
    {
        if (ps.Down)
        {
            if (!allowClick)
                ps.ClickTarget = null;
            Release(ps, hit);
        }

        UpdateHover(ps, null);
    }

    private void UpdateHover(PointerState ps, GameObject? hit)
    {
        ps.Data.Hovered = hit;
        var next = ps.Scratch;
        next.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            next.Add(t.GameObject);
            if (t.GameObject.GetComponent<Canvas>() is not null && t.Parent?.GameObject.GetComponent<RectTransform>() is null)
                break;
        }

        var prev = ps.Hovered;
        for (var i = 0; i < prev.Count; i++)
        {
            if (!next.Contains(prev[i]))
                Send(prev[i], ps.Data, EventKind.Exit);
        }

        // Outermost first, as the pointer crosses into the parent before the child.
        for (var i = next.Count - 1; i >= 0; i--)
        {
            if (!prev.Contains(next[i]))
                Send(next[i], ps.Data, EventKind.Enter);
        }

        ps.Scratch = prev;
        ps.Hovered = next;
    }

    /// <summary>The object itself or its nearest ancestor with a live component that handles <typeparamref name="T"/>.</summary>
    private static GameObject? FindHandler<T>(GameObject from)
        where T : class
    {
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled)
                    return t.GameObject;
            }
        }

        return null;
    }

    private enum EventKind
    {
        Enter,
        Exit,
        Down,
        Up,
        Click,
        BeginDrag,
        Drag,
        EndDrag,
        Scroll,
    }

    private void Send(GameObject target, PointerEventData data, EventKind kind)
    {
        if (target.IsDestroyed)
            return;
        var comps = target.Components;
        var count = comps.Count;
        for (var i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled)
                continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Enter when c is IPointerEnterHandler h:
                        h.OnPointerEnter(data);
                        break;
                    case EventKind.Exit when c is IPointerExitHandler h:
                        h.OnPointerExit(data);
                        break;
                    case EventKind.Down when c is IPointerDownHandler h:
                        h.OnPointerDown(data);
                        break;
                    case EventKind.Up when c is IPointerUpHandler h:
                        h.OnPointerUp(data);
                        break;
                    case EventKind.Click when c is IPointerClickHandler h:
                        h.OnPointerClick(data);
                        break;
                    case EventKind.BeginDrag when c is IBeginDragHandler h:
                        h.OnBeginDrag(data);
                        break;
                    case EventKind.Drag when c is IDragHandler h:
                        h.OnDrag(data);
                        break;
                    case EventKind.EndDrag when c is IEndDragHandler h:
                        h.OnEndDrag(data);
                        break;
                    case EventKind.Scroll when c is IScrollHandler h:
                        h.OnScroll(data);
                        break;
                }
            }
            catch (Exception ex)
            {
                World.ReportException(c, "On" + kind, ex);
            }
        }
    }

    /// <summary>
    /// The topmost element at a screen point that blocks the pointer: a graphic that is a
    /// raycast target, inside every mask above it, under no canvas group that lets the pointer
    /// through. Null when the point is over no UI (the map).
    /// </summary>
    public static GameObject? Raycast(Vector2 screenPos) => Raycast(screenPos, out _);

    // Steady when every canvas looked at is laid out on the screen in this very world: a canvas
    // placed in the world follows the camera and its object, which the UI's version does not see.
    private static GameObject? Raycast(Vector2 screenPos, out bool steady)
    {
        steady = true;
        var world = World.HasCurrent ? World.Current : null;
        var canvases = Canvas.GetSorted();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled)
                continue;
            steady &= c.RenderMode == Canvas.Mode.ScreenSpace && c.GameObject.World == world;
            var root = c.GetRootRect(out var scale);
            var hit = HitNode(c.Transform, root, scale, screenPos, isRoot: true);
            if (hit is not null)
                return hit;
        }

        return null;
    }

    // The element under a screen point, looked up again only when the point, the screen, the
    // running world or anything in the UI a hit test reads changed since the last time.
    private GameObject? HitAt(Vector2 screenPos)
    {
        // The canvas list first: it notices canvases moved into or out of another's tree, which
        // nothing announces, and counts a new list as a change.
        Canvas.GetSorted();
        var version = HitTestVersion.Value;
        var world = World.Current;
        var input = world.Input;
        if (version == lastHitVersion && screenPos == lastHitPoint && world == lastHitWorld
            && input.ScreenWidth == lastHitScreenWidth && input.ScreenHeight == lastHitScreenHeight)
            return lastHit;

        var hit = Raycast(screenPos, out var steady);
        lastHitVersion = steady ? version : 0;
        lastHitPoint = screenPos;
        lastHitWorld = world;
        lastHitScreenWidth = input.ScreenWidth;
        lastHitScreenHeight = input.ScreenHeight;
        lastHit = hit;
        return hit;
    }

    private static GameObject? HitNode(Transform t, UiRect parentRect, float parentScale, Vector2 p, bool isRoot)
    {
        var obj = t.GameObject;
        if (!obj.ActiveSelf)
            return null;
        UiRect rect;
        float scale;
        var rt = obj.GetComponent<RectTransform>();
        if (isRoot)
        {
            rect = parentRect;
            scale = parentScale;
        }
        else if (rt is not null)
        {
            rt.ComputeRect(parentRect, parentScale, out rect, out scale);
        }
        else
        {
            return null;
        }

        Graphic? graphic = null;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.Enabled && !g.BlocksRaycasts:
                    return null;
                case RectMask m when m.Enabled && !rect.Contains(p):
                    return null;
                case Graphic gr when graphic is null && gr.Enabled && gr.RaycastTarget:
                    graphic = gr;
                    break;
            }
        }

        // Children are drawn after their parent, so they are on top of it.
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitNode(t.GetChild(i), rect, scale, p, isRoot: false);
            if (hit is not null)
                return hit;
        }

        return graphic is not null && rect.Contains(p) ? obj : null;
    }

    private sealed class PointerState
    {
        public PointerState(int id)
        {
            Data.PointerId = id;
        }

        public PointerEventData Data { get; } = new();

        public bool Down { get; set; }

        public List<GameObject> Hovered { get; set; } = new();

        public List<GameObject> Scratch { get; set; } = new();

        public GameObject? PressTarget { get; set; }

        public GameObject? ClickTarget { get; set; }

        public GameObject? DragTarget { get; set; }
    }
}
