/*
 * Checks countdown timers against a simulated clock. A test starts a HeadlessHost, may put a saved
 * start into its store, and builds a timer through rig, which wires it, wakes it and runs one
 * frame. Time then passes through host.Step and host.Frames, and the asserts read the ticking
 * flag, the text, the store and the recorded ends. The title forms both the store key ("Test"
 * gives "TestTimer") and the key in the static TimerController.timers. The last test drives the
 * room's own free gift instead, over two hosts sharing one store.
 */
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Storage;
using Homemerge.Engine.Ui;
using Homemerge.Game.Economy;
using Homemerge.Testing;
using Timer = Homemerge.Game.Economy.Timer;

namespace Homemerge.Game.Tests.Economy;

/// <summary>Named timers: first and later periods, ends while closed, the registry, saved starts that make no sense.</summary>
[Collection("Game")]
public sealed class TimerTests
{
    /// <summary>
    /// ends holds one entry per raised end, in clock seconds since the rig was built, so its count
    /// shows repeats and its values show when.
    /// </summary>
    private sealed record Rig(TimerController controller, Timer timer, GameObject ready, GameObject waiting, Text text, List<double> ends);

    /// <summary>A controller with one timer, built hidden and then woken, as a scene would be.</summary>
    private static Rig rig(HeadlessHost host, int firstDuration, int duration, string title = "Test")
    {
        var root = new GameObject("TimerRig", isUi: true);
        // While the root is inactive the components' start-up hooks wait, so they find the fields,
        // lists and controller below already filled in.
        root.SetActive(false);
        var timer = root.AddComponent<Timer>();
        timer.title = title;
        timer.firstDuration = firstDuration;
        timer.duration = duration;
        var ready = new GameObject("Ready", root.Transform, isUi: true);
        var waiting = new GameObject("Waiting", root.Transform, isUi: true);
        timer.activeGOs.Add(ready);
        timer.inactiveGOs.Add(waiting);
        timer.timerText = new GameObject("Text", root.Transform, isUi: true).AddComponent<Text>();
        var ends = new List<double>();
        var start = host.Clock.UtcNow;
        // Subscribed before waking, so that an end raised in the very first frame is recorded too.
        timer.actionEnd += () => ends.Add((host.Clock.UtcNow - start).TotalSeconds);
        var controller = root.AddComponent<TimerController>();
        controller.timersList.Add(timer);
        root.SetActive(true);
        host.Frames(1);
        return new Rig(controller, timer, ready, waiting, timer.timerText, ends);
    }

    [Fact]
    public void the_first_period_is_the_first_duration_and_the_next_one_the_full_duration()
    {
        using var host = HeadlessHost.Start();
        var start = host.Clock.UtcNow;
        var r = rig(host, 60, 3600);
        // The first period is stored as a full one begun earlier: 3600 - 60 = 3540 seconds ago,
        // which leaves 60 to run.
        Assert.Equal(SavedDateTime.write(start.AddSeconds(-3540)), host.Store.GetString("TestTimer"));
        Assert.True(r.timer.ticking);
        Assert.Equal((false, true), (r.ready.ActiveSelf, r.waiting.ActiveSelf));
        Assert.Equal("1m 0s", r.text.Value);
        host.Frames(2);
        Assert.Equal(" 59s", r.text.Value);

        host.Step(57.5);
        Assert.True(r.timer.ticking);
        host.Step(1.5);
        Assert.False(r.timer.ticking);
        Assert.Single(r.ends);
        // The end comes with about one second of the 60 left, hence near 59.
        Assert.InRange(r.ends[0], 58.9, 59.2);
        host.Frames(2);
        Assert.Equal((true, false), (r.ready.ActiveSelf, r.waiting.ActiveSelf));

        // The restart gets the full 3600 seconds: still running after 3590, over within the next
        // 10.
        r.timer.startTimer();
        host.Step(3590, 1.0);
        Assert.True(r.timer.ticking);
        Assert.Single(r.ends);
        host.Step(10);
        Assert.False(r.timer.ticking);
        Assert.Equal(2, r.ends.Count);
    }

    [Fact]
    public void a_period_that_ended_while_the_game_was_closed_ends_on_the_next_frame_once()
    {
        using var host = HeadlessHost.Start();
        // Five hours is well past the 3600-second period. The start must be stored before rig
        // wakes the timer that reads it.
        host.Store.SetString("TestTimer", SavedDateTime.write(host.Clock.UtcNow.AddHours(-5)));
        var r = rig(host, 60, 3600);
        Assert.False(r.timer.ticking);
        host.Frames(3);
        Assert.Single(r.ends);
        // More time adds no second end: a finished timer stays stopped until it is started again.
        host.Step(5);
        Assert.Single(r.ends);
    }

