/*
 * Checks how the game picks its landscape or portrait group at start and what the landscape board
 * then looks like. The group is stored under UG_ORIENTATION, 1 for landscape and 0 for portrait,
 * and once stored it wins over the landscape flag unless the start is a fresh one. Layout tests
 * read the static controllers of one running host. Save tests start the game twice on the same
 * store or folder and end the first run before the second begins.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Storage;
using Homemerge.Engine.Ui;
using Homemerge.Game.App;
using Homemerge.Game.Board;
using Homemerge.Game.Content;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Ui;

/// <summary>The whole game in the landscape group: the 9 x 7 board in a 16:9 canvas.</summary>
[Collection("Game")]
public sealed class LandscapeStartTests
{
    [Fact]
    public void a_landscape_start_lays_out_the_landscape_board_in_9_columns_and_7_rows()
    {
        using var host = HeadlessHost.Start(landscape: true);
        Assert.True(GameApp.IsLandscape);
        Assert.Equal(1, host.Store.GetInt("UG_ORIENTATION"));
        Assert.Equal((9, 7), (FieldController.widthField, FieldController.heightField));

        var layout = ContentLibrary.current.landscape;
        // Only places with an item get a chip, so the filled places of the start layout are
        // counted and not all 63 cells.
        var filled = layout.startField.Sum(r => r.row.Count(e => e.item != null));
        Assert.Equal(filled, ItemsController.chips.Count);
        // Cell k maps to row k / 9 and column k % 9, so cell 20 is row 2, column 2. For an empty
        // place both sides are null, which Same accepts.
        for (var k = 0; k < 63; k++)
            Assert.Same(layout.startField[k / 9].row[k % 9].item, B.chipIn(k)?.item);

        // Cell k stands in column k % 9 and row k / 9, left to right and top to bottom.
        var cells = FieldController.instance!.cellsList;
        // Each cell is compared with the one before it, so the loop begins at 1. Cell 9 has to
        // stand lower than cell 8 and further left, while cell 10 has to stand level with cell 9
        // and to its right. Y grows upwards.
        for (var k = 1; k < 63; k++)
        {
            var (prev, cell) = (cells[k - 1].Position, cells[k].Position);
            if (k % 9 == 0) Assert.True(cell.Y < prev.Y && cell.X < prev.X, $"cell {k} does not start a new row");
            else Assert.True(MathF.Abs(cell.Y - prev.Y) < 0.01f && cell.X > prev.X, $"cell {k} is not right of cell {k - 1}");
        }
    }

    [Fact]
    public void the_landscape_board_and_windows_fit_the_16_by_9_canvas_without_overlapping()
    {
        using var host = HeadlessHost.Start(landscape: true);
        var ui = UIController.instance!;
        var canvas = (RectTransform)ui.canvasUI!.Transform;
        Assert.Equal(1150, canvas.Size.Y, 0.5f);
        // 1150 times 16 / 9 is about 2044.4, and half a unit of rounding is allowed.
        Assert.Equal(1150 * 16f / 9f, canvas.Size.X, 0.5f);

        var frame = (RectTransform)ui.grid!.Transform.Parent!;
        var (fMin, fMax) = frame.WorldRect();
        var frameSize = fMax - fMin;
        Assert.True(frameSize.X > frameSize.Y, "the frame is not wider than high");
        // Nine by seven cells give a ratio of about 1.286. The border of the frame may move it
        // between about 1.247 and 1.363.
        Assert.InRange(frameSize.X / frameSize.Y, 9 / 7f * 0.97f, 9 / 7f * 1.06f);
        Assert.Equal(90, frame.Find("GridBg")!.LocalEulerAngles.Z, 3);

        // The header may reach a little past the top edge: its pills sit low in its rectangle.
        var (cMin, cMax) = canvas.WorldRect();
        var parts = new[] { frame, ui.infoPanel!, ui.storageTr!, ui.headerCurrencies!, (RectTransform)InventoryController.instance!.inventoryButton!.Transform };
        foreach (var part in parts)
        {
            var (min, max) = part.WorldRect();
            // The 40 units of slack apply only at the top and bottom edges. Across, the parts must
            // stay fully inside the canvas.
            Assert.True(min.X >= cMin.X && max.X <= cMax.X && min.Y >= cMin.Y - 40 && max.Y <= cMax.Y + 40, $"{part.GameObject.Name} leaves the screen");
        }
        foreach (var side in new[] { ui.infoPanel!, ui.storageTr!, (RectTransform)InventoryController.instance.inventoryButton.Transform })
        {
            var (min, max) = side.WorldRect();
            // These parts have to stand wholly to the left or right of the frame. Lying above or
            // below it would not pass.
            Assert.True(max.X < fMin.X || min.X > fMax.X, $"{side.GameObject.Name} overlaps the board");
        }
    }

    [Fact]
    public void a_tap_on_a_landscape_cell_selects_its_chip()
    {
        using var host = HeadlessHost.Start(landscape: true);
        // Only a chip whose trash is 0 is tapped. Last throws if the start layout holds none.
        var chip = ItemsController.chips.Last(c => c.trash == 0);
        host.Tap(chip.GameObject);
        Assert.Same(chip, Chip.instance);
    }

    [Fact]
    public void the_landscape_flag_sets_the_group_of_a_new_save_only()
    {
        // Both runs share this store. The first one saves the portrait group, and that is what the
        // flag of the second run meets.
        var store = new MemoryPreferenceStore();
        using (HeadlessHost.Start(store))
        {
            Assert.False(GameApp.IsLandscape);
        }
        // The player already has a portrait board: it stays portrait.
        using (HeadlessHost.Start(store, landscape: true))
        {
            Assert.False(GameApp.IsLandscape);
            // The default of -1 tells a stored 0 from a missing key, so this proves that the
            // portrait group was really written.
            Assert.Equal(0, store.GetInt("UG_ORIENTATION", -1));
            Assert.Equal((7, 9), (FieldController.widthField, FieldController.heightField));
            Assert.Equal(new Vector2(1080, 1920), Platform.ScreenSize);
        }
    }

    [Fact]
    public void the_saved_group_decides_the_layout_on_every_start()
    {
        var store = new MemoryPreferenceStore();
        // Starting and disposing is enough, because the group is saved during the start itself.
        // The next start gets no flag and can know the group only from the store.
        using (HeadlessHost.Start(store, landscape: true))
        {
        }
        using var host = HeadlessHost.Start(store);
        Assert.True(GameApp.IsLandscape);
        Assert.Equal(new Vector2(1920, 1080), Platform.ScreenSize);
        Assert.Equal((9, 7), (FieldController.widthField, FieldController.heightField));
        Assert.Equal(9, UIController.instance!.grid!.ColumnCount);
    }

    [Fact]
    public void a_fresh_start_with_the_landscape_flag_replaces_an_old_portrait_save()
    {
        // This test goes through GameApp directly with a data folder on disk, and the random part
        // of the name keeps runs from meeting each other's saves.
        var folder = Path.Combine(Path.GetTempPath(), "hm-landscape-" + Guid.NewGuid().ToString("N"));
        try
        {
            GameApp.Start(new GameStartup { DataFolder = folder, ContentFolder = HeadlessHost.DefaultContentFolder, Portrait = true });
            GameApp.Frame(1 / 60.0);
            Assert.False(GameApp.IsLandscape);
            GameApp.Shutdown();

            // The first game is shut down and the process state reset before the next start, so
            // the portrait group can reach it only through the folder.
            ProcessState.Reset();
            // Fresh is what lets the Landscape flag win here. In the tests above, the same flag on
            // an existing save changes nothing.
            GameApp.Start(new GameStartup { DataFolder = folder, ContentFolder = HeadlessHost.DefaultContentFolder, Fresh = true, Landscape = true });
            GameApp.Frame(1 / 60.0);
            Assert.True(GameApp.IsLandscape);
            Assert.Equal(1, Platform.Store.GetInt("UG_ORIENTATION"));
            Assert.Equal(9, FieldController.widthField);
        }
        finally
        {
            // Runs after a failed assertion too, so a game left running does not leak into the
            // next test.
            GameApp.Shutdown();
            ProcessState.Reset();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
