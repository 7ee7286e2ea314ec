/*
 * Checks the storage slot beside the board: a queue of item ids of which the slot shows the oldest
 * usable one, and a tap moves that item to the first free cell. Nearly every test begins with
 * boardWithStorage, then adds items through the controller or taps the slot's chip. Results are
 * read in three places that must agree: the slot, the controller's queue and the comma-separated
 * string in the preference store. Passing the same store to a second host stands for a restart.
 */
using Homemerge.Engine.Core;
using Homemerge.Engine.Storage;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Economy;

/// <summary>
/// Classes that name the same xUnit collection do not run in parallel, which matters because the
/// tests work on static state such as Platform.Random and Chip.lastId.
/// </summary>
[Collection("Game")]
public sealed class StorageTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it. Passing a store lets a test start
    /// from saved data; with null the host starts without one handed in.
    /// </summary>
    private static (HeadlessHost host, StorageSlot storage) boardWithStorage(IPreferenceStore? store = null)
    {
        var host = HeadlessHost.Start(store);
        B.keepOnly();
        // Replaced after the host has started, so the test's own source of random numbers is the
        // one in force from here on.
        Platform.Random = new ScriptedRandom();
        var storage = Fixtures.storage();
        host.Frames(1);
        return (host, storage);
    }

    /// <summary>
    /// True only when the chip and its glow are both on. A false result does not tell which of them
    /// is off, so tests for an empty slot check the two separately.
    /// </summary>
    private static bool shown(StorageSlot s) => s.chip.GameObject.ActiveSelf && s.glow.ActiveSelf;

    [Fact]
    public void the_queue_shows_its_oldest_item_and_each_take_puts_it_on_the_first_free_cell()
    {
        var (host, storage) = boardWithStorage();
        using var _ = host;
        Assert.False(storage.chip.GameObject.ActiveSelf);
        Assert.False(storage.glow.ActiveSelf);
        foreach (var id in new[] { "Tool_3", "Flower_2", "PaintBrush_4" }) storage.controller.addItem(B.item(id));
        Assert.True(shown(storage));
        Assert.Equal("Tool_3", storage.chip.item.id);
        Assert.Equal("Tool_3,Flower_2,PaintBrush_4", host.Store.GetString(StorageController.ItemsKey));
        // Filling cells 0 and 2 leaves a gap, so the three takes must land on 1, 3 and 4.
        B.put("Flower_8", 0);
        B.put("Flower_8", 2);
        host.Frames(1);

        host.Tap(storage.chip.GameObject);
        Assert.Equal("Tool_3", B.layout()[1]);
        Assert.Equal("Flower_2", storage.chip.item.id);
        Assert.True(shown(storage));
        Assert.Equal("Flower_2,PaintBrush_4", host.Store.GetString(StorageController.ItemsKey));
        // The slot's chip keeps the id -1 even after a take: it only displays the queue and is not
        // one of the board's saved chips.
        Assert.Equal(-1, storage.chip.id);

        host.Step(1);
        host.Tap(storage.chip.GameObject);
        host.Step(1);
        host.Tap(storage.chip.GameObject);
        host.Step(1);
        Assert.Equal("Flower_2", B.layout()[3]);
        Assert.Equal("PaintBrush_4", B.layout()[4]);
        Assert.False(storage.chip.GameObject.ActiveSelf);
        Assert.False(storage.glow.ActiveSelf);
        // The last take must also clear the saved string, or the item would come back after a
        // restart.
        Assert.Equal("", host.Store.GetString(StorageController.ItemsKey));
        Assert.Empty(storage.controller.queued);

        // Every placed chip is an ordinary saved chip of the board.
        foreach (var cell in new[] { 1, 3, 4 })
        {
            var chip = B.chipIn(cell)!;
            Assert.Equal(cell, host.Store.GetInt($"CHIP_{chip.id}_CELL_ID"));
            Assert.Equal(chip.item.id, host.Store.GetString($"CHIP_{chip.id}_ITEM_ID"));
        }
    }

    [Fact]
    public void adding_to_a_storage_that_holds_something_leaves_the_shown_chip()
    {
        var (host, storage) = boardWithStorage();
        using var _ = host;
        storage.controller.addItem(B.item("Tool_3"));
        Assert.Equal("Tool_3", storage.chip.item.id);
        storage.controller.addItem(B.item("Lamp_5"));
        host.Frames(1);
        Assert.Equal("Tool_3", storage.chip.item.id);
        // Checks the picture as well as the item, since the player sees the icon and the newer
        // item must not replace it.
        Assert.Equal(B.item("Tool_3").icon, storage.chip.icon.Sprite);
    }

    [Fact]
    public void taking_with_a_full_board_does_nothing()
    {
        var (host, storage) = boardWithStorage();
        using var _ = host;
        storage.controller.addItem(B.item("Tool_3"));
        for (var i = 0; i < FieldController.instance!.cellsList.Count; i++) B.put("Flower_8", i);
        host.Frames(1);
        // Placing a chip would use up a new id, so an unchanged lastId below shows that none was
        // created even for a moment.
        var lastId = Chip.lastId;

        host.Tap(storage.chip.GameObject);
        host.Step(1);

        Assert.Equal(lastId, Chip.lastId);
        Assert.True(shown(storage));
        Assert.Equal("Tool_3", host.Store.GetString(StorageController.ItemsKey));
        Assert.Equal(new[] { "Tool_3" }, storage.controller.queued);
        Assert.NotSame(storage.chip, Chip.instance);
    }

    [Fact]
    public void the_queue_comes_back_after_a_restart()
    {
        var (host, storage) = boardWithStorage();
        storage.controller.addItem(B.item("Tool_3"));
        storage.controller.addItem(B.item("Lamp_5"));
        // The store is taken before the host is disposed, then given to the next host, so the
        // queue can return only from saved data.
        var store = host.Store;
        host.Dispose();

        var (restarted, again) = boardWithStorage(store);
        using var _ = restarted;
        Assert.Equal(new[] { "Tool_3", "Lamp_5" }, again.controller.queued);
        Assert.True(shown(again));
        Assert.Equal("Tool_3", again.chip.item.id);
    }

    [Fact]
    public void an_unknown_item_at_the_head_of_the_queue_is_passed_over_and_kept()
    {
        var store = new MemoryPreferenceStore();
        // Written before the host starts, so the unknown id is met while loading and not while
        // adding.
        store.SetString(StorageController.ItemsKey, "Gone_9,Tool_3");
        var (host, storage) = boardWithStorage(store);
        using var _ = host;
        Assert.True(shown(storage));
        Assert.Equal("Tool_3", storage.chip.item.id);

        host.Tap(storage.chip.GameObject);
        host.Step(1);

        Assert.Contains("Tool_3", B.layout());
        // Taking the second entry removes just that one; the unknown id stays saved at the head,
        // and with nothing left to show the slot is empty.
        Assert.Equal("Gone_9", host.Store.GetString(StorageController.ItemsKey));
        Assert.False(shown(storage));
    }

    [Fact]
    public void a_bubble_that_expires_in_the_bag_leaves_its_coin_in_the_storage()
    {
        var (host, storage) = boardWithStorage();
        using var _ = host;
        var chip = B.put("Tool_3", 3);
        chip.isBubble = true;
        // Sets the birth to the host's clock, because the bubble's age is measured from this
        // moment and the 61 seconds stepped below must all count.
        chip.bubbleCreatedTime = host.Clock.UtcNow;
        Fixtures.intoInventory(chip);
        // It ages from its saved birth whether the Bag is open or not; opening it shows the verdict.
        host.Step(61, 0.5);
        UIController.showPopup(UIController.InventoryPopup);
        host.Step(1);

        Assert.False(chip.IsAlive);
        // The Tool_3 chip is gone and a Coin_3 is queued in its place, so the expired bubble's
        // value goes to the storage instead of a board cell.
        Assert.Equal(new[] { "Coin_3" }, storage.controller.queued);
        Assert.True(shown(storage));
    }
}
