/*
 * Drives the board with simulated keys and taps and checks where the cursor, the chips and the
 * selection end up. Apart from the plain grid-step table, each test starts its own headless game
 * on an empty board, puts chips into numbered cells, sends input and lets game time run before it
 * asserts. The results are read back through static objects such as FieldController.instance,
 * Chip.instance and TapToMove.setting, so the host must be started first. The shared "Game"
 * collection keeps xUnit from running these tests alongside others that use the same statics.
 */
using System.Numerics;
using Homemerge.Engine.Input;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Board;

/// <summary>The board played with the keys: the cursor's moves, carrying and putting down, and tap-to-move.</summary>
[Collection("Game")]
public sealed class BoardCursorTests
{
    /// <summary>
    /// Looked up again on every use, because the cursor belongs to the current FieldController and
    /// each test starts a new game.
    /// </summary>
    private static BoardCursor cursor => FieldController.instance!.cursor!;

    /// <summary>
    /// A button under the cursor wins over the cell number, so one string can tell "RoomButton"
    /// from "cell 56" in the expected results.
    /// </summary>
    private static string at(BoardCursor c) => c.button?.GameObject.Name ?? "cell " + c.cell;

    /// <summary>Shows the cursor (the first press only shows it) and walks it over the grid to a cell.</summary>
    internal static void walkTo(HeadlessHost host, int cell)
    {
        if (!cursor.shown) host.Press(Key.Right);
        // The width is read from the running board, so the same walk works on the 7-wide portrait
        // grid and the 9-wide landscape one.
        var width = FieldController.widthField;
        // The longest walk on a 7 x 9 grid is 8 rows plus 6 columns, 14 presses. The guard of 40
        // only ends a walk that is stuck, and the assert after the loop then reports it.
        for (var guard = 0; cursor.cell != cell && guard < 40; guard++)
        {
            var here = cursor.cell;
            // Rows are settled before columns, by integer division and remainder. From 31 (row 4,
            // column 3) to 18 (row 2, column 4) the walk is Up to 24, Up to 17, then Right to 18.
            host.Press(here / width > cell / width ? Key.Up
                : here / width < cell / width ? Key.Down
                : here % width > cell % width ? Key.Left : Key.Right);
        }
        Assert.Equal(cell, cursor.cell);
    }

    private static void press(HeadlessHost host, params Key[] keys)
    {
        foreach (var key in keys) host.Press(key);
    }

    /// <summary>
    /// Cells are numbered row by row, so 31 is row 4, column 3, and a vertical step changes the
    /// number by 7. The rows for 6 and 7 guard against wrapping: 6 + 1 is a valid cell number but
    /// lies at the start of the next row, so the step must give -1.
    /// </summary>
    public static TheoryData<int, GameAction, int> GridSteps => new()
    {
        // from, direction, to (-1: past the edge) on the 7 x 9 portrait grid
        { 31, GameAction.Right, 32 },
        { 31, GameAction.Left, 30 },
        { 31, GameAction.Up, 24 },
        { 31, GameAction.Down, 38 },
        { 6, GameAction.Right, -1 },
        { 7, GameAction.Left, -1 },
        { 3, GameAction.Up, -1 },
        { 59, GameAction.Down, -1 },
        { 62, GameAction.Left, 61 },
    };

    [Theory]
    [MemberData(nameof(GridSteps))]
    public void a_step_inside_the_grid_keeps_the_row_or_the_column_and_stops_at_the_edge(int from, GameAction direction, int to) =>
        Assert.Equal(to, BoardCursorMoves.step(from, direction, 7, 9));

    /// <summary>
    /// The cell numbers depend on the orientation: 56 to 62 is the bottom row in portrait, 54 to 62
    /// in landscape, where a row holds 9. The button reached depends on the column left from (56
    /// leads to RoomButton, 59 to InventoryButton) and on the chip there: with Tool_2 in 59 the
    /// same key reaches SellButton. The rows that go out and back check that the cursor returns to
    /// the cell it left.
    /// </summary>
    public static TheoryData<bool, int, string, Key[], string> ScreenMoves => new()
    {
        // landscape, start cell, chip put there ("" none), keys, where the cursor ends
        { false, 31, "", new[] { Key.Right }, "cell 32" },
        { false, 0, "", new[] { Key.Left }, "cell 0" },
        { false, 56, "", new[] { Key.Down }, "RoomButton" },
        { false, 56, "", new[] { Key.Down, Key.Up }, "cell 56" },
        { false, 56, "", new[] { Key.Down, Key.Right }, "InventoryButton" },
        { false, 56, "", new[] { Key.Down, Key.Right, Key.Left, Key.Up }, "cell 56" },
        { false, 59, "", new[] { Key.Down }, "InventoryButton" },
        { false, 62, "", new[] { Key.Down, Key.Down }, "Bg" },
        { false, 59, "Tool_2", new[] { Key.Down }, "SellButton" },
        { true, 54, "", new[] { Key.Left }, "InventoryButton" },
        { true, 54, "", new[] { Key.Left, Key.Right }, "cell 54" },
        { true, 54, "", new[] { Key.Down }, "cell 54" },
        { true, 54, "", new[] { Key.Left, Key.Left }, "RoomButton" },
        { true, 62, "", new[] { Key.Right }, "Bg" },
    };

