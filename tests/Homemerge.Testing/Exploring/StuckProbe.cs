using Homemerge.Engine.Input;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tutorial;
using Homemerge.Game.Ui;

namespace Homemerge.Testing.Exploring;

/// <summary>
/// The soft-lock test: from the state the game is in, a short search of player inputs
/// through hit testing (what the tutorial's hand points at, the dialogue's Next, a popup's close
/// button, Escape, a tap beside a popup, Play, waiting) must reach the board and a move that
/// changes it: a merge, a drop or a claim, itself made by real taps and drags. Between
/// inputs it tries such a move; an input already tried in the same state goes after the
/// untried ones. The probe plays for real: the game goes on from where it left it.
/// </summary>
public sealed class StuckProbe
{
    /// <summary>Inputs the probe may spend getting to the board; the tries at a move between them are not counted.</summary>
    public const int Inputs = 12;

    private const double CoarseFrame = 0.1;

    private readonly Dictionary<string, int> tried = new();
    private readonly List<string> trail = new();

    /// <summary>Probes from the state the game is in; a probe that finds no way tells every input and move it tried.</summary>
    public ProbeResult run(HeadlessHost host)
    {
        var state = ShownScreen.describe();
        tried.Clear();
        trail.Clear();
        for (var input = 0; ; input++)
        {
            var move = tryMove(host);
            if (move != null) return new ProbeResult(true, state, move, input);
            if (input == Inputs) return new ProbeResult(false, state, string.Join("; ", trail), input);
            var (_, name, act) = nextInput(host);
            act();
            host.Step(1, CoarseFrame);
            trail.Add($"{name} [then {ShownScreen.brief()}]");
        }
    }

    /// <summary>A move that changes the board, tried with real input when the board is shown; its name if the board changed.</summary>
    private string? tryMove(HeadlessHost host)
    {
        if (!ShownScreen.board) return null;
        var before = BoardMoves.mark();
        string? name = null;
        if (Chip.instance is { IsAlive: true, inField: true, trash: 0, isBubble: false } selected && selected.item.consumable)
        {
            name = $"tap the selected {selected.item.id} to claim it";
            host.TapAt(BoardMoves.pointOf(selected));
        }
        else if (BoardMoves.mergePairs() is { Count: > 0 } pairs)
        {
            var hinted = pairs.FindIndex(p => ReferenceEquals(p.From, FieldController.hintChip1) && ReferenceEquals(p.To, FieldController.hintChip2));
            var (from, to) = pairs[Math.Max(0, hinted)];
            name = $"drag {from.item.id} in cell {from.cellId} onto cell {to.cellId}";
            host.DragBetween(BoardMoves.pointOf(from), BoardMoves.pointOf(to));
        }
        else if (BoardMoves.readySources() is { Count: > 0 } sources)
        {
            var source = sources[0];
            name = $"tap the source {source.item.id} in cell {source.cellId} twice";
            if (!ReferenceEquals(Chip.instance, source)) host.TapAt(BoardMoves.pointOf(source));
            host.TapAt(BoardMoves.pointOf(source));
        }
        else if (BoardMoves.consumables() is { Count: > 0 } consumables)
        {
            var chip = consumables[0];
            name = $"tap {chip.item.id} in cell {chip.cellId} twice";
            host.TapAt(BoardMoves.pointOf(chip));
            host.TapAt(BoardMoves.pointOf(chip));
        }
        if (name == null) return null;
        // A claim pays on arrival, 1.25 s later.
        host.Step(1.5, CoarseFrame);
        var changed = BoardMoves.mark() != before;
        // The same try failing again tells nothing new.
        var failed = name + ": nothing changed";
        if (!changed && !trail.Contains(failed)) trail.Add(failed);
        return changed ? name : null;
    }

    /// <summary>The next input to try: the first untried one of those that apply now, in the order a player would try them.</summary>
    private (string Key, string Name, Action Act) nextInput(HeadlessHost host)
    {
        var here = stateKey();
        var options = inputs(host);
        var best = options[0];
        var fewest = int.MaxValue;
        foreach (var option in options)
        {
            var count = tried.GetValueOrDefault(here + option.Key);
            if (count < fewest)
            {
                best = option;
                fewest = count;
            }
        }
        tried[here + best.Key] = fewest + 1;
        return best;
    }

