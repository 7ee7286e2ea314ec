using System.Globalization;
using System.Text.RegularExpressions;

namespace Homemerge.Bench;

/// <summary>
/// The window against plain raylib yardsticks, each in its own process, interleaved over
/// several rounds under one display: the full redraw against a bare loop drawing the same
/// content (both orientations), the game's steady frame against the floor (clear, scaled blit,
/// swap), start-up to the first shown frame against a bare window, peak resident memory
/// against the bare loop, and the room frame against the 16 ms budget. A run's figure is the
/// median of its frames; over the rounds the best is kept for times, the median for memory.
/// </summary>
public static partial class RenderBench
{
    public const int Rounds = 5;
    private const int RedrawFrames = 180;
    private const int SteadyFrames = 240;
    private const int StartFrames = 20;
    // The release build's start against a bare window spreads the most of all (a fifth either way):
    // each round starts both several times, in turn, so both bests come near their floors.
    private const int ReleaseStartPairs = 3;
    private const int RoomFrames = 240;
    public const double RoomBudgetMs = 16;

    /// <summary>Times are the best of the rounds, memory the median; ratios are of those; null when no run gave a figure.</summary>
    public sealed record Figures(
        double? RedrawPortraitMs, double? BarePortraitMs, double? RedrawLandscapeMs, double? BareLandscapeMs,
        double? SteadyMs, double? FloorMs, double? StartMs, double? BareStartMs, double? ReleaseStartMs, double? BareReleaseStartMs,
        double? GamePeakMiB, double? BarePeakMiB, double? RoomPortraitMs, double? RoomLandscapeMs,
        double? Memory, Presents? StillPresents, double? PresentedFrameMs)
    {
        public double? RoomMs => RoomPortraitMs is { } p && RoomLandscapeMs is { } l ? Math.Max(p, l) : RoomPortraitMs ?? RoomLandscapeMs;

        public double? RedrawPortrait => Ratio(RedrawPortraitMs, BarePortraitMs);

        public double? RedrawLandscape => Ratio(RedrawLandscapeMs, BareLandscapeMs);

        public double? Steady => Ratio(SteadyMs, FloorMs);

        public double? Start => Ratio(StartMs, BareStartMs);

        // Against the bare windows started beside the release build: a best taken from twice the
        // runs would come out lower by chance alone.
        public double? ReleaseStart => Ratio(ReleaseStartMs, BareReleaseStartMs);

        private static double? Ratio(double? a, double? b) => a is { } x && b is { } y && y > 0 ? x / y : null;
    }

    /// <summary>Frames the steady run presented of all it ran, when the game tells it.</summary>
    public sealed record Presents(int Presented, int Frames, int? Changed)
    {
        /// <summary>The first frame, and the picture shown again every half second in case the desktop lost it.</summary>
        public int KeepAlive => 1 + (int)(Frames / 60.0 / 0.5);

        /// <summary>Presents of frames that changed nothing: none but the first and the keep-alive ones.</summary>
        public int? Unchanged => Changed is { } c ? Math.Max(0, Presented - c) : null;
    }