    [Theory]
    [MemberData(nameof(ScreenMoves))]
    public void past_the_board_the_cursor_reaches_the_screens_buttons_and_comes_back(bool landscape, int start, string chip, Key[] keys, string expected)
    {
        using var host = B.emptyBoard(landscape: landscape);
        if (chip.Length > 0) B.put(chip, start);
        host.Frames(1);
        walkTo(host, start);
        press(host, keys);
        Assert.Equal(expected, at(cursor));
    }

    [Fact]
    public void the_cursor_shows_on_the_first_arrow_marks_the_chip_in_the_panel_and_goes_with_the_pointer()
    {
        using var host = B.emptyBoard();
        // Cell 32 is one step right of 31, where the cursor first appears, so the second press
        // lands on the chip.
        var chip = B.put("Tool_2", 32);
        host.Frames(1);
        Assert.False(cursor.ring!.GameObject.ActiveSelf);
        Assert.Equal(GameUI.NoSelectionHelp, GameUI.instance!.itemHelpText!.Value);
        host.Press(Key.Right);
        Assert.True(cursor.ring.GameObject.ActiveSelf);
        // Nothing under it: the panel's words name the keys.
        Assert.Equal("Move with the arrows. Enter lifts a chip, Enter on its twin merges them.", GameUI.instance.itemHelpText.Value);
        Assert.Equal(31, cursor.cell);
        // This press really moves the cursor, from 31 to 32, and moving onto a chip also selects
        // it, which the panel title shows.
        host.Press(Key.Right);
        Assert.Same(chip, Chip.instance);
        Assert.Equal(chip.item.title, GameUI.instance!.itemTitleText!.Value);
        // Over the chip's cell, a little larger than it.
        var (min, max) = ((Engine.Scene.RectTransform)B.cell(32)).WorldRect();
        var (rmin, rmax) = cursor.ring.WorldRect();
        Assert.True(rmin.X < min.X && rmax.X > max.X && rmin.Y < min.Y && rmax.Y > max.Y);
        // Cell 33 is empty, so stepping onto it must clear the selection left from cell 32.
        host.Press(Key.Right);
        Assert.Null(Chip.instance);

        host.TapAt(HeadlessHost.CentreOf(chip.GameObject));
        host.Frames(1);
        Assert.False(cursor.ring.GameObject.ActiveSelf);
        // The tap left the chip selected, and the panel would go on describing it. Only without a
        // selection can the help text show that the wording for keys went away with the cursor.
        Chip.deselect();
        host.Frames(1);
        Assert.Equal(GameUI.NoSelectionHelp, GameUI.instance.itemHelpText.Value);
    }

    /// <summary>
    /// Crosses both ways of playing with every row of the drag's table, putting the way in front of
    /// the row's own values. A row added to DropCases is therefore tested here twice without
    /// further work.
    /// </summary>
    public static IEnumerable<object[]> PutDownCases() =>
        from way in new[] { "keys", "tap" }
        from object[] c in DragAndMergeTests.DropCases
        select new object[] { way }.Concat(c).ToArray();