    /// <summary>
    /// The inputs that apply now, in the order a player tries them: what can be tapped first
    /// (the hand's target, the dialogue's Next, the close button, Play), then Escape, a tap
    /// beside the popup and a wait, and last the taps that something drawn above would take.
    /// Nothing off the screen (a popup still sliding in) is tapped.
    /// </summary>
    private List<(string Key, string Name, Action Act)> inputs(HeadlessHost host)
    {
        var first = new List<(string, string, Action)>();
        var covered = new List<(string, string, Action)>();
        var (screenMin, screenMax) = ScreenTargets.screenRect();
        void tap(string key, Engine.Scene.GameObject target, string what)
        {
            var point = ScreenTargets.pointOf(target);
            if (point.X < screenMin.X || point.Y < screenMin.Y || point.X > screenMax.X || point.Y > screenMax.Y) return;
            var reachable = ScreenTargets.reaches(point, target);
            (reachable ? first : covered).Add((key, $"tap {what}{ScreenTargets.pathOf(target)} at {ScreenTargets.show(point)}{(reachable ? "" : " (covered)")}", () => host.TapAt(point)));
        }
        if (ShownScreen.handTarget is { } hand) tap("hand", hand, "the hand's target ");
        if (ShownScreen.tutorialStep is { type: TutorialStepType.Popup } && TutorialController.instance?.tutorialPopup?.Transform.Find("Body/Card/NextButton") is { } next)
            tap("next", next.GameObject, "the dialogue's ");
        var top = ShownScreen.topPopup;
        if (top?.Transform.Find("Body/CloseButton") is { } close) tap("close", close.GameObject, "the close button ");
        if (ShownScreen.room && UIController.screens.TryGetValue(UIController.RoomScreen, out var room) && room.Transform.Find("PlayButton") is { } play)
            tap("play", play.GameObject, "");
        // A tutorial about to show its next step is waited for before anything is tapped.
        var options = new List<(string, string, Action)>();
        var pending = !TutorialController.isFinish && ShownScreen.tutorialStep == null && ShownScreen.handTarget == null;
        if (pending) options.Add(("wait", "wait 3 s", () => host.Step(3, CoarseFrame)));
        options.AddRange(first);
        options.Add(("escape", "press Escape", () => host.Press(Key.Escape)));
        if (top?.Transform.Find("Body") is { } body && ScreenTargets.besideBody(body) is { } beside)
            options.Add(("beside", $"tap beside {top.GameObject.Name} at {ScreenTargets.show(beside)}", () => host.TapAt(beside)));
        if (ShownScreen.board && BoardMoves.mergePairs().Count == 0 && BoardMoves.readySources().Count == 0 && BoardMoves.consumables().Count == 0)
            addRefills(host, options);
        if (!pending) options.Add(("wait", "wait 3 s", () => host.Step(3, CoarseFrame)));
        options.AddRange(covered);
        return options;
    }

    /// <summary>A board with no move now gets one the way a player would make it: room to drop on, energy, time for the sources.</summary>
    private static void addRefills(HeadlessHost host, List<(string, string, Action)> options)
    {
        if ((Currency.energy?.value ?? 0) <= 0) options.Add(("energy", "press C (developer key: energy)", () => host.Press(Key.C)));
        if (FieldController.firstFreeCellId == -1
            && BoardMoves.chips().FirstOrDefault(c => c.trash == 0 && !c.isBubble && !c.item.isSource) is { } spare
            && GameUI.instance?.costButton is { } sell)
        {
            options.Add(("sell", $"select {spare.item.id} in cell {spare.cellId} and tap Sell", () =>
            {
                host.TapAt(BoardMoves.pointOf(spare));
                host.Step(0.3, CoarseFrame);
                host.TapAt(ScreenTargets.pointOf(sell.GameObject));
            }));
        }
        options.Add(("recharge", "leave the game for 10 minutes", () => host.Jump(600)));
    }

    private static string stateKey() =>
        $"{(ShownScreen.board ? "B" : ShownScreen.room ? "R" : "-")}|{ShownScreen.topPopup?.GameObject.Name}|{TutorialController.currentStep}|{TutorialController.instance?.isStepShowing}|";
}
