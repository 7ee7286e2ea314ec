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
    private readonly List<(T Value, long Frame, double At)> waiting = new();
    private RoutineHandle? routine;

    public DelayedCalls(Component owner, Action<T> call)
    {
        this.owner = owner;
        this.call = call;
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
        var request = (Value: value, Frame: EngineTime.FrameCount + 1, At: seconds > 0 ? EngineTime.RealtimeSinceStartup + seconds : 0);
        if (unlessWaiting && waiting.Contains(request)) return;
        // The routine wakes when the earliest request may be due, so it need not look every frame.
        if (waiting.Count == 0)
        {
            routine.ResumeFrame = request.Frame;
            routine.ResumeAt = request.At;
        }
        else
        {
            routine.ResumeFrame = Math.Min(routine.ResumeFrame, request.Frame);
            routine.ResumeAt = Math.Min(routine.ResumeAt, request.At);
        }
        waiting.Add(request);
    }

    private static bool IsDue(long frame, double at) =>
        EngineTime.FrameCount >= frame && EngineTime.RealtimeSinceStartup >= at - 1e-9;

    /// <summary>
    /// Until the earliest time a waiting request asks for: no request is due before then, and a
    /// wake with none due yet (its frame not come) only waits again. None waiting: for ever, until
    /// a request moves the wake.
    /// </summary>
    private double SecondsToEarliest()
    {
        if (waiting.Count == 0) return double.PositiveInfinity;
        var at = double.MaxValue;
        foreach (var w in waiting) at = Math.Min(at, w.At);
        return Math.Max(0, at - EngineTime.RealtimeSinceStartup);
    }

    private IEnumerator<Wait> Run()
    {
        while (true)
        {
            yield return Wait.Seconds(SecondsToEarliest());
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
