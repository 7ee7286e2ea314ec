/*
 * Checks that a sale can be undone once, exactly, and only until the next action. The tests sell a
 * chip, then call SellUndo.undo or tap the Undo button, and compare board, coins and saved keys
 * with their state before the sale. SellUndo holds a single static record, so a later sale
 * replaces the earlier one.
 */
using System.Globalization;
using Homemerge.Engine.Core;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Board;

[Collection("Game")]
public sealed class SellUndoTests
{
    private const int Cell = 24;

    /// <summary>
    /// Keys are CHIP_, the id and a suffix, as in CHIP_7_TRASH. The helper below reads each as text
    /// and as a number, so a value restored under the other type does not pass as equal.
    /// </summary>
    private static readonly string[] RecordSuffixes =
        { "_ITEM_ID", "_CELL_ID", "_TRASH", "_DROPS_LEFT", "_LAST_DROP_TIME", "_IS_BUBBLE", "_BUBBLE_CREATED_TIME" };

    /// <summary>The chip's saved record, each key as the store has it (null when absent).</summary>
    private static string?[] record(HeadlessHost host, int id) => RecordSuffixes
        .Select(s => "CHIP_" + id.ToString(CultureInfo.InvariantCulture) + s)
        .Select(k => host.Store.HasKey(k) ? host.Store.GetString(k, "") + "|" + host.Store.GetInt(k).ToString(CultureInfo.InvariantCulture) : null)
        .ToArray();

    private static bool undoShown => GameUI.instance!.undoButton!.GameObject.ActiveSelf;

    [Theory]
    [InlineData("Tool_5", false)]
    [InlineData("Toolbox_2", true)]
    public void undo_puts_the_sold_chip_back_as_it_was_and_takes_the_coins_back(string itemId, bool source)
    {
        using var host = B.emptyBoard();
        // One chip is created before the sold one and another after it, so its id sits in the
        // middle of the saved list. An undo that only appended the id would fail the comparison of
        // the lists.
        B.put("Tool_1", 3);
        var chip = B.put(itemId, Cell);
        if (source)
        {
            // A source part-way through its charges, with its clock running.
            chip.dropsLeft = 3;
            // A running clock makes _LAST_DROP_TIME part of what has to come back unchanged.
            chip.lastDropTime = host.Clock.UtcNow.AddSeconds(-20);
        }
        B.put("Tool_1", 40);
        Currency.coins!.value = 100;
        var id = chip.id;
        // Taken before the sale, as selling alters both the record and the id list.
        var saved = record(host, id);
        var ids = host.Store.GetString(ItemsController.ChipsIdsKey);
        chip.select();
        Assert.False(undoShown);

        chip.sell();
        host.Frames(1);
        // Tool_5 costs 24, so 100 coins become 124, and the undo has to bring back exactly 100.
        Assert.Equal(100 + chip.item.cost, Currency.coins.value);
        Assert.Null(B.chipIn(Cell));
        Assert.True(undoShown);
        Assert.Equal(chip.item.cost.ToString(CultureInfo.InvariantCulture), GameUI.instance!.undoPriceText!.Value);

        host.Tap(GameUI.instance.undoButton!.GameObject);
        host.Frames(1);

        var back = B.chipIn(Cell)!;
        Assert.Equal(id, back.id);
        Assert.Equal(itemId, back.item.id);
        Assert.Equal(100, Currency.coins.value);
        Assert.Equal(saved, record(host, id));
        Assert.Equal(ids, host.Store.GetString(ItemsController.ChipsIdsKey));
        // The restored chip is also the selected one, as it was before the sale.
        Assert.Same(back, Chip.instance);
        Assert.False(undoShown);
        if (source)
        {
            Assert.Equal(3, back.dropsLeft);
            Assert.True(back.dropAvailable);
        }

        // And so it stays across a restart.
        var store = host.Store;
        // The first host has to end before the second starts, since both use the same statics.
        // Only the store is carried over, so what is read below comes from saved data.
        host.Dispose();
        using var restarted = HeadlessHost.Start(store);
        var again = B.chipIn(Cell)!;
        Assert.Equal(id, again.id);
        Assert.Equal(itemId, again.item.id);
        Assert.Equal(100, Currency.coins!.value);
        if (source) Assert.Equal(3, again.dropsLeft);
    }

    [Theory]
    [InlineData("tap on a chip")]
    [InlineData("drag")]
    [InlineData("claim")]
    [InlineData("next sell")]
    [InlineData("tap on Rewards")]
    public void the_next_action_takes_the_undo_away(string action)
    {
        // The chips for the possible actions are placed before the sale, so that the action alone
        // can take the undo away.
        using var host = B.emptyBoard();
        var other = B.put("Tool_2", 10);
        var coin = B.put("Coin_1", 11);
        var sold = B.put("Tool_5", Cell);
        sold.select();
        sold.sell();
        host.Frames(1);
        Assert.True(undoShown);

        switch (action)
        {
            case "tap on a chip": host.Tap(other.GameObject); break;
            case "drag": host.Drag(other.GameObject, B.cell(12).GameObject); break;
            case "claim": coin.select(); coin.claim(); break;
            case "next sell": other.select(); other.sell(); break;
            case "tap on Rewards": host.Tap(StorageController.instance!.Transform.Find("Bg")!.GameObject); break;
        }
        host.Step(0.5);

        // After another sell, Undo (if any) belongs to that one.
        if (action == "next sell")
        {
            // The Undo shown now returns Tool_2 to cell 10. The earlier sale is lost for good, and
            // cell 24 stays empty.
            Assert.True(undoShown);
            SellUndo.undo();
            Assert.Equal("Tool_2", B.chipIn(10)!.item.id);
            Assert.Null(B.chipIn(Cell));
            return;
        }
        Assert.False(undoShown);
        Assert.False(SellUndo.available);
        Assert.Null(B.chipIn(Cell));
    }

    [Fact]
    public void an_undo_whose_cell_was_taken_uses_the_nearest_free_cell_or_refuses_with_a_toast()
    {
        using var host = B.emptyBoard();
        // Starting from zero, the sale pays exactly what the undo takes back, so the balance must
        // return to 0.
        Currency.coins!.value = 0;
        var sold = B.put("Tool_5", Cell);
        var id = sold.id;
        sold.sell();
        // Not reachable by a player, as any action hides Undo; the undo is safe all the same.
        B.put("Tool_1", Cell);
        Assert.True(SellUndo.undo());
        var back = ItemsController.chips.Single(c => c.id == id);
        Assert.NotEqual(Cell, back.cellId);
        Assert.Same(back, B.chipIn(back.cellId));
        var w = FieldController.widthField;
        // The nearest free cell is one step away along a row or column. With 7 cells to a row,
        // those around 24 are 23, 25, 17 and 31.
        Assert.Contains(back.cellId, new[] { Cell - 1, Cell + 1, Cell - w, Cell + w });
        Assert.Equal(0, Currency.coins.value);

        // The undo above used up its record, so a second sale is needed before the refusal can be
        // tested. The loop then fills the board, the cell just vacated included.
        back.sell();
        for (var i = 0; i < FieldController.instance!.cellsList.Count; i++)
            if (B.chipIn(i) == null) B.put("Tool_1", i);
        // Read after the sale. A refused undo must take no coins and bring back no chip.
        var coins = Currency.coins.value;
        Assert.False(SellUndo.undo());
        Assert.Equal(SellUndo.NoRoomText, Toast.current);
        Assert.Equal(coins, Currency.coins.value);
        Assert.DoesNotContain(ItemsController.chips, c => c.id == id);
    }
}