    /// <summary>The drag's table, played by carrying with the keys and by tap-to-move: the same outcomes.</summary>
    [Theory]
    [MemberData(nameof(PutDownCases))]
    public void carrying_with_the_keys_and_tap_to_move_end_as_the_drag_does(string way, string dragged, string target, int trash, string expectFrom, string expectTo)
    {
        // Both cells lie in row 2 of the portrait grid, side by side, so one step carries the chip
        // across.
        const int from = 17, to = 18;
        using var host = B.emptyBoard();
        var chip = B.put(dragged, from);
        // An empty target leaves cell 18 free, and "self" means the chip is put down on the cell
        // it came from, so neither places a second chip.
        if (target is not ("" or "self")) B.put(target, to, trash);
        host.Frames(1);
        var onto = target == "self" ? from : to;

        if (way == "keys")
        {
            walkTo(host, from);
            host.Press(Key.Enter);
            Assert.Same(chip, cursor.carried);
            Assert.True(chip.isDragging);
            walkTo(host, onto);
            // Enter lifted the chip and Space puts it down, so the case covers both keys.
            host.Press(Key.Space);
            Assert.Null(cursor.carried);
        }
        else
        {
            // Set to On outright, because under Auto the taps would move nothing until a key had
            // been used, and this branch presses none.
            TapToMove.setting = TapToMove.On;
            host.Tap(chip.GameObject);
            Assert.Same(chip, Chip.instance);
            // The second tap goes to whatever is in the target cell. For "self" that is the
            // carried chip again, and for an empty target it is the middle of the cell.
            var other = B.chipIn(onto);
            if (other != null) host.Tap(other.GameObject);
            else host.TapAt(HeadlessHost.CentreOf(B.cell(onto).GameObject));
        }
        host.Step(1);

        // A tap on a chip it does not merge with selects that chip instead of swapping: the
        // tap keeps its meaning (pick another chip, tap a source).
        var tapSelects = way == "tap" && target is not ("" or "self") && expectFrom == target && expectTo == dragged && trash == 0;
        if (tapSelects) (expectFrom, expectTo) = (dragged, target);
        var layout = B.layout();
        Assert.Equal(expectFrom, layout[from]);
        Assert.Equal(expectTo, layout[to]);
        if (tapSelects) Assert.Same(B.chipIn(to), Chip.instance);
        // Whatever the outcome, the saved cell must match the real one, and a chip must rest
        // exactly in its cell with no drag left open.
        foreach (var c in ItemsController.chips)
        {
            Assert.Same(c, B.chipIn(host.Store.GetInt($"CHIP_{c.id}_CELL_ID")));
            Assert.Equal(Vector3.Zero, c.Transform.LocalPosition);
            Assert.False(c.isDragging);
        }
    }

    [Fact]
    public void with_tap_to_move_on_a_tapped_source_still_drops_while_another_chip_is_selected()
    {
        using var host = B.emptyBoard();
        var chip = B.put("Tool_2", 17);
        var source = B.put("Toolbox_2", 18);
        host.Frames(1);
        TapToMove.setting = TapToMove.On;
        host.Tap(chip.GameObject);
        // Counted after the first chip is selected, so that only the taps on the source can change
        // the number.
        var before = ItemsController.chips.Count;
        host.Tap(source.GameObject);
        host.Tap(source.GameObject);
        host.Step(1);
        Assert.Same(chip, B.chipIn(17));
        Assert.Same(source, B.chipIn(18));
        // Two taps on the source give exactly one new chip, and neither tap moves the selected
        // chip towards it.
        Assert.Equal(before + 1, ItemsController.chips.Count);
    }

    [Fact]
    public void a_carried_chip_follows_the_cursor_and_escape_puts_it_back()
    {
        using var host = B.emptyBoard();
        var chip = B.put("Tool_2", 17);
        host.Frames(1);
        walkTo(host, 17);
        // The ring's size is taken while the cursor already stands on the chip, so the later
        // difference comes from lifting alone.
        var resting = cursor.ring!.SizeDelta;
        host.Press(Key.Enter);
        // Carrying looks different: the ring stands farther out, the chip is lifted.
        Assert.True(cursor.ring.SizeDelta.X > resting.X);
        // Right and Down go from 17 to 18 to 25, a column and a row, so following is checked both
        // ways.
        press(host, Key.Right, Key.Down);
        Assert.Equal(25, cursor.cell);
        Assert.InRange(Vector2.Distance(HeadlessHost.CentreOf(B.cell(25).GameObject), new Vector2(chip.Transform.Position.X, chip.Transform.Position.Y)), 0f, 0.01f);

        host.Press(Key.Escape);
        host.Step(1);
        // Escape only put the chip back: it opened no settings.
        Assert.False(UIController.isPopupOpen(UIController.SettingsPopup));
        Assert.Null(cursor.carried);
        Assert.Same(chip, B.chipIn(17));
        // Escape takes the cursor back along with the chip, from 25 to 17.
        Assert.Equal(17, cursor.cell);
        Assert.Equal(Vector3.Zero, chip.Transform.LocalPosition);
        Assert.False(chip.isDragging);
    }

