using System.Text.RegularExpressions;

namespace Homemerge.Testing.Exploring;

/// <summary>
/// The explorer's memory of a run: the last actions with their targets, and every fault with
/// the steps that led to it. Faults of the same form (the same text but for its numbers and
/// what it names in brackets or quotes) are told once, with a count.
/// </summary>
public sealed partial class ExploreLog
{
    public const int Kept = 30;
    public const string Stuck = "stuck";
    public const string Lost = "lost over a restart";
    public const string SaveRule = "save rule";
    public const string UnderPopup = "under a popup";
    public const string Crash = "crash";

    private readonly Queue<string> recent = new();
    private readonly Dictionary<string, ExploreFault> byForm = new();
    private readonly int seed;

    public ExploreLog(int seed) => this.seed = seed;

    public List<ExploreFault> faults { get; } = new();

    public void add(int action, string what)
    {
        recent.Enqueue($"#{action} {what}");
        while (recent.Count > Kept) recent.Dequeue();
    }

    /// <summary>Records a fault; true when it is the first of its form.</summary>
    public bool fault(string kind, string what, int action, string detail = "")
    {
        var form = kind + ": " + Numbers().Replace(Named().Replace(what, "()"), "#");
        if (byForm.TryGetValue(form, out var known))
        {
            known.seen++;
            return false;
        }
        var fault = new ExploreFault { kind = kind, what = what, detail = detail, seed = seed, action = action, steps = recent.ToList() };
        byForm[form] = fault;
        faults.Add(fault);
        return true;
    }

    [GeneratedRegex("[0-9]+")]
    private static partial Regex Numbers();

    // Items and saved states, named in brackets or quotes: one form whichever chip it was.
    [GeneratedRegex(@"\([^)]*\)|'[^']*'")]
    private static partial Regex Named();
}
