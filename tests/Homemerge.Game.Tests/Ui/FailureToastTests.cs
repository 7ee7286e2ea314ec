/*
 * Checks that an action which cannot be done tells the player why in a toast and leaves the
 * balances and chips as they were. One theory runs through the failures: it sets balances too low
 * to pay, picks the action by its name in a switch, and then makes the same closing checks for
 * each. Two more tests cover how long a toast lasts and the message of a webbed chip. The board,
 * the currencies and the toast are reached through statics, so each test starts from an empty
 * board of its own.
 */
using Homemerge.Engine.Core;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Ui;

[Collection("Game")]
public sealed class FailureToastTests
{
    /// <summary>
    /// The cell of the chip under test. The merge test also uses the one after it, 25, so both must
    /// exist on the board.
    /// </summary>
    private const int Cell = 24;

    /// <summary>Every cell but <paramref name="except"/> holds a plain chip.</summary>
    private static void fillBoard(params int[] except)
    {
        // Cells that already hold a chip are skipped, so a chip put down beforehand keeps its
        // place: with a source on cell 24, Tool_1 goes into all the other empty cells.
        for (var i = 0; i < FieldController.instance!.cellsList.Count; i++)
            if (!except.Contains(i) && B.chipIn(i) == null) B.put("Tool_1", i);
    }

    /// <summary>
    /// The first string must match a case label of the switch exactly, as it picks the action; the
    /// second is the toast expected from it.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "source on a full board", Chip.NoFreeCellText },
        { "drop on a full Bag", Chip.BagFullText },
        { "tap on empty Rewards", StorageController.EmptyText },
        { "Rewards taken on a full board", Chip.NoFreeCellText },
        { "Bag chip on a full board", Chip.BoardFullText },
        { "refill without gems", Currency.NotEnoughGemsText },
        { "bubble without gems", Currency.NotEnoughGemsText },
        { "energy without gems", Currency.NotEnoughGemsText },
        { "Bag slot without coins", Currency.NotEnoughCoinsText },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void a_failed_action_is_told_and_changes_nothing(string action, string message)
    {
        using var host = B.emptyBoard();
        // 3 gems and 2 coins are too few for what the cases try to buy, while 50 energy keeps the
        // source from failing for lack of energy before it meets the full board.
        Currency.gems!.value = 3;
        Currency.coins!.value = 2;
        Currency.energy!.value = 50;
        // The chip count stays 0 in the cases that don't measure it, and the closing check then
        // passes over it.
        var before = (gems: 3, coins: 2, chips: 0);
        switch (action)
        {
            case "source on a full board":
                var source = B.put("Toolbox_2", Cell);
                fillBoard();
                host.Tap(source.GameObject);
                // Counted between the two taps, so the second one must add no chip. The energy
                // check after it covers both taps.
                before.chips = ItemsController.chips.Count;
                host.Tap(source.GameObject);
                Assert.Equal(50, Currency.energy.value);
                break;
            case "drop on a full Bag":
                // A new game's Bag has one slot, as the last case asserts, so a single chip fills
                // it.
                Fixtures.intoInventory(B.put("Tool_2", 0));
                var dragged = B.put("Tool_3", Cell);
                host.Drag(dragged.GameObject, InventoryController.instance!.inventoryButton!);
                // Half a second lets the refused chip settle before its cell is compared.
                host.Step(0.5);
                Assert.Equal(Cell, dragged.cellId);
                break;
            case "tap on empty Rewards":
                // With nothing queued there is no chip to tap, so the tap goes to the background.
                host.Tap(StorageController.instance!.Transform.Find("Bg")!.GameObject);
                break;
            case "Rewards taken on a full board":
                StorageController.instance!.addItem(B.item("Tool_2"));
                fillBoard();
                host.Tap(StorageController.instance.chip!.GameObject);
                // The refused item must still be queued, or the player would have lost it.
                Assert.Single(StorageController.instance.queued);
                break;
            case "Bag chip on a full board":
                var kept = B.put("Tool_2", 0);
                Fixtures.intoInventory(kept);
                // Filled after the chip has gone into the Bag, so that cell 0, where it stood, is
                // taken as well and the chip has nowhere to return to.
                fillBoard();
                kept.onClick();
                Assert.True(kept.inInventory);
                break;
            case "refill without gems":
                var empty = B.put("Toolbox_2", Cell);
                empty.dropsLeft = 0;
                // An emptying time of now keeps the refill at its full price, 8 gems for a level 2
                // source, which 3 gems cannot pay.
                empty.lastDropTime = host.Clock.UtcNow;
                // The tap comes first because the button handler takes no chip: it works on the
                // one that is selected.
                host.Tap(empty.GameObject);
                GameUI.instance!.speedUpChipClick();
                Assert.False(empty.dropAvailable);
                break;
            case "bubble without gems":
                var bubble = B.put("Tool_3", Cell);
                bubble.bubbleCreatedTime = host.Clock.UtcNow;
                bubble.isBubble = true;
                // The fields are set by hand here, so the view has to be told to follow them
                // before the bubble is tapped.
                bubble.updateBubbleView();
                host.Tap(bubble.GameObject);
                GameUI.instance!.bubbleBreakChipClick();
                Assert.True(bubble.isBubble);
                break;
            case "energy without gems":
                Currency.energy.buy();
                Assert.Equal(50, Currency.energy.value);
                break;
            case "Bag slot without coins":
                Fixtures.inventory().popup.buyNewSlot();
                Assert.Equal(1, InventoryController.slotsCount);
                break;
        }
        // A frame runs before the shared checks, whichever action was played.
        host.Frames(1);

        Assert.Equal(message, Toast.current);
        Assert.Equal(before.gems, Currency.gems.value);
        Assert.Equal(before.coins, Currency.coins.value);
        if (before.chips > 0) Assert.Equal(before.chips, ItemsController.chips.Count);
        // A spend that cannot be paid must be told in the toast, without leaving a gem question
        // open.
        Assert.False(ConfirmPopup.find()!.isAsking);
    }

