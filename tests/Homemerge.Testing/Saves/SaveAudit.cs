using System.Globalization;
using Homemerge.Engine.Core;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;

namespace Homemerge.Testing.Saves;

/// <summary>
/// What a saved game depends on, checked against the live board: every live chip has its
/// record and its id in "CHIPS_IDS", stands alone where the record says, and ids never come
/// back, but for a sold chip that Undo puts back as it was.
/// </summary>
public sealed class SaveAudit
{
    // The ids that went, with the item each had: an undone sell brings the same chip back under its own id.
    private readonly Dictionary<int, string> gone = new();
    private Dictionary<int, string> lastLive = new();

    /// <summary>The first fault found, or null. Remembers which ids went, so a reused id is caught next time.</summary>
    public string? check()
    {
        var store = Platform.Store;
        var cells = FieldController.instance!.cellsList;
        var live = new Dictionary<int, string>();
        foreach (var chip in ItemsController.chips)
        {
            var id = chip.id;
            var name = $"chip {id} ({chip.item.id})";
            if (!chip.IsAlive) return name + " is in the live list but destroyed";
            if (!live.TryAdd(id, chip.item.id)) return name + " is in the live list twice";
            if (gone.TryGetValue(id, out var was) && was != chip.item.id) return name + $" reuses the id of a removed chip ({was})";
            if (id > Chip.lastId) return name + $" is above the last id {Chip.lastId}";
            var key = "CHIP_" + id.ToString(CultureInfo.InvariantCulture);
            if (store.GetString(key + "_ITEM_ID", "") != chip.item.id) return name + $" is saved as '{store.GetString(key + "_ITEM_ID", "")}'";
            var savedCell = store.GetInt(key + "_CELL_ID", -2);
            if (savedCell != chip.cellId) return name + $" is in cell {chip.cellId} but saved in {savedCell}";
            var parent = chip.Transform.Parent;
            if (savedCell >= 0)
            {
                if (savedCell >= cells.Count || !ReferenceEquals(parent, cells[savedCell]))
                    return name + $" names cell {savedCell} but stands under {parent?.GameObject.Name ?? "nothing"}";
            }
            else if (!ReferenceEquals(parent?.Parent, InventoryController.instance?.group))
            {
                return name + " is an inventory chip outside the inventory slots";
            }
        }

        var savedIds = new HashSet<int>();
        foreach (var piece in store.GetString(ItemsController.ChipsIdsKey, "").Split(','))
        {
            if (piece.Length == 0) continue;
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return $"\"CHIPS_IDS\" holds '{piece}'";
            if (!savedIds.Add(id)) return $"\"CHIPS_IDS\" holds {id} twice";
            if (!live.ContainsKey(id)) return $"\"CHIPS_IDS\" holds {id}, which is not a live chip";
        }
        if (savedIds.Count != live.Count) return $"{live.Count} chips are live but \"CHIPS_IDS\" holds {savedIds.Count}";

        var stored = ItemsController.chips.Count(c => c.inInventory);
        if (stored != InventoryController.nextCellId) return $"{stored} chips are in the inventory but it counts {InventoryController.nextCellId} slots taken";
        for (var i = 0; i < cells.Count; i++)
            if (chipsNamedIn(cells[i]) > 1) return $"cell {i} holds two chips";
        var slots = InventoryController.instance?.group;
        if (slots != null)
            for (var i = 0; i < slots.ChildCount; i++)
                if (chipsNamedIn(slots.GetChild(i)) > 1) return $"inventory slot {i} holds two chips";

        foreach (var (id, item) in lastLive)
            if (!live.ContainsKey(id)) gone[id] = item;
        foreach (var id in live.Keys) gone.Remove(id);
        lastLive = live;
        foreach (var id in gone.Keys)
        {
            var key = "CHIP_" + id.ToString(CultureInfo.InvariantCulture);
            if (store.HasKey(key + "_ITEM_ID") || store.HasKey(key + "_CELL_ID")) return $"chip {id} is gone but its record is still saved";
        }
        return checkTasks(store);
    }

    /// <summary>
    /// Task keys as the game writes them: flags of 0 or 1, an active task without a saved
    /// variant, and every task that is open or done opened by one that is done.
    /// </summary>
    private static string? checkTasks(Engine.Storage.IPreferenceStore store)
    {
        var tasks = TasksController.instance?.tasks;
        if (tasks == null) return null;
        var room = store.GetInt(RoomController.Room1CompletedKey, 0);
        if (room is not (0 or 1)) return $"\"ROOM_1_COMPLETED\" holds {room}";
        var openers = new Dictionary<Task, Task>();
        foreach (var t in tasks)
            foreach (var next in t.opensTasks) openers[next] = t;
        foreach (var t in tasks)
        {
            var active = store.GetInt("TASK_" + t.id + "_ACTIVE", t.activeStarted ? 1 : 0);
            var variant = store.GetInt("TASK_" + t.id + "_VARIANT", -1);
            if (active is not (0 or 1)) return $"task {t.id} has the active flag {active}";
            if (active == 1 && variant != -1) return $"task {t.id} is active and has the variant {variant}";
            if (variant < -1) return $"task {t.id} has the variant {variant}";
            if (active != (t.active ? 1 : 0) || (active == 0 && variant != t.variant)) return $"task {t.id} is saved as active {active}, variant {variant} but plays as active {t.active}, variant {t.variant}";
            if ((active == 1 || variant >= 0) && !t.activeStarted
                && (!openers.TryGetValue(t, out var opener) || !opener.completed))
                return $"task {t.id} is open or done but the task that opens it is not done";
        }
        return null;
    }

    private static int chipsNamedIn(Engine.Scene.Transform place)
    {
        var n = 0;
        foreach (var child in place.Children)
            if (child.GameObject.Name == "Chip") n++;
        return n;
    }

    /// <summary>What a restart must bring back: each saved chip's item, place and cover.</summary>
    public static SortedDictionary<int, string> snapshot()
    {
        var result = new SortedDictionary<int, string>();
        foreach (var chip in ItemsController.chips)
            result[chip.id] = $"{chip.item.id} cell {chip.cellId} trash {chip.trash} bubble {chip.isBubble}";
        return result;
    }
}
