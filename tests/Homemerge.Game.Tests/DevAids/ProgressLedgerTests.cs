/*
 * Checks what ProgressLedger.lost reports when a snapshot from before a restart is compared with
 * one from after it. The table test makes two equal snapshots with progress, lets a row alter one
 * or both and looks at the messages. The last test takes its snapshots from a running game with
 * ProgressLedger.read and restarts it through SessionRestart.again, so reading and saving are
 * covered too.
 */
using Homemerge.Engine.Core;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Testing;
using Homemerge.Testing.Exploring;

namespace Homemerge.Game.Tests.DevAids;

/// <summary>The explorer's "never lost" book: what it calls lost over a restart, and what it lets go by.</summary>
[Collection("Game")]
public sealed class ProgressLedgerTests
{
    /// <summary>
    /// Builds a new object on each call, so a row can alter one side without touching the other.
    /// </summary>
    private static Progress progress()
    {
        var p = new Progress { setting = 0 };
        // The first number is the one shown and the second the one saved.
        p.counts["coins"] = (120, 120);
        p.counts["energy"] = (40, 40);
        p.counts["level"] = (3, 3);
        // The first value says whether the task is open, the second is its style and the last the
        // style that was saved. This task is done with style 1; the open one below has -1 for
        // both.
        p.tasks["1_Task_1_1"] = (false, 1, 0, 1);
        p.tasks["1_Task_1_2"] = (true, -1, 1, -1);
        p.chips[7] = "Tool_2 cell 4 trash 0 bubble False";
        // A bubble, which may be gone after a restart without counting as lost, unlike chip 7.
        p.chips[9] = "Tool_1 cell 5 trash 0 bubble True";
        p.rewards = p.savedRewards = "BrownChest_1";
        return p;
    }

    /// <summary>
    /// Each row has a name, a change to the before and after snapshots, and the start of the
    /// expected message, or null when nothing may be reported. Coins are judged by the amount
    /// shown: 150 shown with 120 saved, then 120 after, is a loss. The tutorial is judged by its
    /// saved step, so 8 saved and 5 after is one.
    /// </summary>
    public static TheoryData<string, Action<Progress, Progress>, string?> cases => new()
    {
        { "nothing changed", (_, _) => { }, null },
        { "energy came back while closed", (_, after) => after.counts["energy"] = (45, 45), null },
        { "coins went back", (_, after) => after.counts["coins"] = (100, 100), "coins went back from 120 (saved 120) to 100" },
        { "coins shown but not saved", (before, after) => { before.counts["coins"] = (150, 120); after.counts["coins"] = (120, 120); }, "coins went back from 150 (saved 120) to 120" },
        { "a done task is undone", (_, after) => after.tasks["1_Task_1_1"] = (true, -1, 1, -1), "task 1_Task_1_1 was done" },
        { "a style went back", (_, after) => after.tasks["1_Task_1_1"] = (false, 0, 0, 0), "task 1_Task_1_1 had style 1" },
        { "a style chosen but not saved", (before, _) => before.tasks["1_Task_1_1"] = (false, 2, 0, 1), "task 1_Task_1_1 had style 2 (saved 1)" },
        { "an open task closed", (_, after) => after.tasks["1_Task_1_2"] = (false, -1, 0, -1), "task 1_Task_1_2 was open" },
        { "the room went back", (before, after) => { before.setting = 1; after.setting = 0; }, "the room went from setting 1" },
        { "a room change under way finished at the start", (before, after) => { before.roomChangePending = true; after.setting = 1; after.tasks["1_Task_1_1"] = (false, -1, 0, -1); }, null },
        { "a chip did not come back", (_, after) => after.chips.Remove(7), "chip 7 was 'Tool_2 cell 4" },
        { "a bubble ran out while closed", (_, after) => after.chips.Remove(9), null },
        { "a reward went", (_, after) => after.rewards = "", "the rewards were [BrownChest_1]" },
        { "the tutorial went back past its save", (before, after) => { before.savedTutorialStep = 8; after.tutorialStep = 5; }, "the tutorial went back from its saved step 8 to step 5" },
        { "the story left before its wipe point starts over", (before, after) => { before.wipesAtStart = true; after.counts["coins"] = (0, 0); after.chips.Clear(); }, null },
    };

    [Theory]
    [MemberData(nameof(cases))]
    public void a_restart_that_gives_back_less_than_was_earned_is_told(string what, Action<Progress, Progress> change, string? told)
    {
        var before = progress();
        var after = progress();
        change(before, after);
        var lost = ProgressLedger.lost(before, after);
        // A null row requires an empty list, while the others need one message with the given
        // start and tolerate further ones.
        if (told == null) Assert.True(lost.Count == 0, what + ": " + string.Join("; ", lost));
        else Assert.Contains(lost, l => l.StartsWith(told, StringComparison.Ordinal));
    }

    [Fact]
    public void a_game_read_before_and_after_a_real_restart_has_lost_nothing_and_one_made_poorer_has()
    {
        // Not a using declaration, because each restart assigns a new host to the variable; the
        // last one is disposed at the end.
        var host = HeadlessHost.Start(dev: true);
        host.Step(2, 0.1);
        Currency.coins!.value = 77;
        TasksController.instance!.tasks[0].complete(cheat: true);
        var before = ProgressLedger.read();
        // No frame has run since the value was set, so the saved number must follow the shown one
        // at once.
        Assert.Equal((77, 77), before.counts["coins"]);
        Assert.Equal(0, before.tasks[TasksController.instance.tasks[0].id].Variant);

        host = SessionRestart.again(host, 2);
        Assert.Empty(ProgressLedger.lost(before, ProgressLedger.read()));

        // What a faulty start would do: a balance read back short.
        Platform.Store.SetInt("CURRENCY_Coin", 70);
        // The 70 was written to the store behind the currency's back, so it takes a restart for
        // the game to load it.
        host = SessionRestart.again(host, 3);
        // The whole list is compared, so the completed task must still be there and only the coins
        // reported.
        Assert.Equal(new[] { "coins went back from 77 (saved 77) to 70" }, ProgressLedger.lost(before, ProgressLedger.read()));
        host.Dispose();
    }
}
