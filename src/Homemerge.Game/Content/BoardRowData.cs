/*
 * Carries one row of a board file's startField; a row that omits its cells reads as empty, not
 * null.
 */
namespace Homemerge.Game.Content;

public sealed class BoardRowData
{
    public List<BoardEntryData> row { get; set; } = new();
}
