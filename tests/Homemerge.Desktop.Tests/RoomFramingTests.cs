using System.Text.Json;
using Xunit.Abstractions;

namespace Homemerge.Desktop.Tests;

/// <summary>
/// The framing of the four room scenes, from the game's own camera and furniture run headless:
/// all of the furniture between the interface's bands, the room as large as those allow, and
/// the task bubbles clear of each other and of what stands in the room when they show.
/// </summary>
[Collection("Window")]
public sealed class RoomFramingTests(ITestOutputHelper output)
{
    // Shares of the screen's height the interface holds at the top (counters, gear) and at
    // the bottom (Gift, Play, Tasks).
    private static (float Top, float Bottom) bands(bool landscape) => landscape ? (0.14f, 0.20f) : (0.11f, 0.14f);

    public static TheoryData<int, bool> Scenes => new() { { 0, false }, { 0, true }, { 1, false }, { 1, true } };

    private static string name(int setting, bool landscape) => (setting == 0 ? "seaside" : "city") + (landscape ? " landscape" : " portrait");

    [Theory]
    [MemberData(nameof(Scenes))]
    public void every_piece_of_furniture_in_every_style_every_placeholder_and_every_bubble_shows_whole_between_the_bands(int setting, bool landscape)
    {
        var fresh = RoomFraming.Measure(setting, landscape, furnished: false);
        var full = RoomFraming.Measure(setting, landscape, furnished: true);
        var (top, bottom) = bands(landscape);
        var all = fresh.Pieces.Concat(fresh.Bubbles).Concat(full.Pieces).ToList();
        Assert.NotEmpty(full.Pieces);
        var outside = all.Where(p => p.Rect.X0 < 0 || p.Rect.X1 > 1 || p.Rect.Y0 < top || p.Rect.Y1 > 1 - bottom)
            .Select(p => $"{p.Task} {p.What} {p.Rect}").ToList();
        Assert.True(outside.Count == 0, $"{name(setting, landscape)}: outside the free band {top}..{1 - bottom}:\n" + string.Join("\n", outside));

        // The floor and walls whole on the screen: no corner of them cut by its edge.
        var s = full.Shell;
        Assert.True(s.X0 >= 0 && s.Y0 >= 0 && s.X1 <= 1 && s.Y1 <= 1, $"{name(setting, landscape)}: the room's outline {s} runs off the screen");

        // As close as that allows: the furniture reaches across the free band, or the room across the screen.
        var x0 = full.Pieces.Min(p => p.Rect.X0);
        var x1 = full.Pieces.Max(p => p.Rect.X1);
        var y0 = full.Pieces.Min(p => p.Rect.Y0);
        var y1 = full.Pieces.Max(p => p.Rect.Y1);
        output.WriteLine($"{name(setting, landscape)}: furniture spans x {x0:0.000}..{x1:0.000}, y {y0:0.000}..{y1:0.000}; the room {s}, its floor and walls cover {full.ShellShare:P1}");
        Assert.True(x1 - x0 > 0.9 || y1 - y0 > 0.9 * (1 - top - bottom) || s.X1 - s.X0 > 0.95 || s.Y1 - s.Y0 > 0.95,
            $"{name(setting, landscape)}: the room is framed smaller than the screen allows");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void a_bubble_covers_no_bubble_open_with_it_and_no_placeholder_still_standing(int setting, bool landscape)
    {
        var fresh = RoomFraming.Measure(setting, landscape, furnished: false);
        var opens = tasksOpened();
        var faults = new List<string>();
        foreach (var a in fresh.Bubbles)
        {
            // The bubble is round: its square less the corners.
            var r = a.Rect;
            var (dx, dy) = ((r.X1 - r.X0) * 0.15f, (r.Y1 - r.Y0) * 0.15f);
            var round = new RoomFraming.Rect(r.X0 + dx, r.Y0 + dy, r.X1 - dx, r.Y1 - dy);
            foreach (var b in fresh.Bubbles)
            {
                if (string.CompareOrdinal(a.Task, b.Task) >= 0 || opens[a.Task].Contains(b.Task) || opens[b.Task].Contains(a.Task)) continue;
                if (round.Overlaps(b.Rect, inset: 0.15f * (b.Rect.X1 - b.Rect.X0))) faults.Add($"bubble {a.Task} over bubble {b.Task}");
            }
            // Done before this one opens, an earlier task's placeholder is gone.
            foreach (var p in fresh.Pieces)
                if (p.Task != a.Task && !p.Flat && !opens[p.Task].Contains(a.Task) && p.Covers(round, fresh.Aspect))
                    faults.Add($"bubble {a.Task} over the placeholder of {p.Task}");
        }
        Assert.True(faults.Count == 0, $"{name(setting, landscape)}:\n" + string.Join("\n", faults));
    }

    /// <summary>For each task, every task its completion opens, directly or later on.</summary>
    private static Dictionary<string, HashSet<string>> tasksOpened()
    {
        var direct = new Dictionary<string, List<string>>();
        foreach (var file in Directory.GetFiles(Path.Combine(StartBoard.ContentFolder, "Tasks"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var id = doc.RootElement.GetProperty("id").GetString()!;
            direct[id] = doc.RootElement.GetProperty("opensTasks").EnumerateArray().Select(e => e.GetString()!).ToList();
        }
        var all = new Dictionary<string, HashSet<string>>();
        foreach (var id in direct.Keys)
        {
            var seen = new HashSet<string>();
            var queue = new Queue<string>(direct[id]);
            while (queue.TryDequeue(out var next))
                if (seen.Add(next)) foreach (var n in direct[next]) queue.Enqueue(n);
            all[id] = seen;
        }
        return all;
    }
}
