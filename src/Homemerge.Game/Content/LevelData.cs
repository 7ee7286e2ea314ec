/*
 * Holds one level's experience threshold and reward item ids; ContentLibrary refuses a negative
 * threshold or an unknown id.
 */
namespace Homemerge.Game.Content;

public sealed class LevelData
{
    public int expToLvl { get; set; }
    public List<string> items { get; set; } = new();
}
