/*
 * Checks player settings from the popup through the save to the next start. The round-trip test
 * takes a change by name, makes it with taps and key presses, and compares the setting as text
 * before and after a restart on the same store. The other test writes odd values straight into the
 * store and checks what PlayerSettings reads from them and whether a warning names the key. The
 * names in Changes tie together change, shown and expected, so a new row needs an entry in each.
 */
using System.Numerics;
using Homemerge.Engine.Audio;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Storage;
using Homemerge.Engine.Ui;
using Homemerge.Game.Audio;
using Homemerge.Game.Board;
using Homemerge.Game.Content.Scenes;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;
using Image = Homemerge.Engine.Ui.Image;

namespace Homemerge.Game.Tests.Ui;

/// <summary>The settings that fit the player: what the popup sets, what the save keeps, and what each setting changes.</summary>
[Collection("Game")]
public sealed class PlayerSettingsTests
{
    private static Popup settings => SettingsParts.settings;

    private static GameObject part(string path) => SettingsParts.part(path);

    /// <summary>
    /// Opens the popup and then taps the tab of the wanted page. The half second lets the slide-in
    /// end, so that the tap meets the tab in its final place. Tabs are named by the number of the
    /// page in the enum, so the order of Page matters.
    /// </summary>
    private static void openSettings(HeadlessHost host, SettingsPopup.Page page = SettingsPopup.Page.Sound)
    {
        UIController.showPopup(SettingsPopupBuilder.Name);
        host.Step(0.5);
        host.Tap(part($"{SettingsPopupBuilder.Tabs}/Option{(int)page}"));
    }

    // Each row: what the player does in the popup, then what the next start must show.
    public static TheoryData<string> Changes => new()
    {
        "effects down", "music down", "size 125", "size 150", "reduce motion", "high contrast", "tap to move off", "tap to move on", "Room on K",
    };

    /// <summary>
    /// A name without a case falls through the switch and changes nothing, so the test then fails
    /// only at its comparison. The step at the end gives the popup time to react.
    /// </summary>
    private static void change(HeadlessHost host, string what)
    {
        switch (what)
        {
            case "effects down":
                openSettings(host);
                // Each tap on Less takes off 0.1, so two taps bring the volume from 1 to 0.8.
                host.Tap(part($"{SettingsPopupBuilder.EffectsVolume}/Less"));
                host.Tap(part($"{SettingsPopupBuilder.EffectsVolume}/Less"));
                break;
            case "music down":
                openSettings(host);
                host.Tap(part($"{SettingsPopupBuilder.MusicVolume}/Less"));
                break;
            case "size 125":
            case "size 150":
                openSettings(host, SettingsPopup.Page.Display);
                // The text from the sixth character on is the percentage, so "size 125" taps
                // Option125.
                host.Tap(part($"{SettingsPopupBuilder.SizeChoice}/Option{what[5..]}"));
                break;
            case "reduce motion":
                openSettings(host, SettingsPopup.Page.Display);
                host.Tap(part($"{SettingsPopupBuilder.ReduceMotionSwitch}/Switch"));
                break;
            case "high contrast":
                openSettings(host, SettingsPopup.Page.Display);
                host.Tap(part($"{SettingsPopupBuilder.HighContrastSwitch}/Switch"));
                break;
            case "tap to move off":
            case "tap to move on":
                openSettings(host, SettingsPopup.Page.Display);
                // Names ending in "on" tap Option1 and the other one taps Option0. These numbers
                // are also the saved values.
                host.Tap(part($"{SettingsPopupBuilder.TapToMoveChoice}/Option{(what.EndsWith("on") ? 1 : 0)}"));
                break;
            case "Room on K":
                openSettings(host, SettingsPopup.Page.Keys);
                host.Tap(part($"{SettingsPopupBuilder.KeysList}/Room/KeyButton"));
                // The tap on the row's button makes it wait for a key, and the next key pressed
                // becomes the binding. The order cannot be swapped, and the frame lets the press
                // be handled.
                host.Press(Key.K);
                host.Frames(1);
                break;
        }
        host.Step(0.3);
    }

