/*
 * Runs the task model against a headless game: each test starts a host, puts chips into numbered
 * board cells, changes or completes a task, then checks the tasks, the board and the saved keys.
 * The game lives in static singletons such as TasksController.instance and ItemsController, so a
 * host must be running before the helpers are read, and the shared "Game" collection keeps these
 * tests from running side by side. Restart tests hand one MemoryPreferenceStore to two hosts in
 * turn, so that what the second reads can only come from the saved keys.
 */
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Storage;
using Homemerge.Game.Board;
using Homemerge.Game.DevTools;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tests.Support;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;
using Task = Homemerge.Game.Tasks.Task;

namespace Homemerge.Game.Tests.Tasks;

/// <summary>Task states, the counting rule, completion and what it takes from the board.</summary>
[Collection("Game")]
public sealed class TaskModelTests
{
    /// <summary>
    /// Looks the task up in the running host at each call. Single throws if the id is missing or
    /// appears twice, so a content mistake fails here and not in a later assertion.
    /// </summary>
    private static Task task(string id) => TasksController.instance!.tasks.Single(t => t.id == id);

    /// <summary>
    /// Evaluated at each read, so after a restart it gives the new host's task and not a stale
    /// object from the disposed one.
    /// </summary>
    private static Task first => TasksController.instance!.tasks[0];

    [Fact]
    public void a_fresh_game_has_only_the_start_tasks_active_and_completing_opens_the_next_ones()
    {
        using var host = B.emptyBoard();
        var tasks = TasksController.instance!.tasks;
        Assert.Equal("1_Task_1_1", first.id);
        Assert.Equal(new[] { "1_Task_1_1" }, TasksController.activeTasks.Select(t => t.id));
        // A locked task is not merely inactive: each of its four state flags must read false.
        var locked = task("1_Task_1_2");
        Assert.False(locked.active || locked.available || locked.completed || locked.filled);

        // The board is empty, so only a cheat completion can pass here without the required chips.
        first.complete(cheat: true);

        Assert.Equal(new[] { "1_Task_1_2", "1_Task_1_3" }, TasksController.activeTasks.Select(t => t.id));
        Assert.True(first.completed);
        Assert.Equal(0, first.variant);
        // The fallback -9 differs from the expected values, so a key that was never written fails
        // the check instead of passing as 0.
        Assert.Equal(0, host.Store.GetInt("TASK_1_Task_1_1_ACTIVE", -9));
        Assert.Equal(0, host.Store.GetInt("TASK_1_Task_1_1_VARIANT", -9));
        Assert.Equal(1, host.Store.GetInt("TASK_1_Task_1_3_ACTIVE", -9));
        Assert.Equal(18, tasks.Count);
    }

