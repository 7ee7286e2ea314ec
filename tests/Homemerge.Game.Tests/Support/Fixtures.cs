using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Tests.Support;

/// <summary>The item panel's texts and buttons, hung on the scene's own panel.</summary>
public sealed record ItemPanel(
    Text title, Text desc, Text bubbleSeconds, Button cost, Text costText,
    Button speedUp, Text speedUpPrice, Button bubble, Text bubblePrice, Button info)
{
    /// <summary>Which of the three action buttons show, as "bubble", "sell", "speedUp" joined by "+", or "none".</summary>
    public string buttons
    {
        get
        {
            var shown = new List<string>();
            if (bubble.GameObject.ActiveSelf) shown.Add("bubble");
            if (cost.GameObject.ActiveSelf) shown.Add("sell");
            if (speedUp.GameObject.ActiveSelf) shown.Add("speedUp");
            return shown.Count == 0 ? "none" : string.Join("+", shown);
        }
    }
}

/// <summary>The storage button: its controller, the display-only chip and the glow.</summary>
public sealed record StorageSlot(StorageController controller, Chip chip, GameObject glow);

/// <summary>The inventory window around the scene's slot group.</summary>
public sealed record InventoryWindow(InventoryPopup popup, GameObject newCell, Text price, Transform group)
{
    public void show() => popup.GameObject.SetActive(true);

    public void hide() => popup.GameObject.SetActive(false);

    /// <summary>Item ids of the slots in order, "" for an empty slot; the buy cell is "+".</summary>
    public string[] slots() => group.Children.Select(s =>
        ReferenceEquals(s.GameObject, newCell) ? "+" : s.Find("Chip")?.GameObject.GetComponent<Chip>()?.item.id ?? "").ToArray();
}

/// <summary>The item info popup with one cell per level.</summary>
public sealed record InfoWindow(InfoPopup popup, Text title, Transform cells)
{
    /// <summary>Each cell as "known:LEVEL", "covered" or "hidden".</summary>
    public string[] cellStates() => cells.Children.Select(c =>
        !c.GameObject.ActiveSelf ? "hidden"
        : c.Find("Active")!.GameObject.ActiveSelf && !c.Find("Inactive")!.GameObject.ActiveSelf
            ? "known:" + c.Find("Active/LevelText")!.GameObject.GetComponent<Text>()!.Value
            : "covered").ToArray();
}

/// <summary>
/// Scene pieces the main scene does not build yet, made the way a screen's author would: every
/// component gets its fields before its first hook runs.
/// </summary>
public static class Fixtures
{
    /// <summary>The gem question on show, or null: its text, once its popup has slid in.</summary>
    public static string? gemQuestion(HeadlessHost host)
    {
        host.Step(Popup.SlideSeconds + 0.05);
        var confirm = ConfirmPopup.find();
        return confirm is { isAsking: true } ? confirm.messageText!.Value : null;
    }

    /// <summary>Answers the gem question with a tap on its Yes or No button.</summary>
    public static void answerGemQuestion(HeadlessHost host, bool yes)
    {
        host.Step(Popup.SlideSeconds + 0.05);
        var confirm = ConfirmPopup.find()!;
        host.Tap(confirm.Transform.Find(yes ? "Body/YesButton" : "Body/NoButton")!.GameObject);
        host.Step(Popup.SlideSeconds + 0.05);
    }

    /// <summary>The game screen the fixtures hang under, so that taps reach them.</summary>
    public static Transform screen => GameUI.instance!.Transform;

    /// <summary>Builds inside one batch: the components' hooks run after <paramref name="build"/> has wired them.</summary>
    public static T built<T>(Func<T> build)
    {
        Lifecycle.BeginBatch();
        try
        {
            return build();
        }
        finally
        {
            Lifecycle.EndBatch();
        }
    }

    public static ItemPanel itemPanel()
    {
        var ui = GameUI.instance!;
        var root = node("PanelFixture", ui.Transform);
        Text label(string name) => text(node(name, root.Transform), "", 20, Color.White);
        Button press(string name, Action onClick)
        {
            var go = node(name, root.Transform);
            image(go, null, Color.White);
            return button(go, onClick);
        }
        var panel = new ItemPanel(label("Title"), label("Desc"), label("BubbleSeconds"), press("Cost", ui.sellChipClick), label("CostText"),
            press("SpeedUp", ui.speedUpChipClick), label("SpeedUpPrice"), press("Bubble", ui.bubbleBreakChipClick), label("BubblePrice"),
            press("Info", () => Chip.instance?.showInfoClick()));
        ui.itemTitleText = panel.title;
        ui.itemDescText = panel.desc;
        ui.bubbleSecondsLeftText = panel.bubbleSeconds;
        ui.costButton = panel.cost;
        ui.costText = panel.costText;
        ui.speedUpButton = panel.speedUp;
        ui.speedUpPriceText = panel.speedUpPrice;
        ui.bubbleButton = panel.bubble;
        ui.bubblePriceText = panel.bubblePrice;
        ui.infoButton = panel.info;
        ui.updateView();
        return panel;
    }

