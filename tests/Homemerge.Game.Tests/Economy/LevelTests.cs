/*
 * Checks how experience turns into levels, when the popup's button allows a level-up and what a
 * level-up pays. Tests that need known numbers start a HeadlessHost, swap in a short curve with
 * useCurve, then set the experience or the stored PLAYER_LEVEL and read LevelController, the popup
 * or the counters. The host has to start first, because useCurve writes to the running
 * LevelController. Time moves only when a test steps the host, so the popup's bar animation is
 * observed at chosen moments.
 */
using Homemerge.Engine.Storage;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Economy;

/// <summary>The level curve, the level popup's button rule and its rewards.</summary>
[Collection("Game")]
public sealed class LevelTests
{
    /// <summary>
    /// The exp argument is the cost of reaching this entry's level from the one before, not a
    /// running total; the first entry stands for level 1.
    /// </summary>
    private static LevelReward entry(int exp, params string[] items) => new() { expToLvl = exp, items = items.Select(B.item).ToList() };

    /// <summary>
    /// Replaces the rewards of the live controller, so it affects only what is computed after the
    /// call.
    /// </summary>
    private static void useCurve(params LevelReward[] rewards) => LevelController.instance!.rewards = rewards.ToList();

    /// <summary>
    /// Steps half a second after asking for the popup, so that callers get its component once it
    /// has had time to open.
    /// </summary>
    private static LevelPopup openPopup(HeadlessHost host)
    {
        UIController.showPopup(UIController.LevelPopup);
        host.Step(0.5);
        return UIController.popups[UIController.LevelPopup].GameObject.GetComponent<LevelPopup>()!;
    }

