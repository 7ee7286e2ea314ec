/*
 * Times headless frames in this process first, then, if there is a display and a built game,
 * starts the game as a child process once for each orientation and variant. The child is driven
 * from outside with xdotool: Window waits for its window, sends the keys and the tap, lets it exit
 * and picks its figures out of standard error. Where to tap comes from PlayButton, which lays the
 * same screen out headlessly; Click then maps that logical point into the real window. Nothing is
 * parsed unless the game writes a line starting "draw by screen", so that text is a contract
 * between the two programs.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.App;
using Homemerge.Game.Content.Scenes;
using Homemerge.Game.Ui;
using Homemerge.Testing;

namespace Homemerge.Bench;

/// <summary>
/// The room screen against the board screen: the headless cost of a frame with the room
/// loaded, and, in the real window (under a display such as Xvfb), the draw time of room
/// frames and board frames of the same run, in both orientations, with the room's shadows and
/// multisampling on and off. Each window run opens a fresh game on the room, brings three
/// pieces of furniture in with the developer key T (each bounces for a second with its
/// sparks, the frames in which the room must be drawn again), then taps Play.
/// </summary>
public static partial class RoomRenderBench
{
    /// <summary>
    /// Must outlast the scripted input: the sleeps before the tap alone take 4 + 3 x 1.5 = 8.5 s,
    /// while 960 frames last 16 s at 60 frames a second. Raise it if the waits or the key count
    /// grow, or few board frames are left to measure.
    /// </summary>
    private const int WindowFrames = 960;
    private const int FurnitureKeys = 3;
    private static readonly TimeSpan OnRoom = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan BetweenKeys = TimeSpan.FromSeconds(1.5);

    /// <summary>
    /// Environment is laid over the variables the child inherits, so a variant without pairs runs
    /// with whatever the bench itself was started with.
    /// </summary>
    private sealed record Variant(string Name, params (string Key, string Value)[] Environment);

    /// <summary>
    /// The last four cross multisampling with shadows, and all four set the redraw variable, so
    /// they differ from each other only in those two settings.
    /// </summary>
    private static readonly Variant[] Variants =
    {
        new("as shipped"),
        new("redrawn, 4x MSAA + shadows", ("HOMEMERGE_ROOM_REDRAW", "1")),
        new("redrawn, shadows, no MSAA", ("HOMEMERGE_ROOM_REDRAW", "1"), ("HOMEMERGE_ROOM_MSAA", "1")),
        new("redrawn, 4x MSAA, no shadows", ("HOMEMERGE_ROOM_REDRAW", "1"), ("HOMEMERGE_ROOM_SHADOWS", "0")),
        new("redrawn, neither", ("HOMEMERGE_ROOM_REDRAW", "1"), ("HOMEMERGE_ROOM_MSAA", "1"), ("HOMEMERGE_ROOM_SHADOWS", "0")),
    };

    public static void Run(TextWriter output)
    {
        // Once unmeasured first, so the figures are of jitted code.
        Logic(TextWriter.Null, landscape: false);
        foreach (var landscape in new[] { false, true }) Logic(output, landscape);

        var program = Path.Combine(AppContext.BaseDirectory, "Homemerge.dll");
        // The headless figures are already printed by now, so a machine without a display still
        // gets a useful result.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("room   window frames need a display: run under xvfb-run -a -s \"-screen 0 1400x1400x24\"");
            return;
        }
        if (!File.Exists(program))
        {
            output.WriteLine($"room   no game program at {program}");
            return;
        }
        foreach (var landscape in new[] { false, true })
        {
            // Worked out once per orientation and reused, since the variants change only the
            // child's environment, not this headless layout.
            var play = PlayButton(landscape);
            foreach (var variant in Variants) Window(output, program, landscape, play, variant);
        }
    }

    /// <summary>Headless frame cost on the room screen and on the board, with the room scene loaded.</summary>
    private static void Logic(TextWriter output, bool landscape)
    {
        const int frames = 5_000;
        using var host = HeadlessHost.Start(landscape: landscape, openRoom: true);
        host.Step(3);
        // A world camera is taken as the sign that the room is showing. Without one the figures
        // are still printed, but marked, so they are not mistaken for room frames.
        var onRoom = Camera.WorldCamera != null;
        var renderers = SceneManager.FindAll<MeshRenderer>().Count();
        var room = Measure.Loop(frames, () => host.Frames(1));
        // The switch happens within the same host, so the board is timed with the room scene still
        // loaded.
        UIController.showScreen(UIController.BoardScreen);
        host.Step(3);
        var board = Measure.Loop(frames, () => host.Frames(1));
        var name = landscape ? "landscape" : "portrait";
        output.WriteLine($"room   logic {name,-9} room screen{(onRoom ? "" : " (not shown!)")} {room.MicrosPerIteration,8:F2} us/frame {room.BytesPerIteration,7:F1} B/frame; board {board.MicrosPerIteration,8:F2} us/frame {board.BytesPerIteration,7:F1} B/frame; {renderers} mesh renderers loaded");
    }

    /// <summary>Where the Play button of the room screen is, in logical pixels from the top left.</summary>
    private static Vector2 PlayButton(bool landscape)
    {
        using var host = HeadlessHost.Start(landscape: landscape, openRoom: true);
        host.Step(2);
        var button = SceneManager.FindAll<RectTransform>(includeInactive: true)
            .FirstOrDefault(t => t.GameObject.Name == RoomScreenBuilder.PlayButton)
            ?? throw new InvalidOperationException("no Play button on the room screen");
        // The collected list is thrown away; the call is made for its effect on UiTree, so keep it
        // ahead of the read of PrimaryCanvas.
        UiTree.Collect(new List<UiTree.DrawItem>());
        var logical = landscape ? GameApp.LandscapeScreen : GameApp.PortraitScreen;
        var canvas = UiTree.PrimaryCanvas?.Transform as RectTransform;
        // Canvas width in world units. Without a canvas it falls back to the logical width, which
        // makes the ratio below 1.
        var unitsWide = canvas != null ? canvas.Size.X * canvas.LossyScale.X : logical.X;
        var pixelsPerUnit = logical.X / unitsWide;
        var m = button.LocalToWorld;
        // Local coordinates start at the pivot, so this is the middle of the rectangle as seen
        // from there: a 200 by 80 button gives (100, 40) with pivot (0, 0) and (0, 0) with pivot
        // (0.5, 0.5).
        var centre = Vector2.Transform(-button.Pivot * button.Size + button.Size / 2, m);
        // World y grows upwards and the result grows downwards, hence the flip: on a screen 1000
        // high, a centre 100 pixels up becomes y = 900.
        return new Vector2(centre.X * pixelsPerUnit, logical.Y - centre.Y * pixelsPerUnit);
    }

    private static void Window(TextWriter output, string program, bool landscape, Vector2 play, Variant variant)
    {
        // A new folder for each run keeps runs from sharing saves; the finally block deletes it
        // once the game has ended.
        var save = Path.Combine(Path.GetTempPath(), "hm-room-bench-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(program);
        foreach (var a in new[] { "--data-dir", save, "--fresh", "--frames", WindowFrames.ToString(CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        if (landscape) info.ArgumentList.Add("--landscape");
        foreach (var (key, value) in variant.Environment) info.Environment[key] = value;
        var name = landscape ? "landscape" : "portrait";
        try
        {
            using var game = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
            // Both streams are drained while the game runs, because a full pipe would block it.
            // Standard output is discarded.
            var errors = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            // Null after 30 s. The input is then skipped, but the run is still awaited and
            // reported.
            var window = WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
            Thread.Sleep(OnRoom);
            if (window != null)
            {
                for (var i = 0; i < FurnitureKeys; i++)
                {
                    Key(window, "t");
                    Thread.Sleep(BetweenKeys);
                }
                Click(window, play, landscape);
            }
            if (!game.WaitForExit(TimeSpan.FromSeconds(120)))
            {
                game.Kill(entireProcessTree: true);
                output.WriteLine($"room   window {name,-9} {variant.Name}: did not finish");
                return;
            }
            // The game has exited, so its standard error closes and this wait ends. A missing line
            // gives null, which Describe turns into a hint.
            var line = errors.Result.Split('\n').FirstOrDefault(l => l.StartsWith("draw by screen", StringComparison.Ordinal));
            output.WriteLine($"room   window {name,-9} {variant.Name,-30} {Describe(line)}");
        }
        finally
        {
            if (Directory.Exists(save)) Directory.Delete(save, recursive: true);
        }
    }

    /// <summary>
    /// Rewrites "room-kept 400 frames median 1.25 ms p90 2.50 ms" as "room-kept 1.25 ms (p90 2.50,
    /// 400 frames)". The numbers stay text, so culture plays no part.
    /// </summary>
    private static string Describe(string? line)
    {
        if (line == null) return "no figures (did the game open on the room?)";
        var quality = QualityText().Match(line);
        var parts = new List<string>();
        foreach (Match m in KindText().Matches(line))
            parts.Add($"{m.Groups["kind"].Value} {m.Groups["median"].Value} ms (p90 {m.Groups["p90"].Value}, {m.Groups["n"].Value} frames)");
        return string.Join("; ", parts) + (quality.Success ? $"  [{quality.Groups[1].Value}]" : "");
    }

    /// <summary>
    /// Must match the game's wording exactly: a kind not named here is left out of the report
    /// without an error.
    /// </summary>
    [GeneratedRegex(@"(?<kind>board|room-drawn|room-kept) (?<n>\d+) frames median (?<median>[\d.]+) ms p90 (?<p90>[\d.]+) ms")]
    private static partial Regex KindText();

    [GeneratedRegex(@"\((.*)\):")]
    private static partial Regex QualityText();

    /// <summary>
    /// Returns what xdotool printed and ignores its exit code, so a failed command looks like empty
    /// output. Output is read to its end before the wait, so a long answer cannot stall the tool.
    /// </summary>
    private static string Xdo(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20_000);
        return text;
    }

    private static string? WaitForWindow(string title, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit)
        {
            // No match prints nothing and leads to another try 200 ms later; of several matches
            // the first id is used.
            var found = Xdo("search", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0) return found[0].Trim();
            Thread.Sleep(200);
        }
        return null;
    }

    /// <summary>A key press that lasts a frame; the mouse moves first, as input only counts once it has.</summary>
    private static void Key(string window, string key)
    {
        Xdo("mousemove", "--window", window, "5", "5");
        Thread.Sleep(50);
        // Sent without a window id, so it goes to whichever window has the focus. The 50 ms hold
        // spans about three frames at 60 frames a second.
        Xdo("keydown", key);
        Thread.Sleep(50);
        Xdo("keyup", key);
    }

    /// <summary>A tap at a logical point, through the window's letterbox; it must last a frame.</summary>
    private static void Click(string window, Vector2 logicalPoint, bool landscape)
    {
        // The --shell form prints lines such as WIDTH=1280; anything that is not one key and one
        // value is dropped.
        var geometry = Xdo("getwindowgeometry", "--shell", window).Split('\n')
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1].Trim());
        var w = int.Parse(geometry["WIDTH"], CultureInfo.InvariantCulture);
        var h = int.Parse(geometry["HEIGHT"], CultureInfo.InvariantCulture);
        var logical = landscape ? GameApp.LandscapeScreen : GameApp.PortraitScreen;
        // The smaller ratio fits the whole logical screen in, and the spare space is split evenly.
        // For a 500 by 1000 screen in a 1000 by 1000 window, scale is 1 and offset (250, 0), so
        // point (100, 900) lands on (350, 900).
        var scale = MathF.Min(w / logical.X, h / logical.Y);
        var offset = (new Vector2(w, h) - logical * scale) / 2;
        var at = offset + logicalPoint * scale;
        var x = ((int)MathF.Round(at.X)).ToString(CultureInfo.InvariantCulture);
        var y = ((int)MathF.Round(at.Y)).ToString(CultureInfo.InvariantCulture);
        // Parking the pointer in the corner first makes the move to the target real motion, even
        // if it was already there.
        Xdo("mousemove", "--window", window, "5", "5");
        Thread.Sleep(100);
        Xdo("mousemove", "--window", window, x, y);
        Thread.Sleep(100);
        Xdo("mousedown", "1");
        Thread.Sleep(80);
        Xdo("mouseup", "1");
    }
}
