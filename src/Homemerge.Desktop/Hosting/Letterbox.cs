using System.Numerics;

namespace Homemerge.Desktop.Hosting;

/// <summary>
/// Where the fixed logical canvas sits in a window of any size: scaled to fit, centred, with
/// bars on the remaining sides. Logical pixels have y down, like the window.
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset, Vector2 Logical)
{
    public static Letterbox Fit(float windowWidth, float windowHeight, float logicalWidth, float logicalHeight)
    {
        var scale = MathF.Min(windowWidth / logicalWidth, windowHeight / logicalHeight);
        if (!(scale > 0)) scale = 1e-3f;
        var size = new Vector2(logicalWidth, logicalHeight) * scale;
        var offset = (new Vector2(windowWidth, windowHeight) - size) / 2;
        return new Letterbox(scale, offset, new Vector2(logicalWidth, logicalHeight));
    }

    /// <summary>The window area the canvas covers: x, y, width, height.</summary>
    public (float X, float Y, float Width, float Height) Target =>
        (Offset.X, Offset.Y, Logical.X * Scale, Logical.Y * Scale);

    public Vector2 WindowToLogical(Vector2 window) => (window - Offset) / Scale;

    /// <summary>
    /// A window point in canvas units, y up from the bottom-left, given how many logical
    /// pixels one canvas unit covers.
    /// </summary>
    public Vector2 WindowToCanvas(Vector2 window, float pixelsPerUnit)
    {
        var logical = WindowToLogical(window);
        return new Vector2(logical.X, Logical.Y - logical.Y) / pixelsPerUnit;
    }
}