    [Fact]
    public void half_a_second_left_counts_as_over()
    {
        using var host = HeadlessHost.Start();
        // 598 of 600 seconds are gone, so 2 remain. After 0.9 more about 1.1 are left and it
        // ticks; after another 0.55 about half a second is left and it has ended.
        host.Store.SetString("TestTimer", SavedDateTime.write(host.Clock.UtcNow.AddSeconds(-598)));
        var r = rig(host, 60, 600);
        host.Step(0.9);
        Assert.True(r.timer.ticking);
        host.Step(0.55);
        Assert.False(r.timer.ticking);
        Assert.Single(r.ends);
    }

    /// <summary>
    /// Text that is no date, a well-formed date far ahead, and a lone control character.
    /// </summary>
    public static TheoryData<string> senselessStarts => new() { "yesterday-ish", "2099-01-01 00:00:00", "" + '\u0001' };

    [Theory]
    [MemberData(nameof(senselessStarts))]
    public void a_saved_start_that_makes_no_sense_gives_one_period_and_a_warning(string saved)
    {
        using var host = HeadlessHost.Start();
        host.Store.SetString("TestTimer", saved);
        var log = new CapturingLogSink();
        // The sink goes in before the timer is built, because the warning comes while the saved
        // start is read. The sink list is static, so the finally block takes it out again for
        // later tests.
        DebugLog.AddSink(log);
        try
        {
            var r = rig(host, 60, 600);
            host.Frames(2);
            Assert.True(r.timer.ticking);
            // The replacement period is the full 600 seconds, not the first duration of 60.
            Assert.InRange(r.timer.timer.TotalSeconds, 590, 600);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("TestTimer"));
            Assert.Empty(r.ends);
        }
        finally
        {
            DebugLog.RemoveSink(log);
        }
    }

    /// <summary>
    /// Only the two largest units show: 26 hours become "1d 2h " with a trailing space, and seconds
    /// alone keep a leading one. Exact strings are compared, so trimming in getTimeStr would fail
    /// here.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 10, "", "5m 10s")]
    [InlineData(0, 0, 40, "", " 40s")]
    [InlineData(2, 5, 0, "", "2h 5m")]
    [InlineData(26, 0, 0, "", "1d 2h ")]
    [InlineData(0, 1, 0, "Next in ", "Next in 1m 0s")]
    public void the_time_text_keeps_the_timers_own_spacing(int hours, int minutes, int seconds, string prefix, string expected)
    {
        using var host = HeadlessHost.Start();
        var r = rig(host, 60, 600);
        r.timer.timerAdditionalStr = prefix;
        Assert.Equal(expected, r.timer.getTimeStr(new TimeSpan(hours, minutes, seconds)));
    }

    [Fact]
    public void after_the_scene_is_built_again_the_new_timers_tick_and_the_old_ones_do_not()
    {
        using var host = HeadlessHost.Start();
        var old = rig(host, 60, 600);
        GameObject.Destroy(old.controller.GameObject);
        host.Frames(1);
        // Same title and same store as the old rig, so the new timer takes over the registry entry
        // and carries on the saved first period; 61 seconds are enough to end it.
        var fresh = rig(host, 60, 600);
        Assert.Same(fresh.timer, TimerController.timers["Test"]);
        host.Step(61);
        Assert.Single(fresh.ends);
        Assert.Empty(old.ends);
    }

    [Fact]
    public void the_rooms_free_gift_goes_to_the_storage_and_comes_back_after_its_period_even_while_closed()
    {
        // Outlives both hosts, and so carries the timer's start and the storage queue from one run
        // to the next.
        var store = new MemoryPreferenceStore();
        var storageBefore = 0;
        {
            using var host = HeadlessHost.Start(store, openRoom: true);
            var gift = TimerController.timers["FreeGift"];
            var button = gift.GameObject.GetComponent<FreeGift>()!;
            host.Step(1);
            Assert.False(button.ready);
            host.Step(60);
            Assert.True(button.ready);
            storageBefore = StorageController.instance!.queued.Count;
            host.Tap(gift.GameObject.Transform.Find("Face")!.GameObject);
            host.Frames(2);
            Assert.Equal(storageBefore + 1, StorageController.instance.queued.Count);
            Assert.Equal("BrownChest_1", StorageController.instance.queued[^1]);
            Assert.False(button.ready);
            // A second tap while the period runs gives nothing.
            host.Tap(gift.GameObject.Transform.Find("Face")!.GameObject);
            host.Frames(2);
            Assert.Equal(storageBefore + 1, StorageController.instance.queued.Count);
        }
        {
            // The first host is disposed by now. Three frames suffice for the gift to be ready, so
            // the wait is measured from the saved start, not from time spent running. The
            // unchanged count shows that the queue was kept and that readiness alone adds no gift.
            using var host = HeadlessHost.Start(store, openRoom: true, utcStart: new DateTime(2026, 1, 1, 14, 0, 0, DateTimeKind.Utc));
            host.Frames(3);
            Assert.True(TimerController.timers["FreeGift"].GameObject.GetComponent<FreeGift>()!.ready);
            Assert.Equal(storageBefore + 1, StorageController.instance!.queued.Count);
        }
    }
}
