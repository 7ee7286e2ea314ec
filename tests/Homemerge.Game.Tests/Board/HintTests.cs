/*
 * Checks which two chips the board hints at and when they pulse. Chips come from created, which
 * places one and then searches from it, so the order of creation is part of each scenario. The
 * chosen pair is read from the static hintChip1 and hintChip2 as cell numbers, and stepping the
 * host's time shows the pulses start and stop.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Tweens;
using Homemerge.Game.Board;
using Homemerge.Game.Tests.Support;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Board;

[Collection("Game")]
public sealed class HintTests
{
    /// <summary>Creates a chip the way drops and the start field do: create, then search.</summary>
    private static Chip created(string itemId, int cell, int trash = 0)
    {
        var chip = B.put(itemId, cell, trash);
        FieldController.instance!.searchHint(chip, true, false);
        return chip;
    }

    /// <summary>
    /// The order counts: hintChip1 comes first, and -1 stands for a missing chip.
    /// </summary>
    private static int[] pairCells() => new[] { FieldController.hintChip1?.cellId ?? -1, FieldController.hintChip2?.cellId ?? -1 };

    [Fact]
    public void the_later_chip_finds_the_earlier_one_and_both_pulse_after_a_pause()
    {
        using var host = B.emptyBoard();
        var first = created("Tool_1", 4);
        var second = created("Tool_1", 20);
        Assert.Equal(new[] { 20, 4 }, pairCells());

        // The pulse starts 1.5 s after the search and rests 2 s before its first beat. At 1.4 s
        // nothing may run yet; 2.5 s more makes 3.9 s, well into the beat.
        host.Step(1.4);
        Assert.False(TweenRunner.IsTweening(first.Transform));
        host.Step(2.5);
        Assert.True(first.Transform.LocalScale.X > 1.01f || TweenRunner.IsTweening(first.Transform));
        Assert.True(TweenRunner.IsTweening(second.Transform));
    }

    [Fact]
    public void a_creation_behind_the_pair_keeps_it_and_one_in_front_with_a_partner_takes_over()
    {
        using var host = B.emptyBoard();
        created("Tool_1", 3);
        created("Tool_1", 12);
        Assert.Equal(new[] { 12, 3 }, pairCells());

        // 40 and 50 match as well but lie behind the current pair, so they do not replace it.
        created("Tool_2", 40);
        created("Tool_2", 50);
        Assert.Equal(new[] { 12, 3 }, pairCells());

        // Cell 5 lies between 3 and 12 and still takes over, so a new chip need not come before
        // both cells of the pair.
        created("Tool_2", 5);
        Assert.Equal(new[] { 5, 40 }, pairCells());
    }

    [Fact]
    public void a_pair_needs_one_draggable_chip_and_a_chain_that_goes_on()
    {
        using var host = B.emptyBoard();
        // Neither web-covered chip can be dragged onto the other. Two Tool_8 chips fail for
        // another reason, having no next level. The free Tool_1 in 30 can be dropped onto the web
        // in 10.
        created("Tool_1", 10, trash: 1);
        created("Tool_1", 11, trash: 1);
        Assert.Equal(new[] { -1, -1 }, pairCells());
        created("Tool_8", 20);
        created("Tool_8", 21);
        Assert.Equal(new[] { -1, -1 }, pairCells());
        created("Tool_1", 30);
        Assert.Equal(new[] { 30, 10 }, pairCells());
    }

    [Fact]
    public void merging_the_pair_scans_the_board_for_the_next_pair_by_cell_order()
    {
        using var host = B.emptyBoard();
        created("Flower_2", 40);
        created("Flower_2", 45);
        created("Tool_3", 30);
        var a = created("Tool_3", 31);
        Assert.Equal(new[] { 31, 30 }, pairCells());
        host.Step(1);

        host.Drag(a.GameObject, B.cell(30).GameObject);
        host.Step(1);
        // The rescan lists the lower cell first, unlike a creation, which puts the new chip first.
        Assert.Equal(new[] { 40, 45 }, pairCells());
    }

    [Fact]
    public void removing_a_chip_outside_the_pair_leaves_it_and_a_stopped_pair_stops_pulsing()
    {
        using var host = B.emptyBoard();
        var a = created("Tool_1", 3);
        var b = created("Tool_1", 12);
        var other = created("Flower_1", 30);
        // Past the wait and the rest, so the pair is already pulsing when the other chip goes.
        host.Step(4);
        other.remove();
        Assert.Equal(new[] { 12, 3 }, pairCells());

        // A new pair in front takes over; the old chips settle at normal size and stay there.
        created("Flower_2", 0);
        created("Flower_2", 1);
        Assert.Equal(new[] { 1, 0 }, pairCells());
        host.Step(6);
        foreach (var old in new[] { a, b })
        {
            Assert.False(TweenRunner.IsTweening(old.Transform));
            Assert.Equal(Vector3.One, old.Transform.LocalScale);
        }
    }

    [Fact]
    public void a_ready_source_in_the_pair_keeps_its_own_pulse_only()
    {
        using var host = B.emptyBoard();
        var source = created("Toolbox_1", 10);
        created("Toolbox_1", 12);
        Assert.Equal(new[] { 12, 10 }, pairCells());
        var largest = 0f;
        for (var i = 0; i < 60 * 8; i++)
        {
            host.Frames(1);
            largest = Math.Max(largest, source.Transform.LocalScale.X);
        }
        Assert.True(source.energyPS is { ActiveSelf: true });
        // A hint beat would reach at least 1.25, so a peak of about 1.1 can only be the source's
        // own pulse.
        Assert.InRange(largest, 1.05f, 1.1001f);
    }
}
