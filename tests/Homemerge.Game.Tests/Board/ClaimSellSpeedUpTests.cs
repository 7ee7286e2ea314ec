/*
 * Plays the ways a chip is cashed in or moved on: paying gems to refill a source, selling for
 * coins, flying a claimed chip to a counter or the storage queue, and sending an inventory chip
 * back to the board. Each test starts from an emptied board and adds the panels, windows or fly
 * targets it needs through Fixtures. Taps and button clicks run the real handlers, and results are
 * checked in live state and in saved keys. Flights take between 1.2 and 1.3 seconds, so tests step
 * to either side of that to separate launch from arrival.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Board;

[Collection("Game")]
public sealed class ClaimSellSpeedUpTests
{
    private const int Cell = 24;

    /// <summary>A selected level-2 source with a one-minute refill whose last drop was <paramref name="secondsAgo"/> ago and no charge left.</summary>
    private static Chip emptySource(HeadlessHost host, double secondsAgo)
    {
        // The recharge length is set on the item before the chip is put down; the price rows below
        // count on these 60 seconds.
        var item = B.item("Toolbox_2");
        item.rechargeDuration = 60;
        var source = B.put(item.id, Cell);
        source.dropsLeft = 0;
        source.lastDropTime = host.Clock.UtcNow.AddSeconds(-secondsAgo);
        return source;
    }

    /// <summary>
    /// Up to the refill, the rows fit 8 × (60 − s) / 60 rounded down, with s in whole seconds: 15
    /// gives 6, 30 gives 4, and 59 gives 0.13, so 0. Fractions of a second are dropped, so 0.9
    /// still costs the full 8. From 60 seconds on the expected price is 1, not 0.
    /// </summary>
    [Theory]
    [InlineData(0, 8)]
    [InlineData(0.9, 8)]
    [InlineData(15, 6)]
    [InlineData(30, 4)]
    [InlineData(59, 0)]
    [InlineData(59.9, 0)]
    [InlineData(60, 1)]
    [InlineData(60.5, 1)]
    public void the_speed_up_price_falls_with_whole_seconds_since_the_last_drop(double secondsAgo, int price)
    {
        using var host = B.emptyBoard();
        var source = emptySource(host, secondsAgo);
        Assert.Equal(price, source.speedUpPrice);
    }

    [Fact]
    public void speeding_up_with_too_few_gems_does_nothing()
    {
        using var host = B.emptyBoard();
        var panel = Fixtures.itemPanel();
        var source = emptySource(host, 15);
        source.select();
        // At 15 seconds the price is 6, so 5 gems is one short.
        Currency.gems!.value = 5;
        var lastDrop = host.Store.GetString($"CHIP_{source.id}_LAST_DROP_TIME");

        panel.speedUp.Click();
        // A full second passes before the checks, so a delayed charge or refill would show too.
        host.Step(1);

        Assert.Equal(5, Currency.gems.value);
        Assert.Equal(lastDrop, host.Store.GetString($"CHIP_{source.id}_LAST_DROP_TIME"));
        Assert.False(source.dropAvailable);
        Assert.Equal("speedUp", panel.buttons);
    }

    [Fact]
    public void speeding_up_charges_the_price_and_the_next_drop_fills_the_source_completely()
    {
        using var host = B.emptyBoard();
        var panel = Fixtures.itemPanel();
        var source = emptySource(host, 15);
        // These two numbers set the size of a full charge: 4 × 2 = 8 drops, of which the first tap
        // below uses one and leaves 7.
        source.item.dropsCount = 4;
        source.item.iterations = 2;
        source.item.hardDropChain.Clear();
        // This first tap only selects the source and fills the panel; the tap after the speed-up,
        // on the already selected source, is the one that drops.
        host.Tap(source.GameObject);
        Assert.Same(source, Chip.instance);
        Assert.Equal("6", panel.speedUpPrice.Value);
        Currency.gems!.value = 6;
        Currency.energy!.value = 50;

        panel.speedUp.Click();
        host.Frames(1);

        Assert.Equal(0, Currency.gems.value);
        Assert.True(source.dropAvailable);
        Assert.False(source.rechargeTimerIcon.ActiveSelf);
        // Speeding up does not add drops itself. It saves the minimum date as the last drop time,
        // which makes a drop available, and the next drop then refills the count and stamps the
        // current time.
        Assert.Equal(SavedDateTime.minValueText, host.Store.GetString($"CHIP_{source.id}_LAST_DROP_TIME"));
        Assert.Equal("none", panel.buttons);

        var dropTime = host.Clock.UtcNow;
        host.Tap(source.GameObject);
        Assert.Equal(1, ItemsController.chips.Count(c => c != source));
        Assert.Equal(4 * 2 - 1, source.dropsLeft);
        Assert.InRange((source.lastDropTime - dropTime).TotalSeconds, 0, 0.1);
    }

    [Theory]
    [InlineData(61)]
    [InlineData(600)]
    public void a_refill_asked_for_after_the_source_refilled_neither_pays_nor_charges(double wait)
    {
        using var host = B.emptyBoard();
        var panel = Fixtures.itemPanel();
        var source = emptySource(host, 0);
        source.item.iterations = 3;
        host.Tap(source.GameObject);
        Assert.Equal("speedUp", panel.buttons);
        Currency.gems!.value = 10;

        // Past the refill the price formula turns negative; a late call must not pay the player.
        host.Jump(wait);
        // The saved time is noted after the jump and speedUp is called directly, as a stale button
        // would do. The balance must stay exactly 10: more would mean the player was paid, less
        // that a charge was made.
        var lastDrop = host.Store.GetString($"CHIP_{source.id}_LAST_DROP_TIME");
        source.speedUp();
        host.Frames(1);

        Assert.Equal(10, Currency.gems.value);
        Assert.Equal(lastDrop, host.Store.GetString($"CHIP_{source.id}_LAST_DROP_TIME"));
        Assert.Equal("none", panel.buttons);
    }

    [Fact]
    public void the_free_speed_up_is_offered_once_per_installation_after_its_task_and_costs_nothing()
    {
        using var host = B.emptyBoard();
        var panel = Fixtures.itemPanel();
        var source = emptySource(host, 15);
        Currency.gems!.value = 0;

        // Before the task is done the price is the real one.
        source.select();
        Assert.Equal("6", panel.speedUpPrice.Value);
        // The key is still 0 here, so merely showing a real price does not use up the offer.
        Assert.Equal(0, host.Store.GetInt(GameUI.FreeSpeedUpKey));

        var bookshelf = TasksController.instance!.tasks.Single(t => t.id == GameUI.FreeSpeedUpTask);
        // The task counts as done once it is inactive with a variant chosen. The source is
        // selected again afterwards so the panel works out its price anew.
        bookshelf.active = false;
        bookshelf.variant = 0;
        source.select();
        Assert.Equal("free", panel.speedUpPrice.Value);
        // The offer is marked as used when it is shown, before the button is clicked.
        Assert.Equal(1, host.Store.GetInt(GameUI.FreeSpeedUpKey));

        panel.speedUp.Click();
        Assert.Equal(0, Currency.gems.value);
        Assert.True(source.dropAvailable);

        // A second empty source, and a restart: the offer is not made again.
        var store = host.Store;
        var second = emptySource(host, 15);
        second.select();
        Assert.Equal("6", panel.speedUpPrice.Value);
        // With no gems and a price of 6 the click must do nothing, which proves that the offer is
        // really gone and not just its label.
        panel.speedUp.Click();
        Assert.False(second.dropAvailable);
        // The store is kept in a variable and the first host closed before the restart, because
        // the two games would share static state.
        host.Dispose();

        using var restarted = HeadlessHost.Start(store);
        var again = Fixtures.itemPanel();
        var restored = B.chipIn(Cell)!;
        // Setting the drop time to now makes the elapsed time zero again, so the expected price is
        // the full 8.
        restored.lastDropTime = restarted.Clock.UtcNow;
        restored.select();
        Assert.Equal("speedUp", again.buttons);
        Assert.Equal("8", again.speedUpPrice.Value);
    }

    /// <summary>
    /// The panel shows the price before the sale, 24, and the balance goes from 100 to 124. The
    /// record, the list entry and the selection must all be gone afterwards, and the panel falls
    /// back to its empty text.
    /// </summary>
    [Fact]
    public void selling_pays_the_items_cost_and_removes_the_chip()
    {
        using var host = B.emptyBoard();
        var panel = Fixtures.itemPanel();
        var chip = B.put("Tool_5", Cell);
        Currency.coins!.value = 100;
        host.Tap(chip.GameObject);
        Assert.Equal("24", panel.costText.Value);

        panel.cost.Click();
        host.Frames(1);

        Assert.Equal(124, Currency.coins.value);
        Assert.Null(B.chipIn(Cell));
        Assert.Null(Chip.instance);
        Assert.Equal("", host.Store.GetString($"CHIP_{chip.id}_ITEM_ID"));
        Assert.DoesNotContain(chip.id.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Store.GetString(ItemsController.ChipsIdsKey).Split(','));
        Assert.Equal("Select Item", panel.desc.Value);
    }

    /// <summary>
    /// The first tap selects and the second claims. Payment waits for arrival: after 1.2 seconds
    /// the chip is over four fifths of the way but the counter still reads 10, and 0.1 later
    /// Coin_3, for example, makes it 15. Only then are the chip and its record removed.
    /// </summary>
    [Theory]
    [InlineData("Coin_1", 1)]
    [InlineData("Coin_3", 5)]
    [InlineData("Coin_5", 30)]
    [InlineData("Gem_2", 3)]
    public void a_claimed_board_consumable_pays_its_count_when_it_arrives(string itemId, int count)
    {
        using var host = B.emptyBoard();
        var chip = B.put(itemId, Cell);
        var counter = Currency.currencies[chip.item.type];
        counter.value = 10;
        var target = Fixtures.flyTarget(chip.item.type, new Vector2(300, 700));
        host.Tap(chip.GameObject);
        Assert.Same(chip, Chip.instance);

        // Measured before the claim, since the chip moves afterwards and the later check compares
        // against this distance.
        var start = Vector3.Distance(target.Transform.Position, chip.Transform.Position);
        host.Tap(chip.GameObject);
        Assert.False(chip.selectionIcon.ActiveSelf);
        host.Step(1.2);
        Assert.Equal(10, counter.value);
        Assert.True(chip.IsAlive);
        Assert.True(Vector3.Distance(target.Transform.Position, chip.Transform.Position) < 0.2f * start, "flies to the target of its chain");

        host.Step(0.1);
        Assert.Equal(10 + count, counter.value);
        Assert.False(chip.IsAlive);
        Assert.Null(B.chipIn(Cell));
        Assert.Null(Chip.instance);
        Assert.Equal("", host.Store.GetString($"CHIP_{chip.id}_ITEM_ID"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void a_claimed_reward_chip_that_is_no_currency_joins_the_end_of_the_storage_queue(bool ownTarget)
    {
        using var host = B.emptyBoard();
        var storage = Fixtures.storage();
        host.Frames(1);
        // An item already waiting makes the order visible: the reward must go behind it, and the
        // storage chip must still show the head of the queue.
        storage.controller.addItem(B.item("Flower_2"));
        var fallback = Fixtures.flyTarget(ItemType.Tool, new Vector2(-300, 700));
        // Without a target for the reward's own chain, the flight goes to the target registered
        // first, here the Tool one on the opposite side, so the distance check tells the two
        // apart.
        var own = ownTarget ? Fixtures.flyTarget(ItemType.PaintBrush, new Vector2(300, 700)) : null;
        var reward = Fixtures.rewardChip("PaintBrush_3");
        host.Frames(1);

        var expected = own ?? fallback;
        var start = Vector3.Distance(expected.Transform.Position, reward.Transform.Position);
        reward.claim();
        host.Step(1.2);
        Assert.Equal(new[] { "Flower_2" }, storage.controller.queued);
        Assert.True(Vector3.Distance(expected.Transform.Position, reward.Transform.Position) < 0.2f * start, "flies to the target of its chain, else of the first");
        host.Step(0.1);

        Assert.Equal(new[] { "Flower_2", "PaintBrush_3" }, storage.controller.queued);
        Assert.Equal("Flower_2,PaintBrush_3", host.Store.GetString(StorageController.ItemsKey));
        Assert.Equal("Flower_2", storage.chip.item.id);
        Assert.False(reward.IsAlive);
    }

    /// <summary>
    /// Cells 0 and 1 are filled, so the first free one is 2, although the chip used to sit in 30.
    /// The landing makes a new chip object under the old id, and everything in the record except
    /// the cell must survive. No new id may be spent and the id list must not change.
    /// </summary>
    [Fact]
    public void an_inventory_chip_tapped_with_room_lands_on_the_first_free_cell_with_its_record()
    {
        using var host = B.emptyBoard();
        var window = Fixtures.inventory();
        B.put("Flower_8", 0);
        B.put("Flower_8", 1);
        var chip = B.put("Toolbox_3", 30);
        chip.dropsLeft = 3;
        chip.lastDropTime = host.Clock.UtcNow.AddSeconds(-7);
        Fixtures.intoInventory(chip);
        window.show();
        host.Frames(2);
        Assert.Equal(1, InventoryController.nextCellId);
        Assert.True(chip.infoIcon.ActiveSelf);
        var id = chip.id;
        var before = recordOf(host, id);
        var ids = host.Store.GetString(ItemsController.ChipsIdsKey);
        var lastId = Chip.lastId;

        host.Tap(chip.GameObject);
        // The slot is released at the tap, not at the landing. The flying object is renamed, so a
        // search for a child called "Chip" no longer finds it.
        Assert.Equal(0, InventoryController.nextCellId);
        Assert.Equal("ChipJumped", chip.GameObject.Name);
        Assert.False(chip.infoIcon.ActiveSelf);
        host.Step(1.3);

        var landed = B.chipIn(2);
        Assert.NotNull(landed);
        Assert.Equal(id, landed!.id);
        Assert.Equal("Toolbox_3", landed.item.id);
        Assert.False(chip.IsAlive);
        Assert.DoesNotContain(chip, ItemsController.chips);
        Assert.Contains(landed, ItemsController.chips);
        // The old object and the landed one share an id, so the list is checked for a duplicate
        // left by the hand-over.
        Assert.Equal(1, ItemsController.chips.Count(c => c.id == id));
        var after = recordOf(host, id);
        Assert.Equal(2, host.Store.GetInt($"CHIP_{id}_CELL_ID"));
        before.Remove("_CELL_ID");
        after.Remove("_CELL_ID");
        Assert.Equal(before, after);
        Assert.Equal(ids, host.Store.GetString(ItemsController.ChipsIdsKey));
        Assert.Equal(lastId, Chip.lastId);
        Assert.Equal(3, landed.dropsLeft);
        Assert.False(landed.infoIcon.ActiveSelf);
        Assert.Equal(new[] { "" }, window.slots().Where(s => s != "+").ToArray());
    }

    [Fact]
    public void an_inventory_chip_tapped_on_a_full_board_stays_and_is_selected()
    {
        using var host = B.emptyBoard();
        var window = Fixtures.inventory();
        var chip = B.put("Tool_4", 0);
        Fixtures.intoInventory(chip);
        // The chip left cell 0 for the inventory, so filling starts at 0 and leaves no free cell.
        // The tap then falls back to selecting the chip.
        for (var i = 0; i < FieldController.instance!.cellsList.Count; i++) B.put("Flower_8", i);
        window.show();
        host.Frames(2);

        host.Tap(chip.GameObject);
        host.Step(1.5);

        Assert.True(chip.IsAlive);
        Assert.True(chip.inInventory);
        Assert.Equal(1, InventoryController.nextCellId);
        Assert.Same(chip, Chip.instance);
        Assert.Equal(-1, host.Store.GetInt($"CHIP_{chip.id}_CELL_ID"));
    }

    [Fact]
    public void an_inventory_chip_whose_board_cell_is_taken_during_its_flight_goes_back_into_a_slot()
    {
        using var host = B.emptyBoard();
        var window = Fixtures.inventory();
        var chip = B.put("Tool_4", 0);
        Fixtures.intoInventory(chip);
        // Filling starts at 1 so that cell 0 is the only place the flight can aim for.
        for (var i = 1; i < FieldController.instance!.cellsList.Count; i++) B.put("Flower_8", i);
        window.show();
        host.Frames(2);

        host.Tap(chip.GameObject);
        Assert.Equal(0, InventoryController.nextCellId);
        // The cell is taken after launch, when the slot has already been given up. On arrival the
        // chip must find a slot again, as a new object with the same id and cell -1, or the item
        // would be lost.
        B.put("Flower_8", 0);
        host.Step(1.3);

        var back = ItemsController.chips.Single(c => c.id == chip.id);
        Assert.NotSame(chip, back);
        Assert.True(back.inInventory);
        Assert.Equal(-1, host.Store.GetInt($"CHIP_{chip.id}_CELL_ID"));
        Assert.Equal(1, InventoryController.nextCellId);
        Assert.Equal(new[] { "Tool_4" }, window.slots().Where(s => s is not ("+" or "")).ToArray());
    }

    private static readonly string[] recordKeys =
        { "_ITEM_ID", "_CELL_ID", "_TRASH", "_DROPS_LEFT", "_LAST_DROP_TIME", "_IS_BUBBLE", "_BUBBLE_CREATED_TIME" };

    /// <summary>
    /// Reads each key both as text and as a number, since the record mixes the two, and joins the
    /// results so that a change in either shows. An absent key gives its own marker, which keeps it
    /// apart from one saved as empty or zero.
    /// </summary>
    private static Dictionary<string, string> recordOf(HeadlessHost host, int id) =>
        recordKeys.ToDictionary(k => k, k => host.Store.HasKey($"CHIP_{id}{k}")
            ? host.Store.GetString($"CHIP_{id}{k}", "") + "|" + host.Store.GetInt($"CHIP_{id}{k}", int.MinValue)
            : "<none>");
}
