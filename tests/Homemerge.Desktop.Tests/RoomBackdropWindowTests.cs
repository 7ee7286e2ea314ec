using Homemerge.Engine.Storage;
using Homemerge.Game.Tasks;
using Raylib_cs;
using Xunit.Abstractions;

namespace Homemerge.Desktop.Tests;

/// <summary>
/// The room screen in the window for both homes and both orientations: the room and its
/// backdrop fill it, where the room used to stand on a flat colour, and the backdrop is a
/// picture rather than one colour.
/// </summary>
[Collection("Window")]
public sealed class RoomBackdropWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hm-backdrop-" + Guid.NewGuid().ToString("N"));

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

    // The colour the room was cleared to, its layout's sky, which showed wherever the room did not.
    private static readonly Color[] OldVoid = { new(0xD4, 0xEA, 0xF3, 255), new(0x2B, 0x31, 0x47, 255) };

    public static TheoryData<int, bool> Scenes => new() { { 0, false }, { 0, true }, { 1, false }, { 1, true } };

    /// <summary>The room screen of a new game in that home, as the window shows it.</summary>
    private Screenshot roomOf(int setting, bool landscape)
    {
        var save = Path.Combine(folder, $"save-{setting}-{landscape}");
        var (code, _, errors) = GameProcess.Run("--fresh", landscape ? "--landscape" : "--portrait", "--skip-tutorial", "--data-dir", save, "--frames", "3");
        Assert.True(code == 0, $"exit {code}: {errors}");
        using (var store = PreferenceStoreOpener.Open(save).Store) store.SetInt(RoomController.SettingKey, setting);
        var png = Path.Combine(folder, $"room-{setting}-{landscape}.png");
        (code, _, errors) = GameProcess.Run("--data-dir", save, "--frames", "40", "--screenshot", png);
        Assert.True(code == 0, $"exit {code}: {errors}");
        return Screenshot.Load(png);
    }

    /// <summary>Share of the picture that is not the old flat colour.</summary>
    public static double FilledShare(Screenshot s, Color old)
    {
        var flat = 0;
        var total = 0;
        for (var y = 0; y < s.Height; y += 4)
            for (var x = 0; x < s.Width; x += 4)
            {
                total++;
                if (Screenshot.Distance(s.At(x, y), old) <= 6) flat++;
            }
        return 1 - flat / (double)total;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void the_room_and_its_backdrop_fill_the_window_and_the_backdrop_is_not_one_colour(int setting, bool landscape)
    {
        var s = roomOf(setting, landscape);
        var filled = FilledShare(s, OldVoid[setting]);
        output.WriteLine($"setting {setting} {(landscape ? "landscape" : "portrait")}: {filled:P1} not the old flat colour");
        Assert.True(filled >= 0.85, $"only {filled:P1} of the window is not the old flat colour");

        // Down the left edge, beside the room and between the interface's bands, is backdrop
        // only: a sky that changes colour towards the horizon, and the sea or the skyline.
        var x = s.Width / 50;
        var (y0, y1) = landscape ? (s.Height * 15 / 100, s.Height * 79 / 100) : (s.Height * 12 / 100, s.Height * 85 / 100);
        var seen = new HashSet<int>();
        for (var y = y0; y < y1; y += 4)
        {
            var c = s.At(x, y);
            seen.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | c.B >> 4);
        }
        var change = Screenshot.Distance(s.At(x, y0), s.At(x, y1));
        output.WriteLine($"  left edge: {seen.Count} colours, top to bottom {change} apart");
        Assert.True(seen.Count >= 8 && change >= 60, $"the backdrop down the left edge is near one colour: {seen.Count} colours, ends {change} apart");
    }
}
