/*
 * Drives the developer group panel of a headless game with key presses and taps. The tests start a
 * host, open the panel with openPanel, change rows with step, then read the outcome from the
 * host's store and from the game's static controllers. Those statics are shared by the whole
 * process and a reload replaces what they hold, so values to compare are taken before a button is
 * tapped. The reload test compares the game with itself before and after, while the wipe test
 * compares the wiped save with that of a really new game.
 */
using Homemerge.Engine.Core;
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Storage;
using Homemerge.Engine.Ui;
using Homemerge.Game.Analytics;
using Homemerge.Game.Audio;
using Homemerge.Game.Board;
using Homemerge.Game.Content.Scenes;
using Homemerge.Game.DevTools;
using Homemerge.Game.Economy;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using Homemerge.Testing.Saves;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Analytics;

/// <summary>The developer group panel: its rows, the reload and the wipe that keeps the shown groups.</summary>
[Collection("Game")]
public sealed class GroupPanelTests
{
    /// <summary>
    /// Answers null when no DebugPanel exists, which the non-developer case expects. Inactive
    /// objects are searched too, so null means absent and not merely hidden.
    /// </summary>
    private static GameObject? panelHolder() =>
        SceneManager.FindAll<DebugPanel>(includeInactive: true).FirstOrDefault()?.GameObject;

    /// <summary>Opens the panel with its key and answers its rows by key.</summary>
    private static Dictionary<string, DebuggingUI> openPanel(HeadlessHost host)
    {
        // The key toggles the panel, so this must be called while it is closed; a second call in a
        // row would close it again. The search then sees active rows only, and two rows with the
        // same titleForSave would make ToDictionary throw.
        host.Press(DebugPanel.ToggleKey);
        host.Frames(1);
        return SceneManager.FindAll<DebuggingUI>().ToDictionary(r => r.titleForSave);
    }

    private static GameObject button(string name) =>
        panelHolder()!.Transform.Find("Panel/" + name)!.GameObject;

    private static void step(HeadlessHost host, DebuggingUI row, int times)
    {
        for (var i = 0; i < times; i++) host.Tap(row.Transform.Find("StepButton")!.GameObject);
    }

