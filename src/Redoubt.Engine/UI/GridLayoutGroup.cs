using System.Numerics;

namespace Redoubt.Engine.UI;

/// <summary>Children in cells of one size, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>Size of each cell of the grid.</summary>
    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Gap between cells, across and down.</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>Columns per row; 0 fits as many as the width allows.</summary>
    public int ColumnCount { get; set; }

    /// <summary>Columns the grid uses for a given inner width.</summary>
    public int GetColumns(float innerWidth)
    {
        if (ColumnCount > 0)
            return ColumnCount;
        var step = CellSize.X + Spacing.X;
        if (step <= 0)
            return 1;
        return Math.Max(1, (int)MathF.Floor((innerWidth + Spacing.X + 0.001f) / step));
    }

    protected override bool ArrangeChildren(List<RectTransform> items, Vector2 size)
    {
        var pad = Padding;
        var innerW = size.X - pad.Left - pad.Right;
        var cols = GetColumns(innerW);
        var rows = items.Count == 0 ? 0 : ((items.Count - 1) / cols) + 1;
        var contentH = pad.Top + pad.Bottom + (rows * CellSize.Y) + (Math.Max(0, rows - 1) * Spacing.Y);
        var resized = FitContent && Resize(vertical: true, contentH);
        if (resized)
            size = new Vector2(size.X, contentH);

        var usedCols = Math.Min(cols, items.Count);
        var gridW = (usedCols * CellSize.X) + (Math.Max(0, usedCols - 1) * Spacing.X);
        var gridH = contentH - pad.Top - pad.Bottom;
        var align = AlignmentFraction;
        var freeW = innerW - gridW;
        var freeH = size.Y - pad.Top - pad.Bottom - gridH;
        var x0 = pad.Left + (freeW > 0 ? freeW * align.X : 0);
        var y0 = pad.Top + (freeH > 0 ? freeH * align.Y : 0);
        for (var i = 0; i < items.Count; i++)
        {
            var col = i % cols;
            var row = i / cols;
            var topLeft = new Vector2(x0 + (col * (CellSize.X + Spacing.X)), y0 + (row * (CellSize.Y + Spacing.Y)));
            PlaceChild(items[i], topLeft, CellSize);
        }

        return resized;
    }
}
