using System.Globalization;

namespace Homemerge.Bench;

/// <summary>The speed targets, each with the figure this run measured and whether it is met.</summary>
public static class Targets
{
    private sealed record Row(string Figure, string Measured, string Target, bool? Met);

    public static void Print(TextWriter output, FrameBench.Figures frame, SessionBench.Figures session, RenderBench.Figures? render)
    {
        var c = CultureInfo.InvariantCulture;
        string F(double? v, string format, string unit = "") => v is { } x ? x.ToString(format, c) + unit : "-";
        bool? AtMost(double? v, double limit) => v is { } x ? x <= limit : null;
        bool? Both(bool? a, bool? b) => a == null || b == null ? null : a.Value && b.Value;

        var drop = session.MicrosEach[SessionAction.Drop];
        var merge = session.MicrosEach[SessionAction.Merge];
        var rows = new List<Row>
        {
            // Averaged over 20,000 frames: anything that shows at one decimal is an allocation in the steady frame.
            new("logic frame, full board, headless", $"{F(frame.MicrosPerFrame, "F1")} us, {F(frame.BytesPerFrame, "F1")} B/frame", "<= 10 us, 0 B/frame",
                Both(frame.MicrosPerFrame <= 10, frame.BytesPerFrame < 0.05)),
            new("scripted session, per action", $"{F(session.BytesPerAction / 1024, "F1")} KB, drop {F(drop, "F0")} us, merge {F(merge, "F0")} us",
                "<= 3 KB, <= 100 us each", !session.Faulted && session.BytesPerAction <= 3 * 1024 && drop <= 100 && merge <= 100),
            new("full redraw vs bare loop, portrait", F(render?.RedrawPortrait, "F2", "x"), "<= 1.0x", AtMost(render?.RedrawPortrait, 1.0)),
            new("full redraw vs bare loop, landscape", F(render?.RedrawLandscape, "F2", "x"), "<= 1.0x", AtMost(render?.RedrawLandscape, 1.0)),
            new("steady frame (average) vs the floor",
                F(render?.Steady, "F2", "x") + (render?.PresentedFrameMs is { } pf && render.FloorMs is { } fl ? $" (a presented one ~{(pf / fl).ToString("F1", c)}x)" : ""),
                "<= 1.2x", AtMost(render?.Steady, 1.2)),
            // Read from the window's frame stats. The board is never quite still (a ready source pulses
            // for ever), so the rule is checked as it is meant: a frame whose canvas did not change
            // presents only as the first frame or the half-second keep-alive.
            render?.StillPresents is { Unchanged: { } u } p
                ? new("presents of frames that changed nothing", $"{u} ({p.Presented} presented, {p.Changed} changed, of {p.Frames})", $"<= {p.KeepAlive} (first + 0.5 s keep-alive)", u <= p.KeepAlive)
                : new("no present when nothing changed", "not told by the game", "none", null),
            // The player starts the release build; the dev build's figure is shown beside it.
            new("start-up to first frame vs bare window", render?.ReleaseStart is { } rs
                    ? $"{rs.ToString("F2", c)}x release ({F(render.ReleaseStartMs / 1000, "F2")} s vs {F(render.BareReleaseStartMs / 1000, "F2")} s), dev {F(render.Start, "F2", "x")}"
                    : render?.Start is { } s ? $"{s.ToString("F2", c)}x dev build ({F(render.StartMs / 1000, "F2")} s vs {F(render.BareStartMs / 1000, "F2")} s)" : "-",
                "<= 1.5x", AtMost(render?.ReleaseStart ?? render?.Start, 1.5)),
            new("peak resident memory vs bare loop", render?.Memory is { } m ? $"{m.ToString("F2", c)}x ({F(render.GamePeakMiB, "F0")} vs {F(render.BarePeakMiB, "F0")} MiB)" : "-",
                "<= 1.2x", AtMost(render?.Memory, 1.2)),
            new("room frame (redrawn, worse orientation)", F(render?.RoomMs, "F1", " ms"), $"<= {RenderBench.RoomBudgetMs} ms", AtMost(render?.RoomMs, RenderBench.RoomBudgetMs)),
        };

        var w1 = rows.Max(r => r.Figure.Length);
        var w2 = Math.Max(8, rows.Max(r => r.Measured.Length));
        var w3 = rows.Max(r => r.Target.Length);
        output.WriteLine();
        output.WriteLine($"| {"Figure".PadRight(w1)} | {"Now".PadRight(w2)} | {"Target".PadRight(w3)} |      |");
        output.WriteLine($"|{new string('-', w1 + 2)}|{new string('-', w2 + 2)}|{new string('-', w3 + 2)}|------|");
        foreach (var r in rows)
        {
            var verdict = r.Met switch { true => "ok", false => "over", null => "-" };
            output.WriteLine($"| {r.Figure.PadRight(w1)} | {r.Measured.PadRight(w2)} | {r.Target.PadRight(w3)} | {verdict,-4} |");
        }
    }
}
