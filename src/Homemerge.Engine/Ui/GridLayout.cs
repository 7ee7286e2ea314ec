using System.Numerics;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Ui;

/// <summary>
/// Lays its active children out in rows of <see cref="ColumnCount"/> cells, from the top left,
/// the whole grid centred in its rectangle. Runs when asked and at the end of a frame in which
/// its rectangle, its settings or its children changed.
/// </summary>
public sealed class GridLayout : Component
{
    private Vector2 cellSize = new(100, 100);
    private Vector2 spacing;
    private int columnCount = 1;
    private LayoutState state;

    public Vector2 CellSize
    {
        get => cellSize;
        set
        {
            cellSize = value;
            state.Invalidate();
        }
    }

    public Vector2 Spacing
    {
        get => spacing;
        set
        {
            spacing = value;
            state.Invalidate();
        }
    }

    public int ColumnCount
    {
        get => columnCount;
        set
        {
            columnCount = value;
            state.Invalidate();
        }
    }

    public void Layout()
    {
        if (Transform is not RectTransform rt) return;
        var columns = Math.Max(1, ColumnCount);
        var count = 0;
        var children = rt.children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveSelf) count++;
        var rows = (count + columns - 1) / columns;
        var usedColumns = Math.Min(columns, Math.Max(count, 1));
        var gridSize = new Vector2(usedColumns * CellSize.X + (usedColumns - 1) * Spacing.X, rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        var min = rt.RectMin;
        var size = rt.Size;
        var topLeft = new Vector2(min.X + (size.X - gridSize.X) / 2, min.Y + size.Y - (size.Y - gridSize.Y) / 2);
        var index = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].GameObject.ActiveSelf || children[i] is not RectTransform c) continue;
            var col = index % columns;
            var row = index / columns;
            index++;
            c.AnchorMin = new Vector2(0.5f, 0.5f);
            c.AnchorMax = new Vector2(0.5f, 0.5f);
            c.SizeDelta = CellSize;
            var center = new Vector2(topLeft.X + col * (CellSize.X + Spacing.X) + CellSize.X / 2, topLeft.Y - row * (CellSize.Y + Spacing.Y) - CellSize.Y / 2);
            c.LocalPosition = new Vector3(center + c.Pivot * CellSize - CellSize / 2, c.LocalPosition.Z);
        }
        state.Record(rt);
    }

    protected override void OnCreate() => Layout();

    // Nothing it places from has changed: the cells are where the last layout put them.
    protected override void OnLateUpdate()
    {
        if (Transform is RectTransform rt && state.IsCurrent(rt)) return;
        Layout();
    }
}
