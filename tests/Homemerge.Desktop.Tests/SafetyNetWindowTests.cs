/*
 * Plays the real game in its own process and window, with mouse clicks sent through XDo and
 * results judged by counting pixels in pictures of the canvas. Both tests first let a short fresh
 * run write a save, then start a second process on it, wait for what they expect to see and ask
 * the window to close. The save is opened directly only while no game process is running on it:
 * between the runs, or after the exit code has been checked. Positions of buttons and cells come
 * from the running game, not from constants here.
 */
using Raylib_cs;

namespace Homemerge.Desktop.Tests;

/// <summary>Being told why a tap did nothing, and taking a sell back, through the game window as a player would.</summary>
[Collection("Window")]
public sealed class SafetyNetWindowTests : IDisposable
{
    /// <summary>
    /// Matched by the summed difference of red, green and blue, so a tolerance of 30 covers the
    /// three channels together; alpha is not compared.
    /// </summary>
    private static readonly Color SellGreen = new(0x35, 0x7A, 0x26, 255);
    private static readonly Color UndoBlue = new(0x2A, 0x6F, 0xA8, 255);
    private static readonly Color ToastBrown = new(0x6B, 0x44, 0x29, 255);

    // Inside the toast's pill, clear of its round ends.
    private const int PillInsetX = 20;
    private const int PillInsetY = 10;
    private static readonly TimeSpan ShowLimit = TimeSpan.FromSeconds(30);

    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives each one a save of its
    /// own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hm-undo-" + Guid.NewGuid().ToString("N"));

    public SafetyNetWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so a folder that
        // cannot be deleted for that reason is left behind.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string save => Path.Combine(folder, "save");

    /// <summary>Pixels of the colour in the item panel's action button (Sell, or Undo in its place) where the game told it stands.</summary>
    private static int countIn(Screenshot s, Color colour, (int X0, int Y0, int X1, int Y1) button) =>
        s.CountNear(colour, button.X0, button.Y0, button.X1, button.Y1, 30);

    /// <summary>
    /// Samples every second pixel of an 81 by 81 square around the cell's centre. A flat tile has a
    /// spread near 0, while a chip's picture has to exceed 12.
    /// </summary>
    private static bool showsChip(Screenshot s, GameLayout board, int cell)
    {
        var (x, y) = board.CellCentre(cell);
        return s.Variation(x, y, 40) > 12;
    }

    /// <summary>
    /// The store is disposed on return, so it is closed again before the next game process starts
    /// on the same save.
    /// </summary>
    private static int savedInt(string save, string key, int fallback)
    {
        using var store = Homemerge.Engine.Storage.PreferenceStoreOpener.Open(save).Store;
        return store.GetInt(key, fallback);
    }

    [Fact]
    public void a_sell_taken_back_with_undo_puts_the_chip_back_and_the_coins_back()
    {
        // This chip is uncovered and no source, so its picture does not pulse and the cell can be
        // compared reliably.
        var cell = StartBoard.FirstMergeablePair().From;
        var (freshCode, _, freshErrors) = GameProcess.Run("--board", "--data-dir", save, "--frames", "30", "--fresh", "--screenshot", Path.Combine(folder, "fresh.png"));
        Assert.True(freshCode == 0, $"exit {freshCode}: {freshErrors}");
        var coinsBefore = savedInt(save, "CURRENCY_Coin", 50);

        using (var game = GameProcess.StartWithLayout("--board", "--data-dir", save, "--frames", "7200", "--screenshot", Path.Combine(folder, "closing.png")))
        {
            var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
            using var window = new XWindow(id);
            var watch = new WindowWatch(game, window);
            watch.Until(s => showsChip(s, game.Layout, cell), "the board to be drawn");
            var at = XDo.ToWindow(id, game.CellCentre(cell));
            XDo.Click(id, at);
            // The click on the chip is handed along so that it can be repeated if the first one
            // selects nothing.
            var sell = game.RectOf("SellButton", ShowLimit, () => XDo.Click(id, at));
            watch.Until(s => countIn(s, SellGreen, sell) > 8000, "the sell button in the item panel", () => XDo.Click(id, at));

            // Sent once, without a repeat: Undo appears where Sell was, so a second click there
            // could take the sell back too early.
            XDo.Click(id, XDo.ToWindow(id, GameLayout.Centre(sell)));
            var undo = game.RectOf("UndoButton", ShowLimit);
            // Both conditions must hold in one picture, so an empty cell without an Undo offer
            // does not pass.
            watch.Until(s => !showsChip(s, game.Layout, cell) && countIn(s, UndoBlue, undo) > 8000, $"cell {cell} emptied and the Undo button shown");

            XDo.Click(id, XDo.ToWindow(id, GameLayout.Centre(undo)));
            // The limit of 200 rather than 0 leaves room for a few stray pixels near the button's
            // blue.
            watch.Until(s => showsChip(s, game.Layout, cell) && countIn(s, UndoBlue, undo) < 200, $"the chip back in cell {cell} and Undo gone");
            watch.Settle(cell, TimeSpan.FromSeconds(3));
            window.RequestClose();
            var (code, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(60));
            Assert.True(code == 0, $"exit {code}: {errors}");
        }

        // Both reads use the same fallback of 50, so a coin count that was never written still
        // compares as equal.
        Assert.Equal(coinsBefore, savedInt(save, "CURRENCY_Coin", 50));
        // Started without --fresh, so the chip can only come from the save: this shows that the
        // undo was stored and not merely drawn.
        var (restartCode, _, restartErrors, restartLayout) = GameProcess.RunWithLayout("--board", "--data-dir", save, "--frames", "90", "--screenshot", Path.Combine(folder, "restarted.png"));
        Assert.True(restartCode == 0, $"exit {restartCode}: {restartErrors}");
        Assert.True(showsChip(Screenshot.Load(Path.Combine(folder, "restarted.png")), restartLayout, cell), $"after a restart cell {cell} is empty again");
    }

