using Homemerge.Engine.Core;

namespace Homemerge.Game.Ui;

/// <summary>
/// How small and how faint a text may be and still read at the default window (capitals at
/// least 12 px high). The canvas is drawn at half its size there in portrait, and at 540 / 1150
/// in landscape, whose canvas is 1150 high.
/// </summary>
public static class Readability
{
    /// <summary>
    /// The smallest canvas font size a player reads, also after a text shrinks to fit its box.
    /// Raylib sizes a face by its line (ascent to descent, 1.364 em for Nunito), so the capitals
    /// stand 0.517 of the size: 50 is 12.9 px in the portrait window, 12.1 px in the landscape one.
    /// </summary>
    public const float MinTextSize = 50f;

    /// <summary>On the board, which the landscape layout draws at 0.9.</summary>
    public const float MinBoardTextSize = 56f;

    /// <summary>In a popup, which the landscape layout shows at 0.8.</summary>
    public const float MinPopupTextSize = 62f;

    /// <summary>From this size (bold), a text counts as large and needs only <see cref="LargeContrast"/>.</summary>
    public const float LargeTextSize = 48f;

    public const float LargeBoldTextSize = 38f;

    public const float TextContrast = 4.5f;

    /// <summary>Large text, and the shapes a player must see (frames, rings, controls).</summary>
    public const float LargeContrast = 3f;

    /// <summary>The contrast a text of this size and weight needs against what is behind it.</summary>
    public static float NeededContrast(float size, bool bold) =>
        size >= LargeTextSize || (bold && size >= LargeBoldTextSize) ? LargeContrast : TextContrast;

    /// <summary>Relative luminance of an opaque colour (sRGB, as the contrast ratio defines it).</summary>
    public static float Luminance(Color c)
    {
        static float linear(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * linear(c.R) + 0.7152f * linear(c.G) + 0.0722f * linear(c.B);
    }

    /// <summary>The contrast ratio of two opaque colours, from 1 to 21.</summary>
    public static float Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary><paramref name="top"/> laid over the opaque <paramref name="under"/> by its alpha.</summary>
    public static Color Over(Color top, Color under) =>
        new(under.R + (top.R - under.R) * top.A, under.G + (top.G - under.G) * top.A, under.B + (top.B - under.B) * top.A);
}
