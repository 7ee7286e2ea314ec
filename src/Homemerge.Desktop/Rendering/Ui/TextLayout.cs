using System.Numerics;
using Homemerge.Desktop.Rendering.Fonts;

namespace Homemerge.Desktop.Rendering.Ui;

/// <summary>
/// Lays a text out in its box: the size it is drawn at, the face for that size, and where its
/// lines break. A box with room for two lines at the asked size is a paragraph whose words wrap
/// to the width; whatever still overflows shrinks to fit. Line arrays are kept from text to
/// text, so laying out allocates nothing once they are large enough.
/// </summary>
internal sealed class TextLayout
{
    // A paragraph that overflows comes down in steps, re-wrapped at each size.
    private const float WrapShrink = 0.92f;
    private const int MaxWrapShrinks = 8;

    private int[] lineStart = new int[8];
    private int[] lineStop = new int[8];

    /// <summary>The face the text is drawn from, picked for <see cref="PixelSize"/>.</summary>
    public FontFace Face { get; private set; } = null!;

    /// <summary>Logical pixels per line.</summary>
    public float PixelSize { get; private set; }

    /// <summary>Logical pixels per pixel of <see cref="Face"/>.</summary>
    public float Scale { get; private set; }

    public int LineCount { get; private set; }

    /// <summary>Where line <paramref name="line"/> starts in the text (a char index).</summary>
    public int LineStart(int line) => lineStart[line];

    /// <summary>Where line <paramref name="line"/> ends in the text, past its last char.</summary>
    public int LineStop(int line) => lineStop[line];

    /// <summary>
    /// Lays <paramref name="value"/> out in a box of <paramref name="size"/> logical pixels, asked at
    /// <paramref name="pixelSize"/>. Shrinking to fit stops at <paramref name="minPixelSize"/>, the
    /// smallest that still reads: a text that does not fit there runs past its box rather than
    /// turning into a smudge (the scene tests keep every box large enough).
    /// </summary>
    public void Fit(FontSet set, string value, Vector2 size, float pixelSize, float minPixelSize = 0f)
    {
        var floor = MathF.Min(pixelSize, minPixelSize);
        // A box with room for two lines at the asked size is a paragraph: its words wrap to the
        // width, and only when the wrapped lines still overflow does the size come down.
        var wrap = size.Y >= 2 * pixelSize;
        var face = set.Pick(pixelSize);
        var widest = BreakLines(face, value, pixelSize / face.BaseSize, wrap ? size.X : float.PositiveInfinity);
        for (var attempt = 0; wrap && attempt < MaxWrapShrinks && pixelSize > floor && (widest > size.X || LineCount * pixelSize > size.Y); attempt++)
        {
            pixelSize = MathF.Max(floor, pixelSize * WrapShrink);
            face = set.Pick(pixelSize);
            widest = BreakLines(face, value, pixelSize / face.BaseSize, size.X);
        }
        // Shrink to fit, like best-fit: the widest line within the width, all lines within the height.
        var fit = MathF.Min(1f, MathF.Min(widest > 0 ? size.X / widest : 1f, size.Y / (LineCount * pixelSize)));
        if (fit < 1f && pixelSize > floor)
        {
            pixelSize = MathF.Max(floor, pixelSize * fit);
            face = set.Pick(pixelSize);
            widest = MeasureLines(face, value, pixelSize / face.BaseSize);
            if (widest > size.X && widest > 0) pixelSize = MathF.Max(floor, pixelSize * size.X / widest);
        }
        Face = face;
        PixelSize = pixelSize;
        Scale = pixelSize / face.BaseSize;
    }

    /// <summary>Width of the chars from <paramref name="start"/> to <paramref name="stop"/> in one line.</summary>
    public static float MeasureLine(FontFace face, string value, int start, int stop, float scale)
    {
        float width = 0;
        for (var i = start; i < stop; i++)
        {
            var cp = NextCodepoint(value, ref i, stop);
            width += face.Advance[face.GlyphIndex(cp)];
        }
        return width * scale;
    }

    /// <summary>The codepoint at <paramref name="i"/>, which is left on its last char (a surrogate pair is one codepoint).</summary>
    public static int NextCodepoint(string s, ref int i, int stop)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < stop && char.IsLowSurrogate(s[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }
        return c;
    }

    /// <summary>
    /// Splits the text into lines at its line breaks and, past <paramref name="maxWidth"/>, at the
    /// last space that keeps the line within it (a single longer word keeps its own line).
    /// Returns the widest line.
    /// </summary>
    private float BreakLines(FontFace face, string value, float scale, float maxWidth)
    {
        LineCount = 0;
        float widest = 0;
        var start = 0;
        while (start <= value.Length)
        {
            var stop = value.IndexOf('\n', start);
            if (stop < 0) stop = value.Length;
            var lineBegin = start;
            float width = 0;
            var lastSpace = -1;
            float widthAtSpace = 0;
            for (var i = start; i < stop; i++)
            {
                var at = i;
                var cp = NextCodepoint(value, ref i, stop);
                var advance = face.Advance[face.GlyphIndex(cp)] * scale;
                if (cp == ' ')
                {
                    lastSpace = at;
                    widthAtSpace = width;
                }
                else if (width + advance > maxWidth && lastSpace > lineBegin)
                {
                    AddLine(lineBegin, lastSpace);
                    widest = MathF.Max(widest, widthAtSpace);
                    lineBegin = lastSpace + 1;
                    width = MeasureLine(face, value, lineBegin, at, scale);
                    lastSpace = -1;
                }
                width += advance;
            }
            AddLine(lineBegin, stop);
            widest = MathF.Max(widest, width);
            start = stop + 1;
        }
        return widest;
    }

    /// <summary>Widest of the lines already broken, measured at another scale.</summary>
    private float MeasureLines(FontFace face, string value, float scale)
    {
        float widest = 0;
        for (var line = 0; line < LineCount; line++)
            widest = MathF.Max(widest, MeasureLine(face, value, lineStart[line], lineStop[line], scale));
        return widest;
    }

    private void AddLine(int start, int stop)
    {
        if (LineCount == lineStart.Length)
        {
            Array.Resize(ref lineStart, LineCount * 2);
            Array.Resize(ref lineStop, LineCount * 2);
        }
        lineStart[LineCount] = start;
        lineStop[LineCount] = stop;
        LineCount++;
    }
}
