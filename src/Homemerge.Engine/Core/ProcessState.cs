namespace Homemerge.Engine.Core;

/// <summary>
/// Owners of process-wide statics register a reset here, so a test can start a "new process"
/// without starting a new OS process. Resets run in registration order.
/// </summary>
public static class ProcessState
{
    private static readonly List<Action> resets = new();

    public static void Register(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    public static void Reset()
    {
        Action[] copy;
        lock (resets) copy = resets.ToArray();
        foreach (var reset in copy) reset();
    }
}
