/*
 * Works out columns and rows from the width and the child count, fits its own height to them, then
 * places the children by index.
 */
using System.Numerics;

namespace Tavlo.Engine.UI;

/// <summary>Places children in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    /// <summary>Columns per row; 0: as many as fit the width.</summary>
    public int ColumnCount { get; set; }

    public override void ApplyLayout()
    {
        var children = LayoutChildren();
        float inner = RectTransform.Width - Padding.Left - Padding.Right;
        // The last column needs no spacing after it, hence the added Spacing.X: width 320, cells
        // 100 and spacing 10 give 330 / 110 = 3 columns.
        int columns = ColumnCount > 0 ? ColumnCount
            : Math.Max(1, (int)MathF.Floor((inner + Spacing.X) / (CellSize.X + Spacing.X)));
        // Rounds up: 7 children in 3 columns make 3 rows, and no children make 0.
        int rows = (children.Count + columns - 1) / columns;
        float total = Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        FitHeight(total);
        int used = Math.Min(columns, children.Count);
        float blockWidth = used * CellSize.X + Math.Max(0, used - 1) * Spacing.X;
        float left = Padding.Left + AlignX(inner, blockWidth);
        for (int i = 0; i < children.Count; i++)
        {
            int row = i / columns, col = i % columns;
            Place(children[i], left + col * (CellSize.X + Spacing.X), Padding.Top + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}
