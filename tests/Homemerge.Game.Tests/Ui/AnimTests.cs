/*
 * Samples running tweens frame by frame and compares their extremes and positions with the
 * configured motion. The element helper builds a decorated object and activates it once it is
 * fully configured, and range or a plain step then advances the host while a property is read.
 * Bounds are slightly loose because a frame rarely lands exactly on a turning point and element
 * has already run two frames. TweenRunner is static, so tests also ask it which targets are still
 * moving.
 */
using System.Numerics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.Ui;
using Homemerge.Testing;

namespace Homemerge.Game.Tests.Ui;

/// <summary>Decorative motions: each kind's range and loop, restarts on activation, one set per element.</summary>
[Collection("Game")]
public sealed class AnimTests
{
    private static (GameObject Element, Anim Anim, Image Image) element(HeadlessHost host, float duration, params (AnimType Type, float End)[] motions)
    {
        var go = new GameObject("Decorated", isUi: true);
        // Kept inactive while it is set up, so that activation finds the motions, duration, image
        // and start position in place. Activated earlier, Anim could start with an empty list or
        // record the wrong place.
        go.SetActive(false);
        var image = go.AddComponent<Image>();
        var anim = go.AddComponent<Anim>();
        anim.duration = duration;
        anim.image = image;
        foreach (var (type, end) in motions) anim.anims.Add(new AnimSettings { animType = type, endValue = end, animEase = Ease.Linear });
        go.Transform.LocalPosition = new Vector3(5, 20, 0);
        go.SetActive(true);
        host.Frames(2);
        return (go, anim, image);
    }

    /// <summary>
    /// Takes one sample per frame, seconds × 60 in all, so 1.2 seconds gives 72. The duration must
    /// be above zero, or the untouched float limits come back.
    /// </summary>
    private static (float Min, float Max) range(HeadlessHost host, double seconds, Func<float> read)
    {
        float min = float.MaxValue, max = float.MinValue;
        for (var i = 0; i < seconds * 60; i++)
        {
            host.Frames(1);
            var v = read();
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        return (min, max);
    }

    /// <summary>
    /// Maps angles read as 0 to 360 onto a range around zero: 345 becomes -15, while 15 and 180
    /// stay as they are.
    /// </summary>
    private static float signed(float degrees) => degrees > 180 ? degrees - 360 : degrees;

    [Fact]
    public void an_empty_list_moves_nothing()
    {
        using var host = HeadlessHost.Start();
        var (go, _, _) = element(host, 1f);
        Assert.False(TweenRunner.IsTweening(go.Transform));
    }

    [Fact]
    public void up_down_bobs_from_the_recorded_place_and_starts_there_again_after_a_pause()
    {
        using var host = HeadlessHost.Start();
        var (go, _, _) = element(host, 0.5f, (AnimType.UpDown, 10));
        var (min, max) = range(host, 1.2, () => go.Transform.LocalPosition.Y);
        // Ten units in half a second is about 0.33 per frame, so the 0.6 margin is under two
        // frames of travel. The 1.2 seconds sampled cover a full one-second trip up and back.
        Assert.InRange(min, 20f, 20.6f);
        Assert.InRange(max, 29.4f, 30f);
        // Moves the element near the top of its bob, so that resuming from there after the pause
        // would land far outside the 20 to 20.8 expected below.
        host.Step(0.25);
        go.SetActive(false);
        go.SetActive(true);
        host.Frames(2);
        Assert.InRange(go.Transform.LocalPosition.Y, 20f, 20.8f);
    }

    [Fact]
    public void fill_runs_from_empty_to_full_and_jumps_back()
    {
        using var host = HeadlessHost.Start();
        var (_, _, image) = element(host, 0.5f, (AnimType.Fill, 1));
        var samples = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            host.Frames(1);
            samples.Add(image.FillAmount);
        }
        Assert.InRange(samples.Max(), 0.95f, 1f);
        Assert.InRange(samples.Min(), 0f, 0.05f);
        // It restarts rather than returning: some frame drops from near full to near empty.
        Assert.Contains(Enumerable.Range(1, samples.Count - 1), i => samples[i - 1] > 0.9f && samples[i] < 0.1f);
    }

    [Fact]
    public void shake_rocks_between_minus_and_plus_its_angle()
    {
        using var host = HeadlessHost.Start();
        var (go, _, _) = element(host, 0.4f, (AnimType.Shake, 15));
        // Without signed, a tilt of -15 would read as 345, and the extremes would come out near 0
        // and 360.
        var (min, max) = range(host, 1.0, () => signed(go.Transform.LocalEulerAngles.Z));
        Assert.InRange(min, -15.1f, -14f);
        Assert.InRange(max, 14f, 15.1f);
    }

    [Fact]
    public void rotate_z_turns_backwards_nearly_a_full_turn_each_cycle()
    {
        using var host = HeadlessHost.Start();
        var (go, _, _) = element(host, 0.5f, (AnimType.RotateZ, 0));
        host.Step(0.5);
        // Half of a one-second cycle of -359.9 degrees.
        Assert.InRange(go.Transform.LocalEulerAngles.Z, 165f, 185f);
        host.Step(0.25);
        // Three quarters of the cycle is about -270, read as 90, less some 12 degrees for the two
        // frames run in element. This check settles the direction: at half a turn both ways read
        // near 180, but here a forward turn would read near 270.
        Assert.InRange(go.Transform.LocalEulerAngles.Z, 75f, 95f);
    }

    [Fact]
    public void activating_again_keeps_one_set_of_motions()
    {
        using var host = HeadlessHost.Start();
        var (go, _, image) = element(host, 0.5f, (AnimType.Size, 1.2f), (AnimType.Alpha, 0.2f), (AnimType.Shake, 10));
        // Counts all running tweens, so the comparison after three restarts is against this
        // baseline and not a fixed number. A set left behind by a restart would raise it.
        var running = TweenRunner.Count;
        for (var i = 0; i < 3; i++)
        {
            go.SetActive(false);
            host.Frames(1);
            go.SetActive(true);
            host.Frames(3);
        }
        Assert.Equal(running, TweenRunner.Count);
        var (min, max) = range(host, 1.0, () => go.Transform.LocalScale.X);
        Assert.InRange(min, 1f, 1.03f);
        Assert.InRange(max, 1.17f, 1.2f);
        GameObject.Destroy(go);
        host.Frames(2);
        // Transform and image are separate tween targets, so both are asked; a motion outliving
        // its destroyed element would show on either.
        Assert.False(TweenRunner.IsTweening(go.Transform) || TweenRunner.IsTweening(image));
    }

    [Fact]
    public void size_anim_grows_to_its_scale_in_its_time_and_back()
    {
        using var host = HeadlessHost.Start();
        var go = new GameObject("Pulsing", isUi: true);
        go.AddComponent<SizeAnim>();
        host.Frames(1);
        host.Step(1.0);
        Assert.InRange(go.Transform.LocalScale.X, 1.09f, 1.1f);
        host.Step(1.0);
        Assert.InRange(go.Transform.LocalScale.X, 1f, 1.01f);
        host.Step(0.5);
        // Half a second into the second cycle the scale is midway between 1 and 1.1, which shows
        // that the pulse repeats instead of stopping after one trip.
        Assert.InRange(go.Transform.LocalScale.X, 1.04f, 1.06f);
    }
}
