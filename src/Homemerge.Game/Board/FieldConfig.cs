namespace Homemerge.Game.Board;

/// <summary>Authored record of one board layout: its size and start layout, top row first.</summary>
public sealed class FieldConfig
{
    public Item? itemDefault;
    public int width = 9;
    public int height = 9;
    public List<FieldRow> startField = new();

    /// <summary>A layout record made without a start layout gets empty rows for the author to fill in.</summary>
    public void ensureStartField()
    {
        if (startField.Count > 0) return;
        for (var i = 0; i < height; i++)
        {
            var row = new FieldRow();
            for (var j = 0; j < width; j++) row.row.Add(new StartItem());
            startField.Add(row);
        }
    }
}