    [Fact]
    public void an_active_task_reads_no_variant_and_states_survive_a_restart()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("TASK_1_Task_1_1_ACTIVE", 1);
        // An active task has no chosen variant, so this stray saved -7 must be ignored and read as
        // -1 below.
        store.SetInt("TASK_1_Task_1_1_VARIANT", -7);
        // The first host is disposed at the end of this block, before the second starts on the
        // same store, because both use the same static controllers.
        using (var host = B.emptyBoard(store))
        {
            Assert.Equal(-1, first.variant);
            first.complete(cheat: true);
            task("1_Task_1_2").complete(cheat: true);
            // Completion alone leaves variant 0, as on the first task. Setting 1 afterwards shows
            // that a later choice is saved too.
            task("1_Task_1_2").variant = 1;
        }
        using var again = HeadlessHost.Start(store);
        Assert.Equal(0, first.variant);
        Assert.Equal(1, task("1_Task_1_2").variant);
        // Completing 1_Task_1_1 opened 1_2 and 1_3, and completing 1_2 opened 1_4. With 1_2 done,
        // 1_3 and 1_4 remain.
        Assert.Equal(new[] { "1_Task_1_3", "1_Task_1_4" }, TasksController.activeTasks.Select(t => t.id));
    }

    [Theory]
    // item, trash, bubble, in the Bag: counted?
    [InlineData(0, false, false, true)]
    [InlineData(1, false, false, false)]
    [InlineData(2, false, false, false)]
    [InlineData(0, true, false, false)]
    [InlineData(0, false, true, true)]
    public void only_free_chips_that_are_not_bubbles_count_on_the_board_and_in_the_bag(int trash, bool bubble, bool inBag, bool counted)
    {
        using var host = B.emptyBoard();
        var chip = B.put("Tool_4", 10, trash);
        if (bubble) chip.isBubble = true;
        // The chip starts on the board in cell 10 and is then moved, so the last case checks that
        // leaving the board does not stop it counting.
        if (inBag) Fixtures.intoInventory(chip);
        Assert.Equal(counted ? 1 : 0, Task.heldCount(B.item("Tool_4")));
    }

    [Fact]
    public void completing_takes_exactly_the_required_chips_and_leaves_covered_ones()
    {
        using var host = B.emptyBoard();
        // The ids are collected with ToList before the completion, because they are needed to look
        // up saved keys once the chips are gone.
        var taken = new[] { B.put("Tool_4", 0), B.put("PaintBrush_2", 3) }.Select(c => c.id).ToList();
        // A spare free Tool_4 in cell 1 and a covered one in cell 2 surround the choice: one
        // Tool_4 is required, so the completion could take the wrong one or too many.
        B.put("Tool_4", 1);
        B.put("Tool_4", 2, trash: 1);
        Assert.True(first.filled);

        first.complete(cheat: false);

        // Cells 0 and 3 are emptied while the spare and the covered chip stay. The layout lists
        // both, but heldCount gives 1 because the covered one does not count.
        Assert.Equal(new[] { "", "Tool_4", "Tool_4", "" }, B.layout().Take(4));
        Assert.Equal(1, Task.heldCount(B.item("Tool_4")));
        // Consumed chips leave no saved record behind.
        Assert.Equal(2, ItemsController.chips.Count);
        foreach (var id in taken)
        {
            Assert.DoesNotContain(id.ToString(), ItemsController.chipsIds);
            Assert.False(host.Store.HasKey($"CHIP_{id}_ITEM_ID"));
            Assert.False(host.Store.HasKey($"CHIP_{id}_CELL_ID"));
        }
    }

    [Fact]
    public void after_the_first_room_every_requirement_counts_double()
    {
        using var host = B.emptyBoard();
        // Set before any chip is placed, so the filled checks below use the doubled need: two
        // Tool_4 and two PaintBrush_2 instead of one each.
        RoomController.ROOM_1_COMPLETED = true;
        B.put("Tool_4", 0);
        B.put("PaintBrush_2", 3);
        B.put("PaintBrush_2", 4);
        // Both brushes are there but only one of two Tool_4, so the task is one chip short.
        Assert.False(first.filled);
        B.put("Tool_4", 5);
        Assert.True(first.filled);

        first.complete(cheat: false);

        // Four chips lay in cells 0, 3, 4 and 5. Empty cells 0 to 5 show that the completion takes
        // the doubled amount, not just counts it.
        Assert.All(B.layout().Take(6), id => Assert.Equal("", id));
    }

    [Fact]
    public void a_chip_still_flying_back_from_the_bag_is_neither_counted_nor_taken()
    {
        using var host = B.emptyBoard();
        var bagged = B.put("Tool_4", 0);
        Fixtures.intoInventory(bagged);
        B.put("PaintBrush_2", 3);
        Assert.True(first.filled);
        // No frame runs between this call and the next check, so the chip has left the bag but has
        // not landed, and the task drops back to unfilled.
        bagged.returnToBoard();
        Assert.False(first.filled);
        // Gives the flight time to end; once the chip rests on the board it counts again.
        host.Step(2);
        Assert.True(first.filled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void the_chips_left_keep_their_checkmark_only_while_another_active_task_needs_them(bool otherTaskNeedsThem)
    {
        using var host = B.emptyBoard();
        // The first task needs a Tool_4 itself, so left active it would keep the checkmark on in
        // both cases.
        first.active = false;
        var sideTable = task("1_Task_2_4"); // two Tool_4 and a Flower_5; opens nothing
        sideTable.active = true;
        task("1_Task_1_5").active = otherTaskNeedsThem; // a Tool_4 too
        var chips = Enumerable.Range(0, 3).Select(i => B.put("Tool_4", i)).ToList();
        B.put("Flower_5", 4);
        // One frame is run so that the checkmarks reflect the chips just placed.
        host.Frames(1);
        Assert.All(chips, c => Assert.True(c.checkmarkIcon.ActiveSelf));

        sideTable.complete(cheat: false);

        // Three Tool_4 less the two required leaves one. No frame runs after the completion, so
        // the checkmark must already be right when complete returns.
        var left = Assert.Single(ItemsController.chips, c => c.item.id == "Tool_4");
        Assert.Equal(otherTaskNeedsThem, left.checkmarkIcon.ActiveSelf);
    }

    [Fact]
    public void a_cheat_completion_keeps_every_chip()
    {
        using var host = B.emptyBoard();
        DevMode.enabled = true;
        B.put("Tool_4", 0);
        host.Press(Key.T);
        Assert.True(first.completed);
        // The first task needs a Tool_4, so a normal completion would have emptied cell 0.
        Assert.Equal("Tool_4", B.layout()[0]);
    }

    [Fact]
    public void the_developer_key_does_nothing_without_an_active_task()
    {
        using var host = B.emptyBoard();
        DevMode.enabled = true;
        // Each task is switched off by hand, leaving the key nothing to complete.
        foreach (var t in TasksController.instance!.tasks) t.active = false;
        host.Press(Key.T);
        Assert.All(TasksController.instance.tasks, t => Assert.False(t.completed));
    }

    [Fact]
    public void a_negative_saved_active_flag_reads_as_the_authored_start_and_is_left_alone()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("TASK_1_Task_1_1_ACTIVE", -3);
        // The two negative flags sit on tasks with opposite starts: the first is active in a fresh
        // game and 1_2 is locked. This tells "use the authored start" apart from "treat negative
        // as on" or "as off".
        store.SetInt("TASK_1_Task_1_2_ACTIVE", -1);
        var log = new CapturingLogSink();
        // The sink is added before the host starts, since the warning comes while the saved flags
        // are read, and the finally block takes it off the static log even if an assertion throws.
        DebugLog.AddSink(log);
        try
        {
            using var host = B.emptyBoard(store);
            Assert.True(first.active);
            Assert.False(task("1_Task_1_2").active);
            // The odd value is only reported: the store still holds -3 after the start.
            Assert.Equal(-3, store.GetInt("TASK_1_Task_1_1_ACTIVE"));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("TASK_1_Task_1_1_ACTIVE"));
        }
        finally
        {
            DebugLog.RemoveSink(log);
        }
    }
}
