/*
 * Checks the inventory window together with the slots behind it: buying them, filling them from
 * the board, emptying them and restoring them after a restart. Tests put chips on the board, move
 * them in through the fixtures and compare the window's slots as a list, where an empty text is a
 * free slot and a plus is the buy cell. The controller's nextCellId and nextCell point at the slot
 * the next chip will take. Every way of emptying a slot must keep them right, or chips would share
 * a slot or find none.
 */
using Homemerge.Engine.Core;
using Homemerge.Engine.Storage;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tests.Support;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Economy;

[Collection("Game")]
public sealed class InventoryTests
{
    /// <summary>
    /// The owned count goes into the store before the board is started with it, so the game comes
    /// up as a save that already has these slots.
    /// </summary>
    private static IPreferenceStore ownedSlots(int count)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(InventoryController.SlotsCountKey, count);
        return store;
    }

    [Fact]
    public void each_slot_costs_ten_coins_per_slot_already_owned()
    {
        using var host = B.emptyBoard();
        var window = Fixtures.inventory();
        window.show();
        host.Frames(1);
        Assert.Equal(1, InventoryController.slotsCount);
        Assert.Equal("10", window.price.Value);
        Currency.coins!.value = 35;

        // Owning n slots makes the next one cost 10 times n. A refused purchase must leave coins,
        // count and price alike, which is why the third entry equals the second.
        var seen = new List<(int coins, int slots, string price)>();
        for (var i = 0; i < 3; i++)
        {
            window.popup.buyNewSlot();
            host.Frames(1);
            seen.Add((Currency.coins.value, InventoryController.slotsCount, window.price.Value));
        }

        // 10 then 20; the third, 30, is more than the 5 coins left.
        Assert.Equal(new[] { (25, 2, "20"), (5, 3, "30"), (5, 3, "30") }, seen);
        Assert.Equal(3, host.Store.GetInt(InventoryController.SlotsCountKey));
        Assert.Equal(new[] { "", "", "", "+" }, window.slots());
    }

    [Fact]
    public void opening_makes_the_missing_owned_slots_and_keeps_the_buy_cell_last()
    {
        using var host = B.emptyBoard(ownedSlots(3));
        // One slot object stands for three owned slots, and there is no buy cell yet. Opening the
        // window has to add the other two and then the buy cell behind them.
        var window = Fixtures.inventory(slotObjects: 1);
        Assert.Equal(new[] { "" }, window.slots());

        window.show();
        host.Frames(1);

        Assert.Equal(new[] { "", "", "", "+" }, window.slots());
        Assert.Equal("30", window.price.Value);
        Assert.Equal(30, InventoryController.newSlotPrice);
    }

    [Fact]
    public void emptied_slots_go_behind_the_occupied_ones_when_the_window_closes()
    {
        using var host = B.emptyBoard(ownedSlots(3));
        var window = Fixtures.inventory();
        var chips = new[] { "Tool_2", "Flower_3", "Lamp_4" }.Select((id, i) => B.put(id, i)).ToList();
        chips.ForEach(Fixtures.intoInventory);
        window.show();
        host.Frames(2);
        Assert.Equal(new[] { "Tool_2", "Flower_3", "Lamp_4", "+" }, window.slots());

        // Tapping a stored chip sends it back to the board, here to cell 0, which is free because
        // all three chips were put away.
        host.Tap(chips[1].GameObject);
        host.Step(1.5);
        Assert.Equal("Flower_3", B.layout()[0]);
        // While the window is open the gap stays where it is, so the other chips do not move.
        Assert.Equal(new[] { "Tool_2", "", "Lamp_4", "+" }, window.slots());

        window.hide();
        // Read with no frame in between: the reordering is done within hide itself.
        Assert.Equal(new[] { "Tool_2", "Lamp_4", "", "+" }, window.slots());
        // Two chips are left in slots 0 and 1, so slot 2 takes the next one.
        Assert.Equal(2, InventoryController.nextCellId);
        Assert.Same(window.group.GetChild(2), InventoryController.instance!.nextCell);
    }

    [Fact]
    public void saved_inventory_chips_fill_the_slots_in_saved_id_order_at_start()
    {
        IPreferenceStore store;
        int[] ids;
        using (var host = B.emptyBoard(ownedSlots(3)))
        {
            var chips = new[] { "Tool_2", "Flower_3", "Lamp_4" }.Select((id, i) => B.put(id, i)).ToList();
            ids = chips.Select(c => c.id).ToArray();
            // Stored in reverse: the slots show the saved order again after a restart.
            for (var i = chips.Count - 1; i >= 0; i--) Fixtures.intoInventory(chips[i]);
            // A chip left on the board, to show that the restart sends each saved chip back to its
            // own place.
            B.put("Tool_7", 10);
            host.Frames(1);
            store = host.Store;
        }

        // The first host is disposed by now, and only its store is carried over, so what appears
        // here was read from the save.
        using var restarted = HeadlessHost.Start(store);
        var window = Fixtures.inventory();
        window.show();
        restarted.Frames(1);
        Assert.Equal(3, InventoryController.nextCellId);
        // The first three children are the owned slots; the buy cell behind them holds no chip.
        var slotted = window.group.Children.Take(3).Select(s => s.Find("Chip")!.GameObject.GetComponent<Chip>()!).ToList();
        Assert.Equal(ids, slotted.Select(c => c.id));
        Assert.Equal(new[] { "Tool_2", "Flower_3", "Lamp_4" }, slotted.Select(c => c.item.id));
        Assert.All(slotted, c => Assert.True(c.inInventory && c.infoIcon.ActiveSelf));
        Assert.Equal("Tool_7", B.layout()[10]);
    }

    [Fact]
    public void a_sold_inventory_chip_frees_its_slot()
    {
        using var host = B.emptyBoard();
        var panel = Fixtures.itemPanel();
        var window = Fixtures.inventory();
        var chip = B.put("Tool_5", 0);
        Fixtures.intoInventory(chip);
        // Fills every board cell. With a free one the tap below would move the chip out to the
        // board, and here it has to select it for the sale.
        for (var i = 0; i < FieldController.instance!.cellsList.Count; i++) B.put("Flower_8", i);
        window.show();
        host.Frames(2);
        host.Tap(chip.GameObject);
        Assert.Same(chip, Chip.instance);
        Assert.Equal("sell", panel.buttons);

        panel.cost.Click();
        host.Frames(1);

        Assert.False(chip.IsAlive);
        // Otherwise the only slot stays counted as taken and nothing can be stored again.
        Assert.Equal(0, InventoryController.nextCellId);
    }

    [Fact]
    public void a_chip_put_away_after_a_sale_gets_a_slot_of_its_own()
    {
        using var host = B.emptyBoard(ownedSlots(2));
        var window = Fixtures.inventory(slotObjects: 2);
        var sold = B.put("Tool_5", 0);
        var kept = B.put("Tool_6", 1);
        Fixtures.intoInventory(sold);
        Fixtures.intoInventory(kept);

        // The sale empties the first slot while the second stays taken, so going by the number of
        // chips alone would point at the slot of the kept one.
        sold.sell();
        var next = B.put("Tool_7", 2);
        Fixtures.intoInventory(next);

        Assert.NotSame(kept.Transform.Parent, next.Transform.Parent);
        // Only the buy cell is filtered out, so a slot left empty would still show in the list and
        // fail the comparison.
        Assert.Equal(new[] { "Tool_6", "Tool_7" }, window.slots().Where(s => s != "+").ToArray());
    }
}
