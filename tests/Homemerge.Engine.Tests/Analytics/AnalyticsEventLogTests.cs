/*
 * Tests the analytics event log that lives in the same SQLite save as the preferences, using save
 * files in a temp folder. A test opens a store, gets a log from AnalyticsEventLogs.For or attaches
 * one by hand when it needs a capacity or the warnings, and logs through an SDK whose clock stands
 * still. Events wait in the log until the store commits or is disposed. The using blocks set the
 * order: an open store holds the save, so it is closed before raw SQL damages the file or a second
 * store reads it back. The last two tests cover the separate reader and the memory store.
 */
using Homemerge.Engine.Analytics;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Storage;
using Homemerge.Engine.Tests.Storage;

namespace Homemerge.Engine.Tests.Analytics;

public sealed class AnalyticsEventLogTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 3, 4, 12, 0, 0, DateTimeKind.Utc);
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string SavePath => folder.File(PreferenceStoreOpener.FileName);

    /// <summary>
    /// The caller owns the store and must dispose it; disposal also writes what was not committed,
    /// which several tests rely on.
    /// </summary>
    private SqlitePreferenceStore Open() => PreferenceStoreOpener.Open(folder.Path).Store;

    /// <summary>
    /// Initialises the SDK and runs one update before handing it out, so callers can log at once.
    /// Each event it logs carries the time Noon.
    /// </summary>
    private static LocalAnalyticsSdk ReadySdk(IAnalyticsEventLog log)
    {
        var sdk = new LocalAnalyticsSdk(log, new FixedClock(Noon));
        sdk.Initialize(null);
        sdk.Update();
        return sdk;
    }

    /// <summary>Rows in the file, as the store's connection sees them between commits.</summary>
    private static long RowsOnDisk(SqlitePreferenceStore store, string table = "analytics_events") => store.Query(connection =>
    {
        using var command = connection.CreateCommand();
        // A table name cannot be a bound SQL parameter, so it is put into the text; the callers
        // pass only fixed names. SQLite returns the count as a 64-bit integer, hence the cast to
        // long.
        command.CommandText = $"SELECT count(*) FROM {table};";
        return (long)command.ExecuteScalar()!;
    });

    [Fact]
    public void An_event_reaches_the_save_in_the_frames_commit_and_reads_back_after_a_restart()
    {
        using (var store = Open())
        {
            var log = AnalyticsEventLogs.For(store);
            // A second request for the same store must give the same log, or events would be split
            // between two.
            Assert.Same(log, AnalyticsEventLogs.For(store));
            var sdk = ReadySdk(log);
            var parameters = new EventParameters { { "Name", "EnergyPopup" }, { "UG_SETTING", 1 } };
            sdk.LogAppEvent("PopupShow", 2.5f, parameters);
            // Changed after logging on purpose: the event must keep the value it was logged with,
            // which is checked after the restart.
            parameters.Set("Name", "changed later");
            store.SetInt("coins", 7);

            // Held with the frame's other changes until its commit.
            Assert.Single(log.ReadLast(10));
            Assert.Equal(0, RowsOnDisk(store));
            store.Commit();
            Assert.Equal(1, RowsOnDisk(store));
            // No commit follows, so this event reaches the file only through the store's disposal
            // at the end of the block.
            sdk.LogAppEvent("InitScene", null, new EventParameters { { "Time", "0" } });
        }

        using var reopened = Open();
        var events = AnalyticsEventLogs.For(reopened).ReadLast(10);
        Assert.Equal(new[] { "PopupShow", "InitScene" }, events.Select(e => e.Name));
        var first = events[0];
        Assert.Equal(Noon, first.Time);
        Assert.Equal(DateTimeKind.Utc, first.Time.Kind);
        Assert.Equal(2.5f, first.Value);
        Assert.Equal("EnergyPopup", first.Parameters["Name"]);
        Assert.Equal(1, first.Parameters["UG_SETTING"]);
        // An event logged without a value reads back as null, not as 0.
        Assert.Null(events[1].Value);
        Assert.Equal(7, reopened.GetInt("coins"));
    }

    [Fact]
    public void The_table_keeps_only_the_newest_events()
    {
        using var store = Open();
        var log = new SqliteAnalyticsEventLog(store, capacity: 5);
        store.Attach(log);
        var sdk = ReadySdk(log);
        for (var i = 0; i < 12; i++)
        {
            sdk.LogAppEvent("E" + i, null, new EventParameters());
            // Commits after E3, E7 and E11. The last one falls on the final event, so nothing is
            // pending when the rows are counted: 12 written, 5 kept, E7 to E11.
            if (i % 4 == 3) store.Commit();
        }
        Assert.Equal(5, RowsOnDisk(store));
        Assert.Equal(new[] { "E7", "E8", "E9", "E10", "E11" }, log.ReadLast(100).Select(e => e.Name));
        // A smaller limit cuts from the old end, and the result still runs from oldest to newest.
        Assert.Equal(new[] { "E10", "E11" }, log.ReadLast(2).Select(e => e.Name));
    }

    [Fact]
    public void A_commit_without_events_writes_no_event_rows_and_prefs_alone_still_commit()
    {
        using (var store = Open())
        {
            // Called for its effect alone: it attaches a log to the store, so the commit below
            // runs with a log that has nothing to write.
            AnalyticsEventLogs.For(store);
            store.SetInt("k", 1);
            store.Commit();
            Assert.Equal(0, RowsOnDisk(store));
        }
        Assert.Contains("k", RawDatabase.Keys(SavePath));
    }

    [Fact]
    public void A_table_of_that_name_the_game_cannot_read_is_kept_aside_and_a_new_one_started()
    {
        // Creates a save without an events table; if opening alone made one, the CREATE TABLE
        // below would fail.
        using (Open())
        {
        }
        RawDatabase.Execute(SavePath, "CREATE TABLE analytics_events (note TEXT); INSERT INTO analytics_events VALUES ('keep me');");

        using var store = Open();
        // Built and attached by hand so that the test can read its warnings.
        var log = new SqliteAnalyticsEventLog(store);
        store.Attach(log);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("analytics_events_unreadable_1", warning);
        ReadySdk(log).LogAppEvent("InitScene", null, new EventParameters());
        store.Commit();
        // The new table holds the one new event, and the table set aside still holds its single
        // 'keep me' row.
        Assert.Equal(1, RowsOnDisk(store));
        Assert.Equal(1, RowsOnDisk(store, "analytics_events_unreadable_1"));
    }

    public static TheoryData<string, string> RefusingTables => new()
    {
        // Checked at attach: set aside before anything is written.
        { "ALTER TABLE analytics_events RENAME TO kept; CREATE VIEW analytics_events AS SELECT * FROM kept;", "view" },
        { "CREATE TRIGGER no_events BEFORE INSERT ON analytics_events BEGIN SELECT RAISE(ABORT, 'no events'); END;", "no_events" },
        // Found only when a commit writes: the savepoint keeps the commit's preferences.
        { "CREATE UNIQUE INDEX one_of_each ON analytics_events (name);", "refused 2 events" },
    };

    [Theory]
    [MemberData(nameof(RefusingTables))]
    public void A_table_that_refuses_events_never_stops_the_preferences_from_being_saved(string damage, string warned)
    {
        using (var store = Open())
        {
            // This stored row does two jobs: its name makes the unique index refuse the next
            // InitScene, and it is the one row expected in the table set aside at the end.
            ReadySdk(AnalyticsEventLogs.For(store)).LogAppEvent("InitScene", null, new EventParameters());
        }
        RawDatabase.Execute(SavePath, damage);

        var log = new CapturingLogSink();
        using (var store = Open())
        {
            var events = new SqliteAnalyticsEventLog(store);
            store.Attach(events);
            var sdk = ReadySdk(events);
            sdk.LogAppEvent("InitScene", null, new EventParameters());
            // Breaks no rule itself, but it shares a commit with the duplicate InitScene, so the
            // unique index case reports both events as refused.
            sdk.LogAppEvent("TaskComplete", null, new EventParameters { { "Id", "1_Task_1_1" } });
            store.SetInt("TASK_1_Task_1_1_VARIANT", 0);
            // The sink listens only during the commit, so a warning raised at attach does not
            // reach it and the count below tells the two kinds apart.
            DebugLog.AddSink(log);
            try
            {
                store.Commit();
            }
            finally
            {
                DebugLog.RemoveSink(log);
            }
            Assert.Contains(events.Warnings, w => w.Contains(warned));
            // Logged after the trouble and written by disposal: it must land in a usable table, in
            // the same session.
            sdk.LogAppEvent("LevelUp", null, new EventParameters());
            store.SetInt("PLAYER_LEVEL", 2);
        }

        using var reopened = Open();
        // The default of -1 tells a saved 0 from a missing key.
        Assert.Equal(0, reopened.GetInt("TASK_1_Task_1_1_VARIANT", -1));
        Assert.Equal(2, reopened.GetInt("PLAYER_LEVEL"));
        Assert.Equal("LevelUp", AnalyticsEventLogs.For(reopened).ReadLast(1).Single().Name);
        // A refusal in a commit is told once, as it happens; one found at attach is told by whoever attached.
        Assert.Equal(warned.StartsWith("refused", StringComparison.Ordinal) ? 1 : 0, log.Lines.Count(l => l.Level == LogLevel.Warning));
        // What was there is kept aside, not dropped.
        Assert.Equal(1, RowsOnDisk(reopened, "analytics_events_unreadable_1"));
    }

    [Fact]
    public void Events_after_a_row_with_the_largest_id_are_kept_and_read_as_the_newest()
    {
        using (var store = Open())
        {
            ReadySdk(AnalyticsEventLogs.For(store)).LogAppEvent("Old", null, new EventParameters());
        }
        // The id is the largest a 64-bit integer can hold, so no later event can get a higher one
        // and ordering by id would break.
        RawDatabase.Execute(SavePath,
            "INSERT INTO analytics_events (id, time, name, value, parameters) VALUES (9223372036854775807, '2026-01-01T00:00:00.000Z', 'Largest', NULL, '{}');");

        var warnings = new List<string>();
        // Two runs, to show that the renumbering lasts: the second start must add no warning.
        for (var run = 0; run < 2; run++)
        {
            using var store = Open();
            var log = new SqliteAnalyticsEventLog(store, capacity: 5);
            store.Attach(log);
            warnings.AddRange(log.Warnings);
            var sdk = ReadySdk(log);
            for (var i = 0; i < 3; i++)
            {
                sdk.LogAppEvent($"R{run}E{i}", null, new EventParameters());
                store.Commit();
            }
        }

        using var reopened = Open();
        var kept = new SqliteAnalyticsEventLog(reopened, capacity: 5);
        reopened.Attach(kept);
        // Run 0 leaves Old, Largest, R0E0, R0E1 and R0E2, which is exactly 5. The three events of
        // run 1 then push out the three oldest.
        Assert.Equal(new[] { "R0E1", "R0E2", "R1E0", "R1E1", "R1E2" }, kept.ReadLast(10).Select(e => e.Name));
        Assert.Equal(5, RowsOnDisk(reopened));
        // Numbered again once, at the first start after the row came.
        Assert.Contains("9223372036854775807", Assert.Single(warnings));
        Assert.Empty(kept.Warnings);
    }

    [Fact]
    public void The_reader_reports_a_missing_save_an_empty_one_a_damaged_one_and_one_in_use()
    {
        var missing = Path.Combine(folder.Path, "nowhere");
        var none = AnalyticsEventReader.ReadLast(missing, 5);
        Assert.Equal(SavedEventsStatus.NoSave, none.Status);
        Assert.False(Directory.Exists(missing), "reading made a folder");

        using (Open())
        {
        }
        // The save exists but has no events, which is reported differently from having no save.
        Assert.Equal(SavedEventsStatus.NoEvents, AnalyticsEventReader.ReadLast(folder.Path, 5).Status);

        using (var store = Open())
        {
            ReadySdk(AnalyticsEventLogs.For(store)).LogAppEvent("TaskComplete", null, new EventParameters { { "Room", 1 }, { "Id", "1_Task_1_1" } });
            ReadySdk(AnalyticsEventLogs.For(store)).LogAppEvent("LevelUp", null, new EventParameters { { "Level", 2 } });
            // Read while the store above is still open, so the reader must say the save is in use
            // instead of waiting or failing.
            var busy = AnalyticsEventReader.ReadLast(folder.Path, 5);
            Assert.Equal(SavedEventsStatus.Unreadable, busy.Status);
            Assert.Contains("in use", busy.Problem);
        }
        var saved = AnalyticsEventReader.ReadLast(folder.Path, 1);
        Assert.Equal(SavedEventsStatus.Events, saved.Status);
        Assert.Equal("LevelUp", Assert.Single(saved.Events).Name);

        var junk = folder.File("junk");
        Directory.CreateDirectory(junk);
        var bytes = new byte[4096];
        // A fixed seed gives the same junk bytes in each run.
        new Random(3).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(junk, PreferenceStoreOpener.FileName), bytes);
        var damaged = AnalyticsEventReader.ReadLast(junk, 5);
        Assert.Equal(SavedEventsStatus.Unreadable, damaged.Status);
        Assert.Contains("left as it is", damaged.Problem);
        // Reading must not repair, rename or replace a damaged save: the bytes stay equal and no
        // second file appears beside it.
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(junk, PreferenceStoreOpener.FileName)));
        Assert.Single(Directory.GetFiles(junk));
    }

    [Fact]
    public void A_memory_store_keeps_its_events_for_the_next_start_on_it()
    {
        var store = new MemoryPreferenceStore();
        ReadySdk(AnalyticsEventLogs.For(store)).LogAppEvent("InitScene", null, new EventParameters());
        // The events belong to the store object: asking again with the same store finds them, and
        // a new store starts empty.
        Assert.Equal("InitScene", Assert.Single(AnalyticsEventLogs.For(store).ReadLast(5)).Name);
        Assert.Empty(AnalyticsEventLogs.For(new MemoryPreferenceStore()).ReadLast(5));
    }
}
