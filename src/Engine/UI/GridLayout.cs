using System.Numerics;
using Engine.Core;
using Engine.Content;

namespace Engine.UI;

/// <summary>
/// Places its active children in a grid of equal cells, row by row from the top left, and
/// (by default) makes its own height fit the rows, which is what a scroll view's content needs.
/// </summary>
public sealed class GridLayout : Component
{
    [Designer] public Vector2 CellSize { get; set; } = new(220, 220);
    [Designer] public Vector2 Spacing { get; set; } = new(24, 24);
    [Designer] public float PaddingLeft { get; set; }
    [Designer] public float PaddingRight { get; set; }
    [Designer] public float PaddingTop { get; set; }
    [Designer] public float PaddingBottom { get; set; }
    /// <summary>Fixed number of columns; 0 fits as many as the width allows.</summary>
    [Designer, ContentRange(0, 1000)] public int Columns { get; set; }
    /// <summary>Centres the block of columns in the width.</summary>
    [Designer] public bool CenterColumns { get; set; } = true;
    [Designer] public bool FitContentHeight { get; set; } = true;

    public int ColumnCount { get; private set; } = 1;
    public int RowCount { get; private set; }

    /// <summary>Positions the children now (the UI does this every frame before drawing and hit testing).</summary>
    public void Apply()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        float width = rt.Size.X;
        var cell = CellSize;
        var spacing = Spacing;
        int cols = Columns > 0 ? Columns : Math.Max(1, (int)MathF.Floor((width - PaddingLeft - PaddingRight + spacing.X) / (cell.X + spacing.X)));
        var t = Transform;
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.ActiveSelf) n++;
        int rows = (n + cols - 1) / cols;
        ColumnCount = cols;
        RowCount = rows;
        float totalWidth = cols * cell.X + (cols - 1) * spacing.X;
        float startX = CenterColumns ? PaddingLeft + (width - PaddingLeft - PaddingRight - totalWidth) / 2 : PaddingLeft;
        var topLeft = new Vector2(0, 1);
        int index = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var obj = t.GetChild(i).SceneObject;
            if (!obj.ActiveSelf) continue;
            var child = obj.GetComponent<RectTransform>();
            int k = index++;
            if (child is null) continue;
            int r = k / cols, c = k % cols;
            if (child.AnchorMin != topLeft) child.AnchorMin = topLeft;
            if (child.AnchorMax != topLeft) child.AnchorMax = topLeft;
            if (child.SizeDelta != cell) child.SizeDelta = cell;
            var p = child.Pivot;
            var pos = new Vector2(startX + c * (cell.X + spacing.X) + p.X * cell.X, -(PaddingTop + r * (cell.Y + spacing.Y) + (1 - p.Y) * cell.Y));
            if (child.AnchoredPosition != pos) child.AnchoredPosition = pos;
        }
        if (FitContentHeight)
        {
            float h = PaddingTop + PaddingBottom + rows * cell.Y + Math.Max(0, rows - 1) * spacing.Y;
            if (MathF.Abs(rt.Size.Y - h) > 0.01f) rt.SetSizeWithCurrentAnchors(1, h);
        }
    }
}
