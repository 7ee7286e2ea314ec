namespace Homemerge.Testing.Exploring;

/// <summary>One fault the explorer found: its kind, what it saw, the first action it was seen at and the steps that led there.</summary>
public sealed class ExploreFault
{
    public required string kind;
    public required string what;

    /// <summary>More about the first one seen: not part of its form.</summary>
    public string detail = "";
    public required int seed;
    public required int action;
    public required IReadOnlyList<string> steps;

    /// <summary>How many times a fault of this form was seen in the run.</summary>
    public int seen = 1;
}
