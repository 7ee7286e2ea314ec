using System.Diagnostics;

namespace Homemerge.Bench;

/// <summary>
/// Adds up the time and the allocations of the stretches spent inside the game, so that a
/// driver's own choosing and checking between them stays out of the figures.
/// </summary>
public sealed class GameMeter
{
    private readonly Stopwatch watch = new();
    private long startBytes;
    private long bytes;

    public TimeSpan Elapsed => watch.Elapsed;

    public long AllocatedBytes => bytes;

    public void Begin()
    {
        startBytes = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
    }

    public void End()
    {
        watch.Stop();
        bytes += GC.GetAllocatedBytesForCurrentThread() - startBytes;
    }
}
