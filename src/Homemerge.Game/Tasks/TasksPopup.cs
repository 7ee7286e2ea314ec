using System.Numerics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Tasks;

/// <summary>Every active task as a row: what it needs, what it pays, its complete button and the way to its furniture.</summary>
public sealed class TasksPopup : Component
{
    public Transform? tasksGroup;
    private bool itemsCollected;

    protected override void OnEnable() => setupView();

    public void setupView()
    {
        if (tasksGroup == null || tasksGroup.ChildCount == 0) return;
        var active = TasksController.activeTasks;
        for (var i = 0; i < active.Count; i++)
        {
            var task = active[i];
            Transform row;
            if (i < tasksGroup.ChildCount)
            {
                row = tasksGroup.GetChild(i);
            }
            else
            {
                // Row 0 exists because of the check at the top; the copy's contents are
                // overwritten below.
                row = GameObject.Instantiate(tasksGroup.GetChild(0).GameObject, tasksGroup).Transform;
                row.LocalScale = Vector3.One;
            }
            // Starts true so that a row without an Items child is judged by task.filled alone.
            itemsCollected = true;
            var items = row.Find("Items");
            if (items != null) itemsCollected = TaskCells.fillRequirements(items, task.itemsCount, "CounterBg");
            row.GameObject.SetActive(true);
            // Every row counts, also one past the cells a row has room for.
            itemsCollected &= task.filled;
            var button = row.Find("CompleteButton")?.GameObject.GetComponent<Button>();
            if (button != null) TaskCells.setUsable(button, itemsCollected);
            row.Find("Indicator")?.GameObject.SetActive(itemsCollected);
            var title = row.Find("TitleText")?.GameObject.GetComponent<Text>();
            if (title != null) title.Value = task.desc;
            var rewards = row.Find(TaskCells.RewardsName);
            if (rewards != null) TaskCells.fillRewards(rewards, task.rewards);
        }
        // Surplus rows are hidden, not destroyed, for reuse: with 2 active tasks and 5 rows, rows
        // 2 to 4 go dark.
        for (var i = active.Count; i < tasksGroup.ChildCount; i++) tasksGroup.GetChild(i).GameObject.SetActive(false);
        if (tasksGroup is RectTransform content) Tools.changeVerticalContentHeight(content, 0);
    }

    public void complete(Transform taskTr)
    {
        var task = taskAt(taskTr);
        if (task == null || !task.filled) return;
        var rewards = taskTr.Find(TaskCells.RewardsName);
        // Must run before setupView, which refills these cells, possibly with another task's
        // rewards; the flying copies are made from what the cells show now.
        if (rewards != null) TaskCells.claimRewards(rewards, task.rewards, flightParent());
        task.complete(false);
        setupView();
        UIController.instance?.StartRoutine(UIController.instance.taskTest(task));
    }

    public void show(Transform taskTr)
    {
        var task = taskAt(taskTr);
        if (task == null) return;
        Furniture.instance = task.furniture;
        RoomUI.showTask = true;
        UIController.hidePopup(UIController.TasksPopup);
        // Already in the room: no screen change will come to point at the bubble.
        if (RoomUI.instance is { } room && room.GameObject.ActiveInHierarchy) room.pointAtTask();
        else UIController.showScreen(UIController.RoomScreen);
    }

    private static Task? taskAt(Transform taskTr)
    {
        var active = TasksController.activeTasks;
        var index = taskTr.SiblingIndex;
        // With 3 active tasks, index 2 gives the third and index 3 gives null.
        return index >= 0 && index < active.Count ? active[index] : null;
    }

    /// <summary>The rewards fly over the screen on show: the board's, or the room's when the popup was opened there.</summary>
    private static Transform flightParent()
    {
        var board = GameUI.instance;
        if (board != null && board.GameObject.ActiveInHierarchy) return board.Transform;
        // With no room to fly over, an inactive board is still preferred to the UI root.
        return RoomUI.instance?.Transform ?? board?.Transform ?? UIController.instance!.Transform;
    }
}
