/*
 * Holds events in one queue under a lock and drops from the front whenever an append goes over the
 * capacity, so a read returns the newest events in the order they came.
 */
namespace Homemerge.Engine.Analytics;

/// <summary>Events kept in memory only: for stores that are not a save file (tests, benchmarks).</summary>
public sealed class MemoryAnalyticsEventLog : IAnalyticsEventLog
{
    private readonly Queue<AnalyticsEvent> events = new();
    private readonly Lock gate = new();

    public MemoryAnalyticsEventLog(int capacity = AnalyticsEventLogs.DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        Capacity = capacity;
    }

    public int Capacity { get; }

    public void Append(AnalyticsEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        lock (gate)
        {
            events.Enqueue(e);
            while (events.Count > Capacity) events.Dequeue();
        }
    }

    public IReadOnlyList<AnalyticsEvent> ReadLast(int count)
    {
        // With 5 events and a count of 2 it skips 3; a negative count reads as 0. The copy is made
        // inside the lock.
        lock (gate) return events.Skip(Math.Max(0, events.Count - Math.Max(0, count))).ToArray();
    }
}
