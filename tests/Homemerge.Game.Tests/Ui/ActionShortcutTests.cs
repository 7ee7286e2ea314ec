/*
 * Drives a headless game by key and pad and checks which screen or popup results. Each test starts
 * its own host, sends input, lets game time pass and then reads the state through the static
 * UIController. Most input goes through press, which waits a second afterwards so that one press
 * has settled before the next. Tests about moments inside a transition call the host directly and
 * choose their own timing.
 */
using Homemerge.Engine.Input;
using Homemerge.Game.Content.Scenes;
using Homemerge.Game.Tutorial;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Ui;

/// <summary>Back, Settings, Room and Board from the keys and the pad: the same ways as the buttons, and only where a tap would reach them.</summary>
[Collection("Game")]
public sealed class ActionShortcutTests
{
    private static bool open(string popup) => UIController.isPopupOpen(popup);

    private static bool onBoard => UIController.isScreenShownOrComing(UIController.BoardScreen);

    private static bool inRoom => UIController.isScreenShownOrComing(UIController.RoomScreen);

    /// <summary>A key (by name) or a pad button ("pad:South") pressed for a frame, then time for fades and slides.</summary>
    private static void press(HeadlessHost host, string input)
    {
        // The prefix is four characters long, so "pad:South" leaves "South" for the parse.
        // Enum.Parse throws on an unknown name, so a mistyped InlineData value fails the test
        // instead of pressing nothing.
        if (input.StartsWith("pad:"))
        {
            var button = Enum.Parse<PadButton>(input[4..]);
            Gamepad.SetConnected(true);
            Gamepad.Press(button);
            // The button has to stay down across a frame; released before it, the press would be
            // over before any update ran.
            host.Frames(1);
            Gamepad.Release(button);
        }
        else host.Press(Enum.Parse<Key>(input));
        // Without this wait the next press could fall into a fade, where input is ignored, and a
        // "nothing happens" check would pass for the wrong reason.
        host.Step(1);
    }

    [Theory]
    [InlineData("H", "B")]
    [InlineData("pad:LeftShoulder", "pad:RightShoulder")]
    public void room_and_board_switch_screens_and_do_nothing_on_the_screen_they_lead_to(string room, string board)
    {
        using var host = B.emptyBoard();
        Assert.True(onBoard);

        // Pressing the way to the current screen comes first, so a shortcut that toggled between
        // screens would already fail here.
        press(host, board);
        Assert.True(onBoard);
        press(host, room);
        Assert.True(inRoom);
        press(host, room);
        Assert.True(inRoom);
        press(host, board);
        Assert.True(onBoard);
    }

    [Theory]
    [InlineData("O", "Escape")]
    [InlineData("pad:Start", "pad:East")]
    [InlineData("O", "Backspace")]
    public void settings_open_on_either_screen_and_back_closes_them(string settings, string back)
    {
        using var host = B.emptyBoard();

        press(host, settings);
        Assert.True(open(UIController.SettingsPopup));
        // Open already: the gear is under them, so nothing happens.
        press(host, settings);
        Assert.True(open(UIController.SettingsPopup));
        press(host, back);
        Assert.False(open(UIController.SettingsPopup));

        // Switched by code, so this half does not depend on the Room shortcut. The step after it
        // lets the fade end before the settings input is sent.
        UIController.showScreen(UIController.RoomScreen);
        host.Step(1);
        press(host, settings);
        Assert.True(open(UIController.SettingsPopup));
        press(host, back);
        Assert.False(open(UIController.SettingsPopup));
    }

    [Theory]
    [InlineData("H")]
    [InlineData("O")]
    [InlineData("pad:LeftShoulder")]
    [InlineData("pad:Start")]
    public void nothing_under_an_open_popup_is_pressed(string input)
    {
        using var host = B.emptyBoard();
        UIController.showPopup(UIController.InventoryPopup);
        host.Step(0.5);

        press(host, input);

        // The three checks cover both kinds of input: a Room press that got through would change
        // the screen, a Settings press would open the second popup.
        Assert.True(onBoard);
        Assert.True(open(UIController.InventoryPopup));
        Assert.False(open(UIController.SettingsPopup));
    }

    [Fact]
    public void nothing_is_pressed_through_the_fade_between_screens()
    {
        using var host = B.emptyBoard();
        // Pressed on the host, because the full second in press would outlast the fade. After 0.4
        // seconds the room already counts as shown while the splash is still active.
        host.Press(Key.H);
        host.Step(0.4);
        Assert.True(inRoom);
        Assert.True(UIController.instance!.splash!.GameObject.ActiveSelf);

        // The room is shown but still fading in: Play lies under the splash.
        host.Press(Key.B);
        // Long enough for a wrongly accepted switch to show up before the screen is checked.
        host.Step(1);

        Assert.True(inRoom);
    }

    [Fact]
    public void a_back_taken_by_the_board_first_leaves_the_popups_alone()
    {
        using var host = B.emptyBoard();
        var taker = new Homemerge.Engine.Scene.GameObject("BackTaker").AddComponent<BackTaker>();

        press(host, "Escape");

        // Proves that Back arrived and was consumed; otherwise the closed popup below could simply
        // mean that no input came through.
        Assert.True(taker.took);
        Assert.False(open(UIController.SettingsPopup));
    }

    private sealed class BackTaker : Homemerge.Engine.Scene.Component
    {
        public bool took;

        /// <summary>
        /// The non-short-circuit |= calls Consume on every update, even once took is true, and
        /// keeps the flag set after the frame of the press.
        /// </summary>
        protected override void OnUpdate() => took |= Actions.Consume(GameAction.Back);
    }

    [Fact]
    public void the_tutorial_dialog_holds_the_screen_and_the_settings_as_escape_does()
    {
        using var host = HeadlessHost.Start(openRoom: true, tutorial: true);
        host.Step(2);
        Assert.Equal("Hello", TutorialController.currentId);
        Assert.True(open(TutorialBuilder.PopupName));

        // The dialog is up in the room, so the pad button tries to leave for the board and O tries
        // to open the settings. The unchanged id afterwards shows that neither press advanced the
        // tutorial.
        press(host, "pad:RightShoulder");
        press(host, "O");
        Assert.True(inRoom);
        Assert.Equal("Hello", TutorialController.currentId);
        Assert.False(open(UIController.SettingsPopup));
    }
}
