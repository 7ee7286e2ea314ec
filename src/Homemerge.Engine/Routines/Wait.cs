namespace Homemerge.Engine.Routines;

public enum WaitKind
{
    NextFrame,
    Seconds,
    Until,
}

/// <summary>What a routine waits for before it resumes. A small value, so nothing is boxed.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds, Func<bool>? condition)
    {
        Kind = kind;
        SecondsToWait = seconds;
        Condition = condition;
    }

    public WaitKind Kind { get; }

    public double SecondsToWait { get; }

    public Func<bool>? Condition { get; }

    public static Wait NextFrame => new(WaitKind.NextFrame, 0, null);

    /// <summary>Real seconds; resumes on the first frame at or after the end.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.Seconds, seconds, null);

    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);
}
