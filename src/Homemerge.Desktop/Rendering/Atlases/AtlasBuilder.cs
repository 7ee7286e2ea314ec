using System.Runtime.InteropServices;
using Homemerge.Desktop.Rendering.Fonts;
using Raylib_cs;

namespace Homemerge.Desktop.Rendering.Atlases;

/// <summary>
/// Builds the <see cref="Atlas"/> from the content folder. Anything missing or unreadable is
/// reported once and left out: a missing picture draws as a placeholder, a missing font
/// falls back to a system or built-in one.
/// </summary>
internal static unsafe class AtlasBuilder
{
    public static readonly int[] FontSizes = { 24, 32, 44, 60, 84, 116 };

    /// <summary>Changes whenever baking would give other texels or tables from the same files, so older cache files are not used.</summary>
    public const int Version = 1;

    private const float GreyDim = 0.8f;
    internal const int LargestPicture = 512;

    /// <summary>A block of RGBA texels with one transparent texel of padding on every side.</summary>
    private sealed record Piece(int W, int H, byte[] Rgba);

    private sealed class GlyphSet
    {
        public required int BaseSize;
        public required int[] Codepoints;
        public required float[] OffsetX, OffsetY, Advance;
        public required int[] PieceIndex;
        public bool BuiltIn;
    }

    /// <summary>Builds the atlas, read from the user's cache when its inputs have not changed since it was baked.</summary>
    public static Atlas Build(string contentFolder, Action<string> warn)
    {
        var baked = Load(contentFolder, AtlasCache.DefaultFolder(), true)!;
        foreach (var message in baked.Messages) warn(message);
        return Upload(baked);
    }

    /// <summary>
    /// The atlas's texels and tables: read from <paramref name="cacheFolder"/> when a file there
    /// was baked from the same inputs, otherwise baked now and stored there (no cache when null).
    /// What there is to report is left in <see cref="BakedAtlas.Messages"/> for the caller to say.
    /// Needs no window, except that a machine with no usable font file falls back to raylib's
    /// built-in font, which exists only once a window is open: without one, that returns null.
    /// </summary>
    public static BakedAtlas? Load(string contentFolder, string? cacheFolder, bool windowOpen)
    {
        var inputs = AtlasInputs.Gather(contentFolder);
        var key = inputs.Key();
        var before = new List<string>();
        var baked = cacheFolder != null ? AtlasCache.TryRead(cacheFolder, key, before.Add) : null;
        // A release ships the atlas baked from its own pictures: a first start reads it too.
        baked ??= AtlasCache.TryRead(Path.Combine(contentFolder, AtlasCache.ShippedFolder), inputs.Key(withPaths: false), before.Add);
        var after = new List<string>();
        if (baked == null)
        {
            baked = Bake(inputs);
            if (baked.BuiltInFont && !windowOpen)
            {
                baked.Dispose();
                return null;
            }
            // The built-in font belongs to the raylib of this run: not worth keeping.
            if (cacheFolder != null && !baked.BuiltInFont) AtlasCache.Write(cacheFolder, key, baked, after.Add);
        }
        baked.Messages.AddRange(before);
        baked.Messages.AddRange(baked.Warnings);
        baked.Messages.AddRange(after);
        return baked;
    }

    /// <summary>
    /// Bakes the atlas a release ships into <paramref name="folder"/>, under the key that does
    /// not name where it was baked. Only a clean bake is shipped: one with a missing picture or
    /// font would carry its warnings to every player. Gives what went wrong, or null.
    /// </summary>
    public static string? BakeForRelease(string contentFolder, string folder)
    {
        var inputs = AtlasInputs.Gather(contentFolder);
        using var baked = Bake(inputs);
        if (baked.BuiltInFont) return "no font file could be read";
        if (baked.Warnings.Count > 0) return string.Join("; ", baked.Warnings);
        var problems = new List<string>();
        AtlasCache.Write(folder, inputs.Key(withPaths: false), baked, problems.Add);
        return problems.Count > 0 ? string.Join("; ", problems) : null;
    }