    /// <summary>
    /// The insets come off both sides: a pill of 400 by 100 is counted over 360 by 80, which is
    /// 28,800 pixels.
    /// </summary>
    private static int toastPixels(Screenshot s, (int X0, int Y0, int X1, int Y1) pill) =>
        s.CountNear(ToastBrown, pill.X0 + PillInsetX, pill.Y0 + PillInsetY, pill.X1 - PillInsetX, pill.Y1 - PillInsetY, 30);

    /// <summary>Fills every empty cell of a started save with a chip of <paramref name="itemId"/>.</summary>
    private void fillBoard(string itemId)
    {
        using var store = Homemerge.Engine.Storage.PreferenceStoreOpener.Open(save).Store;
        var ids = store.GetString("CHIPS_IDS", "").Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
        // A chip without a stored cell yields -1, which matches no cell and so blocks none.
        var taken = ids.Select(i => store.GetInt("CHIP_" + i + "_CELL_ID", -1)).ToHashSet();
        var last = store.GetInt("CHIP_LAST_ID", -1);
        for (var cell = 0; cell < StartBoard.Cells().Count; cell++)
        {
            if (taken.Contains(cell)) continue;
            // New ids continue after the last one used, so no existing chip is overwritten. With
            // last id 11 and cells 3 and 7 free, chip 12 goes to cell 3 and chip 13 to cell 7.
            last++;
            store.SetString("CHIP_" + last + "_ITEM_ID", itemId);
            store.SetInt("CHIP_" + last + "_CELL_ID", cell);
            ids.Add(last.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        // The id list and the last id must agree with the chips written above, so they are stored
        // once the loop has settled both.
        store.SetString("CHIPS_IDS", string.Join(",", ids));
        store.SetInt("CHIP_LAST_ID", last);
        store.Commit();
    }

    [Fact]
    public void a_source_tapped_on_a_full_board_shows_a_toast_that_fades_away()
    {
        var cells = StartBoard.Cells();
        // Takes the first uncovered toolbox; First throws if the start board has none, which ends
        // the test before any game is started.
        var source = Enumerable.Range(0, cells.Count).First(i => cells[i].Item is { } id && cells[i].Trash == 0 && id.StartsWith("Toolbox", StringComparison.Ordinal));
        var (freshCode, _, freshErrors) = GameProcess.Run("--board", "--data-dir", save, "--frames", "30", "--fresh", "--screenshot", Path.Combine(folder, "fresh.png"));
        Assert.True(freshCode == 0, $"exit {freshCode}: {freshErrors}");
        fillBoard(StartBoard.FirstMergeablePair().ItemId);
        // Read after the filling, so it lists the full board the game is about to load.
        var chipsBefore = savedString(save, "CHIPS_IDS");

        using var game = GameProcess.StartWithLayout("--board", "--data-dir", save, "--frames", "7200", "--screenshot", Path.Combine(folder, "closing.png"));
        var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
        using var window = new XWindow(id);
        var watch = new WindowWatch(game, window);
        // This picture is kept because the pill's rectangle is not known until a toast has shown.
        var before = watch.Until(s => showsChip(s, game.Layout, source), "the board to be drawn");
        var at = XDo.ToWindow(id, game.CellCentre(source));
        XDo.Click(id, at);
        // Where the pill stands the game tells once it shows: the picture from before is looked at then.
        var pill = game.RectOf("Pill", ShowLimit, () => XDo.Click(id, at));
        Assert.True(toastPixels(before, pill) < 2000, "a toast shows before anything was tapped");
        watch.Until(s => toastPixels(s, pill) > 20000, "the toast after tapping the source on a full board", () => XDo.Click(id, at));
        // No click is repeated here, since another tap on the source could bring the toast up
        // again.
        watch.Until(s => toastPixels(s, pill) < 2000, "the toast to fade away");
        window.RequestClose();
        var (code, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"exit {code}: {errors}");
        // An unchanged id list shows that the refused tap neither added a chip nor removed one.
        Assert.Equal(chipsBefore, savedString(save, "CHIPS_IDS"));
    }

    private static string savedString(string save, string key)
    {
        using var store = Homemerge.Engine.Storage.PreferenceStoreOpener.Open(save).Store;
        return store.GetString(key, "");
    }
}
