/*
 * Checks that analytics events reach the save's own table, can be read back with no game running,
 * and never cost the player progress when the table refuses them. The first tests work on a real
 * save file in a temporary folder: play runs the game once and closes it, and AnalyticsEventReader
 * then opens the same folder. The orientation tests use a memory store and a fake analytics
 * receiver instead. One of them calls GameApp.Start directly to control the random draw, so it and
 * Dispose handle the process-wide state themselves.
 */
using System.Numerics;
using Homemerge.Engine.Analytics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Storage;
using Homemerge.Game.Analytics;
using Homemerge.Game.App;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using Homemerge.Testing;

namespace Homemerge.Game.Tests.Analytics;

/// <summary>The events in the save's own table, and the orientation group that a first start settles before the layout.</summary>
[Collection("Game")]
public sealed class RecordedEventsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each case a folder
    /// and a save of its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hm-events-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The app is shut down before the folder is deleted, since a file still open can block the
        // deletion. A folder that cannot be removed is left behind without failing the test.
        GameApp.Shutdown();
        ProcessState.Reset();
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>One run of the game on the save in the folder: a start, a shown popup, a close.</summary>
    private void play()
    {
        using var store = PreferenceStoreOpener.Open(folder).Store;
        // Declared after the store and therefore disposed before it, so the game closes while its
        // store is still open.
        using var host = HeadlessHost.Start(store);
        host.Frames(2);
        UIController.showPopup(UIController.EnergyPopup);
        host.Frames(1);
    }

    [Fact]
    public void the_events_of_each_run_are_in_the_save_and_read_back_without_starting_the_game()
    {
        play();
        var first = AnalyticsEventReader.ReadLast(folder, 100);
        Assert.Equal(SavedEventsStatus.Events, first.Status);
        // A first start reports the three groups it settled, then the scene; the popup comes last.
        Assert.Equal(new[] { "UG_SETTING", "UG_ORIENTATION", "UG_REALISM_SOFA_COLOR", "InitScene", "PopupShow" }, first.Events.Select(e => e.Name));
        var popup = first.Events[^1];
        Assert.Equal("EnergyPopup", popup.Parameters["Name"]);
        Assert.Equal(new[] { "Name", "UG_SETTING", "UG_ORIENTATION", "UG_REALISM_SOFA_COLOR" }, popup.Parameters.Keys);
        Assert.Equal(0, popup.Parameters["UG_SETTING"]);
        Assert.Equal("2026-01-01 12:00:00Z  PopupShow  Name=EnergyPopup UG_SETTING=0 UG_ORIENTATION=0 UG_REALISM_SOFA_COLOR=0", popup.ToLine());

        play();
        var both = AnalyticsEventReader.ReadLast(folder, 100).Events.Select(e => e.Name).ToArray();
        // Five events from the first run and one from the second: the groups are already saved and
        // InitScene is not repeated, so only the popup is new.
        Assert.Equal(6, both.Length);
        Assert.Equal("PopupShow", both[^1]);
        Assert.Single(both, n => n == "InitScene");
        Assert.Equal(new[] { "PopupShow", "PopupShow" }, AnalyticsEventReader.ReadLast(folder, 2).Events.Select(e => e.Name));
    }

    /// <summary>
    /// Two ways to make an insert fail while reading still works: SQLite cannot insert into a plain
    /// view, and the trigger aborts each insert.
    /// </summary>
    [Theory]
    [InlineData("ALTER TABLE analytics_events RENAME TO kept; CREATE VIEW analytics_events AS SELECT * FROM kept;")]
    [InlineData("CREATE TRIGGER no_events BEFORE INSERT ON analytics_events BEGIN SELECT RAISE(ABORT, 'no events'); END;")]
    public void a_task_completed_in_play_is_kept_when_the_events_table_refuses_events(string damage)
    {
        play();
        // Without pooling the connection lets go of the file on dispose, before the game opens it
        // again.
        using (var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, PreferenceStoreOpener.FileName)};Pooling=False"))
        {
            raw.Open();
            using var command = raw.CreateCommand();
            command.CommandText = damage;
            command.ExecuteNonQuery();
        }

        using (var store = PreferenceStoreOpener.Open(folder).Store)
        using (var host = HeadlessHost.Start(store))
        {
            TasksController.instance!.tasks[0].complete(cheat: true);
            host.Frames(2);
        }

        using (var store = PreferenceStoreOpener.Open(folder).Store)
        using (HeadlessHost.Start(store))
        {
            // Read by a fresh start, so the completion must have reached the file and not just
            // memory.
            Assert.True(TasksController.instance!.tasks[0].completed);
        }
        // The event itself must be readable in the end as well. Popups are passed over because
        // they may be recorded after it.
        Assert.Equal("TaskComplete", AnalyticsEventReader.ReadLast(folder, 100).Events.Last(e => e.Name != "PopupShow").Name);
    }

    // Host flags on a new save, the group draw, and the orientation the save then holds.
    [Theory]
    [InlineData(true, false, 0, 1)]
    [InlineData(false, true, 1, 0)]
    [InlineData(false, false, 1, 1)]
    [InlineData(false, false, 0, 0)]
    public void a_first_start_settles_the_orientation_before_the_layout_and_reports_it(bool landscape, bool portrait, int draw, int group)
    {
        // No HeadlessHost is used here, so state left in statics by an earlier test has to be
        // cleared by hand.
        ProcessState.Reset();
        var sdk = new FakeAnalyticsSdk(ready: true);
        var store = new MemoryPreferenceStore();
        GameApp.Start(new GameStartup
        {
            DataFolder = folder,
            ContentFolder = HeadlessHost.DefaultContentFolder,
            Store = store,
            Landscape = landscape,
            Portrait = portrait,
            // The orientation is the first draw when it is drawn at all.
            GroupRandom = new ScriptedRandom().Ints(draw),
            Analytics = sdk,
        });
        GameApp.Frame(1 / 60.0);

        // Group 1 is landscape and 0 portrait. In the first case the landscape flag gives 1
        // although the scripted draw is 0; without flags the draw decides.
        Assert.Equal(group, store.GetInt(PlayerGroups.OrientationKey, -1));
        Assert.Equal(group == 1, GameApp.IsLandscape);
        Assert.Equal(group == 1 ? new Vector2(1920, 1080) : new Vector2(1080, 1920), Platform.ScreenSize);
        var reported = Assert.Single(sdk.events, e => e.name == PlayerGroups.OrientationKey).parameters;
        // The event carries its group twice: as its own parameter and under the group's key.
        Assert.Equal((group, group), (reported["Group"], reported[PlayerGroups.OrientationKey]));
    }

    [Fact]
    public void a_saved_orientation_wins_over_the_flags_and_is_not_reported_again()
    {
        var store = new MemoryPreferenceStore();
        // Started and closed at once, only to leave a landscape orientation in the save. The
        // second start asks for none, so landscape there comes from the store.
        using (HeadlessHost.Start(store, landscape: true))
        {
        }
        var sdk = new FakeAnalyticsSdk(ready: true);
        using (HeadlessHost.Start(store, analytics: sdk))
        {
            Assert.True(GameApp.IsLandscape);
            Assert.DoesNotContain(sdk.events, e => e.name == PlayerGroups.OrientationKey);
        }
    }
}
