using System.Globalization;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Routines;
using Homemerge.Game.Tasks;

namespace Homemerge.Game.Board;

/// <summary>The merge hint: at most one pair of equal chips pulses until the board changes it.</summary>
public sealed partial class FieldController
{
    // The chips in cell order, kept between searches: a search runs after every drop, merge and move.
    private static Chip[] byCell = new Chip[64];
    private static int[] cellStarts = new int[65];

    private static bool isCandidate(Chip c) => c.inField && c.trash != 2 && !c.isBubble && c.item.next != null;

    /// <summary>
    /// Fills <see cref="byCell"/> with the live chips by cell, in list order among equal cells;
    /// gives their number. The caller clears it when done.
    /// </summary>
    private static int sortChipsByCell()
    {
        var chips = ItemsController.chips;
        var count = chips.Count;
        if (byCell.Length < count) byCell = new Chip[Math.Max(count, byCell.Length * 2)];
        if (count == 0) return 0;
        var low = int.MaxValue;
        var high = int.MinValue;
        for (var i = 0; i < count; i++)
        {
            var cell = chips[i].cellId;
            if (cell < low) low = cell;
            if (cell > high) high = cell;
        }
        // Counted by cell (the board's cells, and -1 for the inventory): placed in list order, so
        // equal cells keep it.
        var span = high - low + 1;
        if (cellStarts.Length < span + 1) cellStarts = new int[span + 1];
        Array.Clear(cellStarts, 0, span + 1);
        for (var i = 0; i < count; i++) cellStarts[chips[i].cellId - low + 1]++;
        for (var c = 1; c <= span; c++) cellStarts[c] += cellStarts[c - 1];
        for (var i = 0; i < count; i++) byCell[cellStarts[chips[i].cellId - low]++] = chips[i];
        return count;
    }

    private static Chip? firstPartner(Chip chip)
    {
        foreach (var c in ItemsController.chips)
            if (c.id != chip.id && c.item.id == chip.item.id && c.trash != 2 && !c.isBubble && c.inField) return c;
        return null;
    }

    /// <summary>Makes the chip and its first partner the pulsing pair; false when it has none.</summary>
    public bool findHint(Chip chip)
    {
        var partner = firstPartner(chip);
        if (partner == null || (chip.trash == 1 && partner.trash == 1)) return false;
        startPair(chip, partner);
        if (DebugLog.Enabled)
            DebugLog.Log(string.Create(CultureInfo.InvariantCulture,
                $"Find hint: cell = {chip.cellId} {chip.item.title}, cell2 = {partner.cellId} {partner.item.title}"));
        return true;
    }

    /// <summary>
    /// Makes a pair of free chips whose merge gives something the task still needs the pulsing
    /// pair, so a guided first merge also serves the first task; false when the board has none.
    /// </summary>
    public bool hintPairFor(Task task)
    {
        var count = sortChipsByCell();
        try
        {
            foreach (var row in task.itemsCount)
            {
                if (Task.heldCount(row.item) >= Task.requiredCount(row)) continue;
                Chip? first = null;
                Chip? second = null;
                for (var i = 0; i < count && second == null; i++)
                {
                    var c = byCell[i];
                    if (!isCandidate(c) || c.trash != 0 || c.item.next != row.item) continue;
                    if (first == null) first = c;
                    else second = c;
                }
                if (second == null) continue;
                startPair(first!, second);
                return true;
            }
            return false;
        }
        finally
        {
            // The sorted copy holds chips that may be destroyed later; it keeps none of them.
            Array.Clear(byCell, 0, count);
        }
    }

    /// <summary>Makes two chips the pulsing pair.</summary>
    private void startPair(Chip a, Chip b)
    {
        stopHintPulse();
        hintChip1 = a;
        hintChip2 = b;
        findHintRoutine(a, true);
        findHintRoutine(b, true);
    }

    /// <summary>Called after a chip was created (true, false), moved (true, true) or removed (false, false).</summary>
    public void searchHint(Chip chip, bool fromCreate, bool fromMove)
    {
        if (chip.trash == 2 || chip.isBubble) return;
        if (!fromMove) Badge.updateView();
        if (chip.item.next == null) return;
        if (fromCreate && !fromMove && hintChip1 != null && hintChip2 != null
            && hintChip1.cellId < chip.cellId && hintChip2.cellId < chip.cellId)
            return;
        if (fromMove || !fromCreate)
        {
            if (!fromMove && !ReferenceEquals(chip, hintChip1) && !ReferenceEquals(chip, hintChip2)) return;
            stopHintPulse();
            hintChip1 = null;
            hintChip2 = null;
            var count = sortChipsByCell();
            try
            {
                for (var i = 0; i < count; i++)
                {
                    var c = byCell[i];
                    if (!isCandidate(c)) continue;
                    if (findHint(c)) break;
                }
            }
            finally
            {
                Array.Clear(byCell, 0, count);
            }
            return;
        }
        if (chip.inField) findHint(chip);
    }

    private void stopHintPulse()
    {
        if (hintChip1 != null) findHintRoutine(hintChip1, false);
        if (hintChip2 != null) findHintRoutine(hintChip2, false);
    }

    private const double HintDelay = 1.5;

    // Every drop, merge and move makes requests: they wait on one long-lived routine, so a
    // search allocates no routine of its own.
    private DelayedCalls<(Chip chip, bool needAnim)>? hintRequests_;

    private DelayedCalls<(Chip chip, bool needAnim)> hintRequests => hintRequests_ ??= new(this, hintDue);

    /// <summary>
    /// After 1.5 s stops the chip's pulse and, when asked, starts it again. Requests take effect
    /// in the order in which they were made.
    /// </summary>
    public void findHintRoutine(Chip chip, bool needAnim) => hintRequests.Add((chip, needAnim), HintDelay);

    private static void hintDue((Chip chip, bool needAnim) request)
    {
        if (!request.chip.IsAlive) return;
        request.chip.stopHintAnim();
        if (request.needAnim) request.chip.hintAnim();
    }
}
