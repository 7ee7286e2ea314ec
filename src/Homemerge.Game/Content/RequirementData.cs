namespace Homemerge.Game.Content;

/// <summary>A requirement row of a task file: an item id and how many.</summary>
public sealed class RequirementData
{
    public string item { get; set; } = "";
    public int count { get; set; } = 1;
}
