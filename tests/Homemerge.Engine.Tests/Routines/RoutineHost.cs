/*
 * Owns routines for tests and, when given one through StartInUpdate, starts it once from inside
 * its own update, so a wait can begin mid-frame.
 */
using Homemerge.Engine.Routines;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Tests.Routines;

/// <summary>A component that only owns routines.</summary>
public sealed class RoutineHost : Component
{
    public Func<IEnumerator<Wait>>? StartInUpdate;

    public RoutineHandle? Started;

    protected override void OnUpdate()
    {
        if (StartInUpdate == null) return;
        Started = StartRoutine(StartInUpdate());
        StartInUpdate = null;
    }
}
