using Homemerge.Testing.Soak;

namespace Homemerge.Game.Tests.App;

/// <summary>
/// Thousands of random but legal actions with restarts in between; after each one the saved
/// game and the balances must agree with the rules. A longer run is the bench's "soak" mode.
/// </summary>
[Collection("Game")]
public sealed class SoakTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void a_long_random_session_keeps_the_save_and_the_books_straight(int seed)
    {
        using var session = new RandomSession(seed);
        var fault = session.play(1000);
        Assert.True(fault == null, fault);
        // The run must have done more than wait: every common action happened.
        foreach (var kind in new[] { "drop", "merge", "move", "swap", "sell", "claim", "restart", "task by key", "room change", "level up", "gift" })
            Assert.True(session.Done.GetValueOrDefault(kind) > 0, $"no {kind} in {session.Actions} actions: " + string.Join(", ", session.Done));
    }
}
