using Homemerge.Engine.Routines;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;

namespace Homemerge.Game.Ui;

/// <summary>
/// A copy of one board counter on another screen (the room's): it holds no balance of its own,
/// shows the board counter's balance and counts with it, so the two never show different numbers.
/// </summary>
public sealed class CounterMirror : Component
{
    public ItemType type;
    public Text? valueText;
    public Slider? expProgressBar;
    public Text? levelText;
    public GameObject? expShine;
    /// <summary>For energy: the countdown to the next point, and the tag it hangs on.</summary>
    public Text? timerText;
    public GameObject? timerTag;

    private Currency? source;
    private Action<int, int>? onCounting;
    private Action? onRedrawn;
    private Action<int>? showStep;
    private Action? settle;

    /// <summary>The board counter shown; none before the board is built.</summary>
    public Currency? mirrored => Currency.currencies.TryGetValue(type, out var counter) && counter.IsAlive ? counter : null;

    protected override void OnEnable()
    {
        source = mirrored;
        if (source == null) return;
        source.counting += onCounting ??= count;
        source.redrawn += onRedrawn ??= redraw;
        redraw();
    }

    protected override void OnDisable()
    {
        if (source == null) return;
        source.counting -= onCounting;
        source.redrawn -= onRedrawn;
        source = null;
    }

    protected override void OnUpdate()
    {
        if (source == null) return;
        // The board counter's own screen is hidden, so its clocks run from here.
        source.settleLostFlights();
        source.tickWhileHidden();
        if (timerText == null) return;
        var left = source.energySecondsLeft;
        var shown = left >= 0;
        if (timerText.GameObject.ActiveSelf != shown) timerText.GameObject.SetActive(shown);
        if (timerTag != null && timerTag.ActiveSelf != shown) timerTag.SetActive(shown);
        if (left >= 0) timerText.Value = Currency.timerLabel(left);
    }

    private void count(int previous, int current) =>
        StartRoutine(CounterFace.count(previous, current, valueText, showStep ??= show, settle ??= redraw));

    private void redraw()
    {
        if (source != null) show(source.shown);
    }

    private void show(int amount)
    {
        if (type == ItemType.Exp) CounterFace.showExp(amount, valueText, expProgressBar, levelText, expShine);
        else CounterFace.showNumber(valueText, amount);
    }
}
