using Raylib_cs;

namespace Homemerge.Desktop.Tests;

/// <summary>The real program in a window under the virtual display: what a player would see.</summary>
[Collection("Window")]
public sealed class DesktopGameTests : IDisposable
{
    private static readonly Color BoardInner = new(0xE6, 0xD0, 0xAE, 255);
    private static readonly Color Selection = new(0xFF, 0xB2, 0x1E, 255);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hm-desktop-" + Guid.NewGuid().ToString("N"));

    public DesktopGameTests() => Directory.CreateDirectory(folder);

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

    private string shot(string name) => Path.Combine(folder, name);

    private Screenshot runAndShoot(string name, params string[] extra)
    {
        var args = new List<string> { "--data-dir", Path.Combine(folder, "save"), "--frames", "90", "--screenshot", shot(name) };
        args.AddRange(extra);
        var (code, _, errors) = GameProcess.Run(args.ToArray());
        Assert.True(code == 0, $"exit {code}: {errors}");
        Assert.True(File.Exists(shot(name)), "no screenshot was written: " + errors);
        return Screenshot.Load(shot(name));
    }

    [Fact]
    public void a_fresh_game_draws_the_whole_board_and_a_restart_shows_it_again()
    {
        var first = runAndShoot("first.png", "--fresh");
        Assert.Equal((1080, 1920), (first.Width, first.Height));
        Assert.True(first.DistinctColours() > 60, "the frame is nearly flat");

        // Every cell holds a chip: a picture (or a box, or a web) varies where a bare cell would be flat.
        for (var k = 0; k < 63; k++)
        {
            var (x, y) = BoardGeometry.CellCentre(k);
            Assert.True(first.Variation(x, y, 40) > 12, $"cell {k} looks empty");
        }
        var (bx0, by0, bx1, by1) = BoardGeometry.Bounds;
        Assert.True(first.CountNear(BoardInner, bx0 - 10, by0 - 10, bx1 + 10, by1 + 10, 12) > 0, "the board frame is missing");

        var second = runAndShoot("second.png");
        Assert.True(first.DifferenceIn(second, bx0, by0, bx1, by1) < 0.05, "the restored board looks different");
    }

    [Fact]
    public void a_tap_in_the_window_selects_the_chip_under_the_pointer()
    {
        const int cell = 15; // a free chip in the middle of the start board
        var before = runAndShoot("before.png");
        using var game = GameProcess.Start("--data-dir", Path.Combine(folder, "save"), "--frames", "420", "--screenshot", shot("after.png"));
        var window = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
        Thread.Sleep(1500);
        XDo.Click(window, XDo.ToWindow(window, BoardGeometry.CellCentre(cell)));
        var (code, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"exit {code}: {errors}");
        var after = Screenshot.Load(shot("after.png"));

        var (x, y) = BoardGeometry.CellCentre(cell);
        int ring(Screenshot s) => s.CountNear(Selection, x - 78, y - 78, x + 78, y + 78, 30);
        Assert.True(ring(after) > 150, $"no selection ring around cell {cell} ({ring(after)} ring pixels)");
        Assert.True(ring(before) < 50, "the ring was there before the tap");
    }

    [Fact]
    public void a_damaged_save_is_moved_aside_with_one_clear_line_and_a_new_game_starts()
    {
        var save = Path.Combine(folder, "save");
        Directory.CreateDirectory(save);
        var db = Path.Combine(save, "homemerge.db");
        var junk = new byte[4096];
        new Random(7).NextBytes(junk);
        File.WriteAllBytes(db, junk);

        var (code, _, errors) = GameProcess.Run("--data-dir", save, "--frames", "5");
        Assert.Equal(0, code);
        var line = Assert.Single(errors.Split('\n'), l => l.Contains("could not be read"));
        var moved = Directory.GetFiles(save, "homemerge.db.damaged-*").Single(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Contains(Path.GetFileName(moved), line);
        Assert.Equal(junk, File.ReadAllBytes(moved));
    }
}

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection
{
}
