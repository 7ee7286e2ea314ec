namespace Homemerge.Engine.Diagnostics;

/// <summary>Keeps every line it is given, for tests that check the log.</summary>
public sealed class CapturingLogSink : IDebugLogSink
{
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public IEnumerable<string> Messages => Lines.Select(l => l.Message);

    public void Write(LogLevel level, string message) => Lines.Add((level, message));
}
