using Homemerge.Game.Board;

namespace Homemerge.Bench;

/// <summary>
/// What stands in each board cell right now, and the moves a player could make from it.
/// Buffers are sized once so that looking at the board between actions allocates nothing.
/// </summary>
public sealed class BoardSnapshot
{
    private readonly Chip?[] cells;
    private readonly int[] free;
    private readonly int[] pairFrom;
    private readonly int[] pairTo;
    private readonly int[] singles;

    public BoardSnapshot(int cellCount)
    {
        cells = new Chip?[cellCount];
        free = new int[cellCount];
        singles = new int[cellCount];
        pairFrom = new int[cellCount * cellCount];
        pairTo = new int[cellCount * cellCount];
    }

    public int CellCount => cells.Length;

    public int FreeCount { get; private set; }

    public Chip? this[int cell] => cells[cell];

    public void Take()
    {
        var list = FieldController.instance!.cellsList;
        FreeCount = 0;
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = FieldController.chipIn(list[i]);
            if (cells[i] == null) free[FreeCount++] = i;
        }
    }

    /// <summary>A chip the player can pick up: uncovered and on the board.</summary>
    public static bool Draggable(Chip? chip) => chip != null && chip.trash == 0 && chip.cellId >= 0 && !chip.isDragging;

    /// <summary>Dropping <paramref name="dragged"/> on <paramref name="target"/> would merge them.</summary>
    public static bool Merges(Chip dragged, Chip target) =>
        !ReferenceEquals(dragged, target) && target.trash != 2 && dragged.item.id == target.item.id
        && !dragged.isBubble && !target.isBubble && dragged.item.next != null;

    /// <summary>Dropping <paramref name="dragged"/> on <paramref name="target"/> would swap them.</summary>
    public static bool Swaps(Chip dragged, Chip target) =>
        !ReferenceEquals(dragged, target) && target.trash == 0 && !Merges(dragged, target);

    /// <summary>Looks at one cell again after an action changed it.</summary>
    public Chip? Refresh(int cell) => cells[cell] = FieldController.chipIn(FieldController.instance!.cellsList[cell]);

    public int RandomFreeCell(Func<int, int> pick) => free[pick(FreeCount)];

    /// <summary>Cells of chips that pass a test; the caller picks one through <paramref name="pick"/>. -1 when none pass.</summary>
    public int PickCell(Func<Chip, bool> test, Func<int, int> pick)
    {
        var n = 0;
        for (var i = 0; i < cells.Length; i++)
        {
            var chip = cells[i];
            if (chip != null && test(chip)) singles[n++] = i;
        }
        return n == 0 ? -1 : singles[pick(n)];
    }

    /// <summary>A (from, to) pair of cells whose chips pass a drop test, or (-1, -1).</summary>
    public (int From, int To) PickPair(Func<Chip, Chip, bool> test, Func<int, int> pick)
    {
        var n = 0;
        for (var i = 0; i < cells.Length; i++)
        {
            var a = cells[i];
            if (!Draggable(a)) continue;
            for (var j = 0; j < cells.Length; j++)
            {
                var b = cells[j];
                if (b == null || !test(a!, b)) continue;
                pairFrom[n] = i;
                pairTo[n] = j;
                n++;
            }
        }
        if (n == 0) return (-1, -1);
        var k = pick(n);
        return (pairFrom[k], pairTo[k]);
    }
}
