using System.Diagnostics;
using System.Globalization;
using Homemerge.Engine.Core;
using Homemerge.Testing.Soak;

namespace Homemerge.Bench;

/// <summary>
/// The soak test's random session, run much longer: checks the save and the balances after
/// every action and reports the first fault, or how far it got.
/// </summary>
public static class SoakBench
{
    public const int DefaultActions = 20_000;

    public static void Run(TextWriter output, int actions, int seed)
    {
        var watch = Stopwatch.StartNew();
        string? fault;
        Dictionary<string, int> done;
        int played;
        using (var session = new RandomSession(seed))
        {
            fault = session.play(actions);
            done = session.Done;
            played = session.Actions;
        }
        ProcessState.Reset();
        watch.Stop();
        output.WriteLine($"soak: seed {seed}, {played} actions in {watch.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s");
        output.WriteLine("  " + string.Join(", ", done.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}")));
        output.WriteLine(fault == null ? "  no fault" : "  FAULT " + fault);
    }
}
