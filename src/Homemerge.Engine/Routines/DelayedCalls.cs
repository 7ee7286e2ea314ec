using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Routines;

/// <summary>
/// Calls that wait for their moment on one long-lived routine of their owner, instead of a
/// routine each: a request is due when a wait of its delay begun at the request would end (on a
/// later frame, once its time has come), and due calls run in the order they were asked for.
/// Like the routines they stand for, they are dropped when the owner stops running.
/// </summary>
public sealed class DelayedCalls<T>
{
    private readonly Component owner;
    private readonly Action<T> call;
    private readonly Func<bool> anyDue;
    private readonly List<(T Value, long Frame, double At)> waiting = new();
    private RoutineHandle? routine;

    public DelayedCalls(Component owner, Action<T> call)
    {
        this.owner = owner;
        this.call = call;
        anyDue = AnyDue;
    }

    public int Count => waiting.Count;

    /// <summary>
    /// Calls with <paramref name="value"/> after <paramref name="seconds"/> (none: on the next
    /// frame). With <paramref name="unlessWaiting"/>, a request equal to one still waiting (same
    /// value, made in the same frame with the same delay) is not added again: it would end at the
    /// same moment with the same effect.
    /// </summary>
    public void Add(T value, double seconds, bool unlessWaiting = false)
    {
        if (routine is not { IsRunning: true })
        {
            // The owner was hidden or went away, which ended the waits with their routine.
            waiting.Clear();
            routine = owner.StartRoutine(Run());
            if (!routine.IsRunning) return;
        }
        var request = (value, EngineTime.FrameCount + 1, seconds > 0 ? EngineTime.RealtimeSinceStartup + seconds : 0);
        if (unlessWaiting && waiting.Contains(request)) return;
        waiting.Add(request);
    }

    private static bool IsDue(long frame, double at) =>
        EngineTime.FrameCount >= frame && EngineTime.RealtimeSinceStartup >= at - 1e-9;

    private bool AnyDue()
    {
        foreach (var w in waiting)
            if (IsDue(w.Frame, w.At)) return true;
        return false;
    }

    private IEnumerator<Wait> Run()
    {
        while (true)
        {
            yield return Wait.Until(anyDue);
            // In the order they were asked for; a shorter wait asked later may end first.
            for (var i = 0; i < waiting.Count;)
            {
                var w = waiting[i];
                if (!IsDue(w.Frame, w.At))
                {
                    i++;
                    continue;
                }
                waiting.RemoveAt(i);
                call(w.Value);
            }
        }
    }
}
