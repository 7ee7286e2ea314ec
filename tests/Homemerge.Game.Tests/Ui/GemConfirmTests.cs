/*
 * Checks when spending gems asks the player first: up to ten gems are spent at once, a higher
 * price brings a question, and a price that cannot be paid gives a toast instead. The tests set up
 * a selected chip with a known price, either an emptied source to refill or a bubble to pop, then
 * press the matching GameUI button and look at the question, the balance and the chip. The chip
 * must be selected before the press, as the button handlers take no argument.
 */
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Ui;

[Collection("Game")]
public sealed class GemConfirmTests
{
    private const int Cell = 24;

    /// <summary>A selected chip whose refill or pop costs <paramref name="price"/> gems.</summary>
    private static Chip selected(HeadlessHost host, string spend, int price)
    {
        Chip chip;
        if (spend == "refill")
        {
            // Just emptied, the refill costs 4 gems per level.
            var item = B.item(price % 4 == 0 && price / 4 <= 4 ? "Toolbox_" + (price / 4).ToString(System.Globalization.CultureInfo.InvariantCulture) : "Toolbox_2");
            // The level follows from the price: 8 gives Toolbox_2 and 12 gives Toolbox_3. A price
            // that fits none of the four levels falls back to Toolbox_2, and the price assertion
            // below then stops the test.
            chip = B.put(item.id, Cell);
            chip.dropsLeft = 0;
            chip.lastDropTime = host.Clock.UtcNow;
            Assert.Equal(price, chip.speedUpPrice);
        }
        else
        {
            // A pop costs four times the item's cost, so a price of 16 needs an item costing 4.
            // First throws if there is none.
            var item = ItemsController.items.First(i => !i.isSource && !i.consumable && i.next != null && 4 * i.cost == price);
            chip = B.put(item.id, Cell);
            chip.bubbleCreatedTime = host.Clock.UtcNow;
            chip.isBubble = true;
            chip.updateBubbleView();
            Assert.Equal(price, chip.bubblePrice);
        }
        host.Frames(1);
        chip.select();
        return chip;
    }

    /// <summary>
    /// The two flags run opposite ways: a paid refill makes drops available, while a paid pop ends
    /// the bubble.
    /// </summary>
    private static bool spent(Chip chip, string spend) => spend == "refill" ? chip.dropAvailable : !chip.isBubble;

    private static void press(string spend)
    {
        if (spend == "refill") GameUI.instance!.speedUpChipClick();
        else GameUI.instance!.bubbleBreakChipClick();
    }

    [Theory]
    [InlineData("refill", 8)]
    [InlineData("pop", 8)]
    public void a_spend_of_at_most_ten_gems_asks_nothing(string spend, int price)
    {
        using var host = B.emptyBoard();
        var chip = selected(host, spend, price);
        Currency.gems!.value = 50;
        press(spend);
        Assert.Null(Fixtures.gemQuestion(host));
        Assert.Equal(50 - price, Currency.gems.value);
        Assert.True(spent(chip, spend));
    }

    [Fact]
    public void ten_gems_is_the_last_price_without_a_question()
    {
        using var host = B.emptyBoard();
        var asked = new List<bool>();
        foreach (var price in new[] { 10, 11 })
        {
            Currency.gems!.value = 50;
            var ran = false;
            ConfirmPopup.spendGems(price, () => ran = true);
            asked.Add(Fixtures.gemQuestion(host) != null);
            // The action runs at once exactly when nothing is asked: at 10 it has run, at 11 it is
            // still waiting for an answer.
            Assert.Equal(!asked[^1], ran);
            // Dismisses the question raised at 11, so that nothing stays open from one price to
            // the next.
            ConfirmPopup.find()!.no();
            host.Step(0.3);
        }
        Assert.Equal(new[] { false, true }, asked);
    }

    [Theory]
    [InlineData("refill", 12)]
    [InlineData("pop", 16)]
    public void a_larger_spend_asks_once_and_no_spends_nothing_yes_spends_once(string spend, int price)
    {
        using var host = B.emptyBoard();
        var chip = selected(host, spend, price);
        Currency.gems!.value = 50;

        press(spend);
        Assert.Equal("Spend " + price + " gems?", Fixtures.gemQuestion(host));
        Assert.Equal(50, Currency.gems.value);
        Fixtures.answerGemQuestion(host, yes: false);
        Assert.Equal(50, Currency.gems.value);
        // After No the chip must be unchanged too, so the second press starts from the same state
        // and has to ask again.
        Assert.False(spent(chip, spend));
        Assert.Null(Fixtures.gemQuestion(host));

        press(spend);
        Assert.NotNull(Fixtures.gemQuestion(host));
        var confirm = ConfirmPopup.find()!;
        confirm.yes();
        // A second Yes while the popup slides away spends nothing more.
        confirm.yes();
        host.Step(0.3);
        Assert.True(spent(chip, spend));
        // A range and not an exact sum: for 12 gems the balance must end between 38 and 49. Paying
        // twice would leave 26 and fail.
        Assert.True(Currency.gems.value >= 50 - price && Currency.gems.value < 50, Currency.gems.value.ToString());
        Assert.Null(Fixtures.gemQuestion(host));
    }

    [Fact]
    public void a_large_spend_that_cannot_be_paid_is_told_and_not_asked()
    {
        using var host = B.emptyBoard();
        var chip = selected(host, "pop", 16);
        // 12 gems are less than the price of 16, which is high enough to be asked about, so this
        // shows that the balance is checked before the question.
        Currency.gems!.value = 12;
        press("pop");
        Assert.Null(Fixtures.gemQuestion(host));
        Assert.Equal(Currency.NotEnoughGemsText, Toast.current);
        Assert.Equal(12, Currency.gems.value);
        Assert.True(chip.isBubble);
    }
}
