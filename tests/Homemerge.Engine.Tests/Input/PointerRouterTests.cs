/*
 * Feeds presses, moves and releases to PointerRouter and checks which handlers receive them. The
 * constructor resets the process state, clears the shared event list and loads a small canvas
 * scene; the tests then compare PointerProbe.Events and the button's clicks with the expected
 * order. The last test drives the keyboard through the frame loop instead.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Input;
using Homemerge.Engine.Loop;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tests.Scene;
using Homemerge.Engine.Tests.Ui;
using Homemerge.Engine.Ui;

namespace Homemerge.Engine.Tests.Input;

[Collection("Engine")]
public sealed class PointerRouterTests
{
    private GameObject cell = null!;
    private GameObject chip = null!;
    private GameObject icon = null!;
    private GameObject neighbour = null!;
    private Button button = null!;
    private readonly List<string> clicks = new();

    /// <summary>
    /// A board cell (drag and tap handler) holding a chip (tap handler) with an icon graphic; a
    /// neighbouring cell; a button with a label graphic.
    /// </summary>
    public PointerRouterTests()
    {
        ProcessState.Reset();
        PointerProbe.Events.Clear();
        DelegateScene.Load(() =>
        {
            var canvas = UiBuild.RootCanvas("canvas");
            // The cell covers 100 to 200 on both axes and the chip fills it, while the icon covers
            // only 110 to 190. The neighbour starts at x 200, right at the cell's edge.
            cell = UiBuild.Node(canvas.Transform, "cell", 100, 100, 100, 100);
            cell.AddComponent<Image>();
            cell.AddComponent<PointerProbe>();
            chip = UiBuild.Node(cell.Transform, "chip", 0, 0, 100, 100);
            chip.AddComponent<ClickProbe>();
            icon = UiBuild.Box(chip.Transform, "icon", 10, 10, 80, 80).GameObject;
            neighbour = UiBuild.Box(canvas.Transform, "neighbour", 200, 100, 100, 100).GameObject;
            neighbour.AddComponent<PointerProbe>();
            var buttonObject = UiBuild.Box(canvas.Transform, "button", 500, 500, 200, 100).GameObject;
            button = buttonObject.AddComponent<Button>();
            UiBuild.Box(buttonObject.Transform, "label", 20, 20, 160, 60);
        });
        // The button is assigned inside the scene's build callback, so the listener can be added
        // only after the load.
        button.AddListener(() => clicks.Add("button"));
    }

    private static void Tap(float x, float y)
    {
        PointerRouter.PointerDown(new Vector2(x, y));
        PointerRouter.PointerUp(new Vector2(x, y));
    }

    [Fact]
    public void A_tap_goes_to_the_nearest_tap_handler_above_the_hit_graphic()
    {
        Tap(150, 150); // the icon

        // ClickProbe does not handle presses, so the press goes up past the chip to the cell,
        // while the click stops at the chip.
        Assert.Equal(new[] { "cell.Down@150,150", "chip.Click" }, PointerProbe.Events);
    }

    [Fact]
    public void Without_a_nearer_handler_the_tap_goes_further_up()
    {
        // A disabled handler is passed over, so both the press and the click now reach the cell.
        chip.GetComponent<ClickProbe>()!.Enabled = false;
        Tap(150, 150);
        Tap(105, 105); // the cell's own graphic, outside the icon

        Assert.Equal(new[] { "cell.Down@150,150", "cell.Click@150,150", "cell.Down@105,105", "cell.Click@105,105" }, PointerProbe.Events);
    }

    [Fact]
    public void A_tap_on_a_buttons_label_clicks_the_button_unless_it_is_not_interactable()
    {
        Tap(600, 550);
        button.Interactable = false;
        Tap(600, 550);
        // Only the first tap counts; the one made while the button is not interactable adds
        // nothing.
        Assert.Equal(new[] { "button" }, clicks);
        Assert.Empty(PointerProbe.Events);
    }

    [Fact]
    public void A_small_wobble_is_still_a_tap()
    {
        PointerRouter.PointerDown(new Vector2(150, 150));
        PointerRouter.PointerMove(new Vector2(158, 150));
        // Each move stays 8 units from the press point, which is within the drag threshold.
        PointerRouter.PointerMove(new Vector2(150, 158));
        PointerRouter.PointerUp(new Vector2(152, 152));

        Assert.Equal(new[] { "cell.Down@150,150", "chip.Click" }, PointerProbe.Events);
        Assert.False(PointerRouter.IsDragging);
    }

    [Fact]
    public void Moving_past_the_threshold_drags_and_never_taps()
    {
        PointerRouter.PointerDown(new Vector2(150, 150));
        PointerRouter.PointerMove(new Vector2(155, 150));
        // The move of 5 units starts nothing, but this one is 50 units from the press. It raises
        // BeginDrag and the first Drag at the same position.
        PointerRouter.PointerMove(new Vector2(200, 150));
        Assert.True(PointerRouter.IsDragging);
        PointerRouter.PointerMove(new Vector2(250, 160));
        // The release sends a last Drag at its own position before EndDrag, so a handler sees the
        // final place before the drag ends.
        PointerRouter.PointerUp(new Vector2(260, 160));

        Assert.Equal(new[]
        {
            "cell.Down@150,150",
            "cell.BeginDrag@200,150",
            "cell.Drag@200,150",
            "cell.Drag@250,160",
            "cell.Drag@260,160",
            "cell.EndDrag@260,160",
        }, PointerProbe.Events);
        Assert.False(PointerRouter.IsDragging);
    }

    [Fact]
    public void A_release_far_from_the_press_is_a_drag_even_without_moves()
    {
        PointerRouter.PointerDown(new Vector2(150, 150));
        // The release alone is 100 units away, so the whole drag sequence comes from this one
        // call.
        PointerRouter.PointerUp(new Vector2(250, 150));

        Assert.Equal(new[] { "cell.Down@150,150", "cell.BeginDrag@250,150", "cell.Drag@250,150", "cell.EndDrag@250,150" }, PointerProbe.Events);
    }

    [Fact]
    public void A_release_over_another_object_is_not_a_tap()
    {
        // At x 195 the press is right of the icon, on the cell's own graphic. Ten units further
        // the neighbour is hit, and neither object gets a click.
        PointerRouter.PointerDown(new Vector2(195, 150));
        PointerRouter.PointerUp(new Vector2(205, 150)); // inside the threshold, but over the neighbour

        Assert.Equal(new[] { "cell.Down@195,150" }, PointerProbe.Events);
    }

    [Fact]
    public void A_tap_on_empty_space_reaches_nothing()
    {
        Tap(900, 1800);
        Assert.Empty(PointerProbe.Events);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_press_target_destroyed_before_the_release_gets_nothing()
    {
        PointerRouter.PointerDown(new Vector2(150, 150));
        // With the chip gone, the cell under the pointer could still take a tap, but the click is
        // not passed on to it.
        GameObject.Destroy(chip);
        PointerRouter.PointerUp(new Vector2(150, 150));

        Assert.Equal(new[] { "cell.Down@150,150" }, PointerProbe.Events);
    }

    [Fact]
    public void A_drag_target_destroyed_mid_drag_gets_no_more_events()
    {
        PointerRouter.PointerDown(new Vector2(150, 150));
        PointerRouter.PointerMove(new Vector2(200, 150));
        // The drag belongs to the cell, so its destruction means no further Drag and no EndDrag,
        // even though moves and a release still arrive.
        GameObject.Destroy(cell);
        PointerRouter.PointerMove(new Vector2(250, 150));
        PointerRouter.PointerUp(new Vector2(250, 150));

        Assert.Equal(new[] { "cell.Down@150,150", "cell.BeginDrag@200,150", "cell.Drag@200,150" }, PointerProbe.Events);
        Assert.False(PointerRouter.IsDragging);
        // A new tap at the release point shows that the router has let go of the lost drag and
        // accepts the next press.
        Tap(250, 150);
        Assert.Equal("neighbour.Click@250,150", PointerProbe.Events.Last());
    }

    [Fact]
    public void A_changed_drag_threshold_does_not_outlive_a_process_reset()
    {
        // With this threshold the 60 unit release below would be a tap, so the BeginDrag shows
        // that the reset restored a smaller one.
        PointerRouter.DragThreshold = 1000;
        ProcessState.Reset();
        PointerProbe.Events.Clear();
        var scene = DelegateScene.Load(() =>
        {
            var canvas = UiBuild.RootCanvas("canvas");
            UiBuild.Box(canvas.Transform, "board", 0, 0, 1080, 1920).GameObject.AddComponent<PointerProbe>();
        });

        PointerRouter.PointerDown(new Vector2(100, 100));
        PointerRouter.PointerUp(new Vector2(160, 100));

        Assert.Contains("board.BeginDrag@160,100", PointerProbe.Events);
        Assert.True(scene.IsLoaded);
    }

    [Fact]
    public void A_key_went_down_only_in_the_frame_after_the_press_and_is_held_until_released()
    {
        var reader = new GameObject("keys").AddComponent<KeyReader>();
        FrameLoop.RunFrame(0.1);
        // The press falls between frames 1 and 2, so frame 2 sees the key go down, frame 3 sees it
        // only held, and frame 4 comes after the release.
        Keyboard.Press(Key.D);
        FrameLoop.RunFrame(0.1);
        FrameLoop.RunFrame(0.1);
        Keyboard.Release(Key.D);
        FrameLoop.RunFrame(0.1);

        Assert.Equal(new[] { (1L, false, false), (2L, true, true), (3L, false, true), (4L, false, false) }, reader.Seen);
        Assert.False(Keyboard.WentDown(Key.D));
    }
}
