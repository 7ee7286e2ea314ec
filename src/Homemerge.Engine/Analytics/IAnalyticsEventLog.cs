namespace Homemerge.Engine.Analytics;

/// <summary>Where the local SDK keeps the events it records, newest last, up to a fixed number.</summary>
public interface IAnalyticsEventLog
{
    /// <summary>How many events are kept; older ones are dropped first.</summary>
    int Capacity { get; }

    void Append(AnalyticsEvent e);

    /// <summary>The last <paramref name="count"/> events, oldest first.</summary>
    IReadOnlyList<AnalyticsEvent> ReadLast(int count);
}
