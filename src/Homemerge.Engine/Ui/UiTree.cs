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

    /// <summary>A graphic, the layer it draws in, and the mask that clips it (none for most).</summary>
    public readonly record struct DrawItem(Graphic Graphic, Canvas Layer, RectMask? Clip = null);

    /// <summary>
    /// The first root canvas in scene order (the game's main canvas), as of the last
    /// <see cref="Collect"/>. Pointer positions are given in its units.
    /// </summary>
    public static Canvas? PrimaryCanvas { get; private set; }

    /// <summary>Fills <paramref name="into"/> with every visible graphic in draw order.</summary>
    public static void Collect(List<DrawItem> into)
    {
        into.Clear();
        layers.Clear();
        PrimaryCanvas = null;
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
        foreach (var layer in layers) CollectLayer(layer.Transform, layer, into, true, null);
    }

    private static void FindLayers(Transform t, bool insideCanvas)
    {
        if (!t.GameObject.ActiveSelf) return;
        var canvas = t.GameObject.GetComponent<Canvas>();
        // A disabled canvas hides everything under it, nested layers included: that is how a screen is hidden.
        if (canvas != null && !canvas.Enabled) return;
        if (canvas != null && (!insideCanvas || canvas.OverrideSorting)) layers.Add(canvas);
        if (canvas != null && !insideCanvas) PrimaryCanvas ??= canvas;
        var inside = insideCanvas || canvas != null;
        var children = t.children;
        for (var i = 0; i < children.Count; i++) FindLayers(children[i], inside);
    }

    private static void CollectLayer(Transform t, Canvas layer, List<DrawItem> into, bool isLayerRoot, RectMask? clip)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        // A mask clips what is under it, not its own graphics (its frame or backdrop).
        var ownClip = clip;
        if (!isLayerRoot)
        {
            var canvas = go.GetComponent<Canvas>();
            if (canvas != null && !canvas.Enabled) return; // hidden with everything under it
            if (canvas != null && canvas.OverrideSorting) return; // drawn as its own layer
        }
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.Enabled) into.Add(new DrawItem(g, layer, ownClip));
            else if (components[i] is RectMask m && m.Enabled) clip = m;
        }
        var children = t.children;
        for (var i = 0; i < children.Count; i++) CollectLayer(children[i], layer, into, false, clip);
    }

    /// <summary>Topmost hit-testable graphic under a point in the primary canvas's units, or none.</summary>
    public static Graphic? HitTest(Vector2 point, List<DrawItem> drawOrder)
    {
        var primary = PrimaryCanvas;
        Canvas? layer = null;
        var inLayer = point;
        for (var i = drawOrder.Count - 1; i >= 0; i--)
        {
            var item = drawOrder[i];
            var g = item.Graphic;
            if (!g.RaycastTarget) continue;
            if (!ReferenceEquals(item.Layer, layer))
            {
                layer = item.Layer;
                inLayer = ToCanvas(point, primary, layer.RootCanvas);
            }
            if (!OwnCanvas(g).HitTesting) continue;
            if (item.Clip != null && !item.Clip.Rect.ContainsWorldPoint(inLayer)) continue;
            if (g.Rect.ContainsWorldPoint(inLayer)) return g;
        }
        return null;
    }

    /// <summary>The middle of an object in canvas units: its rectangle's, or its position's for a plain transform.</summary>
    public static Vector2 CentreOf(GameObject obj)
    {
        if (obj.Transform is RectTransform rt)
        {
            var (min, max) = rt.WorldRect();
            return (min + max) / 2;
        }
        var p = obj.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where a point of the primary canvas (0..1 each way, y up) lies on the screen.</summary>
    public static Vector2 ToViewport(Vector2 point)
    {
        if (PrimaryCanvas?.Transform is not RectTransform rt) return point;
        var (min, max) = rt.WorldRect();
        var size = max - min;
        return new Vector2(size.X > 0 ? (point.X - min.X) / size.X : 0, size.Y > 0 ? (point.Y - min.Y) / size.Y : 0);
    }

    /// <summary>
    /// A point of the primary canvas in the units of another root canvas: root canvases each
    /// span the screen, but their scalers may give them different sizes.
    /// </summary>
    private static Vector2 ToCanvas(Vector2 point, Canvas? primary, Canvas root)
    {
        if (primary == null || ReferenceEquals(primary, root)) return point;
        if (primary.Transform is not RectTransform from || root.Transform is not RectTransform to) return point;
        var (fMin, fMax) = from.WorldRect();
        var (tMin, tMax) = to.WorldRect();
        var fSize = fMax - fMin;
        if (fSize.X <= 0 || fSize.Y <= 0) return point;
        return tMin + (point - fMin) / fSize * (tMax - tMin);
    }

    /// <summary>The canvas whose hit testing governs a graphic: the nearest one above it.</summary>
    private static Canvas OwnCanvas(Graphic g) => g.GameObject.GetComponentInParent<Canvas>()!;
}
