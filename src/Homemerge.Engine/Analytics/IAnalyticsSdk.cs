namespace Homemerge.Engine.Analytics;

/// <summary>
/// An analytics SDK as the game uses it. Starting it may take a while: until
/// <see cref="IsInitialized"/> turns true it takes no events.
/// </summary>
public interface IAnalyticsSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs once it is ready (at once when it already is).</summary>
    void Initialize(Action? onComplete);

    /// <summary>Reports a launch of the app.</summary>
    void ActivateApp();

    /// <summary>Records an app event; <paramref name="valueToSum"/> is the optional amount the event adds up.</summary>
    void LogAppEvent(string name, float? valueToSum, EventParameters parameters);

    void SetLogger(IAnalyticsLogger logger);

    /// <summary>Called by the frame loop at the end of every frame; an SDK that needs no frames does nothing.</summary>
    void Update()
    {
    }
}
