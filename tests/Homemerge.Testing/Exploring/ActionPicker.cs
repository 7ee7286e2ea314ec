using System.Globalization;
using System.Numerics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tutorial;
using Homemerge.Game.Ui;

namespace Homemerge.Testing.Exploring;

/// <summary>
/// Everything a player can do on the screen that is shown, each with a weight, and one picked
/// at random: a tap on any drawn button, chip, bubble or finished furniture, a drag between
/// cells, onto a twin or onto the Bag, Escape, a tap beside a popup, waiting a little or a
/// long while, and now and then a developer key (C when the energy is out, T to finish a
/// task). What the tutorial's hand shows, a task that can be completed and a ready level or
/// gift weigh the most, so that a run gets through the tutorial and plays for real.
/// </summary>
public sealed class ActionPicker
{
    private const double CoarseFrame = 0.1;

    /// <summary>What the tutorial's hand shows weighs this much: a player mostly does what it asks, not always.</summary>
    private const double Shown = 12;

    // The group panel's buttons wipe or rebuild the save: a developer aid, not part of the game.
    private static readonly HashSet<string> leftAlone = new(StringComparer.Ordinal) { "StepButton", "ReloadButton", "WipeReloadButton" };

    private readonly Random random;
    private readonly Gestures gestures;
    private readonly List<(double Weight, ExploreAction Action)> options = new();

    public ActionPicker(Random random, Gestures gestures)
    {
        this.random = random;
        this.gestures = gestures;
    }

    public ExploreAction pick(HeadlessHost host)
    {
        options.Clear();
        var hand = ShownScreen.handTarget;
        var filled = TasksController.activeTasks.Any(t => t.filled);
        var targets = ScreenTargets.tappables();
        var boardChips = targets.Count(t => t.handler.GetComponent<Chip>() is { inField: true });
        foreach (var target in targets) addTap(host, target, hand, filled, boardChips);
        // The furniture just brought in is the one a player looks at, and may tap to see its styles.
        var latest = Furniture.instance;
        foreach (var model in ScreenTargets.furniture())
        {
            var weight = !model.reachable ? 0.2 : ReferenceEquals(model.handler.GetComponent<FurnitureClick>()?.furniture, latest) ? 6 : 1.5;
            add(weight, $"tap the furniture {model.name} at {ScreenTargets.show(model.point)}{(model.reachable ? "" : " (covered)")}", () => host.TapAt(model.point));
        }
        if (ShownScreen.board) addDrags(host);
        addKeysAndWaits(host);
        return choose();
    }

    private void addTap(HeadlessHost host, ScreenTarget target, Engine.Scene.GameObject? hand, bool filled, int boardChips)
    {
        var handler = target.handler;
        double weight;
        if (ReferenceEquals(handler, hand)) weight = Shown;
        else if (handler.GetComponent<Chip>() is { } chip) weight = chipWeight(chip, boardChips);
        else if (handler.GetComponent<Button>() is { } button) weight = buttonWeight(button, filled);
        else weight = 0.5;
        if (weight <= 0) return;
        // A player sees a dimmed button and may tap it; the tap goes wherever hit testing sends it.
        if (!target.reachable) weight *= 0.15;
        add(weight, $"tap {target.name} at {ScreenTargets.show(target.point)}{(target.reachable ? "" : " (covered)")}", () => host.TapAt(target.point));
    }

    private static double chipWeight(Chip chip, int boardChips)
    {
        if (chip.inField)
        {
            var selected = ReferenceEquals(Chip.instance, chip);
            // A second tap on a selected source drops, on a selected reward claims it.
            if (selected && chip.item.isSource) return 8;
            if (selected && chip.item.consumable) return 6;
            return 10.0 / Math.Max(1, boardChips) * (chip.item.consumable || chip.item.isSource ? 3 : 1);
        }
        if (chip.inInventory) return 2;
        // The reward on the Rewards button; the pictures in popups are chips too, and take taps.
        return chip.Transform.Parent?.GameObject.Name == "Storage" ? 3 : 0.3;
    }

    private static double buttonWeight(Button button, bool filled)
    {
        var go = button.GameObject;
        var name = go.Name;
        if (leftAlone.Contains(name)) return 0;
        var usable = button.Interactable;
        if (go.Transform.Parent?.GameObject.Name == "Variants") return 2;
        return name switch
        {
            "NextButton" => 8,
            "PlayButton" => 4,
            "RoomButton" or "TasksButton" => filled ? 6 : 1.5,
            "CompleteButton" or "LevelUpButton" => usable ? 8 : 0.5,
            "SelectButton" => 3,
            // A task bubble, the more so when its task can be completed.
            "Task" => go.Transform.Find("Filled") is { GameObject.ActiveSelf: true } ? 12 : 2,
            "ExpCounter" => LevelController.availableToLevelUp ? 6 : 1,
            "GiftButton" => go.GetComponent<FreeGift>() is { ready: true } ? 6 : 1,
            "CloseButton" => 1.5,
            "Backdrop" => 0.7,
            "YesButton" or "NoButton" => 2,
            "SettingsButton" or "EnergyCounter" => 0.4,
            "QuitButton" => 0.25,
            "Switch" => 0.3,
            _ => 1,
        };
    }

