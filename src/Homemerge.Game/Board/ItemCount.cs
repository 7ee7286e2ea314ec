namespace Homemerge.Game.Board;

/// <summary>One requirement row: an item and how many of it.</summary>
public sealed class ItemCount
{
    public required Item item;
    public int count = 1;
}
