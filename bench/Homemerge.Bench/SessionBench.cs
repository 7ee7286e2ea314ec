/*
 * Plays seeded actions through SessionPlayer on a headless game, checks the board after each one
 * and stops at the first fault. Run plays a short warm-up, clears the log sink, then plays the
 * measured session; its Outcome feeds both the printed report and the returned Figures. Time and
 * bytes come from the GameMeter, which runs only between Begin and End, so choosing and checking
 * stay out of them. A session without a fault ends with a restart from the same store, and the two
 * board layouts are compared cell by cell.
 */
using System.Diagnostics;
using System.Globalization;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Testing;
using Homemerge.Testing.Saves;

namespace Homemerge.Bench;

/// <summary>
/// A long scripted session on the headless game: source taps, merges, moves and swaps chosen
/// from the live board, with clearing when it fills. Reports the rate and the allocations of
/// the game's own work per action, what actually happened, and any fault it ran into.
/// </summary>
public static class SessionBench
{
    public const int Actions = 10_000;
    private const int WarmUpActions = 500;
    /// <summary>
    /// Both seeds are fixed so that runs repeat the same choices; changing either gives a different
    /// session, whose figures do not compare with earlier ones.
    /// </summary>
    private const int GameSeed = 11;
    private const int PlayerSeed = 2024;
    /// <summary>
    /// Gives 10 rests in the 10,000 measured actions and none within the 500 of the warm-up.
    /// </summary>
    private const int RestEvery = 1_000;

    /// <summary>Allocations per action over the whole session, and the time of each kind of action.</summary>
    public sealed record Figures(double BytesPerAction, IReadOnlyDictionary<SessionAction, double> MicrosEach, bool Faulted);

    public static Figures Run(TextWriter output)
    {
        var log = new CountingLogSink();
        DebugLog.AddSink(log);
        try
        {
            // Another player seed, so the warm-up is not a preview of the measured session. Its
            // outcome is dropped, and the log is cleared after it so that its warnings are not
            // counted.
            Play(WarmUpActions, PlayerSeed + 1, log);
            log.Clear();
            var result = Play(Actions, PlayerSeed, log);
            Print(output, result, log);
            // Indexed by the enum's numeric value, as the player fills its arrays. The floor of 1
            // turns a kind that was never tried into 0 instead of a division by zero.
            var each = Enum.GetValues<SessionAction>().ToDictionary(k => k,
                k => result.Player.Time[(int)k].TotalMicroseconds / Math.Max(1, result.Player.Tried[(int)k]));
            return new Figures((double)result.Meter.AllocatedBytes / result.Actions, each, result.Fault != null || result.RestartFault != null);
        }
        finally
        {
            DebugLog.RemoveSink(log);
            ProcessState.Reset();
        }
    }

    /// <summary>
    /// Actions is the number actually played, including one that faulted, so it can be lower than
    /// the number asked for.
    /// </summary>
    private sealed record Outcome(
        int Actions, GameMeter Meter, TimeSpan Wall, long Frames, SessionPlayer Player, bool EnergyCounter,
        string? Fault, string? RestartFault, int ChipsAtEnd);

    private static Outcome Play(int actions, int playerSeed, CountingLogSink log)
    {
        // The player clears chips with the developer removal key.
        using var host = HeadlessHost.Start(seed: GameSeed, dev: true);
        host.Step(3);
        var energyCounter = Currency.energy != null;
        var meter = new GameMeter();
        var player = new SessionPlayer(host, meter, playerSeed);
        var audit = new SaveAudit();
        string? fault = null;
        var done = 0;

        // Collects the garbage of start-up now, so that it is not collected during the timed
        // session.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var firstFrame = EngineTime.FrameCount;
        var wall = Stopwatch.StartNew();
        // The increment still runs after a fault: one at index 41 leaves done at 42, the same
        // number Describe prints.
        for (; done < actions && fault == null; done++)
        {
            try
            {
                player.Act();
                fault = BoardInvariants.AfterAction(audit);
                if (fault == null && (done + 1) % RestEvery == 0)
                {
                    // Let every animation run out, then the board must be exactly where it is saved.
                    meter.Begin();
                    // Metered here but outside Act, so these frames count in the session totals
                    // and in no action's or pause's slot.
                    host.Step(2);
                    meter.End();
                    fault = BoardInvariants.AtRest(audit);
                }
            }
            catch (Exception ex)
            {
                // An exception becomes a fault like any other, so the report is still printed with
                // the figures up to that point.
                fault = ex.GetType().Name + ": " + ex.Message + Environment.NewLine + ex.StackTrace;
            }
            if (fault != null) fault = Describe(done, player, fault);
        }
        wall.Stop();
        var frames = EngineTime.FrameCount - firstFrame;

        string? restartFault = null;
        // Read before the restart below, which replaces the live board.
        var chipsAtEnd = ItemsController.chips.Count;
        if (fault == null)
        {
            host.Step(2);
            fault = BoardInvariants.AtRest(audit);
            // The layout and the store must be taken before Dispose, and the first host must be
            // gone before the second starts, as both use the same static game state. The using
            // declaration disposes the first host again on return, so Dispose has to tolerate a
            // second call.
            var before = BoardInvariants.Layout();
            var store = host.Store;
            host.Dispose();
            using var again = HeadlessHost.Start(store, seed: GameSeed);
            var after = BoardInvariants.Layout();
            // Stops at the first cell that differs, which is enough to name the fault.
            for (var i = 0; i < before.Length && restartFault == null; i++)
                if (before[i] != after[i]) restartFault = $"after a restart cell {i} holds '{after[i]}', before it held '{before[i]}'";
        }
        return new Outcome(done, meter, wall.Elapsed, frames, player, energyCounter, fault, restartFault, chipsAtEnd);
    }

