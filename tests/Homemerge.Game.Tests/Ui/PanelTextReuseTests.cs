/*
 * Checks that the panel reuses its description and help strings while nothing has changed, and
 * makes new ones when the chip or its item does. Reuse is tested with Assert.Same, which compares
 * references, so an equal but newly built string would fail. Both tests select a Toolbox_1 by a
 * tap and read the texts from the live panel.
 */
using Homemerge.Game.Board;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Ui;

/// <summary>The panel's lines are made once and shown again, and always say what the chip is now.</summary>
[Collection("Game")]
public sealed class PanelTextReuseTests
{
    private const int Cell = 24;

    private static string help => GameUI.instance!.itemHelpText!.Value;

    [Fact]
    public void a_source_line_is_made_once_per_charge_and_follows_every_drop()
    {
        using var host = B.emptyBoard();
        var panel = Fixtures.itemPanel();
        var source = B.put("Toolbox_1", Cell);
        host.Frames(1);
        host.Tap(source.GameObject);
        // Keeps the reference itself, for the identity check after the selection has moved away
        // and back.
        var full = help;
        Assert.Equal("Tap it for tools and brushes. 1 energy a tap, 8 of 8 left.", full);

        var merge = panel.desc.Value;
        // Another chip and back: the same lines, not new copies of them.
        var other = B.put("Tool_1", Cell + 1);
        host.Frames(1);
        host.Tap(other.GameObject);
        host.Tap(source.GameObject);
        Assert.Same(full, help);
        Assert.Same(merge, panel.desc.Value);

        // The source is already selected, so this tap makes it drop an item, and the count goes
        // from 8 to 7. The earlier taps on it just selected it.
        host.Tap(source.GameObject);
        Assert.Equal("Tap it for tools and brushes. 1 energy a tap, 7 of 8 left.", help);
    }

    [Fact]
    public void a_change_to_the_item_gives_a_new_line_never_the_kept_one()
    {
        using var host = B.emptyBoard();
        Fixtures.itemPanel();
        var source = B.put("Toolbox_1", Cell);
        host.Frames(1);
        host.Tap(source.GameObject);
        var item = source.item;
        var (desc, spending, drops, gone) = (item.desc, item.isEnergySpending, item.dropsCount, item.removeAfterDroppingAllItems);
        try
        {
            // The changes build on each other and must run in this order: the third line still
            // says "Free to open" because of the second change. Lowering dropsCount to 3 also
            // lowers the drops shown as left.
            var cases = new (Action change, string expected)[]
            {
                (() => item.desc = "Another line.", "Another line. 1 energy a tap, 8 of 8 left."),
                (() => item.isEnergySpending = false, "Another line. Free to open, 8 of 8 left."),
                (() => item.dropsCount = 3, "Another line. Free to open, 3 of 3 left."),
                (() => item.removeAfterDroppingAllItems = true, "Another line. Free to open, 3 of 3 left, then it is gone."),
            };
            foreach (var (change, expected) in cases)
            {
                change();
                // The selection stays the same, so the view is refreshed by hand; a line kept by
                // chip alone would come back stale here.
                GameUI.instance!.updateView();
                Assert.Equal(expected, help);
            }
        }
        finally
        {
            (item.desc, item.isEnergySpending, item.dropsCount, item.removeAfterDroppingAllItems) = (desc, spending, drops, gone);
        }
    }
}
