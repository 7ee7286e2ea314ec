/*
 * Plays the end of a room on a headless game: the tasks are completed by cheat, the camera swings
 * round, the card comes up, and leaving the card switches the saved setting to the other home. The
 * tests step the host's clock by hand and then compare the stored keys, the loaded scene and the
 * task list. Tasks and popups are reached through static controllers, so the helpers look them up
 * at each use and keep working after a room change or a restart. What one host hands to the next
 * is the preference store.
 */
using System.Globalization;
using System.Numerics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Storage;
using Homemerge.Engine.Ui;
using Homemerge.Game.Content.Scenes;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using Task = Homemerge.Game.Tasks.Task;

namespace Homemerge.Game.Tests.Tasks;

/// <summary>The finished room's moment: the look around, the card with what the room paid, and the change on Continue only.</summary>
[Collection("Game")]
public sealed class RoomFinishedTests
{
    private static List<Task> tasks => TasksController.instance!.tasks;

    private static Task last => tasks.Single(t => t.id == Task.LastTaskOfRoom);

    private static bool roomShown => UIController.screens[UIController.RoomScreen].GameObject.ActiveSelf;

    /// <summary>
    /// Reads 0, the seaside home, when the key has not been written yet.
    /// </summary>
    private static int setting(HeadlessHost host) => host.Store.GetInt(RoomController.SettingKey, 0);

    /// <summary>
    /// The second of play lets the room open before a test touches it. Handing the same store to
    /// two hosts in turn plays a restart.
    /// </summary>
    private static HeadlessHost inRoom(IPreferenceStore? store = null, bool openRoom = true)
    {
        var host = HeadlessHost.Start(store, openRoom: openRoom, dev: true);
        host.Step(1);
        return host;
    }

    /// <summary>Every task done but the last, which is then completed: the room is finished.</summary>
    private static void finishRoom(HeadlessHost host)
    {
        // The active tasks are read again on each pass, because completing one can open others.
        // The last task is passed over until it is the only one left or none is active, so its
        // completion is what ends the room.
        while (TasksController.activeTasks.Any(t => t != last))
        {
            var next = TasksController.activeTasks.First(t => t != last);
            next.complete(true);
            next.furniture?.updateView();
        }
        last.complete(true);
        last.furniture?.updateView();
    }

    [Fact]
    public void the_last_task_looks_around_the_room_shows_the_card_and_waits_for_continue()
    {
        using var host = inRoom();
        var camera = RoomController.instance!.cameraRoom!.Transform;
        // Position and rotation are value types, so this pair keeps the starting pose while the
        // camera moves on.
        var framed = (camera.Position, camera.Rotation);
        finishRoom(host);

        // The look around: the camera leaves its framed pose, turning about the room, and comes back to it.
        var farthest = 0f;
        // Steps of a tenth of a second sample the swing closely enough to catch its farthest
        // point. The clock limit below makes a missing card fail the test instead of looping for
        // ever.
        while (!FinishedRoom.cardUp)
        {
            host.Step(0.1);
            farthest = MathF.Max(farthest, Vector3.Distance(camera.Position, framed.Position));
            Assert.True(host.Clock.UtcNow < new DateTime(2026, 1, 1, 12, 1, 0, DateTimeKind.Utc), "no card came");
        }
        Assert.True(farthest > 0.3f, $"the camera moved only {farthest} m");
        // The comparison is exact, so the swing has to end on the saved pose itself and not merely
        // near it.
        Assert.Equal(framed.Position, camera.Position);
        Assert.Equal(framed.Rotation, camera.Rotation);

        // Half a minute without input must change nothing: the card stays, the setting is still 0
        // and the old scene is still loaded.
        host.Step(30);
        Assert.True(FinishedRoom.cardUp);
        Assert.Equal(0, setting(host));
        Assert.True(SceneManager.IsLoaded(1));
        Assert.True(roomShown);
        Assert.Equal("Seaside living room", FinishedRoom.card.roomText!.Value);
        Assert.Equal(RoomFinishedPopupBuilder.Title, UIController.popups[UIController.RoomFinishedPopup].Transform.Find("Body/Title/TitleText")!.GameObject.GetComponent<Text>()!.Value);

        // Continue alone writes the change: the setting goes from 0 to 1, the completed key
        // becomes 1, scene 3 is loaded, and only the first task of the new room is active.
        FinishedRoom.pressContinue(host);
        Assert.False(FinishedRoom.cardUp);
        Assert.Equal(1, setting(host));
        Assert.Equal(1, host.Store.GetInt(RoomController.Room1CompletedKey));
        Assert.True(SceneManager.IsLoaded(3));
        Assert.True(roomShown);
        Assert.Equal(new[] { tasks[0] }, TasksController.activeTasks);
        // Nothing brings the card back in the fresh room.
        host.Step(15);
        Assert.False(FinishedRoom.cardUp);
        Assert.Equal(1, setting(host));
    }

