namespace Homemerge.Desktop.Rendering.Atlases;

/// <summary>
/// Places rectangles on rows of a fixed width, tallest first, each with a transparent border
/// so bilinear sampling never reaches a neighbour.
/// </summary>
public static class ShelfPacker
{
    /// <summary>
    /// Positions (of the content, inside its border) for each size, and the height used.
    /// Returns false when a rectangle is wider than the width allows.
    /// </summary>
    public static bool TryPack(IReadOnlyList<(int W, int H)> sizes, int width, int border, out (int X, int Y)[] positions, out int height)
    {
        positions = new (int X, int Y)[sizes.Count];
        height = 0;
        var order = new int[sizes.Count];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        // Stable: equal heights keep their given order, so the layout is the same every run.
        Array.Sort(order, (a, b) => sizes[b].H != sizes[a].H ? sizes[b].H.CompareTo(sizes[a].H) : a.CompareTo(b));

        int x = 0, shelfY = 0, shelfH = 0;
        foreach (var i in order)
        {
            var cellW = sizes[i].W + 2 * border;
            var cellH = sizes[i].H + 2 * border;
            if (cellW > width) return false;
            if (x + cellW > width)
            {
                shelfY += shelfH;
                x = 0;
                shelfH = 0;
            }
            positions[i] = (x + border, shelfY + border);
            x += cellW;
            shelfH = Math.Max(shelfH, cellH);
        }
        height = shelfY + shelfH;
        return true;
    }
}
