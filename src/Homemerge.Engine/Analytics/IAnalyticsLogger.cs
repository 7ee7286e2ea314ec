namespace Homemerge.Engine.Analytics;

/// <summary>Where an analytics SDK writes what it does and what goes wrong.</summary>
public interface IAnalyticsLogger
{
    void Log(string message);

    void Info(string message);

    void Warn(string message);

    void Error(string message);
}
