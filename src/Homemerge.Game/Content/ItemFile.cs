namespace Homemerge.Game.Content;

/// <summary>One chain's file in Content/Items: its levels as authored.</summary>
public sealed class ItemFile
{
    public List<ItemData> items { get; set; } = new();
}
