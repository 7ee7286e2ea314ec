/*
 * Drives a source chip in a headless game through taps and clock steps, then checks the drops,
 * charges, energy and popups that follow. Most tests start from boardWithSource, which clears the
 * board, lets the test set the item's charge rules, and spends one tap on selecting the source so
 * that later taps ask for drops. Results are read from game-wide state such as
 * ItemsController.chips, Currency.energy and Chip.instance, so a test must finish its setup before
 * it counts anything. Disposing the returned host is left to each caller.
 */
using Homemerge.Engine.Core;
using Homemerge.Engine.Storage;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Board;

/// <summary>
/// xUnit runs the tests of one collection one after another. These need that, because chips,
/// energy, the selected chip and Platform.Random are static and would be shared by tests running
/// side by side.
/// </summary>
[Collection("Game")]
public sealed class SourceDropTests
{
    private const int SourceCell = 31;

    /// <summary>An empty board with one source whose charge rules the test sets.</summary>
    private static (HeadlessHost host, Chip source) boardWithSource(Action<Item> configure, IPreferenceStore? store = null)
    {
        // The order matters: the fixed chain is emptied before configure runs, so a test can fill
        // it again, and the chip is created only after the item has its final rules. The closing
        // tap selects the source, which is asserted because an unselected source would use up the
        // test's first tap without dropping.
        var host = HeadlessHost.Start(store);
        B.keepOnly();
        var item = B.item("Toolbox_1");
        item.hardDropChain.Clear();
        configure(item);
        var source = Chip.create(item, SourceCell);
        Currency.energy!.value = 100;
        host.Step(1);
        host.Tap(source.GameObject);
        Assert.Same(source, Chip.instance);
        return (host, source);
    }

    /// <summary>
    /// Counts by reference, so everything on the board except the source itself is a drop. It stops
    /// being a drop count once a removed source leaves another chip in its cell.
    /// </summary>
    private static int chipsBesides(Chip source) => ItemsController.chips.Count(c => c != source);

    /// <summary>
    /// With a charge of 10 and one iteration, taps 1 to 10 drop, tap 11 gives nothing, and after
    /// ten seconds tap 12 brings the total to 11 and leaves 9 of the new charge.
    /// </summary>
    [Fact]
    public void a_source_gives_its_charge_then_waits_for_the_full_refill()
    {
        var (host, source) = boardWithSource(i => (i.dropsCount, i.rechargeDuration, i.iterations) = (10, 10, 1));
        using var _ = host;
        // Read before the tap because the tap may move the clock on; the check below therefore
        // allows up to 0.1 seconds between the two times.
        var firstDrop = host.Clock.UtcNow;
        host.Tap(source.GameObject);
        Assert.Equal(9, source.dropsLeft);
        Assert.InRange((source.lastDropTime - firstDrop).TotalSeconds, 0, 0.1);
        for (var i = 0; i < 9; i++) host.Tap(source.GameObject);
        Assert.Equal(0, source.dropsLeft);
        Assert.Equal(10, chipsBesides(source));
        Assert.True(source.rechargeTimerIcon.ActiveSelf);

        host.Tap(source.GameObject);
        Assert.Equal(10, chipsBesides(source));

        host.Step(10);
        Assert.False(source.rechargeTimerIcon.ActiveSelf);
        host.Tap(source.GameObject);
        Assert.Equal(11, chipsBesides(source));
        Assert.Equal(9, source.dropsLeft);
    }

    /// <summary>
    /// Three iterations of 5 let an idle source give 15 drops in a row. After that it earns back a
    /// single charge per refill time, so six taps after 60 seconds yield only 5 chips.
    /// </summary>
    [Fact]
    public void an_idle_source_gives_every_charge_and_then_refills_one_charge_from_its_refill_time()
    {
        var (host, source) = boardWithSource(i => (i.dropsCount, i.rechargeDuration, i.iterations) = (5, 60, 3));
        using var _ = host;
        for (var i = 0; i < 15; i++) host.Tap(source.GameObject);
        Assert.Equal(15, chipsBesides(source));
        Assert.Equal(0, source.dropsLeft);
        var refillFrom = source.lastDropTime;

        host.Tap(source.GameObject);
        Assert.Equal(15, chipsBesides(source));

        // Clearing the drops restarts the count at zero for the refill check. ToList takes a
        // snapshot first, so removing chips cannot disturb the list being walked.
        ItemsController.chips.Where(c => c != source).ToList().ForEach(c => c.remove());
        host.Step(60);
        for (var i = 0; i < 6; i++) host.Tap(source.GameObject);
        Assert.Equal(5, chipsBesides(source));
        // The new start time is the old one plus exactly 60 seconds, not the moment of the next
        // tap. Time spent between refill and tap is thus not lost, and the saved text must agree
        // with the value in memory.
        Assert.Equal(refillFrom.AddSeconds(60), source.lastDropTime);
        Assert.Equal(SavedDateTime.write(refillFrom.AddSeconds(60)), host.Store.GetString($"CHIP_{source.id}_LAST_DROP_TIME"));
    }

