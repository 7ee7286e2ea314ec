/*
 * Writes a minimal Rooms folder under a content root, as JSON files that refer to one another by
 * name: materials, one model, one layout and four room files.
 */
namespace Homemerge.Game.Tests.Content;

/// <summary>The smallest room content a catalogue can load with: one cloth, a two-part sofa, one furniture per task in all four rooms.</summary>
public static class TinyRooms
{
    /// <summary>
    /// Each id gets one furniture entry with two variants, and existing files of the same names are
    /// overwritten.
    /// </summary>
    public static void write(string root, params string[] taskIds)
    {
        var rooms = Path.Combine(root, "Rooms");
        Directory.CreateDirectory(Path.Combine(rooms, "models"));
        Directory.CreateDirectory(Path.Combine(rooms, "layouts"));
        const string sofa = """{ "sofa": "cloth", "pillows": "cloth", "ottoman": "cloth" }""";
        File.WriteAllText(Path.Combine(rooms, "materials.json"),
            $$"""{ "materials": [ { "name": "cloth", "color": "#808080" } ], "sofaColors": [ {{sofa}}, {{sofa}}, {{sofa}}, {{sofa}} ] }""");
        const string cushion = """{ "shape": "Box", "size": [1, 0.5, 1], "material": "cloth", "slot": "main" }""";
        // With the $$ prefix only double braces insert a value, so single braces stay plain JSON.
        // The part is written twice to give the seat two parts.
        File.WriteAllText(Path.Combine(rooms, "models", "seat.json"), $$"""{ "parts": [ {{cushion}}, {{cushion}} ] }""");
        var furniture = taskIds.Select(id =>
            $$"""{ "task": "{{id}}", "variants": [ { "model": "seat", "title": "A", "swatch": "#808080" }, { "model": "seat", "title": "B", "swatch": "#404040" } ] }""");
        File.WriteAllText(Path.Combine(rooms, "layouts", "tiny.json"),
            $$"""{ "shell": [ { "name": "Floor", "shape": "Plane", "size": [4, 0, 4], "material": "cloth" } ], "furniture": [ {{string.Join(", ", furniture)}} ] }""");
        // Ids map to setting and orientation by division and remainder: room 4 gets 3 / 2 = 1 and
        // 3 % 2 = 1.
        for (var id = 1; id <= 4; id++)
            File.WriteAllText(Path.Combine(rooms, $"room_{id}.json"),
                $$"""{ "setting": {{(id - 1) / 2}}, "orientation": {{(id - 1) % 2}}, "layout": "tiny", "camera": { "position": [0, 2, -5] } }""");
    }
}
