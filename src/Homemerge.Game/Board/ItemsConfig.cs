namespace Homemerge.Game.Board;

/// <summary>Authored list of all items; kept for the scene's author, the catalogue is loaded from data.</summary>
public sealed class ItemsConfig
{
    public List<Item> allItems = new();
}
