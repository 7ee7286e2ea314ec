using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Tweens;
using Homemerge.Game.Economy;
using Homemerge.Game.Tutorial;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Board;

public sealed partial class Chip
{
    /// <summary>
    /// A tap on the selected source: drop an item into the nearest free cell for one energy and
    /// count the charge. False when the source was used up and removed, which ends the tap.
    /// </summary>
    private bool dropFromSource()
    {
        var now = Platform.Clock.UtcNow;
        var elapsed = (now - lastDropTime).TotalSeconds;
        var energy = Currency.energy;
        if (energy is { value: <= 0 } || !dropAvailable) Audio.GameSounds.play(Audio.GameSound.Error);
        if (energy != null && energy.value > 0 && dropAvailable)
        {
            var cell = freeNearestCell;
            if (cell != -1)
            {
                var roll = Platform.Random.Value();
                var dropped = create(chooseDrop(roll), cell);
                FieldController.instance?.searchHint(dropped, true, false);
                dropped.jump(Transform.Parent!);
                Audio.GameSounds.play(Audio.GameSound.Drop);
                if (item.isEnergySpending) energy.value = energy.value - 1;
                if (!countDrop(elapsed, now)) return false;
                updateView();
                TutorialController.instance?.stepComplete(TutorialStepType.ClickSource);
            }
            else
            {
                Toast.fail(NoFreeCellText);
                shakeNo();
            }
        }
        if (energy != null && energy.value <= 0) UIController.showPopup(UIController.EnergyPopup);
        return true;
    }

    public const float ShakeSeconds = 0.4f;
    private const float ShakeDegrees = 12f;
    private const int ShakeSwings = 3;

    /// <summary>
    /// The source's picture shakes its head: the board has no room for what it would drop. Timed
    /// on the picture itself, so the tap's own pop (a tween of the picture's transform) leaves it be.
    /// </summary>
    private void shakeNo()
    {
        if (Ui.PlayerSettings.reduceMotion) return;
        TweenRunner.Kill(icon, complete: true);
        TweenRunner.Value(icon, 0f, 1f, ShakeSeconds, shakeAt).SetEase(Ease.Linear).Recycled();
    }

    private void shakeAt(float t)
    {
        if (!IsAlive) return;
        var angle = ShakeDegrees * (1f - t) * MathF.Sin(t * ShakeSwings * 2f * MathF.PI);
        icon.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
    }

    /// <summary>The next item of the fixed chain, else the weighted table, else the first catalogue item.</summary>
    public Item chooseDrop(float roll)
    {
        if (item.hardDropChain.Count > 0 && item.hardDropChainId < item.hardDropChain.Count)
        {
            var fixedItem = item.hardDropChain[item.hardDropChainId];
            item.hardDropChainId = item.hardDropChainId + 1;
            return fixedItem;
        }
        var sum = 0f;
        foreach (var row in item.drops)
        {
            sum += row.percent;
            if (sum >= roll) return row.item;
        }
        return ItemsController.items[0];
    }

    /// <summary>Where a source's charge stands, by the time since its last full drop.</summary>
    private enum Charge
    {
        /// <summary>Every round has refilled: the whole charge of all iterations.</summary>
        Full,
        /// <summary>Drops are left in the current round.</summary>
        Counting,
        /// <summary>The round is used up and one round's recharge has passed.</summary>
        RoundRefilled,
        /// <summary>Used up and still recharging.</summary>
        Empty,
    }

    private Charge charge(double elapsed)
    {
        if (elapsed >= (double)item.iterations * item.rechargeDuration) return Charge.Full;
        if (dropsLeft > 0) return Charge.Counting;
        return elapsed >= item.rechargeDuration ? Charge.RoundRefilled : Charge.Empty;
    }

    /// <summary>Drops the next taps can make before the source has to recharge.</summary>
    public int chargesLeft => charge((Platform.Clock.UtcNow - lastDropTime).TotalSeconds) switch
    {
        Charge.Full => item.dropsCount * item.iterations,
        Charge.Counting => dropsLeft,
        Charge.RoundRefilled => item.dropsCount,
        _ => 0,
    };

    /// <summary>Seconds until an empty source can drop again.</summary>
    public double rechargeSecondsLeft => Math.Max(0, item.rechargeDuration - (Platform.Clock.UtcNow - lastDropTime).TotalSeconds);

    /// <summary>Charge bookkeeping after a drop; false when the source was used up and removed.</summary>
    private bool countDrop(double elapsed, DateTime now)
    {
        var state = charge(elapsed);
        if (state == Charge.Full)
        {
            dropsLeft = item.dropsCount * item.iterations - 1;
            lastDropTime = now;
        }
        else if (state == Charge.Counting)
        {
            dropsLeft = dropsLeft - 1;
            if (dropsLeft == 0 && item.removeAfterDroppingAllItems)
            {
                var ownCell = cellId;
                if (item.itemAfterRemoving != null && ownCell >= 0) create(item.itemAfterRemoving, ownCell);
                remove();
                return false;
            }
        }
        else if (state == Charge.RoundRefilled)
        {
            lastDropTime = lastDropTime.AddSeconds(item.rechargeDuration);
            dropsLeft = item.dropsCount - 1;
        }
        return true;
    }
}
