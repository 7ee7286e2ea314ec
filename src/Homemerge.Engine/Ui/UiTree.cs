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
    /// <summary>A layer as the walk finds it: its canvas, and whether it lies inside no other canvas.</summary>
    private readonly record struct LayerRecord(Canvas Canvas, bool Top);

    // Items and layers in walk order, this build's and the last one's: kept parts are copied
    // from the last one. The draw list is the walk's items sorted by layer.
    private static List<DrawItem> walked = new();
    private static List<DrawItem> walkedBefore = new();
    private static List<LayerRecord> found = new();
    private static List<LayerRecord> foundBefore = new();
    private static readonly List<int> order = new();
    private static int[] rankOfLayer = new int[16];
    private static int[] perRank = new int[16];
    private static readonly List<Run> runs = new();

    // The rectangle of each pointer-taking graphic, by its number, written whenever the walk
    // makes its item: a hit test reads one object a candidate instead of three.
    private static RectTransform?[] targetRects = new RectTransform?[16];
    private static readonly List<Homemerge.Engine.Scene.Scene> scenes = new();
    private static int generations;

    // The list changes only when the tree's shape does (see SceneChanges): most frames and
    // pointer events copy the one made last.
    private static readonly List<DrawItem> drawList = new();
    private static Canvas? collectedPrimary;
    private static long collectedAt = -1;
    private static long builds;

    static UiTree() => Core.ProcessState.Register(() =>
    {
        drawList.Clear();
        walked.Clear();
        walkedBefore.Clear();
        found.Clear();
        foundBefore.Clear();
        collectedPrimary = null;
        collectedAt = -1;
        Array.Clear(targetRects);
        // Objects that outlive a reset must not find their parts in the emptied lists.
        builds += 2;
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

        public Graphic Graphic => DrawIds<Graphic>.Owner(GraphicId)!;

        internal int GraphicId => (int)(graphic & ~TargetBit);

        public bool Target => (graphic & TargetBit) != 0;

        public Canvas Layer => DrawIds<Canvas>.Owner(layer)!;

        public RectMask? Clip => clip == 0 ? null : DrawIds<RectMask>.Owner(clip);

        internal ushort LayerId
        {
            [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
            get => layer;
        }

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
        (walked, walkedBefore) = (walkedBefore, walked);
        (found, foundBefore) = (foundBefore, found);
        walked.Clear();
        found.Clear();
        runs.Clear();
        SceneManager.AllScenes(scenes);
        foreach (var scene in scenes)
        {
            var roots = scene.RootList;
            for (var i = 0; i < roots.Count; i++)
            {
                var root = roots[i].Transform;
                var cache = root.GameObject.DrawCache;
                var start = walked.Count;
                var layerStart = found.Count;
                var past = cache != null && cache.Build == builds - 1 ? new Past(cache.Start, cache.LayerStart, cache.Gen) : Past.Unknown;
                var gen = Walk(root, -1, null, false, past);
                // A root's part is found again by where it started, when it gave one (a switched-off root gives none).
                cache = root.GameObject.DrawCache;
                if (cache != null)
                {
                    cache.Start = start;
                    cache.LayerStart = layerStart;
                    cache.Build = gen != NoPart && gen == cache.Gen ? builds : -1;
                }
            }
        }
        scenes.Clear();
        Sort(into);
    }

    /// <summary>The walk's items in layer order: layers by sorting order, then in the order found; inside a layer as walked.</summary>
    private static void Sort(List<DrawItem> into)
    {
        PrimaryCanvas = null;
        order.Clear();
        for (var i = 0; i < found.Count; i++)
        {
            order.Add(i);
            if (found[i].Top) PrimaryCanvas ??= found[i].Canvas;
        }
        // Insertion sort keeps the found order among equal sorting orders and allocates nothing.
        for (var i = 1; i < order.Count; i++)
        {
            var index = order[i];
            var sorting = found[index].Canvas.SortingOrder;
            var j = i - 1;
            while (j >= 0 && found[order[j]].Canvas.SortingOrder > sorting)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = index;
        }
        if (rankOfLayer.Length < DrawIds<Canvas>.Limit) rankOfLayer = new int[DrawIds<Canvas>.Limit];
        if (perRank.Length < order.Count + 1) perRank = new int[Math.Max(order.Count + 1, perRank.Length * 2)];
        for (var rank = 0; rank < order.Count; rank++) rankOfLayer[found[order[rank]].Canvas.DrawId] = rank;
        // The walk's items come in long runs of one layer (a lifted chip's layer breaks the
        // board's in two): each run is counted, then copied to its place in one piece.
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(walked);
        var walkRuns = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(runs);
        Array.Clear(perRank, 0, order.Count + 1);
        foreach (var run in walkRuns) perRank[rankOfLayer[run.LayerId] + 1] += run.Length;
        for (var rank = 1; rank <= order.Count; rank++) perRank[rank] += perRank[rank - 1];
        into.Clear();
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(into, items.Length);
        var sorted = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(into);
        foreach (var run in walkRuns)
        {
            var rank = rankOfLayer[run.LayerId];
            items.Slice(run.Start, run.Length).CopyTo(sorted.Slice(perRank[rank], run.Length));
            perRank[rank] += run.Length;
        }
    }

    private readonly record struct Run(int Start, int Length, ushort LayerId);

    // Canvas is sealed: an exact type test, much cheaper than the generic look-up.
    private static Canvas? CanvasOf(GameObject go)
    {
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Canvas canvas) return canvas;
        return null;
    }

    /// <summary>Where an object's part lay in the last build, and its generation then; unknown for a new place.</summary>
    private readonly record struct Past(int Start, int LayerStart, int Gen)
    {
        public static readonly Past Unknown = new(-1, -1, 0);

        public bool Known => Gen != 0;
    }

    /// <summary>The generation a parent records for a child that drew nothing, or keeps no part of its own (a leaf).</summary>
    private const int NoPart = 0;

    /// <summary>
    /// Adds an object's part to the walk. <paramref name="layer"/> is the index of the layer its
    /// graphics go to (-1 outside any canvas); a mask clips what is under it, not its own
    /// graphics. Gives the generation of the part, for the parent's slot.
    /// </summary>
    private static int Walk(Transform t, int layer, RectMask? clip, bool insideCanvas, Past past)
    {
        var go = t.GameObject;
        var kept = go.DrawCache;
        if (!go.ActiveSelf) return Skipped(kept);
        var layerCanvas = layer >= 0 ? found[layer].Canvas : null;
        var contextClip = clip;
        // Its part of the last build, if that is where it still applies.
        var known = kept != null && past.Known && kept.Gen == past.Gen
            && ReferenceEquals(kept.Layer, layerCanvas) && ReferenceEquals(kept.Clip, clip);
        if (known && !kept!.Stale)
        {
            AddPart(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(walkedBefore).Slice(past.Start, kept.Count), layerCanvas, kept.LayerCount);
            if (kept.LayerCount > 0) found.AddRange(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(foundBefore).Slice(past.LayerStart, kept.LayerCount));
            return kept.Gen;
        }

        var start = walked.Count;
        var layerStart = found.Count;
        var kinds = go.Kinds;
        if ((kinds & UiKinds.Canvas) != 0)
        {
            var canvas = CanvasOf(go)!;
            // A disabled canvas hides everything under it, nested layers included: that is how a screen is hidden.
            if (!canvas.Enabled) return Skipped(kept);
            if (!insideCanvas || canvas.OverrideSorting)
            {
                layer = found.Count;
                found.Add(new LayerRecord(canvas, Top: !insideCanvas));
                clip = null;
            }
            insideCanvas = true;
        }
        var entryClip = clip;
        if (layer >= 0 && (kinds & (UiKinds.Graphic | UiKinds.Mask)) != 0)
        {
            var ownLayer = found[layer].Canvas;
            var components = go.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic g && g.Enabled)
                {
                    if (g.RaycastTarget) KeepTargetRect(g.DrawId, t as RectTransform);
                    AddItem(new DrawItem(g, ownLayer, entryClip, g.RaycastTarget));
                }
                else if (components[i] is RectMask m && m.Enabled) clip = m;
            }
        }
        var children = t.children;
        var count = children.Count;
        if (count == 0 && kept == null) return NoPart;
        kept ??= go.DrawCache = new SubtreeDrawCache();
        var ownCount = walked.Count - start;
        var ownLayers = found.Count - layerStart;
        var reversed = t.DrawChildrenReversed;
        if (known && !kept.SelfChanged && kept.ChildCount == count && kept.OwnCount == ownCount && kept.OwnLayers == ownLayers
            && WalkChanged(t, kept, layer, clip, insideCanvas, past, start, layerStart, reversed))
        {
            // Only the children a change came up through were gone over.
        }
        else if (known)
        {
            // Children came, went or moved: each is found in the recorded part by itself, so the
            // new record is written beside the old one.
            kept.EnsureSpare(count);
            WalkAll(t, kept, kept.SpareChildren, kept.SpareSlots, layer, clip, insideCanvas, past, start, layerStart);
            // The old children are not needed any more, nor kept alive by these arrays.
            Array.Clear(kept.Children, 0, kept.ChildCount);
            kept.SwapSpare();
        }
        else
        {
            Array.Clear(kept.Children, 0, kept.ChildCount);
            kept.EnsureRecorded(count);
            WalkAll(t, kept, kept.Children, kept.Slots, layer, clip, insideCanvas, Past.Unknown, start, layerStart);
        }
        kept.Layer = layerCanvas;
        kept.Clip = contextClip;
        kept.Count = walked.Count - start;
        kept.LayerCount = found.Count - layerStart;
        kept.OwnCount = ownCount;
        kept.OwnLayers = ownLayers;
        kept.ChildCount = count;
        kept.Gen = ++generations;
        if (kept.Gen == NoPart) kept.Gen = ++generations;
        kept.Stale = false;
        kept.SelfChanged = false;
        kept.Dirty?.Clear();
        return kept.Gen;
    }

    private static void KeepTargetRect(int graphicId, RectTransform? rect)
    {
        if (graphicId >= targetRects.Length) Array.Resize(ref targetRects, Math.Max(graphicId + 1, targetRects.Length * 2));
        targetRects[graphicId] = rect;
    }

    private static void AddItem(DrawItem item)
    {
        AddRun(walked.Count, 1, item.LayerId);
        walked.Add(item);
    }

    /// <summary>
    /// Adds a recorded part. Without layers of its own, all of it is in the layer it was made
    /// under; with them, its runs are found by reading it.
    /// </summary>
    private static void AddPart(ReadOnlySpan<DrawItem> part, Canvas? layer, int layers)
    {
        if (part.IsEmpty) return;
        var at = walked.Count;
        walked.AddRange(part);
        if (layers == 0)
        {
            AddRun(at, part.Length, layer!.DrawId);
            return;
        }
        for (var i = 0; i < part.Length;)
        {
            var id = part[i].LayerId;
            var end = i + 1;
            while (end < part.Length && part[end].LayerId == id) end++;
            AddRun(at + i, end - i, id);
            i = end;
        }
    }

    /// <summary>The walk's items as runs of one layer, so that sorting them by layer copies runs, not items.</summary>
    private static void AddRun(int start, int length, ushort layerId)
    {
        if (runs.Count > 0 && runs[^1].LayerId == layerId)
        {
            var last = runs[^1];
            runs[^1] = last with { Length = last.Length + length };
            return;
        }
        runs.Add(new Run(start, length, layerId));
    }

    /// <summary>
    /// An object that draws nothing now (switched off, or a disabled canvas). Its parent records
    /// no part for it, so it is gone over afresh when it draws again; until then, a change at it
    /// must still reach the objects above, which it would not if it stayed marked.
    /// </summary>
    private static int Skipped(SubtreeDrawCache? kept)
    {
        if (kept != null) kept.Stale = false;
        return NoPart;
    }

    /// <summary>Goes over every child in draw order into <paramref name="children"/> and <paramref name="slots"/>; each finds its old part by itself when the parent's is known.</summary>
    private static void WalkAll(Transform t, SubtreeDrawCache kept, Transform[] children, SubtreeDrawCache.Slot[] slots,
        int layer, RectMask? clip, bool insideCanvas, Past past, int start, int layerStart)
    {
        var current = t.children;
        var count = current.Count;
        var reversed = t.DrawChildrenReversed;
        for (var n = 0; n < count; n++)
        {
            var child = current[reversed ? count - 1 - n : n];
            ref var slot = ref slots[n];
            slot.Gen = Walk(child, layer, clip, insideCanvas, past.Known ? PastOf(kept, child, n, past) : Past.Unknown);
            slot.ItemEnd = walked.Count - start;
            slot.LayerEnd = found.Count - layerStart;
            children[n] = child;
        }
    }

    /// <summary>Where a child's part lay in its parent's recorded part, found by the child itself: children may have moved.</summary>
    private static Past PastOf(SubtreeDrawCache kept, Transform child, int n, Past past)
    {
        var recorded = kept.Children;
        var j = n < kept.ChildCount && ReferenceEquals(recorded[n], child) ? n : -1;
        for (var k = 0; j < 0 && k < kept.ChildCount; k++)
            if (ReferenceEquals(recorded[k], child)) j = k;
        if (j < 0) return Past.Unknown;
        var item = j == 0 ? kept.OwnCount : kept.Slots[j - 1].ItemEnd;
        var layer = j == 0 ? kept.OwnLayers : kept.Slots[j - 1].LayerEnd;
        return new Past(past.Start + item, past.LayerStart + layer, kept.Slots[j].Gen);
    }

    /// <summary>
    /// Goes over only the children a change came up through, copying the recorded parts of the
    /// others in one piece per run between them. Gives false, having added nothing, when the
    /// marks do not match the recorded children.
    /// </summary>
    private static bool WalkChanged(Transform t, SubtreeDrawCache kept, int layer, RectMask? clip, bool insideCanvas, Past past, int start, int layerStart, bool reversed)
    {
        var dirty = kept.Dirty;
        var dirtyCount = dirty?.Count ?? 0;
        var count = kept.ChildCount;
        Span<int> at = dirtyCount <= 16 ? stackalloc int[16] : new int[dirtyCount];
        at = at[..dirtyCount];
        var children = t.children;
        for (var d = 0; d < dirtyCount; d++)
        {
            var index = -1;
            for (var k = 0; k < children.Count && index < 0; k++)
                if (ReferenceEquals(children[k], dirty![d])) index = k;
            if (index < 0) return false;
            var n = reversed ? count - 1 - index : index;
            if (!ReferenceEquals(kept.Children[n], dirty![d])) return false;
            at[d] = n;
        }
        at.Sort();
        var before = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(walkedBefore);
        var layersBefore = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(foundBefore);
        // Read positions are in the recorded part; the arrays are rewritten behind them.
        var oldItem = kept.OwnCount;
        var oldLayer = kept.OwnLayers;
        var itemShift = 0;
        var layerShift = 0;
        var cursor = 0;
        var slots = kept.Slots;
        for (var d = 0; d <= dirtyCount; d++)
        {
            var next = d < dirtyCount ? at[d] : count;
            if (next > cursor)
            {
                var itemEnd = slots[next - 1].ItemEnd;
                var layerEnd = slots[next - 1].LayerEnd;
                AddPart(before.Slice(past.Start + oldItem, itemEnd - oldItem), layer >= 0 ? found[layer].Canvas : null, layerEnd - oldLayer);
                if (layerEnd > oldLayer) found.AddRange(layersBefore.Slice(past.LayerStart + oldLayer, layerEnd - oldLayer));
                if (itemShift != 0 || layerShift != 0)
                {
                    for (var j = cursor; j < next; j++)
                    {
                        slots[j].ItemEnd += itemShift;
                        slots[j].LayerEnd += layerShift;
                    }
                }
                oldItem = itemEnd;
                oldLayer = layerEnd;
            }
            if (d == dirtyCount) break;
            ref var slot = ref slots[next];
            var oldEnd = slot.ItemEnd;
            var oldLayerEnd = slot.LayerEnd;
            var childPast = new Past(past.Start + oldItem, past.LayerStart + oldLayer, slot.Gen);
            slot.Gen = Walk(kept.Children[next], layer, clip, insideCanvas, childPast);
            slot.ItemEnd = walked.Count - start;
            slot.LayerEnd = found.Count - layerStart;
            itemShift = slot.ItemEnd - oldEnd;
            layerShift = slot.LayerEnd - oldLayerEnd;
            oldItem = oldEnd;
            oldLayer = oldLayerEnd;
            cursor = next + 1;
        }
        return true;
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
            if (item.LayerId != layer)
            {
                layer = item.LayerId;
                inLayer = ToCanvas(point, primary, item.Layer.RootCanvas);
            }
            if (item.Clipped && !item.Clip!.Rect.ContainsWorldPoint(inLayer)) continue;
            var rect = item.GraphicId < targetRects.Length ? targetRects[item.GraphicId] : null;
            var g = rect == null ? item.Graphic : null;
            if (!(rect ?? g!.Rect).ContainsWorldPoint(inLayer)) continue;
            // The graphic and its canvas (a walk up the parents) are looked up only for one under the point.
            g ??= item.Graphic;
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
