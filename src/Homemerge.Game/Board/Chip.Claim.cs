using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Board;

public sealed partial class Chip
{
    /// <summary>Sends the chip to its counter or the reward storage and pays it out on arrival, 1.25 s later.</summary>
    public void claim() => claim(paidAlready: false);

    /// <summary>From the tap to the arrival at the counter.</summary>
    public const double ClaimFlightSeconds = 1.25;

    /// <summary>
    /// A reward paid in the same commit as what earned it: the chip only shows the payment on
    /// its way, so a game closed during the flight loses nothing.
    /// </summary>
    public void claimPaid()
    {
        // The counter shows the payment when the chip arrives.
        if (item.consumable) Currency.currencies[item.type].addInFlight(item.count, ClaimFlightSeconds);
        else StorageController.instance?.addItem(item);
        claim(paidAlready: true);
    }

    private void claim(bool paidAlready)
    {
        SellUndo.forget();
        var fromInventory = inInventory;
        if (!fromInventory) Audio.GameSounds.play(Audio.GameSound.Claim);
        var target = fromInventory ? TargetForFly.forType(default) : TargetForFly.forType(item.type);
        // Killed before the chip gets its flight layer: an unfinished arrival tween would otherwise take it away.
        TweenRunner.Kill(Transform, complete: true);
        addCanvas(30);
        TweenRunner.Scale(Transform, 1.5f, 0.3f).Recycled();
        TweenRunner.Scale(Transform, 1.1f, 0.2f).SetDelay(0.35f).SetEase(Ease.InCubic).OnComplete(() =>
            TweenRunner.Scale(Transform, 0.5f, 0.7f).SetEase(Ease.InCubic).Recycled()).Recycled();
        // A chip sent back from the Bag flies straight to the cell it will take.
        var destination = fromInventory && FieldController.instance is { } field && FieldController.firstFreeCellId is >= 0 and var cell
            ? field.cellsList[cell].Position
            : target?.Transform.Position ?? Transform.Position;
        TweenRunner.Move(Transform, destination, 0.7f).SetDelay(0.55f).OnComplete(() =>
        {
            if (fromInventory) arriveFromInventory();
            else if (paidAlready) landPaid();
            else arriveAsReward();
        }).Recycled();
    }

    private void landPaid()
    {
        if (item.consumable) Currency.currencies[item.type].land(item.count);
        remove();
    }

    private void arriveAsReward()
    {
        if (item.consumable)
        {
            var counter = Currency.currencies[item.type];
            counter.add(item.count);
        }
        else
        {
            StorageController.instance?.addItem(item);
        }
        remove();
    }

    private void arriveFromInventory()
    {
        var free = FieldController.firstFreeCellId;
        cellId = free;
        var index = ItemsController.chips.IndexOf(this);
        var restored = init(id);
        if (restored != null)
        {
            ItemsController.chips.Remove(restored);
            if (index >= 0) ItemsController.chips[index] = restored;
            else ItemsController.chips.Add(restored);
        }
        else if (index >= 0)
        {
            ItemsController.chips.RemoveAt(index);
        }
        GameObject.Destroy(GameObject);
        // The flying copy is gone; a selection left on it would point at nothing.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
            GameUI.instance?.updateView();
        }
    }

    /// <summary>Puts the item shown in the storage slot onto the first free cell.</summary>
    public void takeFromStorage()
    {
        var free = FieldController.firstFreeCellId;
        if (free == -1)
        {
            Toast.fail(NoFreeCellText);
            return;
        }
        var placed = create(item, free);
        placed.jump(Transform.Parent!);
        GameObject.SetActive(false);
        StorageController.instance?.removeItem();
    }

    public const string JumpedName = "ChipJumped";

    /// <summary>Not on its way anywhere: a chip flying back from the Bag is neither counted nor taken by a task.</summary>
    public bool isAtRest => GameObject.Name != JumpedName;

    /// <summary>Brings an inventory chip back to the first free board cell.</summary>
    public void returnToBoard()
    {
        InventoryController.nextCellId--;
        // Renamed so that its slot no longer counts as taken while it flies.
        GameObject.Name = JumpedName;
        showInfoIcon(false);
        claim();
    }

    public void sell()
    {
        var coins = Currency.coins;
        var before = coins?.value ?? 0;
        coins?.add(item.cost);
        // Taken after the pay and before the removal: the record as it was, and what was really paid.
        if (id != -1) SellUndo.remember(this, (coins?.value ?? 0) - before);
        LeaveEffect.play(this);
        remove();
        GameUI.instance?.updateView();
    }

    /// <summary>Gems to refill an empty source now: from 4 per level at the last drop down to 0 at the refill.</summary>
    public int speedUpPrice
    {
        get
        {
            var elapsed = Math.Truncate((Platform.Clock.UtcNow - lastDropTime).TotalSeconds);
            if (elapsed == item.rechargeDuration) return 1;
            return (int)((float)(item.rechargeDuration - elapsed) / item.rechargeDuration * (4 * item.level));
        }
    }

    public void speedUp()
    {
        var gems = Currency.gems;
        if (gems == null) return;
        if (dropAvailable)
        {
            // The panel is not redrawn while a selected source refills, so its button can outlive
            // the refill; past it the price formula turns negative and would pay the player.
            updateView();
            GameUI.instance?.updateView();
            return;
        }
        var price = GameUI.instance?.speedUpIsFree == true ? 0 : speedUpPrice;
        if (gems.value < price)
        {
            Toast.fail(Currency.NotEnoughGemsText);
            return;
        }
        gems.value = gems.value - price;
        lastDropTime = DateTime.MinValue;
        updateView();
        GameUI.instance?.updateView();
    }

    public void showInfoClick()
    {
        InfoPopup.infoChip = this;
        UIController.showPopup(UIController.InfoPopup);
    }
}
