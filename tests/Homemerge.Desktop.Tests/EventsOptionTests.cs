/*
 * Checks the --events option at two levels: the parsing rows call DesktopOptions.Parse directly,
 * while the other tests run the whole program through GameProcess and compare what it prints. The
 * run tests pass their own folder as --data-dir, and record fills it through the engine's store
 * and analytics classes, so writer and reader have to agree on the format. A fixed clock makes the
 * printed times comparable as exact text. The constructor work does not create the folder, since
 * one test depends on it being absent.
 */
using Homemerge.Engine.Analytics;
using Homemerge.Engine.Storage;

namespace Homemerge.Desktop.Tests;

/// <summary>--events prints the recorded analytics events of a save and starts no game (no window needed).</summary>
public sealed class EventsOptionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name keeps saves of different tests
    /// apart.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hm-events-option-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // The parsing rows never create the folder, so it may not exist here.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public static TheoryData<string[], int?, bool, string?> Command_lines() => new()
    {
        { new[] { "--events", "5" }, 5, false, null },
        { new[] { "--events=3", "--portrait" }, 3, true, null },
        { new[] { "--events", "0" }, null, false, "option --events needs a whole number above 0, not '0'" },
        { new[] { "--events" }, null, false, "option --events needs a value" },
        { new[] { "--landscape", "--portrait" }, null, false, "options --landscape and --portrait exclude each other" },
        { new[] { "--portrait=yes" }, null, false, "option --portrait takes no value" },
    };

    [Theory]
    [MemberData(nameof(Command_lines))]
    public void the_options_are_read_or_refused_with_one_line(string[] args, int? events, bool portrait, string? error)
    {
        var options = DesktopOptions.Parse(args);
        Assert.Equal(error, options.Error);
        // A refused command line is judged by its message alone; the null and false in those rows
        // are not compared.
        if (error != null) return;
        Assert.Equal(events, options.Events);
        Assert.Equal(portrait, options.Portrait);
    }

    private void record(params string[] names)
    {
        // The store is closed when this method returns, before the caller starts the program on
        // the same folder.
        using var store = PreferenceStoreOpener.Open(folder).Store;
        var sdk = new LocalAnalyticsSdk(AnalyticsEventLogs.For(store), new FixedTime(new DateTime(2026, 2, 3, 4, 5, 6, DateTimeKind.Utc)));
        sdk.Initialize(null);
        sdk.Update();
        // With no names the loop logs nothing, which leaves a save that exists but holds no
        // events.
        foreach (var name in names) sdk.LogAppEvent(name, null, new EventParameters { { "Name", "EnergyPopup" }, { "UG_SETTING", 1 } });
        store.Commit();
    }

    private sealed class FixedTime(DateTime utc) : Homemerge.Engine.Core.IClock
    {
        public DateTime UtcNow => utc;
    }

    [Fact]
    public void the_last_events_are_printed_one_a_line_oldest_first()
    {
        // Three events are recorded and two asked for, so First must drop out and the rest keep
        // their recorded order.
        record("First", "Second", "Third");
        var (code, output, errors) = GameProcess.Run("--events", "2", "--data-dir", folder);
        Assert.True(code == 0, errors);
        Assert.Equal(new[]
        {
            "2026-02-03 04:05:06Z  Second  Name=EnergyPopup UG_SETTING=1",
            "2026-02-03 04:05:06Z  Third  Name=EnergyPopup UG_SETTING=1",
        }, output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void a_missing_save_and_a_save_without_events_each_get_one_clear_line()
    {
        var (code, output, _) = GameProcess.Run("--events", "5", "--data-dir", folder);
        Assert.Equal(0, code);
        Assert.Equal($"no saved game at {Path.Combine(folder, PreferenceStoreOpener.FileName)}", output.Trim());
        // This has to be checked before record below, which creates the folder itself.
        Assert.False(Directory.Exists(folder), "reading the events made a save folder");

        record();
        (code, output, _) = GameProcess.Run("--events", "5", "--data-dir", folder);
        Assert.Equal(0, code);
        Assert.Equal("no events recorded", output.Trim());
    }
}
