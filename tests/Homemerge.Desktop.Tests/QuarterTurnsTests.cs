using System.Numerics;
using Homemerge.Desktop.Rendering.Ui;

namespace Homemerge.Desktop.Tests;

public class QuarterTurnsTests
{
    [Theory]
    // degrees, width, height, upright, on-screen width, on-screen height
    [InlineData(0f, 300f, 100f, true, 300f, 100f)]
    [InlineData(0.005f, 300f, 100f, true, 300f, 100f)]
    [InlineData(-89.99999f, 872f, 1119f, true, 1119f, 872f)]
    [InlineData(90f, 300f, 100f, true, 100f, 300f)]
    [InlineData(180f, 300f, 100f, true, 300f, 100f)]
    [InlineData(-180f, 300f, 100f, true, 300f, 100f)]
    [InlineData(270f, 300f, 100f, true, 100f, 300f)]
    [InlineData(-270f, 300f, 100f, true, 100f, 300f)]
    [InlineData(90.0001f, 100f, 100f, true, 100f, 100f)]
    [InlineData(45f, 100f, 100f, false, 0f, 0f)]
    [InlineData(0.5f, 100f, 100f, false, 0f, 0f)]
    // A hundredth of a degree is nothing on a chip but a visible tilt across a whole board.
    [InlineData(90.01f, 1000f, 800f, false, 0f, 0f)]
    public void Turned_rectangles_count_as_upright_only_when_their_corners_stay_put(
        float degrees, float width, float height, bool upright, float screenWidth, float screenHeight)
    {
        Assert.Equal(upright, QuarterTurns.Upright(degrees, new Vector2(width, height), out var size));
        if (upright) Assert.Equal(new Vector2(screenWidth, screenHeight), size);
    }
}
