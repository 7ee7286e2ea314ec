using System.Numerics;
using Homemerge.Game.Board;
using Homemerge.Testing.Saves;

namespace Homemerge.Bench;

/// <summary>
/// What must hold on the board between two player actions: the saved game agrees with the
/// board (<see cref="SaveAudit"/>), no drag is left open and the selection is alive.
/// Returns a description of the first fault found, or null.
/// </summary>
public static class BoardInvariants
{
    public static string? AfterAction(SaveAudit audit)
    {
        var fault = audit.check();
        if (fault != null) return fault;
        foreach (var chip in ItemsController.chips)
            if (chip.isDragging) return $"chip {chip.id} ({chip.item.id}) is still marked as dragged";
        if (Chip.instance != null && !Chip.instance.IsAlive) return "the selected chip is destroyed";
        return null;
    }

    /// <summary>Once every animation has run out: chips sit at their cell centres, full size unless they pulse, and the save agrees.</summary>
    public static string? AtRest(SaveAudit audit)
    {
        foreach (var chip in ItemsController.chips)
        {
            if (chip.Transform.LocalPosition.Length() > 0.01f)
                return $"chip {chip.id} ({chip.item.id}) rests {chip.Transform.LocalPosition} off the centre of cell {chip.cellId}";
            if (!pulses(chip) && Vector3.Distance(chip.Transform.LocalScale, Vector3.One) > 0.01f)
                return $"chip {chip.id} ({chip.item.id}) rests at scale {chip.Transform.LocalScale}";
        }
        return audit.check();
    }

    // A ready source and the two chips of a merge hint beat for as long as they stay so.
    private static bool pulses(Chip chip) =>
        chip.energyPS is { ActiveSelf: true } || ReferenceEquals(chip, FieldController.hintChip1) || ReferenceEquals(chip, FieldController.hintChip2);

    /// <summary>Item ids by cell, "" for an empty cell: what a restart should bring back.</summary>
    public static string[] Layout()
    {
        var cells = FieldController.instance!.cellsList;
        var layout = new string[cells.Count];
        for (var i = 0; i < cells.Count; i++) layout[i] = FieldController.chipIn(cells[i])?.item.id ?? "";
        return layout;
    }
}
