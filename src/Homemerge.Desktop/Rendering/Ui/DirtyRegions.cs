/*
 * Collects changed rectangles and keeps them few and well apart. Reset must come first, since Add
 * clips to the canvas size it stores and drops everything while that size is zero. Add then
 * merges, appends or force-merges the area, and Settle restores the rule that no two kept areas
 * are near each other.
 */
using Raylib_cs;

namespace Homemerge.Desktop.Rendering.Ui;

/// <summary>
/// The few areas of the canvas that changed this frame, in whole logical pixels. Nearby or
/// overlapping areas are merged; past the limit, an area joins the one it grows least.
/// </summary>
public sealed class DirtyRegions
{
    private const int Limit = 6;
    private const float MergeGap = 24f;
    private readonly Rectangle[] rects = new Rectangle[Limit];
    private float width, height;

    public int Count { get; private set; }

    /// <summary>
    /// Only indexes below Count are current; slots past it can hold leftovers from merges or before
    /// a Reset.
    /// </summary>
    public Rectangle this[int index] => rects[index];

    public void Reset(float canvasWidth, float canvasHeight)
    {
        width = canvasWidth;
        height = canvasHeight;
        Count = 0;
    }

    /// <summary>
    /// A plain sum counts no pixel twice, because areas that overlap are merged before Add returns.
    /// </summary>
    public float Area
    {
        get
        {
            float area = 0;
            for (var i = 0; i < Count; i++) area += rects[i].Width * rects[i].Height;
            return area;
        }
    }

    public void Add(Rectangle r)
    {
        // Rounds outwards so partly covered pixels are included: X 10.4 with width 5 spans 10 to
        // 16.
        var x0 = MathF.Max(0, MathF.Floor(r.X));
        var y0 = MathF.Max(0, MathF.Floor(r.Y));
        var x1 = MathF.Min(width, MathF.Ceiling(r.X + r.Width));
        var y1 = MathF.Min(height, MathF.Ceiling(r.Y + r.Height));
        if (x1 <= x0 || y1 <= y0) return;
        var add = new Rectangle(x0, y0, x1 - x0, y1 - y0);

        for (var i = 0; i < Count; i++)
        {
            if (!Near(rects[i], add)) continue;
            rects[i] = Union(rects[i], add);
            Settle(i);
            return;
        }
        if (Count < Limit)
        {
            rects[Count++] = add;
            return;
        }
        // With all slots taken, pick the area whose union with the new one adds the fewest pixels.
        var best = 0;
        var bestGrowth = float.MaxValue;
        for (var i = 0; i < Count; i++)
        {
            var u = Union(rects[i], add);
            var growth = u.Width * u.Height - rects[i].Width * rects[i].Height;
            if (growth < bestGrowth)
            {
                bestGrowth = growth;
                best = i;
            }
        }
        rects[best] = Union(rects[best], add);
        Settle(best);
    }

    /// <summary>A grown area may now reach others: fold them in until none does.</summary>
    private void Settle(int grown)
    {
        for (var j = 0; j < Count; j++)
        {
            if (j == grown || !Near(rects[grown], rects[j])) continue;
            rects[grown] = Union(rects[grown], rects[j]);
            // The last entry fills the freed slot; if the grown area was that entry, its index
            // must follow it to j.
            rects[j] = rects[--Count];
            if (grown == Count) grown = j;
            // The larger union may reach areas already passed, so scan again; each merge lowers
            // Count, so this ends.
            j = -1;
        }
    }

    private static bool Near(Rectangle a, Rectangle b) =>
        a.X - MergeGap < b.X + b.Width && b.X - MergeGap < a.X + a.Width
        && a.Y - MergeGap < b.Y + b.Height && b.Y - MergeGap < a.Y + a.Height;

    public static bool Overlaps(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static Rectangle Union(Rectangle a, Rectangle b)
    {
        var x0 = MathF.Min(a.X, b.X);
        var y0 = MathF.Min(a.Y, b.Y);
        var x1 = MathF.Max(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Max(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }
}
