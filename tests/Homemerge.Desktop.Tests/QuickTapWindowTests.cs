/*
 * Sends taps and held clicks to the real game window and counts from the save what they did: items
 * dropped and energy spent. A short fresh run makes the save, keepOnly thins it to the sources
 * under test, the clicks are played in a second run, and the save is read again after that run has
 * exited. Two tests share this path through clickSources. The third plays its own, because its
 * pointer move and click must be sent together.
 */
using System.Globalization;
using System.Text.Json;
using Homemerge.Engine.Storage;

namespace Homemerge.Desktop.Tests;

/// <summary>
/// Clicks whose press and release reach the game within one frame (a touchpad tap, a remote
/// desktop, a trackball's emulated button) count like held ones, and each click counts once.
/// </summary>
[Collection("Window")]
public sealed class QuickTapWindowTests : IDisposable
{
    /// <summary>
    /// A new folder for each test, as xunit builds a new instance for each.
    /// </summary>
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

    /// <summary>
    /// The position comes from the running game, so this works only while its layout can be asked.
    /// </summary>
    private static bool showsChip(Screenshot s, GameProcess game, int cell)
    {
        var (x, y) = game.CellCentre(cell);
        return s.Variation(x, y, 40) > 12;
    }

    /// <summary>
    /// Finds the first cell of the starting board with a matching item and no trash on it; throws
    /// if there is none. The prefix leaves the rest of the item's id open.
    /// </summary>
    private static int sourceCell(string itemPrefix)
    {
        var cells = StartBoard.Cells();
        return Enumerable.Range(0, cells.Count).First(i => cells[i].Item is { } id && cells[i].Trash == 0 && id.StartsWith(itemPrefix, StringComparison.Ordinal));
    }

