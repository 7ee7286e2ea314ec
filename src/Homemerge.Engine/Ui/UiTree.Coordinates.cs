using System.Numerics;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Ui;

/// <summary>Points between objects, canvases and the screen.</summary>
public static partial class UiTree
{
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
}
