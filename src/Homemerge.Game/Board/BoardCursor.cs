using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Economy;
using Homemerge.Game.Tutorial;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Board;

/// <summary>
/// The board's cursor for keys and pad: the directions move it over the cells and past the
/// board's edge onto the screen's buttons, Confirm picks up, carries and puts down a chip the
/// way a drag does (or taps a source, or presses a button), Back puts a carried chip back.
/// It shows from the first direction pressed and goes when the pointer is used again.
/// </summary>
public sealed class BoardCursor : Component
{
    /// <summary>How far the ring stands out of what it marks, resting and carrying, in canvas units.</summary>
    public const float RestPad = 8f;
    public const float CarryPad = 18f;
    public const int SortingOrder = 16;

    public RectTransform? ring;
    public Image? outer;
    public Image? inner;

    /// <summary>The cell under the cursor, or -1 while it is on a button.</summary>
    public int cell { get; private set; } = -1;

    /// <summary>The button under the cursor, while it is off the board.</summary>
    public Button? button { get; private set; }

    /// <summary>The chip being carried by the keys, if any.</summary>
    public Chip? carried { get; private set; }

    public bool shown { get; private set; }

    private int carriedFrom = -1;
    // The cell the cursor left the board from, and which way: the way back leads to it.
    private int leftFrom = -1;
    private GameAction leftBy;
    private bool carriedMoved;

    private static readonly Sprite RestOuter = Sprite.Outline(0.24f, RestBand);
    private static readonly Sprite RestInner = Sprite.Outline(0.22f, 5f);
    private static readonly Sprite CarryOuter = Sprite.Outline(0.28f, CarryBand);
    private static readonly Sprite CarryInner = Sprite.Outline(0.26f, 8f);
    /// <summary>The dark ring's band resting and carrying; with high-contrast cues on, twice as thick.</summary>
    public const float RestBand = 14f, CarryBand = 20f;
    private static readonly Sprite ThickRestOuter = Sprite.Outline(0.24f, 2 * RestBand);
    private static readonly Sprite ThickCarryOuter = Sprite.Outline(0.28f, 2 * CarryBand);

    /// <summary>Makes the cursor's ring (a thick dark ring inside a light one) in its own layer over the board.</summary>
    public static BoardCursor build(GameObject screen)
    {
        var cursor = screen.AddComponent<BoardCursor>();
        var ringObject = new GameObject("BoardCursor", screen.Transform, isUi: true);
        var canvas = ringObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SortingOrder;
        canvas.HitTesting = false;
        cursor.ring = ringObject.RectTransform;
        cursor.outer = ringImage("Outer", ringObject, 0, RestOuter, Theme.Ink);
        cursor.inner = ringImage("Inner", ringObject, 12, RestInner, Color.White);
        ringObject.SetActive(false);
        return cursor;
    }

