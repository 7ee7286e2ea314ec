using System.Globalization;
using System.Numerics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Physics;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Tasks;

namespace Homemerge.Testing.Exploring;

/// <summary>
/// What the screen shows a player, read the way the engine's hit testing reads it: every
/// drawn graphic that takes the pointer, grouped by the object that handles its taps, and the
/// finished furniture of the room through the camera. A point is given even when something
/// drawn above covers it: a player taps what is drawn, and the tap goes where hit testing sends it.
/// </summary>
public static class ScreenTargets
{
    private static readonly List<UiTree.DrawItem> drawn = new();

    /// <summary>Every tappable object drawn on the screen, each once, at the middle of its visible part.</summary>
    public static List<ScreenTarget> tappables()
    {
        UiTree.Collect(drawn);
        var (screenMin, screenMax) = screenRect();
        var seen = new HashSet<GameObject>();
        var result = new List<ScreenTarget>();
        // Topmost first, as hit testing goes: an object's point is taken from its top graphic.
        for (var i = drawn.Count - 1; i >= 0; i--)
        {
            var item = drawn[i];
            if (!item.Target) continue;
            var graphic = item.Graphic;
            if (!graphic.IsAlive || graphic.Canvas is not { HitTesting: true }) continue;
            var handler = handlerOf(graphic.GameObject);
            if (handler == null || !seen.Add(handler)) continue;
            var root = item.Layer.RootCanvas;
            var (min, max) = toScreen(graphic.Rect.WorldRect(), root);
            if (item.Clip is { } clip)
            {
                var (cMin, cMax) = toScreen(clip.Rect.WorldRect(), root);
                min = Vector2.Max(min, cMin);
                max = Vector2.Min(max, cMax);
            }
            min = Vector2.Max(min, screenMin);
            max = Vector2.Min(max, screenMax);
            if (min.X >= max.X || min.Y >= max.Y) continue;
            var point = (min + max) / 2;
            result.Add(new ScreenTarget(handler, point, reaches(point, handler)));
        }
        return result;
    }

    /// <summary>The shown models of finished furniture, at the middle of their boxes as the room camera sees them.</summary>
    public static List<ScreenTarget> furniture()
    {
        var result = new List<ScreenTarget>();
        var camera = Camera.WorldCamera;
        if (camera == null) return result;
        var (min, max) = screenRect();
        foreach (var click in SceneManager.FindAll<FurnitureClick>())
        {
            var collider = click.GameObject.GetComponent<BoxCollider>();
            if (collider is not { IsActiveAndEnabled: true }) continue;
            var v = camera.WorldToViewportPoint(collider.WorldBounds.Center);
            if (v.Z <= 0 || v.X < 0 || v.X > 1 || v.Y < 0 || v.Y > 1) continue;
            var point = min + new Vector2(v.X, v.Y) * (max - min);
            var reached = PointerRouter.HitTest(point) == null && PointerRouter.PickWorld(point) is { } hit && hit.Transform.IsChildOf(click.Transform);
            result.Add(new ScreenTarget(click.GameObject, point, reached));
        }
        return result;
    }

    /// <summary>The middle of an object on the screen, in main canvas units, whatever root canvas it lies in.</summary>
    public static Vector2 pointOf(GameObject obj)
    {
        if (obj.Transform is not RectTransform rt) return UiTree.CentreOf(obj);
        var root = obj.GetComponentInParent<Canvas>()?.RootCanvas;
        var (min, max) = toScreen(rt.WorldRect(), root);
        return (min + max) / 2;
    }

    /// <summary>Whether a tap at <paramref name="point"/> now reaches <paramref name="obj"/>'s tap handler.</summary>
    public static bool reaches(Vector2 point, GameObject obj)
    {
        var hit = PointerRouter.HitTest(point);
        var handler = hit == null ? null : handlerOf(hit.GameObject);
        return handler != null && ReferenceEquals(handler, handlerOf(obj));
    }

    /// <summary>A point on the screen beside a popup's body: on its dim backdrop, clear of the body.</summary>
    public static Vector2? besideBody(Transform body)
    {
        if (body is not RectTransform rt) return null;
        var (min, max) = toScreen(rt.WorldRect(), body.GameObject.GetComponentInParent<Canvas>()?.RootCanvas);
        var (sMin, sMax) = screenRect();
        if (min.Y - sMin.Y > 40) return new Vector2((sMin.X + sMax.X) / 2, (sMin.Y + min.Y) / 2);
        if (sMax.Y - max.Y > 40) return new Vector2((sMin.X + sMax.X) / 2, (max.Y + sMax.Y) / 2);
        return null;
    }

    /// <summary>The screen in main canvas units.</summary>
    public static (Vector2 Min, Vector2 Max) screenRect()
    {
        UiTree.Collect(drawn);
        return UiTree.PrimaryCanvas?.Transform is RectTransform rt ? rt.WorldRect() : (Vector2.Zero, Vector2.Zero);
    }

    /// <summary>The nearest object at or above <paramref name="from"/> that handles a tap or a drag, as the pointer router finds it.</summary>
    public static GameObject? handlerOf(GameObject from)
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is IPointerClickHandler or IBeginDragHandler && components[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    /// <summary>"540,110": a point for the log, in whole canvas units.</summary>
    public static string show(Vector2 p) => ((int)p.X).ToString(CultureInfo.InvariantCulture) + "," + ((int)p.Y).ToString(CultureInfo.InvariantCulture);

    /// <summary>"Popups/TaskPopup/Body/CompleteButton": the names from the root, for the log.</summary>
    public static string pathOf(GameObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        // The root canvas names nothing a reader needs.
        if (names.Count > 1 && names[^1] == "Canvas") names.RemoveAt(names.Count - 1);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>A rectangle of a root canvas in main canvas units: root canvases each span the screen, perhaps in other units.</summary>
    private static (Vector2 Min, Vector2 Max) toScreen((Vector2 Min, Vector2 Max) rect, Canvas? root)
    {
        var primary = UiTree.PrimaryCanvas;
        if (primary == null || root == null || ReferenceEquals(primary, root)) return rect;
        if (primary.Transform is not RectTransform to || root.Transform is not RectTransform from) return rect;
        var (fMin, fMax) = from.WorldRect();
        var (tMin, tMax) = to.WorldRect();
        var fSize = fMax - fMin;
        if (fSize.X <= 0 || fSize.Y <= 0) return rect;
        Vector2 map(Vector2 p) => tMin + (p - fMin) / fSize * (tMax - tMin);
        return (map(rect.Min), map(rect.Max));
    }
}
