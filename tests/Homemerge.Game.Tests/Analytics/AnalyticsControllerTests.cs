/*
 * Starts the whole game headless on an in-memory store and checks which analytics events reach the
 * SDK, in what order and with which player groups. A fake SDK records what it is sent and can be
 * made ready late, which shows how events are held until then. Scripted random numbers fix the
 * group draws, and a store filled beforehand skips them. The controller, the platform and the log
 * sinks are reached through static members, so each host is disposed before its test ends.
 */
using Homemerge.Engine.Analytics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Storage;
using Homemerge.Game.Analytics;
using Homemerge.Game.App;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using Homemerge.Testing;

namespace Homemerge.Game.Tests.Analytics;

/// <summary>Install date, starts, player groups and the events the game sends, each with the three groups.</summary>
[Collection("Game")]
public sealed class AnalyticsControllerTests
{
    /// <summary>
    /// The tail of an event once the draws 1, 1 and 3 are stored, in the fixed order setting,
    /// orientation, sofa colour.
    /// </summary>
    private const string Groups130 = "UG_SETTING=1 UG_ORIENTATION=1 UG_REALISM_SOFA_COLOR=3";

    /// <summary>A save that already has its groups, so that a start draws none.</summary>
    private static MemoryPreferenceStore grouped(int setting, int orientation, int sofa)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PlayerGroups.SettingKey, setting);
        store.SetInt(PlayerGroups.OrientationKey, orientation);
        store.SetInt(PlayerGroups.SofaColorKey, sofa);
        return store;
    }

    private static List<(LogLevel Level, string Message)> capture(Action run)
    {
        var log = new CapturingLogSink();
        DebugLog.AddSink(log);
        try
        {
            run();
        }
        finally
        {
            // The sinks are shared by the process, so this one is taken out even when the action
            // throws; otherwise it would go on collecting lines from later tests.
            DebugLog.RemoveSink(log);
        }
        return log.Lines;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void a_first_start_sends_the_group_events_in_order_then_InitScene_each_with_the_groups_of_its_moment(bool readyAtOnce)
    {
        var sdk = new FakeAnalyticsSdk(readyAtOnce);
        // Orientation is drawn as the game starts, then the setting and the sofa colour.
        var store = new MemoryPreferenceStore();
        // The scripted numbers are used up in the order of the draws: orientation 1, setting 1,
        // sofa colour 3.
        using (var host = HeadlessHost.Start(store, analytics: sdk, drawOrientation: true, groupRandom: new ScriptedRandom().Ints(1, 1, 3)))
        {
            if (!readyAtOnce)
            {
                // Nothing may go out while the SDK is not ready, however many frames pass. The
                // frame after becomeReady delivers what was held.
                Assert.Empty(sdk.events);
                host.Step(2);
                Assert.Empty(sdk.events);
                sdk.becomeReady();
                host.Frames(1);
            }
            // The two cases differ only in the sofa colour of the first two events. Groups are
            // read when an event is sent, so held events already see the 3, while those sent at
            // once still read 0.
            var expected = readyAtOnce
                ? new[]
                {
                    // Sent at once: the sofa colour is not drawn yet and reads 0.
                    "UG_SETTING Group=1 UG_SETTING=1 UG_ORIENTATION=1 UG_REALISM_SOFA_COLOR=0",
                    "UG_ORIENTATION Group=1 UG_SETTING=1 UG_ORIENTATION=1 UG_REALISM_SOFA_COLOR=0",
                    "UG_REALISM_SOFA_COLOR Group=3 " + Groups130,
                    "InitScene Time=0 " + Groups130,
                }
                : new[]
                {
                    "UG_SETTING Group=1 " + Groups130,
                    "UG_ORIENTATION Group=1 " + Groups130,
                    "UG_REALISM_SOFA_COLOR Group=3 " + Groups130,
                    "InitScene Time=0 " + Groups130,
                };
            Assert.Equal(expected, sdk.lines.Take(4));
            Assert.True(GameApp.IsLandscape);
            Assert.Equal(1, sdk.activations);
            Assert.IsType<SilentLogger>(sdk.logger);
            Assert.Equal(1, store.GetInt(AnalyticsController.StartTimeKey));
        }

        // A second start on the same store. The scripted zeros would replace the saved 1, 1 and 3
        // if any group were drawn again, and only the session count may move on, to 2.
        var again = new FakeAnalyticsSdk(ready: true);
        using (HeadlessHost.Start(store, analytics: again, drawOrientation: true, groupRandom: new ScriptedRandom().Ints(0, 0, 0)))
        {
            Assert.DoesNotContain(again.events, e => e.name.StartsWith("UG_", StringComparison.Ordinal) || e.name == "InitScene");
            Assert.Equal((1, 1, 3), (store.GetInt(PlayerGroups.SettingKey), store.GetInt(PlayerGroups.OrientationKey), store.GetInt(PlayerGroups.SofaColorKey)));
            Assert.Equal(2, store.GetInt(AnalyticsController.SessionsCountKey));
        }
    }

    [Fact]
    public void the_local_sdk_is_ready_a_frame_later_and_then_records_the_held_events()
    {
        var store = new MemoryPreferenceStore();
        // With no SDK passed in, the host uses the LocalAnalyticsSdk, which the cast below relies
        // on.
        using var host = HeadlessHost.Start(store);
        var log = ((LocalAnalyticsSdk)host.Analytics).EventLog;
        Assert.Empty(log.ReadLast(10));
        host.Frames(1);
        Assert.Equal(new[] { "UG_SETTING", "UG_ORIENTATION", "UG_REALISM_SOFA_COLOR", "InitScene" }, log.ReadLast(10).Select(e => e.Name));
        Assert.Equal(1, ((LocalAnalyticsSdk)host.Analytics).Activations);
    }

    [Fact]
    public void an_event_held_while_the_sdk_starts_goes_out_with_the_groups_of_the_moment_it_is_sent_and_dies_with_its_controller()
    {
        var sdk = new FakeAnalyticsSdk();
        var store = grouped(0, 0, 1);
        using var host = HeadlessHost.Start(store, analytics: sdk);
        AnalyticsController.sendEvent("Early", new EventParameters { { "N", 1 } });
        // Changed while "Early" is held. Both held events then show UG_SETTING=1, which proves
        // that the groups are added at sending and not at the call.
        store.SetInt(PlayerGroups.SettingKey, 1);
        host.Frames(3);
        sdk.becomeReady();
        host.Frames(1);
        // InitScene was held during the start, before "Early", so it also leaves first.
        Assert.Equal(new[] { "InitScene Time=0 UG_SETTING=1 UG_ORIENTATION=0 UG_REALISM_SOFA_COLOR=1", "Early N=1 UG_SETTING=1 UG_ORIENTATION=0 UG_REALISM_SOFA_COLOR=1" }, sdk.lines);

        var late = new FakeAnalyticsSdk();
        // An SDK that is not ready takes over, so "Lost" is held. The reload replaces the
        // controller before the SDK becomes ready, and the held event must go with the old one.
        Platform.Analytics = late;
        AnalyticsController.sendEvent("Lost");
        GameApp.reloadMain();
        host.Frames(1);
        late.becomeReady();
        host.Frames(2);
        Assert.DoesNotContain(late.events, e => e.name == "Lost");
    }

    [Fact]
    public void every_event_carries_the_three_groups_and_the_callers_parameters_stay_as_they_were()
    {
        var sdk = new FakeAnalyticsSdk(ready: true);
        using var host = HeadlessHost.Start(grouped(1, 0, 2), analytics: sdk);
        // Drops what the start itself sent, so that the lines compared below are only those of the
        // three calls.
        sdk.events.Clear();
        var caller = new EventParameters { { "Name", "EnergyPopup" } };
        AnalyticsController.sendEvent("PopupShow", caller);
        AnalyticsController.sendEvent("Plain");
        // The two parameter sets are joined in the order given. UG_SETTING keeps its second place
        // but changes from 9 to 1, and the two groups still missing are added at the end.
        AnalyticsController.sendEvent("Both", new EventParameters { { "A", 1 }, { "UG_SETTING", 9 } }, new EventParameters { { "B", "x" } });

        Assert.Equal(new[]
        {
            "PopupShow Name=EnergyPopup UG_SETTING=1 UG_ORIENTATION=0 UG_REALISM_SOFA_COLOR=2",
            "Plain UG_SETTING=1 UG_ORIENTATION=0 UG_REALISM_SOFA_COLOR=2",
            // A group the caller set is replaced where it stands.
            "Both A=1 UG_SETTING=1 B=x UG_ORIENTATION=0 UG_REALISM_SOFA_COLOR=2",
        }, sdk.lines);
        // The groups must be added to a separate set, or the caller would find three extra keys in
        // its own object.
        Assert.Equal(new[] { "Name" }, caller.Keys);
        Assert.Null(sdk.events[0].value);
    }

    [Fact]
    public void a_shown_popup_is_logged_in_the_debug_text_form()
    {
        using var host = HeadlessHost.Start(grouped(1, 0, 2), analytics: new FakeAnalyticsSdk(ready: true));
        var lines = capture(() => UIController.showPopup(UIController.EnergyPopup));
        Assert.Contains("____________PopupShow:Name_EnergyPopup:UG_SETTING_1:UG_ORIENTATION_0:UG_REALISM_SOFA_COLOR_2", lines.Select(l => l.Message));
        // Each parameter becomes ":key_value". A null value leaves nothing after the underscore,
        // so the key still shows. The leading underscores belong to the log line, not to this
        // text.
        Assert.Equal("X:Empty_:N_3", AnalyticsController.eventText("X", new EventParameters { { "Empty", (string?)null }, { "N", 3 } }));
    }

    [Fact]
    public void tasks_and_level_ups_send_their_events_with_their_parameters()
    {
        var sdk = new FakeAnalyticsSdk(ready: true);
        using var host = HeadlessHost.Start(grouped(0, 0, 0), analytics: sdk);
        sdk.events.Clear();
        var task = TasksController.instance!.tasks[0];
        task.complete(true);
        UIController.showPopup(UIController.LevelPopup);
        host.Step(0.5);
        var popup = UIController.popups[UIController.LevelPopup].GameObject.GetComponent<LevelPopup>()!;
        Currency.exp!.value = 1000;
        popup.levelUpClick();

        Assert.Contains($"TaskComplete Room=1 Id={task.id} UG_SETTING=0 UG_ORIENTATION=0 UG_REALISM_SOFA_COLOR=0", sdk.lines);
        // The level is read after the click, so the event must carry the new level, 2, and not the
        // one just left.
        Assert.Contains($"LevelUp Level={LevelController.level} UG_SETTING=0 UG_ORIENTATION=0 UG_REALISM_SOFA_COLOR=0", sdk.lines);
        Assert.Equal(2, LevelController.level);
    }

    /// <summary>
    /// Weights, draw and expected group, with null for none. For "20_30_50" the running sums are
    /// 20, 50 and 100, and the group is the first whose sum is greater than the draw: 19 gives 0,
    /// 20 gives 1, 50 gives 2. In "0_100" a draw of 0 does not lie below the first sum of 0, so a
    /// weight of zero is never chosen. "20_x" assigns nothing, although 0 lies below 20, because
    /// one part is no number.
    /// </summary>
    public static TheoryData<string, int, int?> Weighted_draws() => new()
    {
        { "20_30_50", 0, 0 },
        { "20_30_50", 19, 0 },
        { "20_30_50", 20, 1 },
        { "20_30_50", 49, 1 },
        { "20_30_50", 50, 2 },
        { "20_30_50", 99, 2 },
        { "100", 99, 0 },
        { "0_100", 0, 1 },
        // Weights that sum to no more than the draw assign nothing.
        { "20_30", 50, null },
        { "20_30_49", 99, null },
        { "20_x", 0, null },
    };

    [Theory]
    [MemberData(nameof(Weighted_draws))]
    public void a_weighted_group_falls_where_the_running_sum_first_passes_the_draw(string weights, int draw, int? group)
    {
        var sdk = new FakeAnalyticsSdk(ready: true);
        using var host = HeadlessHost.Start(grouped(0, 0, 0), analytics: sdk);
        sdk.events.Clear();
        // Set after the start, so that the one scripted number is left for the draw made by
        // setGroupValue.
        PlayerGroups.random = new ScriptedRandom().Ints(draw);
        AnalyticsController.instance!.setGroupValue("UG_MUSIC", "UG_MUSIC_SAVE", weights);

        // Group 0 is a valid result, so -1 stands for a key that was never written.
        Assert.Equal(group ?? -1, host.Store.GetInt("UG_MUSIC_SAVE", -1));
        Assert.Equal(group == null ? Array.Empty<string>() : new[] { $"UG_MUSIC Group={group} UG_SETTING=0 UG_ORIENTATION=0 UG_REALISM_SOFA_COLOR=0" }, sdk.lines);
    }

    /// <summary>
    /// Saved text, text expected afterwards, and whether a warning is due. A missing date is simply
    /// a first start and takes the host's current time without a warning. The last row has the
    /// right shape but names no day in the calendar, so it counts as unreadable too.
    /// </summary>
    public static TheoryData<string?, string, bool> Install_dates() => new()
    {
        { null, "01-01-2026 12:00:00", false },
        { "05-03-2025 08:09:10", "05-03-2025 08:09:10", false },
        { "yesterday", "01-01-2026 12:00:00", true },
        { "2025-03-05 08:09:10", "01-01-2026 12:00:00", true },
        { "31-02-2025 08:09:10", "01-01-2026 12:00:00", true },
    };

    [Theory]
    [MemberData(nameof(Install_dates))]
    public void the_install_date_is_kept_and_one_that_does_not_parse_is_recorded_anew_with_a_warning(string? saved, string after, bool warned)
    {
        var store = grouped(0, 0, 0);
        if (saved != null) store.SetString(AnalyticsController.InstallDateKey, saved);
        // The host is disposed at once: the date is settled during the start, and no frame has to
        // run.
        var lines = capture(() => HeadlessHost.Start(store).Dispose());

        Assert.Equal(after, store.GetString(AnalyticsController.InstallDateKey));
        // Both styles are needed: AssumeUniversal alone would turn the result into local time, and
        // the test would depend on the time zone of the machine.
        Assert.Equal(DateTime.ParseExact(after, AnalyticsController.InstallDateFormat, null, System.Globalization.DateTimeStyles.AssumeUniversal | System.Globalization.DateTimeStyles.AdjustToUniversal), AnalyticsController.installDate);
        // DateTime equality ignores the kind, so the comparison above would not notice a local
        // one.
        Assert.Equal(DateTimeKind.Utc, AnalyticsController.installDate.Kind);
        Assert.Equal(warned, lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains(AnalyticsController.InstallDateKey, StringComparison.Ordinal)));
    }

    [Fact]
    public void groups_that_name_no_group_are_drawn_again_with_a_warning_and_reported()
    {
        // 7 and -3 lie outside the groups, while the 0 between them is valid and must stay. The
        // two scripted numbers therefore go to the setting, 1, and the sofa colour, 2.
        var store = grouped(7, 0, -3);
        var sdk = new FakeAnalyticsSdk(ready: true);
        var lines = capture(() => HeadlessHost.Start(store, analytics: sdk, groupRandom: new ScriptedRandom().Ints(1, 2)).Dispose());

        Assert.Equal((1, 0, 2), (store.GetInt(PlayerGroups.SettingKey), store.GetInt(PlayerGroups.OrientationKey), store.GetInt(PlayerGroups.SofaColorKey)));
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Message.Contains("UG_SETTING holds 7", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Message.Contains("UG_REALISM_SOFA_COLOR holds -3", StringComparison.Ordinal));
        // Only the groups drawn again are reported; the orientation that was kept sends no event.
        Assert.Equal(new[] { "UG_SETTING", "UG_REALISM_SOFA_COLOR" }, sdk.events.Select(e => e.name).Where(n => n.StartsWith("UG_", StringComparison.Ordinal)));
    }

    [Fact]
    public void the_group_draws_leave_the_games_random_sequence_alone()
    {
        // The first number the game's own generator gives after the start. A group draw taken from
        // that generator would move its sequence on, and this number would change.
        int nextDraw(HeadlessHost host) => host.Random.Range(0, 1_000_000);
        int plain, drawn;
        using (var host = HeadlessHost.Start(seed: 5))
            plain = nextDraw(host);
        // The same seed as above, but with the orientation drawn too and the group draws fed from
        // a generator of their own.
        using (var host = HeadlessHost.Start(seed: 5, drawOrientation: true, groupRandom: new SeededRandom(99)))
            drawn = nextDraw(host);
        Assert.Equal(plain, drawn);
    }
}
