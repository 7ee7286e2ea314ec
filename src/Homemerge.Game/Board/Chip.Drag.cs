using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Game.Economy;
using Homemerge.Game.Tutorial;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Board;

/// <summary>Dragging a chip: move, swap, merge, or put it into the inventory.</summary>
public sealed partial class Chip : IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>A drop closer than this to the inventory button goes in; farther than this from every cell slides back.</summary>
    public const float DropReach = 100f;

    public void OnBeginDrag(PointerEventData data) => pickUp();

    /// <summary>Lifts the chip to be carried (by a finger or by the keys); false for a chip that cannot move.</summary>
    public bool pickUp()
    {
        if (!canDrag) return false;
        SellUndo.forget();
        isDragging = true;
        stopSettling();
        select();
        addCanvas(15);
        lift(true);
        return true;
    }

    public const float LiftScale = 1.12f;
    private static readonly Vector2 RestingShadow = new(0, -5);
    private static readonly Vector2 LiftedShadow = new(9, -20);
    private static readonly Color LiftedShadowColor = new(0.2f, 0.12f, 0.05f, 0.3f);

    /// <summary>A held chip rises off the board: a little larger, its shadow farther and softer.</summary>
    private void lift(bool up)
    {
        // A removed chip's shadow may be another chip's by now.
        if (!IsAlive) return;
        // Any pulse on the chip stops while it is held; a ready source gets its own back when put down.
        TweenRunner.Kill(Transform, complete: false);
        TweenRunner.Scale(Transform, up ? LiftScale : 1f, up ? 0.08f : 0.12f).Recycled();
        if (shadow != null)
        {
            shadow.GameObject.RectTransform!.AnchoredPosition = up ? LiftedShadow : RestingShadow;
            shadow.Color = up ? LiftedShadowColor : Ui.Theme.TileShadow;
        }
        if (!up && energyPS is { ActiveSelf: true }) updateEnergyPS(true);
    }

    // Canvas units are the board's world units, so the pointer lands on the board's plane as is.
    public void OnDrag(PointerEventData data) => carryTo(data.Position);

    /// <summary>Moves a carried chip to a place on the board's plane; a twin under it shines.</summary>
    public void carryTo(Vector2 position)
    {
        if (!canDrag || !isDragging) return;
        TutorialController.instance?.hideHand();
        Transform.Position = new Vector3(position, Transform.Position.Z);

        var field = FieldController.instance!;
        var nearest = field.nearestCell(Transform.Position);
        var shine = ItemsController.instance?.shinePS;
        if (nearest == cellId)
        {
            overChipId = -1;
            shine?.SetActive(false);
            return;
        }
        var other = FieldController.chipIn(field.cellsList[nearest]);
        if (other == null)
        {
            shine?.SetActive(false);
            overChipId = -1;
            return;
        }
        if (other.item.id != item.id)
        {
            shine?.SetActive(false);
        }
        else if (other.id != overChipId && other.trash != 2 && shine != null)
        {
            shine.SetActive(false);
            shine.Transform.Position = field.cellsList[nearest].Position;
            shine.SetActive(true);
        }
        overChipId = other.id;
    }

    public void OnEndDrag(PointerEventData data) => putDown(data.Cancelled);

    /// <summary>
    /// Ends a carry where the chip is now: into the Bag, onto a cell (move, swap or merge), or
    /// back to its own cell; a cancelled carry always goes back.
    /// </summary>
    public void putDown(bool cancelled)
    {
        if (!canDrag || !isDragging)
        {
            // A drag can lose its chip half-way (removed under the finger): only the shared steps remain.
            endDragShared();
            return;
        }
        if (cancelled)
        {
            // A window opened over the drag: the chip goes back where it was, nothing lands under it.
            lift(false);
            move();
            isDragging = false;
            showSelection(true);
            removeCanvas();
            overChipId = -1;
            endDragShared();
            return;
        }
        var inventory = InventoryController.instance;
        var overBag = inventory?.inventoryButton != null
            && Vector3.Distance(inventory.inventoryButton.Transform.Position, Transform.Position) < DropReach;
        if (overBag && InventoryController.nextCellId < InventoryController.slotsCount) putIntoInventory(inventory!);
        else if (overBag) Toast.fail(BagFullText);
        // Set down before it lands: the landing's own slide must not be stopped with the lift.
        lift(false);
        drop();
        if (IsAlive)
        {
            isDragging = false;
            if (!inInventory) showSelection(true);
            removeCanvas();
            overChipId = -1;
        }
        endDragShared();
    }

    private static void endDragShared()
    {
        ItemsController.instance?.shinePS?.SetActive(false);
        TutorialController.instance?.resumeHand();
    }

    private void putIntoInventory(InventoryController inventory)
    {
        cellId = -1;
        var slot = inventory.nextCell;
        if (slot != null) Transform.SetParent(slot, worldPositionStays: true);
        infoIcon.SetActive(true);
        if (item.isSource)
        {
            showPart(RechargePart, false);
            updateEnergyPS(false);
        }
        FieldController.instance?.searchHint(this, false, false);
    }

    /// <summary>Decides where a released chip ends up: on the cell under it, or back.</summary>
    private void drop()
    {
        var field = FieldController.instance!;
        var targetIndex = field.nearestCell(Transform.Position);
        var distance = Vector3.Distance(field.cellsList[targetIndex].Position, Transform.Position);
        land(targetIndex, inReach: distance <= DropReach, slide: false);
    }

    /// <summary>
    /// Tap-to-move: the selected chip goes to a cell exactly as if it had been dragged there
    /// and let go, sliding over instead of being carried.
    /// </summary>
    public void moveTo(int targetIndex)
    {
        if (!canDrag || isDragging) return;
        var cells = FieldController.instance?.cellsList;
        if (cells == null || targetIndex < 0 || targetIndex >= cells.Count) return;
        SellUndo.forget();
        stopSettling();
        land(targetIndex, inReach: true, slide: true);
        if (IsAlive && ReferenceEquals(instance, this)) showSelection(true);
    }

    /// <summary>What a chip let go over a cell does, by the first matching case.</summary>
    private void land(int targetIndex, bool inReach, bool slide)
    {
        var field = FieldController.instance!;
        var target = field.cellsList[targetIndex];
        var other = FieldController.chipIn(target);

        if (ReferenceEquals(other, this) || !inReach)
        {
            move();
            return;
        }
        if (other == null)
        {
            Transform.SetParent(target, worldPositionStays: slide);
            if (slide) move();
            else Transform.LocalPosition = Vector3.Zero;
            cellId = targetIndex;
            field.searchHint(this, true, true);
            return;
        }
        if (other.trash == 2)
        {
            move();
            return;
        }
        if (wouldMergeInto(other))
        {
            merge(other);
            return;
        }
        if (other.trash == 1)
        {
            move();
            return;
        }
        swap(other, targetIndex);
    }

    /// <summary>Whether this chip let go over <paramref name="other"/> merges with it (a boxed one is checked before).</summary>
    public bool wouldMergeInto(Chip other) =>
        other.trash != 2 && other.item.id == item.id && !isBubble && !other.isBubble && item.next != null;

    private void swap(Chip other, int targetIndex)
    {
        var field = FieldController.instance!;
        var ownIndex = cellId;
        other.Transform.SetParent(field.cellsList[ownIndex], worldPositionStays: true);
        other.move();
        other.cellId = ownIndex;
        Transform.SetParent(field.cellsList[targetIndex], worldPositionStays: true);
        move();
        cellId = targetIndex;
        field.searchHint(other.cellId < cellId ? other : this, true, true);
    }

    /// <summary>Two equal chips become one of the next level, with possible by-products.</summary>
    private void merge(Chip target)
    {
        using var ids = ItemsController.holdIds();
        // The panel and the badges change three times over (two chips go, one comes): drawn once.
        using var panel = GameUI.refreshes.Hold();
        using var badges = Tasks.Badge.refreshes.Hold();
        var field = FieldController.instance!;
        var targetCell = target.Transform.Parent!;
        var result = create(item.next!, target.cellId);
        result.restartBurst();
        result.Transform.LocalScale = new Vector3(0.2f);
        TweenRunner.Scale(result.Transform, 1f, 0.5f).SetEase(Ease.OutBack).Recycled();
        field.searchHint(result, true, false);
        TutorialController.instance?.stepComplete(TutorialStepType.Merge);
        Audio.GameSounds.play(Audio.GameSound.Merge);

        var noRoomForExp = false;
        if (item.expOnMerge)
        {
            var expCell = target.freeNearestCell;
            var expItem = ItemsController.firstItem(ItemType.Exp, 1);
            if (expCell == -1) noRoomForExp = true;
            else if (expItem != null)
            {
                var exp = create(expItem, expCell);
                field.searchHint(exp, true, false);
                exp.jump(targetCell);
            }
        }

        // Drawn on every merge so the sequence of offers doesn't depend on the board.
        var bubbleRoll = Platform.Random.Range(0, 15);
        if (bubbleRoll == 0 && !noRoomForExp)
        {
            var bubbleCell = target.freeNearestCell;
            var bubbleItem = ItemsController.findItem(item.id);
            if (bubbleCell != -1 && bubbleItem != null)
            {
                var bubble = create(bubbleItem, bubbleCell);
                bubble.jump(targetCell);
                bubble.isBubble = true;
                bubble.bubbleCreatedTime = Platform.Clock.UtcNow;
            }
        }

        uncoverAround(result.cellId);
        remove();
        target.remove();
        // The player's eye follows the new chip: the panel tells what it is and what it makes.
        result.select();
    }

    /// <summary>Boxed chips orthogonally next to a cell become web-covered.</summary>
    private static void uncoverAround(int index)
    {
        var width = FieldController.widthField;
        var row = index / width;
        // Uncovering changes no chip's place in the list: no copy of it is needed.
        var chips = ItemsController.chips;
        for (var i = 0; i < chips.Count; i++)
        {
            var chip = chips[i];
            if (chip.trash != 2) continue;
            var other = chip.cellId;
            if (other < 0) continue;
            var beside = (other == index - 1 || other == index + 1) && other / width == row;
            var aboveOrBelow = other == index - width || other == index + width;
            if (!beside && !aboveOrBelow) continue;
            chip.trash = 1;
            Audio.GameSounds.play(Audio.GameSound.Uncover);
            TweenRunner.Scale(chip.Transform, 1.5f, 0.2f).Recycled();
            TweenRunner.Scale(chip.Transform, 1f, 0.2f).SetDelay(0.2f).Recycled();
            chip.updateView();
        }
    }
}