    [Fact]
    public void the_toast_fades_out_on_its_own_and_a_new_one_replaces_it()
    {
        using var host = B.emptyBoard();
        Toast.show("first");
        host.Step(1);
        Toast.show("second");
        Assert.Equal("second", Toast.current);
        // Shown afresh: the first one's fade-out does not cut the second one short.
        host.Step(1);
        Assert.Equal("second", Toast.current);
        // "second" was shown one second before this step, so it has now had ShownSeconds and one
        // second more, and must be gone.
        host.Step(Toast.ShownSeconds);
        Assert.Null(Toast.current);
    }

    [Fact]
    public void a_webbed_chip_tapped_says_what_it_is_and_how_to_free_it_and_stays_put()
    {
        using var host = B.emptyBoard();
        // The trash value of 1 is what makes this chip webbed; it is 0 again once the chip has
        // been freed.
        var webbed = B.put("Tool_3", Cell, trash: 1);
        host.Tap(webbed.GameObject);

        var message = Toast.current;
        Assert.Equal(Chip.webbedText(webbed.item), message);
        Assert.StartsWith(webbed.item.title, message);
        Assert.Contains("merge", message);
        Assert.Null(Chip.instance);
        Assert.Equal(1, webbed.trash);

        // What the message says works: a twin merged onto it frees it as the next level.
        var twin = B.put("Tool_3", Cell + 1);
        host.Drag(twin.GameObject, webbed.GameObject);
        host.Step(0.6);
        // The merged chip is looked up on the target's cell, 24, and not on 25, where the twin was
        // put down.
        var result = B.chipIn(Cell)!;
        Assert.Equal("Tool_4", result.item.id);
        Assert.Equal(0, result.trash);
    }
}
