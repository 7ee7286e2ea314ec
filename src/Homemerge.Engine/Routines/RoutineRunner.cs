using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Routines;

/// <summary>
/// Runs routines on the frame loop. A routine runs at once up to its first wait, then resumes
/// in the routines phase of the frame when its wait is over. It stops when its owner is
/// destroyed or its object becomes inactive.
/// </summary>
public static class RoutineRunner
{
    private static readonly List<RoutineHandle> running = new();
    private static RoutineHandle[] buffer = new RoutineHandle[64];

    static RoutineRunner() => ProcessState.Register(() => running.Clear());

    public static int Count => running.Count;

    public static RoutineHandle Start(Component owner, IEnumerator<Wait> body)
    {
        var handle = new RoutineHandle(owner, body);
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            // Like a stopped owner: nothing runs.
            handle.IsRunning = false;
            return handle;
        }
        owner.HasRunRoutines = true;
        running.Add(handle);
        Step(handle);
        return handle;
    }

    public static void StopAll(Component owner)
    {
        // Most components (pictures, texts) never run one: no need to look through the list.
        if (!owner.HasRunRoutines) return;
        foreach (var r in running)
            if (ReferenceEquals(r.Owner, owner)) r.IsRunning = false;
    }

    /// <summary>Routines phase of a frame.</summary>
    public static void Tick()
    {
        var count = running.Count;
        if (count == 0) return;
        if (buffer.Length < count) buffer = new RoutineHandle[Math.Max(count, buffer.Length * 2)];
        running.CopyTo(buffer);
        var now = EngineTime.RealtimeSinceStartup;
        var frame = EngineTime.FrameCount;
        for (var i = 0; i < count; i++)
        {
            var r = buffer[i];
            if (!r.IsRunning) continue;
            if (!OwnerRuns(r))
            {
                r.IsRunning = false;
                continue;
            }
            var ready = r.Condition != null ? r.Condition() : frame >= r.ResumeFrame && now >= r.ResumeAt - 1e-9;
            if (ready) Step(r);
        }
        Array.Clear(buffer, 0, count);
        running.RemoveAll(r => !r.IsRunning);
    }

    private static bool OwnerRuns(RoutineHandle r) => r.Owner.IsAlive && r.Owner.GameObject.ActiveInHierarchy;

    private static void Step(RoutineHandle r)
    {
        if (!r.Body.MoveNext())
        {
            r.IsRunning = false;
            return;
        }
        var wait = r.Body.Current;
        r.Condition = null;
        switch (wait.Kind)
        {
            case WaitKind.NextFrame:
                r.ResumeFrame = EngineTime.FrameCount + 1;
                r.ResumeAt = 0;
                break;
            case WaitKind.Seconds:
                r.ResumeFrame = EngineTime.FrameCount + 1;
                r.ResumeAt = EngineTime.RealtimeSinceStartup + wait.SecondsToWait;
                break;
            case WaitKind.Until:
                r.Condition = wait.Condition;
                break;
        }
    }
}
