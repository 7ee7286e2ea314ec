/*
 * Drives the focus ring by keyboard and checks which object has the focus and what Enter does to
 * it. Most tests start a host in the room, press keys through it and compare FocusController's
 * focused object with the expected button, furniture or task bubble. Popups are given their slide
 * time first, as the default focus is read once they are at rest. The tutorial tests chain helpers
 * that wait for a step by its id, check where the focus is and press Enter, so their ids must come
 * in the order the tutorial plays them.
 */
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Content.Scenes;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Tutorial;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Ui;

/// <summary>The focus ring on the room screen and in the popups: where it starts, where the keys take it, and what Enter presses.</summary>
[Collection("Game")]
public sealed class FocusTests
{
    private static FocusController focus => FocusController.instance!;

    /// <summary>
    /// Null when nothing has the focus, so a comparison with a button's name then fails as an
    /// ordinary assertion.
    /// </summary>
    private static string? focusedName => focus.focused?.Name;

    private static Popup room => UIController.screens[UIController.RoomScreen];

    /// <summary>
    /// Read from the active list at every use, so it may name another task once the first is
    /// completed. A test that completes it keeps the task in a local beforehand.
    /// </summary>
    private static Homemerge.Game.Tasks.Task firstTask => TasksController.activeTasks[0];

    /// <summary>
    /// The caller owns the host and disposes it. The second stepped here lets the room settle
    /// before the first key.
    /// </summary>
    private static HeadlessHost inRoom()
    {
        var host = HeadlessHost.Start(openRoom: true);
        host.Step(1);
        return host;
    }

    /// <summary>Puts what the first task asks for on the board.</summary>
    private static void fillFirstTask(HeadlessHost host)
    {
        // Clears the board first, so the chips can be laid out from cell 0 without meeting others.
        B.keepOnly();
        var cell = 0;
        // One chip is put down for each piece asked for, in successive cells: a row asking for two
        // and a row asking for one take cells 0, 1 and 2.
        foreach (var row in firstTask.itemsCount)
            for (var k = 0; k < row.count; k++)
                B.put(row.item.id, cell++);
        host.Frames(1);
    }

    private static void open(HeadlessHost host, string popup)
    {
        UIController.showPopup(popup);
        // A tenth of a second more than the slide, so the popup is at rest when the focus is read.
        host.Step(Popup.SlideSeconds + 0.1);
    }

    /// <summary>
    /// The first string picks the case in the switch, the second is the name of the object that
    /// must have the focus. Where the main action can't be taken the focus falls on Close or Go,
    /// and the gem question starts on No, so a stray Enter spends nothing.
    /// </summary>
    public static TheoryData<string, string> defaults => new()
    {
        { "task that can be completed", "CompleteButton" },
        { "task still lacking items", PopupFrameBuilder.CloseButtonName },
        { "task list with one to complete", "CompleteButton" },
        { "task list with none to complete", "GoButton" },
        { "style picker", "SelectButton" },
        { "level not yet reached", PopupFrameBuilder.CloseButtonName },
        { "gem question", "NoButton" },
        { "settings", "Option0" }, // the Sound page's tab, first in reading order
        { "room finished", RoomFinishedPopupBuilder.ContinueButton },
    };

