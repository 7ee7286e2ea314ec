namespace Homemerge.Game.Board;

public sealed partial class Chip
{
    // Claiming into a counter, the reward storage and the inventory arrive with the item panel;
    // until then a second tap on a consumable, a storage chip or an inventory chip does nothing.

    /// <summary>Sends the chip to its counter or the reward storage.</summary>
    public void claim()
    {
    }

    /// <summary>Puts the item shown in the storage slot onto the first free cell.</summary>
    public void takeFromStorage()
    {
    }

    /// <summary>Brings an inventory chip back to the first free board cell.</summary>
    public void returnToBoard()
    {
    }
}
