/*
 * Sends Info lines unprefixed to standard output and other levels, prefixed, to standard error.
 */
namespace Homemerge.Engine.Diagnostics;

public sealed class ConsoleLogSink : IDebugLogSink
{
    public void Write(LogLevel level, string message)
    {
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(level == LogLevel.Info ? message : $"{level}: {message}");
    }
}
