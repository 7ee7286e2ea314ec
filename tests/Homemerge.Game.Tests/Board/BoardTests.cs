/*
 * Checks how the board is filled, saved and restored, and how it finds free and nearest cells.
 * Tests of saving start a game on a MemoryPreferenceStore, close it, sometimes edit the saved
 * keys, and start a second game on the same store. The others start a new game and empty or fill
 * cells through the Board helper. Chips are found by cell with B.chipIn and compared with the
 * static list in ItemsController.
 */
using System.Numerics;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Storage;
using Homemerge.Game.Board;
using Homemerge.Game.Content;
using Homemerge.Game.Tests.Support;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Board;

/// <summary>
/// xUnit runs the tests of one collection one after another. That is needed here because the board,
/// the chip list and the log sinks are static.
/// </summary>
[Collection("Game")]
public sealed class BoardTests
{
    [Fact]
    public void a_new_game_lays_out_the_start_field_row_by_row()
    {
        using var host = HeadlessHost.Start();
        var layout = ContentLibrary.current.portrait;
        // Ids go in cell order over the cells that hold something; empty cells stay free.
        var nextId = 0;
        // The 63 cells are 9 rows of 7, so cell k is row k / 7 and column k % 7: cell 24 is row 3,
        // column 3.
        for (var k = 0; k < 63; k++)
        {
            var entry = layout.startField[k / 7].row[k % 7];
            var chip = B.chipIn(k);
            if (entry.item == null)
            {
                Assert.Null(chip);
                continue;
            }
            Assert.NotNull(chip);
            Assert.Equal(nextId, chip!.id);
            Assert.Equal(k, chip.cellId);
            Assert.Same(entry.item, chip.item);
            // The fallback of -9 makes a key that was never written fail, where a fallback of 0
            // could pass for a clean chip.
            Assert.Equal(entry.trash, host.Store.GetInt($"CHIP_{nextId}_TRASH", -9));
            nextId++;
        }
        Assert.InRange(nextId, 50, 62);
        Assert.Equal(nextId, ItemsController.chips.Count);
        Assert.Equal(nextId - 1, host.Store.GetInt("CHIP_LAST_ID"));
        // The saved list starts with a comma, as in ",0,1,2", so code that splits it meets an
        // empty first entry.
        Assert.Equal("," + string.Join(",", Enumerable.Range(0, nextId)), host.Store.GetString("CHIPS_IDS"));
    }

    [Fact]
    public void a_returning_game_restores_only_the_listed_chips_in_their_cells()
    {
        var store = new MemoryPreferenceStore();
        using (HeadlessHost.Start(store))
        {
        }
        // The first game wrote keys for the whole start field. Shortening only this list shows
        // that it decides which chips come back, although the other chips' keys are still stored.
        store.SetString("CHIPS_IDS", ",3,7");
        using var host = HeadlessHost.Start(store);
        Assert.Equal(new[] { 3, 7 }, ItemsController.chips.Select(c => c.id));
        Assert.Equal(3, B.chipIn(3)!.id);
        Assert.Equal(7, B.chipIn(7)!.id);
        Assert.Equal(0, FieldController.firstFreeCellId);
        Assert.Equal("3", FieldController.instance!.cellsList[3].Find("CounterText")!.GameObject.GetComponent<Engine.Ui.Text>()!.Value);
    }

    [Fact]
    public void a_restart_puts_every_chip_back_where_it_was()
    {
        var store = new MemoryPreferenceStore();
        Dictionary<int, (string, int)> before;
        using (var first = HeadlessHost.Start(store))
        {
            B.free(5, 20, 40);
            // Copied out while the first game is running, because the static chip list belongs to
            // the second game afterwards.
            before = ItemsController.chips.ToDictionary(c => c.id, c => (c.item.id, c.cellId));
        }
        using var second = HeadlessHost.Start(store);
        var after = ItemsController.chips.ToDictionary(c => c.id, c => (c.item.id, c.cellId));
        Assert.Equal(before, after);
        foreach (var chip in ItemsController.chips) Assert.Same(chip, B.chipIn(chip.cellId));
        Assert.Null(B.chipIn(20));
    }