    /// <summary>
    /// A charge of 3 ends with the source replaced by its remains, while a source with a single
    /// drop in all stays in place even though it is marked for removal.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(1, false)]
    public void a_one_time_source_goes_after_its_last_drop_and_leaves_its_remains(int dropsCount, bool removed)
    {
        var (host, source) = boardWithSource(i =>
        {
            (i.dropsCount, i.rechargeDuration, i.iterations) = (dropsCount, 10, 1);
            i.removeAfterDroppingAllItems = true;
            i.itemAfterRemoving = B.item("EmptySeedBag_1");
        });
        using var _ = host;
        for (var i = 0; i < dropsCount; i++) host.Tap(source.GameObject);

        Assert.Equal(!removed, source.IsAlive);
        Assert.Equal(removed ? "EmptySeedBag_1" : "Toolbox_1", B.layout()[SourceCell]);
        // Counted by cell rather than with chipsBesides, because the remains stand in the source's
        // cell and are a different chip that would be counted as a drop.
        Assert.Equal(dropsCount, ItemsController.chips.Count(c => c.cellId != SourceCell));
        if (removed) Assert.Null(Chip.instance);
    }

    /// <summary>
    /// The chain position belongs to the item, not to the chip: the first source takes Flower_3 and
    /// stores position 1, so the twin continues with Coin_3 and, once the chain has run out, falls
    /// to the drop table's Tool_5.
    /// </summary>
    [Fact]
    public void the_fixed_chain_is_shared_by_sources_of_one_item_and_survives_a_restart()
    {
        var (host, source) = boardWithSource(i =>
        {
            i.hardDropChain.AddRange(new[] { B.item("Flower_3"), B.item("Coin_3") });
            i.drops.Clear();
            i.drops.Add(new ItemPercent { item = B.item("Tool_5"), percent = 1 });
        });
        var twin = Chip.create(source.item, SourceCell + 2);
        host.Step(1);
        host.Tap(source.GameObject);
        // Taken before the host is disposed, since the same store is handed to the second start
        // and carries both the board and the chain position.
        var store = host.Store;
        Assert.Equal(1, store.GetInt("ITEM_Toolbox_1_DROP_CHAIN_ID"));
        host.Dispose();

        // A new process: the chain position is read back, and the twin source carries on from it.
        using var restarted = HeadlessHost.Start(store);
        var item = B.item("Toolbox_1");
        item.hardDropChain.Clear();
        item.hardDropChain.AddRange(new[] { B.item("Flower_3"), B.item("Coin_3") });
        item.drops.Clear();
        item.drops.Add(new ItemPercent { item = B.item("Tool_5"), percent = 1 });
        var restoredTwin = B.chipIn(twin.cellId)!;
        restarted.Tap(restoredTwin.GameObject);
        // The first tap after the restart only selects the twin, so the snapshot is taken after
        // it. Comparing layouts cell by cell finds the two later drops in cell order, not drop
        // order, hence the checks with Contains.
        var before = B.layout();
        restarted.Tap(restoredTwin.GameObject);
        restarted.Tap(restoredTwin.GameObject);
        var after = B.layout();
        var dropped = Enumerable.Range(0, after.Length).Where(i => before[i] != after[i]).Select(i => after[i]).ToList();
        Assert.Equal(2, dropped.Count);
        Assert.Contains("Coin_3", dropped);
        Assert.Contains("Tool_5", dropped);
        Assert.Contains("Flower_3", before);
    }

    /// <summary>
    /// With rows of 0.5 and 0.3 the running sums are 0.5 and 0.8, and a roll equal to a sum still
    /// belongs to that row. A roll of 0.7 passes 0.5 and stops at 0.8, giving Tool_3; 0.9 passes
    /// both and takes the fallback.
    /// </summary>
    [Theory]
    [InlineData(0.0f, "Tool_2")]
    [InlineData(0.5f, "Tool_2")]
    [InlineData(0.7f, "Tool_3")]
    [InlineData(0.8f, "Tool_3")]
    [InlineData(0.9f, "first")]
    [InlineData(1.0f, "first")]
    public void the_drop_table_is_walked_by_running_sum_with_the_first_item_as_fallback(float roll, string expected)
    {
        var (host, source) = boardWithSource(i =>
        {
            i.drops.Clear();
            i.drops.Add(new ItemPercent { item = B.item("Tool_2"), percent = 0.5f });
            i.drops.Add(new ItemPercent { item = B.item("Tool_3"), percent = 0.3f });
        });
        using var _ = host;
        // Scripted only after the board is ready, so the setup cannot use up the one prepared
        // roll.
        Platform.Random = new ScriptedRandom().Floats(roll);
        host.Tap(source.GameObject);
        var dropped = Assert.Single(ItemsController.chips, c => c != source);
        Assert.Equal(expected == "first" ? ItemsController.items[0].id : expected, dropped.item.id);
    }

