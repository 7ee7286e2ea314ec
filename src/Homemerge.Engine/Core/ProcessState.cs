using System.Reflection;
using System.Runtime.CompilerServices;

namespace Homemerge.Engine.Core;

/// <summary>
/// Owners of process-wide statics register a reset here, so a test can start a "new process"
/// without starting a new OS process. Resets run in registration order. Each reset remembers
/// the assembly whose code registered it, so a game can reset its own state in a running
/// process while the engine and the platform's services stay as they are.
/// </summary>
public static class ProcessState
{
    private static readonly List<(Action Reset, Assembly Owner)> resets = new();

    // Not inlined: the calling assembly must be the registering owner's, not this one's.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        var owner = Assembly.GetCallingAssembly();
        lock (resets) resets.Add((reset, owner));
    }

    public static void Reset() => Run(null);

    /// <summary>Runs only the resets that code of <paramref name="owner"/> registered.</summary>
    public static void Reset(Assembly owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Run(owner);
    }

    private static void Run(Assembly? owner)
    {
        (Action Reset, Assembly Owner)[] copy;
        lock (resets) copy = resets.ToArray();
        foreach (var (reset, registeredBy) in copy)
            if (owner == null || registeredBy == owner) reset();
    }
}