    /// <summary>
    /// Turns the live setting into text to compare with the expected table. The invariant culture
    /// keeps the decimal point the same on any machine, and one decimal hides float error such as
    /// 0.8000001. The last arm serves the key binding.
    /// </summary>
    private static string shown(string what) => what switch
    {
        "effects down" => PlayerSettings.effectsVolume.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture),
        "music down" => PlayerSettings.musicVolume.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture),
        "size 125" or "size 150" => PlayerSettings.uiScale.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "reduce motion" => PlayerSettings.reduceMotion.ToString(),
        "high contrast" => PlayerSettings.highContrast.ToString(),
        "tap to move off" or "tap to move on" => PlayerSettings.tapToMove.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => string.Join(",", Actions.Bindings.KeysOf(GameAction.Room)),
    };

    /// <summary>
    /// Values are written just as shown prints them, so switches read "True" and the tap choice
    /// reads as its number.
    /// </summary>
    private static readonly Dictionary<string, string> expected = new()
    {
        ["effects down"] = "0.8", ["music down"] = "0.9", ["size 125"] = "125", ["size 150"] = "150",
        ["reduce motion"] = "True", ["high contrast"] = "True", ["tap to move off"] = "0", ["tap to move on"] = "1", ["Room on K"] = "K",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void each_setting_made_in_the_popup_is_kept_across_a_restart(string what)
    {
        var store = new MemoryPreferenceStore();
        // The first host has to be disposed before the second starts, so that only the store
        // carries the setting over.
        using (var host = HeadlessHost.Start(store))
        {
            host.Step(0.5);
            change(host, what);
            // Checked before the restart as well, so a change that never took effect is told apart
            // from one that was not saved.
            Assert.Equal(expected[what], shown(what));
        }
        using (var again = HeadlessHost.Start(store))
        {
            again.Step(0.2);
            Assert.Equal(expected[what], shown(what));
            // The popup shows it too.
            openSettings(again, SettingsPopup.Page.Display);
            // Only the size choice is compared in the popup. In rows that leave the size alone,
            // this checks that the choice shows the unchanged size.
            Assert.Equal(PlayerSettings.uiScale, settings.GameObject.GetComponent<SettingsPopup>()!.sizeChoice!.chosen);
        }
    }

    // Saved values no settings screen writes: each reads as a sane one, with a warning.
    [Theory]
    [InlineData(PlayerSettings.EffectsVolumeKey, "float", "7.5", "1")]
    [InlineData(PlayerSettings.EffectsVolumeKey, "float", "-2", "0")]
    [InlineData(PlayerSettings.EffectsVolumeKey, "float", "NaN", "1")]
    [InlineData(PlayerSettings.MusicVolumeKey, "string", "loud", "1")]
    [InlineData(PlayerSettings.MusicVolumeKey, "int", "0", "0")]
    [InlineData(PlayerSettings.UiScaleKey, "int", "400", "150")]
    [InlineData(PlayerSettings.UiScaleKey, "int", "-5", "100")]
    [InlineData(PlayerSettings.UiScaleKey, "int", "130", "125")]
    [InlineData(PlayerSettings.UiScaleKey, "float", "1.5", "100")]
    [InlineData(PlayerSettings.ReduceMotionKey, "int", "7", "False")]
    [InlineData(PlayerSettings.HighContrastKey, "string", "yes", "False")]
    [InlineData(PlayerSettings.TapToMoveKey, "int", "9", "-1")]
    [InlineData(PlayerSettings.KeyBindingsKey, "string", "Room=Nope;Jump=K;;=", "H")]
    public void a_hostile_saved_value_reads_as_a_sane_one(string key, string type, string saved, string sane)
    {
        var store = new MemoryPreferenceStore();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // The row picks the stored type, which may differ from the one the setting expects, such
        // as a string under a volume key. A wrong type falls back to the default, except that a
        // whole number is accepted for a volume.
        switch (type)
        {
            case "float": store.SetFloat(key, float.Parse(saved, inv)); break;
            case "int": store.SetInt(key, int.Parse(saved, inv)); break;
            default: store.SetString(key, saved); break;
        }
        var log = new CapturingLogSink();
        // The sink has to be in place before the game starts, or warnings given while the settings
        // are read would be missed.
        DebugLog.AddSink(log);
        try
        {
            using var host = HeadlessHost.Start(store);
            host.Step(0.2);
            // A size of 130 goes to the nearest choice, 125, while 400 and -5 end at the limits
            // 150 and 100. In the binding text no entry is usable for Room, so Room stays on H.
            string read = key switch
            {
                PlayerSettings.EffectsVolumeKey => PlayerSettings.effectsVolume.ToString(inv),
                PlayerSettings.MusicVolumeKey => PlayerSettings.musicVolume.ToString(inv),
                PlayerSettings.UiScaleKey => PlayerSettings.uiScale.ToString(inv),
                PlayerSettings.ReduceMotionKey => PlayerSettings.reduceMotion.ToString(),
                PlayerSettings.HighContrastKey => PlayerSettings.highContrast.ToString(),
                PlayerSettings.TapToMoveKey => PlayerSettings.tapToMove.ToString(inv),
                _ => string.Join(",", Actions.Bindings.KeysOf(GameAction.Room)),
            };
            Assert.Equal(sane, read);
            // A value already sane (an int 0 volume) is taken as it is, without a word.
            var warned = log.Messages.Any(l => l.Contains(key, StringComparison.Ordinal));
            // Only the row with the int 0 expects silence. The other twelve need a message that
            // contains the key.
            Assert.Equal(!(type == "int" && saved == "0"), warned);
        }
        finally
        {
            // The sink list is static, so without this the sink would go on collecting messages
            // from later tests.
            DebugLog.RemoveSink(log);
        }
    }
}
