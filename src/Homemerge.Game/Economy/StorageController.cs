using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Scene;
using Homemerge.Game.Board;

namespace Homemerge.Game.Economy;

/// <summary>The reward storage: a first-in, first-out queue of items, the oldest shown on its button.</summary>
public sealed class StorageController : Component
{
    public const string ItemsKey = "STORAGE_ITEMS";
    public const string EmptyText = "No rewards yet";

    public static StorageController? instance;

    /// <summary>The display-only chip on the storage button; its parent is named "Storage".</summary>
    public Chip? chip;
    public GameObject? shinePS;
    private List<string> itemsIds = new();

    static StorageController() => ProcessState.Register(() => instance = null);

    public IReadOnlyList<string> queued => itemsIds;

    protected override void OnCreate()
    {
        instance = this;
        itemsIds = Platform.Store.GetString(ItemsKey, "").Split(',').ToList();
        if (itemsIds.Count > 0 && itemsIds[0].Length == 0) itemsIds.RemoveAt(0);
    }

    protected override void OnStart() => updateView();

    public void addItem(Item item)
    {
        itemsIds.Add(item.id);
        SaveController.save(ItemsKey, string.Join(",", itemsIds));
        if (shownIndex(warn: false) == itemsIds.Count - 1) updateView();
    }

    /// <summary>Takes the shown item out of the queue.</summary>
    public void removeItem()
    {
        var index = shownIndex(warn: false);
        if (index >= 0) itemsIds.RemoveAt(index);
        SaveController.save(ItemsKey, string.Join(",", itemsIds));
        updateView();
    }

    /// <summary>
    /// The oldest entry the catalogue knows. Unknown ids are passed over, not dropped: a later
    /// catalogue may know them again, and they must not hide the rewards queued behind them.
    /// </summary>
    private int shownIndex(bool warn)
    {
        for (var i = 0; i < itemsIds.Count; i++)
        {
            if (ItemsController.findItem(itemsIds[i]) != null) return i;
            if (warn) DebugLog.LogWarning($"Storage holds '{itemsIds[i]}', which is not in the catalogue; it is passed over");
        }
        return -1;
    }

    /// <summary>A tap on the button itself: the shown reward, as if its chip were tapped, or word that there is none.</summary>
    public void tapButton()
    {
        if (chip is { IsAlive: true } shown && shown.GameObject.ActiveSelf)
        {
            shown.onClick();
            return;
        }
        Board.SellUndo.forget();
        Ui.Toast.fail(EmptyText);
    }

    public void updateView()
    {
        DebugLog.Log("Storage updateView");
        var index = shownIndex(warn: true);
        var shown = index < 0 ? null : ItemsController.findItem(itemsIds[index]);
        if (chip == null) return;
        if (shown == null)
        {
            chip.GameObject.SetActive(false);
            shinePS?.SetActive(false);
            return;
        }
        chip.item = shown;
        chip.GameObject.SetActive(true);
        chip.updateView();
        shinePS?.SetActive(true);
    }
}
