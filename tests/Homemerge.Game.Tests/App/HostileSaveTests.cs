/*
 * Damages single values in a save and checks that the game starts, mends or limits the value,
 * warns about it and plays on. Nearly every test follows one path: playedSave makes a sound save
 * in a memory store, the test overwrites or deletes a key, and restart starts the game on that
 * store and answers the host with the warnings logged meanwhile. The caller owns that host and
 * must dispose it. State is then read both from the static controllers and from the store, since a
 * mended value has to agree in the two.
 */
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Storage;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using Homemerge.Testing.Saves;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.App;

/// <summary>One bad value in a save is mended or read as its default; the rest of the game plays on.</summary>
[Collection("Game")]
public sealed class HostileSaveTests
{
    /// <summary>A save of a game played a little: a new board, then the test's own chips in free cells 2, 5 and 33.</summary>
    private static (IPreferenceStore Store, int[] Ids) playedSave()
    {
        // The store outlives the host, which is disposed on return. The ids keep the order of the
        // cells, so ids[0] is the chip in cell 2 and ids[1] the one in cell 5.
        var store = new MemoryPreferenceStore();
        using var host = HeadlessHost.Start(store);
        var ids = new[] { 2, 5, 33 }.Select(c => { B.free(c); return Chip.create(B.item("Tool_5"), c).id; }).ToArray();
        host.Frames(1);
        return (store, ids);
    }

    private static (HeadlessHost Host, List<string> Warnings) restart(IPreferenceStore store)
    {
        // The sink is added before the start because saves are read, and warned about, during it.
        // The finally removes it even when the start throws, so it cannot collect lines from later
        // tests.
        var log = new CapturingLogSink();
        DebugLog.AddSink(log);
        try
        {
            var host = HeadlessHost.Start(store);
            host.Frames(2);
            return (host, log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList());
        }
        finally
        {
            DebugLog.RemoveSink(log);
        }
    }

    /// <summary>
    /// Below the board, beyond it, and a cell that another chip holds already.
    /// </summary>
    public static TheoryData<string> cellDamage => new() { "-7", "999", "twice" };

    [Theory]
    [MemberData(nameof(cellDamage))]
    public void a_chip_off_the_board_or_on_a_taken_cell_moves_to_a_free_cell(string damage)
    {
        var (store, ids) = playedSave();
        var target = ids[1];
        // "twice" sends the second chip to cell 2, where the first one sits; the other cases are
        // plain cell numbers.
        var cell = damage == "twice" ? 2 : int.Parse(damage, System.Globalization.CultureInfo.InvariantCulture);
        store.SetInt($"CHIP_{target}_CELL_ID", cell);

        var (host, warnings) = restart(store);
        using var _ = host;
        var chip = ItemsController.chips.Single(c => c.id == target);
        Assert.True(chip.inField);
        // The chip and the board must agree: the cell the chip names has to hold this very chip,
        // and the next line wants the same cell in the store.
        Assert.Same(chip, B.chipIn(chip.cellId));
        Assert.Equal(chip.cellId, store.GetInt($"CHIP_{target}_CELL_ID"));
        Assert.Contains(warnings, w => w.Contains($"Chip {target} names cell {cell}"));
        Assert.Null(new SaveAudit().check());
    }

