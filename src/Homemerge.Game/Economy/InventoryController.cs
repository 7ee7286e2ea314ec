using System.Globalization;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Economy;

/// <summary>The inventory's slots: how many are owned and which is the next free one.</summary>
public sealed class InventoryController : Component
{
    public const string SlotsCountKey = "INVENTORY_SLOTS_COUNT";

    public static InventoryController? instance;
    public static int nextCellId;
    public static int slotsCount_ = -1;

    public Transform? group;
    public GameObject? inventoryButton;
    public GameObject? cellTemplate;

    static InventoryController() => ProcessState.Register(() =>
    {
        instance = null;
        nextCellId = 0;
        slotsCount_ = -1;
    });

    /// <summary>
    /// Far more slots than play can buy (the n-th costs 10n coins). A saved count past it is
    /// damage, and the Bag makes a cell for every slot it owns.
    /// </summary>
    public const int MaxSlots = 1000;

    public static int slotsCount
    {
        get
        {
            if (slotsCount_ == -1) slotsCount_ = readSlotsCount();
            return slotsCount_;
        }
        set
        {
            SaveController.save(SlotsCountKey, value);
            slotsCount_ = value;
        }
    }

    public static int newSlotPrice => slotsCount * 10;

    private static int readSlotsCount()
    {
        var stored = Platform.Store.GetInt(SlotsCountKey, 1);
        if (stored is >= 1 and <= MaxSlots) return stored;
        var read = Math.Clamp(stored, 1, MaxSlots);
        DebugLog.LogWarning($"{SlotsCountKey} holds {stored.ToString(CultureInfo.InvariantCulture)}; reading it as {read.ToString(CultureInfo.InvariantCulture)} slots");
        return read;
    }

    /// <summary>Takes the next slot, making one when the group has too few.</summary>
    public Transform? nextCell
    {
        get
        {
            nextCellId++;
            return group == null ? null : Tools.getCell(group, nextCellId - 1, cellTemplate);
        }
    }

    protected override void OnCreate() => instance = this;

    /// <summary>
    /// Empty slots go behind the occupied ones, which keep their order, so the next free slot
    /// is always the one after the last chip.
    /// </summary>
    public void compactSlots()
    {
        if (group == null) return;
        var index = 0;
        var toVisit = group.ChildCount;
        while (index < toVisit)
        {
            var child = group.GetChild(index);
            if (child.Find("Chip") == null)
            {
                child.SetAsLastSibling();
                toVisit--;
            }
            else
            {
                index++;
            }
        }
    }
}
