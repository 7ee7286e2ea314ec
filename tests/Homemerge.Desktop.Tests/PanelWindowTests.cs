/*
 * Drives the real game window with synthetic mouse clicks and checks a sale and a slot purchase
 * twice over: by pixels in screenshots and by integers in the save. A test first runs the game
 * with --fresh to make a new save, then plays in a window, then starts the game again on the same
 * folder to see that the change was kept. Positions come from the layout the game reports, held in
 * one field that each start replaces. The save is read between runs, once the game has exited.
 */
using System.Text.Json;
using Raylib_cs;

namespace Homemerge.Desktop.Tests;

/// <summary>The item panel and the inventory window, used through the game window as a player would.</summary>
[Collection("Window")]
public sealed class PanelWindowTests : IDisposable
{
    /// <summary>
    /// Also the colour that marks the inventory's buy cell, so changing it moves both checks.
    /// </summary>
    private static readonly Color SellGreen = new(0x35, 0x7A, 0x26, 255);
    private static readonly Color TitleRibbon = new(0xA8, 0x5A, 0x12, 255);
    private static readonly Color EmptySlot = new(0xF8, 0xEE, 0xDC, 255);

    // Where the buttons, the counter and the inventory's cells stand, the game tells.
    private static readonly TimeSpan ShowLimit = TimeSpan.FromSeconds(30);

    /// <summary>
    /// xunit builds a new instance for each test, so tests never share a save.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hm-panel-" + Guid.NewGuid().ToString("N"));

    public PanelWindowTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// A folder that can't be deleted for an IOException is left behind rather than failing a test
    /// that has already passed.
    /// </summary>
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

    /// <summary>
    /// The same path for each start within a test; that is what makes a second start a restart.
    /// </summary>
    private string save => Path.Combine(folder, "save");

    private string shot(string name) => Path.Combine(folder, name);

    /// <summary>
    /// Plays without input for 90 frames and loads the picture after the process has ended. Without
    /// --fresh in the extra arguments the run continues the existing save.
    /// </summary>
    private Screenshot runAndShoot(string name, params string[] extra)
    {
        var args = new List<string> { "--board", "--data-dir", save, "--frames", "90", "--screenshot", shot(name) };
        args.AddRange(extra);
        var (code, _, errors, layout) = GameProcess.RunWithLayout(args.ToArray());
        Assert.True(code == 0, $"exit {code}: {errors}");
        // Kept before returning, because callers look up cells and coins in the returned picture
        // through this layout.
        board = layout;
        return Screenshot.Load(shot(name));
    }

    private static int countIn(Screenshot s, Color colour, (int X0, int Y0, int X1, int Y1) r, int tolerance = 30) =>
        s.CountNear(colour, r.X0, r.Y0, r.X1, r.Y1, tolerance);

    private static (int X, int Y) centre((int X0, int Y0, int X1, int Y1) r) => GameLayout.Centre(r);

    // What the game last told of its layout: a finished run's or the running window's.
    private GameLayout? board;

    private GameLayout told => board ?? throw new InvalidOperationException("no game has told its layout");

    /// <summary>
    /// Judged by how much the pixels around the cell's centre vary, not by which item is drawn: a
    /// variation above 12 counts as a chip.
    /// </summary>
    private bool showsChip(Screenshot s, int cell)
    {
        var (x, y) = told.CellCentre(cell);
        return s.Variation(x, y, 40) > 12;
    }

    /// <summary>
    /// Both pictures are measured in the one rectangle of the latest layout, so they must have the
    /// same size and arrangement.
    /// </summary>
    private double coinsDifference(Screenshot a, Screenshot b)
    {
        var coins = told.WaitFor("CoinsValue", ShowLimit) ?? throw new TimeoutException("the game did not tell where the coins are");
        return a.DifferenceIn(b, coins.X0, coins.Y0, coins.X1, coins.Y1);
    }

