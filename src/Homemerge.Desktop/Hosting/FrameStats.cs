using System.Diagnostics;
using System.Globalization;

namespace Homemerge.Desktop.Hosting;

/// <summary>Average time of the update and draw halves of a frame, for runs with a frame count.</summary>
public sealed class FrameStats
{
    private long updateTicks, drawTicks, firstUpdateTicks, firstDrawTicks;
    private int frames;

    public int Frames => frames;

    /// <summary>Frames that were shown in the window; the others changed nothing on it.</summary>
    public int Presented { get; set; }

    /// <summary>Frames whose canvas changed; with the first frame and the keep-alive, the only ones that may present.</summary>
    public int Changed { get; set; }

    /// <summary>Milliseconds from the process start to the first frame shown, once shown.</summary>
    public double? FirstShownMs { get; set; }

    public void Add(long update, long draw)
    {
        // The first frame pays for start-up (JIT, first upload); it is kept apart from the average.
        if (frames == 0)
        {
            firstUpdateTicks = update;
            firstDrawTicks = draw;
        }
        else
        {
            updateTicks += update;
            drawTicks += draw;
        }
        frames++;
    }

    public string Summary()
    {
        static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        var steady = Math.Max(1, frames - 1);
        return string.Format(CultureInfo.InvariantCulture,
            "frame stats: {0} frames, update {1:0.00} ms, draw {2:0.00} ms on average after the first (first frame: update {3:0.0} ms, draw {4:0.0} ms); {5} presented, {7} changed; first frame shown {6:0} ms after the process started",
            frames, Ms(updateTicks) / steady, Ms(drawTicks) / steady, Ms(firstUpdateTicks), Ms(firstDrawTicks), Presented, FirstShownMs ?? double.NaN, Changed);
    }
}
