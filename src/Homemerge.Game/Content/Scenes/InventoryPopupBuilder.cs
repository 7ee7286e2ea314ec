using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>
/// "InventoryPopup": the owned slots in a grid of five columns, the cell that buys one more
/// behind them, a line on how to fill them, the title and the close button.
/// </summary>
public static class InventoryPopupBuilder
{
    public const string Name = UIController.InventoryPopup;
    public const int Columns = 5;
    public const float SlotSize = BoardBuilder.CellSize;
    public const float SlotSpacing = 14f;

    /// <summary>Rows the shelf behind the slots is made for; more rows reach past it.</summary>
    public const int ShelfRows = 3;

    private static readonly Vector2 BodySize = new(880, 1000);
    // The middle of the shelf, from the body's middle: the grid grows from there both ways.
    private static readonly Vector2 ShelfCentre = new(0, -10);

    /// <summary>An empty slot, cloned for each slot the player owns.</summary>
    public static GameObject buildSlotTemplate(Transform parent)
    {
        var slot = placed("Slot", parent, new Vector2(0.5f, 0.5f), new Vector2(SlotSize, SlotSize), Vector2.Zero);
        image(slot, Sprite.Rounded(0.25f), Theme.CellLight);
        image(stretched("Edge", slot.Transform), Sprite.Outline(0.25f, 3f), Theme.PillEdge);
        return slot;
    }

    /// <summary>
    /// The popup, closed, with <paramref name="inventory"/>'s slot group in its body.
    /// The buy cell waits under the body: the first showing puts it behind the slots, not
    /// before, because the chips saved in the inventory take the group's children by index
    /// when the board is restored at start.
    /// </summary>
    public static Popup build(Transform parent, InventoryController inventory)
    {
        var frame = PopupFrameBuilder.build(parent, Name, BodySize, "Inventory");
        var body = frame.body;

        text(placed("HintText", body, new Vector2(0.5f, 1f), new Vector2(800, 132), new Vector2(0, -134)),
            "Drop items on the bag to keep them here", Readability.MinPopupTextSize, Theme.InkSoft, bold: false);
        text(placed("TapHintText", body, new Vector2(0.5f, 0f), new Vector2(800, 132), new Vector2(0, 96)),
            "Tap an item to put it back on the board", Readability.MinPopupTextSize, Theme.InkSoft, bold: false);

        var gridWidth = Columns * SlotSize + (Columns - 1) * SlotSpacing;
        var shelf = placed("Shelf", body, new Vector2(0.5f, 0.5f),
            new Vector2(gridWidth + 48, ShelfRows * SlotSize + (ShelfRows - 1) * SlotSpacing + 48), ShelfCentre);
        image(shelf, Sprite.Rounded(0.08f), Theme.BoardInner);
        image(stretched("Edge", shelf.Transform), Sprite.Outline(0.08f, 4f), Theme.PillEdge);
        var slots = placed("InventorySlots", body, new Vector2(0.5f, 0.5f), new Vector2(gridWidth, SlotSize), ShelfCentre);
        var grid = slots.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(SlotSize, SlotSize);
        grid.Spacing = new Vector2(SlotSpacing, SlotSpacing);
        grid.ColumnCount = Columns;

        var newCell = buildNewCell(body, out var price);
        var popup = frame.root.AddComponent<InventoryPopup>();
        popup.newCell = newCell;
        popup.newSlotPriceText = price;
        newCell.GetComponent<Button>()!.AddListener(popup.buyNewSlot);

        inventory.group = slots.Transform;
        return frame.popup;
    }

    private static GameObject buildNewCell(Transform body, out Text price)
    {
        var cell = placed("NewCell", body, new Vector2(0.5f, 0.5f), new Vector2(SlotSize, SlotSize), Vector2.Zero);
        dropShadow(cell.Transform, 6, Sprite.Rounded(0.25f), Theme.BuyEdge);
        image(stretched("Face", cell.Transform), Sprite.Rounded(0.25f), Theme.Buy, raycast: true);
        var plus = text(placed("PlusText", cell.Transform, new Vector2(0.5f, 1f), new Vector2(100, 66), new Vector2(0, -36)), "+", 66, Color.White);
        plus.Outline = Theme.BuyEdge;
        var tag = placed("PriceTag", cell.Transform, new Vector2(0.5f, 0f), new Vector2(SlotSize - 4, 68), new Vector2(0, 38));
        image(tag, Sprite.Rounded(1f), Theme.BuyEdge);
        picture(placed("CoinIcon", tag.Transform, new Vector2(0f, 0.5f), new Vector2(38, 38), new Vector2(24, 0)), "Ui/coin");
        var priceObject = node("PriceText", tag.Transform);
        priceObject.RectTransform!.Stretch(44, 2, 6, 2);
        price = text(priceObject, "", Readability.MinPopupTextSize, Color.White);
        cell.AddComponent<Button>();
        return cell;
    }
}
