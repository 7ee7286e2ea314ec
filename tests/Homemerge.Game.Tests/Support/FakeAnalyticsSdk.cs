using Homemerge.Engine.Analytics;

namespace Homemerge.Game.Tests.Support;

/// <summary>An analytics SDK whose start the test finishes when it likes; it keeps every event it is given.</summary>
public sealed class FakeAnalyticsSdk : IAnalyticsSdk
{
    private Action? onReady;

    public FakeAnalyticsSdk(bool ready = false) => IsInitialized = ready;

    public bool IsInitialized { get; private set; }

    public List<(string name, float? value, EventParameters parameters)> events { get; } = new();

    public int activations { get; private set; }

    public IAnalyticsLogger? logger { get; private set; }

    /// <summary>Each event as "Name key=value ...", in the order logged.</summary>
    public string[] lines => events.Select(e => (e.name + " " + e.parameters).TrimEnd()).ToArray();

    public void Initialize(Action? onComplete) => onReady += onComplete;

    /// <summary>The SDK reports that it has started.</summary>
    public void becomeReady()
    {
        IsInitialized = true;
        var callbacks = onReady;
        onReady = null;
        callbacks?.Invoke();
    }

    public void ActivateApp() => activations++;

    public void LogAppEvent(string name, float? valueToSum, EventParameters parameters) =>
        events.Add((name, valueToSum, new EventParameters(parameters)));

    public void SetLogger(IAnalyticsLogger logger) => this.logger = logger;
}
