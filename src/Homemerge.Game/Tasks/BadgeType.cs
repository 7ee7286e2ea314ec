namespace Homemerge.Game.Tasks;

/// <summary>What a badge counts; only the tasks are counted, the other kinds always read 0.</summary>
public enum BadgeType
{
    Tasks = 0,
    Talents = 1,
    Items = 2,
    Cars = 3,
    Weapons = 4,
    Boxes = 5,
    Shop = 6,
    Drones = 7,
    Chips = 8,
}
