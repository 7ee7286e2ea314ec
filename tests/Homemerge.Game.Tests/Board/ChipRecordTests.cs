/*
 * Checks how a chip's properties map to saved keys, when they touch the store, and which rules are
 * derived from them, such as dropAvailable and canDrag. Chips are built bare on a GameObject
 * without a running game, over an in-memory store and a clock moved by hand. The store counts its
 * reads, so a test notes the count, reads a property again and expects no change. A second chip
 * with the same id stands for a reload, since it shares nothing with the first but the store.
 */
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Storage;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;

namespace Homemerge.Game.Tests.Board;

[Collection("Game")]
public sealed class ChipRecordTests
{
    private readonly MemoryPreferenceStore store = new();
    private readonly ManualClock clock = new(new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Utc));

    public ChipRecordTests()
    {
        // Reset comes first so static state from an earlier test is gone before the new store and
        // clock are installed; the highest level per chain, for one, is shared between chips.
        ProcessState.Reset();
        Platform.Store = store;
        Platform.Clock = clock;
    }

    /// <summary>
    /// The id decides which keys the chip uses, so two calls with one id give two objects over the
    /// same record. The default item is a source with a 30 second recharge, the figure the drop
    /// tests count with.
    /// </summary>
    private static Chip chip(int id, Item? item = null)
    {
        var c = new GameObject("Chip").AddComponent<Chip>();
        c.id = id;
        c.item = item ?? new Item { id = "Toolbox_1", type = ItemType.Toolbox, level = 1, isSource = true, rechargeDuration = 30 };
        return c;
    }

    /// <summary>
    /// Id -1 marks a chip without a record. It is neither in the field nor in the inventory,
    /// although its cell reads -1 just as an inventory chip's does.
    /// </summary>
    [Fact]
    public void a_display_only_chip_reads_its_place_and_cover_without_the_store()
    {
        var c = chip(-1);
        var reads = store.Reads;
        Assert.Equal(-1, c.cellId);
        Assert.Equal(0, c.trash);
        Assert.Equal(reads, store.Reads);
        Assert.False(c.inField);
        Assert.False(c.inInventory);
        Assert.False(c.inActiveTask);
        Assert.Equal(0, c.dropsLeft);
        Assert.False(c.isBubble);
    }

    /// <summary>
    /// Zero is also the answer for a missing key, so the chip must remember that it has looked, not
    /// merely hold a nonzero value.
    /// </summary>
    [Fact]
    public void an_absent_trash_key_is_read_once()
    {
        var c = chip(4);
        Assert.Equal(0, c.trash);
        var reads = store.Reads;
        Assert.Equal(0, c.trash);
        Assert.Equal(reads, store.Reads);
    }

    public static TheoryData<string> KeptValues => new() { "cellId", "trash", "dropsLeft", "lastDropTime", "bubbleCreatedTime" };

    /// <summary>
    /// The last arm serves bubbleCreatedTime; a name added to KeptValues needs its own arm here and
    /// in set, or it would silently test that property again.
    /// </summary>
    private static object get(Chip c, string name) => name switch
    {
        "cellId" => c.cellId,
        "trash" => c.trash,
        "dropsLeft" => c.dropsLeft,
        "lastDropTime" => c.lastDropTime,
        _ => c.bubbleCreatedTime,
    };

    private static void set(Chip c, string name)
    {
        var when = new DateTime(2026, 4, 30, 12, 0, 0, DateTimeKind.Utc);
        switch (name)
        {
            case "cellId": c.cellId = 6; break;
            case "trash": c.trash = 1; break;
            case "dropsLeft": c.dropsLeft = 3; break;
            case "lastDropTime": c.lastDropTime = when; break;
            default: c.bubbleCreatedTime = when; break;
        }
    }

    /// <summary>
    /// Covers two routes to a kept value: the chip that wrote it, and a fresh chip with the same id
    /// that must load it once and then hold it.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeptValues))]
    public void a_value_is_read_once_and_a_written_one_is_kept(string name)
    {
        var saved = chip(9);
        set(saved, name);
        var written = get(saved, name);
        var reads = store.Reads;
        Assert.Equal(written, get(saved, name));
        Assert.Equal(reads, store.Reads);

        var restored = chip(9);
        Assert.Equal(written, get(restored, name));
        reads = store.Reads;
        Assert.Equal(written, get(restored, name));
        Assert.Equal(reads, store.Reads);
    }

    [Fact]
    public void absent_dates_read_as_the_first_day_of_2021()
    {
        var c = chip(3);
        var first = new DateTime(2021, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal(first, c.lastDropTime);
        Assert.Equal(first, c.bubbleCreatedTime);
        Assert.Equal(0, c.dropsLeft);
        Assert.Equal(-1, c.cellId);
    }

    [Fact]
    public void each_value_lives_under_its_own_key()
    {
        var c = chip(12);
        c.cellId = 5;
        c.trash = 2;
        c.dropsLeft = 7;
        c.isBubble = true;
        c.itemId = "Tool_3";
        // Dates are saved as text in whole seconds, so the sample has no fraction and can compare
        // equal after the reload.
        c.lastDropTime = new DateTime(2026, 5, 1, 7, 59, 30, DateTimeKind.Utc);
        Assert.Equal(5, store.GetInt("CHIP_12_CELL_ID"));
        Assert.Equal(2, store.GetInt("CHIP_12_TRASH"));
        Assert.Equal(7, store.GetInt("CHIP_12_DROPS_LEFT"));
        Assert.Equal(1, store.GetInt("CHIP_12_IS_BUBBLE"));
        Assert.Equal("Tool_3", store.GetString("CHIP_12_ITEM_ID"));
        Assert.Equal("2026-05-01 07:59:30", store.GetString("CHIP_12_LAST_DROP_TIME"));

        var restored = chip(12);
        Assert.Equal((5, 2, 7, true), (restored.cellId, restored.trash, restored.dropsLeft, restored.isBubble));
        Assert.Equal(c.lastDropTime, restored.lastDropTime);
        Assert.True(restored.inField);
    }

    /// <summary>
    /// The recharge limit is inclusive: at 29.5 of 30 seconds there is no drop, at exactly 30 there
    /// is. The fresh chip also has zero drops left, but its missing drop time reads as 2021, long
    /// past the recharge on this clock.
    /// </summary>
    [Fact]
    public void a_fresh_source_has_a_drop_and_an_empty_one_waits_for_its_recharge()
    {
        var c = chip(1);
        Assert.True(c.dropAvailable);
        c.dropsLeft = 0;
        c.lastDropTime = clock.UtcNow;
        clock.Advance(29.5);
        Assert.False(c.dropAvailable);
        clock.Advance(0.5);
        Assert.True(c.dropAvailable);
    }

    [Fact]
    public void writing_the_minimum_date_makes_a_drop_available_and_reads_back_as_the_minimum()
    {
        var c = chip(1);
        c.dropsLeft = 0;
        c.lastDropTime = clock.UtcNow;
        // Overwriting a drop time of now shows that the minimum date alone ends the wait, with no
        // clock movement.
        c.lastDropTime = DateTime.MinValue;
        Assert.True(c.dropAvailable);
        Assert.Equal(DateTime.MinValue, c.lastDropTime);
    }

    [Fact]
    public void chips_of_one_chain_share_the_highest_level_without_reading_again()
    {
        var a = chip(1);
        var b = chip(2);
        // This read comes before the write, so a value remembered as 0 has to be replaced for both
        // chips. The key is built from the item type, not the chip id.
        Assert.Equal(0, a.maxLevelOpened);
        a.maxLevelOpened = 4;
        var reads = store.Reads;
        Assert.Equal(4, b.maxLevelOpened);
        Assert.Equal(reads, store.Reads);
        Assert.Equal(4, store.GetInt("CHIP_Toolbox_MAX_LEVEL"));
    }

    /// <summary>
    /// Dragging needs a board cell and no cover. Cell -1 rules out the inventory chip, trash 2 the
    /// boxed one, and the last chip has no record at all.
    /// </summary>
    [Fact]
    public void only_free_board_chips_can_be_dragged()
    {
        var onBoard = chip(1);
        onBoard.cellId = 3;
        var boxed = chip(2);
        boxed.cellId = 4;
        boxed.trash = 2;
        var inInventory = chip(3);
        inInventory.cellId = -1;
        Assert.True(onBoard.canDrag);
        Assert.False(boxed.canDrag);
        Assert.False(boxed.canClick);
        Assert.False(inInventory.canDrag);
        Assert.True(inInventory.inInventory);
        Assert.False(chip(-1).canDrag);
    }
}
