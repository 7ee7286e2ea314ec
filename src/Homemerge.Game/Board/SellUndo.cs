using System.Globalization;
using Homemerge.Engine.Core;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Board;

/// <summary>
/// The last sell, kept until the player does anything else, so that it can be taken back: the
/// chip's whole saved record as it was, its place in the chip list and the coins it paid.
/// </summary>
public static class SellUndo
{
    public const string NoRoomText = "No free cell to put it back";
    public const string CoinsGoneText = "Not enough coins to take it back";

    // Every record a chip keeps under its id; a sold source keeps its charges and clock this way.
    private static readonly string[] IntSuffixes = { "_CELL_ID", "_TRASH", "_DROPS_LEFT", "_IS_BUBBLE" };
    private static readonly string[] StringSuffixes = { "_ITEM_ID", "_LAST_DROP_TIME", "_BUBBLE_CREATED_TIME" };

    private sealed record Sold(int id, int listIndex, int coins, Dictionary<string, int?> ints, Dictionary<string, string?> strings);

    private static Sold? last;

    static SellUndo() => ProcessState.Register(() => last = null);

    public static bool available => last != null;

    /// <summary>The coins an undo takes back.</summary>
    public static int coinsBack => last?.coins ?? 0;

    /// <summary>Takes the chip's record before the sell removes it.</summary>
    public static void remember(Chip chip, int coinsPaid)
    {
        var store = Platform.Store;
        var ints = IntSuffixes.ToDictionary(s => s, s => store.HasKey(Chip.keyOf(chip.id, s)) ? store.GetInt(Chip.keyOf(chip.id, s)) : (int?)null);
        var strings = StringSuffixes.ToDictionary(s => s, s => store.HasKey(Chip.keyOf(chip.id, s)) ? store.GetString(Chip.keyOf(chip.id, s)) : null);
        var listIndex = ItemsController.chipsIds.IndexOf(chip.id.ToString(CultureInfo.InvariantCulture));
        last = new Sold(chip.id, listIndex, coinsPaid, ints, strings);
    }

    /// <summary>Any other action ends the chance to take the sell back.</summary>
    public static void forget()
    {
        if (last == null) return;
        last = null;
        GameUI.instance?.updateView();
    }

    /// <summary>Puts the sold chip back as it was and takes its coins back; false, with a toast, when it cannot.</summary>
    public static bool undo()
    {
        var sold = last;
        if (sold == null) return false;
        var coins = Currency.coins;
        var field = FieldController.instance;
        if (coins == null || field == null) return false;
        if (coins.value < sold.coins) return refuse(CoinsGoneText);

        var cell = sold.ints["_CELL_ID"] ?? -1;
        if (cell >= 0)
        {
            var cells = field.cellsList;
            if (cell >= cells.Count || !FieldController.isFree(cells[cell]))
            {
                // Nothing should have taken the cell while Undo showed; if something did, the nearest free one will do.
                var near = cell < cells.Count ? field.freeCellNearest(cells[cell].Position) : FieldController.firstFreeCellId;
                if (near == -1) return refuse(NoRoomText);
                cell = near;
            }
        }
        else if (InventoryController.nextCellId >= InventoryController.slotsCount)
        {
            return refuse(Chip.BagFullText);
        }

        foreach (var (suffix, value) in sold.ints)
        {
            var key = Chip.keyOf(sold.id, suffix);
            if (suffix == "_CELL_ID") SaveController.save(key, cell);
            else if (value is { } v) SaveController.save(key, v);
            else Platform.Store.DeleteKey(key);
        }
        foreach (var (suffix, value) in sold.strings)
        {
            var key = Chip.keyOf(sold.id, suffix);
            if (value != null) SaveController.save(key, value);
            else Platform.Store.DeleteKey(key);
        }
        if (!ItemsController.chipsIds.Contains(sold.id.ToString(CultureInfo.InvariantCulture)))
            ItemsController.insertChipsId(sold.listIndex < 0 ? ItemsController.chipsIds.Count : sold.listIndex, sold.id);
        coins.value = coins.value - sold.coins;
        last = null;

        var chip = Chip.init(sold.id);
        if (chip != null)
        {
            if (chip.inInventory) chip.infoIcon.SetActive(true);
            chip.select();
        }
        GameUI.instance?.updateView();
        return true;
    }

    private static bool refuse(string text)
    {
        last = null;
        Toast.fail(text);
        GameUI.instance?.updateView();
        return false;
    }
}
