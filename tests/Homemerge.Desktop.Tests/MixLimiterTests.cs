using Homemerge.Desktop.Audio;

namespace Homemerge.Desktop.Tests;

/// <summary>The limiter over the device's mix: loud moments are held under the ceiling, quiet ones pass untouched.</summary>
public sealed class MixLimiterTests
{
    private static float[] stereo(params float[] perFrame) => perFrame.SelectMany(v => new[] { v, -v * 0.5f }).ToArray();

    [Fact]
    public void a_mix_under_the_ceiling_passes_unchanged()
    {
        var samples = stereo(0.2f, -0.5f, 0.85f, -0.89f, 0f);
        var copy = samples.ToArray();
        var gain = MixLimiter.Start(48000);
        MixLimiter.Process(samples, 2, ref gain);
        Assert.Equal(copy, samples);
        Assert.Equal(1f, gain.Value);
    }

    [Fact]
    public void overlapping_effects_that_would_clip_are_held_at_the_ceiling_and_the_gain_comes_back()
    {
        // Two effects and the music landing together, in either channel, then quiet.
        var frames = 48000;
        var samples = new float[frames * 2];
        for (var i = 0; i < 400; i++)
        {
            samples[2 * i] = 1.3f * (i % 2 == 0 ? 1 : -1);
            samples[2 * i + 1] = 0.7f;
        }
        for (var i = 400; i < frames; i++) samples[2 * i] = samples[2 * i + 1] = 0.3f;
        var gain = MixLimiter.Start(48000);
        // In the device's buffers of a few hundred frames: the gain carries across them.
        for (var at = 0; at < samples.Length; at += 960) MixLimiter.Process(samples.AsSpan(at, Math.Min(960, samples.Length - at)), 2, ref gain);

        Assert.All(samples, s => Assert.True(Math.Abs(s) <= MixLimiter.Ceiling + 1e-6f, s.ToString()));
        Assert.Equal(MixLimiter.Ceiling, Math.Abs(samples[0]), 3);
        // Both channels move together, so the picture stays where it was.
        Assert.Equal(0.7f / 1.3f, samples[1] / samples[0], 3);
        // Shortly after, the quiet part is still turned down; by the release time it is back.
        Assert.InRange(samples[2 * 500], 0.2f, 0.29f);
        var back = (int)(MixLimiter.ReleaseSeconds * 48000) + 400;
        Assert.Equal(0.3f, samples[2 * (back + 10)], 5);
        Assert.Equal(1f, gain.Value);
    }
}