    /// <summary>Takes every chip off a started save but those in the cells given, so drops have room, and fills the energy.</summary>
    private void keepOnly(params int[] cells)
    {
        // Needs a save the game has already written and is no longer running on.
        using var store = PreferenceStoreOpener.Open(save).Store;
        var ids = store.GetString("CHIPS_IDS", "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        // A chip without a stored cell reads as -1, which matches no board cell, and is dropped.
        var kept = ids.Where(i => cells.Contains(store.GetInt("CHIP_" + i + "_CELL_ID", -1))).ToList();
        // Fails early if a cell asked for holds no chip, since the later counts would mean
        // nothing.
        Assert.Equal(cells.Length, kept.Count);
        // Only the list of ids is rewritten; the keys of the chips taken off stay in the store.
        store.SetString("CHIPS_IDS", string.Join(",", kept));
        store.SetInt("CURRENCY_Energy", 100);
        store.Commit();
    }

    /// <summary>
    /// Counts the chips by the ids listed. A missing energy value reads as -1.
    /// </summary>
    private (int Chips, int Energy) saved()
    {
        using var store = PreferenceStoreOpener.Open(save).Store;
        return (store.GetString("CHIPS_IDS", "").Split(',', StringSplitOptions.RemoveEmptyEntries).Length, store.GetInt("CURRENCY_Energy", -1));
    }

    /// <summary>
    /// Plays on a save holding only the sources named: on each, a held click selects
    /// it, then its taps and held clicks each drop an item. Gives the items and the energy the
    /// clicks took, and what the game said.
    /// </summary>
    private (int Items, int Energy, string Errors) clickSources(IReadOnlyDictionary<string, string?> environment, params (string Source, int Taps, int Held)[] plan)
    {
        // In the order of the plan, so cells[k] belongs to plan[k].
        var cells = plan.Select(p => sourceCell(p.Source)).ToArray();
        var (freshCode, _, freshErrors) = GameProcess.Run("--board", "--data-dir", save, "--frames", "30", "--fresh");
        Assert.True(freshCode == 0, $"exit {freshCode}: {freshErrors}");
        keepOnly(cells);
        // Taken after the thinning, so chips found beyond this count are drops.
        var before = saved();

        using var game = GameProcess.StartWithLayout(environment, "--board", "--data-dir", save, "--frames", "7200");
        var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
        using var window = new XWindow(id);
        var watch = new WindowWatch(game, window);
        watch.Until(s => cells.All(c => showsChip(s, game, c)), "the board to be drawn");
        for (var k = 0; k < plan.Length; k++)
        {
            var at = XDo.ToWindow(id, game.CellCentre(cells[k]));
            // Selects the source without dropping anything, and leaves the pointer on it: Tap
            // takes no position and lands where the pointer stands. A plan of 5 taps and 2 held
            // clicks thus makes 8 clicks and 7 drops.
            XDo.Click(id, at);
            Thread.Sleep(300);
            for (var i = 0; i < plan[k].Taps; i++)
            {
                XDo.Tap();
                Thread.Sleep(250);
            }
            for (var i = 0; i < plan[k].Held; i++)
            {
                XDo.Click(id, at);
                Thread.Sleep(250);
            }
        }
        // Gives the game time to handle the last click before it is asked to close.
        Thread.Sleep(500);
        window.RequestClose();
        var (code, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"exit {code}: {errors}");
        var after = saved();
        // Items grow and energy shrinks, hence the opposite order of the two subtractions.
        return (after.Chips - before.Chips, before.Energy - after.Energy, errors);
    }

    [Fact]
    public void taps_on_a_selected_source_drop_an_item_each_and_held_clicks_count_once()
    {
        // The toolbox drops 8 before it recharges, the flower pot 6.
        var (items, energy, errors) = clickSources(new Dictionary<string, string?>(), ("Toolbox", 5, 2), ("FlowerPot", 5, 0));
        // 5 + 2 from the toolbox and 5 from the flower pot, at one energy each. Both stay below
        // the number they drop before recharging, so a lost or doubled click shows in the sum.
        Assert.Equal(12, items);
        Assert.Equal(12, energy);
        Assert.DoesNotContain("may be missed", errors);
    }

    /// <summary>Every item a source can drop, by the content next to the program.</summary>
    private static HashSet<string> dropsOf(string sourceId)
    {
        foreach (var file in Directory.GetFiles(Path.Combine(StartBoard.ContentFolder, "Items"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var item in doc.RootElement.GetProperty("items").EnumerateArray())
            {
                if (item.GetProperty("id").GetString() != sourceId) continue;
                var drops = item.GetProperty("drops").EnumerateArray().Select(d => d.GetProperty("item").GetString()!).ToHashSet();
                // The chain may be absent or not an array; where present, its items count as
                // possible drops too.
                if (item.TryGetProperty("hardDropChain", out var chain) && chain.ValueKind == JsonValueKind.Array)
                    drops.UnionWith(chain.EnumerateArray().Select(c => c.GetString()!));
                return drops;
            }
        }
        throw new InvalidOperationException("no item " + sourceId);
    }

    [Fact]
    public void a_tap_right_after_the_pointer_moved_counts_where_the_pointer_went()
    {
        var toolbox = sourceCell("Toolbox");
        var pot = sourceCell("FlowerPot");
        // The full id is needed to look up the drops, while sourceCell matched by prefix.
        var potItem = StartBoard.Cells()[pot].Item!;
        var (freshCode, _, freshErrors) = GameProcess.Run("--board", "--data-dir", save, "--frames", "30", "--fresh");
        Assert.True(freshCode == 0, $"exit {freshCode}: {freshErrors}");
        keepOnly(toolbox, pot);
        List<string> idsBefore;
        // The store is closed again before the game starts on the same save.
        using (var store = PreferenceStoreOpener.Open(save).Store) idsBefore = store.GetString("CHIPS_IDS", "").Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();

        using (var game = GameProcess.StartWithLayout("--board", "--data-dir", save, "--frames", "7200"))
        {
            var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
            using var window = new XWindow(id);
            new WindowWatch(game, window).Until(s => showsChip(s, game, toolbox) && showsChip(s, game, pot), "the board to be drawn");
            // With the toolbox selected, a click counted at the old pointer position would drop a
            // toolbox item.
            XDo.Click(id, XDo.ToWindow(id, game.CellCentre(toolbox)));
            Thread.Sleep(300);
            // The move and the click reach the game in one frame: the click selects the pot, not the toolbox under the pointer before.
            var (x, y) = XDo.ToWindow(id, game.CellCentre(pot));
            // One command carries both the move and the click, with no pause between them as
            // separate calls would have.
            XDo.Run("mousemove", "--window", id, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");
            Thread.Sleep(300);
            for (var i = 0; i < 3; i++)
            {
                XDo.Tap();
                Thread.Sleep(250);
            }
            Thread.Sleep(500);
            window.RequestClose();
            var (code, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(60));
            Assert.True(code == 0, $"exit {code}: {errors}");
        }

        using var after = PreferenceStoreOpener.Open(save).Store;
        // Ids known before the run, those of the two sources, are taken out, which leaves the new
        // items.
        var dropped = after.GetString("CHIPS_IDS", "").Split(',', StringSplitOptions.RemoveEmptyEntries).Except(idsBefore)
            .Select(i => after.GetString("CHIP_" + i + "_ITEM_ID", "")).ToList();
        Assert.Equal(3, dropped.Count);
        var potDrops = dropsOf(potItem);
        // The count alone can't tell a misplaced click: it would drop one toolbox item, the first
        // tap would then select the pot and the other two would drop, again 3 in all. Where the
        // items come from decides.
        Assert.All(dropped, item => Assert.Contains(item, potDrops));
    }

    [Fact]
    public void with_the_platform_events_switched_off_the_game_says_so_once_and_held_clicks_still_count()
    {
        // Held clicks alone are planned, since quick taps are what this mode may miss.
        var (items, _, errors) = clickSources(new Dictionary<string, string?> { ["HOMEMERGE_PRESS_EVENTS"] = "0" }, ("Toolbox", 0, 3));
        Assert.Equal(3, items);
        var said = errors.Split('\n').Where(l => l.Contains("may be missed", StringComparison.Ordinal)).ToList();
        // Exactly one line: none would hide the limitation, and more would mean it is repeated
        // during play.
        Assert.True(said.Count == 1, "expected one line about quick clicks: " + errors);
        Assert.Contains("HOMEMERGE_PRESS_EVENTS", said[0]);
    }
}
