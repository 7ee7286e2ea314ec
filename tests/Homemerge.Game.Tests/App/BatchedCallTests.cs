/*
 * Checks that BatchedCall folds refreshes asked for during a hold into one run, and that the item
 * panel shows the right chip after a merge. The first test counts runs of a bare callback; the
 * second drags one chip onto its twin in a headless game and reads the panel's texts.
 */
using Homemerge.Engine.Core;
using Homemerge.Game.App;
using Homemerge.Game.Board;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.App;

[Collection("Game")]
public sealed class BatchedCallTests
{
    [Fact]
    public void A_refresh_asked_inside_holds_runs_once_when_the_outermost_ends()
    {
        var runs = 0;
        var batch = new BatchedCall(() => runs++);
        batch.Request();
        Assert.Equal(1, runs);
        using (batch.Hold())
        {
            using (batch.Hold())
            {
                batch.Request();
                batch.Request();
            }
            // The inner hold has ended but the outer one is still open, so the two requests inside
            // wait and the count stays at 1.
            Assert.Equal(1, runs);
            batch.Request();
        }
        Assert.Equal(2, runs);
        // A hold nobody asked in refreshes nothing.
        using (batch.Hold()) { }
        Assert.Equal(2, runs);
    }

    [Fact]
    public void After_a_merge_the_panel_names_the_new_chip()
    {
        using var host = HeadlessHost.Start();
        B.keepOnly();
        Platform.Random = new ScriptedRandom();
        var panel = Fixtures.itemPanel();
        var dragged = B.put("Tool_1", 24);
        var target = B.put("Tool_1", 25);
        host.Frames(1);

        host.Drag(dragged.GameObject, target.GameObject);

        var result = Chip.instance!;
        Assert.False(dragged.IsAlive);
        // Two Tool_1 chips must give the item that follows Tool_1 in its chain.
        Assert.Equal(B.item("Tool_1").next!.id, result.item.id);
        Assert.Equal(result.item.title, panel.title.Value);
        Assert.Equal("Merge to produce " + result.item.next!.title, panel.desc.Value);
    }
}
