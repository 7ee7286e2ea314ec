/*
 * Follows one SaveAudit through a sale, an undo and a removal on a nearly empty board. Its check
 * returns null while the ids are in order and a message otherwise, and it remembers chips between
 * calls, so it is run after each step.
 */
using Homemerge.Game.Ui;
using Homemerge.Testing.Saves;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.DevAids;

/// <summary>The audit the random players run after every action: a removed chip's id never comes back but as the chip itself.</summary>
[Collection("Game")]
public sealed class SaveAuditTests
{
    [Fact]
    public void a_sold_chip_that_undo_puts_back_keeps_its_id_but_another_chip_on_a_removed_id_is_a_fault()
    {
        using var host = B.emptyBoard();
        var audit = new SaveAudit();
        var sold = B.put("Tool_3", 10);
        var other = B.put("Flower_1", 20);
        Assert.Null(audit.check());

        sold.select();
        host.Tap(GameUI.instance!.costButton!.GameObject);
        host.Frames(1);
        Assert.Null(audit.check());
        host.Tap(GameUI.instance.undoButton!.GameObject);
        host.Frames(1);
        // Compared by id, since undo need not return the same object.
        Assert.Equal(sold.id, B.chipIn(10)!.id);
        Assert.Null(audit.check());

        var gone = B.chipIn(10)!;
        var id = gone.id;
        gone.remove();
        // Lets the audit notice the removal before the id is given to another chip.
        Assert.Null(audit.check());
        other.id = id;
        Assert.Equal($"chip {id} (Flower_1) reuses the id of a removed chip (Tool_3)", audit.check());
    }
}
