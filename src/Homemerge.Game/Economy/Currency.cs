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
    private int value_ = -1;
    private RoutineHandle? energyRoutine;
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
            SaveController.save(valueKey, value);
            StartRoutine(animView(value_, value));
            value_ = value;
            if (type != ItemType.Energy) return;
            if (value < EnergyMax)
            {
                if (energyRoutine is not { IsRunning: true }) startEnergyTimer(0);
            }
            else
            {
                stopEnergyTimer();
            }
        }
    }

    /// <summary>Adds to the balance without ever passing the int range.</summary>
    public void add(int amount) => value = (int)Math.Clamp((long)value + amount, 0, int.MaxValue);

    public bool isEnergyTimerRunning => energyRoutine is { IsRunning: true };

    protected override void OnCreate()
    {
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

    protected override void OnUpdate()
    {
        // Developer key: every counter grows by 10.
        if (DevMode.enabled && Keyboard.WentDown(Key.C)) add(10);
    }

    protected override void OnFocus(bool focused)
    {
        if (!focused || type != ItemType.Energy || energyRoutine is not { IsRunning: true }) return;
        StopRoutine(energyRoutine);
        energyRoutine = null;
        initEnergyTimer();
    }

    public void updateView()
    {
        if (valueText != null) valueText.Value = value.ToString(CultureInfo.InvariantCulture);
        if (type == ItemType.Exp) updateExpView(value);
    }

    private IEnumerator<Wait> animView(int previous, int current)
    {
        if (current - previous is 1 or -1)
        {
            yield return Wait.NextFrame;
            updateView();
            yield break;
        }
        var step = (current - previous) / 14f;
        float shown = previous;
        var elapsed = 0.0;
        do
        {
            shown += step;
            if (valueText != null)
            {
                valueText.Value = ((int)shown).ToString(CultureInfo.InvariantCulture);
                TextPop.play(valueText, 0.03f);
            }
            if (type == ItemType.Exp) updateExpView((int)shown);
            yield return Wait.Seconds(0.03);
            elapsed += 0.03;
        }
        while (elapsed < 0.4 - 1e-9);
        updateView();
    }

    public const string LevelReadyHint = "Your next level is ready! Tap the star.";

    public void updateExpView(int amount)
    {
        var lvl = LevelController.level;
        var low = LevelController.expSumToLevel(lvl);
        var high = LevelController.expSumToLevel(lvl + 1);
        // Less experience than the level's own threshold only comes from a damaged save: the bar shows none.
        var progress = Math.Max(0, amount - low);
        if (expProgressBar != null)
        {
            expProgressBar.MaxValue = high - low;
            expProgressBar.Value = progress;
        }
        if (valueText != null) valueText.Value = progress.ToString(CultureInfo.InvariantCulture) + "/" + (high - low).ToString(CultureInfo.InvariantCulture);
        if (levelText != null) levelText.Value = lvl.ToString(CultureInfo.InvariantCulture);
        expShine?.SetActive(amount >= high);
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
        var text = Platform.Store.GetString(EnergyTimerKey, SavedDateTime.minValueText);
        var started = SavedDateTime.read(text, DateTime.MinValue);
        if (started == DateTime.MinValue && text != SavedDateTime.minValueText && Platform.Store.HasKey(EnergyTimerKey))
        {
            // A period start that cannot be read would credit every period since year one.
            DebugLog.LogWarning($"{EnergyTimerKey} holds '{text}'; the period starts now");
            started = Platform.Clock.UtcNow;
        }
        var seconds = Math.Truncate((Platform.Clock.UtcNow - started).TotalSeconds);
        var elapsed = (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
        var periods = elapsed / energyMaxSeconds;
        if (value < EnergyMax) startEnergyTimer(elapsed - periods * energyMaxSeconds);
        if (periods >= 1) value = Math.Min(value + periods, EnergyMax);
    }

    public void startEnergyTimer(int s)
    {
        timerText?.GameObject.SetActive(true);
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
                timerText.GameObject.SetActive(true);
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

    public void stopEnergyTimer()
    {
        timerText?.GameObject.SetActive(false);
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
        energy.add(100);
        UIController.hidePopup(UIController.EnergyPopup);
    }
}
