/*
 * Turns a content folder into one checked object graph that the rest of the game can look up
 * through a static slot. The load method reads items first, because boards, levels, tasks and
 * gifts name items by id, then tasks, because the rooms are checked against them. The first bad
 * entry throws and nothing is returned, so a library exists only when its checks have passed.
 * Loading does not publish the result: a caller hands it to use, and only then does current
 * answer.
 */
using Homemerge.Engine.Assets;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;

namespace Homemerge.Game.Content;

/// <summary>
/// The authored content of a run, loaded once and checked before the game starts: the item
/// catalogue in file-name order and the two start boards. References are by id and must all
/// resolve.
/// </summary>
public sealed class ContentLibrary
{
    public const string ItemsFolder = "Items";
    public const string PortraitBoardFile = "Boards/portrait.json";
    public const string LandscapeBoardFile = "Boards/landscape.json";
    public const string LevelsFile = "Levels/levels.json";
    public const string TimersFile = "Timers/timers.json";

    /// <summary>
    /// The library shared by the whole process; null until use is called, and again after the reset
    /// registered below has run.
    /// </summary>
    private static ContentLibrary? loaded;

    /// <summary>
    /// Hands ProcessState a callback that empties the slot, so after it has run current throws
    /// again until use is given a library.
    /// </summary>
    static ContentLibrary() => ProcessState.Register(() => loaded = null);

    /// <summary>
    /// Private, so load is the way to get an instance and the lists passed in have already been
    /// checked against each other.
    /// </summary>
    private ContentLibrary(string root, List<Item> items, FieldConfig portrait, FieldConfig landscape, List<LevelReward> levels, List<Tasks.Task> tasks, Rooms.RoomLibrary rooms)
    {
        this.tasks = tasks;
        this.rooms = rooms;
        this.levels = levels;
        this.root = root;
        this.items = items;
        this.portrait = portrait;
        this.landscape = landscape;
    }

    public readonly string root;
    /// <summary>
    /// Keeps file order and also keeps duplicates of an id; lookups take the first match, so the
    /// order decides which definition counts.
    /// </summary>
    public readonly List<Item> items;
    public readonly FieldConfig portrait;
    public readonly FieldConfig landscape;
    public readonly List<LevelReward> levels;

    /// <summary>Every task in load order; the first one is the sofa.</summary>
    public readonly List<Tasks.Task> tasks;

    /// <summary>The tutorial's steps as authored.</summary>
    public TutorialFile tutorial { get; private init; } = new();

    /// <summary>The timed gifts of the scene; the first is the room's free gift.</summary>
    public IReadOnlyList<GiftTimer> gifts { get; private init; } = Array.Empty<GiftTimer>();

    /// <summary>The four room scenes, their materials and models.</summary>
    public readonly Rooms.RoomLibrary rooms;

    /// <summary>
    /// Throws instead of returning null, so code that may run before loading has to ask isLoaded
    /// first.
    /// </summary>
    public static ContentLibrary current => loaded ?? throw new InvalidOperationException("Content has not been loaded.");

    public static bool isLoaded => loaded != null;

    /// <summary>
    /// Replaces whatever was there without checks. As load never calls it, a failed load leaves the
    /// earlier library in place.
    /// </summary>
    public static void use(ContentLibrary library) => loaded = library;

    /// <summary>Loads and checks everything under <paramref name="root"/>; throws <see cref="ContentException"/>.</summary>
    public static ContentLibrary load(string root)
    {
        // A ContentFileException is rethrown as a ContentException with the same file, place and
        // problem, so a caller has one exception type to handle for bad content.
        try
        {
            var items = loadItems(root);
            var portrait = loadBoard(root, PortraitBoardFile, items);
            var landscape = loadBoard(root, LandscapeBoardFile, items);
            var levels = loadLevels(root, items);
            var tasks = TaskLoader.load(root, items);
            var rooms = Rooms.RoomContentLoader.load(root, tasks);
            // Gifts and the tutorial are read in the object initializer, after the constructor has
            // run; a failure there still leaves the method by exception, so the half-filled object
            // does not escape.
            return new ContentLibrary(root, items, portrait, landscape, levels, tasks, rooms) { gifts = loadGifts(root, items), tutorial = TutorialLoader.load(root) };
        }
        catch (ContentFileException e)
        {
            throw new ContentException(e.File, e.Where, e.Problem);
        }
    }

