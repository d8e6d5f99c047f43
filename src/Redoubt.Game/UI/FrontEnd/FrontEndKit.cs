using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;

namespace Redoubt.Game.UI.FrontEnd;

/// <summary>
/// Builds the front end's widgets in code, in the game's one look: dark slate panels with a
/// lighter edge, off-white text, gold and yellow for what counts. Positions are canvas units
/// at the 1366×768 reference, measured from the parent's top left unless an anchor says otherwise.
/// </summary>
public static class FrontEndKit
{
    public static readonly Color PanelColor = new(20 / 255f, 24 / 255f, 32 / 255f, 0.85f);
    public static readonly Color PanelEdge = new(0.42f, 0.47f, 0.56f, 0.9f);
    public static readonly Color ButtonColor = new(0.2f, 0.26f, 0.36f, 0.95f);
    public static readonly Color ButtonAccent = new(0.27f, 0.55f, 1f, 0.95f);
    public static readonly Color TextColor = new(0xF2 / 255f, 0xF2 / 255f, 0xF2 / 255f);
    public static readonly Color SecondaryText = new(0xA8 / 255f, 0xB0 / 255f, 0xBC / 255f);
    public static readonly Color StarColor = new(1f, 0xD8 / 255f, 0x4D / 255f);
    public static readonly Color GoodColor = new(0x46 / 255f, 0xC4 / 255f, 0x6E / 255f);
    public static readonly Color ErrorColor = new(0xE5 / 255f, 0x48 / 255f, 0x4D / 255f);

    public const float TitleSize = 32f;
    public const float HeaderSize = 24f;
    public const float BodySize = 18f;
    public const float SmallSize = 14f;

    public static readonly Vector2 TopLeft = Vector2.Zero;
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A screen-space canvas drawn above those of lower <paramref name="sortOrder"/>.</summary>
    public static GameObject Canvas(string name, int sortOrder)
    {
        var obj = new GameObject(name);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        obj.AddComponent<CanvasScaler>().SetReferenceWidth(UIControl.GetActiveScale());
        return obj;
    }

    /// <summary>An empty rectangle.</summary>
    public static GameObject Rect(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.AddComponent<RectTransform>().Place(anchor, pivot, pos, size);
        return obj;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static GameObject Fill(GameObject parent, string name)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.AddComponent<RectTransform>().Stretch();
        return obj;
    }

    /// <summary>A coloured, rounded panel; an edge of 1 unit when <paramref name="edge"/> is set.</summary>
    public static GameObject Panel(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, Color color, float radius = 8f, bool edge = true)
    {
        var obj = Rect(parent, name, anchor, pivot, pos, size);
        AddImage(obj, color, radius, edge);
        return obj;
    }

    public static Image AddImage(GameObject obj, Color color, float radius = 8f, bool edge = false)
    {
        var img = obj.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        if (edge)
        {
            // The lighter edge is an outline drawn over the fill.
            var e = Fill(obj, "Edge");
            var line = e.AddComponent<Image>();
            line.Color = PanelEdge;
            line.CornerRadius = radius;
            line.OutlineWidth = 1f;
            line.RaycastTarget = false;
        }

        return img;
    }

    /// <summary>A label in its own rectangle.</summary>
    public static Text Label(GameObject parent, string name, Vector2 pos, Vector2 size, string value, float fontSize, Color color, TextAnchor align = TextAnchor.UpperLeft, Vector2? anchor = null, Vector2? pivot = null)
    {
        var obj = Rect(parent, name, anchor ?? TopLeft, pivot ?? TopLeft, pos, size);
        var t = obj.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = align;
        return t;
    }

    /// <summary>A label that fills its parent, centred.</summary>
    public static Text FillLabel(GameObject parent, string name, string value, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var obj = Fill(parent, name);
        var t = obj.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = align;
        return t;
    }

    /// <summary>
    /// A button: a rounded panel with a <see cref="Engine.UI.Button"/>, its label as the child
    /// "Text" and a "Highlight" frame (hidden) that screens switch on for a selected or active button.
    /// </summary>
    public static UIButton Button(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, string label, float fontSize = BodySize, Color? color = null)
    {
        var obj = Panel(parent, name, anchor, pivot, pos, size, color ?? ButtonColor, 8f, edge: true);
        obj.AddComponent<CanvasGroup>();
        var btn = obj.AddComponent<Button>();
        btn.TargetGraphic = obj.GetComponent<Image>();
        FillLabel(obj, "Text", label, fontSize, TextColor);
        var hl = Fill(obj, "Highlight");
        var hlImg = AddImage(hl, new Color(1f, 0.85f, 0.3f, 0.9f), 8f);
        hlImg.OutlineWidth = 3f;
        hlImg.RaycastTarget = false;
        hl.SetActive(false);
        return new UIButton(obj);
    }

    /// <summary>Sets a button's label text (its child "Text").</summary>
    public static void SetLabel(UIButton? b, string value)
    {
        if (b?.lbMain is not null)
            b.lbMain.Value = value;
    }

    /// <summary>Makes a button usable or not, dimmed when not.</summary>
    public static void SetInteractable(UIButton? b, bool flag)
    {
        if (b?.button is null)
            return;
        b.button.Interactable = flag;
        if (b.lbMain is not null)
            b.lbMain.Color = flag ? TextColor : SecondaryText;

        // Dimmed as a whole, so a switch that cannot be used now looks it.
        if (b.canvasG is not null)
            b.canvasG.Alpha = flag ? 1f : 0.45f;
    }

    public static bool IsInteractable(UIButton? b) => b?.button is not null && b.button.Interactable;

    /// <summary>Shows or hides a button's "Highlight" frame.</summary>
    public static void SetHighlight(UIButton? b, bool flag) => b?.imgHighlight?.GameObject.SetActive(flag);

    private static long escapeFrame = -1;

    static FrontEndKit()
    {
        StaticState.Register(static () => escapeFrame = -1);
    }

    /// <summary>
    /// Whether Esc went down this frame and no other screen has taken it yet: one press backs
    /// out of one screen, not through every screen it opens on the way.
    /// </summary>
    public static bool TakeEscape()
    {
        var w = World.Current;
        if (!w.Input.GetKeyDown(Key.Escape) || escapeFrame == w.Time.FrameCount)
            return false;
        escapeFrame = w.Time.FrameCount;
        return true;
    }

    /// <summary>Calls <paramref name="action"/> when the button is clicked (pressed and released over it) while usable.</summary>
    public static void OnClick(UIButton? b, Action action)
    {
        if (b?.button is null)
            return;
        b.button.Clicked += _ =>
        {
            Camera.AudioManager.PlayPressButton();
            action();
        };
    }
}
