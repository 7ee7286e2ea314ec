/*
 * Checks which parts of the canvas the redraw plan marks for repainting between frames. Each test
 * builds a small scene of boxes in a UiFrame, draws a first frame to set the baseline, changes
 * something, and reads the next frame's Full flag, Dirty rectangles and drawn States. Every call
 * to Next becomes the baseline for the one after it, so the order of changes and calls matters.
 * UiFrame.Pixels turns a box's canvas numbers into the pixel rectangle that the dirty areas are
 * compared with.
 */
using System.Numerics;
using Homemerge.Engine.Ui;
using Raylib_cs;
using EngineColor = Homemerge.Engine.Core.Color;
using Image = Homemerge.Engine.Ui.Image;

namespace Homemerge.Desktop.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, never in parallel.
/// </summary>
[Collection(UiFrame.Collection)]
public class RedrawPlanTests
{
    /// <summary>
    /// These match the boxes the tests add at (100, 100) and (700, 700); change either side and the
    /// other must follow.
    /// </summary>
    private static readonly Rectangle ChipArea = UiFrame.Pixels(100, 100, 100, 100);
    private static readonly Rectangle FarArea = UiFrame.Pixels(700, 700, 100, 100);

    [Fact]
    public void The_first_frame_is_drawn_whole_a_steady_one_not_at_all_and_invalidating_draws_whole_again()
    {
        var ui = new UiFrame();
        ui.Box(100, 100, 100, 100);
        ui.Box(700, 700, 100, 100);

        Assert.True(ui.Next().Full);
        // Nothing changed since the frame before, so this must be neither a full redraw nor a
        // partial one.
        var steady = ui.Next();
        Assert.False(steady.Full);
        Assert.Empty(steady.Dirty);

        ui.Plan.Invalidate();
        Assert.True(ui.Next().Full);
        // Invalidate costs one whole frame only; the next is steady again.
        Assert.Empty(ui.Next().Dirty);
    }

