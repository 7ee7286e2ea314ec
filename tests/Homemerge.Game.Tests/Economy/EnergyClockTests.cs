/*
 * Checks how energy grows with time, on a clock that starts at a fixed moment so that every
 * countdown is exact. Time passes in three ways: as a gap before the game opens, as frames while
 * it runs, and as a clock jump while it has no focus. All three must give one point per whole 120
 * s and carry the rest into the next period. The state behind this is the stored energy and the
 * stored start of the current period. The last test buys energy with gems, which may go past the
 * limit of 100.
 */
using Homemerge.Engine.Storage;
using Homemerge.Game.App;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;
using Homemerge.Testing;

namespace Homemerge.Game.Tests.Economy;

/// <summary>Energy comes back one point every 120 s up to 100, also for the time the game was closed.</summary>
[Collection("Game")]
public sealed class EnergyClockTests
{
    private static readonly DateTime Now = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    private static Currency energy => Currency.energy!;

    private static bool timerShown => energy.timerText!.GameObject.ActiveSelf;

    private static string timer => energy.timerText!.Value;

    /// <summary>Opens a save holding this much energy, its period having started that many seconds ago (null: never).</summary>
    private static HeadlessHost reopen(int value, double? secondsSincePeriodStart)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("CURRENCY_Energy", value);
        // Without a start the key stays absent, which is not the same as a start of zero seconds
        // ago. A negative number puts the start in the future.
        if (secondsSincePeriodStart is { } s) store.SetString(Currency.EnergyTimerKey, SavedDateTime.write(Now.AddSeconds(-s)));
        return HeadlessHost.Start(store, utcStart: Now);
    }

    /// <summary>
    /// After 250 s two periods are credited and 10 s carry over, leaving 110 s, 01:50. Ten periods
    /// on top of 95 stop at 100, but a balance already at 130 is kept. With no start saved, 60 is
    /// filled to 100. For a start in the future only the remainder counts: 250 s ahead leaves 10 s
    /// beyond a full period, 02:10.
    /// </summary>
    public static TheoryData<int, double?, int, string?> reopenings => new()
    {
        // saved energy, seconds since the period started, energy after start, countdown (null: hidden)
        { 40, 250, 42, "01:50" },
        { 95, 1200, 100, null },
        { 60, null, 100, null },
        { 40, 0, 40, "02:00" },
        // A clock moved back: nothing is credited and the period starts in the future.
        { 40, -50, 40, "02:50" },
        { 40, -250, 40, "02:10" },
        { 100, 5000, 100, null },
        { 130, 5000, 130, null },
    };

    [Theory]
    [MemberData(nameof(reopenings))]
    public void reopening_credits_the_whole_periods_since_the_period_started(int saved, double? since, int expected, string? countdown)
    {
        using var host = reopen(saved, since);
        Assert.Equal(expected, energy.value);
        // The credit is written to the store during the start, not merely shown.
        Assert.Equal(expected, host.Store.GetInt("CURRENCY_Energy"));
        Assert.Equal(countdown != null, timerShown);
        Assert.Equal(countdown != null, energy.isEnergyTimerRunning);
        if (countdown != null) Assert.Equal(countdown, timer);
        host.Step(0.5);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), energy.valueText!.Value);
    }

    [Fact]
    public void the_new_period_starts_where_the_old_one_would_be_now()
    {
        using var host = reopen(40, 250);
        // Of the 250 s, 240 were paid out as two points, so the new period began 10 s ago.
        Assert.Equal(SavedDateTime.write(Now.AddSeconds(-10)), host.Store.GetString(Currency.EnergyTimerKey));
    }

    [Fact]
    public void a_full_counter_writes_no_period_start()
    {
        using var host = reopen(100, null);
        Assert.False(host.Store.HasKey(Currency.EnergyTimerKey));
    }

    [Fact]
    public void the_countdown_shows_every_second_from_02_00_to_00_01_then_adds_a_point()
    {
        using var host = HeadlessHost.Start(utcStart: Now);
        energy.value = 50;
        var shown = new List<string> { timer };
        var frames = 0;
        // A period is 120 s at 60 frames a second, 7200 frames; the cap of 8000 ends the loop if
        // the point never comes.
        while (energy.value == 50 && frames < 8000)
        {
            host.Frames(1);
            frames++;
            if (timer != shown[^1]) shown.Add(timer);
        }
        Assert.Equal(51, energy.value);
        Assert.InRange(frames, 7199, 7202);
        // There is no 00:00 in the list: after 00:01 the point is added and the text is back at
        // 02:00.
        var expected = Enumerable.Range(1, 120).Reverse().Select(s => TimeSpan.FromSeconds(s).ToString(@"mm\:ss")).Append("02:00");
        Assert.Equal(expected, shown);
        Assert.True(timerShown);
    }

    [Fact]
    public void the_last_point_hides_the_timer_and_starts_no_new_period()
    {
        // With 119 of the 120 s gone, one second is left to the last point.
        using var host = reopen(99, 119);
        Assert.Equal("00:01", timer);
        var periodStart = host.Store.GetString(Currency.EnergyTimerKey);
        host.Step(1.05);
        Assert.Equal(100, energy.value);
        Assert.False(timerShown);
        Assert.False(energy.isEnergyTimerRunning);
        // Long enough for two more periods, so a timer still running would push the energy past
        // 100 or rewrite the period start.
        host.Step(300);
        Assert.Equal(100, energy.value);
        Assert.Equal(periodStart, host.Store.GetString(Currency.EnergyTimerKey));
    }

    [Fact]
    public void spending_below_100_starts_a_period_and_reaching_100_ends_it()
    {
        using var host = HeadlessHost.Start(utcStart: Now);
        Assert.False(timerShown);
        energy.value = 99;
        Assert.True(timerShown);
        Assert.Equal(SavedDateTime.write(host.Clock.UtcNow), host.Store.GetString(Currency.EnergyTimerKey));
        host.Step(30);
        // A second spend keeps the running period.
        energy.value = 98;
        // The countdown goes on from the first spend, 30 s ago; a restart would show 02:00.
        Assert.Equal("01:30", timer);
        energy.value = 100;
        Assert.False(timerShown);
        Assert.False(energy.isEnergyTimerRunning);
    }

    [Fact]
    public void coming_back_to_the_game_credits_the_time_spent_in_the_background()
    {
        using var host = HeadlessHost.Start(utcStart: Now);
        energy.value = 50;
        host.Step(30);
        Assert.Equal("01:30", timer);

        GameApp.SetFocus(false);
        Assert.True(energy.isEnergyTimerRunning);
        host.Clock.Advance(300); // no frames run in the background
        GameApp.SetFocus(true);
        // 30 s in front plus 300 s behind make 330 s: two points, and 90 s into the third period,
        // which leaves 30.
        Assert.Equal(52, energy.value);
        Assert.Equal("00:30", timer);

        // One countdown only: a second per second.
        host.Step(1);
        // If regaining focus had started a second countdown beside the first, two seconds would be
        // gone here.
        Assert.Equal("00:29", timer);
        host.Step(29.1);
        Assert.Equal(53, energy.value);
        Assert.Equal("02:00", timer);
    }

    /// <summary>
    /// Exactly 5 gems are enough. The 100 points are added on top of what is there, so 60 becomes
    /// 160 and is not cut to the limit.
    /// </summary>
    public static TheoryData<int, int, int, int, bool> purchases => new()
    {
        // gems, energy before; gems, energy after; popup still open
        { 4, 60, 4, 60, true },
        { 5, 60, 0, 160, false },
        { 12, 30, 7, 130, false },
    };

    [Theory]
    [MemberData(nameof(purchases))]
    public void the_popup_trades_5_gems_for_100_energy_when_the_player_has_them(int gems, int value, int gemsAfter, int energyAfter, bool stillOpen)
    {
        using var host = HeadlessHost.Start(utcStart: Now);
        Currency.gems!.value = gems;
        energy.value = value;
        UIController.showPopup(UIController.EnergyPopup);
        host.Step(0.3);

        host.Tap(UIController.popups[UIController.EnergyPopup].GameObject.Find("Body/BuyButton")!);
        host.Step(0.5);
        Assert.Equal(gemsAfter, Currency.gems.value);
        Assert.Equal(energyAfter, energy.value);
        Assert.Equal(gemsAfter, host.Store.GetInt("CURRENCY_Gem"));
        Assert.Equal(energyAfter, host.Store.GetInt("CURRENCY_Energy"));
        // A refused purchase leaves 60 energy, so its countdown stays on; a completed one ends
        // above 100 and hides it.
        Assert.Equal(energyAfter < 100, timerShown);
        Assert.Equal(stillOpen, UIController.isPopupOpen(UIController.EnergyPopup));
    }
}