    [Fact]
    public void a_chip_id_list_with_junk_and_repeats_restores_each_chip_once_and_is_mended()
    {
        var (store, ids) = playedSave();
        var list = store.GetString(ItemsController.ChipsIdsKey);
        // Adds empty pieces, one piece that is no number and a repeat of the first id around the
        // sound list.
        store.SetString(ItemsController.ChipsIdsKey, ",x," + list + ",," + ids[0]);
        var (host, warnings) = restart(store);
        using var _ = host;
        Assert.Single(ItemsController.chips, c => c.id == ids[0]);
        static string[] pieces(string l) => l.Split(',', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(pieces(list), pieces(store.GetString(ItemsController.ChipsIdsKey)));
        // Exactly two warnings name the list, although the damage also put empty pieces into it.
        Assert.Equal(2, warnings.Count(w => w.Contains("CHIPS_IDS")));
        Assert.Null(new SaveAudit().check());
    }

    [Theory]
    [InlineData(true)]
    // Without the id list the records are looked for by id: that search must end.
    [InlineData(false)]
    public void a_last_chip_id_at_the_int_limit_lets_the_game_start_and_new_chips_take_fresh_ids(bool listKept)
    {
        var (store, ids) = playedSave();
        // One more than int.MaxValue would wrap to a negative number, so the game cannot simply
        // count on from here.
        store.SetInt(Chip.LastIdKey, int.MaxValue);
        if (!listKept) store.DeleteKey(ItemsController.ChipsIdsKey);
        var (host, warnings) = restart(store);
        using (host)
        {
            Assert.Contains(warnings, w => w.Contains(Chip.LastIdKey));
            Assert.All(ids, id => Assert.Contains(ItemsController.chips, c => c.id == id));
            // Taken before the new chip is made, so that its id is compared with the restored
            // chips only.
            var highest = ItemsController.chips.Max(c => c.id);
            var made = B.put("Tool_1", FieldController.firstFreeCellId);
            Assert.True(made.id > highest, $"a new chip got the id {made.id}, not above {highest}");
            Assert.Empty(SaveInvariants.check(store, Homemerge.Game.Content.ContentLibrary.current));
        }
    }

    [Fact]
    public void a_negative_balance_reads_as_nothing_and_adding_never_wraps_round()
    {
        var (store, _) = playedSave();
        store.SetInt("CURRENCY_Energy", -5);
        store.SetInt("CURRENCY_Coin", int.MaxValue - 3);
        var (host, warnings) = restart(store);
        using var __ = host;
        Assert.InRange(Currency.energy!.value, 0, Currency.EnergyMax);
        Assert.Contains(warnings, w => w.Contains("CURRENCY_Energy"));
        // int.MaxValue - 3 plus 100 would wrap to a negative balance; the sum must stop at
        // int.MaxValue.
        Currency.coins!.add(100);
        Assert.Equal(int.MaxValue, Currency.coins.value);
    }

    [Fact]
    public void an_energy_period_start_that_cannot_be_read_gives_no_free_energy()
    {
        var (store, _) = playedSave();
        store.SetInt("CURRENCY_Energy", 20);
        store.SetString(Currency.EnergyTimerKey, "yesterday-ish");
        var (host, warnings) = restart(store);
        using var _ = host;
        // Had the unreadable time been taken for a very old one, the periods since then would have
        // refilled the energy. It stays at the saved 20, and the timer runs so that later energy
        // can still come.
        Assert.Equal(20, Currency.energy!.value);
        Assert.True(Currency.energy.isEnergyTimerRunning);
        Assert.Contains(warnings, w => w.Contains(Currency.EnergyTimerKey));
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(1_851_307)] // one past the last level the shipped curve holds
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(int.MinValue)]
    public void a_level_the_curve_cannot_hold_reads_as_the_nearest_one_and_the_level_star_still_works(int saved)
    {
        var (store, _) = playedSave();
        store.SetInt(LevelController.LevelKey, saved);
        var (host, warnings) = restart(store);
        using var _ = host;
        // Values under 1 read as level 1, and those past the curve as its last level.
        var expected = saved < 1 ? 1 : LevelController.maxLevel;
        Assert.Equal(expected, LevelController.level);
        Assert.Contains(warnings, w => w.Contains(LevelController.LevelKey));
        var bar = Currency.exp!.expProgressBar!;
        Assert.InRange(bar.Value, 0, bar.MaxValue);

        // The level popup opens; at the top of the curve no experience raises the level further.
        Currency.exp.value = int.MaxValue;
        UIController.showPopup(UIController.LevelPopup);
        host.Step(0.5);
        var popup = UIController.popups[UIController.LevelPopup].GameObject.GetComponent<LevelPopup>()!;
        popup.levelUpClick();
        host.Step(2);
        // From level 1 the click leads to 2, while at the last level it changes nothing, however
        // much experience there is.
        Assert.Equal(saved < 1 ? 2 : expected, LevelController.level);
        Assert.InRange(bar.Value, 0, bar.MaxValue);
    }

    /// <summary>
    /// For the second case, 214,748,365 slots at 10 coins each make 2,147,483,650, which is 3 more
    /// than an int holds and would wrap to a negative price.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, InventoryController.MaxSlots)]
    [InlineData(214_748_365, InventoryController.MaxSlots)] // its price, 10 coins a slot, would wrap round
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    public void a_bag_size_out_of_range_reads_as_the_nearest_one_and_a_slot_never_costs_less_than_nothing(int saved, int read)
    {
        var (store, _) = playedSave();
        store.SetInt(InventoryController.SlotsCountKey, saved);
        var (host, warnings) = restart(store);
        using var _ = host;
        Assert.Equal(read, InventoryController.slotsCount);
        Assert.Equal(10 * read, InventoryController.newSlotPrice);
        Assert.Contains(warnings, w => w.Contains(InventoryController.SlotsCountKey));

        // With one slot the price is 10, so 50 coins can pay for it; with the largest bag no slot
        // may be added. A negative price would lift the balance above 50, which the range below
        // rules out.
        Currency.coins!.value = 50;
        UIController.showPopup(UIController.InventoryPopup);
        host.Step(0.5);
        UIController.popups[UIController.InventoryPopup].GameObject.GetComponent<InventoryPopup>()!.buyNewSlot();
        Assert.InRange(Currency.coins.value, 0, 50);
        Assert.InRange(InventoryController.slotsCount, read, InventoryController.MaxSlots);
    }

