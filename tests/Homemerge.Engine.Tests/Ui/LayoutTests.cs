/*
 * Checks where rectangles end up in world units, with expected corners worked out by hand. Panel,
 * Grid and the vertical list's own setup load a scene through DelegateScene; a test then changes
 * transforms or settings and compares WorldRect, mostly through AssertRect. Transform changes show
 * as soon as the rectangle is read, while a layout component places its children when Layout is
 * called or a frame is run. World y grows upwards from the lower-left corner of the canvas, so top
 * rows have the larger y.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Loop;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tests.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Engine.Tests.Ui;

[Collection("Engine")]
public sealed class LayoutTests
{
    /// <summary>
    /// Runs before each test, since xUnit makes a new instance for each one; the scene and platform
    /// state used here are static.
    /// </summary>
    public LayoutTests() => ProcessState.Reset();

    /// <summary>A 1000 x 800 panel centred on the 1080 x 1920 canvas: world (40, 560) to (1040, 1360).</summary>
    private static RectTransform Panel()
    {
        RectTransform? panel = null;
        DelegateScene.Load(() =>
        {
            var canvas = UiBuild.RootCanvas("canvas");
            var go = new GameObject("panel", canvas.Transform);
            go.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 800), Vector2.Zero);
            panel = go.RectTransform;
        });
        return panel!;
    }

    /// <summary>
    /// Compares corners by distance, with 0.01 allowed for rounding in the float arithmetic. The
    /// message prints both rectangles, as a bare failed condition would not show which edge is off.
    /// </summary>
    private static void AssertRect(RectTransform rt, float minX, float minY, float maxX, float maxY)
    {
        var (min, max) = rt.WorldRect();
        Assert.True(Vector2.Distance(new Vector2(minX, minY), min) < 0.01f && Vector2.Distance(new Vector2(maxX, maxY), max) < 0.01f,
            $"expected ({minX}, {minY})-({maxX}, {maxY}), got {min}-{max}");
    }

    [Fact]
    public void A_root_canvas_spans_the_screen_from_the_origin()
    {
        var panel = Panel();
        AssertRect((RectTransform)panel.Parent!, 0, 0, 1080, 1920);
        AssertRect(panel, 40, 560, 1040, 1360);
    }

    /// <summary>
    /// The size is the anchor span times the parent size, plus SizeDelta. The pivot point lies at
    /// the pivot's share of the anchor span, plus the position. For the row with anchors (0, 0) to
    /// (1, 0), pivot 0, position 5 and size (-10, 80): the width is 1000 - 10 = 990 and the left
    /// edge 40 + 5 = 45, which gives 45 to 1035 across and 560 to 640 up.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 490, 935, 590, 985)]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 50, 580, 150, 630)]
    [InlineData(1, 1, 1, 1, 1, 1, -10, -20, 100, 50, 930, 1290, 1030, 1340)]
    [InlineData(0.5f, 0, 0.5f, 0, 0.5f, 0, 0, 30, 200, 100, 440, 590, 640, 690)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -40, 50, 580, 1030, 1340)]
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 100, 40, 1260, 1040, 1360)]
    [InlineData(0, 0, 1, 0, 0, 0, 5, 0, -10, 80, 45, 560, 1035, 640)]
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0, 0.5f, 0, 0, 0, 60, 290, 930, 790, 990)]
    public void Anchors_pivot_position_and_size_give_the_world_rectangle(
        float anchorMinX, float anchorMinY, float anchorMaxX, float anchorMaxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float minX, float minY, float maxX, float maxY)
    {
        var panel = Panel();
        var rt = new GameObject("child", panel).RectTransform!;
        rt.AnchorMin = new Vector2(anchorMinX, anchorMinY);
        rt.AnchorMax = new Vector2(anchorMaxX, anchorMaxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        rt.SizeDelta = new Vector2(sizeX, sizeY);

        AssertRect(rt, minX, minY, maxX, maxY);
    }

    [Fact]
    public void Stretch_keeps_the_margins_and_follows_the_parent_size()
    {
        var panel = Panel();
        var rt = new GameObject("child", panel).RectTransform!;
        // An uneven pivot shows that the margins come out right wherever the pivot lies. The
        // panel's left edge is 40 and its right edge 1040, so margins of 10 and 30 give 50 to
        // 1010.
        rt.Pivot = new Vector2(0.2f, 0.7f);
        rt.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        AssertRect(rt, 50, 580, 1010, 1320);

        // The panel shrinks around its centre (540, 960) to (290, 760)-(790, 1160); the same four
        // margins then give (300, 780)-(760, 1120).
        panel.SizeDelta = new Vector2(500, 400);
        AssertRect(rt, 300, 780, 760, 1120);
    }

    [Fact]
    public void Scale_and_position_of_a_parent_carry_to_the_child_rectangle()
    {
        var panel = Panel();
        var rt = new GameObject("child", panel).RectTransform!;
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(50, 0));
        // The panel's scale doubles the child's offset and size but not the panel's own position.
        // The centre moves to (540, 1060), the child's centre to 540 + 2 * 50 = 640, and its 100 x
        // 100 becomes 200 x 200.
        panel.LocalScale = new Vector3(2, 2, 1);
        panel.AnchoredPosition = new Vector2(0, 100);

        AssertRect(rt, 540, 960, 740, 1160);
        Assert.True(rt.ContainsWorldPoint(new Vector2(735, 1155)));
        Assert.False(rt.ContainsWorldPoint(new Vector2(745, 1155)));
    }

    [Fact]
    public void A_turned_rectangle_contains_the_points_of_its_turned_shape()
    {
        var panel = Panel();
        var rt = new GameObject("bar", panel).RectTransform!;
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 20), Vector2.Zero);
        // The bar reaches 100 to each side of its centre but only 10 up and down, so a point 90
        // away is inside along its length and outside across it.
        Assert.True(rt.ContainsWorldPoint(new Vector2(540 + 90, 960)));
        Assert.False(rt.ContainsWorldPoint(new Vector2(540, 960 + 90)));

        // A quarter turn stands the bar up: what was beside it is now above and below it.
        rt.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.False(rt.ContainsWorldPoint(new Vector2(540 + 90, 960)));
        Assert.True(rt.ContainsWorldPoint(new Vector2(540, 960 + 90)));
    }

    /// <summary>
    /// Match 0 holds the width at the reference 1080, and match 1 holds the height at 1920. In
    /// between, the two scales blend as powers, not as a plain average: for 1242 x 2688 they are
    /// 1.15 and 1.4, and match 0.5 gives the square root of 1.15 * 1.4, about 1.269, so the width
    /// is 1242 / 1.269, about 978.8. A plain average of 1.275 would give about 974.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0, 1080, 1920)]
    [InlineData(540, 960, 0, 1080, 1920)]
    [InlineData(1080, 2400, 0, 1080, 2400)]
    [InlineData(1080, 2400, 1, 864, 1920)]
    [InlineData(1440, 2560, 1, 1080, 1920)]
    [InlineData(1920, 1080, 0, 1080, 607.5f)]
    [InlineData(1920, 1080, 1, 3413.333f, 1920)]
    [InlineData(1242, 2688, 0.5f, 978.83f, 2118.44f)]
    public void The_scaler_sizes_the_canvas_for_the_screen(float screenW, float screenH, float match, float canvasW, float canvasH)
    {
        // The screen size is set before the scene loads, so that it is in place when the scaler is
        // added.
        Platform.ScreenSize = new Vector2(screenW, screenH);
        GameObject? canvas = null;
        DelegateScene.Load(() =>
        {
            canvas = UiBuild.RootCanvas("canvas");
            var scaler = canvas.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = new Vector2(1080, 1920);
            scaler.MatchWidthOrHeight = match;
        });

        var (min, max) = canvas!.RectTransform!.WorldRect();
        Assert.Equal(Vector2.Zero, min);
        // The tolerance covers expected sizes that are written rounded, such as 3413.333.
        Assert.Equal(canvasW, max.X, 0.05f);
        Assert.Equal(canvasH, max.Y, 0.05f);
    }

    /// <summary>
    /// The board's lower-left corner is at world (100, 100). Cells are 100 x 100 with gaps of 10,
    /// so n columns take 110 * n - 10 of width. Layout has not been called when this returns.
    /// </summary>
    private static (GridLayout Grid, GameObject[] Cells) Grid(float width, float height, int columns, int cellCount)
    {
        GridLayout? grid = null;
        var cells = new GameObject[cellCount];
        DelegateScene.Load(() =>
        {
            var canvas = UiBuild.RootCanvas("canvas");
            var board = UiBuild.Node(canvas.Transform, "board", 100, 100, width, height);
            grid = board.AddComponent<GridLayout>();
            grid.CellSize = new Vector2(100, 100);
            grid.Spacing = new Vector2(10, 10);
            grid.ColumnCount = columns;
            for (var i = 0; i < cellCount; i++) cells[i] = new GameObject($"cell{i}", board.Transform);
        });
        return (grid!, cells);
    }

    [Fact]
    public void Grid_places_cells_in_rows_from_the_top_left()
    {
        // Three columns and two rows need exactly 320 x 210, so the grid fills the board and no
        // centring offset enters the expected corners.
        var (grid, cells) = Grid(320, 210, 3, 6);
        cells[0].RectTransform!.Pivot = Vector2.Zero; // the pivot moves nothing
        grid.Layout();

        // Top row first, left to right: lower-left corners.
        var expected = new (float X, float Y)[] { (100, 210), (210, 210), (320, 210), (100, 100), (210, 100), (320, 100) };
        for (var i = 0; i < cells.Length; i++)
            AssertRect(cells[i].RectTransform!, expected[i].X, expected[i].Y, expected[i].X + 100, expected[i].Y + 100);
    }

    [Fact]
    public void Grid_centres_a_partial_grid_and_skips_inactive_children()
    {
        var (grid, cells) = Grid(400, 300, 2, 4);
        // The next active cell moves up into the place of the inactive one, so cell 2 ends the
        // first row and cell 3 starts the second. The side margins are (400 - 210) / 2 = 95 and
        // those above and below 45.
        cells[1].SetActive(false);
        grid.Layout();

        // Three active cells in two columns: 210 x 210, centred in the 400 x 300 board.
        AssertRect(cells[0].RectTransform!, 195, 255, 295, 355);
        AssertRect(cells[2].RectTransform!, 305, 255, 405, 355);
        AssertRect(cells[3].RectTransform!, 195, 145, 295, 245);
    }

    [Fact]
    public void Grid_lays_out_again_at_the_end_of_a_frame()
    {
        var (grid, cells) = Grid(320, 210, 3, 2);
        FrameLoop.RunFrame(0.1);
        // Only the sibling order changes between the two frames, with no call to Layout, so the
        // frame itself has to place the cells again. Cell 1 is now first.
        cells[0].Transform.SetAsLastSibling();
        FrameLoop.RunFrame(0.1);

        // Two cells of a three-column grid are centred in the 320-wide board.
        AssertRect(cells[1].RectTransform!, 155, 155, 255, 255);
        AssertRect(cells[0].RectTransform!, 265, 155, 365, 255);
        Assert.Equal(2, grid.Transform.ChildCount);
    }

    [Fact]
    public void Vertical_layout_stacks_children_from_the_top()
    {
        VerticalLayout? list = null;
        var rows = new GameObject[3];
        DelegateScene.Load(() =>
        {
            var canvas = UiBuild.RootCanvas("canvas");
            var panel = UiBuild.Node(canvas.Transform, "list", 0, 0, 400, 1000);
            list = panel.AddComponent<VerticalLayout>();
            list.Spacing = 10;
            list.PaddingTop = 20;
            for (var i = 0; i < rows.Length; i++)
            {
                rows[i] = new GameObject($"row{i}", panel.Transform);
                // Rows keep their own sizes, of heights 100, 150 and 200; the layout only places
                // them.
                rows[i].RectTransform!.SizeDelta = new Vector2(300, 100 + 50 * i);
            }
            // A different pivot on one row shows that the stacking goes by rectangle edges and not
            // by pivot points.
            rows[2].RectTransform!.Pivot = new Vector2(0, 1);
        });
        list!.Layout();

        // The top is 1000 - 20 = 980. Going down by height and then a gap of 10 gives tops of 980,
        // 870 and 710. Across, a 300-wide row is centred in 400, hence 50.
        AssertRect(rows[0].RectTransform!, 50, 880, 350, 980);
        AssertRect(rows[1].RectTransform!, 50, 720, 350, 870);
        AssertRect(rows[2].RectTransform!, 50, 510, 350, 710);
    }
}