    private void addDrags(HeadlessHost host)
    {
        var board = BoardMoves.chips();
        if (board.Count == 0) return;
        var cells = FieldController.instance!.cellsList.Count;
        var step = ShownScreen.tutorialStep;
        var pairs = BoardMoves.mergePairs();
        foreach (var (from, to) in pairs)
        {
            var hinted = step is { type: TutorialStepType.Merge } && ReferenceEquals(from, FieldController.hintChip1) && ReferenceEquals(to, FieldController.hintChip2);
            add(hinted ? Shown : 12.0 / pairs.Count, $"drag {from.item.id} from cell {from.cellId} onto {to.item.id} in cell {to.cellId}",
                () => gestures.drag(host, BoardMoves.pointOf(from), BoardMoves.pointOf(to), random.Next(3, 9)));
        }
        var chip = board[random.Next(board.Count)];
        var cell = random.Next(cells);
        add(4, $"drag {chip.item.id} from cell {chip.cellId} to cell {cell}",
            () => gestures.drag(host, BoardMoves.pointOf(chip), BoardMoves.cellPoint(cell), random.Next(3, 9)));
        if (InventoryController.instance?.inventoryButton is { } bag)
            add(1.5, $"drag {chip.item.id} from cell {chip.cellId} onto the Bag",
                () => gestures.drag(host, BoardMoves.pointOf(chip), ScreenTargets.pointOf(bag), random.Next(3, 9)));
        // A slow drag: the finger rests half way, and sometimes presses Escape there.
        var pause = random.Next(3, 30) / 10.0;
        var escape = random.Next(2) == 0;
        add(1, $"drag {chip.item.id} from cell {chip.cellId} to cell {cell} slowly, resting {pause.ToString(CultureInfo.InvariantCulture)} s{(escape ? " and pressing Escape" : "")} half way",
            () => gestures.drag(host, BoardMoves.pointOf(chip), BoardMoves.cellPoint(cell), 8, pause, escape ? Key.Escape : null));
    }

    private void addKeysAndWaits(HeadlessHost host)
    {
        // Escape is how a player tries to get out of something: a popup, or a tutorial that holds the screen.
        add(ShownScreen.handTarget != null ? 4 : ShownScreen.topPopup != null ? 2 : 1, "press Escape", () => host.Press(Key.Escape));
        if (ShownScreen.topPopup?.Transform.Find("Body") is { } body && ScreenTargets.besideBody(body) is { } beside)
            add(1, $"tap beside {ShownScreen.topPopup!.GameObject.Name} at {ScreenTargets.show(beside)}", () => host.TapAt(beside));
        var seconds = random.Next(1, 9);
        add(2.5, $"wait {seconds} s", () => host.Step(seconds, CoarseFrame));
        // Between two steps of the tutorial a player mostly waits for the next one to show.
        if (!TutorialController.isFinish && ShownScreen.tutorialStep == null && ShownScreen.handTarget == null)
            add(Shown, "wait 2 s for the tutorial", () => host.Step(2, CoarseFrame));
        var away = random.Next(60, 3600);
        add(0.4, $"leave the game for {away} s", () => host.Jump(away));
        // The developer aids, sparingly: energy when it is out, and after the tutorial (whose
        // lesson is the first task) a task done now and then, so that runs reach the room change;
        // mostly in the room, where its furniture comes in as after a real completion.
        if ((Currency.energy?.value ?? 0) <= 0) add(5, "press C (developer key: coins and energy)", () => host.Press(Key.C));
        if (TutorialController.isFinish && TasksController.activeTasks.Count > 0)
            add(ShownScreen.room ? 2 : 0.4, "press T (developer key: complete the first task)", () => host.Press(Key.T));
    }

    private void add(double weight, string name, Action perform) => options.Add((weight, new ExploreAction(name, perform)));

    private ExploreAction choose()
    {
        var total = options.Sum(o => o.Weight);
        var roll = random.NextDouble() * total;
        foreach (var (weight, action) in options)
        {
            roll -= weight;
            if (roll < 0) return action;
        }
        return options[^1].Action;
    }

    /// <summary>A board chip and a point to move towards, for a press a restart will cut short; none when the board is not shown.</summary>
    public (Vector2 From, Vector2 Toward, string Name)? pressOnBoard()
    {
        var board = BoardMoves.chips();
        if (!ShownScreen.board || board.Count == 0) return null;
        var chip = board[random.Next(board.Count)];
        var cell = random.Next(FieldController.instance!.cellsList.Count);
        return (BoardMoves.pointOf(chip), BoardMoves.cellPoint(cell), $"{chip.item.id} in cell {chip.cellId} towards cell {cell}");
    }
}
