using System.Globalization;
using System.Numerics;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Tasks;

/// <summary>
/// The card over a finished room: which room it was, what its tasks paid in all, and Continue,
/// which starts the change to the next home. Its close (the X, a tap beside it, Escape) is
/// Continue too: a finished room has no more to do, so no way off the card may leave the
/// player in it.
/// </summary>
public sealed class RoomFinishedPopup : Component
{
    public Text? roomText;
    /// <summary>One cell per account the room paid into (coins, stars, energy, gems), with the account's picture from the header.</summary>
    public Transform? currencyCells;
    /// <summary>One cell per item the room paid (chests, pots, boxes) that goes to the storage.</summary>
    public Transform? itemCells;
    public Button? continueButton;
    /// <summary>Distance between the centres of two neighbouring cells of each row.</summary>
    public float currencyPitch = 200f;
    public float itemPitch = 160f;

    private bool continued;

    protected override void OnEnable()
    {
        continued = false;
        if (continueButton != null) TaskCells.setUsable(continueButton, true);
        updateView();
    }

    public void updateView()
    {
        if (roomText != null) roomText.Value = RoomController.settingName(RoomController.setting);
        var tasks = TasksController.instance?.tasks ?? new List<Task>();
        var (currencies, items) = paid(tasks);
        fill(currencyCells, currencies, currencyPitch, a => a.ToString(CultureInfo.InvariantCulture));
        fill(itemCells, items, itemPitch, a => "x" + a.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// What the tasks pay in all: each account's amounts added up, shown with the largest of its
    /// rewards, and each other item with how many of it; both in the order the tasks first pay them.
    /// </summary>
    public static (List<(Item Item, int Amount)> Currencies, List<(Item Item, int Amount)> Items) paid(IEnumerable<Task> tasks)
    {
        var currencies = new List<(Item Item, int Amount)>();
        var items = new List<(Item Item, int Amount)>();
        foreach (var task in tasks)
            foreach (var reward in task.rewards)
            {
                if (reward.consumable)
                {
                    var i = currencies.FindIndex(c => c.Item.type == reward.type);
                    if (i < 0) currencies.Add((reward, reward.count));
                    else currencies[i] = (reward.level > currencies[i].Item.level ? reward : currencies[i].Item, currencies[i].Amount + reward.count);
                }
                else
                {
                    var i = items.FindIndex(c => c.Item == reward);
                    if (i < 0) items.Add((reward, 1));
                    else items[i] = (reward, items[i].Amount + 1);
                }
            }
        return (currencies, items);
    }

    /// <summary>The picture the header shows an account by: a total reads as that account's, not as its largest reward.</summary>
    public static string? accountPicture(ItemType type) => type switch
    {
        ItemType.Coin => "Ui/coin",
        ItemType.Gem => "Ui/gem",
        ItemType.Energy => "Ui/energy",
        ItemType.Exp => "Ui/star",
        _ => null,
    };

    private static void fill(Transform? row, List<(Item Item, int Amount)> shown, float pitch, Func<int, string> amount)
    {
        if (row == null) return;
        if (shown.Count > row.ChildCount) DebugLog.LogWarning($"the finished room paid {shown.Count} kinds into {row.GameObject.Name}, which has room for {row.ChildCount}");
        var count = Math.Min(shown.Count, row.ChildCount);
        row.GameObject.SetActive(count > 0);
        for (var i = 0; i < row.ChildCount; i++)
        {
            var cell = row.GetChild(i);
            cell.GameObject.SetActive(i < count);
            if (i >= count) continue;
            // The row stands in the middle, however many it shows.
            if (cell is RectTransform rt && row is RectTransform group)
                rt.AnchoredPosition = new Vector2(group.Size.X / 2 + (i - (count - 1) / 2f) * pitch, rt.AnchoredPosition.Y);
            var icon = cell.Find("Tile/Icon")?.GameObject.GetComponent<Image>();
            if (icon != null) icon.Sprite = accountPicture(shown[i].Item.type) is { } name ? Sprite.Picture(name) : shown[i].Item.icon;
            var chip = cell.Find("Tile/Chip")?.GameObject.GetComponent<Chip>();
            if (chip != null)
            {
                chip.item = shown[i].Item;
                chip.updateView();
                chip.showCheckmark(false);
            }
            var text = cell.Find("AmountText")?.GameObject.GetComponent<Text>();
            if (text != null) text.Value = amount(shown[i].Amount);
        }
    }

    /// <summary>Starts the change to the next home, once however it is asked for.</summary>
    public void continueClick()
    {
        if (continued) return;
        continued = true;
        if (continueButton != null) TaskCells.setUsable(continueButton, false);
        GameObject.GetComponent<Popup>()?.hidePopup();
        RoomController.nextRoom();
    }
}
