using System.Numerics;

namespace Redoubt.Engine;

/// <summary>
/// A flat band through <see cref="Points"/>, turned towards the camera. A texture can be
/// scrolled along it with <see cref="TextureOffset"/> (beams, path markers).
/// </summary>
public sealed class LineRenderer : Component, IRenderListItem
{
    /// <summary>The corners of the line, in order.</summary>
    public List<Vector3> Points = new();

    /// <summary>Points are in world space; otherwise in the object's local space.</summary>
    public bool UseWorldSpace = true;

    /// <summary>Width of the line, in world units.</summary>
    public float Width = 0.1f;

    /// <summary>Whether the line faces the camera or lies flat.</summary>
    public LineAlignment Alignment = LineAlignment.View;

    /// <summary>Colour of the line.</summary>
    public Color Color = Color.White;

    /// <summary>Image along the band ("builtin:arrow", "builtin:dash" or a file); null for a plain band.</summary>
    public Sprite? Texture;

    /// <summary>Shift of the texture; x runs along the line.</summary>
    public Vector2 TextureOffset;

    /// <summary>Texture repeats per world unit of length; 0 stretches it once over the whole line.</summary>
    public float TilesPerUnit;

    int IRenderListItem.RenderListIndex { get; set; } = -1;

    /// <summary>Replaces the points without giving up the list's storage.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        Points.Clear();
        foreach (var p in points)
            Points.Add(p);
    }

    /// <summary>A point in world space.</summary>
    public Vector3 GetWorldPoint(int index) => UseWorldSpace ? Points[index] : Transform.TransformPoint(Points[index]);

    protected internal override void OnEnable() => RenderRegistry.Of(World).Lines.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(World).Lines.Remove(this);
}
