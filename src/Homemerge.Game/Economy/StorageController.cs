using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Scene;
using Homemerge.Game.Board;

namespace Homemerge.Game.Economy;

/// <summary>The reward storage: a first-in, first-out queue of items, the oldest shown on its button.</summary>
public sealed class StorageController : Component
{
    public const string ItemsKey = "STORAGE_ITEMS";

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
        if (itemsIds.Count == 1) updateView();
    }

    public void removeItem()
    {
        if (itemsIds.Count > 0) itemsIds.RemoveAt(0);
        SaveController.save(ItemsKey, string.Join(",", itemsIds));
        updateView();
    }

    public void updateView()
    {
        DebugLog.Log("Storage updateView");
        var shown = itemsIds.Count == 0 ? null : ItemsController.findItem(itemsIds[0]);
        if (itemsIds.Count > 0 && shown == null)
            DebugLog.LogWarning($"Storage holds '{itemsIds[0]}', which is not in the catalogue");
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
