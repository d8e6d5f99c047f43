/*
 * Supplies the scenery for the UI tests: canvases, elements placed by their top-left corner, a way
 * to set the screen size, and a component that records pointer events. A test creates its harness
 * first, then a canvas, then elements below it. Recorders given the same list show the order of
 * events across several elements.
 */
using System.Numerics;
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;

namespace Redoubt.Engine.Tests.UI;

/// <summary>Builds small UI trees for tests.</summary>
internal static class UiBuilder
{
    public static GameObject Canvas(string name = "Canvas", int sortOrder = 0, float referenceWidth = 1366)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        var s = go.AddComponent<CanvasScaler>();
        // Only the width can be chosen. At the default of 1366, a screen that wide makes one
        // canvas unit one pixel.
        s.ReferenceResolution = new Vector2(referenceWidth, 768);
        return go;
    }

    /// <summary>A centred-anchor element with its top-left corner at <paramref name="x"/>, <paramref name="y"/> of the parent (canvas units).</summary>
    public static GameObject Element(GameObject parent, string name, float x, float y, float w, float h, bool image = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        var rt = go.AddComponent<RectTransform>();
        // Anchors and pivot are all zero, the top-left corner, so x and y are offsets from the
        // parent's corner, and scaling the element leaves that corner in place.
        rt.Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        // The image is what the pointer hits; an element built without one lets the pointer
        // through.
        if (image)
            go.AddComponent<Image>();
        return go;
    }

    public static void SetScreen(Harness h, int w, int hgt)
    {
        h.World.Input.ScreenWidth = w;
        h.World.Input.ScreenHeight = hgt;
    }
}

/// <summary>Writes every pointer event it receives into a shared journal as "name:event".</summary>
internal sealed class EventRecorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler
{
    /// <summary>
    /// Starts as a private list; tests replace it with their own to gather several elements in one
    /// journal.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public void OnPointerEnter(PointerEventData e) => Journal.Add(Name + ":enter");

    public void OnPointerExit(PointerEventData e) => Journal.Add(Name + ":exit");

    /// <summary>
    /// Down and up entries carry the pointer's number, as in "Target:down0", while the others have
    /// only the name and event.
    /// </summary>
    public void OnPointerDown(PointerEventData e) => Journal.Add($"{Name}:down{e.PointerId}");

    public void OnPointerUp(PointerEventData e) => Journal.Add($"{Name}:up{e.PointerId}");

    public void OnPointerClick(PointerEventData e) => Journal.Add(Name + ":click");
}
