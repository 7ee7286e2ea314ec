/*
 * Checks the analytics SDK's start and the form of what it records, using a memory log and a fixed
 * clock so that no file or real time is involved. The SDK starts in two steps, Initialize and then
 * a frame's Update, and events count only after both. The other tests cover an event's one-line
 * text and the ordering and copying of its parameters.
 */
using Homemerge.Engine.Analytics;
using Homemerge.Engine.Tests.Storage;

namespace Homemerge.Engine.Tests.Analytics;

public sealed class LocalAnalyticsSdkTests
{
    /// <summary>
    /// Puts the level in front of each message, so a test can check both with one string.
    /// </summary>
    private sealed class Lines : IAnalyticsLogger
    {
        public List<string> All { get; } = new();

        public void Log(string message) => All.Add("log " + message);

        public void Info(string message) => All.Add("info " + message);

        public void Warn(string message) => All.Add("warn " + message);

        public void Error(string message) => All.Add("error " + message);
    }

    [Fact]
    public void It_starts_at_the_end_of_the_next_frame_and_takes_no_event_before()
    {
        var log = new MemoryAnalyticsEventLog();
        var sdk = new LocalAnalyticsSdk(log, new FixedClock(DateTime.UnixEpoch));
        var lines = new Lines();
        sdk.SetLogger(lines);
        var ready = 0;
        sdk.Initialize(() => ready++);
        sdk.LogAppEvent("Early", null, new EventParameters());
        Assert.False(sdk.IsInitialized);
        Assert.Equal(0, ready);

        // Only the first of these updates may run the callback; the second must not repeat it.
        sdk.Update();
        sdk.Update();
        Assert.True(sdk.IsInitialized);
        Assert.Equal(1, ready);
        // Once started, a further Initialize calls back at once, without waiting for an update.
        sdk.Initialize(() => ready++);
        Assert.Equal(2, ready);

        sdk.LogAppEvent("Late", null, new EventParameters());
        Assert.Equal(new[] { "Late" }, log.ReadLast(10).Select(e => e.Name));
        // The early event is not queued for later: it is dropped, and a warning names it.
        Assert.Contains(lines.All, l => l.StartsWith("warn ", StringComparison.Ordinal) && l.Contains("Early", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null value leaves out the value part, text with a space is quoted, and a null parameter
    /// prints nothing after its equals sign.
    /// </summary>
    public static TheoryData<AnalyticsEvent, string> Lines_of_events() => new()
    {
        { new(new DateTime(2026, 1, 1, 12, 0, 5, DateTimeKind.Utc), "InitScene", null, new EventParameters { { "Time", "0" } }), "2026-01-01 12:00:05Z  InitScene  Time=0" },
        { new(new DateTime(2026, 1, 1, 12, 0, 5, DateTimeKind.Utc), "Sum", 1.5f, new EventParameters()), "2026-01-01 12:00:05Z  Sum  value=1.5" },
        { new(new DateTime(2026, 1, 1, 12, 0, 5, DateTimeKind.Utc), "PopupShow", null, new EventParameters { { "Name", "Energy Popup" }, { "UG_SETTING", 1 }, { "Empty", (string?)null } }),
            "2026-01-01 12:00:05Z  PopupShow  Name=\"Energy Popup\" UG_SETTING=1 Empty=" },
    };

    [Theory]
    [MemberData(nameof(Lines_of_events))]
    public void An_event_prints_as_one_line(AnalyticsEvent e, string line) => Assert.Equal(line, e.ToLine());

    /// <summary>
    /// Set on a known key keeps its place, so B stays first with value 2, and a new key goes last.
    /// Add refuses a known key, and a copy can change without touching its source.
    /// </summary>
    [Fact]
    public void Parameters_keep_their_order_and_a_set_replaces_in_place()
    {
        var p = new EventParameters { { "B", 1 }, { "A", "x" } };
        p.Set("B", 2);
        p.Set("C", 3);
        Assert.Equal(new[] { "B", "A", "C" }, p.Keys);
        Assert.Equal(2, p["B"]);
        Assert.Throws<ArgumentException>(() => p.Add("A", 1));
        var copy = new EventParameters(p);
        copy.Set("A", "y");
        Assert.Equal("x", p["A"]);
    }
}
