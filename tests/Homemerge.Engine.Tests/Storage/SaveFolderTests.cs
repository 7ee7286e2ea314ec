/*
 * Checks where saves go: the platform defaults of SaveFolder.DefaultFor, then SaveFolder.Resolve
 * with and without an override. The default rules are tested with made-up inputs, so rows for
 * three systems run on one machine. One test changes the real environment variable and puts it
 * back.
 */
using Homemerge.Engine.Storage;
using Os = Homemerge.Engine.Storage.SaveFolder.OperatingSystemKind;

namespace Homemerge.Engine.Tests.Storage;

public sealed class SaveFolderTests
{
    private const string Home = "/home/ann";
    private const string AppData = "/roaming";

    [Theory]
    [InlineData(nameof(Os.Linux), "/data/xdg", "/data/xdg/homemerge")]
    [InlineData(nameof(Os.Linux), "", "/home/ann/.local/share/homemerge")]
    [InlineData(nameof(Os.Linux), null, "/home/ann/.local/share/homemerge")]
    [InlineData(nameof(Os.Linux), "relative/xdg", "/home/ann/.local/share/homemerge")]
    [InlineData(nameof(Os.MacOS), "/data/xdg", "/home/ann/Library/Application Support/Homemerge")]
    [InlineData(nameof(Os.Windows), "/data/xdg", "/roaming/Homemerge")]
    public void Default_follows_the_operating_system_convention(string os, string? xdgDataHome, string expected)
    {
        // The lookup answers for XDG_DATA_HOME alone, so the machine's own environment has no part
        // in the result. An empty, missing or relative value falls back to the home folder.
        var folder = SaveFolder.DefaultFor(Enum.Parse<Os>(os), name => name == "XDG_DATA_HOME" ? xdgDataHome : null, Home, AppData);
        // Separators are unified on both sides, because a Windows row may run on Linux and the
        // reverse.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), folder.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void An_override_is_returned_as_a_full_path()
    {
        var absolute = Path.Combine(Path.GetTempPath(), "hm-save");
        Assert.Equal(absolute, SaveFolder.Resolve(absolute));
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves", "one"), SaveFolder.Resolve(Path.Combine("saves", "one")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void No_override_gives_the_default(string? dataDir)
    {
        Assert.Equal(SaveFolder.Default, SaveFolder.Resolve(dataDir));
    }

    [Fact]
    public void Xdg_data_home_from_the_environment_is_used_on_linux()
    {
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A random name keeps the DoesNotContain check from matching by chance.
        var xdg = Path.Combine(Path.GetTempPath(), "hm-xdg-" + Guid.NewGuid().ToString("N"));
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            var resolved = SaveFolder.Resolve(null);
            if (OperatingSystem.IsLinux()) Assert.Equal(Path.Combine(xdg, "homemerge"), resolved);
            else Assert.DoesNotContain(xdg, resolved);
        }
        finally
        {
            // The variable belongs to the whole process, so it is restored even after a failed
            // assert; a null here removes it again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }
}
