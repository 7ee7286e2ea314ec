using System.Globalization;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Economy;

namespace Homemerge.Game.Ui;

/// <summary>
/// The small count on the Bag and Rewards buttons: how full the Bag is ("3/8"), how many
/// rewards wait. Read each frame and written only when it changes, so an unchanged badge
/// costs the screen nothing.
/// </summary>
public sealed class FillBadge : Component
{
    public enum Kind
    {
        Bag,
        Rewards,
    }

    public Kind kind;
    public Text? text;
    public GameObject? pill;
    private int shownCount_ = -1;
    private int shownCapacity_ = -1;

    protected override void OnEnable()
    {
        shownCount_ = -1;
        refresh();
    }

    protected override void OnUpdate() => refresh();

    private void refresh()
    {
        var count = kind == Kind.Bag ? InventoryController.nextCellId : StorageController.instance?.queued.Count ?? 0;
        var capacity = kind == Kind.Bag ? InventoryController.slotsCount : 0;
        if (count == shownCount_ && capacity == shownCapacity_) return;
        shownCount_ = count;
        shownCapacity_ = capacity;
        if (text != null) text.Value = label(kind, count, capacity);
        // An empty Rewards button needs no "0"; the Bag always tells its room.
        pill?.SetActive(kind == Kind.Bag || count > 0);
    }

    public static string label(Kind kind, int count, int capacity) => kind == Kind.Bag
        ? count.ToString(CultureInfo.InvariantCulture) + "/" + capacity.ToString(CultureInfo.InvariantCulture)
        : count.ToString(CultureInfo.InvariantCulture);
}
