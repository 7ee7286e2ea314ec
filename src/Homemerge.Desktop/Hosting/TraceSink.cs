using Homemerge.Engine.Diagnostics;

namespace Homemerge.Desktop.Hosting;

/// <summary>
/// Prints the trace lines of the topics asked for (HOMEMERGE_TRACE=tutorial,layout) to standard
/// output, so a script or a window test can follow what the game shows.
/// </summary>
internal sealed class TraceSink : ITraceSink
{
    public static void ListenTo(string topics)
    {
        var sink = new TraceSink();
        foreach (var topic in topics.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)) Trace.Listen(topic, sink);
    }

    public void Write(string line) => Console.Out.WriteLine(line);
}
