using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;

namespace Redoubt.Game.UI;

/// <summary>
/// Small builders for the elements the screens are made of, in the game's look: slate panels
/// with a light edge, labels with a shadow, buttons with the children the screens look for
/// ("Image", "Text", "TextAlt", "Hovered", "Disabled", "Highlight", "ImageAlt").
/// </summary>
public static class UIKit
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopCentre = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomCentre = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);
    public static readonly Vector2 MiddleRight = new(1f, 0.5f);

    /// <summary>An empty element with a rectangle, under <paramref name="parent"/>.</summary>
    public static GameObject Rect(GameObject? parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        if (parent is not null)
            go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>().Place(anchor, pivot, pos, size);
        return go;
    }

    /// <summary>A filled rectangle; panels get rounded corners and a lighter 1 px edge.</summary>
    public static GameObject Panel(GameObject? parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size,
        Color color, float radius = 8f, bool edge = true, bool blocks = true)
    {
        var go = Rect(parent, name, anchor, pivot, pos, size);
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.RaycastTarget = blocks;
        if (edge)
        {
            var e = Rect(go, "Edge", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            e.GetComponent<RectTransform>()!.Stretch();
            var ei = e.AddComponent<Image>();
            ei.Color = UIPalette.PanelEdge;
            ei.CornerRadius = radius;
            ei.OutlineWidth = 1f;
            ei.RaycastTarget = false;
        }

        return go;
    }

    /// <summary>A plain image that does not catch the pointer.</summary>
    public static Image Image(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, Color color, float radius = 0f)
    {
        var go = Rect(parent, name, anchor, pivot, pos, size);
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A label filling its rectangle, with a dark shadow behind it so it reads over the field.</summary>
    public static Text Label(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, string value,
        float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool shadow = true)
    {
        var go = Rect(parent, name, anchor, pivot, pos, size);
        var t = go.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = align;
        t.Shadow = shadow;
        return t;
    }

    /// <summary>A label that fills its parent.</summary>
    public static Text FillLabel(GameObject parent, string name, string value, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Label(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, value, fontSize, color, align);
        t.GameObject.GetComponent<RectTransform>()!.Stretch();
        return t;
    }

    /// <summary>
    /// A button: its face, an icon area "Image" (optional), a main label "Text", and the hover,
    /// disabled and highlight looks. The face carries the button and a canvas group.
    /// </summary>
    public static GameObject Button(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, string label,
        float fontSize = 18f, Color? face = null, bool icon = false)
    {
        var go = Panel(parent, name, anchor, pivot, pos, size, face ?? UIPalette.ButtonFace, radius: 8f);
        go.AddComponent<CanvasGroup>();
        var button = go.AddComponent<Engine.UI.Button>();
        button.TargetGraphic = go.GetComponent<Image>();
        button.Tints = new ColorTints(Color.White, new Color(1.25f, 1.25f, 1.35f), new Color(0.75f, 0.75f, 0.8f), new Color(0.55f, 0.55f, 0.6f, 0.8f));

        var hovered = Image(go, "Hovered", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(1f, 1f, 1f, 0.12f), 8f);
        hovered.RectTransform!.Stretch();
        hovered.Enabled = false;

        if (icon)
        {
            var img = Image(go, "Image", TopCentre, TopCentre, new Vector2(0, 6), new Vector2(size.X - 16, size.Y - 30), Color.Clear);
            img.GameObject.SetActive(true);
            var t = Label(go, "Text", BottomCentre, BottomCentre, new Vector2(0, -2), new Vector2(size.X - 4, 22), label, fontSize, UIPalette.Text);
            _ = t;
        }
        else
        {
            FillLabel(go, "Text", label, fontSize, UIPalette.Text);
        }

        var disabled = Image(go, "Disabled", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Color(0.05f, 0.05f, 0.08f, 0.55f), 8f);
        disabled.RectTransform!.Stretch();
        disabled.Enabled = false;

        var highlight = Image(go, "Highlight", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, UIPalette.Highlight, 8f);
        highlight.RectTransform!.Stretch();
        highlight.OutlineWidth = 3f;
        highlight.Enabled = false;
        return go;
    }

    /// <summary>A bar: a dark track and a coloured fill that a slider stretches. Not interactive.</summary>
    public static Slider Bar(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, Color fill,
        Color? track = null, float radius = 3f)
    {
        var go = Rect(parent, name, anchor, pivot, pos, size);
        var bg = go.AddComponent<Image>();
        bg.Color = track ?? new Color(0.05f, 0.06f, 0.08f, 0.85f);
        bg.CornerRadius = radius;
        bg.RaycastTarget = false;
        var fillImg = Image(go, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, fill, radius);
        fillImg.RectTransform!.Stretch();
        var slider = go.AddComponent<Slider>();
        slider.FillRect = fillImg.RectTransform;
        slider.Interactable = false;
        slider.Value = 1f;
        return slider;
    }

    /// <summary>Shows or hides a graphic by enabling it (a disabled graphic is not drawn).</summary>
    public static void Show(Graphic? g, bool on)
    {
        if (g is not null && g.IsAlive)
            g.Enabled = on;
    }
}