    [Theory]
    [MemberData(nameof(defaults))]
    public void each_popup_opens_on_its_default(string what, string expected)
    {
        using var host = HeadlessHost.Start(openRoom: true, dev: what == "room finished");
        host.Step(1);
        // Right for the two cases that open a single task; the others replace it with the popup
        // they open.
        var expectedPopup = UIController.TaskPopup;
        switch (what)
        {
            case "task that can be completed":
                fillFirstTask(host);
                firstTask.furniture!.taskClick();
                break;
            case "task still lacking items":
                B.keepOnly();
                host.Frames(1);
                firstTask.furniture!.taskClick();
                break;
            case "task list with one to complete":
                fillFirstTask(host);
                UIController.showPopup(expectedPopup = UIController.TasksPopup);
                break;
            case "task list with none to complete":
                B.keepOnly();
                host.Frames(1);
                UIController.showPopup(expectedPopup = UIController.TasksPopup);
                break;
            // The task is held in a local, since completing it can change what firstTask returns.
            // No items were put down for it, hence the cheat, and its furniture gets time to
            // appear before its styles are asked for.
            case "style picker":
                var done = firstTask;
                done.complete(cheat: true);
                done.furniture!.updateView();
                host.Step(1.5);
                done.furniture.variantClick();
                expectedPopup = UIController.VariantsPopup;
                break;
            case "level not yet reached":
                UIController.showPopup(expectedPopup = UIController.LevelPopup);
                break;
            case "gem question":
                // One above the limit is the lowest price that brings the question. The callback
                // is empty because only the focus matters here.
                ConfirmPopup.spendGems(ConfirmPopup.GemsAskedAbove + 1, () => { });
                expectedPopup = UIController.ConfirmPopup;
                break;
            case "settings":
                UIController.showPopup(expectedPopup = UIController.SettingsPopup);
                break;
            case "room finished":
                // The loop ends because a completed task leaves the active list. The first entry
                // is read afresh each round, so tasks that become active on the way are completed
                // too.
                while (TasksController.activeTasks.Count > 0)
                {
                    var next = TasksController.activeTasks[0];
                    next.complete(true);
                    // A task may have no furniture, and then there is no view to update.
                    next.furniture?.updateView();
                }
                FinishedRoom.waitForCard(host);
                expectedPopup = UIController.RoomFinishedPopup;
                break;
        }
        host.Step(Popup.SlideSeconds + 0.1);
        // Names such as CompleteButton and the close button occur in more than one popup, so the
        // name alone proves little: the right popup must be on top, and the focused object must
        // lie inside it.
        Assert.Same(UIController.popups[expectedPopup], UIController.topPopup());
        Assert.Equal(expected, focusedName);
        Assert.True(focus.focused!.Transform.IsChildOf(UIController.popups[expectedPopup].Transform));
    }

    [Fact]
    public void enter_on_the_focused_complete_completes_the_task_as_a_tap_does()
    {
        using var host = inRoom();
        fillFirstTask(host);
        // Kept before Enter, because afterwards firstTask may be the next task.
        var task = firstTask;
        firstTask.furniture!.taskClick();
        host.Step(Popup.SlideSeconds + 0.1);
        Assert.Equal("CompleteButton", focusedName);
        host.Press(Key.Enter);
        host.Step(1);
        Assert.True(task.completed);
        Assert.False(UIController.isPopupOpen(UIController.TaskPopup));
    }

    [Fact]
    public void enter_on_a_complete_that_cannot_be_used_does_nothing()
    {
        using var host = inRoom();
        B.keepOnly();
        host.Frames(1);
        var task = firstTask;
        task.furniture!.taskClick();
        host.Step(Popup.SlideSeconds + 0.1);
        // Tab goes round what can be pressed: the greyed Complete is not among it.
        for (var i = 0; i < 3; i++)
        {
            host.Press(Key.Tab);
            Assert.NotEqual("CompleteButton", focusedName);
        }
        // Enter presses whatever the third Tab landed on, and the task must still be open
        // afterwards.
        host.Press(Key.Enter);
        host.Step(0.5);
        Assert.False(task.completed);
    }