    /// <summary>Every key of a memory store with its value, whatever its type.</summary>
    private static SortedDictionary<string, string> contents(MemoryPreferenceStore store)
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in store.Keys.ToArray())
        {
            // The type is found by probing: a getter that answers its unlikely default
            // (int.MinValue, NaN) is taken to mean another type, and the next one is tried. The
            // type goes into the text, so an int 1 and a string "1" count as different.
            if (store.GetInt(key, int.MinValue) is var i and not int.MinValue) all[key] = "int " + i;
            else if (store.GetFloat(key, float.NaN) is var f && !float.IsNaN(f)) all[key] = "float " + f;
            else all[key] = "string " + store.GetString(key, "");
        }
        return all;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void the_panel_is_there_in_a_developer_run_only_and_key_G_opens_and_closes_it(bool dev)
    {
        using var host = HeadlessHost.Start(dev: dev);
        var holder = panelHolder();
        Assert.Equal(dev, holder != null);
        if (!dev) return;
        var panel = holder!.Transform.Find("Panel")!.GameObject;
        Assert.False(panel.ActiveSelf);
        host.Press(Key.G);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(new[] { "UG_SETTING", "UG_ORIENTATION", "UG_REALISM_SOFA_COLOR" }, SceneManager.FindAll<DebuggingUI>().Select(r => r.titleForSave));
        host.Press(Key.G);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void a_row_steps_its_group_round_its_range_and_saves_each_value()
    {
        using var host = HeadlessHost.Start(dev: true);
        var sofa = openPanel(host)[PlayerGroups.SofaColorKey];
        var seen = new List<(int value, string shown, int saved)>();
        for (var i = 0; i < 5; i++)
        {
            step(host, sofa, 1);
            // The default of -1 lies outside the group's range, so a step that saved nothing would
            // show up here instead of passing as a 0.
            seen.Add((sofa.value, sofa.valueText!.Value, host.Store.GetInt(PlayerGroups.SofaColorKey, -1)));
        }
        // The row starts at 0, so five steps give 1, 2, 3, then wrap to 0 and reach 1 again.
        Assert.Equal(new[] { (1, "1", 1), (2, "2", 2), (3, "3", 3), (0, "0", 0), (1, "1", 1) }, seen);
        Assert.Equal(1, DebuggingUI.groups[PlayerGroups.SofaColorKey]);
    }

    [Fact]
    public void a_reload_builds_the_game_again_on_the_same_save_and_counts_a_session()
    {
        using var host = HeadlessHost.Start(dev: true, openRoom: true);
        host.Step(2);
        var rows = openPanel(host);
        step(host, rows[PlayerGroups.SofaColorKey], 2);
        var layout = B.layout();
        var oldUi = UIController.instance;
        // Moves the balance off its starting amount, so that coins kept by the reload can be told
        // from coins dealt out anew.
        Currency.coins!.value += 25;
        var coins = Currency.coins.value;

        host.Tap(button("ReloadButton"));
        host.Step(2);

        Assert.NotSame(oldUi, UIController.instance);
        Assert.True(UIController.instance!.IsAlive);
        Assert.Equal(layout, B.layout());
        Assert.Equal(coins, Currency.coins!.value);
        Assert.Equal(2, host.Store.GetInt(PlayerGroups.SofaColorKey));
        // The first start counted one session and the reload the second.
        Assert.Equal(2, host.Store.GetInt(AnalyticsController.SessionsCountKey));
        Assert.Single(SceneManager.LoadedScenes, s => s.BuildIndex >= 1);
        Assert.Single(SceneManager.FindAll<AudioManager>(includeInactive: true));
        Assert.Single(SceneManager.FindAll<AnalyticsController>());
        Assert.Null(new SaveAudit().check());
        // The flag outlives the reload and is cleared once the panel is opened again, as the next
        // two lines show.
        Assert.True(DebuggingUI.reload);
        openPanel(host);
        Assert.False(DebuggingUI.reload);

        // The developer reload is a start like any other: the next real start is the third.
        host.Dispose();
        // The same store goes to a new host. The first one is disposed by hand before this and
        // again by its using, so its Dispose has to bear a second call.
        using var again = HeadlessHost.Start(host.Store);
        Assert.Equal(3, host.Store.GetInt(AnalyticsController.SessionsCountKey));
    }

    [Fact]
    public void a_wipe_and_reload_keeps_the_shown_groups_and_leaves_the_save_of_a_new_game()
    {
        var store = new MemoryPreferenceStore();
        using var host = HeadlessHost.Start(store, dev: true);
        var rows = openPanel(host);
        step(host, rows[PlayerGroups.SettingKey], 1);
        step(host, rows[PlayerGroups.SofaColorKey], 2);

        // Progress that the game also keeps in process-wide caches.
        Currency.coins!.value = 500;
        Currency.gems!.value = 70;
        InventoryController.slotsCount = 3;
        B.put("Tool_7", FieldController.firstFreeCellId);
        B.put("Flower_8", FieldController.firstFreeCellId);
        host.Step(1);
        LevelController.level = 4;
        // A key outside the groups, which the wipe must remove.
        store.SetInt("SOMETHING_ELSE", 3);

        host.Tap(button("WipeReloadButton"));
        host.Step(3);
        var wiped = contents(store);

        var fresh = new MemoryPreferenceStore();
        // The new game gets the groups the panel showed at the wipe: setting stepped once to 1,
        // orientation left at 0, sofa colour stepped twice to 2.
        fresh.SetInt(PlayerGroups.SettingKey, 1);
        fresh.SetInt(PlayerGroups.OrientationKey, 0);
        fresh.SetInt(PlayerGroups.SofaColorKey, 2);
        host.Dispose();
        // The wipe took the tutorial's progress too: the new game begins with the tutorial.
        using (var newGame = HeadlessHost.Start(fresh, dev: true, tutorial: true, utcStart: host.Clock.UtcNow.AddSeconds(-3)))
            newGame.Step(3);
        var expected = contents(fresh);
        // The union of both key sets also catches a key that only one save has; its missing side
        // prints as "-".
        var diff = expected.Keys.Union(wiped.Keys).Where(k => expected.GetValueOrDefault(k) != wiped.GetValueOrDefault(k))
            .Select(k => $"{k}: new game {expected.GetValueOrDefault(k) ?? "-"}, after the wipe {wiped.GetValueOrDefault(k) ?? "-"}");
        Assert.Empty(diff);
        Assert.Equal((1, 0, 2), (store.GetInt(PlayerGroups.SettingKey), store.GetInt(PlayerGroups.OrientationKey), store.GetInt(PlayerGroups.SofaColorKey)));
        Assert.False(store.HasKey("SOMETHING_ELSE"));
    }
}
