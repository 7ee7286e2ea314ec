/*
 * Checks the scale animation that ButtonClickSound adds to a button: up to about 1.2 and back to 1
 * within 0.2 seconds. Each test starts an empty board, places a button on its screen with
 * popButton(), clicks it and reads the scale between steps of the host. The second test also
 * counts "OnComplete" log lines to see how many pops have ended.
 */
using System.Numerics;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.Audio;
using Homemerge.Game.Tests.Support;
using static Homemerge.Game.Content.Scenes.UiFactory;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Audio;

[Collection("Game")]
public sealed class ButtonClickSoundTests
{
    /// <summary>
    /// The host must be running first, as the button is placed on the current screen. Its click
    /// action is empty, so any change of scale comes from ButtonClickSound.
    /// </summary>
    private static (Button button, Transform t) popButton()
    {
        var go = placed("PopButton", Fixtures.screen, new Vector2(0.5f, 0.5f), new Vector2(100, 100), Vector2.Zero);
        image(go, null, Engine.Core.Color.White);
        var b = button(go, () => { });
        go.AddComponent<ButtonClickSound>();
        return (b, go.Transform);
    }

    [Fact]
    public void a_click_pops_the_button_up_and_back()
    {
        using var host = B.emptyBoard();
        var (button, t) = popButton();
        host.Frames(1);
        button.Click();
        host.Step(0.1);
        Assert.InRange(t.LocalScale.X, 1.15f, 1.2001f);
        host.Step(0.1);
        Assert.Equal(1f, t.LocalScale.X, 3);
        Assert.False(TweenRunner.IsTweening(t));
    }

    [Fact]
    public void a_second_quick_click_finishes_the_first_pop_and_starts_again_from_there()
    {
        using var host = B.emptyBoard();
        var (button, t) = popButton();
        host.Frames(1);
        var log = new CapturingLogSink();
        DebugLog.AddSink(log);
        try
        {
            button.Click();
            host.Frames(2);
            // The first pop must be caught half way, or the second click would have nothing to
            // finish.
            Assert.InRange(t.LocalScale.X, 1.01f, 1.19f);

            button.Click();
            // The click itself completes the running pop: without another frame the scale stands
            // at 1.2 and one completion is logged. The second completion comes only when the new
            // pop ends, which gives two in all.
            Assert.Equal(1.2f, t.LocalScale.X, 3);
            Assert.Single(log.Messages, m => m == "OnComplete");
            host.Frames(3);
            Assert.True(t.LocalScale.X > 1.05f, "the second pop grows again rather than shrinking away");

            host.Step(0.3);
            Assert.Equal(1f, t.LocalScale.X, 3);
            Assert.Equal(2, log.Messages.Count(m => m == "OnComplete"));
        }
        finally
        {
            DebugLog.RemoveSink(log);
        }
    }
}
