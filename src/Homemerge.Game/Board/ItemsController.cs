using System.Globalization;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Content;
using Homemerge.Game.Economy;

namespace Homemerge.Game.Board;

/// <summary>
/// Owns the catalogue and the registries the whole board shares: live chips, the saved chip id
/// list and the highest level reached per chain.
/// </summary>
[ExecutionOrder(-50)]
public sealed class ItemsController : Component
{
    public const string ChipsIdsKey = "CHIPS_IDS";

    public static ItemsController? instance;
    public static List<Item> items = new();
    public static List<Chip> chips = new();
    public static List<string> chipsIds = new();
    public static Dictionary<ItemType, int> maxOpenedLevels = new();

    /// <summary>Whether an active task asks for an item; the task list installs the real test.</summary>
    public static Func<Item, bool> activeTaskRequirement = _ => false;

    public GameObject? chipTemplate;
    /// <summary>The chip's rarer overlays, copied into a chip when it first shows one.</summary>
    public GameObject? chipParts;
    public Material grayMaterial = Material.Greyed;
    public GameObject? shinePS;
    public GameObject? energyPS;
    public ItemsConfig itemsConfig = new();

    private ChipRecycler? recycler_;

    /// <summary>Makes chips and their overlays, reusing what removed chips were made of.</summary>
    public ChipRecycler recycler => recycler_ ??= new ChipRecycler(
        chipTemplate ?? throw new InvalidOperationException("the board has no chip template"), chipParts);

    static ItemsController() => ProcessState.Register(() =>
    {
        instance = null;
        items = new();
        chips = new();
        chipsIds = new();
        maxOpenedLevels = new();
        activeTaskRequirement = _ => false;
    });

    // While one action makes and removes several chips, the list is written once, at its end.
    private static readonly App.BatchedCall idsSave = new(() => SaveController.save(ChipsIdsKey, string.Join(",", chipsIds)));

    /// <summary>
    /// Holds back writing "CHIPS_IDS" until the returned scope ends: an action that makes and
    /// removes several chips (a merge) joins the list once instead of at every chip. Nothing
    /// reads the saved list while the scope is open.
    /// </summary>
    public static App.BatchedCall.Scope holdIds() => idsSave.Hold();

    protected override void OnCreate()
    {
        if (instance != null)
        {
            // The board scene was loaded again: the catalogue stays, the old controller goes.
            if (!ReferenceEquals(instance.GameObject, GameObject)) GameObject.Destroy(instance.GameObject);
        }
        else
        {
            items = new List<Item>(ContentLibrary.current.items);
            foreach (var item in items) item.hardDropChainId_ = -1;
        }
        instance = this;
        chips = new List<Chip>();
        chipsIds = Platform.Store.GetString(ChipsIdsKey, "").Split(',').ToList();
        if (!Platform.Store.HasKey(ChipsIdsKey) && Chip.lastId >= 0) rebuildChipsIds();
        if (Chip.lastId >= IdCeiling) lowerLastId();
    }

    /// <summary>
    /// No game makes this many chips: a last id this high comes from a damaged save, and at the
    /// int's end the next chip would get a negative id.
    /// </summary>
    public const int IdCeiling = 1 << 30;

    // A lost id list is looked for among this many ids at most, so a damaged last id cannot hang the start.
    private const int RebuildScanLimit = 1_000_000;

    /// <summary>Goes on from the highest id a listed chip has: only ids above every live chip are given again, and their records are gone.</summary>
    private static void lowerLastId()
    {
        // Not -1 even with no chip listed: that would read as a new game and lay out the start board again.
        var highest = 0;
        foreach (var text in chipsIds)
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id < IdCeiling) highest = Math.Max(highest, id);
        Engine.Diagnostics.DebugLog.LogWarning($"\"{Chip.LastIdKey}\" holds {Chip.lastId.ToString(CultureInfo.InvariantCulture)}, more chips than a game makes; ids go on from {highest.ToString(CultureInfo.InvariantCulture)}");
        Chip.lastId = highest;
    }

    /// <summary>
    /// The list is lost (unreadable) but the chips' records are there: find them again by id, so
    /// one bad value does not empty the board.
    /// </summary>
    private static void rebuildChipsIds()
    {
        var store = Platform.Store;
        chipsIds = new List<string>();
        var last = Math.Min(Chip.lastId, RebuildScanLimit);
        for (var id = 0; id <= last; id++)
        {
            var key = "CHIP_" + id.ToString(CultureInfo.InvariantCulture);
            if (store.GetString(key + "_ITEM_ID", "").Length > 0 && store.HasKey(key + "_CELL_ID"))
                chipsIds.Add(id.ToString(CultureInfo.InvariantCulture));
        }
        Engine.Diagnostics.DebugLog.LogWarning($"\"{ChipsIdsKey}\" could not be read; {chipsIds.Count} chips were found by their records");
        SaveController.save(ChipsIdsKey, string.Join(",", chipsIds));
    }

    public static bool isRequiredByActiveTask(Item item) => activeTaskRequirement(item);

    public static Item? findItem(string itemId)
    {
        foreach (var item in items)
            if (item.id == itemId) return item;
        return null;
    }

    /// <summary>The first catalogue item of a chain at a level.</summary>
    public static Item? firstItem(ItemType type, int level)
    {
        foreach (var item in items)
            if (item.type == type && item.level == level) return item;
        return null;
    }

    public static void saveChipsIds(int id) => insertChipsId(chipsIds.Count, id);

    /// <summary>Puts an id back at its old place in the list (an undone sell keeps the catalogue order).</summary>
    public static void insertChipsId(int index, int id)
    {
        chipsIds.Insert(Math.Clamp(index, 0, chipsIds.Count), id.ToString(CultureInfo.InvariantCulture));
        saveIds();
    }

    public static void removeChipsIds(int id)
    {
        chipsIds.Remove(id.ToString(CultureInfo.InvariantCulture));
        saveIds();
    }

    private static void saveIds() => idsSave.Request();
}
