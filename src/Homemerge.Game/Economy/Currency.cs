using System.Globalization;
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Routines;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.DevTools;
using Homemerge.Game.Tutorial;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Economy;

/// <summary>
/// A board counter for one consumable chain (coins, gems, energy, experience): its saved
/// balance with a count-up display, and for energy the regeneration clock.
/// </summary>
public class Currency : Component
{
    public const int EnergyMax = 100;
    public const string EnergyTimerKey = "ENERGY_TIMER";
    public const string NotEnoughGemsText = "Not enough gems";
    public const string NotEnoughCoinsText = "Not enough coins";

    public static Dictionary<ItemType, Currency> currencies = new();
    public static Currency? gems;
    public static Currency? coins;
    public static Currency? energy;
    public static Currency? exp;

    public ItemType type;
    public int defaultValue;
    public Text? valueText;
    public Slider? expProgressBar;
    public Text? levelText;
    public GameObject? expShine;
    public Text? timerText;
    /// <summary>The tag the countdown hangs on, shown and hidden with it.</summary>
    public GameObject? timerTag;
    /// <summary>
    /// -1 means not loaded yet; the getter turns negative saved values into 0, so a loaded balance
    /// cannot be mistaken for it.
    /// </summary>
    private int value_ = -1;
    /// <summary>
    /// Set to null by the countdown's own end and by stopEnergyTimer. A handle that is present but
    /// not running therefore means the routine was halted from outside.
    /// </summary>
    private RoutineHandle? energyRoutine;
    /// <summary>
    /// Length of one period: each full one is worth 1 energy.
    /// </summary>
    private int energyMaxSeconds = 120;
    private int energyTimerSecondsLeft;

    static Currency() => ProcessState.Register(() =>
    {
        currencies = new();
        gems = null;
        coins = null;
        energy = null;
        exp = null;
    });

    // Written at every drop and collect: made once per kind of currency.
    private string? valueKey_;
    private ItemType valueKeyType;

    private string valueKey
    {
        get
        {
            // The type is a public field and can change after the first read, so the cached key is
            // rebuilt when it no longer matches.
            if (valueKey_ == null || valueKeyType != type)
            {
                valueKey_ = "CURRENCY_" + type;
                valueKeyType = type;
            }
            return valueKey_;
        }
    }

    public int value
    {
        get
        {
            if (value_ != -1) return value_;
            var stored = Platform.Store.GetInt(valueKey, defaultValue);
            if (stored < 0)
            {
                // No rule makes a balance negative; a save that says so is read as empty.
                DebugLog.LogWarning($"{valueKey} holds {stored.ToString(CultureInfo.InvariantCulture)}; reading it as 0");
                stored = 0;
            }
            value_ = stored;
            return value_;
        }
        set
        {
            var before = shown;
            store(value);
            showChange(before, shown);
        }
    }

    private void store(int amount)
    {
        var previous = value_;
        SaveController.save(valueKey, amount);
        value_ = amount;
        if (type != ItemType.Energy) return;
        if (amount < EnergyMax)
        {
            // Hidden, the clock's saved start still holds (it counts on when shown); a new
            // period starts only where none was running.
            var counting = !GameObject.ActiveInHierarchy && previous is >= 0 and < EnergyMax;
            if (energyRoutine is not { IsRunning: true } && !counting) startEnergyTimer(0);
        }
        else
        {
            stopEnergyTimer();
        }
    }

    /// <summary>
    /// The balance as the counter shows it: what is paid already but still on its way as a
    /// reward chip counts when the chip arrives.
    /// </summary>
    public int shown => (int)Math.Max(0, (long)value - inFlight);

    /// <summary>Raised with (previous, current) when the shown balance changes: a copy of the counter counts the same way.</summary>
    public event Action<int, int>? counting;

    /// <summary>Raised when the counter draws its balance afresh (also after a level-up, which moves no balance).</summary>
    public event Action? redrawn;

    private void showChange(int before, int after)
    {
        if (before == after) return;
        StartRoutine(animView(before, after));
        counting?.Invoke(before, after);
    }

    /// <summary>Adds to the balance without ever passing the int range.</summary>
    public void add(int amount) => value = (int)Math.Clamp((long)value + amount, 0, int.MaxValue);

    // Paid rewards still flying to the counter, and when the last of them is due at the latest.
    private int inFlight;
    private double inFlightDue;

    /// <summary>A flight that has not arrived this long after it was due has been lost (its chip went away).</summary>
    public const double LostFlightSeconds = 1.0;

