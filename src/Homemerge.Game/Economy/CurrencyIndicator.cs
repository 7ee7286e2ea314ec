/*
 * Keeps one balance on screen in step with the static updateCurrency event. Enabling writes the
 * current balance at once, while a reported change starts a routine that waits for the optional
 * particle burst and then counts. Routines can overlap: a superseded count stops at its next
 * generation check, but its burst plays on, because psRoutine never looks at countGeneration.
 */
using System.Numerics;
using Homemerge.Engine.Effects;
using Homemerge.Engine.Routines;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Economy;

/// <summary>
/// Shows one account of <see cref="CurrencyController"/>. A change counts the number from the
/// old balance to the new one in seven beats; a gain first sends a burst of particles into the icon.
/// </summary>
public sealed class CurrencyIndicator : Component
{
    private const int Steps = 7;
    private const float StepSeconds = 0.03f;

    public CurrencyType type;
    public Text? currencyCountText;
    public GameObject? icon;
    private float addTime = 0.2f;
    public ParticleSystem? psCurrency;
    public Slider? expProgressBar;
    public Text? expLevelText;
    private RoutineHandle? gemsRoutine;
    // Each count-up knows whether a newer one has started since; only the latest writes the number.
    private int countGeneration;

    public float countSeconds => addTime;

    /// <summary>
    /// The event is static and would hold on to a destroyed indicator, so OnDestroy takes the same
    /// handler off.
    /// </summary>
    protected override void OnCreate() => CurrencyController.updateCurrency += updateView;

    protected override void OnEnable() => showBalance(CurrencyController.balance(type));

    protected override void OnDestroy() => CurrencyController.updateCurrency -= updateView;

    public void updateView(CurrencyType typeUpdated, int amountPrev, int amount)
    {
        // A change that arrives while the indicator is inactive is not counted later; OnEnable
        // reads the balance afresh.
        if (typeUpdated != type || !GameObject.ActiveInHierarchy || amountPrev == amount) return;
        gemsRoutine = StartRoutine(updateCurrencyRoutine(amountPrev, amount, ++countGeneration));
    }

    private IEnumerator<Wait> updateCurrencyRoutine(int amountPrev, int amount, int generation)
    {
        var shown = amountPrev;
        var gain = amount - amountPrev;
        if (gain > 0 && psCurrency != null)
        {
            var flight = StartRoutine(psRoutine());
            while (flight.IsRunning) yield return Wait.NextFrame;
        }
        // Integer division drops the remainder: 100 to 150 gives step 7, the beats show 107 up to
        // 149, and the write after the loop supplies the last 1. A change smaller than seven gives
        // step 0, so the number moves only at the end.
        var step = gain / Steps;
        var k = 1;
        for (var pass = 0; pass < Steps; pass++)
        {
            if (generation != countGeneration) yield break;
            // Coins are worked back from the live balance, so a further change during the count
            // shifts the later beats; other types add to the number last shown.
            shown = type == CurrencyType.Coins ? CurrencyController.coins + step * k - gain : shown + step;
            showBalance(shown);
            pop();
            yield return Wait.Seconds(StepSeconds);
            k++;
        }
        if (generation != countGeneration) yield break;
        showBalance(type == CurrencyType.Coins ? CurrencyController.coins : amount);
    }

    private void showBalance(int shown)
    {
        if (currencyCountText != null) currencyCountText.Value = Tools.getNumberString(shown);
    }

    private void pop()
    {
        if (currencyCountText != null) TextPop.play(currencyCountText, StepSeconds);
    }

    /// <summary>The burst: released, then drawn one particle more every beat towards the icon.</summary>
    private IEnumerator<Wait> psRoutine()
    {
        yield return Wait.Seconds(0.01);
        var clone = GameObject.Instantiate(psCurrency!, Transform.Parent);
        clone.GameObject.SetActive(true);
        clone.Transform.LocalScale = Vector3.One;
        yield return Wait.Seconds(0.2);
        var buffer = new Particle[Math.Max(1, clone.MaxParticles)];
        var end = icon != null ? icon.Transform.Position : Transform.Position;
        var n = 1;
        // With addTime at 0.2 this makes 14 beats, the first steering one particle and the last up
        // to fourteen. The clone may be destroyed during a wait, so it is checked again after each
        // beat.
        for (var t = 0f; t < 2 * addTime - 1e-4f && clone.IsAlive; t += StepSeconds)
        {
            var count = clone.GetParticles(buffer);
            for (var i = 0; i < Math.Min(n, count); i++)
                buffer[i].Velocity = buffer[i].Velocity * 0.5f + (end - buffer[i].Position) * 4f;
            clone.SetParticles(buffer, count);
            yield return Wait.Seconds(StepSeconds);
            n++;
        }
        if (!clone.IsAlive) yield break;
        // Particles still on their way, or never steered, are put on the target at rest.
        var left = clone.GetParticles(buffer);
        for (var i = 0; i < left; i++)
        {
            buffer[i].Velocity = Vector3.Zero;
            buffer[i].Position = end;
        }
        clone.SetParticles(buffer, left);
    }
}
