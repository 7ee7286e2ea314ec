using Homemerge.Engine.Core;

namespace Homemerge.Engine.Tests.Scene;

/// <summary>What the recording components saw, in order, as "tag.Hook" entries.</summary>
public static class Hooks
{
    private static readonly List<string> log = new();

    static Hooks() => ProcessState.Register(log.Clear);

    public static IReadOnlyList<string> Log => log;

    public static void Add(string entry) => log.Add(entry);

    public static void Clear() => log.Clear();

    /// <summary>Entries of one tag, without the tag.</summary>
    public static string[] Of(string tag) =>
        log.Where(e => e.StartsWith(tag + ".", StringComparison.Ordinal)).Select(e => e[(tag.Length + 1)..]).ToArray();

    /// <summary>Entries of one hook across all tags, giving the tags in order.</summary>
    public static string[] WhoRan(string hook) =>
        log.Where(e => e.EndsWith("." + hook, StringComparison.Ordinal)).Select(e => e[..^(hook.Length + 1)]).ToArray();
}
