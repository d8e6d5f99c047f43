namespace Redoubt.Engine.UI;

/// <summary>
/// Anything the UI draws. Its drawn colour is <see cref="Color"/> times <see cref="Tint"/>
/// (buttons tint their graphic by state) times the alpha of the canvas groups above it.
/// </summary>
public abstract class Graphic : Component
{
    private bool raycastTarget = true;

    /// <summary>Colour of the element (an image's tint, a text's colour).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Set by a button or slider for its state; multiplies <see cref="Color"/>.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether the graphic catches the pointer (and so hides what lies under it).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set
        {
            if (raycastTarget == value)
                return;
            raycastTarget = value;
            HitTestVersion.Changed();
        }
    }

    public RectTransform? RectTransform => GameObject.GetComponent<RectTransform>();

    /// <summary>Colour to draw with, before canvas-group alpha.</summary>
    public Color DrawColor => Color * Tint;
}
