using System.Diagnostics;
using System.Globalization;

namespace Homemerge.Desktop.Tests;

/// <summary>Drives the game window through xdotool, as a player's mouse would.</summary>
public static class XDo
{
    /// <summary>
    /// Gives back standard output only. The exit code is not looked at, so a search that finds
    /// nothing shows up as empty text.
    /// </summary>
    public static string Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Each argument is passed on as one word, so a window title with spaces needs no quoting.
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20_000);
        return output;
    }

    /// <summary>
    /// Searches about every 200 ms and takes the first id when several windows match. xdotool reads
    /// the title as a regular expression. A zero limit throws without searching.
    /// </summary>
    public static string WaitForWindow(string title, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit)
        {
            var found = Run("search", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0) return found[0].Trim();
            Thread.Sleep(200);
        }
        throw new TimeoutException($"no window named {title} appeared");
    }

    /// <summary>Window size in pixels.</summary>
    public static (int Width, int Height) Size(string window)
    {
        // Keeps the NAME=value lines of the shell output; without a WIDTH or HEIGHT line the
        // lookup below throws.
        var values = Run("getwindowgeometry", "--shell", window).Split('\n')
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1].Trim());
        return (int.Parse(values["WIDTH"], CultureInfo.InvariantCulture), int.Parse(values["HEIGHT"], CultureInfo.InvariantCulture));
    }

    /// <summary>Window point of a canvas point (pixels from the top left), through the letterbox.</summary>
    public static (int X, int Y) ToWindow(string window, (int X, int Y) canvasPoint, int canvasWidth = 1080, int canvasHeight = 1920)
    {
        var (w, h) = Size(window);
        // The smaller ratio fits the whole canvas in, and the rest is split into two equal bars. A
        // 1920 x 1080 window with the default canvas gives scale 0.5625 and offsets 656.25 and 0,
        // so canvas point (540, 960) lands on (960, 540).
        var scale = Math.Min(w / (double)canvasWidth, h / (double)canvasHeight);
        var offsetX = (w - canvasWidth * scale) / 2;
        var offsetY = (h - canvasHeight * scale) / 2;
        return ((int)Math.Round(offsetX + canvasPoint.X * scale), (int)Math.Round(offsetY + canvasPoint.Y * scale));
    }

    public static void Click(string window, (int X, int Y) point)
    {
        var x = point.X.ToString(CultureInfo.InvariantCulture);
        var y = point.Y.ToString(CultureInfo.InvariantCulture);
        // The first motion only tells the window where the mouse is.
        Run("mousemove", "--window", window, "5", "5");
        Thread.Sleep(100);
        Run("mousemove", "--window", window, x, y);
        Thread.Sleep(100);
        Run("mousedown", "1");
        // Holds the button for a moment, so that a game reading input once a frame can see it
        // down.
        Thread.Sleep(80);
        Run("mouseup", "1");
    }

    public static void MoveTo(string window, (int X, int Y) point) =>
        Run("mousemove", "--window", window, point.X.ToString(CultureInfo.InvariantCulture), point.Y.ToString(CultureInfo.InvariantCulture));

    /// <summary>Holds a key (or a chord such as alt+Return) long enough for a frame to see it down.</summary>
    public static void PressKey(string key)
    {
        Run("keydown", key);
        Thread.Sleep(100);
        Run("keyup", key);
    }

    /// <summary>
    /// A click with no hold, where the pointer is: its press and release reach the game within
    /// one frame, as a touchpad tap or a remote desktop's click does.
    /// </summary>
    public static void Tap() => Run("click", "1");

    /// <summary>A key pressed and let go at once, within one frame of the game.</summary>
    public static void TapKey(string key) => Run("key", key);

    public static void ButtonDown() => Run("mousedown", "1");

    public static void ButtonUp() => Run("mouseup", "1");

    /// <summary>
    /// Presses at the first point, moves in equal steps and releases at the last, with pauses so
    /// that the game can see motion in between.
    /// </summary>
    public static void Drag(string window, (int X, int Y) from, (int X, int Y) to, int steps = 8)
    {
        Run("mousemove", "--window", window, "5", "5");
        Thread.Sleep(100);
        Run("mousemove", "--window", window, from.X.ToString(CultureInfo.InvariantCulture), from.Y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Run("mousedown", "1");
        Thread.Sleep(80);
        for (var i = 1; i <= steps; i++)
        {
            // Multiplying before the whole-number division keeps the steps even and ends exactly
            // on the target: 0 to 100 in 8 steps gives 12, 25, 37, 50, 62, 75, 87, 100.
            var x = from.X + (to.X - from.X) * i / steps;
            var y = from.Y + (to.Y - from.Y) * i / steps;
            Run("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(50);
        }
        Thread.Sleep(80);
        Run("mouseup", "1");
    }
}
