namespace Homemerge.Game.Content;

/// <summary>The level curve as written in Content/Levels.</summary>
public sealed class LevelsFile
{
    public List<LevelData> levels { get; set; } = new();
}
