using Homemerge.Engine.Storage;
using Raylib_cs;

namespace Homemerge.Desktop.Tests;

/// <summary>The interface size through the real window: at 150 % the settings stand larger on screen and the board stays whole.</summary>
[Collection("Window")]
public sealed class InterfaceSizeWindowTests : IDisposable
{
    private static readonly Color QuitRed = new(0xC0, 0x39, 0x2B, 255);
    private const int QuitInset = 12;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "hm-size-" + Guid.NewGuid().ToString("N"));

    public InterfaceSizeWindowTests() => Directory.CreateDirectory(folder);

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

    private sealed record Look((int X0, int Y0, int X1, int Y1) Quit, int QuitRedPixels, List<(int X0, int Y0, int X1, int Y1)> Cells, bool EveryCellDrawn);

    /// <summary>Opens the settings over the board and measures the Quit button and the board's cells on screen.</summary>
    private static Look look(string save)
    {
        using var game = GameProcess.StartWithLayout("--board", "--data-dir", save, "--frames", "7200");
        var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
        using var window = new XWindow(id);
        var watch = new WindowWatch(game, window);
        var cells = Enumerable.Range(0, game.Layout.CellCount).Select(game.Layout.Cell).ToList();
        var board = watch.Until(s => s.Variation(game.CellCentre(24).X, game.CellCentre(24).Y, 40) > 12, "the board to be drawn");
        var drawn = cells.All(c => board.Variation((c.X0 + c.X1) / 2, (c.Y0 + c.Y1) / 2, 30) > 4);
        XDo.MoveTo(id, XDo.ToWindow(id, (540, 100)));

        XDo.PressKey("Escape");
        var quit = game.RectOf("QuitButton", watch.Limit, () => XDo.PressKey("Escape"));
        var shown = watch.Until(s => s.CountNear(QuitRed, quit.X0 + QuitInset, quit.Y0 + QuitInset, quit.X1 - QuitInset, quit.Y1 - QuitInset, 30) > 15000,
            "the settings with their Quit button", () => XDo.PressKey("Escape"));
        // The red face counted over a margin around it: a larger button shows more of it.
        var red = shown.CountNear(QuitRed, Math.Max(0, quit.X0 - 80), Math.Max(0, quit.Y0 - 80), Math.Min(shown.Width - 1, quit.X1 + 80), Math.Min(shown.Height - 1, quit.Y1 + 80), 30);
        window.RequestClose();
        var (code, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(code == 0, $"exit {code}: {errors}");
        return new Look(quit, red, cells, drawn);
    }

    [Fact]
    public void at_150_per_cent_the_settings_grow_on_screen_and_every_board_cell_stays_in_the_window()
    {
        var save = Path.Combine(folder, "save");
        var (made, _, madeErrors) = GameProcess.Run("--board", "--fresh", "--portrait", "--skip-tutorial", "--data-dir", save, "--frames", "5");
        Assert.True(made == 0, madeErrors);
        var usual = look(save);

        using (var store = PreferenceStoreOpener.Open(save).Store)
        {
            store.SetInt("UI_SCALE", 150);
            store.Commit();
        }
        var large = look(save);

        var usualWidth = usual.Quit.X1 - usual.Quit.X0;
        var largeWidth = large.Quit.X1 - large.Quit.X0;
        Assert.True(largeWidth > usualWidth * 1.1, $"Quit {usualWidth} px wide at 100 %, {largeWidth} px at 150 %");
        Assert.True(large.QuitRedPixels > usual.QuitRedPixels * 1.2, $"Quit's red {usual.QuitRedPixels} px at 100 %, {large.QuitRedPixels} px at 150 %");

        // The board: the same cells, every one inside the window and drawn.
        Assert.Equal(usual.Cells, large.Cells);
        Assert.All(large.Cells, c => Assert.True(c.X0 >= 0 && c.Y0 >= 0 && c.X1 <= 1080 && c.Y1 <= 1920, $"cell {c} leaves the window"));
        Assert.True(large.EveryCellDrawn, "a board cell shows nothing at 150 %");
    }

    private static readonly Color PillCream = new(0xFF, 0xF7, 0xEA, 255);

    private sealed record BoardLook((int X0, int Y0, int X1, int Y1) Star, (int X0, int Y0, int X1, int Y1) Bag, int HeaderCream,
        List<(int X0, int Y0, int X1, int Y1)> Cells, int DrawnCells);

    /// <summary>The landscape board: the header's star and the Bag where the game tells them, the header's cream pills counted in the pixels over the board.</summary>
    private static BoardLook lookAtBoard(string save)
    {
        using var game = GameProcess.StartWithLayout("--board", "--data-dir", save, "--frames", "7200");
        var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
        using var window = new XWindow(id);
        var watch = new WindowWatch(game, window) { Canvas = (1920, 1080) };
        // The last of the 9 x 7 cells told: the others were told before it.
        _ = game.Layout.Cell(62);
        var cells = Enumerable.Range(0, game.Layout.CellCount).Select(game.Layout.Cell).ToList();
        var star = game.RectOf("Star", watch.Limit);
        var bag = game.RectOf("InventoryButton", watch.Limit);
        var board = watch.Until(s => s.Variation(game.CellCentre(31).X, game.CellCentre(31).Y, 40) > 12, "the board to be drawn");
        // Cells showing a chip where the game says they are (the empty ones are flat).
        var drawn = cells.Count(c => board.Variation((c.X0 + c.X1) / 2, (c.Y0 + c.Y1) / 2, 30) > 4);
        // Above the board's top row at 100 %, right of the panel's column.
        var top = cells.Min(c => c.Y0);
        var cream = board.CountNear(PillCream, 400, 0, 1700, Math.Min(top, 140), 12);
        window.RequestClose();
        var (code, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(code == 0, $"exit {code}: {errors}");
        return new BoardLook(star, bag, cream, cells, drawn);
    }

    [Fact]
    public void at_150_per_cent_the_landscape_board_screen_header_and_strip_grow_and_the_board_stays_whole()
    {
        var save = Path.Combine(folder, "wide");
        var (made, _, madeErrors) = GameProcess.Run("--board", "--fresh", "--landscape", "--skip-tutorial", "--data-dir", save, "--frames", "5");
        Assert.True(made == 0, madeErrors);
        var usual = lookAtBoard(save);
        using (var store = PreferenceStoreOpener.Open(save).Store)
        {
            store.SetInt("UI_SCALE", 150);
            store.Commit();
        }
        var large = lookAtBoard(save);

        static int width((int X0, int Y0, int X1, int Y1) r) => r.X1 - r.X0;
        Assert.True(width(large.Star) > width(usual.Star) * 1.1, $"the star {width(usual.Star)} px at 100 %, {width(large.Star)} px at 150 %");
        Assert.True(width(large.Bag) > width(usual.Bag) * 1.4, $"the Bag {width(usual.Bag)} px at 100 %, {width(large.Bag)} px at 150 %");
        Assert.True(large.HeaderCream > usual.HeaderCream * 1.15, $"the header's pills {usual.HeaderCream} px at 100 %, {large.HeaderCream} px at 150 %");

        // The board gave way: every cell still in the window, drawn, and none under the grown header.
        Assert.Equal(usual.Cells.Count, large.Cells.Count);
        Assert.All(large.Cells, c => Assert.True(c.X0 >= 0 && c.Y0 >= 0 && c.X1 <= 1920 && c.Y1 <= 1080, $"cell {c} leaves the window"));
        Assert.True(usual.DrawnCells > 40, $"only {usual.DrawnCells} cells show a chip at 100 %");
        Assert.True(large.DrawnCells == usual.DrawnCells, $"{usual.DrawnCells} cells show their chip at 100 %, {large.DrawnCells} at 150 %");
        Assert.True(large.Cells.Min(c => c.Y0) > large.Star.Y1 - 20, "the header reaches over the board's top row");
        Assert.True(large.Cells.Min(c => c.X0) > large.Bag.X1 || large.Cells.Max(c => c.Y1) < large.Bag.Y0, "the Bag lies over the board");
    }
}
