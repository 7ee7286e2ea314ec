namespace Homemerge.Game.Board;

/// <summary>What one cell holds at the start of a new game.</summary>
public sealed class StartItem
{
    public Item? item;
    public int trash;
}
