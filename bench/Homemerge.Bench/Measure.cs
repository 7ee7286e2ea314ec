/*
 * Warms a delegate up, then derives per-call averages from one timed run, so single slow calls do
 * not show.
 */
using System.Diagnostics;

namespace Homemerge.Bench;

/// <summary>Times a loop and counts what it allocates on this thread.</summary>
public static class Measure
{
    public readonly record struct Result(double MicrosPerIteration, double BytesPerIteration);

    public static Result Loop(int iterations, Action body)
    {
        // Up to 200 unmeasured calls keep first-call compilation and set-up out of the figures:
        // 20,000 iterations run body 20,200 times.
        for (var i = 0; i < Math.Min(iterations, 200); i++) body();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < iterations; i++) body();
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return new Result(watch.Elapsed.TotalMicroseconds / iterations, (double)allocated / iterations);
    }
}
