/*
 * Copies the content library's task list on creation, clears each task's cached state, and points
 * the board's requirement test and TaskLookup.completed at that list. Popups and Task.complete
 * reach the list through the static instance. The active list is rebuilt on each call in load
 * order, so a position in it holds only until a task changes state.
 */
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;
using Homemerge.Game.Board;
using Homemerge.Game.Content;
using Homemerge.Game.DevTools;

namespace Homemerge.Game.Tasks;

/// <summary>Every task of the game in load order, and which of them are active.</summary>
[ExecutionOrder(-45)]
public sealed class TasksController : Component
{
    public static TasksController? instance;

    public List<Task> tasks = new();

    static TasksController() => ProcessState.Register(() => instance = null);

    public static List<Task> activeTasks
    {
        get
        {
            var result = new List<Task>();
            if (instance == null) return result;
            foreach (var t in instance.tasks)
                if (t.active) result.Add(t);
            return result;
        }
    }

    protected override void OnCreate()
    {
        instance = this;
        tasks = new List<Task>(ContentLibrary.current.tasks);
        // The list is new but the Task objects are the library's own, so without this reset they
        // would keep earlier cached state and furniture instead of reading the store.
        foreach (var t in tasks) t.resetCache();
        ItemsController.activeTaskRequirement = requiredByActiveTask;
        TaskLookup.completed = id => tasks.Find(t => t.id == id)?.completed ?? false;
    }

    private bool requiredByActiveTask(Item item)
    {
        foreach (var t in tasks)
        {
            if (!t.active) continue;
            foreach (var row in t.itemsCount)
                if (row.item == item) return true;
        }
        return false;
    }

    // Developer key: completes the first active task without taking its items.
    protected override void OnUpdate()
    {
        if (!DevMode.enabled || !Keyboard.WentDown(Key.T)) return;
        DebugLog.Log("T pressed: complete the first active task");
        var task = tasks.Find(t => t.active);
        if (task == null) return;
        task.complete(true);
        // complete(true) has just saved variant 0, which is why index 0 is animated below.
        Furniture.instance = task.furniture;
        if (task.furniture == null) return;
        task.furniture.updateView();
        task.furniture.animVariantAppear(0);
    }
}
