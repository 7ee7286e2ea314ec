using System.Numerics;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;

namespace Homemerge.Testing.Exploring;

/// <summary>The moves the board offers that change it (a merge, a drop, a claim), read from its chips, and a mark that tells whether it changed.</summary>
public static class BoardMoves
{
    public static List<Chip> chips() => ItemsController.chips.Where(c => c.IsAlive && c.inField).ToList();

    /// <summary>Pairs a drag would merge: the first is free to drag, the second is its twin and not boxed.</summary>
    public static List<(Chip From, Chip To)> mergePairs()
    {
        var board = chips();
        var pairs = new List<(Chip, Chip)>();
        foreach (var a in board)
        {
            if (!a.canDrag || a.isBubble || a.item.next == null) continue;
            foreach (var b in board)
                if (!ReferenceEquals(a, b) && b.trash != 2 && !b.isBubble && b.item.id == a.item.id) pairs.Add((a, b));
        }
        return pairs;
    }

    /// <summary>Sources a tap would drop from now: charged, with a free cell to drop on and energy to pay for it.</summary>
    public static List<Chip> readySources()
    {
        if (FieldController.firstFreeCellId == -1) return new List<Chip>();
        var energy = Currency.energy?.value ?? 0;
        return chips().Where(c => c.trash == 0 && c.item.isSource && !c.isBubble && c.dropAvailable && (energy > 0 || !c.item.isEnergySpending)).ToList();
    }

    public static List<Chip> consumables() => chips().Where(c => c.trash == 0 && !c.isBubble && c.item.consumable).ToList();

    public static Vector2 pointOf(Chip chip) => ScreenTargets.pointOf(chip.GameObject);

    public static Vector2 cellPoint(int cell) => ScreenTargets.pointOf(FieldController.instance!.cellsList[cell].GameObject);

    /// <summary>Changes with every chip made (a drop, a merge, a reward taken out) and every chip that leaves the board (a claim, a merge); not with a chip that moves.</summary>
    public static string mark() => Chip.lastId + ":" + string.Join(",", chips().Select(c => c.id).OrderBy(id => id));
}
