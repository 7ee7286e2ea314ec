/*
 * Times three kinds of start of the headless host, each disposed as soon as Start returns: a new
 * game, a board held in a memory store, and a board in a SQLite store under a temporary folder.
 * Both stores are filled by one untimed start before the timing begins. Time then repeats each
 * case and keeps its shortest run.
 */
using System.Diagnostics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Storage;
using Homemerge.Testing;

namespace Homemerge.Bench;

/// <summary>Start-up to the first frame with a full saved board, from memory and from the SQLite save.</summary>
public static class StartupBench
{
    public static void Run(TextWriter output)
    {
        var folder = Path.Combine(Path.GetTempPath(), "hm-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A saved full board: a new game once, then restarts read it back.
            using (var opened = PreferenceStoreOpener.Open(folder).Store)
            using (HeadlessHost.Start(opened))
            {
            }
            var memory = new MemoryPreferenceStore();
            using (HeadlessHost.Start(memory))
            {
            }

            var fromMemory = Time(5, () => HeadlessHost.Start(memory).Dispose());
            var fromSqlite = Time(5, () =>
            {
                // Opening the store is part of the timed body, and the host is disposed before the
                // store it was started on.
                using var store = PreferenceStoreOpener.Open(folder).Store;
                HeadlessHost.Start(store).Dispose();
            });
            var newGame = Time(5, () => HeadlessHost.Start().Dispose());
            output.WriteLine($"start  new game to first frame          {newGame,8:F2} ms");
            output.WriteLine($"start  saved board (memory store)       {fromMemory,8:F2} ms");
            output.WriteLine($"start  saved board (SQLite, open incl.) {fromSqlite,8:F2} ms");
        }
        finally
        {
            ProcessState.Reset();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Time(int runs, Action body)
    {
        // One untimed call comes first, to keep JIT compilation and first-use set-up out of the
        // figure; with runs at 5 the body runs six times.
        body();
        var best = double.MaxValue;
        for (var i = 0; i < runs; i++)
        {
            var watch = Stopwatch.StartNew();
            body();
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
        }
        return best;
    }
}
