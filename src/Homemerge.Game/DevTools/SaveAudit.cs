/*
 * Compares the live chips with the saved store in both directions, only reading either side.
 * `check` takes each live chip to its saved keys and its parent transform, then takes the saved id
 * list back to the live chips, then counts the chips in the inventory, cells and slots. It returns
 * at the first mismatch. Removed ids are remembered between calls, so one instance has to be kept
 * for the whole run. `snapshot` uses none of that state.
 */
using System.Globalization;
using Homemerge.Engine.Core;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;

namespace Homemerge.Game.DevTools;

/// <summary>
/// What a saved game depends on, checked against the live board: every live chip has its
/// record and its id in "CHIPS_IDS", stands alone where the record says, and ids never come back.
/// </summary>
public sealed class SaveAudit
{
    /// <summary>
    /// Ids that were live at one passing check and missing at a later one; nothing is taken out
    /// again.
    /// </summary>
    private readonly HashSet<int> gone = new();
    private HashSet<int> lastLive = new();

    /// <summary>The first fault found, or null. Remembers which ids went, so a reused id is caught next time.</summary>
    public string? check()
    {
        var store = Platform.Store;
        // A board must exist before this is called: without a `FieldController` instance this line
        // throws.
        var cells = FieldController.instance!.cellsList;
        var live = new HashSet<int>();
        foreach (var chip in ItemsController.chips)
        {
            var id = chip.id;
            var name = $"chip {id} ({chip.item.id})";
            if (!chip.IsAlive) return name + " is in the live list but destroyed";
            if (!live.Add(id)) return name + " is in the live list twice";
            if (gone.Contains(id)) return name + " reuses the id of a removed chip";
            if (id > Chip.lastId) return name + $" is above the last id {Chip.lastId}";
            var key = "CHIP_" + id.ToString(CultureInfo.InvariantCulture);
            if (store.GetString(key + "_ITEM_ID", "") != chip.item.id) return name + $" is saved as '{store.GetString(key + "_ITEM_ID", "")}'";
            var savedCell = store.GetInt(key + "_CELL_ID", -2);
            if (savedCell != chip.cellId) return name + $" is in cell {chip.cellId} but saved in {savedCell}";
            var parent = chip.Transform.Parent;
            // A cell number of 0 or more is an index into `cellsList`, and the chip must be that
            // cell's direct child. A negative one means the inventory, where the chip sits one
            // level deeper: group, slot, chip.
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
            // Splitting an empty list still gives one empty piece, which is no id.
            if (piece.Length == 0) continue;
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return $"\"CHIPS_IDS\" holds '{piece}'";
            if (!savedIds.Add(id)) return $"\"CHIPS_IDS\" holds {id} twice";
            if (!live.Contains(id)) return $"\"CHIPS_IDS\" holds {id}, which is not a live chip";
        }
        // The saved ids are by now distinct and all live, so equal counts mean equal sets. Live 1,
        // 2, 3 against a saved "1,3" gives 3 and 2.
        if (savedIds.Count != live.Count) return $"{live.Count} chips are live but \"CHIPS_IDS\" holds {savedIds.Count}";

        var stored = ItemsController.chips.Count(c => c.inInventory);
        if (stored != InventoryController.nextCellId) return $"{stored} chips are in the inventory but it counts {InventoryController.nextCellId} slots taken";
        // Counts scene objects instead of list entries, so a chip object left in a cell but absent
        // from `chips` is found too.
        for (var i = 0; i < cells.Count; i++)
            if (chipsNamedIn(cells[i]) > 1) return $"cell {i} holds two chips";
        var slots = InventoryController.instance?.group;
        if (slots != null)
            for (var i = 0; i < slots.ChildCount; i++)
                if (chipsNamedIn(slots.GetChild(i)) > 1) return $"inventory slot {i} holds two chips";

        // Reached only when all checks pass, so a failed check leaves both sets as they were. With
        // 4 and 5 live last time and only 5 now, 4 joins `gone`, and a later chip with id 4 is
        // reported.
        foreach (var id in lastLive)
            if (!live.Contains(id)) gone.Add(id);
        lastLive = live;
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
        // Sorted by id, so the order of the `chips` list makes no difference when two snapshots
        // are compared.
        var result = new SortedDictionary<int, string>();
        foreach (var chip in ItemsController.chips)
            result[chip.id] = $"{chip.item.id} cell {chip.cellId} trash {chip.trash} bubble {chip.isBubble}";
        return result;
    }
}