    /// <summary>A fly-to target of one chain at a screen point.</summary>
    public static TargetForFly flyTarget(ItemType type, Vector2 anchoredPosition) => built(() =>
    {
        var go = placed("Target" + type, screen, new Vector2(0.5f, 0.5f), new Vector2(60, 60), anchoredPosition);
        var target = go.AddComponent<TargetForFly>();
        target.type = type;
        return target;
    });

    /// <summary>
    /// The storage button at the bottom left, away from the board, with its chip under a parent
    /// named "Storage". The display-only chip starts with a placeholder item: its own start draws it.
    /// </summary>
    public static StorageSlot storage() => built(() =>
    {
        var slot = placed("Storage", screen, new Vector2(0f, 0f), new Vector2(140, 140), new Vector2(100, 100));
        var glow = node("StorageShine", slot.Transform);
        var chip = GameObject.Instantiate(ItemsController.instance!.chipTemplate!, slot.Transform).GetComponent<Chip>()!;
        chip.item = ItemsController.items[0];
        chip.Transform.LocalPosition = Vector3.Zero;
        var controller = new GameObject("StorageController").AddComponent<StorageController>();
        controller.chip = chip;
        controller.shinePS = glow;
        return new StorageSlot(controller, chip, glow);
    });

    /// <summary>
    /// The inventory window, closed: the scene's slot group moves under it with
    /// <paramref name="slotObjects"/> slots made so far; the buy cell waits under the window
    /// until the first showing puts it behind the slots.
    /// </summary>
    public static InventoryWindow inventory(int slotObjects = 1) => built(() =>
    {
        var controller = InventoryController.instance!;
        var group = controller.group!;
        var root = stretched("InventoryPopup", screen);
        root.SetActive(false);
        group.SetParent(root.Transform);
        group.GameObject.SetActive(true);
        for (var i = 0; i < slotObjects; i++) Tools.getCell(group, i, controller.cellTemplate);
        var newCell = node("NewCell", root.Transform);
        newCell.RectTransform!.SizeDelta = new Vector2(140, 140);
        var price = text(node("Price", newCell.Transform), "", 30, Color.White);
        var popup = root.AddComponent<InventoryPopup>();
        popup.newCell = newCell;
        popup.newSlotPriceText = price;
        return new InventoryWindow(popup, newCell, price, group);
    });

    /// <summary>A display-only reward chip on the screen, as a popup shows one before claiming it.</summary>
    public static Chip rewardChip(string itemId) => built(() =>
    {
        var chip = GameObject.Instantiate(ItemsController.instance!.chipTemplate!, screen).GetComponent<Chip>()!;
        chip.item = Board.item(itemId);
        chip.Transform.LocalPosition = Vector3.Zero;
        return chip;
    });

    /// <summary>Moves a board chip into the next inventory slot, as a drop on the inventory button does.</summary>
    public static void intoInventory(Chip chip)
    {
        var slot = InventoryController.instance!.nextCell!;
        chip.Transform.SetParent(slot);
        chip.Transform.LocalPosition = Vector3.Zero;
        chip.cellId = -1;
        chip.updateView();
    }

    /// <summary>The "InfoPopup" window, closed, registered under its name, with <paramref name="cellCount"/> level cells.</summary>
    public static InfoWindow infoPopup(int cellCount = 10) => built(() =>
    {
        var root = stretched(UIController.InfoPopup, screen);
        root.SetActive(false);
        var title = text(node("Title", root.Transform), "", 40, Color.White);
        var cells = node("Cells", root.Transform);
        for (var i = 0; i < cellCount; i++)
        {
            var cell = node("Cell", cells.Transform);
            var active = node("Active", cell.Transform);
            image(node("Icon", active.Transform), null, Color.White);
            text(node("LevelText", active.Transform), "", 20, Color.White);
            node("Inactive", cell.Transform);
        }
        var popup = root.AddComponent<Popup>();
        var info = root.AddComponent<InfoPopup>();
        info.titleText = title;
        info.cellsGroup = cells.Transform;
        UIController.popups[UIController.InfoPopup] = popup;
        return new InfoWindow(info, title, cells.Transform);
    });
}
