/*
 * Sells a chip and buys an inventory slot by clicking in the running window, then starts the game
 * again to see that both were kept. What shows is judged by counting pixels near known colours in
 * fixed rectangles of the portrait canvas, and what was stored is read from the save with
 * savedInt. inWindow wraps each played session from start to clean exit, while runAndShoot makes a
 * short run that ends by itself and leaves a screenshot. The save is read only between sessions,
 * when no game holds it.
 */
using System.Text.Json;
using Raylib_cs;

namespace Homemerge.Desktop.Tests;

/// <summary>The item panel and the inventory window, used through the game window as a player would.</summary>
[Collection("Window")]
public sealed class PanelWindowTests : IDisposable
{
    /// <summary>
    /// The buy cell in the inventory is recognised by this same green.
    /// </summary>
    private static readonly Color SellGreen = new(0x6C, 0xBF, 0x45, 255);
    private static readonly Color TitleRibbon = new(0xE9, 0xA2, 0x3B, 255);
    private static readonly Color EmptySlot = new(0xF8, 0xEE, 0xDC, 255);

    // Canvas rectangles (pixels from the top left) of the portrait layout.
    private static readonly (int X0, int Y0, int X1, int Y1) SellButton = (650, 1764, 880, 1856);
    private static readonly (int X0, int Y0, int X1, int Y1) CoinsValue = (626, 88, 777, 142);
    private static readonly (int X, int Y) BagButton = (248, 1760);
    private static readonly (int X0, int Y0, int X1, int Y1) InventoryTitle = (300, 510, 780, 590);
    // The cells sit in the middle of the shelf, 154 apart: the one slot and the buy cell at first,
    // two slots and the buy cell once a slot is bought.
    private static readonly (int X, int Y) FirstBuyCell = (617, 970);
    /// <summary>
    /// One more cell widens the centred row by 154, so the buy cell moves right by half of that:
    /// 617 + 77 = 694. The slots then lie at 694 - 154 = 540 and 540 - 154 = 386.
    /// </summary>
    private static readonly (int X, int Y) SecondBuyCell = (694, 970);
    private static readonly (int X, int Y)[] TwoSlots = { (386, 970), (540, 970) };

    private readonly string folder = Path.Combine(Path.GetTempPath(), "hm-panel-" + Guid.NewGuid().ToString("N"));

    public PanelWindowTests() => Directory.CreateDirectory(folder);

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

    private string save => Path.Combine(folder, "save");

    private string shot(string name) => Path.Combine(folder, name);

    /// <summary>
    /// Continues the existing save unless the extra arguments include --fresh. A failed run stops
    /// the test here, before a screenshot is loaded that may not exist.
    /// </summary>
    private Screenshot runAndShoot(string name, params string[] extra)
    {
        var args = new List<string> { "--board", "--data-dir", save, "--frames", "90", "--screenshot", shot(name) };
        args.AddRange(extra);
        var (code, _, errors) = GameProcess.Run(args.ToArray());
        Assert.True(code == 0, $"exit {code}: {errors}");
        return Screenshot.Load(shot(name));
    }

    private static int countIn(Screenshot s, Color colour, (int X0, int Y0, int X1, int Y1) r, int tolerance = 30) =>
        s.CountNear(colour, r.X0, r.Y0, r.X1, r.Y1, tolerance);

    private static (int X, int Y) centre((int X0, int Y0, int X1, int Y1) r) => ((r.X0 + r.X1) / 2, (r.Y0 + r.Y1) / 2);

    /// <summary>
    /// A chip's drawing varies in colour around the cell's centre far more than a bare cell does;
    /// 12 is the dividing line.
    /// </summary>
    private static bool showsChip(Screenshot s, int cell)
    {
        var (x, y) = BoardGeometry.CellCentre(cell);
        return s.Variation(x, y, 40) > 12;
    }

    private static double coinsDifference(Screenshot a, Screenshot b) =>
        a.DifferenceIn(b, CoinsValue.X0, CoinsValue.Y0, CoinsValue.X1, CoinsValue.Y1);

    /// <summary>Plays in a running window until <paramref name="play"/> is done, then closes it the way a window manager would.</summary>
    private void inWindow(Action<string, WindowWatch> play)
    {
        using var game = GameProcess.Start("--board", "--data-dir", save, "--frames", "7200", "--screenshot", shot("closing.png"));
        var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
        using var window = new XWindow(id);
        var watch = new WindowWatch(game, window);
        // When a step in play throws, the using declarations still dispose the game, which kills
        // the process, so no window is left behind for the next test.
        play(id, watch);
        window.RequestClose();
        var (code, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"exit {code}: {errors}");
    }

