using Homemerge.Engine.Tweens;
using Homemerge.Game.Board;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Board;

/// <summary>When a ready source's glow and pulse appear and start over, however often the chip is refreshed.</summary>
[Collection("Game")]
public sealed class ReadyEffectTests
{
    private const int Cell = 24;

    /// <summary>A ready source that has had its first refresh, its ready effect not yet made.</summary>
    private static Chip freshSource(HeadlessHost host)
    {
        var source = B.put("Toolbox_1", Cell);
        host.Frames(1);
        Assert.Null(source.energyPS);
        return source;
    }

    /// <summary>Seconds from now to the first frame whose scale is below the frame before: where the pulse started over.</summary>
    private static double restartAfter(HeadlessHost host, Chip chip, double seconds)
    {
        var last = chip.Transform.LocalScale.X;
        for (var i = 1; i <= (int)Math.Round(seconds * 60); i++)
        {
            host.Frames(1);
            var scale = chip.Transform.LocalScale.X;
            if (scale < last - 1e-4f) return i / 60.0;
            last = scale;
        }
        return double.NaN;
    }

    [Fact]
    public void each_refresh_of_a_new_source_starts_its_pulse_1_2_seconds_later_however_many_come_in_a_frame()
    {
        using var host = B.emptyBoard();
        var source = freshSource(host);
        host.Step(0.5);
        for (var i = 0; i < 3; i++) source.updateView();

        // The first refresh shows the effect after 1.2 s; the three of one frame start it over once, 1.2 s after them.
        host.Step(0.6);
        Assert.Null(source.energyPS);
        host.Step(0.2);
        Assert.True(source.energyPS is { ActiveSelf: true });
        Assert.InRange(restartAfter(host, source, 0.8), 0.35, 0.45);
        Assert.True(double.IsNaN(restartAfter(host, source, 0.8)));
        Assert.True(TweenRunner.IsTweening(source.Transform));
    }

    [Fact]
    public void a_source_hidden_while_it_waits_forgets_the_wait_and_the_next_refresh_waits_anew()
    {
        using var host = B.emptyBoard();
        var source = freshSource(host);
        host.Step(0.5);
        source.GameObject.SetActive(false);
        host.Frames(1);
        source.GameObject.SetActive(true);
        host.Step(1.5);
        Assert.Null(source.energyPS);

        source.updateView();
        host.Step(1.1);
        Assert.Null(source.energyPS);
        host.Step(0.2);
        Assert.True(source.energyPS is { ActiveSelf: true });
    }
}
