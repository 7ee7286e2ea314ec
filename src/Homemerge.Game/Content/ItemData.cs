/*
 * Holds raw item entries with nullable references, which ContentLibrary checks and turns into
 * linked Item objects.
 */
namespace Homemerge.Game.Content;

/// <summary>An item as written in a content file; references to other items are by id.</summary>
public sealed class ItemData
{
    public string? id { get; set; }
    public string? type { get; set; }
    public int level { get; set; }
    public string title { get; set; } = "";
    /// <summary>
    /// When null, the item's id is used as the picture name.
    /// </summary>
    public string? icon { get; set; }
    public string desc { get; set; } = "";
    public int count { get; set; }
    public bool expOnMerge { get; set; }
    public bool isSource { get; set; }
    /// <summary>
    /// This and the other initial values stay in force when nothing sets the property.
    /// </summary>
    public int dropsCount { get; set; } = 10;
    public int rechargeDuration { get; set; } = 10;
    public int iterations { get; set; } = 1;
    public bool isEnergySpending { get; set; } = true;
    public bool isStartingRecharge { get; set; }
    public bool removeAfterDroppingAllItems { get; set; }
    public string? itemAfterRemoving { get; set; }
    public List<DropData> drops { get; set; } = new();
    public List<string> hardDropChain { get; set; } = new();
}
