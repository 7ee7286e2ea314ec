/*
 * Follows a wallet indicator from a change of balance to the number it ends up showing. A gain
 * first sends a particle burst to the icon and counts afterwards; a loss starts counting at once.
 * The wallet helper builds the row inside a running host, watch samples the text once a frame, and
 * bursts counts the particle effects on show. Timings are checked as ranges, because a text can
 * only change on a frame, one sixtieth of a second apart.
 */
using System.Numerics;
using Homemerge.Engine.Effects;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Content.Scenes;
using Homemerge.Game.Economy;
using Homemerge.Testing;

namespace Homemerge.Game.Tests.Economy;

/// <summary>The wallet's indicators: the seven-beat count, the burst into the icon, what they ignore.</summary>
[Collection("Game")]
public sealed class CurrencyIndicatorTests
{
    private static Dictionary<CurrencyType, CurrencyIndicator> wallet(HeadlessHost host)
    {
        // Built hidden, as a scene is, so every component is set up before it wakes.
        var canvas = new GameObject("WalletCanvas", isUi: true);
        canvas.SetActive(false);
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        canvas.AddComponent<Canvas>();
        var row = WalletBuilder.build("Wallet", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0, -200));
        canvas.SetActive(true);
        host.Frames(2);
        return row.GetComponentsInChildren<CurrencyIndicator>().ToDictionary(i => i.type);
    }

    /// <summary>The distinct texts the indicator shows, frame by frame, with the time each first showed.</summary>
    private static List<(double At, string Text)> watch(HeadlessHost host, CurrencyIndicator indicator, double seconds)
    {
        // The text before the first frame is entry zero, so the first change is always entry one
        // and its time counts from the call to watch.
        var shown = new List<(double, string)> { (0, indicator.currencyCountText!.Value) };
        var frames = (int)(seconds * 60);
        for (var f = 1; f <= frames; f++)
        {
            host.Frames(1);
            if (indicator.currencyCountText.Value != shown[^1].Item2) shown.Add((f / 60.0, indicator.currencyCountText.Value));
        }
        return shown;
    }

    /// <summary>
    /// Searches from the indicator's parent, since a burst is not looked for under the indicator
    /// itself, and counts only active effects.
    /// </summary>
    private static int bursts(CurrencyIndicator indicator) =>
        indicator.Transform.Parent!.GameObject.GetComponentsInChildren<CurrencyPS>().Count(ps => ps.GameObject.ActiveSelf);

    [Fact]
    public void a_coin_gain_flies_its_burst_in_first_and_then_counts_up_in_seven_beats()
    {
        using var host = HeadlessHost.Start();
        var coins = wallet(host)[CurrencyType.Coins];
        Assert.Equal("200", coins.currencyCountText!.Value);

        CurrencyController.addCurrency(CurrencyType.Coins, 10, "test");
        host.Frames(3);
        Assert.Equal(1, bursts(coins));
        // Three frames, 0.05 s, have already run. The flight of 0.63 s therefore ends at about
        // 0.58 s on the clock of watch.
        var shown = watch(host, coins, 2.0);

        // Ten over seven beats is one whole coin per beat, which gives 201 to 207; the remaining
        // three come with the final jump to the exact balance.
        Assert.Equal(new[] { "200", "201", "202", "203", "204", "205", "206", "207", "210" }, shown.Select(s => s.Text));
        // The flight takes 0.01 + 0.2 + 14 beats of 0.03 s before the first beat of the count.
        Assert.InRange(shown[1].At, 0.55, 0.75);
        // Seven intervals lie between 201 and 210, so the bounds allow roughly 0.026 to 0.04 s for
        // each.
        Assert.InRange(shown[^1].At - shown[1].At, 0.18, 0.28);
        Assert.Equal(0, bursts(coins));
        Assert.Equal(Vector3.One, coins.currencyCountText.Transform.LocalScale);
    }

    [Fact]
    public void the_burst_loses_its_particles_at_the_icon_and_then_removes_itself()
    {
        using var host = HeadlessHost.Start();
        var gems = wallet(host)[CurrencyType.Gem];
        CurrencyController.addCurrency(CurrencyType.Gem, 30, "test");
        // A quarter of a second is just past the 0.21 s before the beats of the flight, so the
        // burst is still full of particles.
        host.Frames(15);
        var burst = gems.Transform.Parent!.GameObject.GetComponentsInChildren<ParticleSystem>().Single(ps => ps.GameObject.ActiveSelf);
        var full = burst.ParticleCount;
        Assert.True(full > 0);
        // Drawn in one by one, then the rest put on the icon: all gone well before their 1.4 s lifetime.
        host.Step(0.7);
        // About 0.95 s have passed since the gain, so the particles were taken away and did not
        // run out by age. The burst may already be gone, hence the check that it is alive before
        // its count is read.
        Assert.False(burst.IsAlive && burst.ParticleCount > 0, "particles left after the flight");
        host.Frames(2);
        Assert.False(burst.GameObject.IsAlive);
    }

    [Fact]
    public void a_loss_counts_without_particles_and_a_step_under_one_holds_the_old_number()
    {
        using var host = HeadlessHost.Start();
        // Stored before the wallet is built, because the indicator takes its first text from the
        // balance when it wakes.
        host.Store.SetInt("GEMS", 5);
        var gems = wallet(host)[CurrencyType.Gem];
        Assert.Equal("5", gems.currencyCountText!.Value);
        CurrencyController.spendCurrency(CurrencyType.Gem, 2, "test");
        host.Frames(1);
        Assert.Equal(0, bursts(gems));
        var shown = watch(host, gems, 0.5);
        // Two over seven beats is zero whole gems per beat, so the text holds 5 through the count
        // and then goes straight to 3.
        Assert.Equal(new[] { "5", "3" }, shown.Select(s => s.Text));
        Assert.InRange(shown[1].At, 0.18, 0.28);
    }

    [Fact]
    public void the_latest_balance_wins_over_an_older_count_that_ends_later()
    {
        using var host = HeadlessHost.Start();
        host.Store.SetInt("GEMS", 10);
        var gems = wallet(host)[CurrencyType.Gem];
        // The gain waits for its burst; the spend right after it counts at once and ends first.
        CurrencyController.addCurrency(CurrencyType.Gem, 20, "test");
        CurrencyController.spendCurrency(CurrencyType.Gem, 5, "test");
        host.Step(2.0);
        // The balance runs 10, 30, 25. The gain's count ends last, yet it must not put its own 30
        // back on the screen.
        Assert.Equal("25", gems.currencyCountText!.Value);
    }

    [Fact]
    public void changes_of_other_accounts_equal_balances_and_hidden_indicators_are_ignored()
    {
        using var host = HeadlessHost.Start();
        var indicators = wallet(host);
        var tokens = indicators[CurrencyType.Token];
        CurrencyController.addCurrency(CurrencyType.Coins, 10, "test");
        // Assigns the balance to itself, a write that changes nothing and so must start no count.
        CurrencyController.gems = CurrencyController.gems;
        host.Step(1.5);
        Assert.Equal("0", tokens.currencyCountText!.Value);
        Assert.Equal("0", indicators[CurrencyType.Gem].currencyCountText!.Value);

        tokens.GameObject.SetActive(false);
        CurrencyController.addCurrency(CurrencyType.Token, 4, "test");
        host.Step(1.5);
        Assert.Equal(0, bursts(tokens));
        Assert.Equal("0", tokens.currencyCountText.Value);
        tokens.GameObject.SetActive(true);
        // No frame runs after the indicator is shown again: it reads the current balance on waking
        // and does not count up to it.
        Assert.Equal("4", tokens.currencyCountText.Value);
    }
}
