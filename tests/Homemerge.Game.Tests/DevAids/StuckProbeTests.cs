/*
 * Puts a headless game into a state a player could be stuck in, runs the probe on it and reads
 * back whether a move was reached, after how many inputs and by which steps. Each test starts from
 * inRoom, changes what is on screen and then steps half a second so that the change has taken
 * effect before the probe looks.
 */
using Homemerge.Engine.Ui;
using Homemerge.Game.Tutorial;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using Homemerge.Testing.Exploring;

namespace Homemerge.Game.Tests.DevAids;

/// <summary>The explorer's soft-lock probe: it finds its way back to a move on the board through what is on screen, and only through that.</summary>
[Collection("Game")]
public sealed class StuckProbeTests
{
    private static HeadlessHost inRoom()
    {
        var host = HeadlessHost.Start(openRoom: true);
        // The steps let the room come up; a start that ended elsewhere would fail here and not in
        // the probe.
        host.Step(2, 0.1);
        Assert.True(ShownScreen.room);
        return host;
    }

    private static Button button(string path) => UIController.instance!.canvasUI!.Transform.Find(path)!.GameObject.GetComponent<Button>()!;

    [Fact]
    public void from_the_room_behind_an_open_popup_it_closes_the_popup_goes_to_the_board_and_makes_a_move()
    {
        using var host = inRoom();
        UIController.showPopup(UIController.SettingsPopup);
        host.Step(0.5, 0.1);

        var result = new StuckProbe().run(host);

        Assert.True(result.reached, result.how);
        Assert.StartsWith("room; popups SettingsPopup", result.state);
        // Closing the popup and going to the board take an input each, which leaves at most one
        // more for the move.
        Assert.True(result.inputs is >= 2 and <= 3, $"{result.inputs} inputs: {result.how}");
        Assert.True(ShownScreen.board);
    }

    [Fact]
    public void a_lone_hand_on_a_button_it_can_tap_is_followed()
    {
        using var host = inRoom();
        var play = button(UIController.RoomScreen + "/PlayButton");
        TutorialController.instance!.instantiateHandSeparately(play.GameObject, play);
        host.Step(0.5, 0.1);

        var result = new StuckProbe().run(host);

        Assert.True(result.reached, result.how);
        // A reached move is not enough: the hand must also have let go of its target.
        Assert.Null(ShownScreen.handTarget);
    }

    [Fact]
    public void a_layer_over_everything_that_takes_every_tap_is_a_lock_whatever_is_drawn()
    {
        using var host = inRoom();
        // The fade between screens left up for good: it takes the taps so nothing changes under it.
        var splash = UIController.instance!.splash!;
        splash.GameObject.SetActive(true);
        host.Step(0.5, 0.1);

        var result = new StuckProbe().run(host);

        Assert.False(result.reached);
        // The probe gives up only after spending its whole input budget.
        Assert.Equal(StuckProbe.Inputs, result.inputs);
        Assert.Contains("press Escape", result.how);
        Assert.Contains("tap RoomUI/PlayButton at 540,150 (covered)", result.how);
    }
}