    [Fact]
    public void a_carried_chip_can_be_put_into_the_bag()
    {
        using var host = B.emptyBoard();
        // Cell 57 is in the bottom row, so a single Down while carrying leaves the grid for the
        // bag button.
        var chip = B.put("Tool_2", 57);
        host.Frames(1);
        walkTo(host, 57);
        host.Press(Key.Enter);
        host.Press(Key.Down);
        Assert.Equal("InventoryButton", at(cursor));
        host.Press(Key.Enter);
        host.Step(1);
        Assert.True(chip.inInventory);
        // A chip in the bag is saved with cell -1, and the cursor returns to the cell the chip was
        // lifted from.
        Assert.Equal(-1, host.Store.GetInt($"CHIP_{chip.id}_CELL_ID"));
        Assert.Equal(57, cursor.cell);
    }

    [Fact]
    public void enter_on_a_source_drops_and_a_webbed_chip_is_not_picked_up()
    {
        using var host = B.emptyBoard();
        var source = B.put("Toolbox_1", 31);
        var webbed = B.put("Tool_2", 33, trash: 1);
        // Gives the source energy to spend, so a missing drop cannot be blamed on an empty purse.
        Currency.energy!.value = 100;
        host.Step(1);
        walkTo(host, 32);
        host.Press(Key.Left);
        var before = ItemsController.chips.Count;
        host.Press(Key.Enter);
        host.Step(1);
        Assert.Null(cursor.carried);
        // The new chip shows that Enter made the source drop, and the null carried chip that it
        // was not lifted as an ordinary one would be.
        Assert.Equal(before + 1, ItemsController.chips.Count);
        Assert.Same(source, B.chipIn(31));

        // Two steps right lead from the source in 31 to the webbed chip in 33.
        press(host, Key.Right, Key.Right);
        host.Press(Key.Enter);
        Assert.Null(cursor.carried);
        Assert.False(webbed.isDragging);
        Assert.Equal(Chip.webbedText(webbed.item), Toast.current);
    }

    [Fact]
    public void a_button_under_the_cursor_is_pressed_and_an_open_popup_holds_the_cursor_still()
    {
        using var host = B.emptyBoard();
        host.Frames(1);
        walkTo(host, 59);
        host.Press(Key.Down);
        Assert.Equal("InventoryButton", at(cursor));
        host.Press(Key.Enter);
        host.Step(0.5);
        Assert.True(UIController.isPopupOpen(UIController.InventoryPopup));
        // With no popup open, Up would leave the button for the board, so an unchanged position
        // shows that the keys were held back.
        press(host, Key.Up, Key.Up);
        Assert.Equal("InventoryButton", at(cursor));
        Assert.False(cursor.ring!.GameObject.ActiveSelf);
    }

    [Fact]
    public void tap_to_move_is_off_for_a_pointer_player_until_the_keys_are_used_and_follows_the_setting()
    {
        using var host = B.emptyBoard();
        var chip = B.put("Tool_2", 17);
        host.Frames(1);
        // Taps the chip wherever it now lies and then a cell, so the same two taps can be repeated
        // under each setting.
        void tapChipThenCell(int cell)
        {
            host.Tap(chip.GameObject);
            host.TapAt(HeadlessHost.CentreOf(B.cell(cell).GameObject));
            host.Step(1);
        }

        Assert.Equal(TapToMove.Auto, TapToMove.setting);
        tapChipThenCell(18);
        Assert.Same(chip, B.chipIn(17));

        // A key that only closes a window makes no keys player.
        host.Press(Key.Escape);
        host.Step(0.5);
        // Closes the settings window if Escape opened it, so that it does not stand between the
        // next taps and the board.
        if (UIController.isPopupOpen(UIController.SettingsPopup)) UIController.hidePopup(UIController.SettingsPopup);
        host.Step(0.5);
        tapChipThenCell(18);
        Assert.Same(chip, B.chipIn(17));

        // An arrow, unlike Escape, counts as playing with the keys, and under Auto the same taps
        // now carry the chip from 17 to 18.
        host.Press(Key.Right);
        tapChipThenCell(18);
        Assert.Same(chip, B.chipIn(18));

        // Off must win even though the keys have been used: the chip stays in 18, and the choice
        // is written to the store.
        TapToMove.setting = TapToMove.Off;
        tapChipThenCell(19);
        Assert.Same(chip, B.chipIn(18));
        Assert.Equal(TapToMove.Off, host.Store.GetInt(TapToMove.Key));
    }
}
