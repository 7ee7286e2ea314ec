/*
 * Compares the shipped sound files with a fresh in-memory render, measures the two music loops,
 * and starts the game once to see that loading the sounds logs no warning. The shipped files are
 * read and never written here, so a mismatch is mended by running the command given in the failure
 * message.
 */
using Homemerge.Engine.Audio;
using Homemerge.Engine.Diagnostics;
using Homemerge.Game.Tests.Support;
using Homemerge.SoundSynth;
using Homemerge.Testing;

namespace Homemerge.Game.Tests.Audio;

/// <summary>The shipped sounds are exactly what the synthesiser makes, and they load cleanly.</summary>
[Collection("Game")]
public sealed class SoundFileTests
{
    private static string folder => Path.Combine(HeadlessHost.DefaultContentFolder, "Sounds");

    [Fact]
    public void every_sound_file_is_byte_for_byte_what_the_synthesiser_renders()
    {
        // The loop body runs on several threads at once, so the names are gathered in a
        // thread-safe bag and sorted for the message.
        var differ = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(SoundBank.Files, file =>
        {
            var path = Path.Combine(folder, file);
            // A missing file counts as different; the check comes first so that reading it does
            // not throw.
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(SoundBank.Render(file))) differ.Add(file);
        });
        Assert.True(differ.IsEmpty, "re-render with `dotnet run --project tools/Homemerge.SoundSynth`: " + string.Join(", ", differ.Order()));
    }

    [Theory]
    [InlineData("music_beach.wav")]
    [InlineData("music_city.wav")]
    public void a_music_loop_is_small_enough_and_joins_without_a_jump(string file)
    {
        var bytes = File.ReadAllBytes(Path.Combine(folder, file));
        // At 22050 mono 16-bit samples a second, 34 seconds take 1,499,400 bytes, just inside this
        // limit.
        Assert.True(bytes.Length < 1_500_000, $"{file} is {bytes.Length} bytes");
        var clip = WavCodec.Decode(file, bytes);
        Assert.InRange(clip.Length, 18, 34);
        var s = clip.Samples;
        var steps = new int[s.Length - 1];
        for (var i = 0; i < steps.Length; i++) steps[i] = Math.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        // The jump from the last sample back to the first may not exceed the 99th percentile of
        // the steps inside the clip. Samples 0, 3, 5, 4 have sorted steps 1, 2, 3; index (int)(3 *
        // 0.99) is 2, which allows 3, so their seam of 4 would fail.
        Assert.True(Math.Abs(s[0] - s[^1]) <= steps[(int)(steps.Length * 0.99)], "the end meets the start");
    }

    [Fact]
    public void the_shipped_sound_list_loads_without_a_warning()
    {
        var log = new CapturingLogSink();
        // The sink goes in before the start, when the sound list is loaded, and comes out in the
        // finally block because DebugLog is shared by the whole process.
        DebugLog.AddSink(log);
        try
        {
            var (host, _) = Sounds.start();
            host.Dispose();
        }
        finally
        {
            DebugLog.RemoveSink(log);
        }
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Sounds/", StringComparison.Ordinal));
    }
}