    [Fact]
    public void the_card_shows_what_every_task_of_the_room_paid_added_up_with_its_pictures()
    {
        using var host = inRoom();
        finishRoom(host);
        FinishedRoom.waitForCard(host);
        var card = FinishedRoom.card;
        // Worked out here from the content: each account's amounts, and how many of each other item.
        var amounts = new Dictionary<string, int>();
        // Consumable rewards add up by account, the others by item id at one apiece. Two coin
        // rewards of 50 and 70 give Coin 120, while the same tool given by two tasks gives 2 under
        // its id.
        foreach (var reward in tasks.SelectMany(t => t.rewards))
        {
            var key = reward.consumable ? reward.type.ToString() : reward.id;
            amounts[key] = amounts.GetValueOrDefault(key) + (reward.consumable ? reward.count : 1);
        }
        // The accounts by the pictures the header shows them with, the items by their chips.
        var accounts = new Dictionary<string, string> { ["Ui/coin"] = "Coin", ["Ui/star"] = "Exp", ["Ui/energy"] = "Energy", ["Ui/gem"] = "Gem" };
        var shown = new Dictionary<string, int>();
        // Reads the number on a cell with or without a leading x, so "x3" gives 3.
        int amountOf(Transform cell) => int.Parse(cell.Find("AmountText")!.GameObject.GetComponent<Text>()!.Value.TrimStart('x'), CultureInfo.InvariantCulture);
        // Inactive cells are skipped, as they show the player nothing. Add throws on a key it
        // already holds, so an account or item spread over two cells fails here instead of being
        // summed quietly.
        foreach (var cell in card.currencyCells!.Children.Where(c => c.GameObject.ActiveSelf))
            shown.Add(accounts[cell.Find("Tile/Icon")!.GameObject.GetComponent<Image>()!.Sprite!.Name], amountOf(cell));
        foreach (var cell in card.itemCells!.Children.Where(c => c.GameObject.ActiveSelf))
        {
            var chip = cell.Find("Tile/Chip")!.GameObject.GetComponent<Homemerge.Game.Board.Chip>()!;
            Assert.False(chip.item.consumable, $"{chip.item.id} is an account's reward among the items");
            Assert.True(chip.GameObject.ActiveInHierarchy, $"{chip.item.id} shows no picture");
            shown.Add(chip.item.id, amountOf(cell));
        }
        // Both sides are sorted by key, because the order of the cells and the order of the tasks'
        // rewards need not agree.
        Assert.Equal(amounts.OrderBy(p => p.Key), shown.OrderBy(p => p.Key));
        Assert.True(shown["Coin"] > 100, "the coins are not added up");
    }

    [Fact]
    public void the_city_flat_is_named_on_its_card_and_continue_leads_back_to_the_seaside()
    {
        // The store is filled before the host starts, so the game opens straight in the second
        // home.
        var store = new MemoryPreferenceStore();
        store.SetInt(RoomController.SettingKey, 1);
        store.SetInt(RoomController.Room1CompletedKey, 1);
        using var host = inRoom(store);
        finishRoom(host);
        FinishedRoom.waitForCard(host);
        Assert.Equal("City flat", FinishedRoom.card.roomText!.Value);
        FinishedRoom.pressContinue(host);
        // From setting 1 the change goes back to 0, so the two homes take turns. The title below
        // shows that the tasks are named for the seaside again.
        Assert.Equal(0, setting(host));
        Assert.True(SceneManager.IsLoaded(1));
        Assert.Equal("A Seat by the Sea", tasks[0].title);
    }

    public static TheoryData<string> closes => new() { "x", "beside", "escape", "continue twice", "continue and escape" };

    [Theory]
    [MemberData(nameof(closes))]
    public void every_way_off_the_card_goes_on_to_the_next_home_once(string how)
    {
        using var host = inRoom();
        finishRoom(host);
        FinishedRoom.waitForCard(host);
        var popup = UIController.popups[UIController.RoomFinishedPopup];
        var button = FinishedRoom.card.continueButton!.GameObject;
        // The last two cases send more input after the first tap, while the change is under way,
        // to show that it cannot be started twice.
        switch (how)
        {
            case "x":
                host.Tap(popup.Transform.Find("Body/" + PopupFrameBuilder.CloseButtonName)!.GameObject);
                break;
            case "beside":
                // Taps in line with the middle of the card's body but at height 40, to land beside
                // it.
                host.TapAt(new Vector2(HeadlessHost.CentreOf(popup.Transform.Find("Body")!.GameObject).X, 40));
                break;
            case "escape":
                host.Press(Key.Escape);
                break;
            case "continue twice":
                host.Tap(button);
                host.Tap(button);
                break;
            case "continue and escape":
                host.Tap(button);
                host.Press(Key.Escape);
                host.Step(0.1);
                host.Press(Key.Escape);
                break;
        }
        // Leaves time for the change, and for a wrongly started second one, to finish before the
        // setting is read.
        host.Step(3);
        // Once: a second change would take the player back to the room just finished.
        Assert.Equal(1, setting(host));
        Assert.True(SceneManager.IsLoaded(3));
        Assert.False(FinishedRoom.cardUp);
        // Checked for the X alone, whose tap must not also reach a settings button.
        Assert.False(UIController.isPopupOpen(UIController.SettingsPopup) && how == "x", "the X opened the settings");
    }

