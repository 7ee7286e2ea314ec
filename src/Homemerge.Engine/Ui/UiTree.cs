using System.Numerics;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Ui;

/// <summary>
/// The interface in draw order: canvas layers by sorting order (then the order they were
/// found in), inside a layer depth-first in sibling order. A disabled canvas draws nothing
/// under it. Hit testing walks the same order backwards.
/// </summary>
public static class UiTree
{
    private static readonly List<Canvas> layers = new();
    private static readonly List<Homemerge.Engine.Scene.Scene> scenes = new();

    public readonly record struct DrawItem(Graphic Graphic, Canvas Layer);

    /// <summary>Fills <paramref name="into"/> with every visible graphic in draw order.</summary>
    public static void Collect(List<DrawItem> into)
    {
        into.Clear();
        layers.Clear();
        SceneManager.AllScenes(scenes);
        foreach (var scene in scenes)
        {
            var roots = scene.RootList;
            for (var i = 0; i < roots.Count; i++) FindLayers(roots[i].Transform, insideCanvas: false);
        }
        // Insertion sort keeps the found order among equal sorting orders and allocates nothing.
        for (var i = 1; i < layers.Count; i++)
        {
            var layer = layers[i];
            var j = i - 1;
            while (j >= 0 && layers[j].SortingOrder > layer.SortingOrder)
            {
                layers[j + 1] = layers[j];
                j--;
            }
            layers[j + 1] = layer;
        }
        foreach (var layer in layers) CollectLayer(layer.Transform, layer, into, true);
    }

    private static void FindLayers(Transform t, bool insideCanvas)
    {
        if (!t.GameObject.ActiveSelf) return;
        var canvas = t.GameObject.GetComponent<Canvas>();
        // A disabled canvas hides everything under it, nested layers included: that is how a screen is hidden.
        if (canvas != null && !canvas.Enabled) return;
        if (canvas != null && (!insideCanvas || canvas.OverrideSorting)) layers.Add(canvas);
        var inside = insideCanvas || canvas != null;
        var children = t.children;
        for (var i = 0; i < children.Count; i++) FindLayers(children[i], inside);
    }

    private static void CollectLayer(Transform t, Canvas layer, List<DrawItem> into, bool isLayerRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        if (!isLayerRoot)
        {
            var canvas = go.GetComponent<Canvas>();
            if (canvas != null && !canvas.Enabled) return; // hidden with everything under it
            if (canvas != null && canvas.OverrideSorting) return; // drawn as its own layer
        }
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.Enabled) into.Add(new DrawItem(g, layer));
        var children = t.children;
        for (var i = 0; i < children.Count; i++) CollectLayer(children[i], layer, into, false);
    }

    /// <summary>Topmost hit-testable graphic under a canvas point, or none.</summary>
    public static Graphic? HitTest(Vector2 point, List<DrawItem> drawOrder)
    {
        for (var i = drawOrder.Count - 1; i >= 0; i--)
        {
            var item = drawOrder[i];
            var g = item.Graphic;
            if (!g.RaycastTarget) continue;
            if (!OwnCanvas(g).HitTesting) continue;
            if (g.Rect.ContainsWorldPoint(point)) return g;
        }
        return null;
    }

    /// <summary>The canvas whose hit testing governs a graphic: the nearest one above it.</summary>
    private static Canvas OwnCanvas(Graphic g) => g.GameObject.GetComponentInParent<Canvas>()!;
}
