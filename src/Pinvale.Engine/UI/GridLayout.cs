using System.Numerics;

namespace Pinvale.Engine;

/// <summary>
/// Lays out the rectangles of its object's active children in a grid, row by row from the top-left corner, in
/// sibling order. Sizes are in reference pixels. <see cref="Columns"/> 0 fits as many columns as the width allows
/// (at least one). With <see cref="FitContentHeight"/> the object's own height grows to hold every row, as the
/// content of a vertical scroll view needs. The layout runs every frame before the pointer is tested and before drawing,
/// and on <see cref="Canvas.ForceUpdateCanvases"/>.
/// </summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize = new(100, 100);

    public Vector2 Spacing;

    /// <summary>0 = as many as fit.</summary>
    public int Columns;

    /// <summary>Space kept free inside the edges: x on the left and right, y at the top and bottom.</summary>
    public Vector2 Padding;

    /// <summary>Sets the object's own height to the rows' height plus padding.</summary>
    public bool FitContentHeight;

    /// <summary>The number of columns used by the last layout.</summary>
    public int ColumnCount { get; private set; } = 1;

    readonly List<UiRect> cells = new(); // kept from one layout to the next

    /// <summary>Places the children now.</summary>
    public void Layout()
    {
        var own = SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
        var cells = this.cells;
        cells.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) // laid out every frame: no garbage
        {
            var o = children[i].SceneObject;
            if (!o.ActiveSelf || o.IsDestroyed) continue;
            cells.Add(o.GetComponent<UiRect>() ?? o.AddComponent<UiRect>());
        }
        int cols = Columns;
        if (cols <= 0)
        {
            float width = own.Size.X - 2 * Padding.X;
            float step = CellSize.X + Spacing.X;
            cols = step > 0 ? (int)MathF.Floor((width + Spacing.X) / step + 1e-4f) : 1;
            cols = Math.Max(1, cols);
        }
        ColumnCount = cols;
        for (int i = 0; i < cells.Count; i++)
        {
            int col = i % cols, row = i / cols;
            var cell = cells[i];
            cell.AnchorMin = cell.AnchorMax = cell.Pivot = UiRect.TopLeft;
            cell.SizeDelta = CellSize;
            cell.AnchoredPosition = new Vector2(Padding.X + col * (CellSize.X + Spacing.X), -(Padding.Y + row * (CellSize.Y + Spacing.Y)));
        }
        if (FitContentHeight)
        {
            int rows = (cells.Count + cols - 1) / cols;
            float height = 2 * Padding.Y + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
            float span = (own.AnchorMax.Y - own.AnchorMin.Y);
            if (span == 0) own.SizeDelta = own.SizeDelta with { Y = height };
        }
    }
}