    [Fact]
    public void a_player_who_goes_to_the_board_during_the_look_around_gets_the_card_there_and_continue_shows_the_next_home()
    {
        using var host = inRoom();
        var camera = RoomController.instance!.cameraRoom!.Transform;
        var framed = (camera.Position, camera.Rotation);
        finishRoom(host);
        // Waits out the time the new piece takes to settle and one second more, so the camera is
        // already in its swing. The check below proves that, as otherwise the return to the framed
        // pose would show nothing.
        host.Step(RoomController.PieceSettleSeconds + 1);
        Assert.NotEqual(framed.Position, camera.Position);
        host.Tap(UIController.screens[UIController.RoomScreen].Transform.Find(RoomScreenBuilder.PlayButton)!.GameObject);
        host.Step(0.8);
        Assert.False(roomShown);
        // Left mid-swing, the camera is back on its framed pose at once.
        Assert.Equal(framed, (camera.Position, camera.Rotation));
        // The card comes to the board; Continue shows the next home.
        FinishedRoom.waitForCard(host);
        // The card must not pull the player back to the room; that happens on Continue, which also
        // writes the setting.
        Assert.False(roomShown);
        Assert.Equal(0, setting(host));
        FinishedRoom.pressContinue(host);
        Assert.Equal(1, setting(host));
        Assert.True(roomShown);
        Assert.True(SceneManager.IsLoaded(3));
    }

    [Fact]
    public void closing_every_popup_leaves_the_card_up()
    {
        using var host = inRoom();
        finishRoom(host);
        FinishedRoom.waitForCard(host);
        // Code that clears the popups must not dismiss the card, since the unchanged setting shows
        // that the room has not moved on.
        UIController.hideAllPopups();
        host.Step(1);
        Assert.True(FinishedRoom.cardUp);
        Assert.Equal(0, setting(host));
    }

    [Theory]
    // seconds after the last task when the game closes, and whether it opens on the board
    [InlineData(0.0, false)]
    [InlineData(1.0, false)]
    [InlineData(4.0, false)]
    [InlineData(9.0, false)]
    [InlineData(9.0, true)]
    public void a_restart_during_the_moment_or_with_the_card_up_comes_back_to_the_card(double after, bool onBoard)
    {
        var store = new MemoryPreferenceStore();
        // The block disposes the first host before the second one starts on the same store, so
        // what the second knows of the game has come through the stored keys.
        using (var host = inRoom(store))
        {
            finishRoom(host);
            host.Step(after);
            Assert.Equal(0, setting(host));
        }
        using var again = HeadlessHost.Start(store, openRoom: !onBoard, dev: true);
        FinishedRoom.waitForCard(again);
        // The card comes up on whichever screen the game opened on, without switching to the room.
        Assert.Equal(!onBoard, roomShown);
        Assert.Equal(0, setting(again));
        Assert.Equal("Seaside living room", FinishedRoom.card.roomText!.Value);
        // The finished tasks have to survive until Continue. After it the same list is checked the
        // other way round, with none completed.
        Assert.All(tasks, t => Assert.True(t.completed, $"{t.id} was lost"));
        FinishedRoom.pressContinue(again);
        Assert.Equal(1, setting(again));
        Assert.True(SceneManager.IsLoaded(3));
        Assert.True(roomShown);
        Assert.All(tasks, t => Assert.False(t.completed));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(12)]
    [InlineData(60)]
    public void a_restart_just_after_continue_ends_in_one_of_the_two_homes_never_stuck(int frames)
    {
        // The frame counts close the game at several points after the tap, from at once to well
        // into the change. The setting may have been written or not, and both are accepted as long
        // as the player ends in the second home.
        var store = new MemoryPreferenceStore();
        using (var host = inRoom(store))
        {
            finishRoom(host);
            FinishedRoom.waitForCard(host);
            // Taps the button directly and runs only the given number of frames, so that the game
            // can close before the change is done.
            host.Tap(FinishedRoom.card.continueButton!.GameObject);
            host.Frames(frames);
        }
        using var again = inRoom(store);
        if (setting(again) == 0)
        {
            // Closed before the change was written: the card again, which leads on.
            FinishedRoom.waitForCard(again);
            FinishedRoom.pressContinue(again);
        }
        // Both paths meet here and must give the same result: setting 1, no card, and only the
        // first task active.
        again.Step(3);
        Assert.Equal(1, setting(again));
        Assert.False(FinishedRoom.cardUp);
        Assert.Equal(new[] { tasks[0] }, TasksController.activeTasks);
        Assert.True(roomShown);
    }
}