    /// <summary>
    /// Works in two passes: the first creates an Item for each entry, the second links them. An
    /// item may therefore name one that is defined later or in another file, and two items may
    /// refer to each other.
    /// </summary>
    private static List<Item> loadItems(string root)
    {
        var files = JsonContent.ReadFolder(root, ItemsFolder, ContentJson.Files.ItemFile);
        var items = new List<Item>();
        var byId = new Dictionary<string, Item>(StringComparer.Ordinal);
        // Remembers each entry with its file, so the second pass can reach the authored ids and
        // still report where a bad one was written.
        var sources = new List<(string File, ItemData Data, Item Item)>();
        foreach (var (file, content) in files)
        {
            for (var i = 0; i < content.items.Count; i++)
            {
                var data = content.items[i];
                // The label for error messages is the id when there is one and otherwise the
                // position counted from 1, so the third entry without an id is reported as "item
                // 3".
                var entry = data.id is { Length: > 0 } ? $"item '{data.id}'" : $"item {i + 1}";
                if (string.IsNullOrWhiteSpace(data.id)) throw new ContentException(file, entry, "has no id");
                // TryParse also accepts numeric text, so IsDefined is needed to turn away numbers
                // that match no member. Case must match exactly.
                if (!Enum.TryParse<ItemType>(data.type, ignoreCase: false, out var type) || !Enum.IsDefined(type))
                    throw new ContentException(file, entry, $"type '{data.type}' is not an item chain");
                var item = new Item
                {
                    id = data.id,
                    type = type,
                    level = data.level,
                    title = data.title,
                    icon = Sprite.Picture("Items/" + (data.icon ?? data.id)),
                    desc = data.desc,
                    count = data.count,
                    expOnMerge = data.expOnMerge,
                    isSource = data.isSource,
                    dropsCount = data.dropsCount,
                    rechargeDuration = data.rechargeDuration,
                    iterations = data.iterations,
                    isEnergySpending = data.isEnergySpending,
                    isStartingRecharge = data.isStartingRecharge,
                    removeAfterDroppingAllItems = data.removeAfterDroppingAllItems,
                };
                items.Add(item);
                // With duplicates the first definition wins every lookup, so keep it.
                if (!byId.TryAdd(item.id, item)) DebugLog.LogWarning($"{file}: item id '{item.id}' is defined twice; the first one is used");
                sources.Add((file, data, item));
            }
        }
        foreach (var (file, data, item) in sources)
        {
            var entry = $"item '{item.id}'";
            // Gives back the shared Item object of the catalogue. A null id is rejected like an
            // unknown one, so a drop without an item stops the load; with duplicate ids the first
            // definition is returned.
            Item resolve(string? id, string what) =>
                id != null && byId.TryGetValue(id, out var found) ? found
                : throw new ContentException(file, entry, $"{what} '{id}' names no item");
            // Optional: null means the item names no successor, and the property is left
            // untouched. Drops and the hard chain below are added in authored order.
            if (data.itemAfterRemoving != null) item.itemAfterRemoving = resolve(data.itemAfterRemoving, "itemAfterRemoving");
            foreach (var drop in data.drops) item.drops.Add(new ItemPercent { item = resolve(drop.item, "drop"), percent = drop.percent });
            foreach (var id in data.hardDropChain) item.hardDropChain.Add(resolve(id, "hardDropChain entry"));
        }
        // Game rules depend on these two entries, so their absence is reported at load. The id is
        // compared with exact case.
        if (!byId.ContainsKey("Coin_3")) throw new ContentException(ItemsFolder, "catalogue", "there is no item 'Coin_3' (expired bubbles become it)");
        if (!items.Any(i => i.type == ItemType.Exp && i.level == 1)) throw new ContentException(ItemsFolder, "catalogue", "there is no level 1 item of the Exp chain");
        return items;
    }

