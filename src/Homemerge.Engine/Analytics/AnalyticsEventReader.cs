using Homemerge.Engine.Storage;

namespace Homemerge.Engine.Analytics;

/// <summary>Reads the recorded events of a save without starting the game.</summary>
public static class AnalyticsEventReader
{
    /// <summary>
    /// The last <paramref name="count"/> events of the save in <paramref name="dataFolder"/>.
    /// A missing save is not made, and a damaged one is not moved aside: it is only reported.
    /// </summary>
    public static SavedEvents ReadLast(string dataFolder, int count)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        var path = Path.Combine(Path.GetFullPath(dataFolder), PreferenceStoreOpener.FileName);
        var file = new FileInfo(path);
        if (!file.Exists) return new SavedEvents(path, SavedEventsStatus.NoSave, Array.Empty<AnalyticsEvent>(), null);
        if (file.Length == 0) return new SavedEvents(path, SavedEventsStatus.NoEvents, Array.Empty<AnalyticsEvent>(), null);
        try
        {
            // The store's own checks: a WAL of another save, a newer format and a running game are refused.
            using var store = new SqlitePreferenceStore(path, PreferenceStoreOpener.DefaultBusyTimeoutSeconds, forPlay: false);
            var events = store.Query(connection => SqliteAnalyticsEventLog.Read(connection, Math.Max(0, count)));
            return new SavedEvents(path, events.Count == 0 ? SavedEventsStatus.NoEvents : SavedEventsStatus.Events, events, null);
        }
        catch (InvalidDataException ex)
        {
            return new SavedEvents(path, SavedEventsStatus.Unreadable, Array.Empty<AnalyticsEvent>(),
                $"The save at {path} could not be read ({ex.Message}); it was left as it is.");
        }
        catch (IOException ex)
        {
            return new SavedEvents(path, SavedEventsStatus.Unreadable, Array.Empty<AnalyticsEvent>(), ex.Message);
        }
    }
}
