/*
 * Checks that a burst switches itself off within 0.6 seconds of being shown, on the first show and
 * on a repeat, and that a copy made from a played burst runs its own timer.
 */
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Board;

[Collection("Game")]
public sealed class BurstEffectTests
{
    [Fact]
    public void a_burst_hides_itself_after_each_show_and_a_copy_hides_only_itself()
    {
        using var host = B.emptyBoard();
        var burst = new GameObject("Burst", B.cell(0), isUi: true);
        burst.AddComponent<Image>();
        burst.AddComponent<BurstEffect>();
        host.Step(0.6);
        Assert.False(burst.ActiveSelf);

        burst.SetActive(true);
        host.Step(0.6);
        Assert.False(burst.ActiveSelf);

        // The copy is made from an effect that has played, so it starts out with what that one kept.
        var copy = GameObject.Instantiate(burst, B.cell(1));
        copy.SetActive(true);
        // The copy starts 0.2 seconds ahead. After 0.4 more it has had 0.6 and is hidden, while
        // the original has had 0.4 and still shows.
        host.Step(0.2);
        burst.SetActive(true);
        host.Step(0.4);
        Assert.False(copy.ActiveSelf);
        Assert.True(burst.ActiveSelf);
        host.Step(0.3);
        Assert.False(burst.ActiveSelf);
    }
}