    /// <summary>
    /// Pays a reward now, in the commit that earned it, while the counter keeps showing the
    /// balance without it until <see cref="land"/> says its chip has arrived.
    /// </summary>
    public void addInFlight(int amount, double flightSeconds)
    {
        if (amount <= 0)
        {
            add(amount);
            return;
        }
        var before = value;
        store((int)Math.Min((long)before + amount, int.MaxValue));
        inFlight += value - before;
        inFlightDue = Math.Max(inFlightDue, EngineTime.RealtimeSinceStartup + flightSeconds + LostFlightSeconds);
    }

    /// <summary>A reward chip has arrived: its amount counts up on the counter.</summary>
    public void land(int amount)
    {
        if (inFlight == 0) return;
        var before = shown;
        inFlight = Math.Max(0, inFlight - amount);
        showChange(before, shown);
    }

    /// <summary>
    /// A chip that never arrives (its screen went away under it) must not keep its amount off
    /// the counter for good: past the flights' due time the rest counts up. The counter and its
    /// copies on the other screen call this while they show.
    /// </summary>
    public void settleLostFlights()
    {
        if (inFlight == 0 || EngineTime.RealtimeSinceStartup <= inFlightDue) return;
        var before = shown;
        inFlight = 0;
        showChange(before, shown);
    }

    public bool isEnergyTimerRunning => energyRoutine is { IsRunning: true };

    protected override void OnCreate()
    {
        // The first living counter of a type keeps its place in the dictionary, and the exp field
        // follows the same rule. The coin, gem and energy fields take the latest one created.
        if (!currencies.TryGetValue(type, out var registered) || !registered.IsAlive) currencies[type] = this;
        switch (type)
        {
            case ItemType.Coin:
                coins = this;
                break;
            case ItemType.Gem:
                gems = this;
                break;
            case ItemType.Energy:
                energy = this;
                break;
            case ItemType.Exp:
                if (exp is not { IsAlive: true }) exp = this;
                break;
            default:
                return;
        }
        if (type == ItemType.Energy) initEnergyTimer();
    }

    protected override void OnEnable()
    {
        // Forgets the cached balance so that the next read comes from the store.
        value_ = -1;
        updateView();
        // The counter was hidden with its screen, which stopped its clock: credit the time since
        // the period started and count on, so the room screen costs no energy time.
        if (type == ItemType.Energy && energyRoutine != null && !energyRoutine.IsRunning)
        {
            energyRoutine = null;
            initEnergyTimer();
        }
    }

    protected override void OnDisable() => hiddenPeriodEnd = DateTime.MinValue;

    // While the counter is hidden: when the running period of its clock ends.
    private DateTime hiddenPeriodEnd = DateTime.MinValue;

    /// <summary>
    /// A hidden counter's clock cannot run (its screen is off). The copy of the counter on the
    /// screen on show calls this every frame: each period that ends meanwhile counts as it ends,
    /// from the same saved start the clock goes on from when it is shown again.
    /// </summary>
    public void tickWhileHidden()
    {
        if (type != ItemType.Energy || GameObject.ActiveInHierarchy || value >= EnergyMax) return;
        var now = Platform.Clock.UtcNow;
        if (hiddenPeriodEnd != DateTime.MinValue && now < hiddenPeriodEnd) return;
        initEnergyTimer();
        hiddenPeriodEnd = value < EnergyMax ? now.AddSeconds(energyTimerSecondsLeft) : DateTime.MinValue;
    }

    /// <summary>The seconds to the next energy point, hidden or not; -1 while energy is full or no clock runs.</summary>
    public int energySecondsLeft
    {
        get
        {
            if (type != ItemType.Energy || value >= EnergyMax) return -1;
            if (GameObject.ActiveInHierarchy) return isEnergyTimerRunning ? energyTimerSecondsLeft : -1;
            if (hiddenPeriodEnd == DateTime.MinValue) return -1;
            return (int)Math.Max(0, Math.Ceiling((hiddenPeriodEnd - Platform.Clock.UtcNow).TotalSeconds));
        }
    }

    /// <summary>The countdown's text for a number of seconds, as the energy counter shows it.</summary>
    public static string timerLabel(int seconds) => timerLabels.of(seconds);

    protected override void OnUpdate()
    {
        settleLostFlights();
        // Developer key: every counter grows by 10.
        if (DevMode.enabled && Keyboard.WentDown(Key.C)) add(10);
    }

    protected override void OnFocus(bool focused)
    {
        // Ticks may have been missed while the game was out of focus, so a running countdown is
        // dropped and rebuilt from the saved period start.
        if (!focused || type != ItemType.Energy || energyRoutine is not { IsRunning: true }) return;
        StopRoutine(energyRoutine);
        energyRoutine = null;
        initEnergyTimer();
    }

