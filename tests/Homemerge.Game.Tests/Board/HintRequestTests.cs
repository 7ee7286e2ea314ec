using Homemerge.Engine.Tweens;
using Homemerge.Game.Board;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Board;

/// <summary>When the pulse of a hinted pair stops and starts again, however often the board is searched.</summary>
[Collection("Game")]
public sealed class HintRequestTests
{
    private static Chip created(string itemId, int cell)
    {
        var chip = B.put(itemId, cell);
        FieldController.instance!.searchHint(chip, true, false);
        return chip;
    }

    /// <summary>The largest scale the chip reaches over the next frames.</summary>
    private static float largestScale(HeadlessHost host, Chip chip, double seconds)
    {
        var largest = chip.Transform.LocalScale.X;
        for (var i = 0; i < (int)Math.Round(seconds * 60); i++)
        {
            host.Frames(1);
            largest = Math.Max(largest, chip.Transform.LocalScale.X);
        }
        return largest;
    }

    [Fact]
    public void a_pair_found_again_and_again_beats_only_once_the_searches_stop()
    {
        using var host = B.emptyBoard();
        var a = created("Tool_1", 3);
        var b = created("Tool_1", 12);
        // A move finds the same pair again: each search puts the rest before the first beat back to its start.
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(1f, largestScale(host, a, 1));
            FieldController.instance!.searchHint(b, true, true);
        }
        Assert.Same(a, FieldController.hintChip1);
        Assert.Same(b, FieldController.hintChip2);

        // 1.5 s until the pulse starts again, then its 2 s rest.
        Assert.Equal(1f, largestScale(host, a, 3.4));
        Assert.InRange(largestScale(host, a, 0.5), 1.25f, 1.31f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void requests_take_effect_in_the_order_they_were_made_however_many_wait(bool first, bool last)
    {
        using var host = B.emptyBoard();
        var field = FieldController.instance!;
        var chip = created("Tool_1", 3);
        var other = created("Flower_1", 30);
        // Some requests come and go first, so that the waiting ones do not start at the front.
        for (var i = 0; i < 5; i++) field.findHintRoutine(other, false);
        host.Step(1.6);

        field.findHintRoutine(chip, first);
        for (var i = 0; i < 14; i++) field.findHintRoutine(other, false);
        field.findHintRoutine(chip, last);
        for (var i = 0; i < 20; i++) field.findHintRoutine(other, false);

        host.Step(1.6);
        Assert.Equal(last, TweenRunner.IsTweening(chip.Transform));
        Assert.False(TweenRunner.IsTweening(other.Transform));
    }

    [Fact]
    public void a_board_hidden_while_a_pair_waits_forgets_the_wait_and_the_next_search_starts_anew()
    {
        using var host = B.emptyBoard();
        var a = created("Tool_1", 3);
        var b = created("Tool_1", 12);
        var board = FieldController.instance!.GameObject;
        host.Step(0.5);
        board.SetActive(false);
        host.Step(0.5);
        board.SetActive(true);

        host.Step(4);
        Assert.False(TweenRunner.IsTweening(a.Transform));
        Assert.False(TweenRunner.IsTweening(b.Transform));

        FieldController.instance!.searchHint(b, true, true);
        host.Step(1.6);
        Assert.True(TweenRunner.IsTweening(a.Transform));
        Assert.True(TweenRunner.IsTweening(b.Transform));
    }
}
