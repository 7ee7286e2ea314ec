using Homemerge.Engine.Core;

namespace Homemerge.Game.Tasks;

/// <summary>
/// What the board needs to know about tasks before the task list is loaded: whether a task is
/// completed, read from its saved variant. The task list replaces the test with its own.
/// </summary>
public static class TaskLookup
{
    public static Func<string, bool> completed = readCompleted;

    static TaskLookup() => ProcessState.Register(() => completed = readCompleted);

    // Completion does not depend on the authored start state; the task list warns when it reads the task itself.
    private static bool readCompleted(string id) => TaskSave.read(id, activeStarted: false, warn: false).Variant >= 0;
}
