using Homemerge.Engine.Core;
using Homemerge.Engine.Routines;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Board;

/// <summary>A bubble: a bonus copy of a merged item, bought out with gems within 60 s or lost to a coin.</summary>
public sealed partial class Chip
{
    public const double BubbleLifetimeSeconds = 60;
    public const string BubbleExpiryItemId = "Coin_3";

    public int bubblePrice => 4 * item.cost;

    public void updateBubbleView()
    {
        bubbleIcon.SetActive(true);
        currentBubbleTimerRoutine = StartRoutine(bubbleTimerRoutine());
    }

    /// <summary>Counts down from the saved creation time, so the bubble keeps ageing while the game is closed.</summary>
    private IEnumerator<Wait> bubbleTimerRoutine()
    {
        while (true)
        {
            var now = Platform.Clock.UtcNow;
            // A clock turned back would stretch the bubble's minute; it starts again from now instead.
            if (bubbleCreatedTime > now) bubbleCreatedTime = now;
            bubbleSecondsLeft = BubbleLifetimeSeconds - (now - bubbleCreatedTime).TotalSeconds;
            if (bubbleSecondsLeft <= 0)
            {
                yield return Wait.NextFrame;
                var coinItem = ItemsController.findItem(BubbleExpiryItemId);
                var cell = cellId;
                if (coinItem != null && cell >= 0)
                {
                    var coin = create(coinItem, cell);
                    FieldController.instance?.searchHint(coin, true, false);
                    coin.jump(coin.Transform.Parent!);
                }
                else if (coinItem != null)
                {
                    // A bubble kept in the Bag has no cell for its coin: the coin waits in the storage.
                    StorageController.instance?.addItem(coinItem);
                }
                currentBubbleTimerRoutine = null;
                remove();
                yield break;
            }
            if (ReferenceEquals(instance, this)) GameUI.instance?.updateView();
            yield return Wait.Seconds(1);
        }
    }

    /// <summary>Buys the bubble out: the chip stays as an ordinary chip of its item.</summary>
    public void bubbleBreak()
    {
        var gems = Currency.gems;
        if (gems == null) return;
        if (gems.value < bubblePrice)
        {
            Toast.fail(Currency.NotEnoughGemsText);
            return;
        }
        gems.value = gems.value - bubblePrice;
        isBubble = false;
        bubbleSecondsLeft = 0;
        showPart(BubblePart, false);
        if (currentBubbleTimerRoutine != null)
        {
            StopRoutine(currentBubbleTimerRoutine);
            currentBubbleTimerRoutine = null;
        }
        GameUI.instance?.updateView();
        FieldController.instance?.searchHint(this, true, false);
    }
}
