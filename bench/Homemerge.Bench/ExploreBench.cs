using System.Diagnostics;
using System.Globalization;
using Homemerge.Engine.Core;
using Homemerge.Testing.Exploring;

namespace Homemerge.Bench;

/// <summary>
/// The explorer, long: a random player through the whole interface with restarts, looking for
/// soft locks and lost progress. Prints its one line, each fault with the steps that led to it,
/// what it did, and how long it took.
/// </summary>
public static class ExploreBench
{
    public const int DefaultActions = 20_000;

    public static void Run(TextWriter output, int actions, int seed)
    {
        var watch = Stopwatch.StartNew();
        using (var explorer = new Explorer(seed))
        {
            explorer.run(actions);
            watch.Stop();
            output.WriteLine(explorer.summary());
            var kinds = explorer.log.faults.GroupBy(f => f.kind).Select(g => $"{g.Sum(f => f.seen)} {g.Key} ({g.Count()} distinct)");
            if (explorer.log.faults.Count > 0) output.WriteLine("  of which: " + string.Join(", ", kinds));
            foreach (var line in explorer.report()) output.WriteLine("  " + line);
            output.WriteLine($"  seed {seed}, tutorial {(explorer.tutorial ? "on" : "off")}, {watch.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s");
            output.WriteLine("  " + explorer.tally);
            output.WriteLine("  " + string.Join(", ", explorer.done.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}")));
        }
        ProcessState.Reset();
    }
}
