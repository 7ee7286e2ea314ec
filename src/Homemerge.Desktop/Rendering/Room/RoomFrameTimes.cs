using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Homemerge.Desktop.Rendering.Room;

/// <summary>
/// Draw times of the frames of a run with a frame count, kept apart by what the frame showed:
/// the board (no room), the room drawn anew, or the room image kept from an earlier frame.
/// Medians, so the fades between screens do not move the figures.
/// </summary>
internal sealed class RoomFrameTimes
{
    public enum Kind
    {
        Board,
        RoomDrawn,
        RoomKept,
    }

    private readonly long[][] ticks;
    private readonly int[] counts;

    public RoomFrameTimes(int capacity)
    {
        var kinds = Enum.GetValues<Kind>().Length;
        ticks = new long[kinds][];
        counts = new int[kinds];
        for (var k = 0; k < kinds; k++) ticks[k] = new long[Math.Max(0, capacity)];
    }

    public void Add(Kind kind, long drawTicks)
    {
        var k = (int)kind;
        if (counts[k] < ticks[k].Length) ticks[k][counts[k]++] = drawTicks;
    }

    /// <summary>One line: frames, median and 90th percentile draw time of each kind that occurred.</summary>
    public string Summary(string quality)
    {
        var text = new StringBuilder("draw by screen (").Append(quality).Append("):");
        var any = false;
        foreach (var kind in Enum.GetValues<Kind>())
        {
            var n = counts[(int)kind];
            if (n == 0) continue;
            // The first frame of a kind pays for first uploads; it is left out when there are others.
            var skip = n > 1 ? 1 : 0;
            var sorted = ticks[(int)kind][skip..n];
            Array.Sort(sorted);
            static double ms(long t) => t * 1000.0 / Stopwatch.Frequency;
            text.Append(CultureInfo.InvariantCulture,
                $" {Name(kind)} {n} frames median {ms(sorted[sorted.Length / 2]):0.00} ms p90 {ms(sorted[(int)(sorted.Length * 0.9)]):0.00} ms;");
            any = true;
        }
        if (!any) text.Append(" no frames");
        return text.ToString().TrimEnd(';');
    }

    private static string Name(Kind kind) => kind switch
    {
        Kind.Board => "board",
        Kind.RoomDrawn => "room-drawn",
        _ => "room-kept",
    };
}
