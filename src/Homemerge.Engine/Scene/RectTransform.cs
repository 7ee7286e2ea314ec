using System.Numerics;

namespace Homemerge.Engine.Scene;

/// <summary>
/// Interface rectangle. Its size and local position follow from the parent's rectangle, the
/// anchors, the pivot, the anchored position and the size delta. Canvas units are world units:
/// y grows upwards and the root canvas spans (0, 0) to its size.
/// </summary>
public sealed class RectTransform : Transform
{
    private float z;
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);

    // Worked out from the parent's rectangle; kept while neither changes.
    private Vector2 size;
    private Vector3 localPosition;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    /// <summary>Fixed size: both anchors at one point.</summary>
    public Vector2 Size
    {
        get
        {
            EnsureFresh();
            return size;
        }
        set
        {
            var parentSize = ParentRect?.Size ?? Vector2.Zero;
            SizeDelta = value - parentSize * (AnchorMax - AnchorMin);
        }
    }

    private RectTransform? ParentRect => Parent as RectTransform;

    internal override Transform? SpaceParent => ParentRect;

    /// <summary>Lower-left corner of the rectangle in local coordinates (relative to the pivot).</summary>
    public Vector2 RectMin => -Pivot * Size;

    public override Vector3 LocalPosition
    {
        get
        {
            EnsureFresh();
            return localPosition;
        }
        set
        {
            var anchored = new Vector2(value.X, value.Y) - AnchorReference();
            if (Same(anchored, anchoredPosition) && BitConverter.SingleToInt32Bits(value.Z) == BitConverter.SingleToInt32Bits(z)) return;
            anchoredPosition = anchored;
            z = value.Z;
            LocalChanged();
        }
    }

    /// <summary>Sets anchors to stretch over the whole parent with the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2(left - (left + right) * Pivot.X, bottom - (top + bottom) * Pivot.Y);
    }

    /// <summary>Places a fixed-size rectangle at an anchor point of the parent.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        SizeDelta = size;
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>World-space corners (lower-left, upper-right) ignoring rotation.</summary>
    public (Vector2 Min, Vector2 Max) WorldRect()
    {
        var m = LocalToWorld;
        var min = RectMin;
        var size = Size;
        var a = Vector3.Transform(new Vector3(min, 0), m);
        var b = Vector3.Transform(new Vector3(min + size, 0), m);
        return (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    public bool ContainsWorldPoint(Vector2 point)
    {
        var m = LocalToWorld;
        Vector2 local;
        // An unturned rectangle (nearly every one) is only scaled and moved in the plane: undone
        // directly, without inverting its matrix, which a hit test would do for every target.
        if (m.M12 == 0 && m.M21 == 0 && m.M13 == 0 && m.M23 == 0 && m.M31 == 0 && m.M32 == 0 && m.M11 != 0 && m.M22 != 0)
            local = new Vector2((point.X - m.M41) / m.M11, (point.Y - m.M42) / m.M22);
        else
        {
            var inverse = InverseTransformPoint(new Vector3(point, 0));
            local = new Vector2(inverse.X, inverse.Y);
        }
        var min = RectMin;
        var size = Size;
        return local.X >= min.X && local.Y >= min.Y && local.X <= min.X + size.X && local.Y <= min.Y + size.Y;
    }

    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        var parentMin = parent.RectMin;
        var parentSize = parent.Size;
        var anchor = anchorMin + (anchorMax - anchorMin) * pivot;
        return parentMin + parentSize * anchor;
    }

    private protected override Vector3 RefreshLocal()
    {
        var parent = ParentRect;
        var parentSize = parent?.size ?? Vector2.Zero;
        size = parentSize * (anchorMax - anchorMin) + sizeDelta;
        var reference = Vector2.Zero;
        if (parent != null) reference = -parent.pivot * parent.size + parent.size * (anchorMin + (anchorMax - anchorMin) * pivot);
        localPosition = new Vector3(reference + anchoredPosition, z);
        return localPosition;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (Same(field, value)) return;
        field = value;
        LocalChanged();
    }

    internal void CopyRectFrom(RectTransform source)
    {
        anchorMin = source.anchorMin;
        anchorMax = source.anchorMax;
        pivot = source.pivot;
        anchoredPosition = source.anchoredPosition;
        sizeDelta = source.sizeDelta;
        z = source.z;
        LocalChanged();
    }
}
