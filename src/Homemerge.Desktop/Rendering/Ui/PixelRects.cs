using Raylib_cs;

namespace Homemerge.Desktop.Rendering.Ui;

/// <summary>Rectangle arithmetic in logical pixels, where a pixel counts when its centre is inside.</summary>
internal static class PixelRects
{
    /// <summary>The overlap of two rectangles (empty, not negative, when they miss); none stands for the whole canvas.</summary>
    public static Rectangle? Intersect(Rectangle? a, Rectangle? b)
    {
        if (a == null) return b;
        if (b == null) return a;
        var x0 = MathF.Max(a.Value.X, b.Value.X);
        var y0 = MathF.Max(a.Value.Y, b.Value.Y);
        var x1 = MathF.Min(a.Value.X + a.Value.Width, b.Value.X + b.Value.Width);
        var y1 = MathF.Min(a.Value.Y + a.Value.Height, b.Value.Y + b.Value.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>
    /// Whether every pixel of the area (whole pixels) has its centre inside the rectangle shrunk
    /// by the insets, with a little to spare: those are the pixels a fill of it paints.
    /// </summary>
    public static bool Within(Rectangle area, Rectangle r, float insetX, float insetY)
    {
        const float spare = 0.05f;
        return area.X + 0.5f >= r.X + insetX + spare && area.X + area.Width - 0.5f <= r.X + r.Width - insetX - spare
            && area.Y + 0.5f >= r.Y + insetY + spare && area.Y + area.Height - 0.5f <= r.Y + r.Height - insetY - spare;
    }
}
