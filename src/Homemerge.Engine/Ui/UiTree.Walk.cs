using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Ui;

/// <summary>
/// Walking the scenes' trees into items and layers. Each object keeps a record of its part
/// (<see cref="SubtreeDrawCache"/>): an unchanged part is copied from the last build in one
/// piece, and only the children a change came up through are gone over again.
/// </summary>
public static partial class UiTree
{
    /// <summary>A layer as the walk finds it: its canvas, and whether it lies inside no other canvas.</summary>
    private readonly record struct LayerRecord(Canvas Canvas, bool Top);

    // Items and layers in walk order, this build's and the last one's: kept parts are copied
    // from the last one.
    private static List<DrawItem> walked = new();
    private static List<DrawItem> walkedBefore = new();
    private static List<LayerRecord> found = new();
    private static List<LayerRecord> foundBefore = new();
    private static readonly List<Homemerge.Engine.Scene.Scene> scenes = new();
    private static int generations;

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
}
