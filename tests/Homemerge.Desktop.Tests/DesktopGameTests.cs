using Raylib_cs;

namespace Homemerge.Desktop.Tests;

/// <summary>The real program in a window under the virtual display: what a player would see.</summary>
[Collection("Window")]
public sealed class DesktopGameTests : IDisposable
{
    private static readonly Color BoardInner = new(0xE6, 0xD0, 0xAE, 255);
    // The selection frame's dark band (Theme.Ink), which shows it whatever colours the player tells apart.
    private static readonly Color Selection = new(0x5B, 0x3A, 0x24, 255);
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
        var args = new List<string> { "--board", "--data-dir", Path.Combine(folder, "save"), "--frames", "90", "--screenshot", shot(name) };
        args.AddRange(extra);
        var (code, _, errors, layout) = GameProcess.RunWithLayout(args.ToArray());
        Assert.True(code == 0, $"exit {code}: {errors}");
        Assert.True(File.Exists(shot(name)), "no screenshot was written: " + errors);
        board = layout;
        return Screenshot.Load(shot(name));
    }

    [Fact]
    public void a_fresh_game_draws_the_whole_board_and_a_restart_shows_it_again()
    {
        var first = runAndShoot("first.png", "--fresh");
        Assert.Equal((1080, 1920), (first.Width, first.Height));
        Assert.True(first.DistinctColours() > 60, "the frame is nearly flat");

        // Each cell of the start layout that holds a chip shows a picture (or a box, or a web), which
        // varies where a bare cell is flat; the cells it leaves empty are bare.
        var layout = StartBoard.Cells();
        Assert.Equal(board!.CellCount, layout.Count);
        for (var k = 0; k < layout.Count; k++)
        {
            if (layout[k].Item != null) Assert.True(showsChip(first, k), $"cell {k} looks empty: {describe(first, k)}");
            else Assert.False(showsChip(first, k), $"cell {k} shows something, though the new board leaves it empty: {describe(first, k)}");
        }
        var (bx0, by0, _, _) = board.Cell(0);
        var (_, _, bx1, by1) = board.Cell(layout.Count - 1);
        Assert.True(first.CountNear(BoardInner, bx0 - 10, by0 - 10, bx1 + 10, by1 + 10, 12) > 0, "the board frame is missing");

        // A box shows one of two pictures, picked afresh whenever it is drawn anew: boxes are left out.
        var second = runAndShoot("second.png");
        var unboxed = StartBoard.Cells().Select((c, k) => (c.Trash, k)).Where(c => c.Trash != 2).Select(c => c.k).ToList();
        var difference = unboxed.Average(k => cellDifference(first, second, k));
        Assert.True(difference < 0.05, $"the restored board looks different ({difference:P1} of the pixels of cells without a box)");
    }

    [Fact]
    public void a_tap_in_the_window_selects_the_chip_under_the_pointer()
    {
        const int cell = 15; // a free chip in the middle of the start board
        var before = runAndShoot("before.png");
        using var game = GameProcess.StartWithLayout("--board", "--data-dir", Path.Combine(folder, "save"), "--frames", "420", "--screenshot", shot("after.png"));
        var window = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
        board = game.Layout;
        using (var display = new XWindow(window))
            new WindowWatch(game, display).Until(s => showsChip(s, cell), "the board to be drawn");
        XDo.Click(window, XDo.ToWindow(window, centre(cell)));
        var (code, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"exit {code}: {errors}");
        var after = Screenshot.Load(shot("after.png"));

        var (x, y) = centre(cell);
        int ring(Screenshot s) => s.CountNear(Selection, x - 78, y - 78, x + 78, y + 78, 30);
        Assert.True(ring(after) > 150, $"no selection ring around cell {cell} ({ring(after)} ring pixels)");
        Assert.True(ring(before) < 50, "the ring was there before the tap");
    }

    [Fact]
    public void dragging_a_chip_onto_an_equal_one_merges_them_and_a_restart_keeps_the_merge()
    {
        var pair = StartBoard.FirstMergeablePair();
        var save = Path.Combine(folder, "save");
        var before = runAndShoot("before.png", "--fresh");
        Assert.True(showsChip(before, pair.From), $"cell {pair.From} shows no chip on the new board");
        Assert.True(showsChip(before, pair.To), $"cell {pair.To} shows no chip on the new board");
        var savedBefore = savedBoard(save);

        // The frame count only bounds a run gone wrong: the test closes the window, and one that
        // ignores the close fails on the exit wait below long before its frames run out.
        using (var game = GameProcess.StartWithLayout("--board", "--data-dir", save, "--frames", "7200", "--screenshot", shot("after.png")))
        {
            var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
            board = game.Layout;
            using var window = new XWindow(id);
            var watch = new WindowWatch(game, window);
            watch.Until(s => showsChip(s, pair.From) && showsChip(s, pair.To), "the board to be drawn");
            var shown = watch.Settle(pair.From, TimeSpan.FromSeconds(5));

            // Down on the chip, then a step past the drag threshold. Events that reach the game within
            // one frame become a press where the pointer already is, short of the threshold, so the
            // pointer goes back and forth between the two points until the chip is drawn under it.
            var (fx, fy) = centre(pair.From);
            var (tx, ty) = centre(pair.To);
            var (sx, sy) = (fx + (tx - fx) / 4, fy + (ty - fy) / 4);
            XDo.MoveTo(id, (5, 5));
            XDo.MoveTo(id, XDo.ToWindow(id, (fx, fy)));
            XDo.ButtonDown();
            XDo.MoveTo(id, XDo.ToWindow(id, (sx, sy)));
            var there = true;
            // A held chip is lifted, a little larger: only its middle still matches the resting picture.
            watch.Until(s => s.DifferenceAt(sx, sy, shown, fx, fy, LiftedMiddle) < 0.3 && cellDifference(shown, s, pair.From) > 0.2,
                "the chip following the pointer", () => XDo.MoveTo(id, XDo.ToWindow(id, (there = !there) ? (sx, sy) : (fx, fy))));

            // Once dragging, every move counts, however the frames group them.
            for (var i = 1; i <= 4; i++)
                XDo.MoveTo(id, XDo.ToWindow(id, (sx + (tx - sx) * i / 4, sy + (ty - sy) * i / 4)));
            watch.Until(s => !showsChip(s, pair.From), $"the chip to leave cell {pair.From} under the pointer");
            XDo.ButtonUp();

            watch.Until(s => !showsChip(s, pair.From) && showsChip(s, pair.To) && cellDifference(shown, s, pair.To) > 0.2,
                $"a new picture in cell {pair.To}");
            watch.Settle(pair.To, TimeSpan.FromSeconds(5));
            window.RequestClose();
            var (code, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(60));
            Assert.True(code == 0, $"exit {code}: {errors}");
        }

        var after = Screenshot.Load(shot("after.png"));
        Assert.False(showsChip(after, pair.From), $"cell {pair.From} still shows a chip: {describe(after, pair.From)}");
        Assert.True(showsChip(after, pair.To), $"cell {pair.To} shows no chip: {describe(after, pair.To)}");
        Assert.True(cellDifference(before, after, pair.To) > 0.2, $"cell {pair.To} looks as before the merge");

        // One new chip for the result, one more for each by-product (experience, a bubble), which
        // can only land in a cell that was free before.
        var saved = savedBoard(save);
        Assert.Equal(pair.NextItemId, saved.ItemIn(pair.To));
        Assert.Null(saved.ItemIn(pair.From));
        var byProducts = saved.Items.Keys.Count(cell => savedBefore.ItemIn(cell) == null && cell != pair.From);
        Assert.True(byProducts <= 2, $"{byProducts} chips appeared besides the merge result");
        Assert.Equal(savedBefore.LastId + 1 + byProducts, saved.LastId);
        Assert.Equal(savedBefore.Items.Count - 1 + byProducts, saved.Items.Count);

        var restarted = runAndShoot("restart.png");
        Assert.False(showsChip(restarted, pair.From), $"after a restart cell {pair.From} shows a chip again: {describe(restarted, pair.From)}");
        Assert.True(cellDifference(after, restarted, pair.To) < 0.1, $"after a restart cell {pair.To} looks different from right after the merge");
    }

    // Where the cells are, as the game last told it: a finished run's or the running window's.
    private GameLayout? board;

    private (int X, int Y) centre(int cell) => (board ?? throw new InvalidOperationException("no game has told where the cells are")).CellCentre(cell);

    // Inside the cell, clear of its border and of a selection ring.
    private const int Inner = 56;
    private const int LiftedMiddle = 22;

    private bool showsChip(Screenshot s, int cell) => s.Variation(centre(cell).X, centre(cell).Y, 40) > 12;

    private string describe(Screenshot s, int cell) => $"variation {s.Variation(centre(cell).X, centre(cell).Y, 40):F1}";

    private double cellDifference(Screenshot a, Screenshot b, int cell)
    {
        var (x, y) = centre(cell);
        return a.DifferenceIn(b, x - Inner, y - Inner, x + Inner, y + Inner);
    }

    /// <summary>The chip records of a save folder, read while the game is not running.</summary>
    private static SavedBoard savedBoard(string save)
    {
        using var store = Homemerge.Engine.Storage.PreferenceStoreOpener.Open(save).Store;
        var items = new Dictionary<int, string>();
        foreach (var piece in store.GetString("CHIPS_IDS", "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var cell = store.GetInt($"CHIP_{piece}_CELL_ID", -1);
            if (cell < 0) continue;
            Assert.False(items.ContainsKey(cell), $"two saved chips name cell {cell}");
            items[cell] = store.GetString($"CHIP_{piece}_ITEM_ID", "");
        }
        return new SavedBoard(store.GetInt("CHIP_LAST_ID", -1), items);
    }

    private sealed record SavedBoard(int LastId, Dictionary<int, string> Items)
    {
        public string? ItemIn(int cell) => Items.GetValueOrDefault(cell);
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

        var (code, _, errors) = GameProcess.Run("--board", "--data-dir", save, "--frames", "5");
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
