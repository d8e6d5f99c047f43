using System.Numerics;

namespace Redoubt.Engine.UI;

/// <summary>
/// An axis-aligned rectangle in screen pixels, origin at the top left and y growing downwards,
/// the same convention as pointer positions.
/// </summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(XMax, YMax);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public Vector2 Size => new(Width, Height);

    /// <summary>Edges inclusive on the top-left, exclusive on the bottom-right, so neighbours never both claim a point.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public UiRect Intersect(UiRect other)
    {
        var x0 = MathF.Max(X, other.X);
        var y0 = MathF.Max(Y, other.Y);
        var x1 = MathF.Min(XMax, other.XMax);
        var y1 = MathF.Min(YMax, other.YMax);
        return x1 <= x0 || y1 <= y0 ? new UiRect(x0, y0, 0, 0) : new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Whether <paramref name="inner"/> lies wholly inside, with a small tolerance for float rounding.</summary>
    public bool ContainsRect(UiRect inner, float tolerance = 0.01f) =>
        inner.X >= X - tolerance && inner.Y >= Y - tolerance && inner.XMax <= XMax + tolerance && inner.YMax <= YMax + tolerance;

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
