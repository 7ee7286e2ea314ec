using Homemerge.Testing.Exploring;

namespace Homemerge.Game.Tests.App;

/// <summary>
/// The explorer, short: a random player through the whole interface, with restarts at random
/// moments, must never be left without a way back to the board and a move on it, and must
/// never lose anything it earned. Seed 1 plays with the tutorial, seed 2 without. A longer run
/// is the bench's "explore" mode, which also prints the steps to each fault.
/// </summary>
[Collection("Game")]
public sealed class ExploreTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void a_random_player_is_never_stuck_and_never_loses_progress(int seed, bool tutorial)
    {
        using var explorer = new Explorer(seed);
        explorer.run(2000);
        var report = explorer.summary() + "\n" + string.Join("\n", explorer.report());

        // It played for real: through the tutorial when it had one, completing tasks, restarting.
        Assert.Equal(tutorial, explorer.tutorial);
        var tally = explorer.tally;
        Assert.True(tally.tutorialFinished, "the tutorial was never finished: " + tally);
        Assert.True(tally.tasksDone > 0 && tally.chipsMade > 100 && tally.highestLevel > 1, "too little play: " + tally);
        Assert.True(explorer.restarts > 0, "no restart: " + explorer.summary());
        foreach (var kind in new[] { "tap", "drag", "wait", "press", "restart" })
            Assert.True(explorer.done.GetValueOrDefault(kind) > 0, $"no {kind}: " + string.Join(", ", explorer.done));

        Assert.True(explorer.stuck == 0 && explorer.lost == 0 && explorer.crashes == 0, report);
    }
}