    /// <summary>Sends the texels to the graphics card and lets go of them.</summary>
    public static Atlas Upload(BakedAtlas baked)
    {
        try
        {
            var image = new Image
            {
                Data = baked.Texels,
                Width = baked.Width,
                Height = baked.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            Raylib.SetShapesTexture(texture, baked.White);
            var pictures = new Dictionary<string, Rectangle>(StringComparer.Ordinal);
            var greyed = new Dictionary<string, Rectangle>(StringComparer.Ordinal);
            foreach (var (name, normal, grey) in baked.Pictures)
            {
                pictures[name] = normal;
                greyed[name] = grey;
            }
            return new Atlas(texture, pictures, greyed,
                new FontSet(baked.Bold.Select(f => f.ToFace())),
                new FontSet(baked.Regular.Select(f => f.ToFace())),
                baked.White);
        }
        finally
        {
            baked.Dispose();
        }
    }

    private static BakedAtlas Bake(AtlasInputs inputs)
    {
        var warnings = new List<string>();
        var warn = (Action<string>)warnings.Add;
        var pieces = new List<Piece>();
        var whitePiece = AddPiece(pieces, SolidWhite(8));

        if (inputs.PicturesMissing) warn($"no pictures folder at {inputs.PicturesFolder}; pictures draw as placeholders");
        var pictureNames = new List<string>();
        var picturePieces = new List<(int Normal, int Grey)>();
        foreach (var file in inputs.Pictures)
        {
            var picture = LoadPicture(file.Path, file.Bytes, warn);
            if (picture == null) continue;
            pictureNames.Add(file.Name);
            picturePieces.Add((AddPiece(pieces, picture.Value.Normal), AddPiece(pieces, picture.Value.Grey)));
        }

        var boldSets = LoadFont(pieces, warn, inputs.Bold);
        var regularSets = LoadFont(pieces, warn, inputs.Regular);

        var sizes = pieces.Select(p => (p.W, p.H)).ToList();
        (int X, int Y)[] at = Array.Empty<(int, int)>();
        int width = 0, height = 0;
        foreach (var w in new[] { 2048, 4096, 8192 })
        {
            if (ShelfPacker.TryPack(sizes, w, 1, out at, out height) && height <= w)
            {
                width = w;
                break;
            }
        }
        if (width == 0) throw new InvalidOperationException("The pictures and fonts do not fit one texture.");

        var baked = new BakedAtlas(width, Math.Max(1, height));
        var texels = baked.TexelSpan;
        // Untouched texels are transparent white, so glyph and shape edges never darken.
        MemoryMarshal.Cast<byte, uint>(texels).Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            for (var row = 0; row < p.H; row++)
                p.Rgba.AsSpan(row * p.W * 4, p.W * 4).CopyTo(texels.Slice(((at[i].Y + row) * width + at[i].X) * 4));
        }

        for (var i = 0; i < pictureNames.Count; i++)
            baked.Pictures.Add((pictureNames[i], Inner(pieces, at, picturePieces[i].Normal), Inner(pieces, at, picturePieces[i].Grey)));
        var (wx, wy) = at[whitePiece];
        // The middle of the 8x8 block: filtering at its edges still only sees white.
        baked.White = new Rectangle(wx + 3, wy + 3, 2, 2);
        baked.Bold.AddRange(boldSets.Select(s => Face(s, pieces, at)));
        baked.Regular.AddRange(regularSets.Select(s => Face(s, pieces, at)));
        baked.Warnings.AddRange(warnings);
        baked.BuiltInFont = boldSets.Concat(regularSets).Any(set => set.BuiltIn);
        return baked;
    }

    private static int AddPiece(List<Piece> pieces, Piece piece)
    {
        pieces.Add(piece);
        return pieces.Count - 1;
    }

    private static Rectangle Inner(List<Piece> pieces, (int X, int Y)[] at, int index) =>
        new(at[index].X + 1, at[index].Y + 1, pieces[index].W - 2, pieces[index].H - 2);

    private static BakedAtlas.FaceData Face(GlyphSet set, List<Piece> pieces, (int X, int Y)[] at)
    {
        var sources = new Rectangle[set.Codepoints.Length];
        for (var i = 0; i < sources.Length; i++)
        {
            var p = set.PieceIndex[i];
            sources[i] = p < 0 ? default : new Rectangle(at[p].X, at[p].Y, pieces[p].W, pieces[p].H);
        }
        return new BakedAtlas.FaceData(set.BaseSize, set.Codepoints, set.OffsetX, set.OffsetY, set.Advance, sources);
    }

    private static Piece SolidWhite(int size)
    {
        var rgba = new byte[size * size * 4];
        Array.Fill(rgba, (byte)255);
        return new Piece(size, size, rgba);
    }

