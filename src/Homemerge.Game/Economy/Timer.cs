using System.Globalization;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Routines;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Analytics;

namespace Homemerge.Game.Economy;

/// <summary>
/// A named countdown whose period start is saved, so it runs on while the game is closed.
/// While it ticks it shows the time left and hides its ready objects; when the period ends it
/// fires <see cref="actionEnd"/> and shows them. <see cref="startTimer"/> begins a new period.
/// </summary>
public sealed class Timer : Component
{
    public string title = "";
    public int firstDuration;
    public int duration;
    public event Action actionEnd = delegate { };
    public DateTime start;
    public TimeSpan timer;
    public bool ticking;
    public List<GameObject> activeGOs = new();
    public List<GameObject> inactiveGOs = new();
    public Button? button;
    public Text? timerText;
    public Text? timerAdditionalText;
    public string timerAdditionalStr = "";

    public string saveKey => title + "Timer";

    private long shownSeconds = long.MinValue;

    public void startTimer() => init(true, false);

    public void init(bool set, bool setToday)
    {
        if (!IsAlive) return;
        var saved = Platform.Store.GetString(saveKey, "");
        ticking = true;
        var now = Platform.Clock.UtcNow;
        if (set)
        {
            start = now;
            SaveController.save(saveKey, SavedDateTime.write(start));
        }
        else if (saved.Length == 0)
        {
            start = now.AddSeconds(firstDuration - duration);
            SaveController.save(saveKey, SavedDateTime.write(start));
        }
        else
        {
            start = readStart(saved, now);
        }
        if ((start.AddSeconds(duration) - now).TotalSeconds < 1)
        {
            DebugLog.Log(title);
            ticking = false;
            var host = AnalyticsController.instance;
            if (host is { IsAlive: true }) host.StartRoutine(fireNextFrame());
            else actionEnd();
        }
    }

    public void updateTimer()
    {
        if (!ticking) return;
        timer = start.AddSeconds(duration) - Platform.Clock.UtcNow;
        if (timer.TotalSeconds >= 1) return;
        DebugLog.Log(title + " timer end");
        ticking = false;
        actionEnd();
    }

    public void stop()
    {
    }

    public string getTimeStr(TimeSpan t)
    {
        var c = CultureInfo.InvariantCulture;
        var text = "";
        if (t.Days > 0) text += t.Days.ToString(c) + "d ";
        if (t.Hours > 0) text += t.Hours.ToString(c) + "h ";
        if (t.Days == 0 && t.Minutes > 0) text += t.Minutes.ToString(c) + "m";
        if (t.Hours == 0) text += " " + t.Seconds.ToString(c) + "s";
        return timerAdditionalStr + text;
    }

    // After the controller's tick of the same frame, so the text never lags a second behind.
    protected override void OnLateUpdate()
    {
        // The text changes once a second: it is built only then.
        var seconds = (long)Math.Floor(timer.TotalSeconds);
        if ((timerText != null || timerAdditionalText != null) && seconds != shownSeconds)
        {
            shownSeconds = seconds;
            var shown = getTimeStr(timer);
            if (timerText != null) timerText.Value = shown;
            if (timerAdditionalText != null) timerAdditionalText.Value = shown;
        }
        if (activeGOs.Count > 0 && activeGOs[0].ActiveSelf == ticking)
            foreach (var go in activeGOs) go.SetActive(!ticking);
        if (inactiveGOs.Count > 0 && inactiveGOs[0].ActiveSelf != ticking)
            foreach (var go in inactiveGOs) go.SetActive(ticking);
        if (button != null) button.Interactable = !ticking;
    }

    private IEnumerator<Wait> fireNextFrame()
    {
        yield return Wait.NextFrame;
        actionEnd();
    }

    /// <summary>
    /// A saved start that cannot be read, or that lies ahead of now, would show a countdown
    /// longer than a period (or none that makes sense): it starts a period now instead.
    /// </summary>
    private DateTime readStart(string saved, DateTime now)
    {
        var parsed = SavedDateTime.read(saved, DateTime.MinValue);
        var unreadable = parsed == DateTime.MinValue && saved.Trim() != SavedDateTime.minValueText;
        if (unreadable || parsed > now)
        {
            DebugLog.LogWarning($"{saveKey} holds '{saved}', {(unreadable ? "not a date" : "a start in the future")}; the timer starts a new period now");
            SaveController.save(saveKey, SavedDateTime.write(now));
            return now;
        }
        return parsed;
    }
}
