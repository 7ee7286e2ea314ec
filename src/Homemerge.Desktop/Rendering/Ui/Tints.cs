using Raylib_cs;
using EngineColor = Homemerge.Engine.Core.Color;

namespace Homemerge.Desktop.Rendering.Ui;

/// <summary>The colours graphics are drawn in.</summary>
internal static class Tints
{
    public static Color Of(EngineColor c) => RaylibColors.ToRaylib(c);

    /// <summary>A shape's colour; greyed, it keeps its brightness a little darker.</summary>
    public static Color Shape(EngineColor c, bool greyed)
    {
        if (greyed)
        {
            var grey = (0.299f * c.R + 0.587f * c.G + 0.114f * c.B) * 0.8f;
            c = new EngineColor(grey, grey, grey, c.A);
        }
        return Of(c);
    }
}
