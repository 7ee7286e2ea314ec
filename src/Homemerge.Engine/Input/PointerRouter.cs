using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Engine.Input;

// Inside Homemerge.Engine a bare "Physics" is the namespace; this names the class.
using Physics = Homemerge.Engine.Physics.Physics;

/// <summary>
/// Turns pointer down, move and up into tap, drag start, drag move and drag end, delivered to
/// the handler nearest above the topmost hit graphic. A press that moves farther than
/// <see cref="DragThreshold"/> canvas units becomes a drag; otherwise its release is a tap.
/// Where no graphic is hit, the press goes to the nearest collider under the pointer in the
/// 3D world, as seen by the camera that draws it.
/// </summary>
public static class PointerRouter
{
    private static readonly PointerEventData data = new();
    private static GameObject? pressed;
    private static GameObject? dragTarget;
    private static bool isDown;
    private static bool dragging;

    static PointerRouter() => ProcessState.Register(Reset);

    private const float DefaultDragThreshold = 12f;

    public static float DragThreshold { get; set; } = DefaultDragThreshold;

    public static bool IsDragging => dragging;

    public static Vector2 Position => data.Position;

    public static void PointerDown(Vector2 position)
    {
        Actions.NotePointer();
        var hit = UiTree.HitTest(position, UiTree.Current);
        isDown = true;
        dragging = false;
        pressed = hit?.GameObject ?? PickWorld(position);
        dragTarget = null;
        data.Position = position;
        data.PressPosition = position;
        data.Delta = Vector2.Zero;
        data.PressTarget = pressed;
        if (pressed != null) FindHandler<IPointerDownHandler>(pressed)?.OnPointerDown(data);
    }

    public static void PointerMove(Vector2 position)
    {
        data.Delta = position - data.Position;
        data.Position = position;
        if (!isDown) return;
        if (!dragging && Vector2.Distance(position, data.PressPosition) > DragThreshold)
        {
            dragging = true;
            if (pressed != null && pressed.IsAlive)
            {
                dragTarget = FindHandlerObject<IBeginDragHandler>(pressed) ?? FindHandlerObject<IDragHandler>(pressed);
                dragTarget?.GetComponent<IBeginDragHandler>()?.OnBeginDrag(data);
            }
        }
        if (dragging && dragTarget is { IsAlive: true }) dragTarget.GetComponent<IDragHandler>()?.OnDrag(data);
    }

    public static void PointerUp(Vector2 position)
    {
        if (!isDown) return;
        if (position != data.Position) PointerMove(position);
        isDown = false;
        if (dragging)
        {
            dragging = false;
            if (dragTarget is { IsAlive: true }) dragTarget.GetComponent<IEndDragHandler>()?.OnEndDrag(data);
            dragTarget = null;
            return;
        }
        if (pressed is not { IsAlive: true } || !pressed.ActiveInHierarchy) return;
        var released = UiTree.HitTest(position, UiTree.Current)?.GameObject ?? PickWorld(position);
        // A tap counts only when released over what was pressed (or inside it).
        if (released == null || !released.Transform.IsChildOf(pressed.Transform) && !pressed.Transform.IsChildOf(released.Transform)) return;
        FindHandler<IPointerClickHandler>(pressed)?.OnPointerClick(data);
    }

    /// <summary>
    /// Ends the press under way as though it had not been made: a drag ends cancelled, so its
    /// handler puts back what it carried, and the release still to come reaches nothing.
    /// </summary>
    public static void Cancel()
    {
        if (!isDown) return;
        isDown = false;
        pressed = null;
        if (!dragging) return;
        dragging = false;
        var target = dragTarget;
        dragTarget = null;
        if (target is not { IsAlive: true }) return;
        data.Cancelled = true;
        try
        {
            target.GetComponent<IEndDragHandler>()?.OnEndDrag(data);
        }
        finally
        {
            data.Cancelled = false;
        }
    }

    /// <summary>The graphic a pointer at this canvas point would hit.</summary>
    public static Graphic? HitTest(Vector2 position)
    {
        return UiTree.HitTest(position, UiTree.Current);
    }

    /// <summary>A turn of the wheel over a point: goes to the nearest scroll handler above the graphic under it.</summary>
    public static void Scroll(Vector2 position, float notches)
    {
        if (notches == 0) return;
        var hit = UiTree.HitTest(position, UiTree.Current);
        if (hit == null) return;
        data.Position = position;
        data.ScrollDelta = notches;
        FindHandler<IScrollHandler>(hit.GameObject)?.OnScroll(data);
        data.ScrollDelta = 0;
    }

    /// <summary>The object of the nearest collider under a canvas point, through the world camera.</summary>
    public static GameObject? PickWorld(Vector2 position)
    {
        var camera = Camera.WorldCamera;
        if (camera == null) return null;
        var hit = Physics.Raycast(camera.ViewportPointToRay(UiTree.ToViewport(position)), camera.FarClip);
        return hit?.Collider.GameObject;
    }

    private static T? FindHandler<T>(GameObject from) where T : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T handler && components[i].IsActiveAndEnabled) return handler;
        }
        return null;
    }

    private static GameObject? FindHandlerObject<T>(GameObject from) where T : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    /// <summary>
    /// An object taken out of use to be reused: a press or drag that began on it ends with
    /// nothing, as if it had been destroyed, instead of reaching whatever it is used for next.
    /// </summary>
    public static void Forget(GameObject obj)
    {
        if (pressed != null && pressed.Transform.IsChildOf(obj.Transform)) pressed = null;
        if (dragTarget != null && dragTarget.Transform.IsChildOf(obj.Transform)) dragTarget = null;
        if (data.PressTarget != null && data.PressTarget.Transform.IsChildOf(obj.Transform)) data.PressTarget = null;
    }

    private static void Reset()
    {
        DragThreshold = DefaultDragThreshold;
        pressed = null;
        dragTarget = null;
        isDown = false;
        dragging = false;
    }
}