    [Fact]
    public void tab_goes_over_the_room_screen_in_reading_order_and_round_and_shift_tab_goes_back()
    {
        using var host = inRoom();
        var seen = new List<GameObject>();
        // Twelve presses have to be enough to go round the screen at least once; the check on the
        // cycle below fails if they are not.
        for (var i = 0; i < 12; i++)
        {
            host.Press(Key.Tab);
            seen.Add(focus.focused!);
        }
        // Looks for the first focused object again from index 1 on, which gives the length of the
        // round: A, B, C, D, A gives 4. Without a repeat the result is -1 and the assertion fails.
        var cycle = seen.IndexOf(seen[0], 1);
        Assert.True(cycle > 0, "Tab never came back to where it started");
        var order = seen.Take(cycle).ToList();
        string names() => string.Join(", ", order.Select(o => o.Name));
        // The gear at the top, the bubble in the room, and the bottom row from the left: Play before Tasks.
        Assert.Contains(order, o => o.Name == SettingsPopupBuilder.GearButton);
        Assert.Contains(order, o => o.Transform.IsChildOf(firstTask.furniture!.taskGO!.Transform));
        var play = order.FindIndex(o => o.Name == RoomScreenBuilder.PlayButton);
        var tasks = order.FindIndex(o => o.Name == RoomScreenBuilder.TasksButton);
        // The bubble is recognised by its place under the task's object, since the name of what is
        // focused in it is not fixed here.
        var bubble = order.FindIndex(o => o.Transform.IsChildOf(firstTask.furniture!.taskGO!.Transform));
        Assert.True(order.FindIndex(o => o.Name == SettingsPopupBuilder.GearButton) < bubble && bubble < play && play < tasks, names());

        // Shift+Tab walks the same cycle backwards.
        var at = focus.focused;
        // Shift is held through the Keyboard itself while the host presses Tab, and must be
        // released afterwards or later keys would count as shifted.
        Keyboard.Press(Key.LeftShift);
        host.Press(Key.Tab);
        Keyboard.Release(Key.LeftShift);
        host.Frames(1);
        // One place back, wrapping at the start: from index 0 in a round of 4, (0 - 1 + 4) % 4
        // gives 3, the last one.
        var back = order[(order.IndexOf(at!) - 1 + order.Count) % order.Count];
        Assert.Same(back, focus.focused);
    }

    [Fact]
    public void the_arrows_move_to_the_nearest_that_way_and_enter_on_the_bubble_opens_the_task()
    {
        using var host = inRoom();
        host.Press(Key.Tab);
        // Down from wherever it starts at the top, then left or right along the bottom row.
        for (var i = 0; i < 4 && focusedName != RoomScreenBuilder.PlayButton; i++) host.Press(Key.Down);
        // The loop gives up after four presses, so a Play button out of reach shows up here and
        // not as an endless loop.
        Assert.Equal(RoomScreenBuilder.PlayButton, focusedName);
        host.Press(Key.Right);
        Assert.Equal(RoomScreenBuilder.TasksButton, focusedName);
        host.Press(Key.Left);
        Assert.Equal(RoomScreenBuilder.PlayButton, focusedName);
        host.Press(Key.Up);
        Assert.True(focus.focused!.Transform.IsChildOf(firstTask.furniture!.taskGO!.Transform), focusedName);
        host.Press(Key.Enter);
        host.Step(0.5);
        Assert.True(UIController.isPopupOpen(UIController.TaskPopup));
        // Closing the popup gives the room its focus back where it was.
        host.Press(Key.Escape);
        host.Step(0.5);
        Assert.True(focus.focused!.Transform.IsChildOf(firstTask.furniture!.taskGO!.Transform), focusedName);
    }

    [Fact]
    public void finished_furniture_can_be_focused_and_enter_opens_its_styles()
    {
        using var host = inRoom();
        var task = firstTask;
        task.complete(cheat: true);
        var furniture = task.furniture!;
        furniture.updateView();
        // The finished furniture needs this time before its model is looked up and focused.
        host.Step(1.5);
        var model = furniture.modelOf(furniture.shownVariant)!;
        // Stops as soon as the model has the focus, so Enter goes to it. After twelve presses it
        // gives up and the next assertion fails.
        for (var i = 0; i < 12 && !ReferenceEquals(focus.focused, model); i++) host.Press(Key.Tab);
        Assert.Same(model, focus.focused);
        host.Press(Key.Enter);
        host.Step(0.5);
        Assert.True(UIController.isPopupOpen(UIController.VariantsPopup));
        Assert.Equal("SelectButton", focusedName);
    }

