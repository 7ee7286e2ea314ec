using System.Numerics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Raylib_cs;

namespace Homemerge.Desktop.Rendering.Ui;

/// <summary>
/// Which areas of the canvas a frame clears and redraws. Each frame's graphics are captured as
/// draw states and compared with the last frame's: what changed look, appeared, went away or
/// moved in draw order marks its old and new boxes dirty; past a share of the canvas, or after
/// <see cref="Invalidate"/>, everything is redrawn. Draws nothing itself, so it runs without a window.
/// </summary>
internal sealed class RedrawPlan
{
    // Past this share of the canvas one full redraw is cheaper than several clipped ones.
    public const float FullRedrawShare = 0.55f;

    private readonly Dictionary<object, int> previousIndex = new(ReferenceEqualityComparer.Instance);
    private DrawState[] current = new DrawState[256];
    private DrawState[] previous = new DrawState[256];
    private bool[] matched = new bool[256];
    private int currentCount, previousCount;
    private bool needsFull = true;
    private Rectangle? lastBanner;

    /// <summary>
    /// Logical pixels a moving graphic may lag behind where it is before it is redrawn (0: redrawn
    /// at every change).
    /// </summary>
    public float MotionTolerance { get; set; }

    /// <summary>The areas to clear and redraw when the frame is not redrawn whole.</summary>
    public DirtyRegions Dirty { get; } = new();

    /// <summary>This frame's graphics in draw order, as captured.</summary>
    public ReadOnlySpan<DrawState> States => current.AsSpan(0, currentCount);

    /// <summary>Redraw everything next frame.</summary>
    public void Invalidate() => needsFull = true;

    /// <summary>Takes this frame's graphics, placed on a canvas of the given logical size.</summary>
    public void Capture(List<UiTree.DrawItem> items, float width, float height)
    {
        if (current.Length < items.Count)
        {
            var size = Math.Max(items.Count, current.Length * 2);
            Array.Resize(ref current, size);
        }
        // Let go of graphics from longer frames, so destroyed objects are not kept alive here.
        if (currentCount > items.Count) Array.Clear(current, items.Count, currentCount - items.Count);
        previousIndex.Clear();
        for (var j = 0; j < previousCount; j++) previousIndex[previous[j].Graphic] = j;
        Canvas? layer = null;
        var layerScale = 1f;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!ReferenceEquals(item.Layer, layer))
            {
                layer = item.Layer;
                var root = layer.RootCanvas;
                var w = root.Transform is RectTransform rt ? rt.Size.X * rt.LossyScale.X : 0f;
                layerScale = w > 0 ? width / w : 1f;
            }
            ref var s = ref current[i];
            s.Capture(item.Graphic);
            s.LayerScale = layerScale;
            GraphicPlacement.Place(item.Graphic.Rect, layerScale, height, ref s);
            if (s.Particles > 0) GraphicPlacement.PlaceParticles((UiParticles)item.Graphic, layerScale, height, ref s);
            s.Mask = item.Clip != null ? GraphicPlacement.MaskRect(item.Clip.Rect, layerScale, height) : null;
            if (MotionTolerance > 0 && previousIndex.TryGetValue(item.Graphic, out var before)) KeepWhileMoving(ref s, in previous[before]);
        }
        currentCount = items.Count;
    }

    /// <summary>
    /// Decides the frame after <see cref="Capture"/>: whether it is redrawn whole, else
    /// <see cref="Dirty"/> holds the areas to redraw. The banner's box, this frame's and the
    /// last one's, is redrawn with it.
    /// </summary>
    public bool Plan(float width, float height, Rectangle? bannerBox)
    {
        Dirty.Reset(width, height);
        var full = needsFull;
        if (!full) FindChanges();
        if (bannerBox != null) Dirty.Add(bannerBox.Value);
        if (lastBanner != null) Dirty.Add(lastBanner.Value);
        lastBanner = bannerBox;
        return full || Dirty.Area > FullRedrawShare * width * height;
    }

    /// <summary>The frame was drawn: it is what the next one is compared with.</summary>
    public void Drawn()
    {
        needsFull = false;
        (previous, current) = (current, previous);
        previousCount = currentCount;
    }

    /// <summary>
    /// A graphic still on its way keeps the place and size it was last drawn at while it is
    /// within <see cref="MotionTolerance"/> of it, so an endless slow pulse is redrawn when it
    /// has moved a visible step rather than every frame. Once it stops it is drawn exactly where it is.
    /// </summary>
    private void KeepWhileMoving(ref DrawState now, in DrawState drawn)
    {
        if (now.Particles > 0 || drawn.Particles > 0) return;
        var moving = now.Centre != drawn.ActualCentre || now.Size != drawn.ActualSize || now.UnitScale != drawn.ActualUnitScale;
        if (!moving || now.Rotation != drawn.Rotation || now.Mirrored != drawn.Mirrored || now.LayerScale != drawn.LayerScale) return;
        var tolerance = MotionTolerance;
        var offset = Vector2.Abs(now.Centre - drawn.Centre);
        var grown = Vector2.Abs(now.Size - drawn.Size);
        // Text scales with its rectangle: its far edge moves by the scale's change across the box.
        var scaled = drawn.UnitScale > 0 ? MathF.Abs(now.UnitScale / drawn.UnitScale - 1) * MathF.Max(now.Size.X, now.Size.Y) : float.PositiveInfinity;
        if (offset.X > tolerance || offset.Y > tolerance || grown.X > tolerance || grown.Y > tolerance || scaled > tolerance) return;
        var bounds = now.Bounds;
        now.Centre = drawn.Centre;
        now.Size = drawn.Size;
        now.UnitScale = drawn.UnitScale;
        now.Bounds = drawn.Bounds;
        if (now.SameLook(in drawn)) return;
        // Something else changed too (colour, text, sprite): it is redrawn anyway, so where it really is.
        now.Centre = now.ActualCentre;
        now.Size = now.ActualSize;
        now.UnitScale = now.ActualUnitScale;
        now.Bounds = bounds;
    }

    /// <summary>
    /// Marks where this frame differs from the last: graphics that changed look, appeared,
    /// went away, or moved in draw order past another.
    /// </summary>
    private void FindChanges()
    {
        if (matched.Length < previousCount) matched = new bool[Math.Max(previousCount, matched.Length * 2)];
        Array.Clear(matched, 0, previousCount);

        var latestOld = -1;
        for (var i = 0; i < currentCount; i++)
        {
            ref var now = ref current[i];
            if (!previousIndex.TryGetValue(now.Graphic, out var j))
            {
                Dirty.Add(now.Bounds);
                continue;
            }
            matched[j] = true;
            if (!now.SameLook(previous[j]))
            {
                Dirty.Add(previous[j].Bounds);
                Dirty.Add(now.Bounds);
            }
            else if (j < latestOld)
            {
                // Now drawn above something it was below: its area shows the new order.
                Dirty.Add(now.Bounds);
            }
            latestOld = Math.Max(latestOld, j);
        }
        for (var j = 0; j < previousCount; j++)
            if (!matched[j]) Dirty.Add(previous[j].Bounds);
    }
}
