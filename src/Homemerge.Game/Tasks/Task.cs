using Homemerge.Engine.Analytics;
using Homemerge.Engine.Diagnostics;
using Homemerge.Game.Analytics;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;

namespace Homemerge.Game.Tasks;

/// <summary>
/// One step of decorating a room: the items it asks for, what it pays, and what it opens.
/// Its state is two saved ints: whether it is active, and the chosen furniture variant once
/// it is completed (-1 before); <see cref="TaskSave"/> reads them.
/// </summary>
public sealed class Task
{
    public const string LastTaskOfRoom = "1_Task_3_5";

    public required string id;
    private string title_ = "";
    private string desc_ = "";
    private TaskIcon taskIcon_;

    /// <summary>What the homes show instead of the shared title, description and icon, by setting index.</summary>
    public Dictionary<int, TaskLook> looks = new();

    private TaskLook? look => looks.Count > 0 && looks.TryGetValue(RoomController.setting, out var l) ? l : null;

    /// <summary>The title in the home on show; set, the shared one.</summary>
    public string title { get => look?.title ?? title_; set => title_ = value; }

    public string desc { get => look?.desc ?? desc_; set => desc_ = value; }

    public TaskIcon taskIcon { get => look?.taskIcon ?? taskIcon_; set => taskIcon_ = value; }
    public bool activeStarted;
    public List<ItemCount> itemsCount = new();
    public List<Item> rewards = new();
    public List<Task> opensTasks = new();

    /// <summary>The furniture object showing this task in the loaded room; set by the furniture itself.</summary>
    public Furniture? furniture;

    public bool active_;
    public bool activeFlag_;
    public int variant_ = -2;

    private string activeKey => TaskSave.activeKey(id);

    private string variantKey => TaskSave.variantKey(id);

    /// <summary>Forgets the cached state, as loading the asset does at program start.</summary>
    public void resetCache()
    {
        variant_ = -2;
        active_ = false;
        activeFlag_ = false;
        furniture = null;
    }

    public bool active
    {
        get
        {
            if (activeFlag_) return active_;
            // Both keys at once: a saved completion wins over a flag that says open.
            var (open, saved) = TaskSave.read(id, activeStarted);
            active_ = open;
            activeFlag_ = true;
            if (variant_ == -2) variant_ = saved;
            return active_;
        }
        set
        {
            active_ = value;
            activeFlag_ = true;
            SaveController.save(activeKey, value ? 1 : 0);
        }
    }

    public int variant
    {
        get
        {
            if (active) return -1;
            // Only when the flag was set in play before the keys were read.
            if (variant_ == -2) variant_ = TaskSave.read(id, activeStarted, warn: false).Variant;
            return variant_;
        }
        set
        {
            SaveController.save(variantKey, value);
            variant_ = value;
        }
    }

    public bool completed => variant != -1;

    public bool available => active || completed;

    /// <summary>Count of a requirement row, doubled once the first room is done.</summary>
    public static int requiredCount(ItemCount row) => RoomController.ROOM_1_COMPLETED ? 2 * row.count : row.count;

    /// <summary>Chips the player owns of an item that a task can take: free, not in a bubble.</summary>
    public static int heldCount(Item item)
    {
        var n = 0;
        foreach (var chip in ItemsController.chips)
            if (counts(chip, item)) n++;
        return n;
    }

    public static bool isMet(ItemCount row) => heldCount(row.item) >= requiredCount(row);

    public bool filled
    {
        get
        {
            if (!active) return false;
            foreach (var row in itemsCount)
                if (!isMet(row)) return false;
            return true;
        }
    }

    public void activate()
    {
        DebugLog.Log("Task activate: " + id);
        active = true;
        furniture?.updateView();
        foreach (var row in itemsCount)
            foreach (var chip in ItemsController.chips)
                if (counts(chip, row.item)) chip.checkmarkIcon.SetActive(true);
    }

    public void complete(bool cheat)
    {
        DebugLog.Log("Task comlete: " + id);
        active = false;
        variant = 0;
        foreach (var next in opensTasks) next.activate();
        if (!cheat) removeItems();
        Audio.GameSounds.play(Audio.GameSound.TaskComplete);
        Badge.updateView();
        var tasks = TasksController.instance?.tasks;
        if (tasks != null)
            foreach (var t in tasks)
                if (t.active) t.furniture?.updateTaskView();
        AnalyticsController.sendEvent("TaskComplete", new EventParameters
        {
            { "Room", RoomController.ROOM_1_COMPLETED ? 2 : 1 },
            { "Id", id },
        });
        if (id == LastTaskOfRoom) RoomController.roomFinished();
    }

    public void removeItems()
    {
        foreach (var row in itemsCount)
        {
            var stillNeeded = row.item.inActiveTask;
            var n = requiredCount(row);
            for (var i = 0; i < n; i++)
            {
                var chip = firstCounted(row.item);
                // The popups complete only filled tasks; a shortfall leaves the rest in place.
                if (chip == null) break;
                chip.remove();
                if (!stillNeeded)
                    foreach (var c in ItemsController.chips)
                        if (c.item == row.item) c.showCheckmark(false);
            }
        }
    }

    private static Chip? firstCounted(Item item)
    {
        foreach (var chip in ItemsController.chips)
            if (counts(chip, item)) return chip;
        return null;
    }

    /// <summary>
    /// Free, not a bubble, and at rest: a chip still flying back from the Bag is neither
    /// counted nor taken, so a filled task always finds its chips where they are.
    /// </summary>
    private static bool counts(Chip chip, Item item) => chip.item == item && chip.trash == 0 && !chip.isBubble && chip.isAtRest;

    public override string ToString() => id;
}
