using Homemerge.Engine.Diagnostics;

namespace Homemerge.Engine.Analytics;

/// <summary>The local SDK's logger until the game gives it another: its lines go to the debug log.</summary>
public sealed class DebugLogAnalyticsLogger : IAnalyticsLogger
{
    private const string Prefix = "analytics: ";

    public void Log(string message) => DebugLog.Log(Prefix + message);

    public void Info(string message) => DebugLog.Log(Prefix + message);

    public void Warn(string message) => DebugLog.LogWarning(Prefix + message);

    public void Error(string message) => DebugLog.LogError(Prefix + message);
}
