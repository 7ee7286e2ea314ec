/*
 * Drives chips through creation, selection, covering, source recharge, removal and reload in a
 * headless game, and checks both the live objects and the saved keys. Each test starts its own
 * host; the tests then call chip methods or tap through the host, and move time only with Step or
 * Frames. Chip.lastId, Chip.instance and ItemsController.chips are static, so the classes share
 * the "Game" collection, which keeps xUnit from running them in parallel. Several tests depend on
 * the starting board, which must hold free, webbed (trash 1) and boxed (trash 2) chips as well as
 * an uncovered source.
 */
using System.Numerics;
using Homemerge.Engine.Storage;
using Homemerge.Engine.Tweens;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Board;

[Collection("Game")]
public sealed class ChipLifecycleTests
{
    [Fact]
    public void create_gives_the_next_id_and_writes_the_record()
    {
        using var host = HeadlessHost.Start();
        B.free(5, 6);
        var tool = B.item("Tool_1");
        // The expected id is taken before the call, because create advances the static counter
        // itself.
        var next = Chip.lastId + 1;
        var chip = Chip.create(tool, 5);
        Assert.Equal(next, chip.id);
        Assert.Equal(next, host.Store.GetInt("CHIP_LAST_ID"));
        Assert.Equal(5, host.Store.GetInt($"CHIP_{next}_CELL_ID"));
        Assert.Equal("Tool_1", host.Store.GetString($"CHIP_{next}_ITEM_ID"));
        // The saved list puts a comma before each id, so a new chip shows up as a trailing ",id".
        Assert.EndsWith($",{next}", host.Store.GetString("CHIPS_IDS"));
        Assert.Equal(next + 1, Chip.create(tool, 6).id);
        Assert.Same(chip, B.chipIn(5));
    }

    [Fact]
    public void the_highest_level_of_a_chain_only_goes_up()
    {
        using var host = HeadlessHost.Start();
        B.free(0, 1);
        var chain = ItemsController.items.Where(i => i.type == ItemType.Tool).OrderBy(i => i.level).ToList();
        var key = "CHIP_Tool_MAX_LEVEL";
        var before = host.Store.GetInt(key);
        // The chosen level must beat both the saved maximum and 3: with 0 saved, it is the first
        // level above 3. That leaves the chain's first item well below it, so the second create
        // would expose a maximum that simply follows the newest chip.
        var high = chain.First(i => i.level > Math.Max(before, 3));
        Chip.create(high, 0);
        Assert.Equal(high.level, host.Store.GetInt(key));
        Chip.create(chain[0], 1);
        Assert.Equal(high.level, host.Store.GetInt(key));
    }

    [Fact]
    public void removing_deletes_the_place_keys_only_and_frees_the_cell_at_once()
    {
        using var host = HeadlessHost.Start();
        // The starting board must hold the chip with id 8 in cell 8, since the keys below are
        // spelled with that id.
        var chip = B.chipIn(8)!;
        chip.remove();
        Assert.True(FieldController.isFree(FieldController.instance!.cellsList[8]));
        Assert.False(host.Store.HasKey("CHIP_8_ITEM_ID"));
        Assert.False(host.Store.HasKey("CHIP_8_CELL_ID"));
        Assert.True(host.Store.HasKey("CHIP_8_TRASH"));
        // Splitting compares whole ids; a plain substring search would also hit 18 or 80.
        Assert.DoesNotContain("8", host.Store.GetString("CHIPS_IDS").Split(','));
        Assert.DoesNotContain(chip, ItemsController.chips);
    }

    [Fact]
    public void removing_the_selected_chip_clears_the_selection_and_removing_another_keeps_it()
    {
        using var host = HeadlessHost.Start();
        var selected = ItemsController.chips.First(c => c.trash == 0);
        selected.select();
        ItemsController.chips.First(c => c != selected).remove();
        Assert.Same(selected, Chip.instance);
        selected.remove();
        Assert.Null(Chip.instance);
    }

    [Fact]
    public void a_tap_selects_the_chip_shows_its_ring_and_pulses_its_picture()
    {
        using var host = HeadlessHost.Start();
        var chips = ItemsController.chips.Where(c => c.trash == 0).Take(2).ToArray();
        host.Tap(chips[0].GameObject);
        Assert.Same(chips[0], Chip.instance);
        Assert.True(chips[0].selectionIcon.ActiveSelf);
        Assert.True(TweenRunner.IsTweening(chips[0].icon.Transform));
        // Two seconds outlast the pulse, which must end at exactly scale one and leave no residue
        // on the icon.
        host.Step(2);
        Assert.Equal(Vector3.One, chips[0].icon.Transform.LocalScale);

        host.Tap(chips[1].GameObject);
        Assert.Same(chips[1], Chip.instance);
        Assert.False(chips[0].selectionIcon.ActiveSelf);
        Assert.True(chips[1].selectionIcon.ActiveSelf);
    }

