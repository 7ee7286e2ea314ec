/*
 * Passes each log line to the registered sinks in the order they were added. The public log
 * methods only choose a level; Write drops the line when Enabled is false.
 */
using Homemerge.Engine.Core;

namespace Homemerge.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The developer log. Switched off in a running game; sinks see only enabled lines.</summary>
public static class DebugLog
{
    private static readonly List<IDebugLogSink> sinks = new();

    /// <summary>
    /// A process reset turns logging back on but leaves the sinks registered.
    /// </summary>
    static DebugLog() => ProcessState.Register(() => Enabled = true);

    public static bool Enabled { get; set; } = true;

    public static void AddSink(IDebugLogSink sink) => sinks.Add(sink);

    public static void RemoveSink(IDebugLogSink sink) => sinks.Remove(sink);

    public static void Log(string message) => Write(LogLevel.Info, message);

    public static void LogWarning(string message) => Write(LogLevel.Warning, message);

    public static void LogError(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message)
    {
        if (!Enabled) return;
        // Indexing lets a sink add another while writing, where foreach would throw.
        for (var i = 0; i < sinks.Count; i++) sinks[i].Write(level, message);
    }
}
