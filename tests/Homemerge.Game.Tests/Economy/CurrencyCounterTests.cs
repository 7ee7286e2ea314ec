/*
 * Checks the header's counters from the value a player owns to the text, bar and glow drawn for
 * it. Most tests start the whole game and reach the counters through the static fields of
 * Currency; two build bare counters on a canvas of their own, to control their number, order and
 * defaults. Setting a value stores it under a key made of CURRENCY_ and the item type, while the
 * text follows over the next frames. Tests therefore step the host before they read a settled
 * text.
 */
using System.Numerics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Content.Scenes;
using Homemerge.Game.Economy;
using Homemerge.Game.Tests.Ui;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Economy;

/// <summary>The header's counters: balances, their count-up, the experience bar, the developer key.</summary>
[Collection("Game")]
public sealed class CurrencyCounterTests
{
    [Fact]
    public void a_new_game_starts_with_the_header_balances()
    {
        using var host = HeadlessHost.Start();
        Assert.Equal((HeaderBuilder.EnergyDefault, HeaderBuilder.CoinsDefault, HeaderBuilder.GemsDefault, HeaderBuilder.ExpDefault),
            (Currency.energy!.value, Currency.coins!.value, Currency.gems!.value, Currency.exp!.value));
        Assert.Equal(new[] { ItemType.Energy, ItemType.Coin, ItemType.Gem, ItemType.Exp }.Order(), Currency.currencies.Keys.Order());
        Assert.Equal("50", Currency.coins.valueText!.Value);
        Assert.Equal("0/10", Currency.exp.valueText!.Value);
        // Energy starts full, so there is no countdown to show.
        Assert.False(Currency.energy.timerText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void a_change_of_one_shows_on_the_next_frame_and_a_larger_one_counts_up_in_14_steps()
    {
        using var host = HeadlessHost.Start();
        var coins = Currency.coins!;
        coins.value = 10;
        host.Step(0.5);
        Assert.Equal("10", coins.valueText!.Value);

        coins.value = 11;
        // The value has changed but the text has not: a change of one waits for the next frame.
        Assert.Equal("10", coins.valueText.Value);
        host.Frames(1);
        Assert.Equal("11", coins.valueText.Value);

        coins.value = 10;
        host.Step(0.5);
        coins.value = 24;
        // Read before any frame has run. The expected list begins with 11, so a larger change
        // shows its first step at the moment of assignment, unlike a change of one.
        var shown = new List<string> { coins.valueText.Value };
        for (var i = 0; i < 40; i++)
        {
            host.Frames(1);
            if (coins.valueText.Value != shown[^1]) shown.Add(coins.valueText.Value);
        }
        // From 10 to 24 is 14, which makes 14 steps of one: 11, 12 and so on up to 24. The 40
        // frames leave time to spare, so a step past 24 would show up as an extra entry.
        Assert.Equal(Enumerable.Range(11, 14).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), shown);
        Assert.Equal(Vector3.One, coins.valueText.Transform.LocalScale);
        Assert.Equal(24, host.Store.GetInt("CURRENCY_Coin"));
    }

    /// <summary>
    /// The text gives the true experience even past the threshold, 14/10, while the bar stops at
    /// its maximum of 10. The glow comes on at exactly 10.
    /// </summary>
    public static TheoryData<int, string, float, bool> expViews => new()
    {
        // experience at level 1 (thresholds 0 and 10): text, bar value, level-up glow
        { 0, "0/10", 0, false },
        { 7, "7/10", 7, false },
        { 10, "10/10", 10, true },
        { 14, "14/10", 10, true },
    };

    [Theory]
    [MemberData(nameof(expViews))]
    public void the_experience_counter_shows_progress_to_the_next_level(int exp, string text, float bar, bool glow)
    {
        using var host = HeadlessHost.Start();
        var counter = Currency.exp!;
        counter.value = exp;
        host.Step(0.5);
        Assert.Equal(text, counter.valueText!.Value);
        Assert.Equal(10, counter.expProgressBar!.MaxValue);
        Assert.Equal(bar, counter.expProgressBar.Value);
        Assert.Equal(glow, counter.expShine!.ActiveSelf);
        // Reaching the threshold lights the glow but does not raise the level by itself, so this
        // stays 1 in every row.
        Assert.Equal("1", counter.levelText!.Value);
    }

    [Fact]
    public void the_developer_key_c_adds_10_to_every_counter()
    {
        using var host = HeadlessHost.Start(dev: true);
        host.Press(Key.C);
        host.Step(0.5);
        // Each is its starting balance plus 10: energy 100, coins 50, gems 25, experience 0.
        // Energy may pass 100 this way, and the timer stays hidden.
        Assert.Equal((110, 60, 35, 10), (Currency.energy!.value, Currency.coins!.value, Currency.gems!.value, Currency.exp!.value));
        Assert.Equal(60, host.Store.GetInt("CURRENCY_Coin"));
        Assert.Equal("110", Currency.energy.valueText!.Value);
        Assert.False(Currency.energy.timerText!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Makes a counter without the header's text or bar. The type has to be set before the counter
    /// registers itself, because it is the key in Currency.currencies.
    /// </summary>
    private static Currency counter(Transform parent, ItemType type, int defaultValue = 0)
    {
        var go = new GameObject(type + "Counter", parent);
        var c = go.AddComponent<Currency>();
        c.type = type;
        c.defaultValue = defaultValue;
        return c;
    }

    [Fact]
    public void the_first_experience_counter_stays_the_shared_one_while_the_last_counter_of_the_others_wins()
    {
        Currency? exp1 = null, exp2 = null, coins1 = null, coins2 = null;
        using var f = WindowFixture.Start(canvas =>
        {
            exp1 = counter(canvas, ItemType.Exp);
            coins1 = counter(canvas, ItemType.Coin);
            exp2 = counter(canvas, ItemType.Exp);
            coins2 = counter(canvas, ItemType.Coin);
        });
        // The shared field and the dictionary follow different rules. For coins the field moves to
        // the last counter while the dictionary keeps the first; for experience both keep the
        // first.
        Assert.Same(exp1, Currency.exp);
        Assert.Same(exp1, Currency.currencies[ItemType.Exp]);
        Assert.Same(coins2, Currency.coins);
        Assert.Same(coins1, Currency.currencies[ItemType.Coin]);
        Assert.NotNull(exp2);
    }

    [Fact]
    public void a_new_install_with_a_low_default_and_no_period_fills_the_energy()
    {
        Currency? energy = null;
        using var f = WindowFixture.Start(canvas => energy = counter(canvas, ItemType.Energy, defaultValue: 30));
        // With no saved period there is no elapsed time to credit, so the energy goes to 100 and
        // not to the default of 30.
        Assert.Equal(100, energy!.value);
        Assert.Equal(100, f.Store.GetInt("CURRENCY_Energy"));
        Assert.False(energy.isEnergyTimerRunning);
    }

    [Fact]
    public void the_open_energy_popup_takes_taps_meant_for_the_board_until_closed()
    {
        using var host = HeadlessHost.Start();
        var chip = ItemsController.chips.First(c => c.trash == 0);
        UIController.showPopup(UIController.EnergyPopup);
        host.Step(0.3);
        host.Tap(chip.GameObject);
        // No chip became selected, so the tap did not get through the popup to the board.
        Assert.Null(Chip.instance);

        host.Tap(UIController.popups[UIController.EnergyPopup].GameObject.Find("Body/CloseButton")!);
        host.Step(0.3);
        Assert.False(UIController.isPopupOpen(UIController.EnergyPopup));
        // The same tap on the same chip now selects it, which shows that the popup alone was in
        // the way.
        host.Tap(chip.GameObject);
        Assert.Same(chip, Chip.instance);
        Assert.NotNull(B.cell(chip.cellId));
    }
}
