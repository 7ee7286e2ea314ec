using Raylib_cs;

namespace Homemerge.Desktop.Rendering.Fonts;

/// <summary>
/// One font at one pixel size, its glyphs living in the shared atlas. Offsets are in the
/// face's own pixels from the top-left of a line box <see cref="BaseSize"/> tall; each
/// source rectangle includes one transparent texel around the glyph.
/// </summary>
internal sealed class FontFace
{
    private readonly int[] latin = new int[256];
    private readonly Dictionary<int, int> others = new();
    private readonly int fallback;

    public FontFace(int baseSize, int[] codepoints, float[] offsetX, float[] offsetY, float[] advance, Rectangle[] source)
    {
        BaseSize = baseSize;
        OffsetX = offsetX;
        OffsetY = offsetY;
        Advance = advance;
        Source = source;
        Array.Fill(latin, -1);
        for (var i = 0; i < codepoints.Length; i++)
        {
            var cp = codepoints[i];
            if (cp < 256) latin[cp] = i;
            else others.TryAdd(cp, i);
        }
        fallback = latin['?'] >= 0 ? latin['?'] : 0;
    }

    public int BaseSize { get; }

    public float[] OffsetX { get; }

    public float[] OffsetY { get; }

    public float[] Advance { get; }

    /// <summary>Atlas rectangle of each glyph; width 0 for glyphs with nothing to draw (spaces).</summary>
    public Rectangle[] Source { get; }

    public int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < 256u)
        {
            var i = latin[codepoint];
            return i >= 0 ? i : fallback;
        }
        return others.TryGetValue(codepoint, out var j) ? j : fallback;
    }
}
