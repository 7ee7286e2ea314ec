namespace Homemerge.Game.Board;

/// <summary>The item chains. Value names are part of saved keys: never rename them.</summary>
public enum ItemType
{
    Tool = 0,
    Toolbox = 1,
    PaintBrush = 2,
    FlowerPot = 3,
    SeedBag = 4,
    EmptySeedBag = 5,
    Flower = 6,
    BrownChest = 7,
    FancyChest = 8,
    PiggyBank = 9,
    Coin = 10,
    Gem = 11,
    Energy = 12,
    Exp = 13,
    CabinetForCleaningTools = 14,
    CleaningTool = 15,
    Detergent = 16,
    CasketForNeedlework = 17,
    Sewing = 18,
    Knitting = 19,
    Painting = 20,
    ElectricGenerator = 21,
    Lamp = 22,
    EnergyChest = 23,
}
