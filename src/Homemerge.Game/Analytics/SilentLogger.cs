using Homemerge.Engine.Analytics;

namespace Homemerge.Game.Analytics;

/// <summary>The analytics SDK's logger in the game: the SDK's own chatter is not wanted.</summary>
public sealed class SilentLogger : IAnalyticsLogger
{
    public void Log(string message)
    {
    }

    public void Info(string message)
    {
    }

    public void Warn(string message)
    {
    }

    public void Error(string message)
    {
    }
}
