/*
 * Steps tweens through the frame loop with hand-picked frame times and checks the values,
 * callbacks and tween counts that come out. The constructor resets the engine's process-wide
 * state, then makes the object the tests animate. MoveX starts a linear tween on it, Frames lets
 * time pass, and X and completions are what the assertions read. A test therefore sets up its
 * tweens first, then steps, kills or destroys, and then looks.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Loop;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;

namespace Homemerge.Engine.Tests.Tweens;

/// <summary>
/// The runner, the frame loop and the process state are reached through static members, so tests
/// that use them must not overlap. xUnit runs the classes of one collection one after another.
/// </summary>
[Collection("Engine")]
public sealed class TweenTests
{
    private readonly GameObject obj;
    private int completions;

    public TweenTests()
    {
        ProcessState.Reset();
        obj = new GameObject("chip");
    }

    private float X => obj.Transform.LocalPosition.X;

    /// <summary>
    /// Linear easing keeps expected values to plain arithmetic: from 0 to 10 in 1 s is 1 per 0.1 s.
    /// Delay and loops can still be chained on, as no frame has run yet.
    /// </summary>
    private Tween MoveX(float to, float duration) =>
        TweenRunner.LocalMove(obj.Transform, new Vector3(to, 0, 0), duration).SetEase(Ease.Linear).OnComplete(() => completions++);

    private static void Frames(int n, double dt)
    {
        for (var i = 0; i < n; i++) FrameLoop.RunFrame(dt);
    }

    /// <summary>
    /// After two frames, 0.4 s, the delay of 0.5 s still holds. The third frame reaches 0.6 s, so
    /// 0.1 s has been played: from 4 to 10 that gives 4 + 6 * 0.1 = 4.6. A start read when the
    /// tween was made would give 1.
    /// </summary>
    [Fact]
    public void A_delay_holds_the_value_and_the_start_is_read_when_it_ends()
    {
        MoveX(10, 1).SetDelay(0.5f);
        Frames(2, 0.2);
        Assert.Equal(0, X);
        obj.Transform.LocalPosition = new Vector3(4, 0, 0); // moved by someone else during the delay
        Frames(1, 0.2); // 0.1 s into the play
        Assert.Equal(4.6f, X, 3);
        Frames(5, 0.2);
        Assert.Equal(10f, X);
        Assert.Equal(1, completions);
    }

    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    /// <summary>
    /// At 60 frames per second 0.37 s is about 22.2 frames, so the last step runs past the end. The
    /// exact comparison needs the end value itself to be written then, not a result of the curve.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_lands_exactly_on_the_end_value(Ease ease)
    {
        obj.Transform.LocalPosition = new Vector3(-3, 0, 0);
        TweenRunner.LocalMove(obj.Transform, new Vector3(7.3f, 2, -1), 0.37f).SetEase(ease);
        Frames(60, 1.0 / 60);
        Assert.Equal(new Vector3(7.3f, 2, -1), obj.Transform.LocalPosition);
        Assert.Equal(0, TweenRunner.Count);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    /// <summary>
    /// The frame count is duration * 60, and one frame earlier the tween must still be short of its
    /// end. As 0.3f lies slightly above 0.3, that row also demands that rounding does not push the
    /// end to a 19th frame.
    /// </summary>
    [Theory]
    [InlineData(1.0, 60)]
    [InlineData(0.5, 30)]
    [InlineData(0.3, 18)]
    [InlineData(2.0, 120)]
    public void A_tween_finishes_on_the_frame_its_duration_is_reached(float duration, int frames)
    {
        MoveX(1, duration);
        Frames(frames - 1, 1.0 / 60);
        Assert.Equal(0, completions);
        Assert.NotEqual(1f, X);
        FrameLoop.RunFrame(1.0 / 60);
        Assert.Equal(1, completions);
        Assert.Equal(1f, X);
    }

    /// <summary>
    /// A pass takes four frames of 0.25 s, and the value is noted before each frame. Where a
    /// Restart pass ends with another to follow, the value is already the next pass's 0. Yoyo ends
    /// at 0 after two passes and at 10 after three. The repeated last number shows that one more
    /// frame changes nothing.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, new[] { 0f, 2.5f, 5f, 7.5f, 0f, 2.5f, 5f, 7.5f, 10f, 10f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 0f, 2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f, 0f })]
    [InlineData(LoopType.Yoyo, 3, new[] { 0f, 2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f, 2.5f, 5f, 7.5f, 10f, 10f })]
    public void Loops_restart_or_run_back_and_finish_on_their_last_pass(LoopType type, int loops, float[] expected)
    {
        MoveX(10, 1).SetLoops(loops, type);
        var seen = new List<float>();
        for (var i = 0; i < expected.Length; i++)
        {
            seen.Add(MathF.Round(X, 3));
            FrameLoop.RunFrame(0.25);
        }
        Assert.Equal(expected, seen);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(LoopType.Restart)]
    [InlineData(LoopType.Yoyo)]
    public void Endless_loops_never_complete(LoopType type)
    {
        var tween = MoveX(10, 0.5f).SetLoops(-1, type);
        var min = float.MaxValue;
        var max = float.MinValue;
        for (var i = 0; i < 600; i++)
        {
            FrameLoop.RunFrame(0.07);
            min = MathF.Min(min, X);
            max = MathF.Max(max, X);
        }
        Assert.Equal(0, completions);
        Assert.True(tween.IsActive);
        Assert.True(TweenRunner.IsTweening(obj.Transform));
        Assert.True(min < 1f && max > 9f, $"value stayed in {min}..{max}");
    }

    [Fact]
    public void Completion_fires_once()
    {
        MoveX(10, 0.1f);
        Frames(20, 0.1);
        Assert.Equal(1, completions);
        Assert.False(TweenRunner.IsTweening(obj.Transform));
    }

    [Fact]
    public void Kill_with_completion_jumps_to_the_end_and_calls_back_once()
    {
        // Four frames bring the tween 0.2 s past its delay. The kill counts 1 because the second
        // object's tween has another target, and that one must run on to 3.
        var tween = MoveX(10, 1).SetDelay(0.2f);
        var other = new GameObject("other");
        TweenRunner.Scale(other.Transform, 3f, 1f);
        Frames(4, 0.1);

        var killed = TweenRunner.Kill(obj.Transform, complete: true);

        Assert.Equal(1, killed);
        Assert.Equal(10f, X);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Frames(20, 0.1);
        Assert.Equal(1, completions);
        Assert.Equal(10f, X);
        Assert.Equal(new Vector3(3), other.Transform.LocalScale);
    }

    /// <summary>
    /// At 0.75 s the first pass is still heading for 10, but the second would run back, so
    /// completing has to jump to 0.
    /// </summary>
    [Fact]
    public void Kill_with_completion_of_a_yoyo_ends_where_its_last_pass_ends()
    {
        MoveX(10, 1).SetLoops(2, LoopType.Yoyo);
        FrameLoop.RunFrame(0.5);
        FrameLoop.RunFrame(0.25);
        TweenRunner.Kill(obj.Transform, complete: true);
        Assert.Equal(0f, X);
    }

    [Fact]
    public void Kill_without_completion_leaves_the_value_and_calls_nothing()
    {
        MoveX(10, 1);
        Frames(3, 0.1);
        var midway = X;
        Assert.InRange(midway, 2.9f, 3.1f);

        TweenRunner.Kill(obj.Transform);
        Frames(20, 0.1);

        Assert.Equal(midway, X);
        Assert.Equal(0, completions);
        Assert.Equal(0, TweenRunner.Count);
    }

    /// <summary>
    /// The callback puts a new tween on the same target while the kill is running. The kill must
    /// keep to the tweens it began with; taking in the new ones would complete them in turn without
    /// end.
    /// </summary>
    [Fact]
    public void A_completion_that_starts_the_next_tween_of_the_target_survives_the_kill()
    {
        var pulses = 0;
        void Pulse() => TweenRunner.Scale(obj.Transform, 1.2f, 0.3f).OnComplete(() =>
        {
            pulses++;
            Pulse();
        });
        Pulse();

        TweenRunner.Kill(obj.Transform, complete: true);

        Assert.Equal(1, pulses);
        Assert.Equal(new Vector3(1.2f), obj.Transform.LocalScale);
        Assert.True(TweenRunner.IsTweening(obj.Transform));
    }

    /// <summary>
    /// The callback removes a tween made between the two being killed, while the outer kill is
    /// still at work. Its result stays 2, since the inner kill's tween belongs to another target.
    /// </summary>
    [Fact]
    public void A_completion_that_kills_another_target_does_not_skip_the_rest()
    {
        var other = new GameObject("other");
        TweenRunner.Scale(obj.Transform, 2f, 1f).OnComplete(() => TweenRunner.Kill(other.Transform));
        TweenRunner.Scale(other.Transform, 5f, 1f);
        MoveX(10, 1);

        Assert.Equal(2, TweenRunner.Kill(obj.Transform, complete: true));

        Assert.Equal(new Vector3(2), obj.Transform.LocalScale);
        Assert.Equal(10f, X);
        Assert.Equal(1, completions);
        Assert.Equal(0, TweenRunner.Count);
        Assert.Equal(Vector3.One, other.Transform.LocalScale);
    }

    /// <summary>
    /// TweenStarter runs the action inside its update, so the tween is born in mid-frame. That
    /// frame's 0.1 s must not count: X stays 0, then becomes 10 * 0.1 = 1.
    /// </summary>
    [Fact]
    public void A_tween_made_during_a_frame_starts_counting_from_the_next_frame()
    {
        var starter = obj.AddComponent<TweenStarter>();
        FrameLoop.RunFrame(0.1);
        starter.InUpdate = () => MoveX(10, 1);

        FrameLoop.RunFrame(0.1);
        Assert.Equal(0f, X);
        FrameLoop.RunFrame(0.1);
        Assert.Equal(1f, X, 3);
    }

    [Fact]
    public void A_tween_made_in_a_completion_starts_counting_from_the_next_frame()
    {
        var second = new GameObject("second");
        TweenRunner.Scale(obj.Transform, 2f, 0.1f).OnComplete(() =>
            TweenRunner.LocalMove(second.Transform, new Vector3(10, 0, 0), 1).SetEase(Ease.Linear));
        FrameLoop.RunFrame(0.1);
        Assert.Equal(Vector3.Zero, second.Transform.LocalPosition);
        FrameLoop.RunFrame(0.1);
        Assert.Equal(1f, second.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_destroyed_targets_tweens_are_dropped_without_completion()
    {
        var child = new GameObject("icon", obj.Transform, isUi: true);
        var image = child.AddComponent<Image>();
        MoveX(10, 1);
        TweenRunner.Fade(image, 0f, 1f).OnComplete(() => completions++);
        var value = 0f;
        TweenRunner.Value(obj, 0, 1, 1, v => value = v).OnComplete(() => completions++);
        FrameLoop.RunFrame(0.1);
        var valueAtDestroy = value;
        Assert.True(valueAtDestroy > 0);

        GameObject.Destroy(obj);
        Frames(20, 0.1);

        Assert.Equal(0, completions);
        Assert.Equal(0, TweenRunner.Count);
        Assert.Equal(valueAtDestroy, value);
        Assert.Equal(0, TweenRunner.Kill(obj.Transform, complete: true));
        Assert.Equal(0, completions);
    }

    [Fact]
    public void Widgets_tween_their_own_values()
    {
        var ui = new GameObject("ui", isUi: true);
        var image = ui.AddComponent<Image>();
        var text = ui.AddComponent<Text>();
        var slider = ui.AddComponent<Slider>();
        slider.MaxValue = 50;
        slider.FillImage = image;
        TweenRunner.Fade(text, 0.25f, 0.5f);
        TweenRunner.SliderValue(slider, 40, 0.5f);
        TweenRunner.AnchorPosY(ui.RectTransform!, -2080, 0.5f);
        Frames(10, 0.1);

        Assert.Equal(0.25f, text.Color.A);
        Assert.Equal(40f, slider.Value);
        Assert.Equal(0.8f, image.FillAmount, 5);
        Assert.Equal(-2080f, ui.RectTransform!.AnchoredPosition.Y);
    }

    /// <summary>
    /// Without the short way the angle runs straight through the numbers, so 350 to 10 passes 180.
    /// With it, 350 climbs 20 degrees through 0, and 10 to 300 drops 70, passing -25, which is 335.
    /// For -719.9 the halfway angle 180.05 equals -179.95, half of a turn of -359.9.
    /// </summary>
    [Theory]
    [InlineData(350, 10, true, 0)]
    [InlineData(350, 10, false, 180)]
    [InlineData(10, 300, true, 335)]
    [InlineData(10, 300, false, 155)]
    // An endless spin is written as a target two turns back: it turns just under once, backwards.
    [InlineData(0, -719.9f, true, 180.05f)]
    // A rock from -15 to +15 goes through 0, not the long way round.
    [InlineData(345, 15, true, 0)]
    public void Rotation_takes_the_short_way_when_asked(float from, float to, bool shortest, float halfway)
    {
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, from);
        TweenRunner.LocalRotate(obj.Transform, new Vector3(0, 0, to), 1, shortest).SetEase(Ease.Linear);
        FrameLoop.RunFrame(0.5);
        AssertSameAngle(halfway, obj.Transform.LocalEulerAngles.Z);
        FrameLoop.RunFrame(0.5);
        AssertSameAngle(to, obj.Transform.LocalEulerAngles.Z);
    }

    /// <summary>
    /// Wraps the difference into -180 up to 180, so that 359.99 and 0 count as close: 359.99 + 540
    /// = 899.99, % 360 = 179.99, less 180 = -0.01. The 540 keeps the sum positive, because % in C#
    /// keeps the sign of its left side.
    /// </summary>
    private static void AssertSameAngle(float expected, float actual)
    {
        var difference = ((actual - expected) % 360 + 540) % 360 - 180;
        Assert.True(MathF.Abs(difference) < 0.05f, $"angle {actual}, expected {expected}");
    }
}
