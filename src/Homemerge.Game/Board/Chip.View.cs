using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Routines;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Board;

public sealed partial class Chip
{
    /// <summary>Brings the overlays in line with the record.</summary>
    public void updateView()
    {
        // A display-only chip waits for its owner to give it an item; a removed chip shows nothing more.
        if (item == null || !IsAlive) return;
        updatePicture();
        if (trash > 0) return;

        if (id != -1) showCheckmark(inActiveTask);
        showSelection(ReferenceEquals(instance, this) && !isDragging);
        if (item.isSource)
        {
            if (dropAvailable)
            {
                showPart(RechargePart, false);
                if (currentDropTimerRoutine != null)
                {
                    StopRoutine(currentDropTimerRoutine);
                    currentDropTimerRoutine = null;
                }
                delayedEnergyPS(energyPS == null ? 1.2 : 0);
            }
            else
            {
                rechargeTimerIcon.SetActive(true);
                if (currentDropTimerRoutine is not { IsRunning: true }) currentDropTimerRoutine = StartRoutine(dropTimerRoutine());
                updateEnergyPS(false);
            }
        }
        // A display-only chip keeps whatever info icon its owner set.
        if (id != -1) showInfoIcon(inInventory);
    }

    /// <summary>
    /// The picture, level and cover of the chip. Also set when the chip is made, so that its
    /// first frame never shows the template's picture.
    /// </summary>
    public void updatePicture()
    {
        // A removed chip's pictures may be another chip's by now.
        if (!IsAlive) return;
        icon.Sprite = item.icon;
        if (levelText != null) levelText.Value = item.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var t = trash;
        icon.GameObject.SetActive(t != 2);
        showWeb(t == 1);
        showPart(BoxPart, t == 2);
        // The chip's own id picks the box, so a box looks the same after every restart.
        if (t == 2) Tools.enableGO(boxIcon.Transform, (int)((uint)id % 2));
        icon.Material = t == 1 ? ItemsController.instance!.grayMaterial : Material.Default;
    }

    // Waits before the ready effect shows, on one routine for as long as the chip is shown.
    private DelayedCalls<bool>? energyPSWaits_;

    /// <summary>
    /// Shows the ready effect after the delay, or on the next frame. A request made in the same
    /// frame with the same delay as one still waiting would end at the same moment with the same
    /// effect, so a chip refreshed several times in a frame keeps the one already waiting.
    /// </summary>
    private void delayedEnergyPS(double seconds) =>
        (energyPSWaits_ ??= new DelayedCalls<bool>(this, updateEnergyPS)).Add(true, seconds, unlessWaiting: true);

    public void updateEnergyPS() => updateEnergyPS(true);

    /// <summary>The ready effect of a source on the board: a glow and an endless pulse.</summary>
    public void updateEnergyPS(bool needShow)
    {
        if (!inField) return;
        if (needShow)
        {
            if (energyPS == null)
            {
                var template = ItemsController.instance?.energyPS;
                if (template == null) return;
                energyPS = GameObject.Instantiate(template, Transform);
                energyPS.Transform.SetAsFirstSibling();
            }
            energyPS.SetActive(true);
            TweenRunner.Kill(Transform, complete: true);
            Transform.LocalScale = Vector3.One;
            if (!PlayerSettings.reduceMotion) TweenRunner.Scale(Transform, 1.1f, 1f).SetLoops(-1, LoopType.Yoyo).Recycled();
        }
        else if (energyPS != null)
        {
            energyPS.SetActive(false);
            TweenRunner.Kill(Transform, complete: false);
            Transform.LocalScale = Vector3.One;
        }
    }

    // The hint beat: a 2 s rest, 0.2 s up to 1.3 times, 0.6 s bouncing back.
    private const float HintRest = 2f;
    private const float HintUp = 0.2f;
    private const float HintDown = 0.6f;
    private const float HintScale = 1.3f;
    private const float HintBeat = HintRest + HintUp + HintDown;
    // With reduce motion the pair stands still, a size larger.
    public const float HintStillScale = 1.15f;

    /// <summary>The hint pulse: one beat every 2.8 s until the chip's tweens are killed.</summary>
    public void hintAnim()
    {
        // A ready source already beats with its own pulse; two scale pulses would fight.
        if (energyPS is { ActiveSelf: true }) return;
        // One endless tween for all beats, so a pulsing chip allocates nothing as it beats.
        TweenRunner.Value(Transform, 0f, HintBeat, HintBeat, hintScaleSetter).SetEase(Ease.Linear).SetLoops(-1).Recycled();
    }

    private Action<float>? hintScaleSetter_;

    // Made once per chip.
    private Action<float> hintScaleSetter => hintScaleSetter_ ??= hintScaleAt;

    private void hintScaleAt(float t)
    {
        float scale;
        if (PlayerSettings.reduceMotion) scale = HintStillScale;
        else if (t <= HintRest) scale = 1f;
        else if (t <= HintRest + HintUp) scale = 1f + (HintScale - 1f) * Easing.Evaluate(Ease.OutQuad, (t - HintRest) / HintUp);
        else scale = HintScale + (1f - HintScale) * Easing.Evaluate(Ease.OutBounce, Math.Min(1f, (t - HintRest - HintUp) / HintDown));
        Transform.LocalScale = new Vector3(scale);
    }

    /// <summary>Ends the hint pulse for good, leaving the chip at its normal size.</summary>
    public void stopHintAnim()
    {
        TweenRunner.Kill(Transform, complete: true);
        Transform.LocalScale = Vector3.One;
        // The kill took a ready source's own pulse too: give it back.
        if (energyPS is { ActiveSelf: true }) updateEnergyPS(true);
    }

    /// <summary>Recharge countdown of an empty source; ends when the charge has refilled.</summary>
    private IEnumerator<Wait> dropTimerRoutine()
    {
        while (true)
        {
            var fill = 1.0 - (Platform.Clock.UtcNow - lastDropTime).TotalSeconds / item.rechargeDuration;
            rechargeTimerIconOverlay.FillAmount = (float)fill;
            rechargeTimeText.Value = ItemHelpText.clock(rechargeSecondsLeft);
            var selected = ReferenceEquals(instance, this);
            if (fill <= 0)
            {
                rechargeTimerIcon.SetActive(false);
                currentDropTimerRoutine = null;
                updateView();
                // A selected source that has refilled loses its Refill button at once.
                if (selected) GameUI.instance?.updateView();
                yield break;
            }
            if (selected) GameUI.instance?.refreshSource(this);
            yield return Wait.Seconds(1);
        }
    }
}
