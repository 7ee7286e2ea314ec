using System.Numerics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Ui;

namespace Homemerge.Engine.Tests.Ui;

/// <summary>The order Tab goes through targets and where the arrows lead, as tables of small layouts.</summary>
public sealed class FocusOrderTests
{
    // A layout as rows of "name x y w h" (y up, lower-left corner), an optional explicit order after a colon.
    private static List<FocusTarget> layout(string places)
    {
        var targets = new List<FocusTarget>();
        foreach (var entry in places.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var (box, order) = entry.Contains(':') ? (entry[..entry.IndexOf(':')], int.Parse(entry[(entry.IndexOf(':') + 1)..])) : (entry, 0);
            var p = box.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var (x, y, w, h) = (float.Parse(p[1]), float.Parse(p[2]), float.Parse(p[3]), float.Parse(p[4]));
            targets.Add(new FocusTarget(p[0], new Vector2(x, y), new Vector2(x + w, y + h), order));
        }
        return targets;
    }

    private static string sorted(string places)
    {
        var targets = layout(places);
        FocusOrder.Sort(targets);
        return string.Join(" ", targets.Select(t => t.Key));
    }

    [Theory]
    // One row, given in any order: left to right.
    [InlineData("c 400 0 100 100; a 0 0 100 100; b 200 0 100 100", "a b c")]
    // Rows from the top (y up): the top row first.
    [InlineData("low 0 0 100 100; high 0 500 100 100", "high low")]
    // A row whose buttons stand a little out of line is still one row, read from the left.
    [InlineData("right 600 20 100 100; left 0 0 100 140; mid 300 -20 100 100", "left mid right")]
    // The room screen: gear and counters at the top, a bubble in the middle, the bottom row.
    [InlineData("tasks 865 65 170 170; play 350 75 380 150; gear 915 1745 130 130; exp 20 1767 250 76; bubble 236 778 130 130", "exp gear bubble play tasks")]
    // Two rows that do not share a height keep apart even when the lower one starts further left.
    [InlineData("b 500 400 100 100; a 0 0 100 100", "b a")]
    // An explicit order comes before reading order.
    [InlineData("top 0 900 100 100; first 0 0 100 100:-1", "first top")]
    [InlineData("close 900 900 80 80:1; yes 0 0 100 100; no 200 0 100 100", "yes no close")]
    public void tab_goes_in_reading_order_after_any_explicit_order(string places, string expected) =>
        Assert.Equal(expected, sorted(places));

    [Theory]
    [InlineData(3, -1, true, 0)]
    [InlineData(3, -1, false, 2)]
    [InlineData(3, 0, true, 1)]
    [InlineData(3, 2, true, 0)]
    [InlineData(3, 0, false, 2)]
    [InlineData(1, 0, true, 0)]
    [InlineData(0, -1, true, -1)]
    // A focus that is no longer among the targets starts again at an end.
    [InlineData(3, 7, true, 0)]
    public void next_and_previous_wrap_round(int count, int from, bool forward, int expected) =>
        Assert.Equal(expected, FocusOrder.Step(count, from, forward));

    // A plus of five with one off to the side: "up 200 400; left 0 200; mid 200 200; right 400 200; down 200 0; far 900 600".
    private const string Plus = "up 200 400 100 100; left 0 200 100 100; mid 200 200 100 100; right 400 200 100 100; down 200 0 100 100; far 900 650 100 100";

    [Theory]
    [InlineData(Plus, "mid", GameAction.Up, "up")]
    [InlineData(Plus, "mid", GameAction.Down, "down")]
    [InlineData(Plus, "mid", GameAction.Left, "left")]
    [InlineData(Plus, "mid", GameAction.Right, "right")]
    // Nothing further that way: it stays.
    [InlineData(Plus, "down", GameAction.Down, "down")]
    [InlineData(Plus, "left", GameAction.Left, "left")]
    // The nearest that way, the distance across counting double: from "right", Up goes to "up" (near, a little aside), not to "far".
    [InlineData(Plus, "right", GameAction.Up, "up")]
    [InlineData(Plus, "up", GameAction.Right, "right")]
    [InlineData(Plus, "far", GameAction.Left, "up")]
    public void an_arrow_goes_to_the_nearest_target_that_way(string places, string from, GameAction direction, string expected)
    {
        var targets = layout(places);
        var at = FocusOrder.IndexOf(targets, from);
        Assert.Equal(expected, targets[FocusOrder.Move(targets, at, direction)].Key);
    }

    [Fact]
    public void with_nothing_focused_any_move_starts_at_the_first_or_the_last()
    {
        var targets = layout("a 0 100 10 10; b 0 0 10 10");
        Assert.Equal(0, FocusOrder.Move(targets, -1, GameAction.Down));
        Assert.Equal(0, FocusOrder.Move(targets, -1, GameAction.Next));
        Assert.Equal(1, FocusOrder.Move(targets, -1, GameAction.Previous));
        Assert.Equal(-1, FocusOrder.Move(new List<FocusTarget>(), -1, GameAction.Up));
        // Confirm and the other actions move nothing.
        Assert.Equal(1, FocusOrder.Move(targets, 1, GameAction.Confirm));
    }
}
