/*
 * Checks which graphic the pointer meets where several overlap, and that this agrees with the
 * order of drawing. Each test builds a small scene of boxes, then asks HitAt for the name at a
 * point and, in several cases, DrawOrder for the names from bottom to top. Several tests change
 * the tree after a first reading, so the change has to reach a list that was already made. The
 * constructor resets the engine's shared state for each case.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tests.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Engine.Tests.Ui;

[Collection("Engine")]
public sealed class HitTestTests
{
    public HitTestTests() => ProcessState.Reset();

    /// <summary>
    /// Gives null where no graphic is hit.
    /// </summary>
    private static string? HitAt(float x, float y) => PointerRouter.HitTest(new Vector2(x, y))?.GameObject.Name;

    private static string[] DrawOrder()
    {
        var items = new List<UiTree.DrawItem>();
        UiTree.Collect(items);
        return items.Select(i => i.Graphic.GameObject.Name).ToArray();
    }

    /// <summary>
    /// Both boxes cover the same area, so the order alone decides. At 1 and 1 the canvas built
    /// later wins; at -3 and -5 the first one does, as -3 is the higher.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "high")]
    [InlineData(2, 1, "low")]
    [InlineData(1, 1, "high")]
    [InlineData(-3, -5, "low")]
    public void The_canvas_with_the_higher_sorting_order_is_on_top(int lowOrder, int highOrder, string expected)
    {
        Canvas? low = null;
        DelegateScene.Load(() =>
        {
            var first = UiBuild.RootCanvas("lowCanvas", lowOrder);
            UiBuild.Box(first.Transform, "low", 0, 0, 500, 500);
            low = first.GetComponent<Canvas>();
            var second = UiBuild.RootCanvas("highCanvas", highOrder);
            UiBuild.Box(second.Transform, "high", 0, 0, 500, 500);
        });

        Assert.Equal(expected, HitAt(250, 250));
        Assert.Equal(expected, DrawOrder().Last());
        Assert.NotNull(low);
    }

    /// <summary>
    /// The two boxes overlap from 200 to 300, so the point 220, 220 lies in both and misses
    /// firstChild, which starts at 250. The hit there must change sides together with the drawing
    /// order.
    /// </summary>
    [Fact]
    public void Children_drawn_in_reverse_put_the_earlier_sibling_on_top_and_switch_back_at_once()
    {
        GameObject? row = null;
        DelegateScene.Load(() =>
        {
            var canvas = UiBuild.RootCanvas("canvas");
            row = UiBuild.Node(canvas.Transform, "row", 0, 0, 1000, 500);
            row.Transform.DrawChildrenReversed = true;
            var first = UiBuild.Box(row.Transform, "first", 0, 0, 300, 300).GameObject;
            UiBuild.Box(first.Transform, "firstChild", 250, 250, 50, 50);
            UiBuild.Box(row.Transform, "second", 200, 200, 300, 300);
        });

        // Only the order of the row's own children turns; what is under each keeps its order.
        Assert.Equal(new[] { "second", "first", "firstChild" }, DrawOrder());
        Assert.Equal("first", HitAt(220, 220));

        row!.Transform.DrawChildrenReversed = false;
        Assert.Equal(new[] { "first", "firstChild", "second" }, DrawOrder());
        Assert.Equal("second", HitAt(220, 220));
    }

    /// <summary>
    /// A child is drawn right after its parent and before the parent's next sibling, so top also
    /// covers underChild at 420, 420. Once top is the first sibling, under and its child are drawn
    /// over it.
    /// </summary>
    [Fact]
    public void Inside_one_canvas_the_later_sibling_is_on_top()
    {
        Image? top = null;
        GameObject? under = null;
        DelegateScene.Load(() =>
        {
            var canvas = UiBuild.RootCanvas("canvas");
            under = UiBuild.Box(canvas.Transform, "under", 0, 0, 500, 500).GameObject;
            UiBuild.Box(under.Transform, "underChild", 400, 400, 50, 50);
            top = UiBuild.Box(canvas.Transform, "top", 300, 300, 500, 500);
        });

        Assert.Equal(new[] { "under", "underChild", "top" }, DrawOrder());
        Assert.Equal("top", HitAt(420, 420));
        Assert.Equal("under", HitAt(100, 100));
        Assert.Equal("top", HitAt(700, 700));
        Assert.Null(HitAt(900, 100));

        // At 350, 350 both big boxes still overlap, but underChild does not reach there, so under
        // itself is hit.
        top!.Transform.SetAsFirstSibling();
        Assert.Equal("underChild", HitAt(420, 420));
        Assert.Equal("under", HitAt(350, 350));
    }

    public enum Change
    {
        NotRaycastTarget,
        Inactive,
        GraphicDisabled,
        TextOnTop,
    }

    [Theory]
    [InlineData(Change.NotRaycastTarget)]
    [InlineData(Change.Inactive)]
    [InlineData(Change.GraphicDisabled)]
    [InlineData(Change.TextOnTop)]
    public void What_cannot_be_hit_lets_the_graphic_under_it_be_hit(Change change)
    {
        Image? top = null;
        GameObject? canvas = null;
        DelegateScene.Load(() =>
        {
            canvas = UiBuild.RootCanvas("canvas");
            UiBuild.Box(canvas.Transform, "under", 0, 0, 500, 500);
            top = UiBuild.Box(canvas.Transform, "top", 0, 0, 500, 500);
        });
        // Hit once first: the change must reach a draw list already made.
        Assert.Equal("top", HitAt(250, 250));
        switch (change)
        {
            case Change.NotRaycastTarget: top!.RaycastTarget = false; break;
            case Change.Inactive: top!.GameObject.SetActive(false); break;
            case Change.GraphicDisabled: top!.Enabled = false; break;
            case Change.TextOnTop:
                // The box is replaced by a text of the same size, which must let the pointer
                // through to what lies under it.
                GameObject.Destroy(top!.GameObject);
                UiBuild.Node(canvas!.Transform, "label", 0, 0, 500, 500).AddComponent<Text>().Value = "Merge!";
                break;
        }

        Assert.Equal("under", HitAt(250, 250));
        // Turning the flag back on must reach the list as well, so the change is checked in both
        // directions.
        if (change == Change.NotRaycastTarget)
        {
            top!.RaycastTarget = true;
            Assert.Equal("top", HitAt(250, 250));
        }
    }

    /// <summary>
    /// Sibling is built after the layer and so lies over it unless the layer overrides sorting with
    /// a higher order. In the row with 10 and no hit testing, the layer is drawn last, yet the
    /// pointer meets sibling. In the last row the 10 has no effect, because sorting is not
    /// overridden.
    /// </summary>
    [Theory]
    [InlineData(false, 0, true, "sibling")]
    [InlineData(true, 10, true, "inLayer")]
    [InlineData(true, 10, false, "sibling")]
    [InlineData(true, -1, true, "sibling")]
    [InlineData(false, 10, false, "sibling")]
    public void A_nested_canvas_draws_in_its_own_order_only_when_it_overrides_sorting(bool overrideSorting, int order, bool hitTesting, string expected)
    {
        DelegateScene.Load(() =>
        {
            var root = UiBuild.RootCanvas("root");
            var layer = UiBuild.NestedCanvas(root.Transform, "layer", overrideSorting, order, hitTesting);
            UiBuild.Box(layer.Transform, "inLayer", 0, 0, 500, 500);
            UiBuild.Box(root.Transform, "sibling", 0, 0, 500, 500);
        });

        Assert.Equal(expected, HitAt(250, 250));
        // Worked out apart from the expected hit, since hit testing must not affect what is drawn.
        var drawnLast = overrideSorting && order > 0 ? "inLayer" : "sibling";
        Assert.Equal(drawnLast, DrawOrder().Last());
    }

    [Fact]
    public void A_layer_without_hit_testing_lets_the_pointer_through_to_what_it_covers()
    {
        Canvas? overlay = null;
        DelegateScene.Load(() =>
        {
            var root = UiBuild.RootCanvas("root");
            UiBuild.Box(root.Transform, "board", 0, 0, 1080, 1920);
            overlay = UiBuild.NestedCanvas(root.Transform, "overlay", overrideSorting: true, sortingOrder: 20, hitTesting: false);
            UiBuild.Box(overlay.Transform, "hand", 100, 100, 200, 200);
        });

        Assert.Equal(new[] { "board", "hand" }, DrawOrder());
        Assert.Equal("board", HitAt(150, 150));
        // The hand was drawn on top before as well; this flag alone decides whether the pointer
        // meets it.
        overlay!.HitTesting = true;
        Assert.Equal("hand", HitAt(150, 150));
    }

    /// <summary>
    /// Both scenes are loaded together, and the hud at 5 beats the room at 0 although the room was
    /// loaded later. Unloading the first scene must take its canvas out of the hit test and leave
    /// the other's in place.
    /// </summary>
    [Fact]
    public void A_canvas_in_another_loaded_scene_takes_part_by_its_order()
    {
        SceneManager.SetBuildList(new ISceneBuilder[]
        {
            new DelegateScene("Main", _ => UiBuild.Box(UiBuild.RootCanvas("hud", 5).Transform, "hudBox", 0, 0, 500, 500)),
            new DelegateScene("Room1", _ => UiBuild.Box(UiBuild.RootCanvas("room", 0).Transform, "roomBox", 0, 0, 500, 500)),
        });
        SceneManager.Load(0);
        SceneManager.Load(1, additive: true);
        Assert.Equal("hudBox", HitAt(10, 10));

        SceneManager.Unload("Main");
        Assert.Equal("roomBox", HitAt(10, 10));
    }
}
