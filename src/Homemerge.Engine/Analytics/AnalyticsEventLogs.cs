using System.Runtime.CompilerServices;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Storage;

namespace Homemerge.Engine.Analytics;

/// <summary>Finds the event log that belongs to a store: a table of the save file, or memory for other stores.</summary>
public static class AnalyticsEventLogs
{
    /// <summary>How many of the newest events a save keeps.</summary>
    public const int DefaultCapacity = 10_000;

    // Keyed by the store itself, so a restart on the same memory store finds its earlier events.
    private static readonly ConditionalWeakTable<IPreferenceStore, MemoryAnalyticsEventLog> memory = new();

    /// <summary>
    /// The log of <paramref name="store"/>, the same one every time. A save file that cannot take
    /// the events table keeps them in memory for this run, with a warning; the game goes on.
    /// </summary>
    public static IAnalyticsEventLog For(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store is SqlitePreferenceStore sqlite)
        {
            var attached = sqlite.Part<SqliteAnalyticsEventLog>();
            if (attached != null) return attached;
            var log = new SqliteAnalyticsEventLog(sqlite);
            try
            {
                sqlite.Attach(log);
                foreach (var warning in log.Warnings) DebugLog.LogWarning(warning);
                return log;
            }
            catch (IOException ex)
            {
                log.Dispose();
                DebugLog.LogWarning(ex.Message + " The analytics events of this run are kept in memory only.");
            }
        }
        return memory.GetValue(store, _ => new MemoryAnalyticsEventLog());
    }
}