    [Fact]
    public void without_energy_nothing_drops_and_the_energy_popup_opens()
    {
        var (host, source) = boardWithSource(_ => { });
        using var _ = host;
        Currency.energy!.value = 0;
        host.Tap(source.GameObject);
        Assert.Equal(0, chipsBesides(source));
        Assert.Equal(0, Currency.energy.value);
        Assert.True(UIController.isPopupOpen("EnergyPopup"));
    }

    /// <summary>
    /// The free source drops and leaves the energy at 1. The same source then pays for its next
    /// drop, which still lands although it empties the counter, and the popup opens on that very
    /// tap.
    /// </summary>
    [Fact]
    public void the_drop_that_spends_the_last_energy_opens_the_popup_and_a_free_source_spends_none()
    {
        var (host, source) = boardWithSource(i => i.isEnergySpending = false);
        using var _ = host;
        Currency.energy!.value = 1;
        host.Tap(source.GameObject);
        Assert.Equal(1, chipsBesides(source));
        Assert.Equal(1, Currency.energy.value);
        Assert.False(UIController.isPopupOpen("EnergyPopup"));

        source.item.isEnergySpending = true;
        host.Tap(source.GameObject);
        Assert.Equal(2, chipsBesides(source));
        Assert.Equal(0, Currency.energy.value);
        Assert.True(UIController.isPopupOpen("EnergyPopup"));
    }

    /// <summary>
    /// A refused drop must leave no trace: no chip id used, no energy or charge spent, and the
    /// source still selected.
    /// </summary>
    [Fact]
    public void a_full_board_drops_nothing_spends_nothing_and_shows_it_on_the_board()
    {
        var (host, source) = boardWithSource(_ => { });
        using var _ = host;
        for (var i = 0; i < FieldController.instance!.cellsList.Count; i++)
            if (B.chipIn(i) == null) B.put("Flower_8", i);
        var dropsLeft = source.dropsLeft;
        var lastId = Chip.lastId;
        var chips = ItemsController.chips.Count;
        host.Tap(source.GameObject);
        Assert.Equal(lastId, Chip.lastId);
        Assert.Equal(chips, ItemsController.chips.Count);
        Assert.Equal(100, Currency.energy!.value);
        Assert.Equal(dropsLeft, source.dropsLeft);
        Assert.Same(source, Chip.instance);
        Assert.Equal(Chip.NoFreeCellText, Toast.current);

        // The source's picture shakes its head, then stands straight again.
        var icon = source.icon.Transform;
        // Keeps the largest tilt seen over all frames of the shake, since a single sample could
        // catch the picture while it passes through upright.
        var swing = 0f;
        for (var t = 0.0; t < Chip.ShakeSeconds; t += HeadlessHost.FrameSeconds)
        {
            host.Frames(1);
            swing = Math.Max(swing, Math.Abs(signed(icon.LocalEulerAngles.Z)));
        }
        Assert.InRange(swing, 4f, 15f);
        host.Step(0.1);
        Assert.Equal(0f, signed(icon.LocalEulerAngles.Z), 2);
        // The tap's own pop on the picture ended at rest size, not cut short by the shake.
        host.Step(2);
        Assert.Equal(1f, icon.LocalScale.X, 2);
    }

    /// <summary>
    /// Turns an angle of 0 to 360 into a signed tilt, so 350 becomes -10 and a small swing to
    /// either side has a small size.
    /// </summary>
    private static float signed(float degrees) => degrees > 180 ? degrees - 360 : degrees;

    /// <summary>
    /// Starts its own host, because boardWithSource already spends the selecting tap that is under
    /// test here.
    /// </summary>
    [Fact]
    public void the_first_tap_on_a_source_only_selects_it()
    {
        using var host = HeadlessHost.Start();
        B.keepOnly();
        var source = Chip.create(B.item("Toolbox_1"), SourceCell);
        host.Step(1);
        var energy = Currency.energy!.value;
        host.Tap(source.GameObject);
        Assert.Same(source, Chip.instance);
        Assert.Single(ItemsController.chips);
        Assert.Equal(energy, Currency.energy.value);
    }

    [Fact]
    public void with_key_d_held_a_tap_removes_the_chip()
    {
        using var host = emptyWith("Tool_4", out var chip);
        Homemerge.Game.DevTools.DevMode.enabled = true;
        Engine.Input.Keyboard.Press(Engine.Input.Key.D);
        host.Tap(chip.GameObject);
        Engine.Input.Keyboard.Release(Engine.Input.Key.D);
        Assert.False(chip.IsAlive);
        Assert.DoesNotContain(chip.id.ToString(System.Globalization.CultureInfo.InvariantCulture), ItemsController.chipsIds);
    }

    /// <summary>
    /// Leaves the chip untapped, so the caller's tap is the first one it receives.
    /// </summary>
    private static HeadlessHost emptyWith(string itemId, out Chip chip)
    {
        var host = HeadlessHost.Start();
        B.keepOnly();
        chip = B.put(itemId, SourceCell);
        host.Step(1);
        return host;
    }
}
