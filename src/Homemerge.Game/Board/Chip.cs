/*
 * Backs a chip's state with store entries whose keys are built from its id, so a chip needs its id
 * before its record is read or written: create assigns a fresh one and init the saved one. The
 * item object is separate from the record, which holds only itemId; init looks the item up from
 * that. Place and readiness are worked out on each read from cellId, dropsLeft and lastDropTime,
 * so writing those is enough to change what inField or dropAvailable answers.
 */
using System.Globalization;
using Homemerge.Engine.Core;
using Homemerge.Engine.Routines;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.Economy;

namespace Homemerge.Game.Board;

/// <summary>
/// One placed item: on a board cell, in an inventory slot, or display-only (id -1). This file
/// holds its members and its saved record; the other parts of the class make, show and move it.
/// </summary>
public sealed partial class Chip : Component
{
    public const string LastIdKey = "CHIP_LAST_ID";
    public const string DefaultDateText = "2021-01-01";
    private static readonly DateTime DefaultDate = new(2021, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The selected chip, or null. Views compare themselves with it by reference, so select redraws
    /// both the old and the new chip after changing it.
    /// </summary>
    public static Chip? instance;

    public Image icon = null!;
    public Image? shadow;
    public GameObject? appearPS;
    public GameObject? shinePS;
    public GameObject? energyPS;
    public Text? levelText;
    public Item item = null!;
    /// <summary>
    /// Unread is -2 here because -1 is a real value, meaning the inventory.
    /// </summary>
    private ChipRecordValue<int> cellId_ = new("_CELL_ID", unread: -2, fallback: -1);
    private ChipRecordValue<int> trash_ = new("_TRASH", unread: -1, fallback: 0);
    private ChipRecordValue<int> dropsLeft_ = new("_DROPS_LEFT", unread: -1, fallback: 0);
    /// <summary>
    /// The old fallback date makes the elapsed time very long, so a source with no saved drop
    /// counts as fully charged.
    /// </summary>
    private ChipRecordValue<DateTime> lastDropTime_ = new("_LAST_DROP_TIME", unread: DateTime.MinValue, fallback: DefaultDate);
    public bool isBubble_;
    public bool isBubbleDefined_;
    private ChipRecordValue<DateTime> bubbleCreatedTime_ = new("_BUBBLE_CREATED_TIME", unread: DateTime.MinValue, fallback: DefaultDate);
    public double bubbleSecondsLeft;
    public int id = -1;
    public bool isDragging;
    public RoutineHandle? currentDropTimerRoutine;
    public RoutineHandle? currentBubbleTimerRoutine;
    public int overChipId = -1;
    /// <summary>
    /// Tweens of an arrival, kept so that stopSettling can kill them when the chip is picked up
    /// mid-way.
    /// </summary>
    private Tween? arc_;
    private Tween? settle_;

    static Chip() => ProcessState.Register(() => instance = null);

    public static int lastId
    {
        // With nothing saved this gives -1, so create hands out 0 first and -1 stays free for
        // display-only chips.
        get => Platform.Store.GetInt(LastIdKey, -1);
        set => SaveController.save(LastIdKey, value);
    }

    private string key(string suffix) => keyOf(id, suffix);

    /// <summary>The saved key of one field of chip <paramref name="chipId"/>'s record.</summary>
    public static string keyOf(int chipId, string suffix) => "CHIP_" + chipId.ToString(CultureInfo.InvariantCulture) + suffix;

    public int cellId
    {
        // A display-only chip also answers -1, which is why inField and inInventory check the id
        // as well.
        get => id == -1 ? -1 : cellId_.read(id);
        set => cellId_.write(id, value);
    }

    public string itemId
    {
        get => Platform.Store.GetString(key("_ITEM_ID"), "");
        set => SaveController.save(key("_ITEM_ID"), value);
    }

    public int trash
    {
        get => id == -1 ? 0 : trash_.read(id);
        set => trash_.write(id, value);
    }

    public int dropsLeft
    {
        get => dropsLeft_.read(id);
        set => dropsLeft_.write(id, value);
    }

    public DateTime lastDropTime
    {
        get => lastDropTime_.read(id);
        set => lastDropTime_.write(id, value);
    }

    public bool isBubble
    {
        get
        {
            // The store is read once per chip; later reads use the field, so changes must go
            // through the setter.
            if (!isBubbleDefined_)
            {
                isBubbleDefined_ = true;
                isBubble_ = Platform.Store.GetInt(key("_IS_BUBBLE"), 0) == 1;
            }
            return isBubble_;
        }
        set
        {
            isBubbleDefined_ = true;
            isBubble_ = value;
            SaveController.save(key("_IS_BUBBLE"), value ? 1 : 0);
        }
    }

    public DateTime bubbleCreatedTime
    {
        get => bubbleCreatedTime_.read(id);
        set => bubbleCreatedTime_.write(id, value);
    }

    /// <summary>Highest level of this chip's chain ever made; shared by every chip of the chain.</summary>
    public int maxLevelOpened
    {
        get
        {
            if (!ItemsController.maxOpenedLevels.TryGetValue(item.type, out var level))
            {
                level = Platform.Store.GetInt(maxLevelKey, 0);
                ItemsController.maxOpenedLevels[item.type] = level;
            }
            return level;
        }
        set
        {
            // Stores any value, even a lower one; create compares first, so with 3 saved a level 5
            // item raises it and a level 2 item leaves it.
            ItemsController.maxOpenedLevels[item.type] = value;
            SaveController.save(maxLevelKey, value);
        }
    }

    private string maxLevelKey => "CHIP_" + item.type + "_MAX_LEVEL";

    public bool inField => id != -1 && cellId != -1;

    public bool inInventory => id != -1 && cellId == -1;

    public bool inActiveTask => id != -1 && item.inActiveTask;

    /// <summary>
    /// One round's recharge is enough: with no drops left and a duration of 60, it is false at 59
    /// seconds and true at 60.
    /// </summary>
    public bool dropAvailable => dropsLeft > 0 || (Platform.Clock.UtcNow - lastDropTime).TotalSeconds >= item.rechargeDuration;

    /// <summary>
    /// Chips in the inventory can be clicked but not dragged.
    /// </summary>
    public bool canDrag => id != -1 && trash == 0 && cellId != -1;

    public bool canClick => trash == 0;

    /// <summary>Index of the free cell nearest to this chip; -1 on a full board.</summary>
    public int freeNearestCell => FieldController.instance?.freeCellNearest(Transform.Position) ?? -1;
}
