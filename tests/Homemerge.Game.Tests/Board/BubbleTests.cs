/*
 * Follows a bubble chip from its making to its end: bought with gems, turned into a coin when its
 * minute runs out, or swapped about the board. Most tests make one directly through the bubble
 * helper, which backdates its creation time against the host's clock, and then step that clock.
 * The last test gets its bubble from a real merge with a scripted random draw. Results are read
 * from the item panel, the gem balance, the chip list and the saved keys.
 */
using Homemerge.Engine.Core;
using Homemerge.Engine.Storage;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tests.Support;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Board;

[Collection("Game")]
public sealed class BubbleTests
{
    /// <summary>
    /// Row 3, column 3 of the portrait grid, well inside it, so the neighbour at Cell + 1 is in the
    /// same row.
    /// </summary>
    private const int Cell = 24;

    /// <summary>A bubble made <paramref name="secondsAgo"/> ago, as the merge makes one; its countdown runs from the next frame.</summary>
    private static Chip bubble(HeadlessHost host, string itemId, int cell = Cell, double secondsAgo = 0)
    {
        var chip = B.put(itemId, cell);
        chip.isBubble = true;
        chip.bubbleCreatedTime = host.Clock.UtcNow.AddSeconds(-secondsAgo);
        host.Frames(1);
        return chip;
    }

    /// <summary>
    /// Divided by four, the prices give coin prices of 1, 2, 4, 12 and 24, so the steps between
    /// levels are uneven and each level needs its own row.
    /// </summary>
    [Theory]
    [InlineData("Tool_1", 4)]
    [InlineData("Tool_2", 8)]
    [InlineData("Tool_3", 16)]
    [InlineData("Tool_4", 48)]
    [InlineData("Tool_5", 96)]
    public void a_bubble_costs_four_times_its_items_coin_price(string itemId, int gems)
    {
        using var host = B.emptyBoard();
        Assert.Equal(gems, bubble(host, itemId).bubblePrice);
    }

    [Fact]
    public void a_bubble_is_bought_with_its_full_price_and_then_stays_an_ordinary_mergeable_chip()
    {
        using var host = B.emptyBoard();
        var panel = Fixtures.itemPanel();
        var chip = bubble(host, "Tool_3");
        Assert.True(chip.bubbleIcon.ActiveSelf);
        host.Tap(chip.GameObject);
        Assert.Equal("bubble", panel.buttons);
        Assert.Equal("16", panel.bubblePrice.Value);

        // One gem short of the price of 16: the click must take nothing and leave the bubble, its
        // saved flag and the panel as they were.
        Currency.gems!.value = 15;
        panel.bubble.Click();
        host.Frames(1);
        Assert.Equal(15, Currency.gems.value);
        Assert.True(chip.isBubble);
        Assert.Equal(1, host.Store.GetInt($"CHIP_{chip.id}_IS_BUBBLE"));
        Assert.Equal("bubble", panel.buttons);

        // Exactly the price is enough. Clicking only raises the question, and the gems go once it
        // is answered with yes, leaving 0.
        Currency.gems.value = 16;
        panel.bubble.Click();
        Assert.Equal("Spend 16 gems?", Fixtures.gemQuestion(host));
        Fixtures.answerGemQuestion(host, yes: true);
        Assert.Equal(0, Currency.gems.value);
        Assert.False(chip.isBubble);
        Assert.Equal(0, host.Store.GetInt($"CHIP_{chip.id}_IS_BUBBLE"));
        Assert.False(chip.bubbleIcon.ActiveSelf);
        Assert.Equal("sell", panel.buttons);
        Assert.Equal("Merge to produce " + B.item("Tool_4").title, panel.desc.Value);

        // The countdown is over for good: a minute later the chip is still there.
        host.Step(65);
        Assert.Same(chip, B.chipIn(Cell));
        // An equal chip dropped on the bought one must merge into Tool_4, which a bubble would
        // refuse by swapping places.
        var other = B.put("Tool_3", Cell + 1);
        host.Frames(1);
        host.Drag(other.GameObject, B.cell(Cell).GameObject);
        host.Step(1);
        Assert.Equal("Tool_4", B.layout()[Cell]);
    }

