using Homemerge.Engine.Core;
using Homemerge.Engine.Input;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;
using Homemerge.Testing;

namespace Homemerge.Bench;

public enum SessionAction
{
    Drop,
    Merge,
    Move,
    Swap,
    Remove,
}

/// <summary>
/// A scripted player: looks at the live board, picks its next action from a seeded generator,
/// performs it through the pointer (and the keyboard for removal), and counts what came of it.
/// Only the performing runs inside the <see cref="GameMeter"/>.
/// </summary>
public sealed class SessionPlayer
{
    /// <summary>Below this many empty cells the player clears a chip before anything else.</summary>
    private const int MinFreeCells = 3;

    /// <summary>Energy a player buys when it has run out.</summary>
    private const int EnergyPack = 100;

    private static readonly int ActionKinds = Enum.GetValues<SessionAction>().Length;

    private readonly HeadlessHost host;
    private readonly GameMeter meter;
    private readonly SeededRandom random;
    private readonly BoardSnapshot board;
    private readonly Func<int, int> pick;
    private readonly Func<Chip, bool> isSource = c => c.item.isSource && BoardSnapshot.Draggable(c);
    private readonly Func<Chip, bool> isClearable = c => !c.item.isSource && BoardSnapshot.Draggable(c);
    private readonly Func<Chip, Chip, bool> merges = BoardSnapshot.Merges;
    private readonly Func<Chip, Chip, bool> swaps = BoardSnapshot.Swaps;

    public SessionPlayer(HeadlessHost host, GameMeter meter, int seed)
    {
        this.host = host;
        this.meter = meter;
        random = new SeededRandom(seed);
        pick = n => random.Range(0, n);
        board = new BoardSnapshot(FieldController.instance!.cellsList.Count);
    }

    public int[] Tried { get; } = new int[ActionKinds];

    public int[] Happened { get; } = new int[ActionKinds];

    public int Taps { get; private set; }

    public int EnergyBought { get; private set; }

    public int ClockJumps { get; private set; }

    public int EnergyPopups { get; private set; }

    /// <summary>The action under way or just done, and its cells (-1 for none): what a fault report names.</summary>
    public SessionAction LastAction { get; private set; }

    public (int From, int To) LastCells { get; private set; }

    /// <summary>Allocated bytes of the game's work, by action kind (what it tried), with the pauses last.</summary>
    public long[] Bytes { get; } = new long[ActionKinds + 1];

    /// <summary>Time of the game's work, by action kind, with the pauses last.</summary>
    public TimeSpan[] Time { get; } = new TimeSpan[ActionKinds + 1];

    public int PauseFrames { get; private set; }

    /// <summary>One player action, then the short pause a player leaves before the next.</summary>
    public void Act()
    {
        board.Take();
        var (bytes, time) = (meter.AllocatedBytes, meter.Elapsed);
        var acted = board.FreeCount < MinFreeCells && Remove();
        var roll = random.Range(0, 100);
        var first = roll < 35 ? SessionAction.Drop : roll < 70 ? SessionAction.Merge : roll < 85 ? SessionAction.Move : SessionAction.Swap;
        for (var k = 0; k < 4 && !acted; k++)
        {
            acted = ((SessionAction)(((int)first + k) % 4)) switch
            {
                SessionAction.Drop => Drop(),
                SessionAction.Merge => Merge(),
                SessionAction.Move => Move(),
                _ => Swap(),
            };
        }
        if (!acted) acted = Remove();
        if (acted) Charge((int)LastAction, bytes, time);

        var pause = random.Range(6, 31);
        (bytes, time) = (meter.AllocatedBytes, meter.Elapsed);
        meter.Begin();
        host.Frames(pause);
        meter.End();
        PauseFrames += pause;
        Charge(ActionKinds, bytes, time);
    }

    private void Charge(int slot, long bytesBefore, TimeSpan timeBefore)
    {
        Bytes[slot] += meter.AllocatedBytes - bytesBefore;
        Time[slot] += meter.Elapsed - timeBefore;
    }

