/*
 * Tries the developer keys in a headless game from two sides. The first theory presses each key
 * with the aids on and off, reduces the effect to the flag acted and requires it to equal dev. The
 * second holds D while a chip is clicked in one of four places and checks that only board and
 * inventory chips go. Chips are followed through IsAlive and through the list in ItemsController.
 */
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Input;
using Homemerge.Game.Board;
using Homemerge.Game.DevTools;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.DevAids;

/// <summary>The developer keys act under --dev and are dead keys for a player.</summary>
[Collection("Game")]
public sealed class DeveloperKeyTests
{
    /// <summary>
    /// Six keys, each with the aids on and off, make twelve rows. A key added here also needs a
    /// case in the switch of the test, or its rows throw.
    /// </summary>
    public static TheoryData<string, bool> Keys()
    {
        var data = new TheoryData<string, bool>();
        foreach (var key in new[] { "C", "T", "E", "D", "F2", "F3" })
        {
            data.Add(key, true);
            data.Add(key, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void a_developer_key_acts_only_with_the_aids_on(string key, bool dev)
    {
        using var host = HeadlessHost.Start(dev: dev);
        B.keepOnly();
        host.Frames(1);
        bool acted;
        switch (key)
        {
            case "C":
            {
                var log = new CapturingLogSink();
                DebugLog.AddSink(log);
                // The counters and the account are separate balances, and both are read before the
                // press because the expected values are relative to them.
                var counters = (Currency.coins!.value, Currency.energy!.value);
                var account = CurrencyController.coins;
                host.Press(Key.C);
                DebugLog.RemoveSink(log);
                // Only the account decides acted; the counters are checked in the branches below,
                // so a key that moved just one of the two would still fail.
                acted = CurrencyController.coins != account;
                if (dev)
                {
                    // Both: the account gets 10 coins from "Debug", and every counter grows by 10.
                    Assert.Equal(account + 10, CurrencyController.coins);
                    Assert.Equal((counters.Item1 + 10, counters.Item2 + 10), (Currency.coins.value, Currency.energy.value));
                    Assert.Contains("add coins", log.Messages);
                }
                else
                {
                    Assert.Equal(counters, (Currency.coins.value, Currency.energy.value));
                }
                break;
            }
            case "T":
            {
                // Held before the press, so the same task is checked even if completing it changes
                // the list of active tasks.
                var first = TasksController.activeTasks[0];
                host.Press(Key.T);
                acted = first.completed;
                break;
            }
            case "E":
                host.Press(Key.E);
                // Gives the popup time to open before it is looked for.
                host.Step(0.5);
                acted = UIController.isPopupOpen(UIController.EnergyPopup);
                break;
            case "D":
            {
                var chip = B.put("Tool_4", 0);
                host.Frames(1);
                // D stays down across the whole tap, because the key has to be held at the moment
                // the chip is clicked.
                Keyboard.Press(Key.D);
                host.Tap(chip.GameObject);
                Keyboard.Release(Key.D);
                acted = !chip.IsAlive;
                // A player holding D just taps: the chip is selected.
                if (!dev) Assert.Same(chip, Chip.instance);
                break;
            }
            case "F2":
                host.Press(Key.F2);
                acted = RoomController.instance!.cameraRoom!.GetComponent<MoveCamera>() != null;
                break;
            case "F3":
                host.Press(Key.F3);
                acted = UIController.instance!.canvasUI!.Transform.Find(DevKeys.CounterName) != null;
                break;
            default:
                throw new ArgumentException(key);
        }
        // One check serves both rows: with the aids on the key must have acted, with them off it
        // must not have.
        Assert.Equal(dev, acted);
    }

    /// <summary>
    /// Where the clicked chip sits. The rows expect D to remove it from the first two places and to
    /// leave it alone in the last two.
    /// </summary>
    public enum Place
    {
        Board,
        Inventory,
        Storage,
        Popup,
    }

    [Theory]
    [InlineData(Place.Board, true)]
    [InlineData(Place.Inventory, true)]
    [InlineData(Place.Storage, false)]
    [InlineData(Place.Popup, false)]
    public void d_removes_only_a_chip_the_player_owns(Place place, bool removed)
    {
        using var host = HeadlessHost.Start(dev: true);
        B.keepOnly();
        host.Frames(1);
        var storage = StorageController.instance!;
        // Queued for every place, not just Storage, so the storage checks at the end hold for all
        // four rows.
        storage.addItem(B.item("Flower_2"));
        host.Frames(1);
        Chip chip;
        switch (place)
        {
            case Place.Board:
                chip = B.put("Tool_4", 0);
                break;
            case Place.Inventory:
                chip = B.put("Tool_4", 0);
                host.Frames(1);
                host.Drag(chip.GameObject, InventoryController.instance!.inventoryButton!);
                host.Step(1);
                // Guards the setup: if the drag had missed the button, this row would only repeat
                // the Board case.
                Assert.True(chip.inInventory);
                break;
            case Place.Storage:
                // This is the chip that displays the queued item, and it is not in the list of
                // owned chips.
                chip = storage.chip!;
                break;
            default:
                chip = Fixtures.rewardChip("Tool_4");
                break;
        }
        host.Frames(1);
        // Counted once the chip is in place, so a board or inventory chip is included: with 1
        // owned before the click, 0 must be left.
        var owned = ItemsController.chips.Count;

        Keyboard.Press(Key.D);
        // Called directly instead of tapping, so the chip need not be reachable on the screen in
        // each of the four places.
        chip.onClick();
        Keyboard.Release(Key.D);
        host.Frames(1);

        Assert.Equal(removed, !chip.IsAlive);
        Assert.Equal(removed ? owned - 1 : owned, ItemsController.chips.Count);
        // The storage keeps its item and its display; nothing went to the board either.
        Assert.Equal(new[] { "Flower_2" }, storage.queued);
        Assert.True(storage.chip!.IsAlive && storage.chip.GameObject.ActiveSelf);
        // Clicking the display must not turn the queued item into an owned chip either.
        if (place == Place.Storage) Assert.DoesNotContain(ItemsController.chips, c => c.item.id == "Flower_2");
    }
}