    public static Figures? Run(TextWriter output)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("render needs a display: run it under xvfb-run -a -s \"-screen 0 1400x1400x24\" (bench -- render does so itself when xvfb-run is installed)");
            return null;
        }
        var bench = Path.Combine(AppContext.BaseDirectory, "Homemerge.Bench.dll");
        var game = Path.Combine(AppContext.BaseDirectory, "Homemerge.dll");
        if (!File.Exists(game))
        {
            output.WriteLine($"render: no game program at {game}");
            return null;
        }
        var root = Path.Combine(Path.GetTempPath(), "hm-render-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        // The game keeps its built atlas in the user's cache folder: here one of the bench's own, written by
        // the first run, so start-up is a second start's and the user's cache is left alone.
        var cache = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = Path.Combine(root, "cache") };
        try
        {
            var scenes = new Dictionary<bool, string>();
            foreach (var landscape in new[] { false, true })
            {
                var path = Path.Combine(root, landscape ? "landscape.scene" : "portrait.scene");
                var count = BareScene.Write(path, landscape);
                scenes[landscape] = path;
                output.WriteLine($"render board screen {(landscape ? "landscape" : "portrait ")}: {count} graphics for the bare loop to draw");
            }
            Homemerge.Engine.Core.ProcessState.Reset();
            // What a player downloads starts precompiled: its start-up is measured beside the dev build's.
            var release = PublishRelease(output, Path.Combine(root, "release"));
            // The copy just published has never run: its first start bakes the atlas for its own
            // folder and writes its start-up profile, as a player's first start does once. The
            // rounds measure the starts after that one, as the dev build's are.
            if (release != null) ChildRun.Program(release, ["--data-dir", Path.Combine(root, "release-first"), "--fresh", "--board", "--frames", Frames(StartFrames)], cache, windowTitle: "Homemerge");

            var samples = new Dictionary<string, List<double>>();
            void Add(string key, double? value)
            {
                if (value is not { } v) return;
                if (!samples.TryGetValue(key, out var list)) samples[key] = list = new List<double>();
                list.Add(v);
            }

            var c = CultureInfo.InvariantCulture;
            Presents? presents = null;
            for (var round = 0; round < Rounds; round++)
            {
                var gameFirst = round % 2 == 0; // which of a pair goes first alternates
                var data = Path.Combine(root, "save-" + round);
                foreach (var landscape in new[] { false, true })
                {
                    var o = landscape ? "1" : "0";
                    var name = landscape ? "landscape" : "portrait";
                    var redrawRun = () => ChildRun.Dotnet([bench, "game-redraw", o, Frames(RedrawFrames), Path.Combine(root, $"redraw-{round}-{o}")], cache);
                    var bareRun = () => ChildRun.Dotnet([bench, "bare-loop", "content", o, Frames(RedrawFrames), scenes[landscape]], cache);
                    var (redraw, bare) = Pair(gameFirst, redrawRun, bareRun);
                    var r = Median(redraw.Output, GameRedrawText());
                    var b = Median(bare.Output, BareText());
                    Report(output, $"redraw {name}", redraw, r);
                    Report(output, $"bare loop {name}", bare, b);
                    Add("redraw" + o, r);
                    Add("bare" + o, b);
                    Add("ratio-redraw" + o, r / b);
                    if (!landscape) Add("barePeak", bare.PeakMiB);
                }

                // The game as shipped, still on its board: the steady frame, then the peak of a whole run.
                var steadyRun = () => ChildRun.Dotnet([game, "--data-dir", data, "--fresh", "--board", "--skip-tutorial", "--portrait", "--frames", Frames(SteadyFrames)], cache);
                var floorRun = () => ChildRun.Dotnet([bench, "bare-loop", "floor", "0", Frames(SteadyFrames)], cache);
                var (steady, floor) = Pair(gameFirst, steadyRun, floorRun);
                var (steadyMs, perPresent, presented) = SteadyFrame(steady.Errors);
                var floorMs = Median(floor.Output, BareText());
                Report(output, "steady board", steady, steadyMs, "ms per frame (average)" +
                    (presented is { } pr ? string.Format(c, ", {0} of {1} frames presented, {2:F2} ms per presented frame (estimate)", pr.Presented, pr.Frames, perPresent) : ""));
                Report(output, "floor", floor, floorMs);
                Add("steady", steadyMs);
                Add("floor", floorMs);
                Add("gamePeak", steady.PeakMiB);
                Add("ratio-steady", steadyMs / floorMs);
                Add("perPresent", perPresent);
                presents ??= presented;
                if (samples.TryGetValue("barePeak", out var barePeaks) && barePeaks.Count == round + 1 && steady.PeakMiB > 0) Add("ratio-memory", steady.PeakMiB / barePeaks[^1]);

                // Start-up on the save the steady run left, to the first frame shown.
                var startRun = () => ChildRun.Dotnet([game, "--data-dir", data, "--board", "--frames", Frames(StartFrames)], cache, windowTitle: "Homemerge");
                var windowRun = () => ChildRun.Dotnet([bench, "bare-loop", "window", "0", Frames(StartFrames)], cache, windowTitle: BareLoop.Title);
                var (start, window) = Pair(gameFirst, startRun, windowRun);
                Report(output, "start-up game", start, start.ShownMs, "ms to the first frame shown" +
                    (ShownText().Match(start.Errors) is { Success: true } own ? $" (the game's own count: {own.Groups["ms"].Value} ms)" : ""));
                Report(output, "start-up bare window", window, window.ShownMs, "ms to the first frame shown");
                Add("start", start.ShownMs);
                Add("bareStart", window.ShownMs);
                Add("ratio-start", start.ShownMs / window.ShownMs);
                // A first start on this machine: no atlas in the cache yet.
                var cold = ChildRun.Dotnet([game, "--data-dir", data, "--board", "--frames", Frames(StartFrames)],
                    new Dictionary<string, string> { ["XDG_CACHE_HOME"] = Path.Combine(root, "cold-" + round) }, windowTitle: "Homemerge");
                Report(output, "start-up, empty cache", cold, cold.ShownMs, "ms to the first frame shown");
                Add("startCold", cold.ShownMs);
                if (release != null)
                {
                    var releaseRun = () => ChildRun.Program(release, ["--data-dir", data, "--board", "--frames", Frames(StartFrames)], cache, windowTitle: "Homemerge");
                    for (var pair = 0; pair < ReleaseStartPairs; pair++)
                    {
                        var (shipped, bareAgain) = Pair((pair % 2 == 0) != gameFirst, releaseRun, windowRun);
                        Report(output, "start-up release build", shipped, shipped.ShownMs, "ms to the first frame shown");
                        Report(output, "start-up bare window", bareAgain, bareAgain.ShownMs, "ms to the first frame shown");
                        Add("startRelease", shipped.ShownMs);
                        Add("bareStartRelease", bareAgain.ShownMs);
                        Add("ratio-startRelease", shipped.ShownMs / bareAgain.ShownMs);
                    }
                }

                // The room costs the most time of a round and spreads little: every other round is enough.
                if (round % 2 == 1) continue;

                // The room drawn again every frame, the frames that must fit the budget.
                foreach (var landscape in new[] { false, true })
                {
                    var name = landscape ? "landscape" : "portrait";
                    var room = ChildRun.Dotnet(
                        [game, "--data-dir", Path.Combine(root, $"room-{round}-{name}"), "--fresh", "--skip-tutorial", landscape ? "--landscape" : "--portrait", "--frames", Frames(RoomFrames)],
                        new Dictionary<string, string>(cache) { ["HOMEMERGE_ROOM_REDRAW"] = "1" });
                    var roomMs = GameFrame(room.Errors, "room-drawn");
                    Report(output, $"room {name}", room, roomMs);
                    Add("room" + name, roomMs);
                }
            }

            // Whatever else runs on the machine only ever adds time: a time is the best of the rounds.
            double? Best(string key) => samples.TryGetValue(key, out var list) && list.Count > 0 ? list.Min() : null;
            double? M(string key) => samples.TryGetValue(key, out var list) && list.Count > 0 ? MedianOf(list) : null;
            var f = new Figures(Best("redraw0"), Best("bare0"), Best("redraw1"), Best("bare1"), Best("steady"), Best("floor"),
                Best("start"), Best("bareStart"), Best("startRelease"), Best("bareStartRelease"), M("gamePeak"), M("barePeak"), Best("roomportrait"), Best("roomlandscape"),
                M("ratio-memory"), presents, Best("perPresent"));
            string Spread(params string[] keys) => string.Join(", ", keys.Where(samples.ContainsKey).Select(k =>
            {
                var list = samples[k];
                var mid = MedianOf(list);
                var digits = k.StartsWith("ratio", StringComparison.Ordinal) ? "F2" : "F1";
                return string.Format(c, "{0} {1}-{2} (-{3:0}/+{4:0}%)", k, list.Min().ToString(digits, c), list.Max().ToString(digits, c), (1 - list.Min() / mid) * 100, (list.Max() / mid - 1) * 100);
            }));
            output.WriteLine($"render best of {Rounds} interleaved rounds, each run's median frame (memory: median of the rounds):");
            output.WriteLine(Line("full redraw, portrait", f.RedrawPortraitMs, f.BarePortraitMs, "bare loop", "ms", f.RedrawPortrait, M("ratio-redraw0")));
            output.WriteLine(Line("full redraw, landscape", f.RedrawLandscapeMs, f.BareLandscapeMs, "bare loop", "ms", f.RedrawLandscape, M("ratio-redraw1")));
            output.WriteLine(Line("steady board frame (avg)", f.SteadyMs, f.FloorMs, "floor", "ms", f.Steady, M("ratio-steady")));
            if (Best("perPresent") is { } presentedFrame && f.FloorMs is { } floorBest)
                output.WriteLine(string.Format(c, "render   {0,-24} {1,8:F2} ms  vs {2,-11} {3,8:F2} ms  = {4:F2}x (estimate)", "a presented steady frame", presentedFrame, "floor", floorBest, presentedFrame / floorBest));
            if (f.StillPresents is { } still)
                output.WriteLine($"render   board without input presents {still.Presented} of {still.Frames} frames, {(still.Changed is { } ch ? ch.ToString(c) : "?")} of them changed" +
                    $" (a ready source pulses for ever); of the unchanged ones {(still.Unchanged is { } u ? u.ToString(c) : "?")} presented, the first and the half-second keep-alive allow {still.KeepAlive}");
            output.WriteLine(Line("start-up, atlas cached", f.StartMs, f.BareStartMs, "bare window", "ms", f.Start, M("ratio-start")));
            if (f.ReleaseStartMs != null)
                output.WriteLine(Line("start-up, release build", f.ReleaseStartMs, f.BareReleaseStartMs, "bare window", "ms", f.ReleaseStart, M("ratio-startRelease")));
            if (Best("startCold") is { } coldStart && f.BareStartMs is { } bareStart)
                output.WriteLine(string.Format(c, "render   {0,-24} {1,8:F2} ms  vs {2,-11} {3,8:F2} ms  = {4:F2}x (a first start)", "start-up, empty cache", coldStart, "bare window", bareStart, coldStart / bareStart));
            output.WriteLine(Line("peak resident memory", f.GamePeakMiB, f.BarePeakMiB, "bare loop", "MiB", f.Memory, null));
            output.WriteLine(string.Format(c, "render   room frame (redrawn)       portrait {0} ms, landscape {1} ms against {2} ms",
                Show(f.RoomPortraitMs), Show(f.RoomLandscapeMs), RoomBudgetMs));
            // How far the rounds spread about their median says how far to trust each figure.
            output.WriteLine("render   spread over the rounds: " + Spread("redraw0", "bare0", "redraw1", "bare1", "steady", "floor", "ratio-redraw0", "ratio-redraw1", "ratio-steady"));
            output.WriteLine("render                           " + Spread("start", "startCold", "startRelease", "ratio-startRelease", "bareStart", "bareStartRelease", "ratio-start", "gamePeak", "barePeak", "roomportrait", "roomlandscape"));
            var noisy = samples.Where(kv => kv.Value.Count > 1 && kv.Value.Max() / MedianOf(kv.Value) - 1 > 0.15).Select(kv => kv.Key).ToList();
            output.WriteLine("render   noisy in this run (a round over 15% above the median): " + (noisy.Count > 0 ? string.Join(", ", noisy) : "none") +
                "; software GL shares the CPU with whatever else runs, so times only ever come out high: hence best of the rounds");
            return f;
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static (ChildRun.Result Game, ChildRun.Result Bare) Pair(bool gameFirst, Func<ChildRun.Result> game, Func<ChildRun.Result> bare)
    {
        if (gameFirst)
        {
            var g = game();
            return (g, bare());
        }
        var b = bare();
        return (game(), b);
    }

    private static string Frames(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Report(TextWriter output, string what, ChildRun.Result run, double? figure, string unit = "ms per frame (median)")
    {
        var c = CultureInfo.InvariantCulture;
        if (figure is { } v)
        {
            output.WriteLine(string.Format(c, "render   {0,-22} {1,8:F2} {2}; peak {3:F0} MiB", what, v, unit, run.PeakMiB));
            return;
        }
        var why = run.TimedOut ? "did not finish" : $"exit {run.ExitCode}";
        var detail = (run.Output + run.Errors).ReplaceLineEndings(" ").Trim();
        if (detail.Length > 300) detail = detail[..300] + "...";
        output.WriteLine($"render   {what,-22} no figure ({why}): {detail}");
    }

    private static string Line(string what, double? game, double? yardstick, string against, string unit, double? ratio, double? medianOfRounds)
    {
        var c = CultureInfo.InvariantCulture;
        var shown = (ratio is { } q ? q.ToString("F2", c) + "x" : "-") + (medianOfRounds is { } m ? $"  (median of the rounds' own ratios {m.ToString("F2", c)}x)" : "");
        return string.Format(c, "render   {0,-24} {1,8} {2,-3} vs {3,-11} {4,8} {2,-3} = {5}", what, Show(game), unit, against, Show(yardstick), shown);
    }

    private static string Show(double? v) => v is { } x ? x.ToString("F2", CultureInfo.InvariantCulture) : "-";

    /// <summary>
    /// Publishes the Linux release build (self-contained, ReadyToRun) as the release script does;
    /// null, with a line saying so, when it cannot be built here.
    /// </summary>
    private static string? PublishRelease(TextWriter output, string folder)
    {
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (repo != null && !File.Exists(Path.Combine(repo.FullName, "Homemerge.sln"))) repo = repo.Parent;
        if (repo == null || !OperatingSystem.IsLinux())
        {
            output.WriteLine("render   no release build: the sources are not beside the bench, or this is not Linux");
            return null;
        }
        var project = Path.Combine(repo.FullName, "src", "Homemerge.Desktop");
        // Built apart from the repository's own build folders, as the release script builds.
        var publish = ChildRun.Dotnet(["publish", project, "-c", "Release", "-r", "linux-x64", "-o", folder, "--nologo", "-v", "q",
            "--artifacts-path", folder + "-build"]);
        var program = Path.Combine(folder, "Homemerge");
        if (publish.ExitCode != 0 || !File.Exists(program))
        {
            output.WriteLine("render   no release build: publishing failed: " + (publish.Errors + publish.Output).Trim().Split('\n')[^1]);
            return null;
        }
        return program;
    }

    private static double? Median(string text, Regex pattern)
    {
        var m = pattern.Match(text);
        return m.Success ? double.Parse(m.Groups["median"].Value, CultureInfo.InvariantCulture) : null;
    }

    /// <summary>The median draw of one kind of frame in the game's frame report (the last report when there are several).</summary>
    private static double? KindMedian(string errors, string kind)
    {
        double? median = null;
        foreach (Match m in KindText().Matches(errors))
            if (m.Groups["kind"].Value == kind) median = double.Parse(m.Groups["median"].Value, CultureInfo.InvariantCulture);
        return median;
    }

    /// <summary>A frame of the game as shipped: the median draw (canvas, present, swap) of one kind of frame plus the average update.</summary>
    private static double? GameFrame(string errors, string kind)
    {
        if (KindMedian(errors, kind) is not { } draw) return null;
        var stats = StatsText().Match(errors);
        var update = stats.Success ? double.Parse(stats.Groups["update"].Value, CultureInfo.InvariantCulture) : 0;
        return draw + update;
    }

    /// <summary>
    /// The steady board: the average frame (update and draw, presents or not), and, when the game
    /// tells how many frames it presented, an estimate of a presented frame: the draw time left
    /// after the frames that presented nothing, each taken at the median when most of them did not.
    /// </summary>
    private static (double? Average, double? PerPresent, Presents? Presents) SteadyFrame(string errors)
    {
        var stats = StatsText().Match(errors);
        if (!stats.Success) return (null, null, null);
        var c = CultureInfo.InvariantCulture;
        var n = int.Parse(stats.Groups["n"].Value, c);
        var update = double.Parse(stats.Groups["update"].Value, c);
        var draw = double.Parse(stats.Groups["draw"].Value, c);
        var p = PresentsText().Match(errors);
        if (!p.Success) return (update + draw, null, null);
        var presents = new Presents(int.Parse(p.Groups["p"].Value, c), n, p.Groups["c"].Success ? int.Parse(p.Groups["c"].Value, c) : null);
        double? perPresent = null;
        if (presents.Presented > 1 && KindMedian(errors, "board") is { } med)
        {
            var idle = presents.Presented * 2 < n ? med : 0;
            perPresent = update + (draw * (n - 1) - idle * (n - presents.Presented)) / (presents.Presented - 1);
        }
        return (update + draw, perPresent, presents);
    }

    private static double MedianOf(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    [GeneratedRegex(@"game redraw: \d+ frames median (?<median>[\d.]+) ms")]
    private static partial Regex GameRedrawText();

    [GeneratedRegex(@"bare \w+: \d+ frames median (?<median>[\d.]+) ms")]
    private static partial Regex BareText();

    [GeneratedRegex(@"(?<kind>board|room-drawn|room-kept) (?<n>\d+) frames median (?<median>[\d.]+) ms")]
    private static partial Regex KindText();

    [GeneratedRegex(@"; (?<p>\d+) presented(, (?<c>\d+) changed)?")]
    private static partial Regex PresentsText();

    [GeneratedRegex(@"first frame shown (?<ms>[\d.]+) ms")]
    private static partial Regex ShownText();

    [GeneratedRegex(@"frame stats: (?<n>\d+) frames, update (?<update>[\d.]+) ms, draw (?<draw>[\d.]+) ms")]
    private static partial Regex StatsText();
}
