namespace Homemerge.Game.Content;

/// <summary>A start board as written in Content/Boards.</summary>
public sealed class BoardFile
{
    public int width { get; set; } = 9;
    public int height { get; set; } = 9;
    public List<BoardRowData> startField { get; set; } = new();
}