    [Fact]
    public void covered_chips_ignore_taps_and_show_only_their_cover()
    {
        using var host = HeadlessHost.Start();
        var boxed = ItemsController.chips.First(c => c.trash == 2);
        var webbed = ItemsController.chips.First(c => c.trash == 1);
        // Both covers are tapped before the check, so neither kind may set the selection.
        host.Tap(boxed.GameObject);
        host.Tap(webbed.GameObject);
        Assert.Null(Chip.instance);
        Assert.True(boxed.boxIcon.ActiveSelf);
        Assert.False(boxed.icon.GameObject.ActiveSelf);
        // The box has several pictures as children, and exactly one of them may be switched on.
        Assert.Single(boxed.boxIcon.Transform.Children, c => c.GameObject.ActiveSelf);
        Assert.True(webbed.webIcon.ActiveSelf);
        Assert.Equal(ItemsController.instance!.grayMaterial, webbed.icon.Material);
    }

    /// <summary>
    /// Both overlays are switched on by hand first, so an updateView that reset them for a covered
    /// chip would be caught here.
    /// </summary>
    [Fact]
    public void updateView_of_a_covered_chip_leaves_its_other_overlays_alone()
    {
        using var host = HeadlessHost.Start();
        var boxed = ItemsController.chips.First(c => c.trash == 2);
        boxed.selectionIcon.SetActive(true);
        boxed.infoIcon.SetActive(true);
        boxed.updateView();
        Assert.True(boxed.selectionIcon.ActiveSelf);
        Assert.True(boxed.infoIcon.ActiveSelf);
    }

    /// <summary>
    /// The steps bracket the 1.2 second delay: one frame plus 1.1 seconds is still too early, and
    /// 0.2 more passes it. The effect object does not exist until the first pulse, hence the null
    /// checks. Later pulses skip the delay, so two frames are enough after updateView.
    /// </summary>
    [Fact]
    public void a_ready_source_pulses_after_1_2_seconds_the_first_time_and_on_the_next_frame_later()
    {
        using var host = HeadlessHost.Start(runFirstFrame: false);
        host.Frames(1);
        var source = ItemsController.chips.First(c => c.item.isSource && c.trash == 0);
        Assert.Null(source.energyPS);
        host.Step(1.1);
        Assert.Null(source.energyPS);
        host.Step(0.2);
        Assert.True(source.energyPS!.ActiveSelf);
        Assert.True(TweenRunner.IsTweening(source.Transform));

        source.updateEnergyPS(false);
        Assert.False(source.energyPS.ActiveSelf);
        source.updateView();
        host.Frames(2);
        Assert.True(source.energyPS.ActiveSelf);
    }

    [Fact]
    public void an_empty_source_shows_its_recharge_countdown_until_it_refills()
    {
        using var host = HeadlessHost.Start();
        var source = ItemsController.chips.First(c => c.item.isSource && c.trash == 0);
        // No drops left plus a drop time of now puts the source at the very start of its recharge;
        // updateView then starts the countdown.
        source.dropsLeft = 0;
        source.lastDropTime = host.Clock.UtcNow;
        source.updateView();
        Assert.True(source.rechargeTimerIcon.ActiveSelf);
        host.Step(source.item.rechargeDuration / 2.0);
        Assert.InRange(source.rechargeTimerIconOverlay.FillAmount, 0.4f, 0.6f);
        // The second half gets 1.5 seconds extra so the countdown can notice the refill, hide its
        // icon and clear its routine field.
        host.Step(source.item.rechargeDuration / 2.0 + 1.5);
        Assert.False(source.rechargeTimerIcon.ActiveSelf);
        Assert.Null(source.currentDropTimerRoutine);
    }

    [Fact]
    public void inventory_chips_are_restored_into_slots_in_the_order_of_the_saved_list()
    {
        var store = new MemoryPreferenceStore();
        // The first run only fills the store with a valid game; it is disposed before the keys are
        // edited, so the second start loads the edited values.
        using (HeadlessHost.Start(store))
        {
        }
        store.SetInt("CHIP_9_CELL_ID", -1);
        store.SetInt("CHIP_2_CELL_ID", -1);
        // Ids 9 and 2 are marked as off the board with cell -1, while 1 keeps its cell. Restoring
        // in list order puts 9 in slot 0 and 2 in slot 1, and 1 takes no slot; sorting by id would
        // swap the two.
        store.SetString("CHIPS_IDS", ",9,1,2");
        using var host = HeadlessHost.Start(store);
        var slots = InventoryController.instance!.group!;
        Assert.Equal(2, InventoryController.nextCellId);
        Assert.Equal(9, slots.GetChild(0).Find("Chip")!.GameObject.GetComponent<Chip>()!.id);
        Assert.Equal(2, slots.GetChild(1).Find("Chip")!.GameObject.GetComponent<Chip>()!.id);
        Assert.True(slots.GetChild(0).Find("Chip")!.GameObject.GetComponent<Chip>()!.inInventory);
    }
}
