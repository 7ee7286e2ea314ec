using System.Numerics;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Ui;

/// <summary>Which graphic takes the pointer at a point: the draw list read backwards.</summary>
public static partial class UiTree
{
    // The rectangle of each pointer-taking graphic, by its number, written whenever the walk
    // makes its item: a hit test reads one object a candidate instead of three.
    private static RectTransform?[] targetRects = new RectTransform?[16];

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

    private static void KeepTargetRect(int graphicId, RectTransform? rect)
    {
        if (graphicId >= targetRects.Length) Array.Resize(ref targetRects, Math.Max(graphicId + 1, targetRects.Length * 2));
        targetRects[graphicId] = rect;
    }

    /// <summary>The canvas whose hit testing governs a graphic: the nearest one above it.</summary>
    private static Canvas OwnCanvas(Graphic g) => g.GameObject.GetComponentInParent<Canvas>()!;
}
