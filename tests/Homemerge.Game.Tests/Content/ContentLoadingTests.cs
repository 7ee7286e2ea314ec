/*
 * Loads small content folders from disk and checks that good ones resolve and bad ones raise a
 * ContentException. xUnit builds a new instance for each test, so the constructor writes a fresh
 * valid catalogue into a temporary folder and Dispose deletes it again. A failing case then adds
 * or overwrites one file, which leaves that file as the only cause of the error, and checks the
 * reported file, the entry and the offending name. The last test loads the shipped content
 * instead.
 */
using Homemerge.Game.Content;
using Homemerge.Testing;

namespace Homemerge.Game.Tests.Content;

/// <summary>Broken content stops the start with a message naming the file and the entry.</summary>
public sealed class ContentLoadingTests : IDisposable
{
    /// <summary>
    /// The random part keeps folders apart when several tests or test runs work at the same time.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "hm-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The files refer to each other: boards, task and timer name Tool_1, the level rewards Coin_3,
    /// and the room is written for task 1_Task_1_1. Renaming an id here means changing each file
    /// that uses it, or tests fail for a reason they do not intend.
    /// </summary>
    public ContentLoadingTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Items"));
        Directory.CreateDirectory(Path.Combine(root, "Boards"));
        writeItems("00_Tool.json", """{ "items": [ { "id": "Tool_1", "type": "Tool", "level": 1 }, { "id": "Coin_3", "type": "Coin", "level": 3 }, { "id": "Exp_1", "type": "Exp", "level": 1 } ] }""");
        writeBoard("portrait.json", 7, 9, "Tool_1");
        writeBoard("landscape.json", 9, 7, "Tool_1");
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        File.WriteAllText(Path.Combine(root, "Levels", "levels.json"), """{ "levels": [ { "expToLvl": 0, "items": [ "Coin_3" ] } ] }""");
        Directory.CreateDirectory(Path.Combine(root, "Tasks"));
        File.WriteAllText(Path.Combine(root, "Tasks", "1_Task_1_1.json"), """{ "id": "1_Task_1_1", "activeStarted": true, "itemsCount": [ { "item": "Tool_1", "count": 2 } ] }""");
        TinyRooms.write(root, "1_Task_1_1");
        Directory.CreateDirectory(Path.Combine(root, "Tutorial"));
        File.WriteAllText(Path.Combine(root, "Tutorial", "steps.json"), """{ "steps": [ { "id": "Hello", "desc": "Hi" } ] }""");
        writeTimers("""{ "timers": [ { "title": "Gift", "firstDuration": 60, "duration": 600, "reward": "Tool_1" } ] }""");
    }

    private void writeTimers(string json)
    {
        Directory.CreateDirectory(Path.Combine(root, "Timers"));
        File.WriteAllText(Path.Combine(root, "Timers", "timers.json"), json);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private void writeItems(string name, string json) => File.WriteAllText(Path.Combine(root, "Items", name), json);

    /// <summary>
    /// Builds one row of equal cells and repeats it, so a 7 by 9 board has nine rows of seven
    /// entries. Every cell names the same item, which makes an unknown item fail at the very first
    /// cell.
    /// </summary>
    private void writeBoard(string name, int width, int height, string item)
    {
        var row = "{ \"row\": [" + string.Join(",", Enumerable.Repeat($"{{ \"item\": \"{item}\" }}", width)) + "] }";
        var json = $"{{ \"width\": {width}, \"height\": {height}, \"startField\": [{string.Join(",", Enumerable.Repeat(row, height))}] }}";
        File.WriteAllText(Path.Combine(root, "Boards", name), json);
    }

    /// <summary>
    /// The file names sort 00 before 01, so Lamp_1 comes fourth. Its drop must be the very object
    /// at index 0, not an equal copy, and 7 by 9 cells give the 63 entries.
    /// </summary>
    [Fact]
    public void a_small_valid_catalogue_loads_in_file_order()
    {
        writeItems("01_Lamp.json", """{ "items": [ { "id": "Lamp_1", "type": "Lamp", "level": 1, "drops": [ { "item": "Tool_1", "percent": 1 } ] } ] }""");
        var library = ContentLibrary.load(root);
        Assert.Equal(new[] { "Tool_1", "Coin_3", "Exp_1", "Lamp_1" }, library.items.Select(i => i.id));
        Assert.Same(library.items[0], library.items[3].drops[0].item);
        Assert.Equal(63, library.portrait.startField.Sum(r => r.row.Count));
    }

    /// <summary>
    /// The line break inside the text puts the missing value on the second line, which proves the
    /// message points at the fault and not merely at the start of the file.
    /// </summary>
    [Fact]
    public void a_file_that_does_not_parse_names_the_file_and_the_line()
    {
        writeItems("05_Broken.json", "{ \"items\": [ { \"id\": \"X_1\", \"type\": \"Tool\",\n \"level\": } ] }");
        var e = Assert.Throws<ContentException>(() => ContentLibrary.load(root));
        Assert.Equal("Items/05_Broken.json", e.File);
        Assert.Contains("line 2", e.Message);
    }

    /// <summary>
    /// The first three cases parse but name an unknown drop, chain item or type, so the item id is
    /// expected. The misspelt field is expected with a line number instead of an id.
    /// </summary>
    [Theory]
    [InlineData("""{ "items": [ { "id": "Box_1", "type": "Toolbox", "level": 1, "drops": [ { "item": "Nothing_1", "percent": 1 } ] } ] }""", "item 'Box_1'", "Nothing_1")]
    [InlineData("""{ "items": [ { "id": "Box_1", "type": "Toolbox", "level": 1, "hardDropChain": [ "Ghost_2" ] } ] }""", "item 'Box_1'", "Ghost_2")]
    [InlineData("""{ "items": [ { "id": "Box_1", "type": "Spaceship", "level": 1 } ] }""", "item 'Box_1'", "Spaceship")]
    [InlineData("""{ "items": [ { "id": "Box_1", "type": "Toolbox", "levle": 1 } ] }""", "line 1", "levle")]
    public void an_entry_that_names_something_unknown_is_reported_by_file_and_entry(string json, string entry, string named)
    {
        writeItems("07_Bad.json", json);
        var e = Assert.Throws<ContentException>(() => ContentLibrary.load(root));
        Assert.Equal("Items/07_Bad.json", e.File);
        Assert.Contains(entry, e.Message);
        Assert.Contains(named, e.Message);
    }

    /// <summary>
    /// Overwrites the valid landscape board. All its cells are wrong, and the report is for the
    /// first, with rows and columns counted from 1.
    /// </summary>
    [Fact]
    public void a_start_board_that_names_an_unknown_item_is_reported_with_its_cell()
    {
        writeBoard("landscape.json", 9, 7, "Tool_7");
        var e = Assert.Throws<ContentException>(() => ContentLibrary.load(root));
        Assert.Equal("Boards/landscape.json", e.File);
        Assert.Contains("row 1, column 1", e.Message);
        Assert.Contains("Tool_7", e.Message);
    }

    /// <summary>
    /// Each case replaces a file the constructor wrote. Levels are counted from 1, so the second
    /// entry with -5 is level 2; the last case has two timers that are valid alone and clash only
    /// by title.
    /// </summary>
    [Theory]
    [InlineData("Levels/levels.json", """{ "levels": [ { "expToLvl": 0, "items": [ "Coin_3" ] }, { "expToLvl": -5, "items": [] } ] }""", "level 2", "negative")]
    [InlineData("Timers/timers.json", """{ "timers": [ { "title": "Gift", "firstDuration": 60, "duration": 600, "reward": "Crown_9" } ] }""", "timer 'Gift'", "Crown_9")]
    [InlineData("Timers/timers.json", """{ "timers": [ { "title": "Gift", "firstDuration": 0, "duration": 600, "reward": "Tool_1" } ] }""", "timer 'Gift'", "at least one second")]
    [InlineData("Timers/timers.json", """{ "timers": [ { "title": "Gift", "firstDuration": 5, "duration": 6, "reward": "Tool_1" }, { "title": "Gift", "firstDuration": 5, "duration": 6, "reward": "Tool_1" } ] }""", "timer 'Gift'", "twice")]
    public void a_broken_level_curve_or_timer_is_reported_by_file_and_entry(string file, string json, string entry, string problem)
    {
        File.WriteAllText(Path.Combine(root, file), json);
        var e = Assert.Throws<ContentException>(() => ContentLibrary.load(root));
        Assert.Equal(file, e.File);
        Assert.Contains(entry, e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// A changed number of item types in the shipped catalogue fails here, so adding or dropping a
    /// chain means updating the 24.
    /// </summary>
    [Fact]
    public void the_shipped_content_loads()
    {
        var library = ContentLibrary.load(HeadlessHost.DefaultContentFolder);
        Assert.Equal(24, library.items.Select(i => i.type).Distinct().Count());
        Assert.Contains(library.items, i => i.id == "Coin_3");
    }
}