    [Fact]
    public void tab_reaches_the_rows_of_the_task_list_below_its_window_and_scrolls_each_into_view()
    {
        using var host = inRoom();
        B.keepOnly();
        // Five tasks are made active by hand so that the list grows longer than its window;
        // otherwise there would be nothing to scroll.
        foreach (var t in TasksController.instance!.tasks.Take(5)) t.active = true;
        host.Frames(1);
        open(host, UIController.TasksPopup);
        var list = UIController.popups[UIController.TasksPopup].GameObject.GetComponent<TasksPopup>()!;
        // The group holding the rows is what scrolls, and its parent is the window the rows are
        // seen through.
        var window = (RectTransform)list.tasksGroup!.Parent!;
        // Hidden rows are left out, as they cannot take the focus and would spoil the count at the
        // end.
        var rows = list.tasksGroup.Children.Where(r => r.GameObject.ActiveSelf).ToList();
        Assert.True(rows.Count >= 4, $"{rows.Count} rows");
        // Measured once before tabbing, since the window stays put while the rows move inside it.
        var (wMin, wMax) = window.WorldRect();
        // The last row starts below the window: it can only be reached by scrolling.
        Assert.True(((RectTransform)rows[^1]).WorldRect().Min.Y < wMin.Y);
        var reached = new HashSet<Transform>();
        // Two presses for each row and two over: five rows get 12 presses, enough to pass other
        // buttons on the way.
        for (var i = 0; i < 2 * rows.Count + 2; i++)
        {
            host.Press(Key.Tab);
            var go = focus.focused!;
            if (go.Name != "GoButton") continue;
            // A set of rows, so one reached twice on a second round still counts once and the
            // final count shows that none was missed.
            reached.Add(go.Transform.Parent!);
            var (min, max) = ((RectTransform)go.Transform).WorldRect();
            // Checked right after the key press, so the scrolling must already be done. One unit
            // of slack is allowed at either edge.
            Assert.True(min.Y >= wMin.Y - 1 && max.Y <= wMax.Y + 1, $"the focused Go of row {rows.IndexOf(go.Transform.Parent!)} stands at {min.Y}..{max.Y}, outside the window {wMin.Y}..{wMax.Y}");
        }
        Assert.Equal(rows.Count, reached.Count);
    }

    [Fact]
    public void the_ring_shows_round_the_focus_only_for_a_key_player()
    {
        using var host = inRoom();
        var ring = focus.ring!;
        host.Press(Key.Tab);
        host.Frames(1);
        Assert.True(ring.isShown);
        // The rectangle the ring is meant to surround. It has to lie strictly inside the ring on
        // all four sides, so a ring of the same size would fail.
        var marked = FocusTargets.rectOf(focus.focused!)!.Value;
        var (min, max) = ((RectTransform)ring.Transform).WorldRect();
        Assert.True(min.X < marked.Min.X && min.Y < marked.Min.Y && max.X > marked.Max.X && max.Y > marked.Max.Y, $"ring {min}..{max} round {marked}");
        // A tap somewhere empty: the player is on the pointer now.
        host.TapAt(new System.Numerics.Vector2(540, 960));
        host.Frames(1);
        Assert.False(ring.isShown);
    }

    [Fact]
    public void on_the_board_the_focus_leaves_the_keys_to_the_board_until_a_popup_opens()
    {
        // Started without openRoom, so the board is on screen, and Tab must leave the focus empty
        // there.
        using var host = HeadlessHost.Start();
        host.Step(1);
        host.Press(Key.Tab);
        Assert.Null(focus.focused);
        Assert.False(focus.ring!.isShown);
        open(host, UIController.SettingsPopup);
        Assert.Equal("Option0", focusedName);
    }

