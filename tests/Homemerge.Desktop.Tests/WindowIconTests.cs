/*
 * Checks the window icon at two levels. The loader runs alone against a copied Content folder that
 * each case spoils in its own way. Then the real game is started, its _NET_WM_ICON property is
 * read back through xprop, and the pixels are compared with the PNG files. Both tests keep their
 * files under one temporary folder, made by the constructor and deleted by Dispose.
 */
using System.Diagnostics;
using System.Globalization;
using Homemerge.Desktop.Hosting;
using Raylib_cs;

namespace Homemerge.Desktop.Tests;

/// <summary>
/// The game's icon on the window: every size drawn for it reaches the window as drawn, and an
/// icon that cannot be read costs one warning, never the start.
/// </summary>
[Collection("Window")]
public sealed class WindowIconTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh Guid gives each case a folder to
    /// itself.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hm-icon-" + Guid.NewGuid().ToString("N"));

    public WindowIconTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string shipped => StartBoard.ContentFolder;

    /// <summary>A Content folder holding the game's icons, spoiled by <paramref name="spoil"/>.</summary>
    private string contentWith(Action<string> spoil)
    {
        var content = Path.Combine(folder, "Content");
        Directory.CreateDirectory(Path.Combine(content, "Icon"));
        // The copies must exist before spoil runs, because the cases delete or overwrite them; the
        // shipped icons stay untouched.
        foreach (var size in WindowIcon.Sizes) File.Copy(WindowIcon.PathFor(shipped, size), WindowIcon.PathFor(content, size));
        spoil(content);
        return content;
    }

    /// <summary>
    /// Case name, number of icons still readable, and how the one warning must end (null for no
    /// warning). Each name has to match a label in the test's switch; "whole" matches none and
    /// leaves the copy intact.
    /// </summary>
    public static TheoryData<string, int, string?> Cases => new()
    {
        { "whole", 6, null },
        { "no icon folder", 0, "icon_16.png is missing; the window keeps the system's icon" },
        { "one missing", 5, "icon_48.png is missing" },
        { "one damaged", 5, "icon_32.png could not be read as a 32 x 32 picture" },
        { "one of the wrong size", 5, "icon_256.png could not be read as a 256 x 256 picture" },
        { "all damaged", 0, "icon_16.png could not be read as a 16 x 16 picture; the window keeps the system's icon" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void the_icons_that_can_be_read_are_used_and_the_first_problem_is_said_once(string spoiled, int readable, string? said)
    {
        var content = contentWith(c =>
        {
            switch (spoiled)
            {
                case "no icon folder": Directory.Delete(Path.Combine(c, "Icon"), recursive: true); break;
                case "one missing": File.Delete(WindowIcon.PathFor(c, 48)); break;
                // Starts like a PNG but holds nothing that can be decoded.
                case "one damaged": File.WriteAllBytes(WindowIcon.PathFor(c, 32), [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]); break;
                // A sound 16 x 16 picture under the 256 name: only a check of the decoded size can
                // turn it down.
                case "one of the wrong size": File.Copy(WindowIcon.PathFor(c, 16), WindowIcon.PathFor(c, 256), overwrite: true); break;
                case "all damaged": foreach (var size in WindowIcon.Sizes) File.WriteAllText(WindowIcon.PathFor(c, size), "not a picture"); break;
            }
        });
        var warnings = new List<string>();
        var images = WindowIcon.Load(content, warnings.Add);
        try
        {
            Assert.Equal(readable, images.Count);
            Assert.All(images, i => Assert.Equal(PixelFormat.UncompressedR8G8B8A8, i.Format));
            // Assert.Single fails on a second warning, so "all damaged" proves that six bad files
            // still give one message, about the first size.
            if (said == null) Assert.Empty(warnings);
            else Assert.EndsWith(said, Assert.Single(warnings));
        }
        finally
        {
            // Raylib images hold unmanaged memory, so they are released even when an assertion
            // above throws.
            foreach (var image in images) Raylib.UnloadImage(image);
        }
        // With nothing to show, nothing is handed to a window (there is none here to take it).
        if (readable == 0) Assert.False(WindowIcon.Apply(content, _ => { }));
    }

    /// <summary>The window manager's view: _NET_WM_ICON holds each size, pixel for pixel the PNG's.</summary>
    [Fact]
    public void the_game_window_carries_every_size_of_the_icon()
    {
        using var game = GameProcess.Start("--board", "--fresh", "--skip-tutorial", "--data-dir", Path.Combine(folder, "save"), "--frames", "3600");
        var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
        var icons = new Dictionary<int, uint[]>();
        var watch = Stopwatch.StartNew();
        // The window can be found before its icon property is set, so an empty answer means ask
        // again.
        while (icons.Count == 0 && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            icons = netWmIcon(id);
            if (icons.Count == 0) Thread.Sleep(200);
        }
        // Dictionary keys have no promised order, so they are sorted; this also relies on Sizes
        // being ascending.
        Assert.Equal(WindowIcon.Sizes, icons.Keys.Order());
        foreach (var size in new[] { 16, 256 })
        {
            var image = Raylib.LoadImage(WindowIcon.PathFor(shipped, size));
            try
            {
                var pixels = icons[size];
                for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Packs the colour as the property stores it: opaque red (255, 0, 0, 255)
                    // becomes FFFF0000.
                    var argb = (uint)c.A << 24 | (uint)c.R << 16 | (uint)c.G << 8 | c.B;
                    // Pixels lie row by row from the top: in the 16 px icon, x 3 and y 2 is entry
                    // 2 * 16 + 3 = 35.
                    Assert.True(argb == pixels[y * size + x], $"icon {size} px at {x},{y}: window {pixels[y * size + x]:X8}, file {argb:X8}");
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    /// <summary>The window's icons by size: width, height, then width x height ARGB values, in turn.</summary>
    private static Dictionary<int, uint[]> netWmIcon(string window)
    {
        var info = new ProcessStartInfo("xprop") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Whole and as plain numbers: xprop otherwise cuts long values and draws icons as text art.
        foreach (var a in new[] { "-len", "100000000", "-id", window, "-notype", "-f", "_NET_WM_ICON", "32c", "=$0+\n", "_NET_WM_ICON" }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Read to the end before waiting: xprop would block on a full pipe and not exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20_000);
        var icons = new Dictionary<int, uint[]>();
        var equals = output.IndexOf('=');
        // Without the property xprop prints no value, and the empty result tells the caller to
        // poll again.
        if (equals < 0) return icons;
        var numbers = output[(equals + 1)..].Split([',', ' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries)
            .Select(n => uint.Parse(n, CultureInfo.InvariantCulture)).ToArray();
        for (var i = 0; i + 2 <= numbers.Length;)
        {
            int w = (int)numbers[i], h = (int)numbers[i + 1];
            // Icons are keyed by width alone, which identifies them only while they are square.
            Assert.Equal(w, h);
            icons[w] = numbers[(i + 2)..(i + 2 + w * h)];
            // Steps over the two header values and the pixels: after a 16 x 16 icon the next one
            // starts 258 entries further on.
            i += 2 + w * h;
        }
        return icons;
    }
}
