using System.Globalization;
using Homemerge.Engine.Storage;

namespace Homemerge.Desktop.Tests;

/// <summary>
/// Clicks whose press and release reach the game within one frame (a touchpad tap, a remote
/// desktop, a trackball's emulated button) count like held ones, and each click counts once.
/// </summary>
[Collection("Window")]
public sealed class QuickTapWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hm-tap-" + Guid.NewGuid().ToString("N"));

    public QuickTapWindowTests() => Directory.CreateDirectory(folder);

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

    private static bool showsChip(Screenshot s, int cell)
    {
        var (x, y) = BoardGeometry.CellCentre(cell);
        return s.Variation(x, y, 40) > 12;
    }

    private static int sourceCell(string itemPrefix)
    {
        var cells = StartBoard.Cells();
        return Enumerable.Range(0, cells.Count).First(i => cells[i].Item is { } id && cells[i].Trash == 0 && id.StartsWith(itemPrefix, StringComparison.Ordinal));
    }

    /// <summary>Takes every chip off a started save but the sources, so their drops have room, and fills the energy.</summary>
    private void keepOnly(params int[] cells)
    {
        using var store = PreferenceStoreOpener.Open(save).Store;
        var ids = store.GetString("CHIPS_IDS", "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        var kept = ids.Where(i => cells.Contains(store.GetInt("CHIP_" + i + "_CELL_ID", -1))).ToList();
        Assert.Equal(cells.Length, kept.Count);
        store.SetString("CHIPS_IDS", string.Join(",", kept));
        store.SetInt("CURRENCY_Energy", 100);
        store.Commit();
    }

    private (int Chips, int Energy) saved()
    {
        using var store = PreferenceStoreOpener.Open(save).Store;
        return (store.GetString("CHIPS_IDS", "").Split(',', StringSplitOptions.RemoveEmptyEntries).Length, store.GetInt("CURRENCY_Energy", -1));
    }

    [Fact]
    public void taps_on_a_selected_source_drop_an_item_each_and_held_clicks_count_once()
    {
        // The toolbox drops 8 before it recharges, the flower pot 6: 5 taps and 2 held clicks, then 5 taps.
        var toolbox = sourceCell("Toolbox");
        var pot = sourceCell("FlowerPot");
        var (freshCode, _, freshErrors) = GameProcess.Run("--board", "--data-dir", save, "--frames", "30", "--fresh");
        Assert.True(freshCode == 0, $"exit {freshCode}: {freshErrors}");
        keepOnly(toolbox, pot);
        var before = saved();

        using var game = GameProcess.Start("--board", "--data-dir", save, "--frames", "7200");
        var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
        using var window = new XWindow(id);
        var watch = new WindowWatch(game, window);
        watch.Until(s => showsChip(s, toolbox) && showsChip(s, pot), "the board to be drawn");

        void tapsOn(int cell, int taps, int held)
        {
            // A held click selects the source; the clicks after it each drop an item.
            XDo.Click(id, XDo.ToWindow(id, BoardGeometry.CellCentre(cell)));
            Thread.Sleep(300);
            for (var i = 0; i < taps; i++)
            {
                XDo.Tap();
                Thread.Sleep(250);
            }
            for (var i = 0; i < held; i++)
            {
                XDo.Click(id, XDo.ToWindow(id, BoardGeometry.CellCentre(cell)));
                Thread.Sleep(250);
            }
        }
        tapsOn(toolbox, taps: 5, held: 2);
        tapsOn(pot, taps: 5, held: 0);
        Thread.Sleep(500);
        window.RequestClose();
        var (code, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"exit {code}: {errors}");

        var after = saved();
        Assert.Equal(12, after.Chips - before.Chips);
        Assert.Equal(12, before.Energy - after.Energy);
    }
}
