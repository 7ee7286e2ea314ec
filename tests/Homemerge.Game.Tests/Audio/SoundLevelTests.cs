using Homemerge.Engine.Audio;
using Homemerge.Testing;

namespace Homemerge.Game.Tests.Audio;

/// <summary>
/// The mix, read from the shipped files: the music is a steady bed near -20 dBFS as heard, every
/// effect sits a few dB over it and every cue just over it, and nothing comes near full scale.
/// Raylib plays a mono clip at 0.69 (-3.25 dB) in each channel, so a file is 3.25 dB louder than
/// what is heard; the figures here are the files'.
/// </summary>
public sealed class SoundLevelTests
{
    /// <summary>What raylib's centre pan leaves of a mono clip in each channel: 0.5 x 0.5 x (3 - 0.5²).</summary>
    private const double PanLaw = 0.6875;

    private static string folder => Path.Combine(HeadlessHost.DefaultContentFolder, "Sounds");

    private static readonly string[] music = { "music_beach.wav", "music_city.wav" };
    private static readonly string[] cues = { "button.wav", "select.wav", "web.wav", "switch.wav" };

    private static double[] samples(string file) =>
        WavCodec.Decode(file, File.ReadAllBytes(Path.Combine(folder, file))).Samples.Select(s => s / 32768.0).ToArray();

    private static double db(double amplitude) => 20 * Math.Log10(amplitude);

    private static double peak(double[] s) => s.Max(Math.Abs);

    private static double rms(double[] s) => Math.Sqrt(s.Sum(v => v * v) / s.Length);

    /// <summary>The RMS of the loudest 50 ms, wherever the window starts.</summary>
    private static double loudest(double[] s, int rate)
    {
        var n = rate / 20;
        var sums = new double[s.Length + 1];
        for (var i = 0; i < s.Length; i++) sums[i + 1] = sums[i] + s[i] * s[i];
        double best = 0;
        for (var at = 0; at + n <= s.Length; at++) best = Math.Max(best, sums[at + n] - sums[at]);
        return Math.Sqrt(best / n);
    }

    private static IEnumerable<string> effectFiles() =>
        Directory.GetFiles(folder, "*.wav").Select(Path.GetFileName).OfType<string>()
            .Where(f => f != "silence.wav" && !music.Contains(f)).Order();

    public static TheoryData<string> effects => new(effectFiles());

    [Fact]
    public void the_music_is_a_bed_at_minus_17_dbfs_in_the_file_with_its_peaks_held_low()
    {
        foreach (var file in music)
        {
            var s = samples(file);
            Assert.InRange(db(rms(s)), -18, -16);
            Assert.True(db(peak(s)) <= -5.9, $"{file} peaks at {db(peak(s)):0.0} dBFS");
        }
    }

    [Theory]
    [MemberData(nameof(effects))]
    public void an_effect_is_a_few_db_over_the_music_and_a_cue_just_over_it_and_neither_clips_on_top_of_it(string file)
    {
        var s = samples(file);
        var bed = music.Select(m => db(rms(samples(m)))).Max();
        var over = db(loudest(s, 22050)) - bed;
        if (cues.Contains(file)) Assert.InRange(over, 0, 3);
        else Assert.InRange(over, 3, 6);
        Assert.True(db(peak(s)) < -1, $"{file} peaks at {db(peak(s)):0.0} dBFS");
        // Its highest peak on the music's highest, as heard, stays under -1 dBFS.
        var heard = (peak(s) + music.Select(m => peak(samples(m))).Max()) * PanLaw;
        Assert.True(db(heard) < -1, $"{file} over the music peaks at {db(heard):0.0} dBFS as heard");
    }
}
