using System.Numerics;

namespace Busline.Engine.UI;

/// <summary>
/// Lays out the active children in a grid of equal cells, row by row. With <see cref="constraintCount"/>
/// above 0 that many columns are used; otherwise as many as fit the width. When the object's height is
/// not stretched by its anchors it grows to fit the rows (so a scroll view's content fits its grid).
/// </summary>
public sealed class GridLayoutGroup : Component
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing = new(10, 10);
    private int _constraintCount;

    public Vector2 cellSize
    {
        get => _cellSize;
        set { _cellSize = value; UiLayout.MarkDirty(); }
    }

    public Vector2 spacing
    {
        get => _spacing;
        set { _spacing = value; UiLayout.MarkDirty(); }
    }

    /// <summary>Fixed number of columns; 0 fits as many as the width allows.</summary>
    public int constraintCount
    {
        get => _constraintCount;
        set { _constraintCount = Math.Max(0, value); UiLayout.MarkDirty(); }
    }

    /// <summary>Space kept free inside the edges: left, top, right, bottom.</summary>
    public Vector4 padding { get; set; }

    /// <summary>Centres each row's block of cells horizontally instead of packing it to the left.</summary>
    public bool centerRows { get; set; }

    /// <summary>Grows or shrinks the height to fit the rows when the anchors do not stretch it.</summary>
    public bool fitHeight { get; set; } = true;

    /// <summary>Columns used for a given inner width.</summary>
    public int ColumnsFor(float width)
    {
        if (_constraintCount > 0) return _constraintCount;
        float inner = width - padding.X - padding.Z;
        return Math.Max(1, (int)MathF.Floor((inner + _spacing.X) / (_cellSize.X + _spacing.X)));
    }

    /// <summary>Places the children; <paramref name="width"/> is the grid's own width in reference units.</summary>
    internal float Arrange(RectTransform self, float width)
    {
        int cols = ColumnsFor(width);
        int count = 0;
        var t = self.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeInHierarchy && child.GetComponent<RectTransform>() != null) count++;
        }
        int rows = (count + cols - 1) / cols;
        float blockWidth = cols * _cellSize.X + (cols - 1) * _spacing.X;
        float startX = padding.X;
        if (centerRows) startX = padding.X + MathF.Max(0, (width - padding.X - padding.Z - blockWidth) / 2f);

        int index = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!child.activeInHierarchy) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            int col = index % cols;
            int row = index / cols;
            rt.SetPlacementSilently(
                new Vector2(startX + col * (_cellSize.X + _spacing.X), padding.Y + row * (_cellSize.Y + _spacing.Y)),
                _cellSize);
            index++;
        }
        return rows == 0 ? padding.Y + padding.W : padding.Y + padding.W + rows * _cellSize.Y + (rows - 1) * _spacing.Y;
    }
}
