/*
 * Holds one routine's body with its wake frame and time, which DelayedCalls moves as requests
 * arrive.
 */
namespace Homemerge.Engine.Routines;

/// <summary>A running routine; stopping it is final.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Scene.Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    internal Scene.Component Owner { get; }

    internal IEnumerator<Wait> Body { get; }

    internal double ResumeAt { get; set; }

    internal long ResumeFrame { get; set; }

    internal Func<bool>? Condition { get; set; }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// Only clears the flag; DelayedCalls.Add reads it and starts a new routine.
    /// </summary>
    public void Stop() => IsRunning = false;
}
