/*
 * Gives a chip its saved state and the yes-or-no questions the rest of the class asks before it
 * draws, drops or moves. Each saved property is kept under a key built from the chip's id; most
 * read the store once, keep the value in a field, and write both on a set. That makes id the first
 * thing to assign: a value read earlier would stay cached from the wrong record. The selected chip
 * and the highest level per item type are shared by all chips.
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

    /// <summary>
    /// The selected chip; the view code compares itself with this to show the selection mark and
    /// refresh the panel.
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
    /// Starts at -2 for "not read yet", because -1 is a real value: a chip in no cell.
    /// </summary>
    public int cellId_ = -2;
    /// <summary>
    /// -1 is unread; 0 is uncovered, 1 a web over a grey picture, 2 a box hiding the picture.
    /// </summary>
    public int trash_ = -1;
    public int dropsLeft_ = -1;
    public DateTime lastDropTime_ = DateTime.MinValue;
    public bool isBubble_;
    public bool isBubbleDefined_;
    public DateTime bubbleCreatedTime_ = DateTime.MinValue;
    public double bubbleSecondsLeft;
    public int id = -1;
    public bool isDragging;
    public RoutineHandle? currentDropTimerRoutine;
    public RoutineHandle? currentBubbleTimerRoutine;
    public int overChipId = -1;
    private Tween? arc_;
    private Tween? settle_;

    static Chip() => ProcessState.Register(() => instance = null);

    public static int lastId
    {
        get => Platform.Store.GetInt(LastIdKey, -1);
        set => SaveController.save(LastIdKey, value);
    }

    /// <summary>
    /// For id 7, "_TRASH" gives CHIP_7_TRASH.
    /// </summary>
    private string key(string suffix) => keyOf(id, suffix);

    /// <summary>The saved key of one field of chip <paramref name="chipId"/>'s record.</summary>
    public static string keyOf(int chipId, string suffix) => "CHIP_" + chipId.ToString(CultureInfo.InvariantCulture) + suffix;

    public int cellId
    {
        get
        {
            if (id == -1) return -1;
            if (cellId_ == -2) cellId_ = Platform.Store.GetInt(key("_CELL_ID"), -1);
            return cellId_;
        }
        set
        {
            SaveController.save(key("_CELL_ID"), value);
            cellId_ = value;
        }
    }

    public string itemId
    {
        // Not cached, so each read goes to the store.
        get => Platform.Store.GetString(key("_ITEM_ID"), "");
        set => SaveController.save(key("_ITEM_ID"), value);
    }

    public int trash
    {
        get
        {
            if (id == -1) return 0;
            if (trash_ == -1) trash_ = Platform.Store.GetInt(key("_TRASH"), 0);
            return trash_;
        }
        set
        {
            SaveController.save(key("_TRASH"), value);
            trash_ = value;
        }
    }

    public int dropsLeft
    {
        get
        {
            // A record without a count reads 0, yet a new source can still drop: its missing date
            // reads as 2021, long past any ordinary recharge.
            if (dropsLeft_ == -1) dropsLeft_ = Platform.Store.GetInt(key("_DROPS_LEFT"), 0);
            return dropsLeft_;
        }
        set
        {
            SaveController.save(key("_DROPS_LEFT"), value);
            dropsLeft_ = value;
        }
    }

    /// <summary>
    /// Start of the current charge, not the latest drop: counting down inside a round leaves it
    /// alone. A refilled round moves it on by one recharge only, so with 60 s rounds and 130 s
    /// passed, 70 s still count towards the next.
    /// </summary>
    public DateTime lastDropTime
    {
        get
        {
            if (lastDropTime_ == DateTime.MinValue) lastDropTime_ = readDate("_LAST_DROP_TIME");
            return lastDropTime_;
        }
        set
        {
            SaveController.save(key("_LAST_DROP_TIME"), SavedDateTime.write(value));
            lastDropTime_ = value;
        }
    }

    public bool isBubble
    {
        get
        {
            // Both bool values are real answers, so a separate flag marks the field as read.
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
        get
        {
            if (bubbleCreatedTime_ == DateTime.MinValue) bubbleCreatedTime_ = readDate("_BUBBLE_CREATED_TIME");
            return bubbleCreatedTime_;
        }
        set
        {
            SaveController.save(key("_BUBBLE_CREATED_TIME"), SavedDateTime.write(value));
            bubbleCreatedTime_ = value;
        }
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
            // Stored without comparing, so a lower number would lower the record for the whole
            // chain.
            ItemsController.maxOpenedLevels[item.type] = value;
            SaveController.save(maxLevelKey, value);
        }
    }

    private string maxLevelKey => "CHIP_" + item.type + "_MAX_LEVEL";

    private DateTime readDate(string suffix)
    {
        // In UTC because the result is subtracted from UtcNow, and DateTime subtraction ignores
        // the kind.
        var fallback = new DateTime(2021, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        return SavedDateTime.read(Platform.Store.GetString(key(suffix), DefaultDateText), fallback);
    }

    /// <summary>
    /// With a real id, exactly one of inField and inInventory holds; a display-only chip is
    /// neither.
    /// </summary>
    public bool inField => id != -1 && cellId != -1;

    public bool inInventory => id != -1 && cellId == -1;

    /// <summary>
    /// The id test comes first, as a display-only chip may not have an item yet.
    /// </summary>
    public bool inActiveTask => id != -1 && item.inActiveTask;

    /// <summary>
    /// With no drops left and a 60 s recharge, 45 s gives false and 60 s true.
    /// </summary>
    public bool dropAvailable => dropsLeft > 0 || (Platform.Clock.UtcNow - lastDropTime).TotalSeconds >= item.rechargeDuration;

    public bool canDrag => id != -1 && trash == 0 && cellId != -1;

    public bool canClick => trash == 0;

    /// <summary>Index of the free cell nearest to this chip; -1 on a full board.</summary>
    public int freeNearestCell => FieldController.instance?.freeCellNearest(Transform.Position) ?? -1;
}
