using System.Numerics;
using Homemerge.Game.Tutorial;

namespace Homemerge.Game.Tests.Tutorial;

/// <summary>Where the character's card goes on a wide screen, given what it must not cover.</summary>
public sealed class DialogPlacementTests
{
    private static readonly ScreenBox screen = new(new Vector2(0, 0), new Vector2(2000, 1100));
    // The card as built: at the bottom in the middle, a little above the edge.
    private static readonly ScreenBox card = new(new Vector2(600, 100), new Vector2(1400, 450));

    private static ScreenBox box(float x0, float y0, float x1, float y1) => new(new Vector2(x0, y0), new Vector2(x1, y1));

    public static TheoryData<string, ScreenBox[], ScreenBox> cases => new()
    {
        // Nothing in the way, or something away from the bottom: it stays in the middle, at the margin.
        { "free", Array.Empty<ScreenBox>(), box(600, 40, 1400, 390) },
        { "above it", new[] { box(800, 600, 1000, 800) }, box(600, 40, 1400, 390) },
        // A sofa left of the middle: the right corner.
        { "left of middle", new[] { box(500, 300, 900, 500) }, box(1160, 40, 1960, 390) },
        // Something at each bottom corner and in the middle: the top.
        { "along the bottom", new[] { box(100, 100, 300, 300), box(950, 100, 1050, 300), box(1700, 100, 1900, 300) }, box(600, 710, 1400, 1060) },
        // Every place covers something: the one covering least (the left corner: the column is nearer the right one).
        { "everywhere", new[] { box(0, 0, 2000, 380), box(0, 680, 2000, 1100), box(830, 0, 1180, 1100) }, box(40, 40, 840, 390) },
    };

    [Theory]
    [MemberData(nameof(cases))]
    public void the_card_takes_the_first_place_that_covers_nothing_or_else_the_one_covering_least(string what, ScreenBox[] avoid, ScreenBox expected)
    {
        var placed = card.Moved(DialogPlacement.shift(screen, card, 40, avoid));
        Assert.True(placed == expected, $"{what}: the card stands at {placed}, not {expected}");
    }
}
