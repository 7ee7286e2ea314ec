/*
 * Checks that switching a canvas off takes its whole subtree out of both drawing and pointer hits.
 * The scenes are built inside DelegateScene.Load, the canvas is kept in a local, and its Enabled
 * flag is flipped between readings. DrawOrder gives the names from bottom to top, while
 * PointerRouter.HitTest tells what the pointer would meet.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Input;
using Homemerge.Engine.Tests.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Engine.Tests.Ui;

/// <summary>A window is hidden by disabling its canvas while its object stays active.</summary>
[Collection("Engine")]
public sealed class DisabledCanvasTests
{
    public DisabledCanvasTests() => ProcessState.Reset();

    private static string[] DrawOrder()
    {
        var items = new List<UiTree.DrawItem>();
        UiTree.Collect(items);
        return items.Select(i => i.Graphic.GameObject.Name).ToArray();
    }

    /// <summary>
    /// Both values matter: the screen is either a layer of its own or part of the root's. The chip
    /// layer inside it sorts by itself at 15, yet must vanish along with the screen.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_disabled_canvas_hides_its_graphics_and_the_layers_inside_it_until_enabled_again(bool overrideSorting)
    {
        Canvas? screen = null;
        DelegateScene.Load(() =>
        {
            var root = UiBuild.RootCanvas("root");
            UiBuild.Box(root.Transform, "behind", 0, 0, 500, 500);
            screen = UiBuild.NestedCanvas(root.Transform, "screen", overrideSorting, sortingOrder: 5);
            UiBuild.Box(screen.Transform, "page", 0, 0, 500, 500);
            var chipLayer = UiBuild.NestedCanvas(screen.Transform, "chipLayer", overrideSorting: true, sortingOrder: 15);
            UiBuild.Box(chipLayer.Transform, "chip", 100, 100, 100, 100);
        });
        Assert.Equal(new[] { "behind", "page", "chip" }, DrawOrder());
        Assert.Equal("chip", PointerRouter.HitTest(new Vector2(150, 150))?.GameObject.Name);

        // The lists were already built once above, so the flag has to reach a tree that has been
        // collected before.
        screen!.Enabled = false;
        Assert.Equal(new[] { "behind" }, DrawOrder());
        Assert.Equal("behind", PointerRouter.HitTest(new Vector2(150, 150))?.GameObject.Name);
        Assert.True(screen.GameObject.ActiveSelf);

        screen.Enabled = true;
        Assert.Equal(new[] { "behind", "page", "chip" }, DrawOrder());
    }

    [Fact]
    public void A_disabled_root_canvas_draws_nothing()
    {
        Canvas? root = null;
        DelegateScene.Load(() =>
        {
            var go = UiBuild.RootCanvas("root");
            UiBuild.Box(go.Transform, "box", 0, 0, 500, 500);
            root = go.GetComponent<Canvas>();
        });
        // With nothing left to draw, the hit test must answer null and not fail.
        root!.Enabled = false;
        Assert.Empty(DrawOrder());
        Assert.Null(PointerRouter.HitTest(new Vector2(10, 10)));
    }
}
