using Homemerge.Engine.Diagnostics;

namespace Homemerge.Desktop.Hosting;

/// <summary>
/// Prints the info lines that begin with one topic to standard output (HOMEMERGE_TRACE=topic),
/// so a script or a window test can follow what the game shows, for example each tutorial step.
/// </summary>
internal sealed class TraceSink : IDebugLogSink
{
    private readonly string prefix;

    public TraceSink(string topic) => prefix = topic + " ";

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Info && message.StartsWith(prefix, StringComparison.Ordinal)) Console.Out.WriteLine(message);
    }
}
