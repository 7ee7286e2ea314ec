using Homemerge.Game.Board;

namespace Homemerge.Game.Economy;

/// <summary>One step of the level curve: the experience it adds and what leaving the level pays.</summary>
public sealed class LevelReward
{
    public int expToLvl;
    public List<Item> items = new();
}
