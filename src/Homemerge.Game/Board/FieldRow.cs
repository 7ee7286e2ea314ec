/*
 * Holds one row of a start layout, indexed by column; a new game reads widthField entries from it.
 */
namespace Homemerge.Game.Board;

public sealed class FieldRow
{
    public List<StartItem> row = new();
}