    private void Begin(SessionAction action, int from, int to)
    {
        LastAction = action;
        LastCells = (from, to);
        Tried[(int)action]++;
    }

    private bool Drop()
    {
        var cell = board.PickCell(isSource, pick);
        if (cell == -1) return false;
        var source = board[cell]!;
        Begin(SessionAction.Drop, cell, -1);
        var energy = Currency.energy;
        var before = Chip.lastId;

        meter.Begin();
        if (energy != null && energy.value <= 0)
        {
            energy.value = energy.value + EnergyPack;
            EnergyBought++;
        }
        if (!source.dropAvailable)
        {
            // Come back once the next charge has refilled.
            var wait = source.item.rechargeDuration - (Platform.Clock.UtcNow - source.lastDropTime).TotalSeconds;
            host.Jump(Math.Max(wait, 0) + 1);
            ClockJumps++;
        }
        if (!ReferenceEquals(Chip.instance, source))
        {
            host.Tap(source.GameObject);
            Taps++;
        }
        host.Tap(source.GameObject);
        Taps++;
        if (UIController.isPopupOpen(UIController.EnergyPopup))
        {
            // Out of energy: the player buys a pack from the popup.
            EnergyPopups++;
            UIController.hidePopup(UIController.EnergyPopup);
            if (energy != null)
            {
                energy.value = energy.value + EnergyPack;
                EnergyBought++;
            }
            // Its backdrop takes the pointer until it has slid away.
            host.Step(Popup.SlideSeconds + 0.05);
        }
        meter.End();

        if (Chip.lastId > before) Happened[(int)SessionAction.Drop]++;
        return true;
    }

    private bool Merge()
    {
        var (from, to) = board.PickPair(merges, pick);
        if (from == -1) return false;
        var dragged = board[from]!;
        var next = dragged.item.next;
        Begin(SessionAction.Merge, from, to);
        DragTo(dragged, to);
        var result = board.Refresh(to);
        if (!dragged.IsAlive && result != null && ReferenceEquals(result.item, next)) Happened[(int)SessionAction.Merge]++;
        return true;
    }

    private bool Move()
    {
        if (board.FreeCount == 0) return false;
        var from = board.PickCell(BoardSnapshot.Draggable, pick);
        if (from == -1) return false;
        var to = board.RandomFreeCell(pick);
        var dragged = board[from]!;
        Begin(SessionAction.Move, from, to);
        DragTo(dragged, to);
        if (dragged.IsAlive && dragged.cellId == to && ReferenceEquals(board.Refresh(to), dragged)) Happened[(int)SessionAction.Move]++;
        return true;
    }

    private bool Swap()
    {
        var (from, to) = board.PickPair(swaps, pick);
        if (from == -1) return false;
        var dragged = board[from]!;
        var other = board[to]!;
        Begin(SessionAction.Swap, from, to);
        DragTo(dragged, to);
        if (dragged.IsAlive && other.IsAlive && dragged.cellId == to && other.cellId == from) Happened[(int)SessionAction.Swap]++;
        return true;
    }

    /// <summary>Clears a chip with the developer removal (D held, tap), as selling would.</summary>
    private bool Remove()
    {
        var cell = board.PickCell(isClearable, pick);
        if (cell == -1) cell = board.PickCell(BoardSnapshot.Draggable, pick);
        if (cell == -1) return false;
        var chip = board[cell]!;
        Begin(SessionAction.Remove, cell, -1);
        meter.Begin();
        Keyboard.Press(Key.D);
        host.Tap(chip.GameObject);
        Keyboard.Release(Key.D);
        Taps++;
        meter.End();
        if (!chip.IsAlive) Happened[(int)SessionAction.Remove]++;
        return true;
    }

    private void DragTo(Chip chip, int cell)
    {
        var target = FieldController.instance!.cellsList[cell];
        var steps = random.Range(3, 9);
        meter.Begin();
        host.Drag(chip.GameObject, target.GameObject, steps);
        meter.End();
    }
}
