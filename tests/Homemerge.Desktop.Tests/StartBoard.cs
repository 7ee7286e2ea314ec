using System.Text.Json;

namespace Homemerge.Desktop.Tests;

/// <summary>The new-game board as authored in the content next to the program.</summary>
public static class StartBoard
{
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "Content");

    public readonly record struct Pair(int From, int To, string ItemId, string NextItemId);

    public static int Width
    {
        get
        {
            using var board = ReadBoard();
            return board.RootElement.GetProperty("width").GetInt32();
        }
    }

    /// <summary>Item id (null for an empty cell) and cover of each cell, in cell order.</summary>
    public static List<(string? Item, int Trash)> Cells()
    {
        using var board = ReadBoard();
        var cells = new List<(string? Item, int Trash)>();
        foreach (var row in board.RootElement.GetProperty("startField").EnumerateArray())
        {
            foreach (var entry in row.GetProperty("row").EnumerateArray())
            {
                var id = entry.TryGetProperty("item", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString() : null;
                var trash = entry.TryGetProperty("trash", out var t) ? t.GetInt32() : 0;
                cells.Add((id, trash));
            }
        }
        return cells;
    }

    private static JsonDocument ReadBoard() => JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentFolder, "Boards", "portrait.json")));

    /// <summary>
    /// The first two neighbouring uncovered chips (right or below) of one item that has a next
    /// level and is no source: a ready source pulses, so its picture changes from frame to frame.
    /// </summary>
    public static Pair FirstMergeablePair()
    {
        var items = new Dictionary<string, (string Type, int Level, bool IsSource)>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentFolder, "Items"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var item in doc.RootElement.GetProperty("items").EnumerateArray())
            {
                items[item.GetProperty("id").GetString()!] =
                    (item.GetProperty("type").GetString()!, item.GetProperty("level").GetInt32(), item.GetProperty("isSource").GetBoolean());
            }
        }

        var width = Width;
        var cells = Cells();

        string? nextOf(string id)
        {
            var (type, level, _) = items[id];
            foreach (var (other, (otherType, otherLevel, _)) in items)
                if (otherType == type && otherLevel == level + 1) return other;
            return null;
        }

        for (var a = 0; a < cells.Count; a++)
        {
            var (id, trash) = cells[a];
            if (id == null || trash != 0 || items[id].IsSource || nextOf(id) is not { } next) continue;
            foreach (var b in new[] { a % width < width - 1 ? a + 1 : -1, a + width })
            {
                if (b < 0 || b >= cells.Count) continue;
                if (cells[b].Item == id && cells[b].Trash == 0) return new Pair(a, b, id, next);
            }
        }
        throw new InvalidOperationException("the start board has no two neighbouring uncovered chips that merge");
    }
}