    public void updateView()
    {
        var amount = shown;
        if (type == ItemType.Exp) updateExpView(amount);
        else CounterFace.showNumber(valueText, amount);
        redrawn?.Invoke();
    }

    private IEnumerator<Wait> animView(int previous, int current) =>
        CounterFace.count(previous, current, valueText, showStep ??= showAt, settle ??= updateView);

    private Action<int>? showStep;
    private Action? settle;

    private void showAt(int amount)
    {
        if (type == ItemType.Exp) updateExpView(amount);
        else CounterFace.showNumber(valueText, amount);
    }

    public const string LevelReadyHint = "Your next level is ready! Tap the star.";

    public void updateExpView(int amount)
    {
        CounterFace.showExp(amount, valueText, expProgressBar, levelText, expShine);
        var lvl = LevelController.level;
        var high = LevelController.expSumToLevel(lvl + 1);
        if (lvl == 1 && amount >= high)
        {
            var button = GameObject.GetComponent<Button>();
            if (button != null && Transform.Find("Hand(Clone)") == null)
                TutorialController.instance?.instantiateHandSeparately(GameObject, button, LevelReadyHint);
        }
    }

    public void initEnergyTimer()
    {
        DebugLog.Log("initEnergyTimer");
        if (value >= EnergyMax) return;
        // A key never written reads as the minimum date, which credits enough periods to fill
        // energy to 100.
        var text = Platform.Store.GetString(EnergyTimerKey, SavedDateTime.minValueText);
        var started = SavedDateTime.read(text, DateTime.MinValue);
        if (started == DateTime.MinValue && text != SavedDateTime.minValueText && Platform.Store.HasKey(EnergyTimerKey))
        {
            // A period start that cannot be read would credit every period since year one.
            DebugLog.LogWarning($"{EnergyTimerKey} holds '{text}'; the period starts now");
            started = Platform.Clock.UtcNow;
        }
        var seconds = Math.Truncate((Platform.Clock.UtcNow - started).TotalSeconds);
        // Time since the minimum date exceeds the int range and is cut to 2147483647 seconds. A
        // start in the future gives a negative number and no credit: -300 leaves -2 periods and
        // -60 seconds, so 180 seconds remain.
        var elapsed = (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
        var periods = elapsed / energyMaxSeconds;
        // The countdown must start before the balance is raised; otherwise the setter would start
        // one from 0 and lose the remainder. After 310 seconds, 2 periods are credited and 70
        // seconds carried over, leaving 50. If the credit reaches 100, the setter stops this
        // countdown again.
        if (value < EnergyMax) startEnergyTimer(elapsed - periods * energyMaxSeconds);
        if (periods >= 1) value = Math.Min(value + periods, EnergyMax);
    }

    public void startEnergyTimer(int s)
    {
        showTimer(true);
        SaveController.save(EnergyTimerKey, SavedDateTime.write(Platform.Clock.UtcNow.AddSeconds(-s)));
        energyTimerSecondsLeft = energyMaxSeconds - s;
        energyRoutine = StartRoutine(energyTimer());
    }

    private IEnumerator<Wait> energyTimer()
    {
        while (true)
        {
            if (timerText != null)
            {
                showTimer(true);
                timerText.Value = timerLabels.of(energyTimerSecondsLeft);
            }
            yield return Wait.Seconds(1);
            energyTimerSecondsLeft--;
            if (energyTimerSecondsLeft == 0 && value < EnergyMax)
            {
                energyRoutine = null;
                add(1);
                yield break;
            }
        }
    }

    // The clock shows a new second at every tick.
    private static readonly SecondTexts timerLabels = new(seconds => TimeSpan.FromSeconds(seconds).ToString(@"mm\:ss", CultureInfo.InvariantCulture));

    private void showTimer(bool shown)
    {
        timerText?.GameObject.SetActive(shown);
        timerTag?.SetActive(shown);
    }

    public void stopEnergyTimer()
    {
        showTimer(false);
        if (energyRoutine != null) StopRoutine(energyRoutine);
        energyRoutine = null;
    }

    /// <summary>The energy popup's offer: 100 energy for 5 gems.</summary>
    public void buy()
    {
        if (gems == null || energy == null) return;
        if (gems.value < 5)
        {
            Toast.fail(NotEnoughGemsText);
            return;
        }
        gems.value = gems.value - 5;
        // Unlike the refill over time, a purchase may pass 100: 30 becomes 130, and the countdown
        // stays off until the balance falls below 100.
        energy.add(100);
        UIController.hidePopup(UIController.EnergyPopup);
    }
}
