/*
 * Plays situations where popups, the tutorial overlay, the room change and dragging meet, and
 * checks that the player can always go on. Input goes mostly through real taps and keys on a
 * headless host, so a button covered by another layer fails as it would for a player. The helpers
 * look up screens and popups through the static controllers at each call, since these change with
 * a restart. Several tests run twice on one store, or go through the room change, to see what was
 * saved and what carried over.
 */
using System.Numerics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Physics;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Storage;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Content.Scenes;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tutorial;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using Homemerge.Game.Tests.Support;
using B = Homemerge.Game.Tests.Support.Board;
using Task = Homemerge.Game.Tasks.Task;

namespace Homemerge.Game.Tests.App;

/// <summary>
/// Where the parts meet: a waiting level-up at start, popups across the room change, Go in the
/// room, a drag when a window opens. Played with real taps, so a layer that takes every tap
/// shows up as a tap that does nothing.
/// </summary>
[Collection("Game")]
public sealed class NeverStuckTests
{
    /// <summary>
    /// Looked up on each use, so after a second start it belongs to the running game and not to the
    /// closed one.
    /// </summary>
    private static GameObject overlay => TutorialController.instance!.tutorialOverlay!;

    private static Transform room => UIController.screens[UIController.RoomScreen].Transform;

    private static Transform board => UIController.screens[UIController.BoardScreen].Transform;

    private static bool roomShown => room.GameObject.ActiveSelf;

    /// <summary>
    /// Throws with the path that is missing, which tells more than a null reference later on.
    /// </summary>
    private static GameObject find(Transform from, string path) => from.Find(path)?.GameObject ?? throw new InvalidOperationException("no " + path);

    private static GameObject popupPart(string popup, string path) => find(UIController.popups[popup].Transform, path);

    /// <summary>
    /// The settle time, in game seconds, lets what the tap started finish before the test looks;
    /// screen changes and the level-up are given longer than popups.
    /// </summary>
    private static void tap(HeadlessHost host, GameObject target, double settle = 0.6)
    {
        host.Tap(target);
        host.Step(settle);
    }

    [Fact]
    public void a_level_waiting_at_start_leaves_the_room_free_and_is_taken_on_the_board_with_words_and_a_way_out()
    {
        var store = new MemoryPreferenceStore();
        // The key C is pressed until a level can be taken, but it is not taken, so the save is
        // left with a level-up waiting.
        using (var first = HeadlessHost.Start(store, dev: true))
        {
            while (!LevelController.availableToLevelUp) first.Press(Key.C);
            first.Step(1);
        }
        using var host = HeadlessHost.Start(store, openRoom: true);
        host.Step(2);
        Assert.True(roomShown);
        Assert.False(overlay.ActiveSelf, "the overlay is up over the room, where its star is not");
        // The tap must reach the button: an overlay left over the room would swallow it.
        tap(host, find(room, RoomScreenBuilder.TasksButton));
        Assert.True(UIController.isPopupOpen(UIController.TasksPopup), "the Tasks button did nothing");
        host.Press(Key.Escape);
        host.Step(0.5);

        tap(host, find(room, RoomScreenBuilder.PlayButton), 1.5);
        Assert.False(roomShown, "Play did nothing");
        Assert.True(overlay.ActiveSelf);
        var hint = TutorialController.instance!.overlayText!;
        // Words alone are not enough; the parent has to be visible in the whole hierarchy for the
        // player to read them.
        Assert.True(hint.Transform.Parent!.GameObject.ActiveInHierarchy);
        Assert.NotEqual("", hint.Value);

        // The settings open over the overlay, and their close button works.
        host.Press(Key.Escape);
        host.Step(0.5);
        Assert.True(UIController.isPopupOpen(UIController.SettingsPopup));
        // The overlay gives way while the settings are open and comes back when they close;
        // otherwise it could cover their close button.
        Assert.False(overlay.ActiveSelf);
        tap(host, popupPart(UIController.SettingsPopup, "Body/CloseButton"));
        Assert.False(UIController.isPopupOpen(UIController.SettingsPopup), "the settings' X did nothing");
        Assert.True(overlay.ActiveSelf);

        // The gear and Home stay in reach above it.
        tap(host, find(board, SettingsPopupBuilder.GearButton));
        Assert.True(UIController.isPopupOpen(UIController.SettingsPopup), "the gear is under the overlay");
        host.Press(Key.Escape);
        host.Step(0.5);
        tap(host, find(board, "RoomButton"), 1.5);
        Assert.True(roomShown, "Home is under the overlay");
        Assert.False(overlay.ActiveSelf);

        tap(host, find(room, RoomScreenBuilder.PlayButton), 1.5);
        // The way out the overlay points to: the star opens the level popup, and its button raises
        // the level from 1 to 2.
        tap(host, Currency.exp!.GameObject);
        Assert.True(UIController.isPopupOpen(UIController.LevelPopup));
        tap(host, UIController.popups[UIController.LevelPopup].GameObject.GetComponent<LevelPopup>()!.levelUpButton!.GameObject, 2.5);
        Assert.Equal(2, LevelController.level);
        Assert.False(overlay.ActiveSelf);
    }