    /// <summary>Plays in a running window until <paramref name="play"/> is done, then closes it the way a window manager would.</summary>
    private void inWindow(Action<string, WindowWatch> play)
    {
        using var game = GameProcess.StartWithLayout("--board", "--data-dir", save, "--frames", "7200", "--screenshot", shot("closing.png"));
        var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
        using var window = new XWindow(id);
        var watch = new WindowWatch(game, window);
        // Set before play runs, since its clicks and checks read positions from the running game.
        board = game.Layout;
        play(id, watch);
        window.RequestClose();
        // Waiting for the exit here lets callers open the save as soon as this method returns.
        var (code, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"exit {code}: {errors}");
    }

    /// <summary>
    /// Opens and disposes the store on each call, so it is not held open when the game next starts.
    /// The fallback is what a save without the key counts as.
    /// </summary>
    private static int savedInt(string save, string key, int fallback)
    {
        using var store = Homemerge.Engine.Storage.PreferenceStoreOpener.Open(save).Store;
        return store.GetInt(key, fallback);
    }

    private static int levelOf(string itemId)
    {
        foreach (var file in Directory.GetFiles(Path.Combine(StartBoard.ContentFolder, "Items"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var item in doc.RootElement.GetProperty("items").EnumerateArray())
                if (item.GetProperty("id").GetString() == itemId) return item.GetProperty("level").GetInt32();
        }
        throw new InvalidOperationException("no item " + itemId);
    }

    /// <summary>
    /// From level 4 the price doubles with each level: level 4 gives 6 * 2 = 12, level 5 gives 6 *
    /// 4 = 24. Levels start at 1.
    /// </summary>
    private static int sellPrice(int level) => level switch
    {
        1 => 1,
        2 => 2,
        3 => 4,
        _ => 6 * (1 << (level - 3)),
    };

    [Fact]
    public void selling_the_selected_chip_from_the_panel_empties_its_cell_and_the_coins_are_kept_after_a_restart()
    {
        var cell = StartBoard.FirstMergeablePair().From;
        var itemId = StartBoard.FirstMergeablePair().ItemId;
        var fresh = runAndShoot("fresh.png", "--fresh");
        Assert.True(showsChip(fresh, cell), $"cell {cell} shows no chip on the new board");
        // Read after the fresh run has made the save and before the window can change it.
        var coinsBefore = savedInt(save, "CURRENCY_Coin", 50);

        Screenshot? shown = null, sold = null;
        (int X0, int Y0, int X1, int Y1) sellButton = default;
        inWindow((id, watch) =>
        {
            shown = watch.Until(s => showsChip(s, cell), "the board to be drawn");
            var at = XDo.ToWindow(id, told.CellCentre(cell));
            XDo.Click(id, at);
            // If the button is not reported in time, the chip is clicked again, in case the first
            // click came to nothing.
            sellButton = waitFor("SellButton", () => XDo.Click(id, at));
            watch.Until(s => countIn(s, SellGreen, sellButton) > 8000, "the sell button in the item panel", () => XDo.Click(id, at));

            var sell = XDo.ToWindow(id, centre(sellButton));
            XDo.Click(id, sell);
            // Both must hold in one picture: the chip gone and fewer than 200 green pixels where
            // the button stood.
            sold = watch.Until(s => !showsChip(s, cell) && countIn(s, SellGreen, sellButton) < 200, $"cell {cell} emptied and the sell button gone");
            watch.Settle(cell, TimeSpan.FromSeconds(3));
        });
        // Where the button stands the game told once it showed: the picture from before is looked at now.
        Assert.True(countIn(fresh, SellGreen, sellButton) < 200, "a sell button shows before anything is selected");

        // A level 3 item sold from a balance of 50 must leave 54.
        Assert.Equal(coinsBefore + sellPrice(levelOf(itemId)), savedInt(save, "CURRENCY_Coin", 50));
        Assert.True(coinsDifference(shown!, sold!) > 0.01, "the coin counter looks as before the sale");

        // Pictures of the same kind are compared: the program's own screenshots of the new game and of the restart.
        var restarted = runAndShoot("restarted.png");
        Assert.False(showsChip(restarted, cell), $"after a restart cell {cell} shows a chip again");
        Assert.True(coinsDifference(fresh, restarted) > 0.01, "after a restart the coin counter shows the balance of the new game");
    }

    [Fact]
    public void the_bag_opens_the_inventory_and_a_bought_slot_is_there_after_a_restart()
    {
        // Run for its save alone; the picture is not needed.
        runAndShoot("fresh.png", "--fresh");
        var coinsBefore = savedInt(save, "CURRENCY_Coin", 50);

        // Shared by the visits before and after the restart. It waits for the reported title
        // first, because the pixel check needs its rectangle.
        void openInventory(string id, WindowWatch watch)
        {
            var bag = XDo.ToWindow(id, centre(told.WaitFor("InventoryButton", ShowLimit) ?? throw new TimeoutException("the game did not show its bag")));
            XDo.Click(id, bag);
            var title = waitFor("InventoryTitle", () => XDo.Click(id, bag));
            watch.Until(s => countIn(s, TitleRibbon, title, 20) > 6000, "the inventory window", () => XDo.Click(id, bag));
        }

        inWindow((id, watch) =>
        {
            watch.Until(s => s.DistinctColours() > 60, "the board to be drawn");
            openInventory(id, watch);
            var firstBuyCell = waitFor("InventoryBuyCell");
            // The matching picture is kept so that the slot is judged in the same frame as the buy
            // cell.
            var opened = watch.Until(s => isBuyCell(s, centre(firstBuyCell)), "the buy cell beside the one slot");
            Assert.True(isEmptySlot(opened, centre(waitFor("slot 0"))), "no empty slot left of the buy cell");

            var buy = XDo.ToWindow(id, centre(firstBuyCell));
            // Clicked once, without a retry: the save is then checked for exactly one more slot
            // and 10 coins less.
            XDo.Click(id, buy);
            // The buy cell moves on behind the new slot: it is looked for where the game says it stands now.
            watch.Until(s => told.Now("InventoryBuyCell") is { } buyCell && buyCell != firstBuyCell && isBuyCell(s, centre(buyCell)) && twoEmptySlots(s),
                "a second slot before the buy cell");
        });
        // The fallback of 1 makes a save without the key fail here.
        Assert.Equal(2, savedInt(save, "INVENTORY_SLOTS_COUNT", 1));
        Assert.Equal(coinsBefore - 10, savedInt(save, "CURRENCY_Coin", 50));

        // Starts without --fresh, so the second slot can come from the save alone.
        inWindow((id, watch) =>
        {
            watch.Until(s => s.DistinctColours() > 60, "the board to be drawn");
            openInventory(id, watch);
            waitFor("slot 1");
            watch.Until(s => told.Now("InventoryBuyCell") is { } buyCell && isBuyCell(s, centre(buyCell)) && twoEmptySlots(s),
                "the buy cell behind two slots after the restart");
        });
    }

    /// <summary>
    /// Asks in steps of two seconds and runs the retry after each miss, about fifteen times within
    /// the limit. The limit is tested between steps, so the last one may overrun it. Throws instead
    /// of returning an empty rectangle.
    /// </summary>
    private (int X0, int Y0, int X1, int Y1) waitFor(string name, Action? retry = null)
    {
        var end = DateTime.UtcNow + ShowLimit;
        while (DateTime.UtcNow < end)
        {
            if (told.WaitFor(name, TimeSpan.FromSeconds(2)) is { } rect) return rect;
            retry?.Invoke();
        }
        throw new TimeoutException($"the game did not show '{name}'");
    }

    /// <summary>Two slots, each empty where the game says it stands.</summary>
    private bool twoEmptySlots(Screenshot s) =>
        told.Now("slot 0") is { } first && told.Now("slot 1") is { } second
        && isEmptySlot(s, centre(first)) && isEmptySlot(s, centre(second));

    /// <summary>
    /// The box is about 120 by 120, some 14,400 pixels, so 6000 asks for a good 40 percent of
    /// green.
    /// </summary>
    private static bool isBuyCell(Screenshot s, (int X, int Y) p) => s.CountNear(SellGreen, p.X - 60, p.Y - 60, p.X + 60, p.Y + 60, 30) > 6000;

    /// <summary>
    /// About 100 by 100 pixels, of which 8000 must be the bare slot colour: anything covering more
    /// than a fifth makes the slot count as taken.
    /// </summary>
    private static bool isEmptySlot(Screenshot s, (int X, int Y) p) => s.CountNear(EmptySlot, p.X - 50, p.Y - 50, p.X + 50, p.Y + 50, 16) > 8000;
}