    private static Image ringImage(string name, GameObject parent, float inset, Sprite sprite, Color color)
    {
        var go = new GameObject(name, parent.Transform, isUi: true);
        go.RectTransform!.Stretch(inset, inset, inset, inset);
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    protected override void OnUpdate()
    {
        // The carried chip was let go elsewhere (taken off the board, a window's cancel).
        if (carried != null && (!carried.IsAlive || !carried.isDragging)) carried = null;
        if (!canAct)
        {
            // A popup or another screen: a carried chip goes home rather than hang in the air.
            putBack();
            showRing(false);
            return;
        }
        if (Actions.LastDevice == InputDevice.Pointer)
        {
            if (shown) hide();
            return;
        }
        var direction = pressedDirection();
        if (!shown)
        {
            if (direction == null) return;
            appear();
            return;
        }
        showRing(true);
        followTutorial();
        if (direction is { } d) move(d);
        if (Actions.WentDown(GameAction.Confirm)) confirm();
        else if (Actions.WentDown(GameAction.Back)) takesBack();
        place();
        if (Trace.IsOn(TraceTopic)) trace();
    }

    /// <summary>The trace topic (HOMEMERGE_TRACE=cursor): "cursor cell N", "cursor NAME" on a button, "cursor none", as it changes.</summary>
    public const string TraceTopic = "cursor";

    private string? traced;

    private void trace()
    {
        var line = !shown ? "none" : cell >= 0 ? "cell " + cell.ToString(System.Globalization.CultureInfo.InvariantCulture) : button?.GameObject.Name ?? "none";
        if (line == traced) return;
        traced = line;
        Trace.Emit(TraceTopic, line);
    }

    protected override void OnDisable()
    {
        putBack();
        showRing(false);
    }

    /// <summary>The board is on show and nothing is in front of it.</summary>
    private static bool canAct
    {
        get
        {
            if (!UIController.isScreenShownOrComing(UIController.BoardScreen) || UIController.instance?.screenComing != null) return false;
            foreach (var popup in UIController.popups.Values)
                if (popup.IsAlive && popup.GameObject.ActiveSelf && !popup.isClosing) return false;
            return true;
        }
    }

    private static readonly GameAction[] directions = { GameAction.Up, GameAction.Down, GameAction.Left, GameAction.Right };

    private static GameAction? pressedDirection()
    {
        foreach (var action in directions)
            if (Actions.WentDown(action)) return action;
        return null;
    }

    /// <summary>The first press shows where the cursor is: on the tutorial's pair, the selected chip, or the board's middle.</summary>
    private void appear()
    {
        shown = true;
        TapToMove.noteKeysPlay();
        var field = FieldController.instance;
        var count = field?.cellsList.Count ?? 0;
        var start = FieldController.hintChip1 is { IsAlive: true, inField: true } hinted && TutorialController.instance?.isStepShowing == true
            ? hinted.cellId
            : Chip.instance is { IsAlive: true, inField: true } selected ? selected.cellId : count / 2;
        goToCell(Math.Clamp(start, 0, Math.Max(0, count - 1)));
        // The panel's words name the keys now.
        GameUI.instance?.updateView();
        showRing(true);
        followTutorial();
        place();
    }

    private void hide()
    {
        putBack();
        shown = false;
        showRing(false);
        GameUI.instance?.updateView();
    }

    /// <summary>Moves one step; past the board's edge to the button that way, from a button to whatever lies that way.</summary>
    public void move(GameAction direction)
    {
        var field = FieldController.instance;
        if (field == null) return;
        var spots = targets();
        if (cell >= 0)
        {
            var next = BoardCursorMoves.step(cell, direction, FieldController.widthField, FieldController.heightField);
            if (next >= 0 && next < field.cellsList.Count)
            {
                goToCell(next);
                return;
            }
            var from = UiTree.CentreOf(field.cellsList[cell].GameObject);
            var onto = BoardCursorMoves.nearestThatWay(from, direction, spots.Select(b => UiTree.CentreOf(b.GameObject)).ToList());
            if (onto < 0) return;
            (leftFrom, leftBy) = (cell, direction);
            goToButton(spots[onto]);
            return;
        }
        if (button == null) return;
        if (leftFrom >= 0 && leftFrom < field.cellsList.Count && direction == BoardCursorMoves.opposite(leftBy))
        {
            goToCell(leftFrom);
            return;
        }
        var here = UiTree.CentreOf(button.GameObject);
        var places = new List<Vector2>();
        for (var i = 0; i < field.cellsList.Count; i++) places.Add(UiTree.CentreOf(field.cellsList[i].GameObject));
        var others = spots.Where(b => !ReferenceEquals(b, button)).ToList();
        places.AddRange(others.Select(b => UiTree.CentreOf(b.GameObject)));
        var best = BoardCursorMoves.nearestThatWay(here, direction, places);
        if (best < 0) return;
        if (best < field.cellsList.Count) goToCell(best);
        else goToButton(others[best - field.cellsList.Count]);
    }

    /// <summary>
    /// The buttons the cursor reaches off the board: every shown button of the board screen
    /// outside the board (the Bag, Rewards, Home, the panel's); while a chip is carried only
    /// the Bag, where it can be put.
    /// </summary>
    private List<Button> targets()
    {
        var result = new List<Button>();
        if (carried != null)
        {
            if (InventoryController.instance?.inventoryButton?.GetComponent<Button>() is { IsActiveAndEnabled: true } bag) result.Add(bag);
            return result;
        }
        var board = FieldController.instance?.cells?.Transform.Parent;
        foreach (var b in GameObject.GetComponentsInChildren<Button>())
        {
            if (!b.IsActiveAndEnabled || !b.Interactable) continue;
            if (board != null && b.Transform.IsChildOf(board)) continue;
            if (ring != null && b.Transform.IsChildOf(ring)) continue;
            result.Add(b);
        }
        return result;
    }

    private void goToCell(int index)
    {
        cell = index;
        leftFrom = -1;
        button = null;
        if (carried != null)
        {
            carriedMoved |= index != carriedFrom;
            carried.carryTo(UiTree.CentreOf(FieldController.instance!.cellsList[index].GameObject));
            return;
        }
        // The panel tells what is under the cursor.
        var chip = FieldController.chipIn(FieldController.instance!.cellsList[index]);
        if (chip is { trash: 0 }) chip.select();
        else Chip.deselect();
    }

    private void goToButton(Button target)
    {
        cell = -1;
        button = target;
        if (carried != null)
        {
            carriedMoved = true;
            carried.carryTo(UiTree.CentreOf(target.GameObject));
        }
    }

    /// <summary>A Click step waits for one button: the cursor goes to it, as the hand points at it.</summary>
    private void followTutorial()
    {
        if (carried != null || waitedFor() is not { } target) return;
        if (ReferenceEquals(button?.GameObject, target)) return;
        var b = target.GetComponent<Button>();
        if (b != null && targets().Contains(b)) goToButton(b);
    }

    /// <summary>The button a tutorial step waits for while its overlay is up, if any.</summary>
    private static GameObject? waitedFor()
    {
        var tutorial = TutorialController.instance;
        return tutorial?.forcedTarget is { } target && tutorial.isReachable(target) ? target : null;
    }

    /// <summary>Confirm: put down what is carried, press the button, tap a source or a covered chip, or pick up.</summary>
    private void confirm()
    {
        var waited = waitedFor();
        if (carried != null)
        {
            putDown();
            return;
        }
        if (button != null)
        {
            // Under a tutorial's overlay only the button it waits for (and the always reachable ones) can be pressed.
            if (waited != null && !ReferenceEquals(button.GameObject, waited) && TutorialController.instance?.alwaysReachable.Contains(button.GameObject) != true) return;
            button.Click();
            return;
        }
        if (waited != null || cell < 0) return;
        var chip = FieldController.chipIn(FieldController.instance!.cellsList[cell]);
        if (chip == null) return;
        // A source is tapped (it drops); a chip under a web or a box answers as a tap does.
        if (chip.item.isSource || chip.trash != 0)
        {
            if (!ReferenceEquals(Chip.instance, chip) && chip.trash == 0) chip.select();
            chip.onClick();
            return;
        }
        if (!chip.pickUp()) return;
        carried = chip;
        carriedFrom = cell;
        carriedMoved = false;
        chip.carryTo(UiTree.CentreOf(FieldController.instance.cellsList[cell].GameObject));
    }

    /// <summary>Lets go of the carried chip where the cursor is: exactly as a drag let go there.</summary>
    private void putDown()
    {
        var chip = carried!;
        var inPlace = !carriedMoved && cell == carriedFrom;
        carried = null;
        chip.putDown(cancelled: false);
        // Picked up and put down without moving: a tap on it (a coin or energy is claimed so).
        if (inPlace && chip.IsAlive && chip.inField) chip.onClick();
        if (cell >= 0 || button == null) return;
        // Off the board (into the Bag): the cursor goes back to the cell the chip came from.
        goToCell(Math.Max(0, carriedFrom));
    }

    // The frame whose Back put a chip back: the same press closes or opens nothing else.
    private long backTakenFrame = -1;

    /// <summary>
    /// Back while a chip is carried puts it back and is used up by it; the screen's own Back
    /// (the settings) asks first. True when this frame's Back was the cursor's.
    /// </summary>
    public bool takesBack()
    {
        if (backTakenFrame == EngineTime.FrameCount) return true;
        if (carried == null) return false;
        putBack();
        backTakenFrame = EngineTime.FrameCount;
        return true;
    }

    /// <summary>A carried chip goes back to its cell, and the cursor with it.</summary>
    public void putBack()
    {
        if (carried is not { } chip) return;
        carried = null;
        chip.putDown(cancelled: true);
        if (shown && carriedFrom >= 0) goToCell(carriedFrom);
    }

    private void showRing(bool on)
    {
        on &= shown;
        if (ring != null && ring.GameObject.ActiveSelf != on) ring.GameObject.SetActive(on);
    }

    /// <summary>The ring over what the cursor marks; larger and heavier while a chip is carried.</summary>
    private void place()
    {
        if (ring == null || !ring.GameObject.ActiveSelf) return;
        GameObject? marked = cell >= 0 && FieldController.instance is { } field && cell < field.cellsList.Count
            ? field.cellsList[cell].GameObject
            : button?.GameObject;
        if (marked?.Transform is not RectTransform target) return;
        var carrying = carried != null;
        var (min, max) = target.WorldRect();
        var scale = ring.Parent?.LossyScale ?? Vector3.One;
        var pad = carrying ? CarryPad : RestPad;
        var size = new Vector2((max.X - min.X) / scale.X + 2 * pad, (max.Y - min.Y) / scale.Y + 2 * pad);
        if (ring.SizeDelta != size) ring.Place(new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        var centre = (min + max) / 2;
        if (ring.Position.X != centre.X || ring.Position.Y != centre.Y) ring.Position = new Vector3(centre, ring.Position.Z);
        // High contrast: the dark ring twice as heavy, the light one moved inside it (read live).
        var heavy = PlayerSettings.highContrast;
        var band = heavy ? (carrying ? ThickCarryOuter : ThickRestOuter) : carrying ? CarryOuter : RestOuter;
        if (outer != null && !ReferenceEquals(outer.Sprite, band)) outer.Sprite = band;
        if (inner != null && !ReferenceEquals(inner.Sprite, carrying ? CarryInner : RestInner)) inner.Sprite = carrying ? CarryInner : RestInner;
        var inset = heavy ? 2 * (carrying ? CarryBand : RestBand) - 2 : 12;
        if (inner?.Transform is RectTransform light && light.SizeDelta.X != -2 * inset) light.Stretch(inset, inset, inset, inset);
    }
}
