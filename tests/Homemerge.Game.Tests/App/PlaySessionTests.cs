using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.App;

/// <summary>A new player's first minutes, played through taps and drags only.</summary>
[Collection("Game")]
public sealed class PlaySessionTests
{
    [Fact]
    public void drop_until_the_board_is_full_merge_a_pair_and_run_out_of_energy()
    {
        using var host = HeadlessHost.Start(seed: 7);
        var source = ItemsController.chips.First(c => c.item.isSource && c.trash == 0 && c.item.isEnergySpending);
        var energy = Currency.energy!;
        var startEnergy = energy.value;
        host.Tap(source.GameObject);
        var started = host.Clock.UtcNow;

        var drops = 0;
        while (FieldController.firstFreeCellId != -1)
        {
            if (!source.dropAvailable) host.Step(source.item.rechargeDuration);
            var before = ItemsController.chips.Count;
            host.Tap(source.GameObject);
            if (ItemsController.chips.Count > before) drops++;
            Assert.True(drops < 200, "the board never filled");
        }
        // One point per drop, less what regenerated (a point per 120 s) while waiting for refills.
        var regained = (int)((host.Clock.UtcNow - started).TotalSeconds / 120) + 1;
        Assert.InRange(energy.value, startEnergy - drops, startEnergy - drops + regained);

        // A full board: one more tap drops nothing and costs nothing.
        if (!source.dropAvailable) host.Step(source.item.rechargeDuration);
        var energyWhenFull = energy.value;
        var chipsWhenFull = ItemsController.chips.Count;
        host.Tap(source.GameObject);
        Assert.Equal(chipsWhenFull, ItemsController.chips.Count);
        Assert.Equal(energyWhenFull, energy.value);

        var (a, b) = equalPair();
        var merged = a.item.next!.id;
        var target = b.cellId;
        host.Drag(a.GameObject, b.GameObject);
        host.Step(1);
        Assert.Equal(merged, B.chipIn(target)!.item.id);
        Assert.False(a.IsAlive);
        Assert.NotEqual(-1, FieldController.firstFreeCellId);

        // Spend the rest of the energy on drops; the last one opens the energy popup.
        energy.value = 1;
        if (!source.dropAvailable) host.Step(source.item.rechargeDuration);
        // The merge selected its result: the first tap selects the source again.
        Assert.Equal(merged, Chip.instance!.item.id);
        host.Tap(source.GameObject);
        host.Tap(source.GameObject);
        Assert.Equal(0, energy.value);
        Assert.True(UIController.isPopupOpen("EnergyPopup"));
    }

    private static (Chip, Chip) equalPair()
    {
        var free = ItemsController.chips.Where(c => c.canDrag && !c.isBubble && c.item.next != null).ToList();
        foreach (var a in free)
            foreach (var b in free)
                if (a != b && a.item.id == b.item.id) return (a, b);
        throw new InvalidOperationException("no equal pair on the board");
    }
}
