using Homemerge.Engine.Core;
using Homemerge.Engine.Ui;
using Homemerge.Game.Economy;

namespace Homemerge.Game.Board;

/// <summary>One level of one item chain: its look, what it pays, and for a source what it drops.</summary>
public sealed class Item
{
    public required string id;
    public ItemType type;
    public int level;
    public string title = "";
    public Sprite? icon;
    public string desc = "";
    public int count;
    public bool expOnMerge;
    public bool isSource;
    public int dropsCount = 10;
    public int rechargeDuration = 10;
    public int iterations = 1;
    public bool isEnergySpending = true;
    public bool isStartingRecharge;
    public bool removeAfterDroppingAllItems;
    public Item? itemAfterRemoving;
    public List<ItemPercent> drops = new();
    public List<Item> hardDropChain = new();
    public int hardDropChainId_ = -1;

    // Asked for every pair a hint or a merge looks at: kept until the catalogue is replaced or grows.
    private List<Item>? nextFrom;
    private int nextFromCount;
    private Item? next_;

    /// <summary>The next level of the chain in catalogue order; none at the top or at a gap.</summary>
    public Item? next
    {
        get
        {
            var items = ItemsController.items;
            if (ReferenceEquals(nextFrom, items) && nextFromCount == items.Count) return next_;
            next_ = null;
            foreach (var candidate in items)
            {
                if (candidate.type == type && candidate.level == level + 1)
                {
                    next_ = candidate;
                    break;
                }
            }
            nextFrom = items;
            nextFromCount = items.Count;
            return next_;
        }
    }

    public bool consumable => Currency.currencies.ContainsKey(type);

    /// <summary>Coin price when sold; a quarter of a bubble's gem price.</summary>
    public int cost => level switch
    {
        1 => 1,
        2 => 2,
        3 => 4,
        _ => 6 * (int)Math.Pow(2, level - 3),
    };

    /// <summary>Required by an active task. The task list reports none until tasks exist.</summary>
    public bool inActiveTask => ItemsController.isRequiredByActiveTask(this);

    public int hardDropChainId
    {
        get
        {
            if (hardDropChainId_ == -1) hardDropChainId_ = Platform.Store.GetInt(dropChainKey, 0);
            return hardDropChainId_;
        }
        set
        {
            SaveController.save(dropChainKey, value);
            hardDropChainId_ = value;
        }
    }

    private string dropChainKey => "ITEM_" + id + "_DROP_CHAIN_ID";

    public override string ToString() => id;
}