    [Fact]
    public void first_free_cell_and_a_full_board()
    {
        using var host = HeadlessHost.Start();
        var firstEmpty = FieldController.instance!.cellsList.FindIndex(FieldController.isFree);
        Assert.Equal(firstEmpty, FieldController.firstFreeCellId);
        for (var i = 0; i < 63; i++)
            if (B.chipIn(i) == null) B.put("Tool_1", i);
        // -1 is the answer for "no free cell", both for the board and for a single chip looking
        // around itself.
        Assert.Equal(-1, FieldController.firstFreeCellId);
        Assert.Equal(-1, B.chipIn(10)!.freeNearestCell);
        // The range starts at 10 and has 53 numbers, so it empties cells 10 to 62.
        B.free(Enumerable.Range(10, 53).ToArray());
        Assert.Equal(10, FieldController.firstFreeCellId);
    }

    /// <summary>
    /// The chip stands in 10, row 1, column 3. Its side neighbours are 3, 9, 11 and 17 and its
    /// diagonals 2, 4, 16 and 18. Between equally near cells the lowest number wins, whatever the
    /// order they were emptied in, and 24, two rows down, loses to the diagonal 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 9, 11, 17 }, 3)]
    [InlineData(new[] { 17, 11, 9 }, 9)]
    [InlineData(new[] { 2, 4, 16, 18 }, 2)]
    [InlineData(new[] { 18, 16 }, 16)]
    [InlineData(new[] { 24, 2 }, 2)]
    public void the_nearest_free_cell_is_a_side_neighbour_first_then_a_diagonal(int[] free, int expected)
    {
        using var host = HeadlessHost.Start();
        B.free(free);
        Assert.Equal(expected, B.chipIn(10)!.freeNearestCell);
    }

    [Fact]
    public void the_nearest_cell_follows_the_cells_when_the_grid_lays_them_out_again_or_one_is_moved()
    {
        using var host = HeadlessHost.Start();
        var field = FieldController.instance!;
        var cells = field.cellsList;
        // Measures the cell anew at each call, so calls before and after a layout can be compared.
        Vector3 centre(int k) => new(HeadlessHost.CentreOf(cells[k].GameObject), 0);
        Assert.Equal(24, field.nearestCell(centre(24)));
        var before = centre(24);

        // A wider grid moves every cell; the point where cell 24 stood is now nearer another.
        field.cells!.Spacing += new Vector2(60, 60);
        host.Frames(1);
        Assert.NotEqual(before, centre(24));
        // Steps of 8 go one row down and one column right, which samples different rows and
        // columns without trying every cell.
        for (var k = 0; k < cells.Count; k += 8) Assert.Equal(k, field.nearestCell(centre(k)));

        // One cell moved by hand, within the frame, before any layout puts it back.
        var far = centre(62) + new Vector3(5000, 0, 0);
        cells[3].Position = far;
        // No frame runs between the move and the question, so an answer from remembered positions
        // would miss cell 3.
        Assert.Equal(3, field.nearestCell(far));
    }

    [Fact]
    public void a_saved_chip_of_an_unknown_item_is_left_out_with_a_warning_and_keeps_its_keys()
    {
        var store = new MemoryPreferenceStore();
        using (HeadlessHost.Start(store))
        {
        }
        store.SetString("CHIP_4_ITEM_ID", "Spaceship_9");
        var log = new CapturingLogSink();
        // Added before the game starts, since the warning comes while the saved chips are being
        // loaded.
        DebugLog.AddSink(log);
        try
        {
            using var host = HeadlessHost.Start(store);
            // One chip fewer than the list names. Empty entries are skipped because of the list's
            // leading comma.
            Assert.Equal(store.GetString("CHIPS_IDS").Split(',').Count(p => p.Length > 0) - 1, ItemsController.chips.Count);
            Assert.Null(B.chipIn(4));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Spaceship_9"));
            Assert.Equal("Spaceship_9", store.GetString("CHIP_4_ITEM_ID"));
            Assert.Contains("4", store.GetString("CHIPS_IDS").Split(','));
        }
        finally
        {
            // Sinks are static, so this one must go even when an assert fails, or it would keep
            // collecting in later tests.
            DebugLog.RemoveSink(log);
        }
    }
}
