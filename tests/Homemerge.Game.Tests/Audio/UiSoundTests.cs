/*
 * Performs one player action at a time on a headless game and compares the full list of effect
 * clips it started, so an extra sound fails as surely as a missing one. Each test brings the game
 * to the point before the action, takes or clears a recording, acts, and steps time on before
 * reading it. The music is filtered out by its name prefix. Other tests cover what is heard while
 * the game opens.
 */
using Homemerge.Engine.Audio;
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

namespace Homemerge.Game.Tests.Audio;

/// <summary>Which sound each thing the player does makes: every action its own, once, and none at start.</summary>
[Collection("Game")]
public sealed class UiSoundTests
{
    private static RecordingAudioBackend listen() => Sounds.listen();

    /// <summary>The clips started since, leaving out the music.</summary>
    private static List<string> effects(RecordingAudioBackend audio) =>
        audio.Played.Select(p => p.Clip).Where(c => !c.StartsWith("music_", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Looked up afresh at each use, so it needs a started host and follows the one now running.
    /// </summary>
    private static Popup settings => UIController.popups[SettingsPopupBuilder.Name];

    private static GameObject find(string screen, string path) => UIController.screens[screen].Transform.Find(path)!.GameObject;

    /// <summary>
    /// The first string selects the setup and the action in the test below, where an action without
    /// a case of its own becomes a tap on cell 17. The clip names also feed the test that compares
    /// the recordings.
    /// </summary>
    public static TheoryData<string, string> actions => new()
    {
        // what the player does, the one clip heard
        { "merge two chips", "merge" },
        { "collect a coin", "coin" },
        { "open the gift", "gift" },
        { "tap a button", "button" },
        { "select a chip", "select" },
        { "tap a chip in a web", "web" },
    };

    [Theory]
    [MemberData(nameof(actions))]
    public void each_action_makes_its_own_sound_and_only_that(string action, string clip)
    {
        // The gift is tapped on the room screen, so that row opens the room; the others need a
        // board holding nothing but their own chips.
        using var host = action == "open the gift" ? HeadlessHost.Start(openRoom: true) : B.emptyBoard();
        switch (action)
        {
            case "merge two chips":
                B.put("Tool_2", 17);
                B.put("Tool_2", 18);
                break;
            case "collect a coin":
                // Selected beforehand, so the recorded tap collects the coin instead of selecting
                // it.
                B.put("Coin_3", 17).select();
                break;
            case "select a chip":
                B.put("Tool_2", 17);
                break;
            case "tap a chip in a web":
                B.put("Tool_2", 17, trash: 1);
                break;
        }
        host.Step(action == "open the gift" ? 61 : 1);
        // Begun after the setup has settled, which leaves out the opening music and the selection
        // of the coin. That is why the first clip played can be taken as the effect further down.
        var audio = listen();
        switch (action)
        {
            case "merge two chips":
                host.Drag(B.chipIn(17)!.GameObject, B.cell(18).GameObject);
                break;
            case "open the gift":
                host.Tap(find(UIController.RoomScreen, GiftButtonBuilder.Name + "/Face"));
                break;
            case "tap a button":
                host.Tap(find(UIController.BoardScreen, "InventoryButton"));
                break;
            default:
                host.Tap(B.chipIn(17)!.GameObject);
                break;
        }
        host.Step(0.6);
        // The whole list is compared. A merge selects its result, for example, yet must not add
        // the select sound to its own.
        Assert.Equal(new[] { clip }, effects(audio));
        Assert.True(audio.Played[0].Audible);
    }

    /// <summary>
    /// Different names could still hide the same audio, so the decoded samples are compared, each
    /// pair once: six clips make 15 pairs.
    /// </summary>
    [Fact]
    public void the_six_actions_play_six_different_recordings()
    {
        var folder = Path.Combine(HeadlessHost.DefaultContentFolder, "Sounds");
        var clips = actions.Select(row => (string)row[1]).ToList();
        var samples = clips.Select(c => WavCodec.Decode(c, File.ReadAllBytes(Path.Combine(folder, c + ".wav"))).Samples).ToList();
        for (var i = 0; i < clips.Count; i++)
            for (var j = i + 1; j < clips.Count; j++)
                Assert.False(samples[i].AsSpan().SequenceEqual(samples[j]), $"{clips[i]} and {clips[j]} are the same sound");
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void the_game_opens_with_its_music_and_no_window_sound(bool room, bool landscape)
    {
        var (host, audio) = Sounds.start(openRoom: room, landscape: landscape);
        using var _ = host;
        host.Step(3);
        Assert.True(UIController.isScreenShownOrComing(room ? UIController.RoomScreen : UIController.BoardScreen));
        Assert.Empty(effects(audio));
        // With no effects in the record, the one clip left has to be music, started a single time.
        Assert.Single(audio.Played);
    }

    [Fact]
    public void a_popup_that_opens_at_start_by_itself_has_the_window_sound()
    {
        // The first frame is held back so that the recorder is in place before anything can open
        // or sound.
        var host = HeadlessHost.Start(runFirstFrame: false, tutorial: true);
        using var _ = host;
        var audio = listen();
        host.Frames(1);
        host.Step(3);
        var opened = UIController.popups.Values.Where(p => p.GameObject.ActiveSelf).ToList();
        // Guards the next check: a popup must really be open, or the sound would prove nothing.
        Assert.NotEmpty(opened);
        Assert.Equal(new[] { "popup" }, effects(audio));
    }

    /// <summary>
    /// A click is heard as the button or switch even when it opens or closes a window. The window's
    /// own sound is left for changes without a click: Escape, or the game opening one itself.
    /// Hiding a window that is not open is silent.
    /// </summary>
    public static TheoryData<string, string[]> clicks => new()
    {
        // what the player does with the settings, what is heard
        { "tap the gear", new[] { "button" } },
        { "tap the X", new[] { "button" } },
        { "tap beside the window", new[] { "button" } },
        { "tap the music switch", new[] { "switch" } },
        { "tap Home", new[] { "button" } },
        { "press Escape", new[] { "popup" } },
        { "the game opens a window", new[] { "popup" } },
        { "the game hides a window that is not open", new string[0] },
    };

    [Theory]
    [MemberData(nameof(clicks))]
    public void a_click_sounds_once_with_the_button_or_its_own_sound_and_never_also_the_window(string action, string[] heard)
    {
        var (host, _) = Sounds.start();
        using var _h = host;
        host.Step(1);
        // These actions need the settings open already. They are opened before listening starts,
        // so the sound of that opening is not counted.
        var opensSettings = action is "tap the X" or "tap beside the window" or "tap the music switch" or "press Escape";
        if (opensSettings)
        {
            UIController.showPopup(SettingsPopupBuilder.Name);
            host.Step(0.5);
        }
        var audio = listen();
        switch (action)
        {
            case "tap the gear":
                host.Tap(find(UIController.BoardScreen, SettingsPopupBuilder.GearButton));
                break;
            case "tap the X":
                host.Tap(settings.Transform.Find("Body/" + PopupFrameBuilder.CloseButtonName)!.GameObject);
                break;
            case "tap beside the window":
                // The click goes straight to the backdrop's button, so no free spot beside the
                // window has to be picked.
                settings.Transform.Find("Backdrop")!.GameObject.GetComponent<Button>()!.Click();
                break;
            case "tap the music switch":
                host.Tap(settings.Transform.Find("Body/" + SettingsPopupBuilder.MusicSwitch + "/Switch")!.GameObject);
                break;
            case "tap Home":
                host.Tap(find(UIController.BoardScreen, "RoomButton"));
                break;
            case "press Escape":
                host.Press(Key.Escape);
                break;
            case "the game opens a window":
                UIController.showPopup(UIController.LevelPopup);
                break;
            case "the game hides a window that is not open":
                UIController.hidePopup(UIController.TasksPopup);
                break;
        }
        host.Step(1.5);
        Assert.Equal(heard, effects(audio));
        // The sound alone does not show that the tap worked, so the room screen must be up, and
        // the settings closed for the X, the backdrop and Escape. The music switch is exempt
        // because it does not serve to close the window.
        if (action == "tap Home") Assert.True(UIController.screens[UIController.RoomScreen].GameObject.ActiveSelf);
        if (opensSettings && action != "tap the music switch") Assert.False(settings.GameObject.ActiveSelf);
    }

    /// <summary>
    /// One source is tapped twice with the record cleared in between, so each tap is judged alone.
    /// The second must not repeat the selection sound along with the drop.
    /// </summary>
    [Fact]
    public void a_second_tap_on_a_source_drops_with_the_drop_alone_and_the_first_selects_with_the_tick()
    {
        using var host = B.emptyBoard();
        // Enough energy for the second tap to drop instead of ending in the error sound.
        Currency.energy!.value = 100;
        B.item("Toolbox_1").hardDropChain.Clear();
        var source = B.put("Toolbox_1", 17);
        host.Step(1);
        var audio = listen();
        host.Tap(source.GameObject);
        host.Step(0.3);
        Assert.Equal(new[] { "select" }, effects(audio));
        audio.Clear();
        host.Tap(source.GameObject);
        host.Step(0.3);
        Assert.Equal(new[] { "drop" }, effects(audio));
    }
}
