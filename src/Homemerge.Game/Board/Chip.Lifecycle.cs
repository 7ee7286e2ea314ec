using System.Globalization;
using System.Numerics;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Board;

public sealed partial class Chip
{
    /// <summary>Makes a new chip of an item in a board cell, with a new saved id.</summary>
    public static Chip create(Item item, int cellId)
    {
        var cell = FieldController.instance!.cellsList[cellId];
        var chip = cloneTemplate();
        chip.item = item;
        lastId = lastId + 1;
        chip.id = lastId;
        chip.cellId = cellId;
        chip.itemId = item.id;
        ItemsController.saveChipsIds(chip.id);
        ItemsController.chips.Add(chip);
        if (chip.maxLevelOpened < item.level) chip.maxLevelOpened = item.level;
        chip.updatePicture();
        chip.Transform.SetParent(cell);
        chip.Transform.LocalPosition = Vector3.Zero;
        setCounterText(cell, cellId);
        return chip;
    }

    /// <summary>Rebuilds a saved chip after a restart; null when its saved item is not in the catalogue.</summary>
    public static Chip? init(int id)
    {
        var chip = cloneTemplate();
        chip.id = id;
        var savedItemId = chip.itemId;
        var item = ItemsController.findItem(savedItemId);
        if (item == null)
        {
            // Keep the record: a later catalogue may know the item again.
            DebugLog.LogWarning($"Chip {id} names item '{savedItemId}', which is not in the catalogue; it is left off the board");
            GameObject.Destroy(chip.GameObject);
            return null;
        }
        Transform? parent;
        if (chip.cellId == -1)
        {
            parent = InventoryController.instance?.nextCell;
        }
        else
        {
            var cells = FieldController.instance!.cellsList;
            var cell = chip.cellId;
            if (cell >= 0 && cell < cells.Count && FieldController.isFree(cells[cell]))
            {
                parent = cells[cell];
            }
            else
            {
                // Off the board or on another chip's cell: the chip moves to a free cell rather than being lost.
                var free = FieldController.firstFreeCellId;
                var why = cell >= 0 && cell < cells.Count ? "which another chip holds" : "which is not on the board";
                DebugLog.LogWarning($"Chip {id} names cell {cell}, {why}; " + (free >= 0 ? $"it moves to cell {free}" : "the board is full, so it waits"));
                parent = free >= 0 ? cells[free] : null;
                if (free >= 0) chip.cellId = free;
            }
        }
        if (parent == null)
        {
            DebugLog.LogWarning($"Chip {id} has no place (cell {chip.cellId}); it is left off the board");
            GameObject.Destroy(chip.GameObject);
            return null;
        }
        chip.item = item;
        chip.updatePicture();
        chip.Transform.SetParent(parent);
        chip.GameObject.Name = "Chip";
        chip.Transform.LocalScale = Vector3.One;
        chip.Transform.LocalPosition = Vector3.Zero;
        ItemsController.chips.Add(chip);
        FieldController.instance?.searchHint(chip, true, false);
        if (chip.cellId != -1) setCounterText(parent, chip.cellId);
        return chip;
    }

    /// <summary>A copy of the chip template, made under the inactive template holder so that
    /// no hook runs before the caller has set the chip's id and item.</summary>
    private static Chip cloneTemplate() => ItemsController.instance!.recycler.newChip();