    /// <summary>Completes every task of the room on show but the last with the developer key.</summary>
    private static Task leaveOnlyTheLastTask(HeadlessHost host)
    {
        var last = TasksController.instance!.tasks.Find(t => t.id == Task.LastTaskOfRoom)!;
        // Completing a task can open others, so the active list is read again on each round until
        // only the last task is left.
        while (TasksController.activeTasks.Any(t => t != last))
        {
            var next = TasksController.activeTasks.First(t => t != last);
            next.complete(true);
            // complete was called directly, so the furniture's view is brought up to date here.
            next.furniture?.updateView();
        }
        Assert.True(last.active);
        return last;
    }

    [Fact]
    public void a_style_picker_open_across_the_room_change_closes_and_writes_no_style_into_the_fresh_room()
    {
        var store = new MemoryPreferenceStore();
        using (var host = HeadlessHost.Start(store, openRoom: true, dev: true))
        {
            host.Step(1);
            var last = leaveOnlyTheLastTask(host);
            host.Press(Key.T);
            host.Step(0.6);
            var model = last.furniture!.modelOf(0)!;
            // The model stands in the 3D room, so the centre of its collider is turned into a
            // canvas point to tap.
            host.TapAt(HeadlessHost.CanvasPointOf(model.GetComponent<BoxCollider>()!.WorldBounds.Center));
            host.Step(0.3);
            Assert.True(UIController.isPopupOpen(UIController.VariantsPopup), "the new model offered no styles");
            // Kept now, so that its Select can still be called after the room has changed and the
            // popup has closed.
            var picker = UIController.popups[UIController.VariantsPopup].GameObject.GetComponent<VariantsPopup>()!;
            FinishedRoom.waitForCard(host);
            Assert.False(UIController.isPopupOpen(UIController.VariantsPopup), "the style picker outlived its room");
            FinishedRoom.pressContinue(host);
            Assert.Equal(1, store.GetInt(RoomController.SettingKey));
            // Even a Select that got through counts nothing as done in the fresh room.
            picker.selectClick();
            Assert.DoesNotContain(TasksController.instance!.tasks, t => t.completed);
        }
        // A second start reads the save alone and shows whether a style or a completion was
        // written for the fresh room after all.
        using var again = HeadlessHost.Start(store, openRoom: true);
        again.Step(3);
        Assert.Equal(1, store.GetInt(RoomController.SettingKey));
        Assert.DoesNotContain(TasksController.instance!.tasks, t => t.completed);
    }

    private static Transform tasksRow(int index) => UIController.popups[UIController.TasksPopup].GameObject.GetComponent<TasksPopup>()!.tasksGroup!.GetChild(index);

