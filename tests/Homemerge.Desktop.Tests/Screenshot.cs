using Raylib_cs;

namespace Homemerge.Desktop.Tests;

/// <summary>Pixels of a PNG the game saved, read without a window.</summary>
public sealed class Screenshot
{
    private readonly Color[] pixels;

    private Screenshot(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static unsafe Screenshot Load(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width == 0) throw new InvalidDataException($"{path} is not a readable picture");
            var colors = Raylib.LoadImageColors(image);
            var copy = new Color[image.Width * image.Height];
            for (var i = 0; i < copy.Length; i++) copy[i] = colors[i];
            Raylib.UnloadImageColors(colors);
            return new Screenshot(image.Width, image.Height, copy);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static Screenshot FromPixels(int width, int height, Color[] pixels) => new(width, height, pixels);

    /// <summary>
    /// The canvas inside a picture of the window, back at canvas size: undoes the letterbox so
    /// that canvas coordinates work on what the display shows.
    /// </summary>
    public Screenshot Unletterboxed(int canvasWidth = 1080, int canvasHeight = 1920)
    {
        var scale = Math.Min(Width / (double)canvasWidth, Height / (double)canvasHeight);
        var offsetX = (Width - canvasWidth * scale) / 2;
        var offsetY = (Height - canvasHeight * scale) / 2;
        var copy = new Color[canvasWidth * canvasHeight];
        for (var y = 0; y < canvasHeight; y++)
        {
            var sy = Math.Clamp((int)(offsetY + (y + 0.5) * scale), 0, Height - 1);
            for (var x = 0; x < canvasWidth; x++)
            {
                var sx = Math.Clamp((int)(offsetX + (x + 0.5) * scale), 0, Width - 1);
                copy[y * canvasWidth + x] = pixels[sy * Width + sx];
            }
        }
        return new Screenshot(canvasWidth, canvasHeight, copy);
    }

    /// <summary>Writes the picture as a PNG, for looking at after a failure.</summary>
    public unsafe bool Save(string path)
    {
        fixed (Color* data = pixels)
        {
            var image = new Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, path);
        }
    }

    /// <summary>Pixel at (x, y) with y counted from the top.</summary>
    public Color At(int x, int y) => pixels[y * Width + x];

    public static int Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>How many distinct colours a coarse grid of samples finds (colours quantised to 4 bits).</summary>
    public int DistinctColours(int step = 8)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < Height; y += step)
            for (var x = 0; x < Width; x += step)
            {
                var c = At(x, y);
                seen.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | c.B >> 4);
            }
        return seen.Count;
    }

    /// <summary>Spread of colours in a square around a point: a picture varies, a flat tile does not.</summary>
    public double Variation(int cx, int cy, int half)
    {
        var list = new List<Color>();
        for (var y = cy - half; y <= cy + half; y += 2)
            for (var x = cx - half; x <= cx + half; x += 2)
                list.Add(At(x, y));
        var mean = (R: list.Average(c => c.R), G: list.Average(c => c.G), B: list.Average(c => c.B));
        return list.Average(c => Math.Abs(c.R - mean.R) + Math.Abs(c.G - mean.G) + Math.Abs(c.B - mean.B));
    }

    /// <summary>Share of pixels in a rectangle that differ noticeably between two screenshots.</summary>
    public double DifferenceIn(Screenshot other, int x0, int y0, int x1, int y1)
    {
        var differing = 0;
        var total = 0;
        for (var y = y0; y < y1; y += 2)
            for (var x = x0; x < x1; x += 2)
            {
                total++;
                if (Distance(At(x, y), other.At(x, y)) > 40) differing++;
            }
        return (double)differing / total;
    }

    /// <summary>Share of differing pixels between a square around a point here and a square around another point there.</summary>
    public double DifferenceAt(int x, int y, Screenshot other, int otherX, int otherY, int half)
    {
        var differing = 0;
        var total = 0;
        for (var dy = -half; dy < half; dy += 2)
            for (var dx = -half; dx < half; dx += 2)
            {
                total++;
                if (Distance(At(x + dx, y + dy), other.At(otherX + dx, otherY + dy)) > 40) differing++;
            }
        return (double)differing / total;
    }

    public int CountNear(Color target, int x0, int y0, int x1, int y1, int tolerance = 40)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (Distance(At(x, y), target) <= tolerance) n++;
        return n;
    }
}
