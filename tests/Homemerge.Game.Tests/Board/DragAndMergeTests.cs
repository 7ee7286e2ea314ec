/*
 * Drives pointer drags over a headless board and checks where the chips end up, what is saved for
 * them and which by-products a merge makes. A typical test starts a host, places chips with B.put,
 * runs a frame, drags, then steps about a second so that the slides are over before it reads the
 * layout. Chips, the selected chip and the random source are static, so each test starts a host of
 * its own and disposes it at the end. Cell numbers run row by row, seven to a row.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tests.Support;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Board;

/// <summary>
/// xUnit does not run classes of one collection in parallel. These tests share statics such as
/// ItemsController.chips and Chip.instance, so a parallel class would change the board under them.
/// </summary>
[Collection("Game")]
public sealed class DragAndMergeTests
{
    // Cell 17 is in the middle of the portrait board, 18 its right-hand neighbour.
    private const int From = 17;
    /// <summary>
    /// Some tests reach further cells from here by adding rows of seven: To + 7 is 25 and To + 14
    /// is 32. Changing To moves those targets as well.
    /// </summary>
    private const int To = 18;

    /// <summary>
    /// The target's trash decides first: at 2 it refuses even an equal chip, at 1 it accepts an
    /// equal one but does not swap, at 0 it merges equals and swaps others. Two Tool_8 chips do not
    /// merge; as their ids are equal, the row cannot tell a swap from a slide back.
    /// </summary>
    public static TheoryData<string, string, int, string, string> DropCases => new()
    {
        // dragged item, target item ("" = empty, "self" = own cell), target trash, expected in From, expected in To
        { "Tool_2", "self", 0, "Tool_2", "" },
        { "Tool_2", "", 0, "", "Tool_2" },
        { "Tool_2", "Tool_2", 2, "Tool_2", "Tool_2" },
        { "Tool_2", "Tool_5", 2, "Tool_2", "Tool_5" },
        { "Tool_2", "Tool_2", 0, "", "Tool_3" },
        { "Tool_2", "Tool_2", 1, "", "Tool_3" },
        { "Tool_2", "Tool_5", 1, "Tool_2", "Tool_5" },
        { "Tool_2", "Tool_5", 0, "Tool_5", "Tool_2" },
        { "Tool_8", "Tool_8", 0, "Tool_8", "Tool_8" },
    };

    [Theory]
    [MemberData(nameof(DropCases))]
    public void a_dropped_chip_moves_merges_swaps_or_slides_back(string dragged, string target, int trash, string expectFrom, string expectTo)
    {
        using var host = B.emptyBoard();
        var chip = B.put(dragged, From);
        // Nothing is placed for "self" or "", so To starts empty in both. In the "self" row it
        // must stay empty; in the "" row it receives the chip.
        if (target is not ("" or "self")) B.put(target, To, trash);
        host.Frames(1);

        host.Drag(chip.GameObject, B.cell(target == "self" ? From : To).GameObject);
        host.Step(1);

        var layout = B.layout();
        Assert.Equal(expectFrom, layout[From]);
        Assert.Equal(expectTo, layout[To]);
        // What a restart would see: every chip's saved cell is the cell it stands in.
        foreach (var c in ItemsController.chips)
        {
            // Goes from the saved number back to the live chip, so a swap that saved only one of
            // its two chips would fail here.
            Assert.Same(c, B.chipIn(host.Store.GetInt($"CHIP_{c.id}_CELL_ID")));
            // Zero relative to the parent means the slide has ended exactly on the cell, not
            // merely near it.
            Assert.Equal(Vector3.Zero, c.Transform.LocalPosition);
        }
    }

    [Fact]
    public void a_drop_far_from_the_board_slides_back_to_its_cell()
    {
        using var host = B.emptyBoard();
        var chip = B.put("Tool_2", From);
        host.Frames(1);
        // DragBetween takes raw screen points, which allows a release where there is no object to
        // aim at.
        host.DragBetween(HeadlessHost.CentreOf(chip.GameObject), new Vector2(-400, -400));
        host.Step(1);
        Assert.Same(chip, B.chipIn(From));
        Assert.Equal(Vector3.Zero, chip.Transform.LocalPosition);
        Assert.False(chip.isDragging);
        // A failed drop still ends the drag properly: the chip is selected again, with its icon
        // shown.
        Assert.True(chip.selectionIcon.ActiveSelf);
    }

    [Fact]
    public void bubbles_are_swapped_not_merged_both_ways()
    {
        using var host = B.emptyBoard();
        var bubble = B.put("Tool_2", From);
        // Two plain Tool_2 chips would merge into Tool_3, so this flag alone accounts for the
        // swap.
        bubble.isBubble = true;
        bubble.bubbleCreatedTime = host.Clock.UtcNow;
        var plain = B.put("Tool_2", To);
        host.Frames(1);

        host.Drag(bubble.GameObject, plain.GameObject);
        host.Step(1);
        Assert.Equal(To, bubble.cellId);
        Assert.Equal(From, plain.cellId);

        // The first drag left the bubble in 18 and the plain chip in 17. Dragging the plain one
        // now tests the rule with the bubble as target, and a second swap brings both home.
        host.Drag(plain.GameObject, bubble.GameObject);
        host.Step(1);
        Assert.Equal(From, bubble.cellId);
        Assert.Equal(To, plain.cellId);
    }

    [Fact]
    public void a_merge_counts_one_id_for_the_result_and_one_for_each_by_product()
    {
        using var host = B.emptyBoard(random: new ScriptedRandom { FallbackInt = 1 });
        var a = B.put("Tool_3", From);
        var b = B.put("Tool_3", To);
        host.Frames(1);
        // Read after both chips are placed, so the difference below counts only ids handed out by
        // the merge.
        var lastId = Chip.lastId;

        // Tool_3 pays experience; the bubble roll of 0 offers a Tool_3 bubble as well.
        ((ScriptedRandom)Platform.Random).Ints(0);
        // The scripted 0 is given only after the setup frame, so that placing the chips cannot use
        // it up.
        var before = host.Clock.UtcNow;
        host.Drag(a.GameObject, b.GameObject);
        host.Step(1);

        // Three ids: one for the Tool_4 result, one for the experience chip and one for the
        // bubble.
        Assert.Equal(lastId + 3, Chip.lastId);
        Assert.Equal("Tool_4", B.layout()[To]);
        var exp = Assert.Single(ItemsController.chips, c => c.item.type == ItemType.Exp);
        Assert.Equal(1, exp.item.level);
        var bubble = Assert.Single(ItemsController.chips, c => c.isBubble);
        Assert.Equal("Tool_3", bubble.item.id);
        Assert.Equal(1, host.Store.GetInt($"CHIP_{bubble.id}_IS_BUBBLE"));
        var created = SavedDateTime.read(host.Store.GetString($"CHIP_{bubble.id}_BUBBLE_CREATED_TIME"), DateTime.MinValue);
        // The lower bound is a second early, so a saved time cut to whole seconds would still
        // pass.
        Assert.InRange(created, before.AddSeconds(-1), host.Clock.UtcNow);
        Assert.DoesNotContain(From, new[] { exp.cellId, bubble.cellId });
        // The new chip is the selected one, so the panel tells what it is.
        Assert.Same(B.chipIn(To), Chip.instance);
        // Both merged chips must be gone, leaving the result, the experience chip and the bubble.
        Assert.Equal(3, ItemsController.chips.Count);
    }

    [Fact]
    public void a_merge_on_a_full_board_makes_no_by_products()
    {
        // Starts with the ordinary opening board, as the loop below fills whatever cells it leaves
        // free.
        using var host = HeadlessHost.Start();
        // A roll of 0 is the one that offers a bubble, so if none appears the full board is the
        // reason, not the dice.
        var random = new ScriptedRandom { FallbackInt = 0 };
        Platform.Random = random;
        // Fill every free cell, then make the merge pair out of two of them.
        for (var i = 0; i < FieldController.instance!.cellsList.Count; i++)
            if (B.chipIn(i) == null) B.put("Flower_8", i);
        B.chipIn(From)!.remove();
        B.chipIn(To)!.remove();
        var a = B.put("Tool_3", From);
        var b = B.put("Tool_3", To);
        host.Frames(1);
        var lastId = Chip.lastId;

        host.Drag(a.GameObject, b.GameObject);
        host.Step(1);

        Assert.Equal(lastId + 1, Chip.lastId);
        Assert.Equal("Tool_4", B.layout()[To]);
        // The merge itself frees From, yet no by-product may move in.
        Assert.Equal("", B.layout()[From]);
        Assert.DoesNotContain(ItemsController.chips, c => c.isBubble || c.item.type == ItemType.Exp);
    }

    /// <summary>
    /// Row is cell / 7 and column is cell % 7. Cell 17 is row 2, column 3, so 16, 18, 10 and 24
    /// touch its sides, while 9, 11 and 25 touch only its corners. Cells 13 and 14 are consecutive
    /// numbers but lie in columns 6 and 0.
    /// </summary>
    public static TheoryData<int, int[], int[]> UncoverCases => new()
    {
        // result cell, boxed cells, the ones that must become web-covered (portrait board, 7 wide)
        { 17, new[] { 16, 18, 10, 24, 9, 11, 25 }, new[] { 16, 18, 10, 24 } },
        // first column: the last cell of the row above is not its neighbour
        { 14, new[] { 13, 15, 7, 21 }, new[] { 15, 7, 21 } },
        // last column: the first cell of the next row is not its neighbour
        { 20, new[] { 21, 19, 13, 27 }, new[] { 19, 13, 27 } },
    };

    [Theory]
    [MemberData(nameof(UncoverCases))]
    public void a_merge_uncovers_only_the_orthogonal_boxed_neighbours(int resultCell, int[] boxed, int[] uncovered)
    {
        using var host = B.emptyBoard();
        // The second chip starts two rows away, outside the boxed cells: 17 gives 3, 20 gives 6,
        // and 14 in the first column gives 28.
        var pairCell = resultCell % 7 == 0 ? resultCell + 7 * 2 : resultCell - 7 * 2;
        foreach (var c in boxed) B.put("Flower_8", c, trash: 2);
        var a = B.put("Tool_1", pairCell);
        B.put("Tool_1", resultCell);
        host.Frames(1);

        host.Drag(a.GameObject, B.cell(resultCell).GameObject);
        host.Step(1);

        Assert.Equal("Tool_2", B.layout()[resultCell]);
        foreach (var c in boxed)
        {
            var chip = B.chipIn(c)!;
            // One merge takes off one level only, from 2 to 1. The web icon shows at 1, and boxes
            // that are not neighbours keep their 2.
            var expected = uncovered.Contains(c) ? 1 : 2;
            Assert.True(expected == chip.trash, $"cell {c}: trash {chip.trash}, expected {expected}");
            Assert.Equal(expected, host.Store.GetInt($"CHIP_{chip.id}_TRASH"));
            Assert.Equal(expected == 1, chip.webIcon.ActiveSelf);
        }
    }

    [Fact]
    public void a_drop_on_the_inventory_button_puts_the_chip_into_a_free_slot_only()
    {
        using var host = B.emptyBoard();
        var button = InventoryController.instance!.inventoryButton;
        Assert.NotNull(button);
        // A precondition of the test: were a cell within reach of the button, a drop there could
        // land on the board and the second half would prove nothing.
        foreach (var cell in FieldController.instance!.cellsList)
            Assert.True(Vector3.Distance(cell.Position, button!.Transform.Position) > Chip.DropReach, "the button must be well away from the board");

        var first = B.put("Tool_2", From);
        var second = B.put("Tool_4", To);
        host.Frames(1);
        // With a single slot the first chip fills the inventory, which sets up the refusal below.
        Assert.Equal(1, InventoryController.slotsCount);

        host.Drag(first.GameObject, button!);
        host.Step(1);
        // A saved cell of -1 stands for a chip that is off the board.
        Assert.Equal(-1, host.Store.GetInt($"CHIP_{first.id}_CELL_ID"));
        Assert.True(first.inInventory);
        Assert.True(first.infoIcon.ActiveSelf);
        Assert.True(FieldController.isFree(B.cell(From)));
        Assert.Equal(1, InventoryController.nextCellId);

        // The only slot is taken: the same drop is an ordinary one, too far from the board.
        host.Drag(second.GameObject, button);
        host.Step(1);
        Assert.Same(second, B.chipIn(To));
        Assert.Equal(To, host.Store.GetInt($"CHIP_{second.id}_CELL_ID"));
    }

    [Fact]
    public void the_glow_marks_an_equal_chip_under_the_dragged_one_and_goes_at_the_end()
    {
        using var host = B.emptyBoard();
        var chip = B.put("Tool_2", From);
        B.put("Tool_2", To);
        B.put("Tool_5", To + 7);
        host.Frames(1);
        var shine = ItemsController.instance!.shinePS!;
        var start = HeadlessHost.CentreOf(chip.GameObject);

        // The pointer is driven by hand because Drag also releases it, and the glow has to be
        // observed in mid-drag.
        Engine.Input.PointerRouter.PointerDown(start);
        host.Frames(1);
        Engine.Input.PointerRouter.PointerMove(HeadlessHost.CentreOf(B.cell(To).GameObject));
        host.Frames(1);
        Assert.True(shine.ActiveSelf);
        Assert.Equal(B.cell(To).Position, shine.Transform.Position);
        Assert.True(chip.isDragging);
        Assert.False(chip.selectionIcon.ActiveSelf);

        // Tool_5 is no match for Tool_2, so the glow must go out here rather than stay at its last
        // cell.
        Engine.Input.PointerRouter.PointerMove(HeadlessHost.CentreOf(B.cell(To + 7).GameObject));
        host.Frames(1);
        Assert.False(shine.ActiveSelf);

        Engine.Input.PointerRouter.PointerMove(HeadlessHost.CentreOf(B.cell(To).GameObject));
        host.Frames(1);
        Assert.True(shine.ActiveSelf);
        Engine.Input.PointerRouter.PointerUp(HeadlessHost.CentreOf(B.cell(To).GameObject));
        host.Frames(1);
        // Checked one frame after the release: the glow does not wait for the merge to settle.
        Assert.False(shine.ActiveSelf);
        Assert.Equal("Tool_3", B.layout()[To]);
    }

    [Fact]
    public void a_chip_picked_up_while_it_still_lands_goes_where_the_finger_lets_go()
    {
        using var host = B.emptyBoard();
        var chip = B.put("Tool_2", From);
        host.Frames(1);
        chip.jump(B.cell(0));
        // Past the arc (it can be touched again), still sliding into its cell.
        host.Step(0.6);
        // The drag starts from the chip's present centre, as it is not yet resting on a cell.
        host.DragBetween(HeadlessHost.CentreOf(chip.GameObject), HeadlessHost.CentreOf(B.cell(To + 14).GameObject));
        // Long enough for a leftover slide towards cell 0 to show itself by pulling the chip away.
        host.Step(1.5);
        Assert.Same(chip, B.chipIn(To + 14));
        Assert.Equal(Vector3.Zero, chip.Transform.LocalPosition);
    }

    [Fact]
    public void covered_chips_cannot_be_dragged()
    {
        using var host = B.emptyBoard();
        var web = B.put("Tool_2", From, trash: 1);
        host.Frames(1);
        host.Drag(web.GameObject, B.cell(To).GameObject);
        host.Step(1);
        Assert.Same(web, B.chipIn(From));
        Assert.False(web.isDragging);
        // Not even selected: the touch on a web-covered chip leaves no current chip.
        Assert.Null(Chip.instance);
    }
}
