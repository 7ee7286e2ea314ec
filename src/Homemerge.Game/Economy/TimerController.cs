using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Economy;

/// <summary>Registers the scene's timers by name and ticks them every frame.</summary>
public sealed class TimerController : Component
{
    public static Dictionary<string, Timer> timers = new();

    public List<Timer> timersList = new();

    static TimerController() => ProcessState.Register(() => timers = new());

    protected override void OnCreate()
    {
        // After a reload of the scene the registry still names the old, destroyed timers:
        // they leave it, and the live ones of this scene take their names.
        foreach (var title in timers.Where(p => !p.Value.IsAlive).Select(p => p.Key).ToList()) timers.Remove(title);
        foreach (var t in timersList)
            if (!timers.TryGetValue(t.title, out var known) || !known.IsAlive) timers[t.title] = t;
    }

    protected override void OnStart()
    {
        foreach (var t in timers.Values.ToList()) t.init(false, false);
    }

    protected override void OnUpdate()
    {
        foreach (var t in timers.Values)
            if (t.IsAlive) t.updateTimer();
    }
}
