using System.Runtime.InteropServices;
using Homemerge.Desktop.Rendering.Fonts;
using Raylib_cs;

namespace Homemerge.Desktop.Rendering.Atlases;

/// <summary>
/// The atlas before it reaches the graphics card: its texels, where each picture and glyph
/// sits, and the warnings baking it gave. The texels live outside the managed heap so that
/// they are given back the moment the texture is uploaded.
/// </summary>
internal sealed unsafe class BakedAtlas : IDisposable
{
    public BakedAtlas(int width, int height)
    {
        Width = width;
        Height = height;
        Texels = (byte*)NativeMemory.Alloc((nuint)width * (nuint)height * 4);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA, row by row from the top; null once disposed.</summary>
    public byte* Texels { get; private set; }

    public Span<byte> TexelSpan => new(Texels, checked(Width * Height * 4));

    public List<(string Name, Rectangle Normal, Rectangle Greyed)> Pictures { get; } = new();

    public List<FaceData> Bold { get; } = new();

    public List<FaceData> Regular { get; } = new();

    public Rectangle White { get; set; }

    /// <summary>What baking had to report (a picture that cannot be read, a missing font), said again on every start.</summary>
    public List<string> Warnings { get; } = new();

    /// <summary>Everything to tell the player about this atlas: the warnings above and what the cache had to say.</summary>
    public List<string> Messages { get; } = new();

    /// <summary>No font file could be used: the text is raylib's own font, which needs an open window and is never cached.</summary>
    public bool BuiltInFont { get; set; }

    /// <summary>True when read back from the cache rather than baked from the content.</summary>
    public bool FromCache { get; set; }

    public void Dispose()
    {
        if (Texels == null) return;
        NativeMemory.Free(Texels);
        Texels = null;
    }

    /// <summary>One font size: per glyph its codepoint, offsets, advance and atlas rectangle.</summary>
    internal sealed record FaceData(int BaseSize, int[] Codepoints, float[] OffsetX, float[] OffsetY, float[] Advance, Rectangle[] Source)
    {
        public FontFace ToFace() => new(BaseSize, Codepoints, OffsetX, OffsetY, Advance, Source);
    }
}
