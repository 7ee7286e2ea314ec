using System.Globalization;
using System.Text;
using Homemerge.Engine.Analytics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Routines;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Analytics;

/// <summary>
/// The game's only road to the analytics SDK: starts it, records the install date and the
/// starts of the game, assigns the player's groups and sends app events, each carrying the
/// three group numbers. Events sent while the SDK is still starting are held and sent once it
/// is ready, with the groups of that moment.
/// </summary>
[ExecutionOrder(-90)]
public sealed class AnalyticsController : Component
{
    public const string InstallDateKey = "INSTALL_DATE";
    public const string StartTimeKey = "START_TIME";
    public const string SessionsCountKey = "SESSIONS_COUNT";
    public const string InstallDateFormat = "dd-MM-yyyy HH:mm:ss";
    public const string EventLogPrefix = "____________";

    public static AnalyticsController? instance;

    /// <summary>The universal time of the first start, as read from or written to "INSTALL_DATE".</summary>
    public static DateTime installDate;

    static AnalyticsController() => ProcessState.Register(() =>
    {
        instance = null;
        installDate = default;
    });

    // The debug log is left on here: the desktop shows only its warnings (a repaired save, a
    // failed write), never the info lines, and switching it off would hide those warnings too.
    protected override void OnCreate()
    {
        if (instance is { IsAlive: true } && !ReferenceEquals(instance, this))
        {
            // Only this component goes: the other controllers share its object.
            GameObject.DestroyComponent(this);
            return;
        }
        var sdk = Platform.Analytics;
        if (sdk.IsInitialized) sdk.ActivateApp();
        else sdk.Initialize(sdk.ActivateApp);
        instance = this;
        sdk.SetLogger(new SilentLogger());
        init();
    }

