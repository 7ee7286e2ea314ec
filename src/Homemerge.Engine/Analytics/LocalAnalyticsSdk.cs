using Homemerge.Engine.Core;

namespace Homemerge.Engine.Analytics;

/// <summary>
/// Our own analytics SDK: it sends nothing anywhere, it records every app event with its time,
/// name, value and parameters in an <see cref="IAnalyticsEventLog"/> (a table of the save).
/// Starting it takes until the end of the next frame, as a real SDK's start takes a while, so
/// the game's hold-back of early events is always in use.
/// </summary>
public sealed class LocalAnalyticsSdk : IAnalyticsSdk
{
    private readonly IClock clock;
    private IAnalyticsLogger logger = new DebugLogAnalyticsLogger();
    private Action? onInitialized;
    private bool starting;

    public LocalAnalyticsSdk(IAnalyticsEventLog log, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        EventLog = log;
        this.clock = clock;
    }

    public IAnalyticsEventLog EventLog { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>App launches reported so far.</summary>
    public int Activations { get; private set; }

    public void Initialize(Action? onComplete)
    {
        if (IsInitialized)
        {
            onComplete?.Invoke();
            return;
        }
        starting = true;
        onInitialized += onComplete;
    }

    public void Update()
    {
        if (!starting) return;
        starting = false;
        IsInitialized = true;
        logger.Info("started");
        var callbacks = onInitialized;
        onInitialized = null;
        callbacks?.Invoke();
    }

    public void ActivateApp()
    {
        Activations++;
        logger.Info("app activated");
    }

    public void LogAppEvent(string name, float? valueToSum, EventParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        if (!IsInitialized)
        {
            logger.Warn("the event " + name + " came before the start and is dropped");
            return;
        }
        EventLog.Append(new AnalyticsEvent(clock.UtcNow, name, valueToSum, new EventParameters(parameters)));
    }

    public void SetLogger(IAnalyticsLogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        this.logger = logger;
    }
}
