using System.Globalization;

namespace Homemerge.Bench;

/// <summary>
/// The scripted session as the targets take it: in fresh processes, away from what the benches
/// before it left in memory, and a few times over. Other load on the machine only ever makes a
/// run slower (one binary's actions come out 30% apart from one minute to the next), so each
/// kind of action counts with its best round, as the window benches do; every round is shown.
/// </summary>
public static class SessionRounds
{
    public const int Rounds = 5;

    /// <summary>What a child run prints last: its figures, for the run that started it.</summary>
    private const string FiguresTag = "session-figures";

    public static SessionBench.Figures Run(TextWriter output)
    {
        var bench = Path.Combine(AppContext.BaseDirectory, "Homemerge.Bench.dll");
        var rounds = new List<SessionBench.Figures>();
        for (var round = 0; round < Rounds; round++)
        {
            var run = ChildRun.Dotnet([bench, "session", "--figures"]);
            var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var figures = lines.LastOrDefault(l => l.StartsWith(FiguresTag, StringComparison.Ordinal)) is { } line ? Parse(line) : null;
            // The whole report of the first round; the others are told by their times below.
            if (round == 0 || figures == null || figures.Faulted)
                foreach (var l in lines.Where(l => !l.StartsWith(FiguresTag, StringComparison.Ordinal))) output.WriteLine(l);
            if (figures == null)
            {
                output.WriteLine($"session   round {round + 1} gave no figures (exit {run.ExitCode}{(run.TimedOut ? ", timed out" : "")}): {run.Errors.Trim()}");
                return new SessionBench.Figures(double.NaN, Enum.GetValues<SessionAction>().ToDictionary(k => k, _ => double.NaN), Faulted: true);
            }
            rounds.Add(figures);
        }
        var c = CultureInfo.InvariantCulture;
        var best = new Dictionary<SessionAction, double>();
        foreach (var kind in Enum.GetValues<SessionAction>())
        {
            var times = rounds.Select(r => r.MicrosEach[kind]).ToList();
            best[kind] = times.Min();
            var sorted = times.OrderBy(t => t).ToList();
            output.WriteLine(string.Format(c, "session   {0,-7} rounds {1} us: best {2:F1}, median {3:F1}",
                kind.ToString().ToLowerInvariant() + "s", string.Join(" / ", times.Select(t => t.ToString("F1", c))), best[kind], sorted[sorted.Count / 2]));
        }
        output.WriteLine($"session   {Rounds} rounds, each in a fresh process; an action's time is its best round");
        return new SessionBench.Figures(rounds.Max(r => r.BytesPerAction), best, rounds.Any(r => r.Faulted));
    }

    /// <summary>The line a child run ends with.</summary>
    public static string Format(SessionBench.Figures figures)
    {
        var c = CultureInfo.InvariantCulture;
        var times = string.Join(" ", Enum.GetValues<SessionAction>().Select(k => k.ToString() + "=" + figures.MicrosEach[k].ToString("R", c)));
        return $"{FiguresTag} bytes={figures.BytesPerAction.ToString("R", c)} faulted={(figures.Faulted ? 1 : 0)} {times}";
    }

    private static SessionBench.Figures? Parse(string line)
    {
        var c = CultureInfo.InvariantCulture;
        var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1)
            .Select(f => f.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        if (!fields.TryGetValue("bytes", out var bytes) || !fields.TryGetValue("faulted", out var faulted)) return null;
        var each = new Dictionary<SessionAction, double>();
        foreach (var kind in Enum.GetValues<SessionAction>())
        {
            if (!fields.TryGetValue(kind.ToString(), out var v)) return null;
            each[kind] = double.Parse(v, c);
        }
        return new SessionBench.Figures(double.Parse(bytes, c), each, faulted == "1");
    }
}