    [Fact]
    public void a_session_count_at_the_int_limit_stays_there()
    {
        var (store, _) = playedSave();
        // Each start counts a session, and one more than this would wrap to a negative count.
        store.SetInt(Game.Analytics.AnalyticsController.SessionsCountKey, int.MaxValue);
        var (host, _) = restart(store);
        using var _ = host;
        Assert.Equal(int.MaxValue, store.GetInt(Game.Analytics.AnalyticsController.SessionsCountKey));
    }

    [Theory]
    // key damaged, what it then holds, the variant shown after
    [InlineData("VARIANT", "int -5", 0)]
    [InlineData("VARIANT", "float 0.5", 0)]
    [InlineData("VARIANT", "text two", 0)]
    [InlineData("ACTIVE", "text 1", 1)]
    [InlineData("ACTIVE", "int 1", 1)]
    // What the save file makes of a flag it cannot read: no flag, and the sofa starts open.
    [InlineData("ACTIVE", "nothing", 1)]
    public void a_done_task_whose_keys_disagree_stays_done_with_its_piece_shown_and_cannot_be_paid_again(string damagedKey, string holds, int shown)
    {
        var (store, _) = playedSave();
        const string sofa = "1_Task_1_1";
        using (var host = HeadlessHost.Start(store))
        {
            var task = TasksController.instance!.tasks[0];
            Assert.Equal(sofa, task.id);
            task.complete(cheat: true);
            // Variant 1 differs from the fallback 0, so the cases show whether the saved choice
            // was kept or replaced.
            task.variant = 1;
            host.Frames(1);
        }
        var key = $"TASK_{sofa}_{damagedKey}";
        // Text after the first space, so "int -5" gives "-5". "nothing" has no space and falls to
        // the default branch, which deletes the key.
        var value = holds[(holds.IndexOf(' ') + 1)..];
        switch (holds.Split(' ')[0])
        {
            case "int":
                store.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case "float":
                store.SetFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case "text":
                store.SetString(key, value);
                break;
            default:
                store.DeleteKey(key);
                break;
        }

        var (restarted, warnings) = restart(store);
        using var _ = restarted;
        var done = TasksController.instance!.tasks[0];
        Assert.True(done.completed);
        Assert.False(done.active);
        // A task outside the active list is no longer on offer, so it cannot be paid for again.
        Assert.DoesNotContain(done, TasksController.activeTasks);
        Assert.True(TaskLookup.completed(sofa));
        var variants = done.furniture!.variants!;
        Assert.True(variants.GameObject.ActiveSelf);
        // Lists the indexes of all variants on show, so a second visible one fails as much as a
        // wrong one.
        Assert.Equal(new[] { shown }, Enumerable.Range(0, variants.ChildCount).Where(i => variants.GetChild(i).GameObject.ActiveSelf));
        // The tasks it opened are open still.
        Assert.Equal(new[] { "1_Task_1_2", "1_Task_1_3" }, TasksController.activeTasks.Select(t => t.id));
        Assert.Contains(warnings, w => w.Contains($"TASK_{sofa}_"));
    }

    [Fact]
    public void a_bubble_made_under_a_clock_that_was_turned_back_lasts_no_more_than_a_minute()
    {
        using var host = B.emptyBoard();
        var chip = B.put("Tool_3", 10);
        chip.isBubble = true;
        // An hour ahead of the clock, a plain subtraction would leave the bubble more than an hour
        // to live.
        chip.bubbleCreatedTime = host.Clock.UtcNow.AddHours(1);
        host.Frames(2);
        Assert.InRange(chip.bubbleSecondsLeft, 0, Chip.BubbleLifetimeSeconds);
        // Just over a minute must be enough to end the bubble, although its stored start is still
        // in the future.
        host.Step(61, 0.5);
        Assert.False(chip.IsAlive);
    }
}
