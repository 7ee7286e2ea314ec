using System.Globalization;
using Raylib_cs;

namespace Homemerge.Desktop.Tests;

/// <summary>
/// The texts as the window draws them: each text the game says it shows is found in the
/// screenshot (twice the default window), and its letters are measured from the pixels.
/// </summary>
public class ReadabilityWindowTests : IDisposable
{
    // 12 px at the default window; the screenshot is the canvas, twice the window.
    private const int MinInkRows = 24;
    // Every text a player reads is large (at least 48 canvas units): 3:1 is its least contrast.
    private const double MinContrast = 3.0;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "hm-readable-" + Guid.NewGuid().ToString("N"));

    public ReadabilityWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    public sealed record Shown(int Id, int X0, int Y0, int X1, int Y1, Color Fill, string Path, string Value);

    // Built by scenes another change in flight reworks (the header, the room screen's buttons):
    // their texts are measured there. Each entry goes once that change is in.
    private static readonly string[] MeasuredElsewhere = { "Canvas/GameUI/Header/", "Canvas/RoomUI/TasksButton/Label", "Canvas/RoomUI/GiftButton/Label" };

    public sealed record Measure(Shown Text, int InkRows, double Contrast);

    [Theory]
    [InlineData("--portrait", true)]
    [InlineData("--landscape", true)]
    [InlineData("--portrait", false)]
    [InlineData("--landscape", false)]
    public void the_texts_of_the_board_and_the_room_screen_are_12_px_high_and_stand_out(string orientation, bool board)
    {
        var shot = Path.Combine(folder, "shot.png");
        var args = new List<string> { "--data-dir", Path.Combine(folder, "save"), "--fresh", orientation, "--frames", "60", "--screenshot", shot };
        if (board) args.Add("--board");
        using var game = GameProcess.StartWith(new Dictionary<string, string?> { ["HOMEMERGE_TRACE"] = "text" }, args.ToArray());
        var (code, output, errors) = game.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"exit {code}: {errors}");

        var image = Screenshot.Load(shot);
        var measured = Told(output).Where(t => !MeasuredElsewhere.Any(p => t.Path.StartsWith(p, StringComparison.Ordinal)))
            .Select(t => MeasureIn(image, t)).Where(m => m != null).Select(m => m!).ToList();
        Assert.True(measured.Count >= (board ? 40 : 1), $"only {measured.Count} texts measured");
        var low = measured.Where(m => m.InkRows < MinInkRows).Select(m => $"{m.Text.Path} '{m.Text.Value}' {m.InkRows} px").ToList();
        Assert.True(low.Count == 0, "texts under 12 px at the default window (screenshot px):\n" + string.Join("\n", low));
        var faint = measured.Where(m => m.Contrast < MinContrast).Select(m => $"{m.Text.Path} '{m.Text.Value}' {m.Contrast:0.00}:1").ToList();
        Assert.True(faint.Count == 0, "texts too faint:\n" + string.Join("\n", faint));
    }

    [Fact]
    public void the_measure_tells_a_small_faint_text_from_a_large_clear_one()
    {
        // A white field with an 'E' of 30 rows in near black, and one of 12 rows in light grey.
        const int w = 200, h = 100;
        var pixels = Enumerable.Repeat(new Color(255, 255, 255, 255), w * h).ToArray();
        void letter(int x0, int y0, int rows, Color c)
        {
            for (var y = y0; y < y0 + rows; y++)
                for (var x = x0; x < x0 + rows / 2; x++)
                    if (x < x0 + 3 || y < y0 + 3 || y >= y0 + rows - 3 || Math.Abs(y - (y0 + rows / 2)) < 2) pixels[y * w + x] = c;
        }
        letter(10, 10, 30, new Color(40, 30, 20, 255));
        letter(120, 20, 12, new Color(200, 200, 200, 255));
        var image = Screenshot.FromPixels(w, h, pixels);

        var large = MeasureIn(image, new Shown(0, 0, 0, 100, 60, new Color(40, 30, 20, 255), "Large", "E"))!;
        var small = MeasureIn(image, new Shown(1, 110, 0, 200, 60, new Color(200, 200, 200, 255), "Small", "E"))!;
        Assert.Equal(30, large.InkRows);
        Assert.True(large.Contrast > 15, $"{large.Contrast}");
        Assert.Equal(12, small.InkRows);
        Assert.True(small.Contrast < 1.8, $"{small.Contrast}");
    }

    /// <summary>The texts shown at the end of the run, as the game told them ("text 12 x0,y0 x1,y1 #RRGGBB value").</summary>
    public static List<Shown> Told(string output)
    {
        var shown = new Dictionary<int, Shown>();
        foreach (var line in output.Split('\n'))
        {
            if (!line.StartsWith("text ", StringComparison.Ordinal)) continue;
            var parts = line.Split(' ', 7);
            var id = int.Parse(parts[1], CultureInfo.InvariantCulture);
            if (parts[2] == "hidden")
            {
                shown.Remove(id);
                continue;
            }
            var a = parts[2].Split(',');
            var b = parts[3].Split(',');
            var hex = Convert.FromHexString(parts[4].TrimStart('#'));
            shown[id] = new Shown(id, int.Parse(a[0], CultureInfo.InvariantCulture), int.Parse(a[1], CultureInfo.InvariantCulture),
                int.Parse(b[0], CultureInfo.InvariantCulture), int.Parse(b[1], CultureInfo.InvariantCulture),
                new Color(hex[0], hex[1], hex[2], (byte)255), parts[5], parts.Length > 6 ? parts[6] : "");
        }
        return shown.Values.ToList();
    }

    /// <summary>
    /// The rows the text's own colour covers, and its contrast with the colour most of the rest
    /// of its box has. Only texts with a capital or a digit, whose rows are at least their
    /// capitals' height. Something else in the box nearer the text's colour than the ground
    /// counts as text: the rows can come out higher, never lower.
    /// </summary>
    public static Measure? MeasureIn(Screenshot image, Shown t)
    {
        if (!t.Value.Any(c => char.IsUpper(c) || char.IsDigit(c))) return null;
        var (x0, y0) = (Math.Max(0, t.X0), Math.Max(0, t.Y0));
        var (x1, y1) = (Math.Min(image.Width, t.X1), Math.Min(image.Height, t.Y1));
        if (x1 - x0 < 4 || y1 - y0 < 4) return null;
        // First the ground: the colour most of what is not the text's own has.
        var others = new Dictionary<int, int>();
        double r = 0, g = 0, b = 0;
        var inked = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var p = image.At(x, y);
                var d = Screenshot.Distance(p, t.Fill);
                if (d <= 24) { r += p.R; g += p.G; b += p.B; inked++; }
                else if (d > 60) others[Key(p)] = others.GetValueOrDefault(Key(p)) + 1;
            }
        if (inked == 0 || others.Count == 0) return new Measure(t, 0, 1);
        var ground = others.MaxBy(kv => kv.Value).Key;
        var groundColour = new Color((byte)((ground >> 10 & 31) * 8 + 4), (byte)((ground >> 5 & 31) * 8 + 4), (byte)((ground & 31) * 8 + 4), (byte)255);
        // Then the rows the letters cover: a row counts where a pixel is at least half the text's colour.
        int first = -1, last = -1;
        for (var y = y0; y < y1; y++)
        {
            var covered = false;
            for (var x = x0; x < x1 && !covered; x++)
            {
                var p = image.At(x, y);
                covered = Screenshot.Distance(p, t.Fill) < Screenshot.Distance(p, groundColour);
            }
            if (!covered) continue;
            if (first < 0) first = y;
            last = y;
        }
        var under = (groundColour.R, groundColour.G, groundColour.B);
        var ink = (r / inked, g / inked, b / inked);
        return new Measure(t, last - first + 1, Contrast(ink, under));
    }

    private static int Key(Color p) => (p.R >> 3 << 10) | (p.G >> 3 << 5) | (p.B >> 3);

    private static double Contrast((double R, double G, double B) a, (int R, int G, int B) b)
    {
        static double channel(double v)
        {
            v /= 255;
            return v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        }
        static double luminance(double r, double g, double bl) => 0.2126 * channel(r) + 0.7152 * channel(g) + 0.0722 * channel(bl);
        var (la, lb) = (luminance(a.R, a.G, a.B), luminance(b.R, b.G, b.B));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