    private static int savedInt(string save, string key, int fallback)
    {
        using var store = Homemerge.Engine.Storage.PreferenceStoreOpener.Open(save).Store;
        return store.GetInt(key, fallback);
    }

    /// <summary>
    /// Looks the level up in the game's own content files, so the expected price follows the item
    /// the start board happens to hold. An unknown id throws instead of giving a wrong price.
    /// </summary>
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
    /// The expected prices are written out here rather than asked from the game. From level 4 on
    /// they double: 6 * 2 = 12 for level 4, 24 for level 5.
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
        // Up to 200 stray pixels of a similar green are tolerated; the button itself must later
        // show more than 8000 of its 230 x 92 = 21160.
        Assert.True(countIn(fresh, SellGreen, SellButton) < 200, "a sell button shows before anything is selected");
        var coinsBefore = savedInt(save, "CURRENCY_Coin", 50);

        // Filled inside the callback and compared after the window has closed.
        Screenshot? shown = null, sold = null;
        inWindow((id, watch) =>
        {
            shown = watch.Until(s => showsChip(s, cell), "the board to be drawn");
            var at = XDo.ToWindow(id, BoardGeometry.CellCentre(cell));
            XDo.Click(id, at);
            watch.Until(s => countIn(s, SellGreen, SellButton) > 8000, "the sell button in the item panel", () => XDo.Click(id, at));

            var sell = XDo.ToWindow(id, centre(SellButton));
            XDo.Click(id, sell);
            // Both signs are needed: the chip has left the board and the panel no longer offers a
            // sale.
            sold = watch.Until(s => !showsChip(s, cell) && countIn(s, SellGreen, SellButton) < 200, $"cell {cell} emptied and the sell button gone");
            watch.Settle(cell, TimeSpan.FromSeconds(3));
        });

        // Reading the balance works here because inWindow has waited for the game to exit.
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
        // Run only to create the save; its picture is not used.
        runAndShoot("fresh.png", "--fresh");
        var coinsBefore = savedInt(save, "CURRENCY_Coin", 50);

        void openInventory(string id, WindowWatch watch)
        {
            var bag = XDo.ToWindow(id, BagButton);
            XDo.Click(id, bag);
            watch.Until(s => countIn(s, TitleRibbon, InventoryTitle, 20) > 6000, "the inventory window", () => XDo.Click(id, bag));
        }

        inWindow((id, watch) =>
        {
            watch.Until(s => s.DistinctColours() > 60, "the board to be drawn");
            openInventory(id, watch);
            var opened = watch.Until(s => isBuyCell(s, FirstBuyCell), "the buy cell beside the one slot");
            // With one slot the row is slot then buy cell, so the slot is expected at 617 - 154 =
            // 463.
            Assert.True(isEmptySlot(opened, (FirstBuyCell.X - 154, FirstBuyCell.Y)), "no empty slot left of the buy cell");

            var buy = XDo.ToWindow(id, FirstBuyCell);
            XDo.Click(id, buy);
            // The buy cell moving to its second position and two empty slots before it together
            // show the purchase on screen.
            watch.Until(s => isBuyCell(s, SecondBuyCell) && TwoSlots.All(p => isEmptySlot(s, p)), "a second slot before the buy cell");
        });
        // The fallback of 1 is the starting count, so a purchase that was never saved fails here.
        Assert.Equal(2, savedInt(save, "INVENTORY_SLOTS_COUNT", 1));
        Assert.Equal(coinsBefore - 10, savedInt(save, "CURRENCY_Coin", 50));

        // A second process on the same save: the two slots can only come from what the first one
        // stored.
        inWindow((id, watch) =>
        {
            watch.Until(s => s.DistinctColours() > 60, "the board to be drawn");
            openInventory(id, watch);
            watch.Until(s => isBuyCell(s, SecondBuyCell) && TwoSlots.All(p => isEmptySlot(s, p)), "the buy cell behind two slots after the restart");
        });
    }

    /// <summary>
    /// The square is about 120 x 120 = 14400 pixels, so somewhat over two fifths must be green; the
    /// rest leaves room for the cell's other drawing.
    /// </summary>
    private static bool isBuyCell(Screenshot s, (int X, int Y) p) => s.CountNear(SellGreen, p.X - 60, p.Y - 60, p.X + 60, p.Y + 60, 30) > 6000;

    /// <summary>
    /// About 8000 of 100 x 100 = 10000 pixels must match within a narrow tolerance, so a slot with
    /// an item drawn over much of it does not count as empty.
    /// </summary>
    private static bool isEmptySlot(Screenshot s, (int X, int Y) p) => s.CountNear(EmptySlot, p.X - 50, p.Y - 50, p.X + 50, p.Y + 50, 16) > 8000;
}
