using System.Numerics;

namespace Redoubt.Engine.UI;

/// <summary>
/// Scales a canvas so a layout made for a reference resolution fits any screen. With
/// <see cref="MatchWidthOrHeight"/> 0 the scale follows the width alone, 1 the height alone,
/// and values between blend the two logarithmically.
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 referenceResolution = new(1366, 768);
    private float matchWidthOrHeight;

    /// <summary>The screen size the layout was made for; the canvas scales from it.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            referenceResolution = value;
            HitTestVersion.Changed();
        }
    }

    /// <summary>Scale by the width (0), the height (1) or a blend between.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set
        {
            matchWidthOrHeight = value;
            HitTestVersion.Changed();
        }
    }

    /// <summary>Pixels per canvas unit for a screen of this size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0)
            return 1f;
        var logW = MathF.Log2(screenWidth / ReferenceResolution.X);
        var logH = MathF.Log2(screenHeight / ReferenceResolution.Y);
        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + ((logH - logW) * m));
    }

    /// <summary>Sets the reference width and keeps the height (the big-UI setting switches between 1366 and 1024).</summary>
    public void SetReferenceWidth(float width) => ReferenceResolution = new Vector2(width, ReferenceResolution.Y);
}
