using System.Numerics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Physics;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Ui;

/// <summary>
/// What the focus may stand on in a part of the interface, and pressing it. A target counts
/// only when a tap at its middle would reach it (so whatever covers it, a dim layer or a
/// window, keeps the focus off it as it keeps the finger off), and pressing it does what that
/// tap does, through the same click.
/// </summary>
public static class FocusScope
{
    private static readonly PointerEventData pressData = new();

    /// <summary>
    /// Adds the active, interactable buttons under <paramref name="root"/> that a tap can reach,
    /// leaving out any as large as the screen (a backdrop that closes its window is no control).
    /// Without <paramref name="reachableOnly"/> also those a tap cannot reach yet (a window still sliding in).
    /// </summary>
    public static void AddButtons(Transform root, List<FocusTarget> into, int order = 0, bool reachableOnly = true)
    {
        var screen = ScreenRect();
        foreach (var b in root.GameObject.GetComponentsInChildren<Button>())
        {
            if (!b.Interactable || !b.IsActiveAndEnabled || b.ListenerCount == 0) continue;
            if (RectOf(b.GameObject) is not { } rect) continue;
            if (screen is { } s && rect.Min.X <= s.Min.X && rect.Min.Y <= s.Min.Y && rect.Max.X >= s.Max.X && rect.Max.Y >= s.Max.Y) continue;
            if (reachableOnly && !Reachable(b.GameObject, rect)) continue;
            into.Add(new FocusTarget(b.GameObject, rect.Min, rect.Max, order));
        }
    }

    /// <summary>An interface object's rectangle in the primary canvas's units, or none when it has no size on screen.</summary>
    public static (Vector2 Min, Vector2 Max)? RectOf(GameObject obj)
    {
        if (obj.Transform is not RectTransform rt) return null;
        var (min, max) = rt.WorldRect();
        if (max.X - min.X < 1 || max.Y - min.Y < 1) return null;
        var root = obj.GetComponentInParent<Canvas>()?.RootCanvas;
        var primary = Primary();
        if (root == null || primary == null || ReferenceEquals(root, primary)) return (min, max);
        if (root.Transform is not RectTransform from || primary.Transform is not RectTransform to) return (min, max);
        var (fMin, fMax) = from.WorldRect();
        var (tMin, tMax) = to.WorldRect();
        var fSize = fMax - fMin;
        if (fSize.X <= 0 || fSize.Y <= 0) return (min, max);
        var scale = (tMax - tMin) / fSize;
        return (tMin + (min - fMin) * scale, tMin + (max - fMin) * scale);
    }

    /// <summary>Where a 3D object with a collider shows, in the primary canvas's units: none when it is off or behind the camera.</summary>
    public static (Vector2 Min, Vector2 Max)? ProjectedRect(GameObject obj, Camera? camera = null)
    {
        camera ??= Camera.WorldCamera;
        var collider = obj.GetComponent<BoxCollider>();
        if (camera == null || collider is not { IsActiveAndEnabled: true } || Primary()?.Transform is not RectTransform primary) return null;
        var (pMin, pMax) = primary.WorldRect();
        var b = collider.WorldBounds;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var v = camera.WorldToViewportPoint(corner);
            if (v.Z <= 0) return null;
            var p = pMin + new Vector2(v.X, v.Y) * (pMax - pMin);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // Only what is on the screen counts: the ring goes round the part in view.
        min = Vector2.Max(min, pMin);
        max = Vector2.Min(max, pMax);
        return max.X - min.X >= 1 && max.Y - min.Y >= 1 ? (min, max) : null;
    }

    /// <summary>
    /// Whether a tap at the middle of the rectangle would reach the object: the graphic there is
    /// part of it, or, with no graphic there, the world object the tap would pick. A button
    /// scrolled out of its list's window counts when the list itself can be reached, since
    /// focusing it scrolls it into view.
    /// </summary>
    public static bool Reachable(GameObject obj, (Vector2 Min, Vector2 Max) rect)
    {
        if (ScrollOf(obj) is { } list && !InView(obj, list))
            return RectOf(list.GameObject) is { } window && UiTree.HitTest((window.Min + window.Max) / 2, UiTree.Current)?.GameObject.Transform.IsChildOf(list.Transform) == true;
        var centre = (rect.Min + rect.Max) / 2;
        var hit = UiTree.HitTest(centre, UiTree.Current);
        if (hit != null) return hit.GameObject.Transform.IsChildOf(obj.Transform);
        return obj.Transform is not RectTransform && PointerRouter.PickWorld(centre) is { } picked && picked.Transform.IsChildOf(obj.Transform);
    }

    /// <summary>The scrolling list an object lies in, if any.</summary>
    public static ScrollView? ScrollOf(GameObject obj)
    {
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollView>() is { Content: not null } s && obj.Transform.IsChildOf(s.Content)) return s;
        return null;
    }

    private static bool InView(GameObject obj, ScrollView scroll)
    {
        if (obj.Transform is not RectTransform rt || scroll.Transform is not RectTransform window) return true;
        var (min, max) = rt.WorldRect();
        var (wMin, wMax) = window.WorldRect();
        return min.Y >= wMin.Y - 0.5f && max.Y <= wMax.Y + 0.5f;
    }

    /// <summary>Scrolls the list an object lies in just far enough that the whole object shows.</summary>
    public static void ScrollIntoView(GameObject obj)
    {
        if (ScrollOf(obj) is not { Content: { } content } scroll || obj.Transform is not RectTransform rt || scroll.Transform is not RectTransform window) return;
        var (min, max) = rt.WorldRect();
        var (wMin, wMax) = window.WorldRect();
        var (cMin, cMax) = content.WorldRect();
        // The list's offset is in its own units; the rectangles are in the world's.
        var perUnit = content.Size.Y > 0 ? (cMax.Y - cMin.Y) / content.Size.Y : 1;
        if (perUnit <= 0) return;
        if (min.Y < wMin.Y) scroll.ScrollTo(scroll.Offset + (wMin.Y - min.Y) / perUnit);
        else if (max.Y > wMax.Y) scroll.ScrollTo(scroll.Offset - (max.Y - wMax.Y) / perUnit);
    }

    /// <summary>Presses the object as a tap would: a button through its click, anything else through its nearest click handler.</summary>
    public static void Press(GameObject obj, Vector2 at)
    {
        if (!obj.IsAlive || !obj.ActiveInHierarchy) return;
        if (obj.GetComponent<Button>() is { } button)
        {
            button.Click();
            return;
        }
        for (var t = obj.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.ComponentList)
                if (c is IPointerClickHandler handler && c.IsActiveAndEnabled)
                {
                    pressData.Position = at;
                    pressData.PressPosition = at;
                    pressData.PressTarget = obj;
                    handler.OnPointerClick(pressData);
                    return;
                }
    }

    private static (Vector2 Min, Vector2 Max)? ScreenRect() =>
        Primary()?.Transform is RectTransform rt ? rt.WorldRect() : null;

    /// <summary>The main canvas as the interface stands now: the draw list is brought up to date first, which finds it.</summary>
    private static Canvas? Primary()
    {
        _ = UiTree.Current;
        return UiTree.PrimaryCanvas;
    }
}
