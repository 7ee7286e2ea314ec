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
    private static readonly List<List<DrawItem>> layerItems = new();
    private static readonly List<int> order = new();
    private static readonly List<Homemerge.Engine.Scene.Scene> scenes = new();

    // The list changes only when the tree's shape does (see SceneChanges): most frames and
    // pointer events copy the one made last.
    private static readonly List<DrawItem> drawList = new();
    private static Canvas? collectedPrimary;
    private static long collectedAt = -1;
    private static long builds;

    static UiTree() => Core.ProcessState.Register(() =>
    {
        drawList.Clear();
        collectedPrimary = null;
        collectedAt = -1;
    });

    /// <summary>
    /// A graphic, the layer it draws in, the mask that clips it (none for most), and whether it
    /// takes the pointer: hit testing passes over the others without reading the graphic. All
    /// are held by number: 8 bytes an item and no references, as the lists are copied and
    /// cleared at every build.
    /// </summary>
    public readonly struct DrawItem
    {
        private const uint TargetBit = 1u << 31;

        private readonly uint graphic;
        private readonly ushort layer;
        private readonly ushort clip;

        public DrawItem(Graphic graphic, Canvas layer, RectMask? clip = null, bool target = false)
        {
            this.graphic = (uint)graphic.DrawId | (target ? TargetBit : 0);
            this.layer = layer.DrawId;
            this.clip = clip?.DrawId ?? 0;
        }

        public Graphic Graphic => DrawIds<Graphic>.Owner((int)(graphic & ~TargetBit))!;

        public bool Target => (graphic & TargetBit) != 0;

        public Canvas Layer => DrawIds<Canvas>.Owner(layer)!;

        public RectMask? Clip => clip == 0 ? null : DrawIds<RectMask>.Owner(clip);

        internal ushort LayerId => layer;

        internal bool Clipped => clip != 0;
    }

    /// <summary>
    /// The first root canvas in scene order (the game's main canvas), as of the last
    /// <see cref="Collect"/>. Pointer positions are given in its units.
    /// </summary>
    public static Canvas? PrimaryCanvas { get; private set; }

    /// <summary>
    /// Changes whenever the list <see cref="Collect"/> gives may have changed; the same value
    /// means the same graphics in the same order.
    /// </summary>
    public static long Version => SceneChanges.Structure;

    /// <summary>Fills <paramref name="into"/> with every visible graphic in draw order.</summary>
    public static void Collect(List<DrawItem> into)
    {
        var current = Current;
        into.Clear();
        into.AddRange(current);
    }

    /// <summary>
    /// Every visible graphic in draw order, without a copy: the list is rebuilt in place at the
    /// next structure change, so read it only where nothing can change the tree meanwhile.
    /// </summary>
    internal static List<DrawItem> Current
    {
        get
        {
            if (collectedAt != SceneChanges.Structure)
            {
                Build(drawList);
                collectedPrimary = PrimaryCanvas;
                collectedAt = SceneChanges.Structure;
            }
            PrimaryCanvas = collectedPrimary;
            return drawList;
        }
    }

    private static void Build(List<DrawItem> into)
    {
        DrawIds<Graphic>.Recycle();
        DrawIds<Canvas>.Recycle();
        DrawIds<RectMask>.Recycle();
        builds++;
        into.Clear();
        layers.Clear();
        PrimaryCanvas = null;
        SceneManager.AllScenes(scenes);
        // One walk: each layer's graphics go to a list of their own, joined in layer order after.
        foreach (var scene in scenes)
        {
            var roots = scene.RootList;
            for (var i = 0; i < roots.Count; i++) Walk(roots[i].Transform, -1, null, insideCanvas: false, out _);
        }
        order.Clear();
        for (var i = 0; i < layers.Count; i++) order.Add(i);
        // Insertion sort keeps the found order among equal sorting orders and allocates nothing.
        for (var i = 1; i < order.Count; i++)
        {
            var index = order[i];
            var sorting = layers[index].SortingOrder;
            var j = i - 1;
            while (j >= 0 && layers[order[j]].SortingOrder > sorting)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = index;
        }
        foreach (var index in order)
        {
            into.AddRange(layerItems[index]);
            layerItems[index].Clear();
        }
        layers.Clear();
        scenes.Clear();
    }

    // Canvas is sealed: an exact type test, much cheaper than the generic look-up.
    private static Canvas? CanvasOf(GameObject go)
    {
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Canvas canvas) return canvas;
        return null;
    }

    /// <summary>Subtrees of at least this many drawn objects keep their part of the draw list.</summary>
    private const int KeptSubtree = 4;

    /// <summary>Subtrees outside every canvas of at least this many objects are kept as drawing nothing: that check is cheaper than going over even two.</summary>
    private const int KeptEmptySubtree = 2;

    /// <summary>
    /// Visits an object and what is under it. <paramref name="layer"/> is the index of the layer
    /// its graphics go to (-1 outside any canvas); a mask clips what is under it, not its own
    /// graphics. Gives the number of objects gone over, and whether a canvas was among them.
    /// </summary>
    private static int Walk(Transform t, int layer, RectMask? clip, bool insideCanvas, out bool sawCanvas)
    {
        sawCanvas = false;
        var go = t.GameObject;
        if (!go.ActiveSelf) return 0;
        var kept = go.DrawCache;
        if (kept is { Stale: false })
        {
            // A 3D subtree found without a canvas last time still draws nothing of the interface.
            if (layer < 0 && kept.Layer == null) return KeptSubtree;
            if (layer >= 0 && ReferenceEquals(kept.Layer, layers[layer]) && ReferenceEquals(kept.Clip, clip))
            {
                layerItems[layer].AddRange(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(kept.Items));
                return KeptSubtree;
            }
        }
        // A change passed up through it since the last build (not just left out last time).
        var changedUnder = kept is { Stale: true, OutOfUse: false };
        var kinds = go.Kinds;
        if ((kinds & UiKinds.Canvas) != 0)
        {
            sawCanvas = true;
            var canvas = CanvasOf(go)!;
            // A disabled canvas hides everything under it, nested layers included: that is how a screen is hidden.
            if (!canvas.Enabled) return 1;
            if (!insideCanvas || canvas.OverrideSorting)
            {
                if (!insideCanvas) PrimaryCanvas ??= canvas;
                layer = layers.Count;
                layers.Add(canvas);
                if (layerItems.Count <= layer) layerItems.Add(new List<DrawItem>());
                clip = null;
            }
            insideCanvas = true;
        }
        var inputClip = clip;
        var start = layer >= 0 ? layerItems[layer].Count : 0;
        if (layer >= 0 && (kinds & (UiKinds.Graphic | UiKinds.Mask)) != 0)
        {
            var ownClip = clip;
            var items = layerItems[layer];
            var components = go.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic g && g.Enabled) items.Add(new DrawItem(g, layers[layer], ownClip, g.RaycastTarget));
                else if (components[i] is RectMask m && m.Enabled) clip = m;
            }
        }
        var visited = 1;
        var children = t.children;
        var reversed = t.DrawChildrenReversed;
        for (var n = 0; n < children.Count; n++)
        {
            visited += Walk(children[reversed ? children.Count - 1 - n : n], layer, clip, insideCanvas, out var childCanvas);
            sawCanvas |= childCanvas;
        }
        if (layer < 0 && !sawCanvas && visited >= KeptEmptySubtree)
        {
            // Outside every canvas and without one under it: nothing to keep but that it is so.
            kept ??= go.DrawCache = new SubtreeDrawCache();
            kept.Items.Clear();
            kept.Layer = null;
            kept.Clip = null;
            kept.Stale = kept.OutOfUse = false;
            return visited;
        }
        // Only a subtree that stays in one layer can be kept as one run of that layer's items.
        if (sawCanvas || layer < 0 || visited < KeptSubtree)
        {
            // Out of use until it can be kept again; its lists stay for then.
            if (kept != null) kept.Stale = kept.OutOfUse = true;
            return visited;
        }
        kept ??= go.DrawCache = new SubtreeDrawCache();
        if (changedUnder)
        {
            // Changed at the build before too: something under it changes at every action (the
            // board under a chip), so a copy would be thrown away unused. Kept once it rests.
            var changesOften = kept.ChangedAt == builds - 1;
            kept.ChangedAt = builds;
            if (changesOften)
            {
                kept.Stale = kept.OutOfUse = true;
                return visited;
            }
        }
        var run = layerItems[layer];
        kept.Items.Clear();
        kept.Items.AddRange(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(run)[start..]);
        kept.Layer = layers[layer];
        kept.Clip = inputClip;
        kept.Stale = kept.OutOfUse = false;
        return visited;
    }

    /// <summary>Topmost hit-testable graphic under a point in the primary canvas's units, or none.</summary>
    public static Graphic? HitTest(Vector2 point, List<DrawItem> drawOrder)
    {
        var primary = PrimaryCanvas;
        var layer = -1;
        var inLayer = point;
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(drawOrder);
        for (var i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var item = ref items[i];
            if (!item.Target) continue;
            var g = item.Graphic;
            if (item.LayerId != layer)
            {
                layer = item.LayerId;
                inLayer = ToCanvas(point, primary, item.Layer.RootCanvas);
            }
            // The canvas look-up walks the parents: it is asked only of a graphic under the point.
            if (item.Clipped && !item.Clip!.Rect.ContainsWorldPoint(inLayer)) continue;
            if (!g.Rect.ContainsWorldPoint(inLayer)) continue;
            if (OwnCanvas(g).HitTesting) return g;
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
