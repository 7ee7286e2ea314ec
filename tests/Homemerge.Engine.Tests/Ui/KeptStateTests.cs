/*
 * Checks that world rectangles, activity, draw order and grid places are right again after the
 * scene changes. Most tests build a small tree with Build, read a result so that it has been
 * worked out once, change the tree, then read again. Min reads a rectangle's corner, Drawn turns
 * the items of UiTree.Collect into a line of names, and Expected finds the same line by a plain
 * walk of the tree. Only the grid test runs frames, because its cells are placed when
 * FrameLoop.RunFrame is called. Engine state is shared through statics, so the class resets it
 * before a test.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Loop;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tests.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Engine.Tests.Ui;

/// <summary>
/// World rectangles, activity, layouts and the draw list are kept between frames; every kind of
/// change must still show at once, however deep it is and whatever was asked before it.
/// </summary>
[Collection("Engine")]
public sealed class KeptStateTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the reset runs before each one.
    /// </summary>
    public KeptStateTests() => ProcessState.Reset();

    /// <summary>canvas / panel (400 x 300 at 100, 100) / board with four cells of one tile and a badge each.</summary>
    private sealed class Tree
    {
        /// <summary>
        /// The null! fields are filled inside Build's load callback and may be read only once Build
        /// has returned.
        /// </summary>
        public GameObject Canvas = null!;
        public RectTransform Panel = null!;
        public GameObject Board = null!;
        public readonly List<GameObject> Cells = new();
    }

    /// <summary>
    /// Cell i has its lower-left corner at world (100 + 100 * i, 100). A cell holds a tile and the
    /// tile holds a badge, which is why the tests reach a badge through GetChild(0).GetChild(0).
    /// </summary>
    private static Tree Build()
    {
        var tree = new Tree();
        DelegateScene.Load(() =>
        {
            tree.Canvas = UiBuild.RootCanvas("canvas");
            tree.Panel = UiBuild.Node(tree.Canvas.Transform, "panel", 100, 100, 400, 300).RectTransform!;
            tree.Board = UiBuild.Node(tree.Panel, "board", 0, 0, 400, 300);
            for (var i = 0; i < 4; i++)
            {
                var cell = UiBuild.Node(tree.Board.Transform, "cell" + i, i * 100, 0, 100, 100);
                var tile = UiBuild.Box(cell.Transform, "tile" + i, 0, 0, 100, 100);
                UiBuild.Box(tile.Transform, "badge" + i, 0, 0, 20, 20);
                tree.Cells.Add(cell);
            }
        });
        return tree;
    }

    /// <summary>
    /// Names are joined in the order Collect gives them, so one string comparison checks both which
    /// graphics are drawn and their order.
    /// </summary>
    private static string Drawn()
    {
        var items = new List<UiTree.DrawItem>();
        UiTree.Collect(items);
        return string.Join(" ", items.Select(i => i.Graphic.GameObject.Name));
    }

    private static Vector2 Min(GameObject obj) => obj.RectTransform!.WorldRect().Min;

    [Fact]
    public void A_moved_or_resized_parent_moves_what_is_placed_in_it_even_after_it_was_asked()
    {
        var tree = Build();
        var badge = tree.Cells[1].Transform.GetChild(0).GetChild(0).GameObject;
        // Asking before the change matters: it gives the engine a rectangle that would be wrong if
        // it were used again. Cell 1 lies 100 to the right in a panel at (100, 100), hence (200,
        // 100).
        Assert.Equal(new Vector2(200, 100), Min(badge));

        tree.Panel.AnchoredPosition += new Vector2(50, 25);
        Assert.Equal(new Vector2(250, 125), Min(badge));

        // A stretched board follows the panel's size, and a cell anchored at its top follows the board.
        var board = tree.Board.RectTransform!;
        board.Stretch();
        var cell = tree.Cells[1].RectTransform!;
        // Anchor and pivot both at the top left pin the cell's top-left corner to the board's. The
        // panel now starts at (150, 125) and is 300 high, so its top is 425 and the 100-high cell
        // starts at 325.
        cell.AnchorMin = cell.AnchorMax = new Vector2(0, 1);
        cell.Pivot = new Vector2(0, 1);
        cell.AnchoredPosition = Vector2.Zero;
        Assert.Equal(new Vector2(150, 325), Min(tree.Cells[1]));
        // The panel's pivot is its lower-left corner, so it grows upwards: the top goes from 425
        // to 625 and the cell from 325 to 525.
        tree.Panel.SizeDelta = new Vector2(400, 500);
        Assert.Equal(new Vector2(150, 525), Min(tree.Cells[1]));
        Assert.Equal(new Vector2(400, 500), board.Size);

        // Scale shows in the world rectangle only: the board's own size stays 400 x 500 while it
        // covers 800 x 1000.
        tree.Panel.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(new Vector2(800, 1000), board.WorldRect().Max - board.WorldRect().Min);

        // Moved under another parent it is placed in the new one.
        tree.Cells[1].Transform.SetParent(tree.Canvas.Transform);
        // The expected corner uses the AnchoredPosition read after the move, so it holds whatever
        // value SetParent leaves there. The cell hangs from the top of the 1920-high canvas and is
        // 100 high.
        Assert.Equal(cell.AnchoredPosition + new Vector2(0, 1920 - 100), Min(tree.Cells[1]));
    }

    [Fact]
    public void Activity_follows_every_object_above_through_switches_moves_and_destruction()
    {
        var tree = Build();
        var badge = tree.Cells[2].Transform.GetChild(0).GetChild(0).GameObject;
        Assert.True(badge.ActiveInHierarchy);

        // The badge's own switch is not touched here; only an object three levels above it
        // changes.
        tree.Board.SetActive(false);
        Assert.False(badge.ActiveInHierarchy);
        tree.Board.SetActive(true);
        Assert.True(badge.ActiveInHierarchy);

        var hidden = new GameObject("hidden", tree.Panel);
        hidden.SetActive(false);
        // A move alone, with no switch changed on the cell, must turn the badge off, and the move
        // back must turn it on.
        tree.Cells[2].Transform.SetParent(hidden.Transform);
        Assert.False(badge.ActiveInHierarchy);
        tree.Cells[2].Transform.SetParent(tree.Board.Transform);
        Assert.True(badge.ActiveInHierarchy);

        // The badge is read through a reference kept from before, with no frame run in between, so
        // destroying an ancestor has to show immediately.
        GameObject.Destroy(tree.Cells[2]);
        Assert.False(badge.ActiveInHierarchy);
    }

    [Fact]
    public void The_draw_list_shows_each_change_inside_a_subtree_it_kept()
    {
        var tree = Build();
        // A parent is drawn before its children, and siblings in their order. This first reading
        // also gives the engine a list to keep.
        Assert.Equal("tile0 badge0 tile1 badge1 tile2 badge2 tile3 badge3", Drawn());

        var tile1 = tree.Cells[1].Transform.GetChild(0).GameObject;
        var badge1 = tile1.Transform.GetChild(0).GameObject;
        badge1.SetActive(false);
        Assert.Equal("tile0 badge0 tile1 tile2 badge2 tile3 badge3", Drawn());
        badge1.SetActive(true);
        // Switching off a component differs from switching off its object: tile1 loses its own
        // picture, but badge1 below it is still drawn.
        tile1.GetComponent<Image>()!.Enabled = false;
        Assert.Equal("tile0 badge0 badge1 tile2 badge2 tile3 badge3", Drawn());
        tile1.GetComponent<Image>()!.Enabled = true;

        tree.Cells[3].Transform.SetAsFirstSibling();
        Assert.Equal("tile3 badge3 tile0 badge0 tile1 badge1 tile2 badge2", Drawn());

        // The star hangs below the badge, so it must stay in the list when the badge loses its
        // picture two lines further on.
        UiBuild.Box(badge1.Transform, "star", 0, 0, 5, 5);
        Assert.Equal("tile3 badge3 tile0 badge0 tile1 badge1 star tile2 badge2", Drawn());
        badge1.DestroyComponent(badge1.GetComponent<Image>()!);
        Assert.Equal("tile3 badge3 tile0 badge0 tile1 star tile2 badge2", Drawn());

        GameObject.Destroy(tree.Cells[0]);
        Assert.Equal("tile3 badge3 tile1 star tile2 badge2", Drawn());
    }

    /// <summary>Depth first, every shown object with a switched-on picture: what the draw list must give.</summary>
    private static string Expected(Transform t)
    {
        // Serves as an independent reference, reading the tree afresh on each call. It ignores
        // canvases and sorting orders, so it suits only trees drawn in a single layer.
        var names = new List<string>();
        void visit(Transform node)
        {
            // Returning here cuts off the whole subtree. ActiveSelf is enough because the walk has
            // already passed the nodes above, up to t; whatever lies above t is not looked at.
            if (!node.GameObject.ActiveSelf) return;
            if (node.GameObject.GetComponent<Image>() is { Enabled: true }) names.Add(node.GameObject.Name);
            for (var i = 0; i < node.ChildCount; i++) visit(node.GetChild(i));
        }
        visit(t);
        return string.Join(" ", names);
    }

    [Fact]
    public void A_subtree_changed_at_every_build_draws_right_when_it_rests_and_when_its_neighbours_change()
    {
        var tree = Build();
        var badges = tree.Cells.Select(c => c.Transform.GetChild(0).GetChild(0).GameObject).ToArray();
        // The fixed seed gives the same run of steps each time, so a failure can be repeated.
        var random = new Random(5);
        for (var step = 0; step < 80; step++)
        {
            // Mostly one cell (a chip under the finger), now and then another, now and then nothing.
            var roll = random.Next(10);
            // Rolls 0 to 5 take badge 1, rolls 6 to 8 take a random badge (which may be badge 1
            // again), and 9 leaves the tree alone. That mixes long runs of change in one cell with
            // steps where it rests.
            var badge = roll < 6 ? badges[1] : roll < 9 ? badges[random.Next(badges.Length)] : null;
            badge?.SetActive(!badge.ActiveSelf);
            // Collecting at each step, even after no change, is what lets kept parts settle and
            // then be disturbed again.
            Assert.Equal(Expected(tree.Canvas.Transform), Drawn());
        }
    }

    [Fact]
    public void Each_item_names_its_own_graphic_layer_and_mask_after_copies_and_destructions()
    {
        GameObject? canvas = null;
        GameObject? original = null;
        DelegateScene.Load(() =>
        {
            canvas = UiBuild.RootCanvas("canvas");
            // A panel clipped by its mask, with a row in a layer of its own above it.
            original = UiBuild.Node(canvas.Transform, "panel", 0, 0, 400, 400);
            original.AddComponent<RectMask>();
            UiBuild.Box(original.Transform, "window", 0, 0, 400, 400);
            var row = UiBuild.Node(original.Transform, "row", 0, 0, 100, 100);
            var rowLayer = UiBuild.NestedCanvas(row.Transform, "rowLayer", overrideSorting: true, sortingOrder: 5);
            UiBuild.Box(rowLayer.Transform, "rowPicture", 0, 0, 100, 100);
        });
        var copy = GameObject.Instantiate(original!, canvas!.Transform);
        GameObject.Destroy(original);
        // The result is dropped on purpose. The call builds the list after the destruction and
        // before the new objects, so that anything kept from it is in place when they appear.
        Drawn();
        // Graphics, masks and canvases made after the build may take the numbers the destroyed ones had.
        for (var i = 0; i < 3; i++)
        {
            var spare = UiBuild.Node(canvas.Transform, "spare" + i, 0, 0, 10, 10);
            spare.AddComponent<RectMask>();
            UiBuild.Box(spare.Transform, "spareBox" + i, 0, 0, 10, 10);
            var spareLayer = UiBuild.NestedCanvas(spare.Transform, "spareLayer" + i, overrideSorting: true, sortingOrder: -1);
            UiBuild.Box(spareLayer.Transform, "sparePicture" + i, 0, 0, 10, 10);
        }

        var items = new List<UiTree.DrawItem>();
        UiTree.Collect(items);
        // Single fails on no match as well as on two, and IsChildOf ties the match to the copy
        // rather than the destroyed original.
        var window = items.Single(i => i.Graphic.GameObject.Name == "window" && i.Graphic.GameObject.Transform.IsChildOf(copy.Transform));
        var picture = items.Single(i => i.Graphic.GameObject.Name == "rowPicture" && i.Graphic.GameObject.Transform.IsChildOf(copy.Transform));
        Assert.Same(copy.GetComponent<RectMask>(), window.Clip);
        Assert.Same(canvas.GetComponent<Canvas>(), window.Layer);
        Assert.Same(copy.Transform.Find("row/rowLayer")!.GameObject.GetComponent<Canvas>(), picture.Layer);
        // The row's canvas overrides sorting, which takes its picture out of the mask on the panel
        // above it.
        Assert.Null(picture.Clip);
        Assert.DoesNotContain(items, i => !i.Graphic.IsAlive);
        Assert.Equal(items.Count, items.Select(i => i.Graphic).Distinct().Count());
        // Three rounds with a spareBox and a sparePicture each make six. The spare nodes and their
        // layers share the prefix but carry no picture of their own.
        Assert.Equal(6, items.Count(i => i.Graphic.GameObject.Name.StartsWith("spare", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_change_made_while_a_kept_subtree_was_hidden_shows_when_it_comes_back()
    {
        var tree = Build();
        Assert.Equal("tile0 badge0 tile1 badge1 tile2 badge2 tile3 badge3", Drawn());

        tree.Board.SetActive(false);
        Assert.Equal("", Drawn());
        // Both changes happen while the board is hidden and the list is empty, so no build sees
        // them until the board is back.
        tree.Cells[2].Transform.GetChild(0).GetChild(0).GameObject.SetActive(false);
        // The ribbon is added to the cell itself, after the tile, so it is drawn after the tile's
        // whole subtree: tile0, badge0, ribbon.
        UiBuild.Box(tree.Cells[0].Transform, "ribbon", 0, 0, 10, 10);
        tree.Board.SetActive(true);
        Assert.Equal("tile0 badge0 ribbon tile1 badge1 tile2 tile3 badge3", Drawn());
    }

    [Fact]
    public void A_canvas_appearing_inside_a_kept_subtree_takes_its_graphics_to_its_own_layer_and_back()
    {
        var tree = Build();
        Assert.Equal("tile0 badge0 tile1 badge1 tile2 badge2 tile3 badge3", Drawn());

        // What a dragged chip does: a canvas of its own, drawn above the board.
        var lifted = tree.Cells[1].AddComponent<Canvas>();
        // Order 10 is above the root canvas's 0, so tile1 and badge1 move to the end. Destroying
        // the canvas puts them back at their place among the siblings.
        lifted.OverrideSorting = true;
        lifted.SortingOrder = 10;
        Assert.Equal("tile0 badge0 tile2 badge2 tile3 badge3 tile1 badge1", Drawn());
        tree.Cells[1].DestroyComponent(lifted);
        Assert.Equal("tile0 badge0 tile1 badge1 tile2 badge2 tile3 badge3", Drawn());
    }

    [Fact]
    public void A_grid_lays_out_again_when_its_cells_its_size_or_its_settings_change()
    {
        GridLayout? grid = null;
        DelegateScene.Load(() =>
        {
            var canvas = UiBuild.RootCanvas("canvas");
            var node = UiBuild.Node(canvas.Transform, "grid", 0, 0, 300, 300);
            // With centred pivots on grid and cells, a LocalPosition is the distance from the
            // grid's centre to the cell's centre. The checks below depend on that.
            node.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
            for (var i = 0; i < 4; i++) UiBuild.Node(node.Transform, "cell" + i, 0, 0, 10, 10).RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
            grid = node.AddComponent<GridLayout>();
            grid.CellSize = new Vector2(100, 100);
            // Two columns of 100 make a 200 x 200 block around the centre, so cell centres lie at
            // plus or minus 50: cell 0 at (-50, 50), cell 3 at (50, -50).
            grid.ColumnCount = 2;
        });
        var cells = grid!.Transform.Children.Select(c => (RectTransform)c).ToArray();
        FrameLoop.RunFrame(1 / 60.0);
        Assert.Equal(new Vector3(-50, 50, 0), cells[0].LocalPosition);
        Assert.Equal(new Vector3(50, -50, 0), cells[3].LocalPosition);

        // Moved by hand, a cell goes back to its place at the end of the frame.
        cells[3].LocalPosition = new Vector3(7, 7, 0);
        FrameLoop.RunFrame(1 / 60.0);
        Assert.Equal(new Vector3(50, -50, 0), cells[3].LocalPosition);

        // A cell switched off leaves its place to the next.
        cells[0].GameObject.SetActive(false);
        FrameLoop.RunFrame(1 / 60.0);
        // Cells 1, 2 and 3 now take the first three places, so cell 1 stands where cell 0 was and
        // cell 3 starts the second row.
        Assert.Equal(new Vector3(-50, 50, 0), cells[1].LocalPosition);
        Assert.Equal(new Vector3(-50, -50, 0), cells[3].LocalPosition);

        // Three active cells fill one row 300 wide, with centres at -100, 0 and 100; cell 3 is the
        // last of them.
        grid.ColumnCount = 3;
        FrameLoop.RunFrame(1 / 60.0);
        Assert.Equal(new Vector3(100, 0, 0), cells[3].LocalPosition);

        // A grid that is not centred on its pivot moves its cells when it is resized.
        ((RectTransform)grid.Transform).SizeDelta = new Vector2(500, 300);
        FrameLoop.RunFrame(1 / 60.0);
        Assert.Equal(new Vector3(100, 0, 0), cells[3].LocalPosition);
        ((RectTransform)grid.Transform).Pivot = Vector2.Zero;
        // The 500 x 300 grid now has its centre at (250, 150) from the pivot, so cell 3, still 100
        // right of the centre, lands at (350, 150).
        FrameLoop.RunFrame(1 / 60.0);
        Assert.Equal(new Vector3(350, 150, 0), cells[3].LocalPosition);
    }
}
