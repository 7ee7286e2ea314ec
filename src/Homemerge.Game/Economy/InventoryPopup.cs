/*
 * Brings the slot group in line with the saved slot count each time the window opens or closes and
 * after a purchase. The cells and the buy cell live in the group held by InventoryController, so
 * without that controller or its group nothing is drawn.
 */
using System.Globalization;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Economy;

/// <summary>The inventory window: owned slots, occupied ones first, and the cell that buys one more.</summary>
public sealed class InventoryPopup : Component
{
    public GameObject? newCell;
    public Text? newSlotPriceText;

    protected override void OnEnable() => updateView();

    protected override void OnDisable() => updateView();

    public void updateView()
    {
        DebugLog.Log("InventoryPopup updateView");
        var controller = InventoryController.instance;
        var group = controller?.group;
        if (controller == null || group == null) return;
        controller.compactSlots();
        if (GameObject.ActiveInHierarchy)
        {
            // Taken out first so that ChildCount covers slots alone: with 3 owned, 2 slot cells
            // plus this one would count as 3 and the missing slot would not be made.
            newCell?.Transform.SetParent(Transform);
            for (var i = group.ChildCount; i < InventoryController.slotsCount; i++) Tools.getCell(group, i, controller.cellTemplate);
            if (newCell != null)
            {
                newCell.Transform.SetParent(group);
                newCell.Transform.SetAsLastSibling();
            }
            if (newSlotPriceText != null) newSlotPriceText.Value = InventoryController.newSlotPrice.ToString(CultureInfo.InvariantCulture);
        }
        if (group is RectTransform rect && group.GameObject.GetComponent<GridLayout>() != null) Tools.changeContentHeight(rect, 50);
    }

    public void buyNewSlot()
    {
        var coins = Currency.coins;
        // At the slot cap the tap does nothing, not even a toast.
        if (coins == null || InventoryController.slotsCount >= InventoryController.MaxSlots) return;
        if (coins.value < InventoryController.newSlotPrice)
        {
            Ui.Toast.fail(Currency.NotEnoughCoinsText);
            return;
        }
        Board.SellUndo.forget();
        // Paid before the count goes up, because the price follows it: with 3 slots this takes 30,
        // afterwards it would take 40.
        coins.value = coins.value - InventoryController.newSlotPrice;
        InventoryController.slotsCount = InventoryController.slotsCount + 1;
        updateView();
    }
}
