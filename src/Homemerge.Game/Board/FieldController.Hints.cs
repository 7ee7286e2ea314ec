using System.Globalization;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Routines;
using Homemerge.Game.Tasks;

namespace Homemerge.Game.Board;

/// <summary>The merge hint: at most one pair of equal chips pulses until the board changes it.</summary>
public sealed partial class FieldController
{
    private static bool isCandidate(Chip c) => c.inField && c.trash != 2 && !c.isBubble && c.item.next != null;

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
        stopHintPulse();
        hintChip1 = chip;
        hintChip2 = partner;
        StartRoutine(findHintRoutine(chip, true));
        StartRoutine(findHintRoutine(partner, true));
        DebugLog.Log("Find hint: cell = " + chip.cellId.ToString(CultureInfo.InvariantCulture) + " " + chip.item.title
            + ", cell2 = " + partner.cellId.ToString(CultureInfo.InvariantCulture) + " " + partner.item.title);
        return true;
    }

    /// <summary>
    /// Makes a pair of free chips whose merge gives something the task still needs the pulsing
    /// pair, so a guided first merge also serves the first task; false when the board has none.
    /// </summary>
    public bool hintPairFor(Task task)
    {
        foreach (var row in task.itemsCount)
        {
            if (Task.heldCount(row.item) >= Task.requiredCount(row)) continue;
            Chip? first = null;
            foreach (var c in ItemsController.chips.OrderBy(c => c.cellId))
            {
                if (!isCandidate(c) || c.trash != 0 || c.item.next != row.item) continue;
                if (first == null)
                {
                    first = c;
                    continue;
                }
                stopHintPulse();
                hintChip1 = first;
                hintChip2 = c;
                StartRoutine(findHintRoutine(first, true));
                StartRoutine(findHintRoutine(c, true));
                return true;
            }
        }
        return false;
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
            foreach (var c in ItemsController.chips.OrderBy(c => c.cellId))
            {
                if (!isCandidate(c)) continue;
                if (findHint(c)) break;
            }
            return;
        }
        if (chip.inField) findHint(chip);
    }

    private void stopHintPulse()
    {
        if (hintChip1 != null) StartRoutine(findHintRoutine(hintChip1, false));
        if (hintChip2 != null) StartRoutine(findHintRoutine(hintChip2, false));
    }

    /// <summary>After 1.5 s stops the chip's pulse and, when asked, starts it again.</summary>
    public IEnumerator<Wait> findHintRoutine(Chip chip, bool needAnim)
    {
        yield return Wait.Seconds(1.5);
        if (!chip.IsAlive) yield break;
        chip.stopHintAnim();
        if (needAnim) chip.hintAnim();
    }
}
