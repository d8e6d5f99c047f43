namespace Redoubt.Engine.UI;

/// <summary>
/// A filled rectangle, rounded panel or sprite. A filled image shows only the
/// <see cref="FillAmount"/> part of itself, which is how bars and cooldown wipes are drawn.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>How much of an image is drawn.</summary>
    public enum Kind
    {
        Simple,
        Filled,
    }

    /// <summary>Which way a filled image grows.</summary>
    public enum Fill
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    private float fillAmount = 1f;

    /// <summary>The image shown (a path under the content folder); none draws a plain rectangle.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>
    /// A picture drawn off screen (a model's portrait), shown in place of the sprite; until the
    /// backend has drawn it the image shows nothing, so no plain rectangle flashes up first.
    /// Made by the game while it runs, never by content.
    /// </summary>
    [RuntimeState]
    public RenderTexture? Texture { get; set; }

    /// <summary>How the image fills its rectangle: whole, or filled in part.</summary>
    public Kind Type { get; set; } = Kind.Simple;

    /// <summary>Direction in which a filled image grows.</summary>
    public Fill FillMethod { get; set; } = Fill.LeftToRight;

    /// <summary>Share of a filled image shown, from 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Corner radius in canvas units; 0 draws square corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Width of an outline only, in canvas units; 0 fills the shape.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The part of <paramref name="rect"/> that is drawn, after the fill.</summary>
    public UiRect GetFilledRect(UiRect rect)
    {
        if (Type != Kind.Filled)
            return rect;
        var f = fillAmount;
        return FillMethod switch
        {
            Fill.RightToLeft => new UiRect(rect.XMax - (rect.Width * f), rect.Y, rect.Width * f, rect.Height),
            Fill.BottomToTop => new UiRect(rect.X, rect.YMax - (rect.Height * f), rect.Width, rect.Height * f),
            Fill.TopToBottom => new UiRect(rect.X, rect.Y, rect.Width, rect.Height * f),
            _ => new UiRect(rect.X, rect.Y, rect.Width * f, rect.Height),
        };
    }
}