    private static (Piece Normal, Piece Grey)? LoadPicture(string path, byte[]? bytes, Action<string> warn)
    {
        var image = bytes != null ? Raylib.LoadImageFromMemory(".png", bytes) : default;
        if (!Raylib.IsImageValid(image))
        {
            warn($"picture {path} cannot be read; it draws as a placeholder");
            return null;
        }
        try
        {
            var longest = Math.Max(image.Width, image.Height);
            if (longest > LargestPicture)
            {
                Raylib.ImageResize(ref image, Math.Max(1, image.Width * LargestPicture / longest), Math.Max(1, image.Height * LargestPicture / longest));
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var normal = PaddedFromRgba(image);
            // Done here rather than with ImageColorGrayscale, which drops the alpha channel.
            var grey = new Piece(normal.W, normal.H, (byte[])normal.Rgba.Clone());
            var px = grey.Rgba;
            for (var i = 0; i < px.Length; i += 4)
            {
                var luma = (byte)((0.299f * px[i] + 0.587f * px[i + 1] + 0.114f * px[i + 2]) * GreyDim);
                px[i] = px[i + 1] = px[i + 2] = luma;
            }
            BleedColour(normal);
            BleedColour(grey);
            return (normal, grey);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Piece PaddedFromRgba(Image image)
    {
        var w = image.Width + 2;
        var h = image.Height + 2;
        var rgba = new byte[w * h * 4];
        var src = (byte*)image.Data;
        for (var y = 0; y < image.Height; y++)
            new ReadOnlySpan<byte>(src + y * image.Width * 4, image.Width * 4).CopyTo(rgba.AsSpan(((y + 1) * w + 1) * 4));
        return new Piece(w, h, rgba);
    }

    /// <summary>
    /// Gives fully transparent texels the colour of their visible neighbours, so bilinear
    /// filtering at a picture's edge fades it out instead of mixing in black.
    /// </summary>
    private static void BleedColour(Piece piece)
    {
        int w = piece.W, h = piece.H;
        var px = piece.Rgba;
        var known = new bool[w * h];
        for (var i = 0; i < known.Length; i++) known[i] = px[i * 4 + 3] > 0;
        var next = new List<int>();
        for (var pass = 0; pass < 3; pass++)
        {
            next.Clear();
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = y * w + x;
                if (known[i]) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (var dy = -1; dy <= 1; dy++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                    var j = ny * w + nx;
                    if (!known[j]) continue;
                    r += px[j * 4];
                    g += px[j * 4 + 1];
                    b += px[j * 4 + 2];
                    n++;
                }
                if (n == 0) continue;
                px[i * 4] = (byte)(r / n);
                px[i * 4 + 1] = (byte)(g / n);
                px[i * 4 + 2] = (byte)(b / n);
                next.Add(i);
            }
            if (next.Count == 0) break;
            foreach (var i in next) known[i] = true;
        }
    }

    private static List<GlyphSet> LoadFont(List<Piece> pieces, Action<string> warn, IReadOnlyList<AtlasInputs.FontFile> candidates)
    {
        foreach (var (path, bytes) in candidates)
        {
            if (bytes == null)
            {
                warn($"font {path} is missing");
                continue;
            }
            var sets = new List<GlyphSet>();
            foreach (var size in FontSizes)
            {
                var set = LoadFontSize(pieces, bytes, size);
                if (set == null)
                {
                    warn($"font {path} cannot be read");
                    sets.Clear();
                    break;
                }
                sets.Add(set);
            }
            if (sets.Count > 0)
            {
                if (path != candidates[0].Path) warn($"using {path} instead");
                return sets;
            }
        }
        warn("no font found; using the built-in one");
        return new List<GlyphSet> { DefaultFont(pieces) };
    }

    private static GlyphSet? LoadFontSize(List<Piece> pieces, byte[] file, int size)
    {
        var codepoints = Codepoints.All;
        var count = codepoints.Length;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, size, cps, count, FontType.Default);
        }
        if (glyphs == null) return null;
        try
        {
            var set = NewSet(size, count);
            for (var i = 0; i < count; i++)
            {
                var g = glyphs[i];
                set.Codepoints[i] = g.Value;
                // The padding texel shifts the glyph's top-left by one.
                set.OffsetX[i] = g.OffsetX - 1;
                set.OffsetY[i] = g.OffsetY - 1;
                set.Advance[i] = g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width;
                set.PieceIndex[i] = GlyphPiece(pieces, g.Image);
            }
            return set;
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, count);
        }
    }

    private static GlyphSet DefaultFont(List<Piece> pieces)
    {
        var font = Raylib.GetFontDefault();
        var set = NewSet(font.BaseSize, font.GlyphCount);
        set.BuiltIn = true;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            set.Codepoints[i] = g.Value;
            set.OffsetX[i] = g.OffsetX - 1;
            set.OffsetY[i] = g.OffsetY - 1;
            set.Advance[i] = (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width) + 1;
            set.PieceIndex[i] = GlyphPiece(pieces, g.Image);
        }
        return set;
    }

    private static GlyphSet NewSet(int size, int count) => new()
    {
        BaseSize = size,
        Codepoints = new int[count],
        OffsetX = new float[count],
        OffsetY = new float[count],
        Advance = new float[count],
        PieceIndex = new int[count],
    };

    /// <summary>Copies a glyph's coverage into white texels; -1 when there is nothing to draw.</summary>
    private static int GlyphPiece(List<Piece> pieces, Image image)
    {
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return -1;
        var bpp = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (bpp == 0) return -1;
        int w = image.Width + 2, h = image.Height + 2;
        var rgba = new byte[w * h * 4];
        var src = (byte*)image.Data;
        var any = false;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var o = (y * w + x) * 4;
            rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
            if (x == 0 || y == 0 || x == w - 1 || y == h - 1) continue;
            var s = ((y - 1) * image.Width + (x - 1)) * bpp;
            var a = bpp switch { 1 => src[s], 2 => src[s + 1], _ => src[s + 3] };
            rgba[o + 3] = a;
            any |= a != 0;
        }
        if (!any) return -1;
        pieces.Add(new Piece(w, h, rgba));
        return pieces.Count - 1;
    }
}