    /// <summary>
    /// Builds the gifts in authored order, which matters because the first one has a role of its
    /// own. An empty list of timers is accepted and gives no gifts.
    /// </summary>
    private static List<GiftTimer> loadGifts(string root, List<Item> items)
    {
        var data = JsonContent.ReadFile(root, TimersFile, ContentJson.Files.TimersFile);
        var result = new List<GiftTimer>();
        var titles = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in data.timers)
        {
            var entry = $"timer '{t.title}'";
            if (t.title.Length == 0) throw new ContentException(TimersFile, "timers", "a timer has no title");
            // HashSet.Add returns false for a title already seen. Two timers sharing a title would
            // share one saved start, and renaming a title separates a timer from its saved one.
            if (!titles.Add(t.title)) throw new ContentException(TimersFile, entry, "the title is used twice; titles name the saved start");
            if (t.firstDuration < 1 || t.duration < 1) throw new ContentException(TimersFile, entry, "periods must be at least one second");
            var reward = items.FirstOrDefault(x => x.id == t.reward) ?? throw new ContentException(TimersFile, entry, $"reward '{t.reward}' names no item");
            result.Add(new GiftTimer(t.title, t.firstDuration, t.duration, reward));
        }
        return result;
    }

    /// <summary>
    /// Keeps list order, and messages count levels from 1. An empty list is refused; a level with
    /// no reward items is allowed, and so is a threshold of 0.
    /// </summary>
    private static List<LevelReward> loadLevels(string root, List<Item> items)
    {
        var data = JsonContent.ReadFile(root, LevelsFile, ContentJson.Files.LevelsFile);
        if (data.levels.Count == 0) throw new ContentException(LevelsFile, "levels", "the list is empty");
        var result = new List<LevelReward>();
        for (var i = 0; i < data.levels.Count; i++)
        {
            if (data.levels[i].expToLvl < 0) throw new ContentException(LevelsFile, $"level {i + 1}", "expToLvl is negative; experience thresholds only grow");
            var reward = new LevelReward { expToLvl = data.levels[i].expToLvl };
            foreach (var id in data.levels[i].items)
                reward.items.Add(items.FirstOrDefault(x => x.id == id) ?? throw new ContentException(LevelsFile, $"level {i + 1}", $"reward '{id}' names no item"));
            result.Add(reward);
        }
        return result;
    }

    /// <summary>
    /// Builds a start board row by row, so a cell is found as startField[row].row[column]. The
    /// written size must match the data exactly: a height of 4 with 3 rows throws, and so does any
    /// row whose length differs from the width.
    /// </summary>
    private static FieldConfig loadBoard(string root, string file, List<Item> items)
    {
        var data = JsonContent.ReadFile(root, file, ContentJson.Files.BoardFile);
        var config = new FieldConfig { width = data.width, height = data.height };
        if (data.startField.Count != data.height)
            throw new ContentException(file, "startField", $"has {data.startField.Count} rows, the board is {data.height} high");
        for (var i = 0; i < data.startField.Count; i++)
        {
            var rowData = data.startField[i].row;
            if (rowData.Count != data.width)
                throw new ContentException(file, $"row {i + 1}", $"has {rowData.Count} entries, the board is {data.width} wide");
            var row = new FieldRow();
            for (var j = 0; j < rowData.Count; j++)
            {
                var entry = rowData[j];
                // This test comes before the lookup, so a cell without an item is never checked
                // for trash; its trash value is dropped.
                if (entry.item == null)
                {
                    // An empty object is an empty cell: room for the first drops.
                    row.row.Add(new StartItem());
                    continue;
                }
                var item = items.FirstOrDefault(x => x.id == entry.item)
                    ?? throw new ContentException(file, $"row {i + 1}, column {j + 1}", $"item '{entry.item}' names no item");
                // Both ends of the range pass: 0, 1 and 2 are kept, while -1 or 3 throws.
                if (entry.trash is < 0 or > 2)
                    throw new ContentException(file, $"row {i + 1}, column {j + 1}", $"trash {entry.trash} is not 0, 1 or 2");
                row.row.Add(new StartItem { item = item, trash = entry.trash });
            }
            config.startField.Add(row);
        }
        return config;
    }
}