    public static TheoryData<string> Changes => new() { "moved", "resized", "recoloured", "faded out", "resprited", "turned", "removed" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_graphic_redraws_where_it_was_and_where_it_is_and_nothing_else(string change)
    {
        var ui = new UiFrame();
        var chip = ui.Box(100, 100, 100, 100);
        ui.Box(700, 700, 100, 100);
        // Uses up the whole first frame, so the next one reports just the change under test.
        ui.Next();

        // Stays the old area for changes that leave the box in place, and also for fading and
        // removal, where only the old area needs repainting.
        var now = ChipArea;
        switch (change)
        {
            case "moved":
                chip.Rect.AnchoredPosition = new Vector2(300, 150);
                now = UiFrame.Pixels(300, 150, 100, 100);
                break;
            case "resized":
                chip.Rect.SizeDelta = new Vector2(160, 120);
                now = UiFrame.Pixels(100, 100, 160, 120);
                break;
            case "recoloured":
                chip.Color = new EngineColor(1, 0, 0);
                break;
            case "faded out":
                chip.Color = EngineColor.Clear;
                break;
            case "resprited":
                chip.Sprite = Sprite.Rounded(0.5f);
                break;
            case "turned":
                chip.Rect.LocalEulerAngles = new Vector3(0, 0, 45);
                // Zero width skips the check of the new area below; the turned shape has a test of
                // its own.
                now = new Rectangle(0, 0, 0, 0);
                break;
            case "removed":
                ui.Remove(chip);
                break;
        }
        var (full, dirty, _) = ui.Next();

        Assert.False(full);
        Assert.True(UiFrame.Redraws(dirty, ChipArea), $"{change}: the area it was drawn in stays stale");
        if (now.Width > 0) Assert.True(UiFrame.Redraws(dirty, now), $"{change}: the area it is drawn in now is not redrawn");
        Assert.False(UiFrame.Touches(dirty, FarArea), $"{change}: a graphic far away is redrawn too");
    }

    [Fact]
    public void A_turned_graphic_redraws_all_its_turned_corners_reach()
    {
        var ui = new UiFrame();
        var chip = ui.Box(100, 100, 100, 100);
        ui.Next();

        chip.Rect.LocalEulerAngles = new Vector3(0, 0, 45);
        var (_, dirty, _) = ui.Next();

        // Turned an eighth about its lower-left corner, the square's far corner swings out to
        // 100 * sqrt(2) above it and its right corner goes left of where it started.
        var reach = 100 * MathF.Sqrt(2);
        // The reach is about 141.4, so the box spans x from 29.3 to 170.7 and y from 100 to 241.4.
        Assert.True(UiFrame.Redraws(dirty, UiFrame.Pixels(100 - reach / 2, 100, reach, reach)));
    }

    [Fact]
    public void A_graphic_that_comes_above_one_it_was_below_redraws_its_area()
    {
        var ui = new UiFrame();
        ui.Box(100, 100, 100, 100);
        ui.Box(150, 150, 100, 100);
        ui.Box(700, 700, 100, 100);
        ui.Next();

        // Swaps the two overlapping boxes in the draw list and leaves the far one at index 2, so
        // only the order changes, no box's own properties.
        var item = ui.Items[0];
        ui.Items.RemoveAt(0);
        ui.Items.Insert(1, item);
        var (full, dirty, _) = ui.Next();

        Assert.False(full);
        Assert.True(UiFrame.Redraws(dirty, ChipArea));
        Assert.False(UiFrame.Touches(dirty, FarArea));
    }

    [Fact]
    public void A_change_over_most_of_the_canvas_redraws_it_whole_and_a_smaller_one_does_not()
    {
        var ui = new UiFrame();
        var panel = ui.Box(0, 0, 1000, 500);
        var card = ui.Box(0, 600, 1000, 300);
        ui.Next();

        // The card alone is 1000 by 300, which must stay a partial redraw.
        card.Color = new EngineColor(0.5f, 0.5f, 0.5f);
        Assert.False(ui.Next().Full);

        panel.Color = new EngineColor(0.5f, 0.5f, 0.5f);
        // Changed back in the same frame as the panel, so the two areas count together: 300,000
        // plus 500,000 square units.
        card.Color = EngineColor.White;
        Assert.True(ui.Next().Full);
    }

    [Fact]
    public void A_banner_redraws_its_box_when_it_comes_and_again_when_it_goes()
    {
        var ui = new UiFrame();
        ui.Box(100, 100, 100, 100);
        ui.Next();
        var box = new Rectangle(300, 60, 400, 88);

        Assert.True(UiFrame.Redraws(ui.Next(box).Dirty, box));
        // The banner has not moved, yet its box is still redrawn while it is up.
        Assert.True(UiFrame.Redraws(ui.Next(box).Dirty, box));
        // Called without the box, the banner is gone and what lay under it must be repainted.
        Assert.True(UiFrame.Redraws(ui.Next().Dirty, box));
        Assert.Empty(ui.Next().Dirty);
    }

    [Fact]
    public void A_slow_move_is_redrawn_in_visible_steps_and_exactly_where_it_is_once_it_stops_or_changes_otherwise()
    {
        var ui = new UiFrame();
        ui.Plan.MotionTolerance = 1f;
        var chip = ui.Box(100, 100, 100, 100);
        // The box is 100 wide, so its exact centre is x + 50; at 100.8 it is still drawn at 150,
        // as 0.8 is within the tolerance of 1.
        ui.Next();
        // (x, what changes besides, redrawn, the centre it is drawn at)
        var steps = new (float X, bool Recolour, bool Redrawn, float Drawn)[]
        {
            (100.4f, false, false, 150f),
            (100.8f, false, false, 150f),
            // Past the tolerance from where it was last drawn, not from the frame before.
            (101.2f, false, true, 151.2f),
            (101.5f, true, true, 151.5f),
            (101.8f, false, false, 151.5f),
            // It stopped: drawn where it really is.
            (101.8f, false, true, 151.8f),
            (101.8f, false, false, 151.8f),
        };
        foreach (var (x, recolour, redrawn, drawn) in steps)
        {
            chip.Rect.AnchoredPosition = new Vector2(x, 100);
            // A colour change forces a redraw although the move since the last one is only 0.3,
            // and the position catches up with it.
            if (recolour) chip.Color = new EngineColor(1, 0, 0);
            var frame = ui.Next();
            Assert.True(redrawn == frame.Dirty.Count > 0, $"at {x}: redrawn {frame.Dirty.Count > 0}, wanted {redrawn}");
            Assert.Equal(drawn, frame.States[0].Centre.X, 3);
        }
    }

    [Fact]
    public void Without_a_tolerance_every_step_of_a_move_is_redrawn()
    {
        var ui = new UiFrame();
        var chip = ui.Box(100, 100, 100, 100);
        ui.Next();

        // A step of 0.2 is enough here, as MotionTolerance is left unset.
        chip.Rect.AnchoredPosition = new Vector2(100.2f, 100);
        Assert.NotEmpty(ui.Next().Dirty);
    }

    [Fact]
    public void A_graphic_inside_a_mask_is_clipped_to_the_mask_in_pixels()
    {
        var ui = new UiFrame();
        var list = ui.Box(100, 100, 300, 200);
        var mask = list.GameObject.AddComponent<RectMask>();
        var row = ui.Box(0, 0, 300, 60);
        row.Rect.SetParent(list.Rect);
        row.Rect.AnchoredPosition = new Vector2(0, 20);
        // Replaces the row's draw item with one that carries the mask, keeping its layer; Capture
        // then fills the plan's States.
        ui.Items[1] = new UiTree.DrawItem(row, ui.Items[1].Layer, mask);
        ui.Capture();

        Assert.Equal(UiFrame.Pixels(100, 100, 300, 200), ui.Plan.States[1].Mask);
        // The row sits 20 above the list's lower edge at 100, so at 120, and its centre is half
        // its height of 60 below its top in pixels.
        Assert.Equal(UiFrame.Pixels(100, 120, 300, 60).Y + 30, ui.Plan.States[1].Centre.Y);
    }
}