    private static void setCounterText(Transform cell, int cellId)
    {
        var counter = cell.Find("CounterText")?.GameObject.GetComponent<Text>();
        if (counter != null) counter.Value = cellId.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Takes the chip off the board and out of the saved lists; final for its id.</summary>
    public void remove()
    {
        var wasSelected = ReferenceEquals(instance, this);
        var leavesSlot = id != -1 && inInventory && GameObject.Name == "Chip";
        if (id != -1)
        {
            // Its slot is free again.
            if (leavesSlot) InventoryController.nextCellId--;
            var store = Engine.Core.Platform.Store;
            store.DeleteKey(key("_ITEM_ID"));
            store.DeleteKey(key("_CELL_ID"));
            store.DeleteKey(key("_IN_FIELD"));
            ItemsController.removeChipsIds(id);
            ItemsController.chips.Remove(this);
            FieldController.instance?.searchHint(this, false, false);
        }
        if (ItemsController.instance is { } items) items.recycler.recycle(this);
        else GameObject.Destroy(GameObject);
        // The next chip put away takes the slot after the last one; a gap left here would be shared.
        if (leavesSlot) InventoryController.instance?.compactSlots();
        if (id != -1 && wasSelected)
        {
            instance = null;
            GameUI.instance?.updateView();
        }
    }

    public void select()
    {
        var previous = instance;
        instance = this;
        updateView();
        if (previous != null && !ReferenceEquals(previous, this) && previous.IsAlive) previous.updateView();
        GameUI.instance?.updateView();
    }

    /// <summary>No chip selected: the panel goes back to its hint.</summary>
    public static void deselect()
    {
        if (instance is not { } previous) return;
        instance = null;
        if (previous.IsAlive) previous.updateView();
        GameUI.instance?.updateView();
    }

    public void move() => settle_ = TweenRunner.LocalMove(Transform, Vector3.Zero, 0.3f);

    /// <summary>Stops the chip sliding into its cell, so a finger that picks it up mid-way holds it.</summary>
    private void stopSettling()
    {
        TweenRunner.Kill(arc_);
        TweenRunner.Kill(settle_);
        arc_ = null;
        settle_ = null;
    }

    /// <summary>Arrival of a chip just put into its cell, flying in from <paramref name="startPoint"/>.</summary>
    public void jump(Transform startPoint)
    {
        var cell = Transform.Parent!;
        var c = cell.LocalPosition;
        var s = startPoint.LocalPosition;
        addCanvas(15);
        Transform.Position = startPoint.Position;
        TweenRunner.Scale(Transform, 1.2f, 0.2f).SetEase(Ease.Linear).Recycled();
        TweenRunner.Scale(Transform, 1f, 0.2f).SetEase(Ease.InCubic).SetDelay(0.25f).Recycled();
        TweenRunner.Scale(Transform, 1.01f, 0.15f).SetEase(Ease.Linear).SetDelay(0.5f).Recycled();
        TweenRunner.Scale(Transform, 1f, 0.15f).SetEase(Ease.InCubic).SetDelay(0.65f).Recycled();
        arc_ = TweenRunner.LocalJump(Transform, -0.05f * (c - s), 50f, 1, 0.5f).SetEase(Ease.Linear).OnComplete(() =>
        {
            var canvas = GameObject.GetComponent<Canvas>();
            if (canvas != null) canvas.HitTesting = true;
            restartBurst();
        });
        settle_ = TweenRunner.LocalMove(Transform, Vector3.Zero, 0.4f).SetDelay(0.5f).OnComplete(() =>
        {
            if (!isDragging) removeCanvas();
        });
    }

    /// <summary>Draws the chip in a layer of its own in front of the board.</summary>
    public void addCanvas(int sortingOrder)
    {
        var canvas = GameObject.GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = sortingOrder;
        canvas.HitTesting = false;
    }

    public void removeCanvas()
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas != null) GameObject.DestroyComponent(canvas);
    }

    private void restartBurst()
    {
        burstPS.SetActive(false);
        burstPS.SetActive(true);
    }

    // A copy of a shown chip would otherwise wait and call back on the chip it was copied from.
    protected override void OnCloned(Component source)
    {
        energyPSWaits_ = null;
        hintScaleSetter_ = null;
    }

    protected override void OnEnable()
    {
        if (id != -1 && isBubble && currentBubbleTimerRoutine is not { IsRunning: true }) updateBubbleView();
        // Back on show after another screen: an empty source counts down again from its saved last drop.
        if (HasStarted && id != -1 && item is { isSource: true } && !dropAvailable && currentDropTimerRoutine is not { IsRunning: true })
            currentDropTimerRoutine = StartRoutine(dropTimerRoutine());
    }

    protected override void OnStart()
    {
        if (id != -1 && isBubble && currentBubbleTimerRoutine is not { IsRunning: true }) updateBubbleView();
        updateView();
    }

    protected override void OnDisable()
    {
        currentDropTimerRoutine = null;
        currentBubbleTimerRoutine = null;
    }
}
