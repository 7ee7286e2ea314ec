/*
 * Plays the game through a headless host and checks what Escape, a tap beside a popup, the energy
 * counter, Quit and the two fill badges do. Each test starts its own host, opens popups through
 * UIController or taps objects on the canvas, then steps time before it asserts, because a popup
 * needs a moment to open or close. UIController and Platform are static, so they are read after
 * the host has started, and the shared "Game" collection keeps xUnit from running these tests in
 * parallel with one another.
 */
using Homemerge.Engine.Core;
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Content.Scenes;
using Homemerge.Game.Economy;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Ui;

/// <summary>Escape, taps beside a popup, the energy counter, Quit, and the Bag and Rewards counts.</summary>
[Collection("Game")]
public sealed class DesktopConventionsTests
{
    private static GameObject popupRoot(string name) => UIController.popups[name].GameObject;

    /// <summary>
    /// The path is relative to the canvas. Throwing with the path in the message makes a renamed or
    /// moved object fail here, and not as a null reference further on.
    /// </summary>
    private static Transform find(string path) => UIController.instance!.canvasUI!.Transform.Find(path) ?? throw new InvalidOperationException("no " + path);

    [Fact]
    public void escape_closes_the_top_popup_and_with_none_open_brings_the_settings()
    {
        using var host = B.emptyBoard();
        UIController.showPopup(UIController.InventoryPopup);
        host.Step(0.3);
        // Opened second, so the info popup lies on top of the Bag and the first Escape has to take
        // it alone.
        UIController.showPopup(UIController.InfoPopup);
        host.Step(0.3);

        host.Press(Key.Escape);
        host.Step(0.3);
        Assert.False(popupRoot(UIController.InfoPopup).ActiveSelf);
        Assert.True(popupRoot(UIController.InventoryPopup).ActiveSelf);

        host.Press(Key.Escape);
        host.Step(0.3);
        Assert.False(popupRoot(UIController.InventoryPopup).ActiveSelf);
        // The press that closes the last popup must not also bring the settings; that takes one
        // more Escape.
        Assert.False(popupRoot(UIController.SettingsPopup).ActiveSelf);

        host.Press(Key.Escape);
        host.Step(0.3);
        Assert.True(popupRoot(UIController.SettingsPopup).ActiveSelf);
        // Once open, the settings are a popup like the others, so the next Escape closes them
        // again.
        host.Press(Key.Escape);
        host.Step(0.3);
        Assert.False(popupRoot(UIController.SettingsPopup).ActiveSelf);
    }

    [Fact]
    public void escape_leaves_a_tutorial_step_alone()
    {
        using var host = HeadlessHost.Start(tutorial: true);
        // Two seconds give the first tutorial step time to show, which the next assertions rely
        // on.
        host.Step(2);
        var tutorial = Homemerge.Game.Tutorial.TutorialController.instance!;
        Assert.True(tutorial.isStepShowing);
        var dialogue = popupRoot(TutorialBuilder.PopupName);
        Assert.True(dialogue.ActiveSelf);

        host.Press(Key.Escape);
        host.Step(0.3);
        Assert.True(dialogue.ActiveSelf, "Escape closed the tutorial's dialogue, which only its own button may");
        Assert.True(tutorial.isStepShowing);
        Assert.False(popupRoot(UIController.SettingsPopup).ActiveSelf);
    }

    [Fact]
    public void a_tap_beside_a_popup_closes_it_and_a_tap_on_it_does_not()
    {
        using var host = B.emptyBoard();
        UIController.showPopup(UIController.SettingsPopup);
        host.Step(0.3);
        var root = popupRoot(UIController.SettingsPopup);
        var body = root.Transform.Find("Body")!;

        // The caption lies inside the popup's body, so this tap counts as one on the popup and
        // must leave it open.
        host.Tap(body.Find(SettingsPopupBuilder.SoundSwitch + "/CaptionText")!.GameObject);
        host.Step(0.3);
        Assert.True(root.ActiveSelf);

        var (min, _) = ((RectTransform)body).WorldRect();
        // Y grows upwards, so this point is 10 right of the body's left edge and 60 under its
        // lower edge: a body whose corner is at (100, 400) is tapped at (110, 340).
        host.TapAt(new System.Numerics.Vector2(min.X + 10, min.Y - 60));
        host.Step(0.3);
        Assert.False(root.ActiveSelf);
    }

    [Fact]
    public void the_energy_counter_opens_the_energy_offer_and_quit_asks_the_host_to_end()
    {
        using var host = B.emptyBoard();
        host.Tap(find("GameUI/Header/EnergyCounter/ValueText").GameObject);
        host.Step(0.3);
        Assert.True(popupRoot(UIController.EnergyPopup).ActiveSelf);
        // Hidden before the settings open, so that the energy offer is out of the way of the Quit
        // tap.
        UIController.hidePopup(UIController.EnergyPopup);
        host.Step(0.3);

        UIController.showPopup(UIController.SettingsPopup);
        host.Step(0.3);
        // Checked before the tap, so that a flag already raised cannot make the last assertion
        // pass.
        Assert.False(Platform.QuitRequested);
        host.Tap(popupRoot(UIController.SettingsPopup).Transform.Find("Body/" + SettingsPopupBuilder.QuitButton)!.GameObject);
        // No time is stepped after the tap: the request has to be up as soon as Tap returns.
        Assert.True(Platform.QuitRequested);
    }

    [Fact]
    public void the_bag_and_rewards_buttons_show_their_fill()
    {
        using var host = B.emptyBoard();
        var bag = find("GameUI/InventoryButton/FillBadge");
        var rewards = find("GameUI/Storage/FillBadge");
        // Reads the text from the badge at every call, so the same helper serves before and after
        // the change.
        string count(Transform badge) => badge.Find("CountText")!.GameObject.GetComponent<Text>()!.Value;
        // The counts are read after a frame has run, here and again after the chips are added.
        host.Frames(1);
        Assert.Equal("0/" + InventoryController.slotsCount, count(bag));
        // The two badges differ when empty: the Bag shows "0/" and its slot count, while Rewards
        // hides its badge until something is queued.
        Assert.True(bag.GameObject.ActiveSelf);
        Assert.False(rewards.GameObject.ActiveSelf);

        // One chip goes into the Bag and two items into Rewards, so the badges must read "1/" with
        // the slot count, and "2".
        Fixtures.intoInventory(B.put("Tool_2", 5));
        StorageController.instance!.addItem(B.item("BrownChest_1"));
        StorageController.instance.addItem(B.item("Coin_1"));
        host.Frames(1);
        Assert.Equal("1/" + InventoryController.slotsCount, count(bag));
        Assert.True(rewards.GameObject.ActiveSelf);
        Assert.Equal("2", count(rewards));
    }
}
