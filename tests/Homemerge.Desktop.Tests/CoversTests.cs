/*
 * Checks how drawing is saved where an opaque graphic hides what lies beneath it.
 * Covers.Background looks for the topmost graphic that fills an area and returns the index to
 * start drawing from, with the colour to clear to. Covers.Find and HiddenPart handle graphics that
 * are still drawn but partly hidden by a later one. The tests add boxes to a UiFrame from bottom
 * to top, adjust them, call Capture, and then query the states in its plan, whose indexes follow
 * the order of adding.
 */
using System.Numerics;
using Homemerge.Desktop.Rendering.Ui;
using Homemerge.Engine.Ui;
using Raylib_cs;
using EngineColor = Homemerge.Engine.Core.Color;
using Material = Homemerge.Engine.Ui.Material;

namespace Homemerge.Desktop.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(UiFrame.Collection)]
public class CoversTests
{
    /// <summary>
    /// An unlikely colour, so a result that merely passes the caller's colour through cannot be
    /// taken for the white of a covering panel.
    /// </summary>
    private static readonly Color Empty = new(1, 2, 3, 4);

    /// <summary>
    /// The flag says whether the panel may be replaced by clearing the area to its colour.
    /// </summary>
    public static TheoryData<string, bool> Panels => new()
    {
        { "opaque", true },
        { "translucent", false },
        { "picture", false },
        { "partly filled", false },
        { "turned a quarter", true },
        { "tilted", false },
        { "rounded, area in the middle", true },
        { "rounded, area in a corner", false },
        { "masked away from the area", false },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Only_an_opaque_upright_fill_of_the_whole_area_is_cleared_to_instead_of_drawn(string panel, bool covers)
    {
        var ui = new UiFrame();
        var image = ui.Box(100, 100, 600, 600);
        var chip = ui.Box(200, 200, 100, 100);
        var area = UiFrame.Pixels(300, 300, 100, 100);
        switch (panel)
        {
            case "translucent":
                image.Color = new EngineColor(1, 1, 1, 0.95f);
                break;
            case "picture":
                image.Sprite = Sprite.Picture("wall");
                break;
            case "partly filled":
                image.Fill = ImageFill.Horizontal;
                // The filled part is 594 of 600 pixels wide, so the area at 300 to 400 lies within
                // it from whichever side it starts. A partial fill is refused even so.
                image.FillAmount = 0.99f;
                break;
            case "turned a quarter":
                // About its middle, so it keeps its place.
                image.Rect.Pivot = new Vector2(0.5f, 0.5f);
                // The middle of a box that starts at 100 and is 600 wide: 100 + 600 / 2 = 400. A
                // square turned a quarter about that point covers the same pixels.
                image.Rect.AnchoredPosition = new Vector2(400, 400);
                image.Rect.LocalEulerAngles = new Vector3(0, 0, 90);
                break;
            case "tilted":
                // One degree shifts the far end of a 600-pixel side by about 10 pixels, and that
                // is enough to rule the panel out.
                image.Rect.LocalEulerAngles = new Vector3(0, 0, 1);
                break;
            case "rounded, area in the middle":
                image.Sprite = Sprite.Rounded(0.5f);
                break;
            case "rounded, area in a corner":
                image.Sprite = Sprite.Rounded(0.5f);
                // Ten pixels in from the panel's corner, where the rounding may leave pixels
                // unfilled.
                area = UiFrame.Pixels(110, 110, 20, 20);
                break;
            case "masked away from the area":
                var frame = ui.Box(100, 100, 100, 100);
                var mask = frame.GameObject.AddComponent<RectMask>();
                // The frame serves just as a mask from 100 to 200, so its own draw item is taken
                // out. The panel's item is then replaced by one carrying that mask, which keeps
                // the panel off the area at 300 to 400.
                ui.Items.RemoveAt(ui.Items.Count - 1);
                ui.Items[0] = new UiTree.DrawItem(image, ui.Items[0].Layer, mask);
                break;
        }
        ui.Capture();

        var from = Covers.Background(ui.Plan.States, area, Empty, out var colour);

        // The panel has index 0. When it covers, drawing starts after it at 1; otherwise it starts
        // at 0 and the caller's colour is kept.
        Assert.Equal(covers ? 1 : 0, from);
        Assert.Equal(covers ? new Color(255, 255, 255, 255) : Empty, colour);
        // Either way the chip drawn on the panel is drawn.
        Assert.True(from <= ui.Items.FindIndex(i => ReferenceEquals(i.Graphic, chip)));
    }

    [Fact]
    public void The_topmost_cover_decides_and_what_lies_above_it_is_still_drawn()
    {
        var ui = new UiFrame();
        ui.Box(0, 0, 1000, 1000).Color = new EngineColor(0, 0, 1);
        ui.Box(100, 100, 600, 600).Color = new EngineColor(0, 1, 0);
        ui.Box(200, 200, 100, 100).Color = new EngineColor(0.5f, 0.5f, 0.5f, 0.5f);
        var greyed = ui.Box(800, 800, 150, 150);
        greyed.Color = new EngineColor(1, 0, 0);
        greyed.Material = Material.Greyed;
        ui.Capture();

        // Index 2 is the half-transparent box. It cannot cover, so the green panel below it gives
        // the colour and the box is still drawn on top.
        Assert.Equal(2, Covers.Background(ui.Plan.States, UiFrame.Pixels(200, 200, 50, 50), Empty, out var colour));
        Assert.Equal(new Color(0, 255, 0, 255), colour);
        Assert.Equal(1, Covers.Background(ui.Plan.States, UiFrame.Pixels(750, 750, 20, 20), Empty, out colour));
        Assert.Equal(new Color(0, 0, 255, 255), colour);
        // Greyed: its brightness, a little darker.
        Assert.Equal(4, Covers.Background(ui.Plan.States, UiFrame.Pixels(850, 850, 20, 20), Empty, out colour));
        Assert.Equal(new Color(61, 61, 61, 255), colour);
        // Half on the green panel, half off: only the blue one fills it all.
        Assert.Equal(1, Covers.Background(ui.Plan.States, UiFrame.Pixels(650, 300, 100, 100), Empty, out _));
    }

    [Fact]
    public void A_large_graphic_is_drawn_around_only_what_a_cover_above_it_hides()
    {
        var ui = new UiFrame();
        ui.Box(0, 0, 1000, 1000);
        ui.Box(100, 100, 800, 800);
        ui.Box(50, 50, 900, 900);
        ui.Capture();
        var covers = new Covers();
        // Zero means drawing starts at the first graphic, so every opaque box may count as a cover
        // for those below it.
        covers.Find(ui.Plan.States, 0);
        var area = UiFrame.Pixels(0, 0, 1000, 1000);

        Assert.True(covers.HiddenPart(0, area, out var hidden));
        // Boxes 1 and 2 both lie above box 0, and the larger one, from 50 to 950, is reported.
        Assert.Equal(UiFrame.Pixels(50, 50, 900, 900), hidden);
        Assert.True(covers.HiddenPart(1, area, out hidden));
        Assert.Equal(UiFrame.Pixels(50, 50, 900, 900), hidden);
        // Nothing above the top one hides any of it.
        Assert.False(covers.HiddenPart(2, area, out _));
        // Covers below where drawing starts are cleared to, not drawn around.
        covers.Find(ui.Plan.States, 3);
        // Starting at 3 puts all three boxes before the first one drawn, so none is left to hide
        // anything.
        Assert.False(covers.HiddenPart(0, area, out _));
    }
}
