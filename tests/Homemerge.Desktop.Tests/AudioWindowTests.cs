/*
 * Runs the real program in a child process whose ALSA setup comes from a configuration written by
 * the test, so the result does not depend on the machine's sound card. Each test passes a
 * configuration to run, then judges the exit code and the program's own lines on the error stream.
 */
namespace Homemerge.Desktop.Tests;

/// <summary>The program with a sound device, and without one.</summary>
[Collection("Window")]
public sealed class AudioWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hm-audio-" + Guid.NewGuid().ToString("N"));

    public AudioWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Runs the program with ALSA reading only the given configuration.</summary>
    private (int Code, List<string> Lines) run(string alsaConfig)
    {
        var config = Path.Combine(folder, "asound.conf");
        File.WriteAllText(config, alsaConfig);
        // The runtime folder is pointed at the test's folder, so a sound server's socket in the
        // user's real one is not found there.
        var environment = new Dictionary<string, string?>
        {
            ["HOMEMERGE_AUDIO"] = null,
            ["ALSA_CONFIG_PATH"] = config,
            ["PULSE_SERVER"] = null,
            ["XDG_RUNTIME_DIR"] = folder,
        };
        using var game = GameProcess.StartWith(environment, "--board", "--fresh", "--data-dir", Path.Combine(folder, "save"), "--frames", "150");
        var (code, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(90));
        // Only lines with the program's own prefix are kept, so library chatter on the error
        // stream cannot fail the tests.
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("Homemerge:", StringComparison.Ordinal)).ToList();
        return (code, lines);
    }

    [Fact]
    public void with_a_device_the_game_plays_its_music_and_closes_the_device_cleanly()
    {
        // A device that takes every sample at once: the whole playing path runs, nothing is heard.
        var (code, lines) = run("pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        Assert.True(code == 0, string.Join("\n", lines));
        Assert.Empty(lines);
    }

    [Fact]
    public void without_a_usable_device_the_game_says_so_once_and_plays_silent()
    {
        // Card 97 is a number the machine is expected not to have, so opening the device fails.
        var (code, lines) = run("pcm.!default { type hw card 97 }\nctl.!default { type hw card 97 }\n");
        Assert.True(code == 0, string.Join("\n", lines));
        // Comparing the whole list also rejects a repeated message.
        Assert.Equal(new[] { "Homemerge: no sound device; playing silent" }, lines);
    }
}
