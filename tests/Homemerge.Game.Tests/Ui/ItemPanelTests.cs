/*
 * Drives the item panel under the board: title, description, buttons, costs and the help line for
 * the selected chip. Tests start a headless game, call keepOnly, put one item in a fixed cell, set
 * its charge if needed, and tap it so that the panel fills by the normal selection path. Charges
 * are set through dropsLeft and lastDropTime measured against the host's clock, so stepping the
 * host moves the countdown. The charge has to be set before the tap for the panel to open in that
 * state.
 */
using Homemerge.Engine.Core;
using Homemerge.Game.Board;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Ui;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because they
/// read and replace static state such as Chip.instance and Platform.Random.
/// </summary>
[Collection("Game")]
public sealed class ItemPanelTests
{
    private const int Cell = 24;

    /// <summary>
    /// The first word of the selection is the item id. Only the ending " empty" changes anything,
    /// while "ready" just labels the row, as the chip is then left as it was put.
    /// </summary>
    public static TheoryData<string, string, string, string> PanelCases => new()
    {
        // what is selected, expected description ("next" = merge text of the next level), buttons, cost text
        { "", "Select Item", "none", "" },
        { "Tool_1", "next", "sell", "1" },
        { "Tool_5", "next", "sell", "24" },
        { "Tool_8", GameUI.MaxLevelDescription, "sell", "192" },
        { "Toolbox_2 ready", "next", "none", "2" },
        { "Toolbox_2 empty", "next", "speedUp", "2" },
        { "Toolbox_4 empty", GameUI.MaxLevelDescription, "speedUp", "12" },
        { "Coin_3", "next", "none", "" },
        { "Gem_4", GameUI.MaxLevelDescription, "none", "" },
    };

    [Theory]
    [MemberData(nameof(PanelCases))]
    public void the_panel_names_the_selected_item_and_offers_what_it_allows(string selection, string desc, string buttons, string cost)
    {
        using var host = HeadlessHost.Start();
        B.keepOnly();
        Platform.Random = new ScriptedRandom();
        var panel = Fixtures.itemPanel();
        // Splitting the empty selection gives one empty string, so that row puts no chip and
        // checks the panel with nothing selected.
        var itemId = selection.Split(' ')[0];
        if (itemId.Length > 0)
        {
            var chip = B.put(itemId, Cell);
            if (selection.EndsWith(" empty", StringComparison.Ordinal))
            {
                // No drops left and a last drop at this moment put the source at the very start of
                // its recharge, which is when the speed-up button is offered.
                chip.dropsLeft = 0;
                chip.lastDropTime = host.Clock.UtcNow;
            }
            host.Frames(1);
            host.Tap(chip.GameObject);
            Assert.Same(chip, Chip.instance);
        }

        var item = itemId.Length > 0 ? B.item(itemId) : null;
        Assert.Equal(item?.title ?? "", panel.title.Value);
        // The word "next" is replaced by the title of the following level, so it may be used only
        // in rows whose item has one. Top-level rows give the full text instead.
        Assert.Equal(desc == "next" ? "Merge to produce " + item!.next!.title : desc, panel.desc.Value);
        Assert.Equal(buttons, panel.buttons);
        Assert.Equal(item != null, panel.info.GameObject.ActiveSelf);
        Assert.Equal(cost, panel.costText.Value);
        // The price depends on the time left, so it is compared with the chip's own current value
        // and not with a number in the table.
        if (buttons == "speedUp")
            Assert.Equal(Chip.instance!.speedUpPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.speedUpPrice.Value);
    }

    /// <summary>
    /// Reads the label anew at each use, so the same name gives the new text after the clock has
    /// moved.
    /// </summary>
    private static string help => GameUI.instance!.itemHelpText!.Value;

    [Fact]
    public void a_selected_source_counts_down_in_the_panel_and_drops_its_refill_button_once_full()
    {
        using var host = HeadlessHost.Start();
        B.keepOnly();
        var panel = Fixtures.itemPanel();
        var source = B.put("SeedBag_2", Cell);
        source.dropsLeft = 0;
        source.lastDropTime = host.Clock.UtcNow;
        host.Frames(1);
        host.Tap(source.GameObject);
        Assert.Equal("speedUp", panel.buttons);
        Assert.Equal("More seeds to sow. Recharging, full in 0:10.", help);

        // Four of the ten seconds pass, leaving about six. The clock rounds up, so a small
        // remainder above six shows as 0:07, and both are accepted.
        host.Step(4);
        Assert.Matches(@"full in 0:0[67]\.$", help);
        // The label must hold a plain number here. It would fail to parse if it already showed the
        // free text.
        var price = int.Parse(panel.speedUpPrice.Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(source.speedUpPrice, price);

        // With the four seconds above this makes eleven, past the ten second recharge, so the
        // source is full without any refill.
        host.Step(7);
        Assert.True(source.dropAvailable);
        Assert.Equal("none", panel.buttons);
        Assert.Equal("More seeds to sow. 1 energy a tap, 6 of 6 left, then it is gone.", help);
    }

    [Fact]
    public void the_last_moments_of_a_recharge_offer_the_refill_free_and_charge_nothing()
    {
        using var host = HeadlessHost.Start();
        B.keepOnly();
        var panel = Fixtures.itemPanel();
        var source = B.put("SeedBag_2", Cell);
        source.dropsLeft = 0;
        // Level 2, 10 s: 8 gems at the start, rounded down to none in the last 1.25 s.
        source.lastDropTime = host.Clock.UtcNow.AddSeconds(-9);
        host.Frames(1);
        host.Tap(source.GameObject);
        // One second of ten is left, and 8 gems times 1/10 is 0.8, which rounds down to 0.
        Assert.Equal(0, source.speedUpPrice);
        Assert.Equal(GameUI.FreeText, panel.speedUpPrice.Value);

        // The balance is noted before the click, so the test can show that the refill happened
        // while nothing was paid.
        var gems = Homemerge.Game.Economy.Currency.gems!.value;
        panel.speedUp.Click();
        host.Frames(1);
        Assert.Equal(gems, Homemerge.Game.Economy.Currency.gems.value);
        Assert.True(source.dropAvailable);
    }

    [Theory]
    [InlineData("Tool_1", "A handful of nuts and bolts.")]
    [InlineData("Coin_3", "Tap to collect 5 coins.")]
    [InlineData("Toolbox_1", "Tap it for tools and brushes. 1 energy a tap, 8 of 8 left.")]
    [InlineData("BrownChest_1", "Open it for coins and energy. Free to open, 3 of 3 left, then it is gone.")]
    public void the_help_line_tells_what_the_item_is_for(string itemId, string expected)
    {
        using var host = HeadlessHost.Start();
        B.keepOnly();
        var chip = B.put(itemId, Cell);
        host.Frames(1);
        host.Tap(chip.GameObject);
        Assert.Equal(expected, help);
        // Removing the selected chip has to clear the selection within the call, as no frame runs
        // before the help line is read.
        chip.remove();
        Assert.Equal(GameUI.NoSelectionHelp, help);
    }

    /// <summary>
    /// Any fraction counts as a whole second, so 0.2 reads as 0:01. 725 is 12 minutes and 5
    /// seconds, and 3723 is 1 hour, 2 minutes and 3 seconds, where the minutes gain a leading zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(0.2, "0:01")]
    [InlineData(42, "0:42")]
    [InlineData(725, "12:05")]
    [InlineData(3723, "1:02:03")]
    public void waits_read_as_a_clock_rounded_up(double seconds, string expected) => Assert.Equal(expected, ItemHelpText.clock(seconds));
}