    // The board's steps are played with the pointer: the board's own keys are not the focus ring's.
    private static void mergeHinted(HeadlessHost host)
    {
        // The hinted pair belongs to the tutorial's merge step, so that step must be showing
        // before this is called.
        host.Drag(FieldController.hintChip1!.GameObject, FieldController.hintChip2!.GameObject);
        host.Step(0.8);
    }

    private static void untilShown(HeadlessHost host, string id)
    {
        // Polls every 0.1 seconds for up to 8 seconds of game time. The id alone is not enough: a
        // step can be current before it is showing, and input sent then would come too early.
        for (var t = 0.0; t < 8; t += 0.1)
        {
            if (TutorialController.currentId == id && TutorialController.instance!.isStepShowing) return;
            host.Step(0.1);
        }
        Assert.Fail($"step '{id}' did not show; the tutorial is at '{TutorialController.currentId}'");
    }

    /// <summary>A step done with Enter alone: the focus is on what it waits for (the dialog's Next, the button the hand points at).</summary>
    private static void enter(HeadlessHost host, string id)
    {
        untilShown(host, id);
        host.Step(0.3);
        var tutorial = TutorialController.instance!;
        // A step that points the hand at something has a forced target; one without is a plain
        // dialogue, which waits for its Next button.
        var expected = tutorial.forcedTarget?.Name ?? "NextButton";
        Assert.Equal(expected, focusedName);
        host.Press(Key.Enter);
        host.Step(0.6);
        // Checks that the step was left, not which one follows; the wait for the next id does
        // that.
        Assert.True(id != TutorialController.currentId, $"Enter on {expected} left the tutorial at '{id}'");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void the_tutorial_is_played_with_enter_everywhere_but_on_the_board(bool landscape)
    {
        using var host = HeadlessHost.Start(openRoom: true, tutorial: true, landscape: landscape);
        foreach (var id in new[] { "Hello", "Boxes", "Ondri", "PlayClick", "Workshop" }) enter(host, id);
        untilShown(host, "MergeTools");
        mergeHinted(host);
        untilShown(host, "MergeBrushes");
        mergeHinted(host);
        untilShown(host, "Source");
        // The object the hand points at is the source. It is tapped twice with a pause between,
        // and the step after it is then expected.
        var source = TutorialController.instance!.steps[TutorialController.currentStep].goForHand!;
        host.Tap(source);
        host.Step(0.3);
        host.Tap(source);
        host.Step(0.8);
        enter(host, "Ready");
        untilShown(host, "HomeClick");
        // Tapped and not entered, because the board is still on screen and the keys there belong
        // to it.
        host.Tap(TutorialController.instance.forcedTarget!);
        host.Step(0.6);
        foreach (var id in new[] { TutorialController.TaskClickId, "CompleteClick", "Sofa", "FreePlay" }) enter(host, id);
        Assert.True(TutorialController.isFinish);
        Assert.True(TasksController.instance!.tasks[0].completed);
    }

    [Fact]
    public void while_the_hand_waits_tab_goes_only_over_what_the_dim_layer_leaves_in_reach()
    {
        using var host = HeadlessHost.Start(openRoom: true, tutorial: true);
        // Plays the dialogues that come first and stops before Enter on PlayClick, so the hand is
        // still waiting while Tab is tried.
        foreach (var id in new[] { "Hello", "Boxes", "Ondri" }) enter(host, id);
        untilShown(host, "PlayClick");
        host.Step(0.3);
        Assert.Equal(RoomScreenBuilder.PlayButton, focusedName);
        var seen = new HashSet<string>();
        // Six presses for two expected stops go round more than once, so anything else within
        // reach would turn up in the set.
        for (var i = 0; i < 6; i++)
        {
            host.Press(Key.Tab);
            seen.Add(focusedName!);
        }
        // The way on and the settings (kept in reach for Quit); the tasks button lies under the dim layer.
        Assert.Equal(new HashSet<string> { RoomScreenBuilder.PlayButton, SettingsPopupBuilder.GearButton }, seen);
        Assert.False(UIController.isPopupOpen(UIController.TasksPopup));
    }
}