    /// <summary>
    /// Reads only the active slots, in child order. Slots the popup has switched off drop out, so
    /// the result can be compared with the expected ids exactly.
    /// </summary>
    private static List<string> shownRewards(LevelPopup popup) =>
        Enumerable.Range(0, popup.rewardsGroup!.ChildCount)
            .Select(popup.rewardsGroup.GetChild)
            .Where(slot => slot.GameObject.ActiveSelf)
            .Select(slot => slot.Find("Chip")!.GameObject.GetComponent<Chip>()!.item.id)
            .ToList();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 10)]
    [InlineData(3, 30)]
    [InlineData(4, 70)]
    // Past the curve each level costs the last step again, so the thresholds keep growing.
    [InlineData(5, 110)]
    [InlineData(7, 190)]
    public void thresholds_add_up_the_curve_and_keep_growing_past_its_end(int level, int threshold)
    {
        using var host = HeadlessHost.Start();
        // With steps 0, 10, 20 and 40, level 4 needs 10 + 20 + 40 = 70. Level 5 repeats the last
        // step for 110, and level 7 repeats it three times for 70 + 3 * 40 = 190.
        useCurve(entry(0, "Coin_1"), entry(10, "Coin_1"), entry(20, "Coin_1"), entry(40, "Coin_1"));
        Assert.Equal(threshold, LevelController.expSumToLevel(level));
        // No level-up is taken here, and the expected level is 1 for every row, even at 190
        // experience.
        Assert.Equal(1, LevelController.levelFromExp(threshold));
    }

    [Fact]
    public void the_curve_ends_at_the_last_level_whose_threshold_fits_in_an_int_and_no_level_up_passes_it()
    {
        using var host = HeadlessHost.Start();
        // T(3) = 1,000,000,010 and each further level 1,000,000,000 more: T(4) fits in an int, T(5) would not.
        useCurve(entry(0, "Coin_1"), entry(10, "Coin_1"), entry(1_000_000_000, "Coin_1"));
        Assert.Equal(4, LevelController.maxLevel);
        Assert.Equal(2_000_000_010, LevelController.expSumToLevel(4));
        // The largest possible experience covers the threshold of level 4, so from here on only
        // the end of the curve can refuse a level-up.
        Currency.exp!.value = int.MaxValue;
        host.Store.SetInt("PLAYER_LEVEL", 3);
        Assert.True(LevelController.availableToLevelUp);
        host.Store.SetInt("PLAYER_LEVEL", 4);
        Assert.False(LevelController.availableToLevelUp);
        // A stored level beyond the end is written directly; reading it back must give the last
        // level, 4, and not 5.
        host.Store.SetInt("PLAYER_LEVEL", 5);
        Assert.Equal(4, LevelController.level);
        // The level was changed in the store behind the counter's back, so the counter is told to
        // redraw before its text is read.
        Currency.exp.updateView();
        Assert.Equal("4", Currency.exp.levelText!.Value);
    }

    [Fact]
    public void the_button_follows_the_rule_and_a_press_during_the_bar_raises_nothing()
    {
        using var host = HeadlessHost.Start();
        useCurve(entry(0, "Coin_2"), entry(10, "Gem_1"), entry(20, "Energy_1"), entry(40, "Coin_1"));
        // The thresholds are 10, 30 and 70, so 35 pays for levels 2 and 3 but not for level 4.
        Currency.exp!.value = 35;
        var popup = openPopup(host);
        var button = popup.levelUpButton!;
        Assert.True(button.Interactable);

        popup.levelUpClick();
        Assert.Equal(2, LevelController.level);
        // The level rises at once, yet the button stays off while the bar plays, although 35
        // already covers level 3. The two presses below, one immediate and one 0.3 s in, must
        // leave the level at 2.
        Assert.False(button.Interactable);
        popup.levelUpClick();
        host.Step(0.3);
        popup.levelUpClick();
        Assert.Equal(2, LevelController.level);

        // Brings the time since the first press to 1.5 s, by when the bar is done and the button
        // follows the experience again.
        host.Step(1.2);
        Assert.True(button.Interactable);
        popup.levelUpClick();
        host.Step(1.5);
        Assert.Equal(3, LevelController.level);
        // Off for a different reason now: the bar has had its time, but 35 is short of the 70 that
        // level 4 needs.
        Assert.False(button.Interactable);
        popup.levelUpClick();
        Assert.Equal(3, LevelController.level);
        Assert.Equal(3, host.Store.GetInt("PLAYER_LEVEL"));
    }

    [Fact]
    public void the_popup_shows_the_current_levels_rewards_and_the_last_ones_past_the_curve()
    {
        using var host = HeadlessHost.Start();
        // Level n shows entry n - 1, so level 1 shows Coin_2 and Gem_1. The last entry lists five
        // items to overfill the popup's four slots.
        useCurve(entry(0, "Coin_2", "Gem_1"), entry(1, "Energy_1"), entry(1, "Coin_1", "Coin_2", "Coin_3", "Gem_1", "Gem_2"));
        var popup = openPopup(host);
        popup.setupView();
        Assert.Equal(new[] { "Coin_2", "Gem_1" }, shownRewards(popup));
        // Writing the store does not go through a level-up, so setupView is called by hand to read
        // the new level.
        host.Store.SetInt("PLAYER_LEVEL", 2);
        popup.setupView();
        Assert.Equal(new[] { "Energy_1" }, shownRewards(popup));
        // More rewards than slots: the slots' worth is shown.
        host.Store.SetInt("PLAYER_LEVEL", 9);
        popup.setupView();
        Assert.Equal(new[] { "Coin_1", "Coin_2", "Coin_3", "Gem_1" }, shownRewards(popup));
        Assert.Equal("Level 9", popup.titleText!.Value);
    }

    [Fact]
    public void two_level_ups_pay_their_rewards_to_the_counters_and_the_storage_and_survive_a_restart()
    {
        // Created outside both hosts so that it outlives the first one; the second host then reads
        // what the first saved.
        var store = new MemoryPreferenceStore();
        int coins, gems, energy;
        {
            using var host = HeadlessHost.Start(store);
            // Leaving level 1 pays the first entry and leaving level 2 pays the second. The third
            // entry's Coin_1 is not reached, which is why only Coin_2 is added to the coins below.
            useCurve(entry(0, "Coin_2", "BrownChest_1"), entry(10, "Gem_2", "Energy_2"), entry(20, "Coin_1"));
            coins = Currency.coins!.value;
            gems = Currency.gems!.value;
            energy = Currency.energy!.value;
            var storage = StorageController.instance!.queued.Count;
            // Two level-ups cost 10 + 20 = 30, so 40 is enough for both presses.
            Currency.exp!.value = 40;
            var popup = openPopup(host);
            popup.levelUpClick();
            host.Step(2);
            popup.levelUpClick();
            host.Step(2);
            Assert.Equal(3, LevelController.level);
            Assert.Equal(coins + B.item("Coin_2").count, Currency.coins.value);
            Assert.Equal(gems + B.item("Gem_2").count, Currency.gems.value);
            Assert.Equal(Math.Min(energy + B.item("Energy_2").count, int.MaxValue), Currency.energy.value);
            Assert.Equal(storage + 1, StorageController.instance.queued.Count);
            // The chest has no counter to go to, so it joins the end of the storage queue.
            Assert.Equal("BrownChest_1", StorageController.instance.queued[^1]);
            Assert.Equal(new[] { "Coin_1" }, shownRewards(popup));
        }
        {
            // Paid in the level-up's own commit, not on arrival: a restart finds it all.
            using var host = HeadlessHost.Start(store);
            Assert.Equal(3, LevelController.level);
            Assert.Equal(coins + B.item("Coin_2").count, Currency.coins!.value);
            Assert.Contains("BrownChest_1", StorageController.instance!.queued);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void the_level_star_in_the_header_opens_the_level_popup(bool landscape)
    {
        using var host = HeadlessHost.Start(landscape: landscape);
        // Taps the experience counter itself, so the input has to reach it in either header
        // layout.
        host.Tap(Currency.exp!.GameObject);
        host.Step(0.5);
        Assert.True(UIController.isPopupOpen(UIController.LevelPopup));
    }

    [Fact]
    public void the_shipped_curve_is_long_enough_and_its_rewards_grow()
    {
        using var host = HeadlessHost.Start();
        var rewards = LevelController.instance!.rewards;
        Assert.True(rewards.Count >= 30);
        // Counts consumable items only; an entry's other items weigh nothing in the comparison
        // below.
        int worth(LevelReward r) => r.items.Where(i => i.consumable).Sum(i => i.count);
        Assert.True(worth(rewards[^1]) > worth(rewards[0]));
        // Steps with i below 3 are exempt, so the rule first bites when level 4 is compared with
        // level 3. Equal pay passes.
        for (var i = 1; i < rewards.Count; i++) Assert.True(worth(rewards[i]) >= worth(rewards[i - 1]) || i < 3, $"level {i + 1} pays less than level {i}");
        Assert.Contains(rewards.Take(10).SelectMany(r => r.items), i => !i.consumable);
    }
}