    /// <summary>
    /// The action and cells are those of the player's last Begin, so if choosing an action throws,
    /// the one before it is named.
    /// </summary>
    private static string Describe(int index, SessionPlayer player, string fault) =>
        string.Format(CultureInfo.InvariantCulture, "after action {0} ({1}, cells {2} -> {3}): {4}",
            index + 1, player.LastAction, player.LastCells.From, player.LastCells.To, fault);

    private static void Print(TextWriter output, Outcome r, CountingLogSink log)
    {
        var c = CultureInfo.InvariantCulture;
        var seconds = r.Meter.Elapsed.TotalSeconds;
        output.WriteLine(string.Format(c,
            "session {0:N0} actions: {1,9:N0} actions/s {2,9:N1} B/action  ({3:N0} frames, {4:F1} per action; wall time with the driver {5:F2} s)",
            r.Actions, r.Actions / seconds, (double)r.Meter.AllocatedBytes / r.Actions, r.Frames, (double)r.Frames / r.Actions, r.Wall.TotalSeconds));
        output.WriteLine("session   measured: the pointer and key events, the frames they and the pauses run, clock jumps, energy purchases;" +
            " not measured: choosing actions, checking their outcome and the board");
        var p = r.Player;
        foreach (var kind in Enum.GetValues<SessionAction>())
        {
            var k = (int)kind;
            // Averages are per try, not per success: 5,000 B over 100 tries is 50 B each, even if
            // only 80 happened.
            var tried = Math.Max(1, p.Tried[k]);
            output.WriteLine(string.Format(c, "session   {0,-7} {1,6:N0} happened of {2,6:N0} tried {3,9:N0} B {4,8:F1} us each (pointer events and their frames)",
                kind.ToString().ToLowerInvariant() + "s", p.Happened[k], p.Tried[k], (double)p.Bytes[k] / tried, p.Time[k].TotalMicroseconds / tried));
        }
        var pauses = Math.Max(1, p.PauseFrames);
        // The last slot of Bytes and Time belongs to the pauses, which are averaged per frame
        // because their length is random.
        output.WriteLine(string.Format(c, "session   pauses  {0,6:N0} frames {1,22:N1} B {2,8:F1} us per frame",
            p.PauseFrames, (double)p.Bytes[^1] / pauses, p.Time[^1].TotalMicroseconds / pauses));
        output.WriteLine(string.Format(c,
            "session   taps {0:N0}, clock jumps {1:N0}, energy packs bought {2:N0}, energy popups {3:N0}, chips at the end {4}",
            p.Taps, p.ClockJumps, p.EnergyBought, p.EnergyPopups, r.ChipsAtEnd));
        if (!r.EnergyCounter) output.WriteLine("session   no energy counter in the scene: source taps select but drop nothing");
        if (log.Warnings + log.Errors > 0)
        {
            output.WriteLine(string.Format(c, "session   log: {0:N0} warnings, {1:N0} errors; first: {2}",
                log.Warnings, log.Errors, string.Join(" | ", log.First)));
        }
        output.WriteLine(r.Fault == null ? "session   board consistent after every action and at every rest" : "session   FAULT " + r.Fault);
        // Printed only without a session fault, since after one the restart may not have been
        // tried.
        if (r.Fault == null) output.WriteLine(r.RestartFault == null ? "session   a restart brings back the same board" : "session   FAULT " + r.RestartFault);
    }

    /// <summary>Counts warnings and errors and keeps the first few distinct ones.</summary>
    private sealed class CountingLogSink : IDebugLogSink
    {
        private const int Kept = 5;

        public int Warnings { get; private set; }

        public int Errors { get; private set; }

        public List<string> First { get; } = new();

        public void Write(LogLevel level, string message)
        {
            // Any level other than Info and Warning counts as an error.
            if (level == LogLevel.Info) return;
            if (level == LogLevel.Warning) Warnings++;
            else Errors++;
            // Messages are compared by their full text, so two that differ only in a number take
            // two of the five places.
            if (First.Count < Kept && !First.Contains(message)) First.Add(message);
        }

        public void Clear()
        {
            Warnings = 0;
            Errors = 0;
            First.Clear();
        }
    }
}