    protected override void OnStart()
    {
        var store = Platform.Store;
        if (!store.HasKey(StartTimeKey))
        {
            store.SetInt(StartTimeKey, 1);
            var seconds = ((int)EngineTime.RealtimeSinceStartup).ToString(CultureInfo.InvariantCulture);
            sendEvent("InitScene", new EventParameters { { "Time", seconds } });
            DebugLog.Log("START_TIME: " + seconds);
        }
        store.SetInt(SessionsCountKey, (int)Math.Min(store.GetInt(SessionsCountKey, 0) + 1L, int.MaxValue));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void init()
    {
        DebugLog.Log("AnalyticsController init");
        var store = Platform.Store;
        if (!store.HasKey(InstallDateKey))
        {
            recordInstallDate();
        }
        else
        {
            var saved = store.GetString(InstallDateKey, "");
            if (DateTime.TryParseExact(saved, InstallDateFormat, CultureInfo.InvariantCulture,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var date))
            {
                installDate = date;
            }
            else
            {
                DebugLog.LogWarning($"{InstallDateKey} \"{saved}\" is not a date of the form {InstallDateFormat}; a new install date is recorded");
                recordInstallDate();
            }
        }
        setGroupsOffline();
    }

    private static void recordInstallDate()
    {
        installDate = Platform.Clock.UtcNow;
        var text = installDate.ToString(InstallDateFormat, CultureInfo.InvariantCulture);
        Platform.Store.SetString(InstallDateKey, text);
        DebugLog.Log("Install date: " + text);
    }

    /// <summary>Assigns every missing group and sends its event; groups already stored are never drawn again.</summary>
    public void setGroupsOffline()
    {
        DebugLog.Log("setGroupsOffline");
        var store = Platform.Store;
        foreach (var (key, _) in PlayerGroups.all)
        {
            var group = PlayerGroups.stored(key);
            // Drawn as the game started, before the layout was chosen: only its event is left.
            if (PlayerGroups.takeAssignedAtStart(key) && group >= 0)
            {
                sendEvent(key, new EventParameters { { "Group", group } });
                continue;
            }
            if (group >= 0) continue;
            group = PlayerGroups.draw(key);
            store.SetInt(key, group);
            sendEvent(key, new EventParameters { { "Group", group } });
        }
        // The screen's orientation was fixed from this group when the run started, and the
        // window keeps it; a group changed since (in the developer panel) shows at the next start.
        var landscape = store.GetInt(PlayerGroups.OrientationKey, 0) != 0;
        if (landscape != App.GameApp.IsLandscape)
            DebugLog.Log($"{PlayerGroups.OrientationKey} is {(landscape ? "landscape" : "portrait")}; the layout follows at the next start");
    }

    /// <summary>
    /// Assigns one group by weights in percent, "20_30_50" for three groups: a draw r in [0, 100)
    /// falls into the group whose running sum of weights first exceeds it. Weights that sum to
    /// no more than r assign nothing.
    /// </summary>
    public void setGroupValue(string title, string titleForSave, string percentsStr)
    {
        DebugLog.Log("setGroupValue: " + title + " " + percentsStr);
        var parts = percentsStr.Split('_');
        var weights = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out weights[i])) continue;
            DebugLog.LogWarning($"setGroupValue: \"{percentsStr}\" is not a list of whole percentages; {title} is not assigned");
            return;
        }
        var r = PlayerGroups.random.Range(0, 100);
        var sum = 0;
        for (var group = 0; group < weights.Length; group++)
        {
            sum += weights[group];
            if (sum <= r) continue;
            Platform.Store.SetInt(titleForSave, group);
            sendEvent(title, new EventParameters { { "Group", group } });
            return;
        }
    }

    /// <summary>
    /// Sends an app event with <paramref name="params1"/> followed by <paramref name="params2"/>
    /// and the three groups as stored now. The caller's parameters are copied, never changed.
    /// While the SDK is starting the event waits for it on the controller; with no controller it
    /// is dropped.
    /// </summary>
    public static void sendEvent(string eventName, EventParameters? params1 = null, EventParameters? params2 = null, float? count = null)
    {
        var set = params1 != null ? new EventParameters(params1) : new EventParameters();
        if (params2 != null)
        {
            foreach (var (key, value) in params2)
            {
                if (set.ContainsKey(key)) DebugLog.LogWarning($"The event {eventName} has the parameter {key} twice; the second value is sent");
                if (value is int i) set.Set(key, i);
                else set.Set(key, (string?)value);
            }
        }
        var store = Platform.Store;
        foreach (var (key, _) in PlayerGroups.all) set.Set(key, store.GetInt(key, 0));

        var sdk = Platform.Analytics;
        if (sdk.IsInitialized)
        {
            var text = eventText(eventName, set);
            sdk.LogAppEvent(eventName, count, set);
            DebugLog.Log(EventLogPrefix + text);
        }
        else if (instance is { IsAlive: true } host)
        {
            host.StartRoutine(host.sendWhenReady(eventName, set, count));
        }
    }

    /// <summary>An event whose parameters are texts, in the dictionary's order.</summary>
    public static void sendEvent(string eventName, IReadOnlyDictionary<string, string> parameters, float? count = null)
    {
        var set = new EventParameters();
        foreach (var (key, value) in parameters) set.Set(key, value);
        sendEvent(eventName, set, null, count);
    }

    /// <summary>An event whose parameters are whole numbers or texts, in the dictionary's order; anything else is sent as its text.</summary>
    public static void sendEvent(string eventName, IReadOnlyDictionary<string, object> parameters, float? count = null)
    {
        var set = new EventParameters();
        foreach (var (key, value) in parameters)
        {
            if (value is int i) set.Set(key, i);
            else set.Set(key, Convert.ToString(value, CultureInfo.InvariantCulture));
        }
        sendEvent(eventName, set, null, count);
    }

    /// <summary>The event as the debug log shows it: the name, then ":" key "_" value for each parameter.</summary>
    public static string eventText(string eventName, EventParameters set)
    {
        var text = new StringBuilder(eventName);
        foreach (var (key, value) in set)
        {
            text.Append(':').Append(key).Append('_');
            if (value != null) text.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    private IEnumerator<Wait> sendWhenReady(string eventName, EventParameters set, float? count)
    {
        while (!Platform.Analytics.IsInitialized) yield return Wait.NextFrame;
        sendEvent(eventName, set, null, count);
    }
}
