/*
 * Receives the lines DebugLog lets through, on the logging caller's thread.
 */
namespace Homemerge.Engine.Diagnostics;

public interface IDebugLogSink
{
    void Write(LogLevel level, string message);
}
