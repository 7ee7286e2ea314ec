using Homemerge.Engine.Input;
using Homemerge.Engine.Tweens;
using Homemerge.Game.DevTools;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Board;

public sealed partial class Chip : IPointerClickHandler
{
    public const string NoFreeCellText = "No free cell";
    public const string BoardFullText = "The board is full";
    public const string BagFullText = "The Bag is full";

    /// <summary>A web is undone by merging a twin onto the chip; the message says so.</summary>
    public static string webbedText(Item item) => item.title + " is in a web: merge a twin onto it";

    public void OnPointerClick(PointerEventData data) => onClick();

    /// <summary>A tap on the chip: the first tap selects, the next one on a selected source or consumable acts.</summary>
    public void onClick()
    {
        if (DevMode.enabled && Keyboard.IsHeld(Key.D))
        {
            // Developer aid: D held removes the tapped chip, but only one the player owns; a
            // picture of an item (the storage's, a popup's) is left alone.
            if (isOwned) remove();
            return;
        }
        if (carriesSelectedHere()) return;
        SellUndo.forget();
        if (trash == 1) Toast.show(webbedText(item));
        if (trash == 1) Audio.GameSounds.play(Audio.GameSound.Web);
        if (trash != 0) return;
        if (isDragging) return;
        if (item.isSource && ReferenceEquals(instance, this) && !inInventory)
        {
            if (!dropFromSource()) return;
        }
        else if (!inInventory)
        {
            if (item.consumable && ReferenceEquals(instance, this))
            {
                showSelection(false);
                claim();
                return;
            }
            if (Transform.Parent?.GameObject.Name == "Storage")
            {
                takeFromStorage();
                return;
            }
        }
        else if (FieldController.firstFreeCellId != -1)
        {
            returnToBoard();
            return;
        }
        else if (isOwned)
        {
            // Still selected, so that it can be sold from the Bag.
            Toast.fail(BoardFullText);
        }
        selectAndAcknowledge();
    }

    /// <summary>
    /// Tap-to-move: a tap on an equal chip while one is selected merges the selected one into
    /// it, as a drag would. A tap on any other chip keeps its own meaning (select it, tap a
    /// source, claim): were it a swap, a player could never pick another chip or tap a source.
    /// </summary>
    private bool carriesSelectedHere()
    {
        if (!TapToMove.isOn || !inField || isDragging) return false;
        var held = instance;
        if (held == null || ReferenceEquals(held, this) || !held.IsAlive || !held.inField || !held.canDrag || held.isDragging) return false;
        if (!held.wouldMergeInto(this)) return false;
        held.moveTo(cellId);
        return true;
    }

    /// <summary>A live chip on the board or in an inventory slot, not a display of an item.</summary>
    private bool isOwned => id != -1 && Transform.Parent?.GameObject.Name != "Storage" && ItemsController.chips.Contains(this);

    private void selectAndAcknowledge()
    {
        select();
        if (!IsAlive) return;
        Audio.GameSounds.play(Audio.GameSound.Select);
        TweenRunner.Kill(icon.Transform, complete: false);
        TweenRunner.Scale(icon.Transform, 1.1f, 0.1f).Recycled();
        TweenRunner.Scale(icon.Transform, 1f, 1.5f).SetDelay(0.1f).SetEase(Ease.OutElastic).Recycled();
    }
}
