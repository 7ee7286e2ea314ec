/*
 * Drives a scroll view through PointerRouter as a finger or wheel would, and checks its offset,
 * the taps that reach its rows and the clipping of what is drawn. The list helper builds the
 * window, mask, content and rows, and returns the view with the list that the rows' click
 * recorders write to; drag then plays a whole gesture.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Input;
using Homemerge.Engine.Loop;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tests.Rendering;
using Homemerge.Engine.Tests.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Engine.Tests.Ui;

/// <summary>A list taller than its window: dragging and the wheel move it between its ends, and the mask hides the rest.</summary>
[Collection("Engine")]
public sealed class ScrollViewTests
{
    public ScrollViewTests() => ProcessState.Reset();

    private static (ScrollView scroll, List<string> clicks) list(int rows)
    {
        ScrollView? scroll = null;
        var clicks = new List<string>();
        DelegateScene.Load(() =>
        {
            var canvas = UiBuild.RootCanvas("Canvas");
            var window = UiBuild.Box(canvas.Transform, "Window", 100, 100, 400, 500).GameObject;
            window.GetComponent<Image>()!.RaycastTarget = true;
            window.AddComponent<RectMask>();
            scroll = window.AddComponent<ScrollView>();
            var content = new GameObject("Content", window.Transform);
            // The content hangs from the top centre of the window, so at offset 0 its top edge
            // meets the window's and the rest extends below.
            content.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(400, rows * 200), Vector2.Zero, new Vector2(0.5f, 1f));
            scroll.Content = content.RectTransform;
            for (var i = 0; i < rows; i++)
            {
                // Boxes are placed from the bottom, so the count is turned round to put row 0 at
                // the top. A row takes 200 of height, 10 of it a gap.
                var row = UiBuild.Box(content.Transform, "Row" + i, 0, rows * 200 - (i + 1) * 200, 400, 190);
                row.RaycastTarget = true;
                row.GameObject.AddComponent<ClickRecorder>().into = clicks;
            }
        });
        FrameLoop.RunFrame(0.016);
        return (scroll!, clicks);
    }

    /// <summary>
    /// The moves go in five equal steps, the last landing exactly on the end point before the
    /// release there.
    /// </summary>
    private static void drag(Vector2 from, Vector2 to)
    {
        PointerRouter.PointerDown(from);
        for (var i = 1; i <= 5; i++) PointerRouter.PointerMove(Vector2.Lerp(from, to, i / 5f));
        PointerRouter.PointerUp(to);
    }

    [Fact]
    public void dragging_up_scrolls_down_and_stops_at_the_ends()
    {
        var (scroll, _) = list(rows: 5);
        // Five rows are 1000 high in a 500-high window, which leaves 500 to scroll. The second
        // drag asks for 300 + 360 = 660 and is held at 500.
        Assert.Equal(500, scroll.MaxOffset);
        drag(new Vector2(300, 200), new Vector2(300, 500));
        Assert.Equal(300, scroll.Offset, 1);
        drag(new Vector2(300, 200), new Vector2(300, 560));
        Assert.Equal(500, scroll.Offset, 1);
        PointerRouter.Scroll(new Vector2(300, 300), 10);
        Assert.Equal(0, scroll.Offset);
    }

    [Fact]
    public void a_short_list_does_not_move()
    {
        // Two rows are 400 high, less than the window, so there is nothing to scroll.
        var (scroll, _) = list(rows: 2);
        drag(new Vector2(300, 200), new Vector2(300, 500));
        Assert.Equal(0, scroll.Offset);
    }

    [Fact]
    public void rows_outside_the_window_take_no_taps_and_rows_scrolled_in_do()
    {
        var (scroll, clicks) = list(rows: 5);
        void tap(Vector2 p)
        {
            PointerRouter.PointerDown(p);
            PointerRouter.PointerUp(p);
        }

        // Row 3 lies below the window until the list is scrolled.
        tap(new Vector2(300, 50));
        // The tap at y = 50 met the part of Row2 (0 to 190) that lies below the window's edge at
        // 100. Scrolled by 400, Row4 moves up to that same span, and y = 150 is inside the window,
        // so it alone is clicked.
        scroll.ScrollTo(400);
        tap(new Vector2(300, 150));
        Assert.Equal(new[] { "Row4" }, clicks);
        var items = new List<UiTree.DrawItem>();
        UiTree.Collect(items);
        Assert.All(items.Where(i => i.Graphic.GameObject.Name.StartsWith("Row", StringComparison.Ordinal)), i => Assert.Same(scroll.GetComponent<RectMask>(), i.Clip));
        // The mask clips what lies below it in the tree, not the picture on its own object.
        Assert.Null(items.Single(i => i.Graphic.GameObject.Name == "Window").Clip);
    }
}