    [Fact]
    public void a_selected_bubble_counts_its_seconds_down_on_the_panel()
    {
        using var host = B.emptyBoard();
        var panel = Fixtures.itemPanel();
        var chip = bubble(host, "Tool_3");
        host.Tap(chip.GameObject);
        // The helper's frame and the tap have already used a little of the 60 seconds, and the
        // panel shows whole seconds rounded down.
        Assert.Equal("59s", panel.bubbleSeconds.Value);
        Assert.Equal("You can break bubble and get the item by using gems.", panel.desc.Value);
        Assert.Equal(B.item("Tool_3").title, panel.title.Value);

        var seen = new List<string> { panel.bubbleSeconds.Value };
        for (var i = 0; i < 3; i++)
        {
            host.Step(1);
            seen.Add(panel.bubbleSeconds.Value);
            Assert.Equal("bubble", panel.buttons);
        }
        Assert.Equal(new[] { "59s", "58s", "57s", "56s" }, seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void a_bubble_left_alone_becomes_a_coin_in_its_cell_after_a_minute(bool selected)
    {
        using var host = B.emptyBoard();
        var panel = Fixtures.itemPanel();
        var chip = bubble(host, "Tool_3");
        if (selected) host.Tap(chip.GameObject);

        // Checked on both sides of the limit: at about 58 seconds the bubble is still there, at
        // about 60.5 it is gone.
        host.Step(58);
        Assert.Same(chip, B.chipIn(Cell));
        host.Step(2.5);

        Assert.False(chip.IsAlive);
        var coin = B.chipIn(Cell);
        Assert.NotNull(coin);
        // The coin is a new chip with its own id, saved in the bubble's cell. Its level does not
        // simply follow the item's: Tool_3 gives Coin_3 here, and so does Tool_5 in the restart
        // test.
        Assert.Equal("Coin_3", coin!.item.id);
        Assert.Equal(Cell, host.Store.GetInt($"CHIP_{coin.id}_CELL_ID"));
        Assert.Equal("", host.Store.GetString($"CHIP_{chip.id}_ITEM_ID"));
        Assert.Single(ItemsController.chips);
        // The selection does not pass to the coin, so both cases end with the same empty panel.
        Assert.Null(Chip.instance);
        Assert.Equal("Select Item", panel.desc.Value);
        Assert.Equal("none", panel.buttons);
    }

    [Fact]
    public void a_bubble_keeps_ageing_while_the_game_is_closed()
    {
        // A fixed start lets the second game begin exactly 10 seconds later. The first bubble is
        // then 30 + 10 = 40 seconds old with 20 left, the second 55 + 10 = 65 and past its minute.
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        IPreferenceStore store;
        int id;
        int expiredId;
        using (var host = B.emptyBoard(utcStart: start))
        {
            id = bubble(host, "Tool_3", Cell, secondsAgo: 30).id;
            expiredId = bubble(host, "Tool_5", Cell + 1, secondsAgo: 55).id;
            // Taken out before the host is disposed, so the next game can read the same saved
            // chips.
            store = host.Store;
        }

        using var restarted = HeadlessHost.Start(store, utcStart: start.AddSeconds(10));
        var panel = Fixtures.itemPanel();
        var restored = B.chipIn(Cell)!;
        Assert.Equal(id, restored.id);
        Assert.True(restored.isBubble);
        Assert.InRange(restored.bubbleSecondsLeft, 19, 21);
        restored.select();
        Assert.Contains(panel.bubbleSeconds.Value, new[] { "19s", "20s" });

        // The one whose minute ran out while closed is a coin after its first countdown run.
        restarted.Frames(2);
        Assert.Equal("Coin_3", B.layout()[Cell + 1]);
        Assert.DoesNotContain(ItemsController.chips, c => c.id == expiredId);
    }

    [Fact]
    public void one_merge_in_fifteen_offers_a_bubble_of_the_merged_item_that_does_not_merge()
    {
        using var host = B.emptyBoard();
        // The scripted draw of 0 makes this merge offer its bubble, which would otherwise be left
        // to chance.
        Platform.Random = new ScriptedRandom().Ints(0);
        var a = B.put("Tool_2", Cell);
        B.put("Tool_2", Cell + 1);
        host.Frames(1);

        host.Drag(a.GameObject, B.cell(Cell + 1).GameObject);
        host.Step(1);

        var made = ItemsController.chips.Where(c => c.isBubble).ToList();
        var offered = Assert.Single(made);
        // The bubble holds a Tool_2, the item that went into the merge, while the merge itself
        // leaves a Tool_3 in the target cell.
        Assert.Equal("Tool_2", offered.item.id);
        Assert.Equal("Tool_3", B.layout()[Cell + 1]);
        Assert.Equal(1, host.Store.GetInt($"CHIP_{offered.id}_IS_BUBBLE"));
        Assert.True(offered.bubbleIcon.ActiveSelf);
        Assert.InRange(offered.bubbleSecondsLeft, 58, 60);

        // An equal chip dropped on the bubble swaps places with it.
        var bubbleCell = offered.cellId;
        var equal = B.put("Tool_2", Cell + 14);
        host.Frames(1);
        host.Drag(equal.GameObject, B.cell(bubbleCell).GameObject);
        host.Step(1);
        Assert.Same(equal, B.chipIn(bubbleCell));
        Assert.Same(offered, B.chipIn(Cell + 14));
        Assert.True(offered.isBubble);
    }
}