    /// <summary>Opens the tasks popup in the room and taps Go on the first row: the pointer must land on that task's bubble, which pulses.</summary>
    private static void goToFirstTask(HeadlessHost host)
    {
        tap(host, find(room, RoomScreenBuilder.TasksButton));
        Assert.True(UIController.isPopupOpen(UIController.TasksPopup));
        var task = TasksController.activeTasks[0];
        // A short settle, because the bubble has to be caught in the middle of its pulse; two
        // seconds later its scale must be back at 1.
        tap(host, find(tasksRow(0), "GoButton"), 0.1);
        var pointer = RoomUI.instance!.taskPointer!;
        var bubble = task.furniture!.taskGO!;
        Assert.True(pointer.ActiveInHierarchy, "Go shows no pointer");
        // The pointer is hung under the bubble itself, so it must have moved to this task's
        // bubble, wherever it was before.
        Assert.Same(bubble.Transform, pointer.Transform.Parent);
        Assert.True(bubble.ActiveInHierarchy);
        Assert.True(bubble.Transform.LocalScale.X > 1.01f, "the bubble does not pulse");
        host.Step(2);
        Assert.Equal(1f, bubble.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void go_in_the_room_points_at_the_task_bubble_every_time_also_after_the_room_change_whose_badges_are_fresh()
    {
        using var host = HeadlessHost.Start(openRoom: true, dev: true);
        host.Step(1);
        goToFirstTask(host);
        // Repeated on purpose: the second Go must move and pulse just as the first did.
        goToFirstTask(host);

        var last = leaveOnlyTheLastTask(host);
        B.keepOnly();
        // What the first task of the next room needs, doubled: ready as soon as that room opens.
        var first = TasksController.instance!.tasks[0];
        // A row that needs 2 of an item gets 4 chips. Each goes to the first cell free at that
        // moment, so the board must have space for them all.
        foreach (var row in first.itemsCount)
            for (var n = 0; n < 2 * row.count; n++) Chip.create(row.item, FieldController.firstFreeCellId);
        // The same task object is asked again after the room change, where it must be filled with
        // no new chip made.
        Assert.False(first.filled);
        last.complete(true);
        FinishedRoom.waitForCard(host);
        FinishedRoom.pressContinue(host);
        host.Step(2);
        Assert.Equal(1, host.Store.GetInt(RoomController.SettingKey));
        Assert.True(first.filled);
        // Inactive badges are searched too, so a badge left hidden fails on the next line with its
        // message and not on a null.
        var badge = find(room, RoomScreenBuilder.TasksButton).GetComponentInChildren<Badge>(includeInactive: true)!;
        Assert.True(badge.GameObject.ActiveSelf, "the tasks badge missed the room change");
        Assert.Equal("1", badge.counterText!.Value);
        goToFirstTask(host);
    }

    [Fact]
    public void a_window_that_opens_during_a_drag_ends_it_and_the_chip_goes_back()
    {
        using var host = B.emptyBoard();
        var bolt = B.put("Tool_1", 10);
        var other = B.put("PaintBrush_1", 12);
        var from = HeadlessHost.CentreOf(bolt.GameObject);
        var to = HeadlessHost.CentreOf(other.GameObject);
        // The drag is done by hand in steps, so that a window can be opened halfway, while the
        // pointer is still down.
        PointerRouter.PointerDown(from);
        host.Frames(1);
        PointerRouter.PointerMove(Vector2.Lerp(from, to, 0.5f));
        host.Frames(1);
        Assert.True(PointerRouter.IsDragging);
        host.Press(Key.Escape);
        Assert.True(UIController.isPopupOpen(UIController.SettingsPopup));
        // The pointer goes on and lets go over the other chip, but the drag has ended, so neither
        // chip may move, swap or change cell.
        PointerRouter.PointerMove(to);
        host.Frames(1);
        PointerRouter.PointerUp(to);
        host.Step(0.6);
        Assert.Same(bolt, B.chipIn(10));
        Assert.Same(other, B.chipIn(12));
        // The saved cell is checked as well as the board, then position and scale, so the chip is
        // back at rest and not only listed in its cell.
        Assert.Equal(10, host.Store.GetInt("CHIP_" + bolt.id + "_CELL_ID"));
        Assert.Equal(Vector3.Zero, bolt.Transform.LocalPosition);
        Assert.Equal(1f, bolt.Transform.LocalScale.X, 3);
    }
}
