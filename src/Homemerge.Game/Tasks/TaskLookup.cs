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

    private static bool readCompleted(string id) => Platform.Store.GetInt("TASK_" + id + "_VARIANT", -1) != -1;
}
