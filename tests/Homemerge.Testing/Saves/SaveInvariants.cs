using System.Globalization;
using Homemerge.Engine.Storage;
using Homemerge.Game.Board;
using Homemerge.Game.Content;
using Homemerge.Game.Economy;

namespace Homemerge.Testing.Saves;

/// <summary>
/// What any save the game left behind must hold, read from the keys alone (no game running):
/// the checks a crash test makes after killing the game at any moment.
/// </summary>
public static class SaveInvariants
{
    private static readonly string[] Balances = { "CURRENCY_Coin", "CURRENCY_Gem", "CURRENCY_Energy", "CURRENCY_Exp" };

    /// <summary>Every broken rule, one line each; empty for a sound save.</summary>
    public static List<string> check(IPreferenceStore store, ContentLibrary content)
    {
        var faults = new List<string>();
        var lastId = store.GetInt(Chip.LastIdKey, -1);
        var listed = store.GetString(ItemsController.ChipsIdsKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        var cells = content.portrait.width * content.portrait.height;
        var byCell = new Dictionary<int, int>();
        var ids = new HashSet<int>();
        var inBag = 0;
        foreach (var piece in listed)
        {
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            {
                faults.Add($"the id list holds '{piece}'");
                continue;
            }
            if (!ids.Add(id)) faults.Add($"chip {id} is listed twice");
            if (id > lastId) faults.Add($"chip {id} is above the last id {lastId}");
            var key = "CHIP_" + id.ToString(CultureInfo.InvariantCulture);
            var item = store.GetString(key + "_ITEM_ID", "");
            if (item.Length == 0 || content.items.All(i => i.id != item)) faults.Add($"chip {id} is listed without a record of its item ('{item}')");
            if (!store.HasKey(key + "_CELL_ID"))
            {
                faults.Add($"chip {id} is listed without a cell");
                continue;
            }
            var cell = store.GetInt(key + "_CELL_ID", -1);
            if (cell == -1) inBag++;
            else if (cell < 0 || cell >= cells) faults.Add($"chip {id} names cell {cell}");
            else if (byCell.TryGetValue(cell, out var other)) faults.Add($"chips {other} and {id} share cell {cell}");
            else byCell[cell] = id;
        }
        if (inBag > store.GetInt(InventoryController.SlotsCountKey, 1)) faults.Add($"{inBag} chips are in the Bag, which has {store.GetInt(InventoryController.SlotsCountKey, 1)} slots");
        // A started game has laid its whole board out in the same commit as its first id.
        if (lastId >= 0 && !store.HasKey(ItemsController.ChipsIdsKey)) faults.Add("ids were given but no chip was ever listed");
        if (lastId < 0 && ids.Count > 0) faults.Add("chips are listed but no id was ever given");
        foreach (var balance in Balances)
            if (store.GetInt(balance, 0) < 0) faults.Add($"{balance} is {store.GetInt(balance, 0)}");
        return faults;
    }
}
