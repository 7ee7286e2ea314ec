using System.Numerics;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;
using Homemerge.Game.Board;
using Homemerge.Game.Tasks;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Tutorial;

/// <summary>
/// What the characters talk about, where it shows: in the room the first task's furniture (its
/// model, its stand-in or where it will stand, and its bubble); on the board the pieces that task asks for and the pair
/// the hand points at, if any. Boxes are in the world units of the root canvas given.
/// </summary>
public static class TutorialFocus
{
    public static List<ScreenBox> of(Task? task, RectTransform root)
    {
        var boxes = new List<ScreenBox>();
        if (task == null) return boxes;
        if (shows(UIController.RoomScreen)) addFurniture(task.furniture, root, boxes);
        else if (shows(UIController.BoardScreen)) addPieces(task, root, boxes);
        return boxes;
    }

    /// <summary>The screen the player sees, or will once a fade ends: a screen out of sight keeps its objects but not its canvas.</summary>
    private static bool shows(string screen)
    {
        if (UIController.instance?.screenComing is { } coming) return coming == screen;
        return UIController.screens.TryGetValue(screen, out var s) && s.IsAlive && s.GameObject.ActiveSelf
            && s.GameObject.GetComponent<Engine.Ui.Canvas>() is not { Enabled: false };
    }

    private static void addFurniture(Furniture? furniture, RectTransform root, List<ScreenBox> boxes)
    {
        if (furniture?.task is not { } task) return;
        var camera = RoomController.instance?.cameraRoom ?? Camera.WorldCamera;
        // Before the task is done: its stand-in, or where its first style will stand.
        var shown = task.completed ? furniture.modelOf(furniture.shownVariant) : furniture.defaultFurniture ?? furniture.modelOf(0);
        if (camera != null && shown != null && projected(shown, camera, root) is { } model) boxes.Add(model);
        if (furniture.taskGO is { ActiveInHierarchy: true, RectTransform: { } bubble }) boxes.Add(inRoot(bubble, root));
    }

    private static void addPieces(Task task, RectTransform root, List<ScreenBox> boxes)
    {
        foreach (var chip in ItemsController.chips)
        {
            if (!chip.IsAlive || !chip.inField || chip.trash != 0 || chip.Transform is not RectTransform rt) continue;
            if (task.itemsCount.Any(row => row.item == chip.item) || chip == FieldController.hintChip1 || chip == FieldController.hintChip2)
                boxes.Add(inRoot(rt, root));
        }
    }

    /// <summary>The screen box around every mesh the object shows, or none when part of it is behind the camera.</summary>
    private static ScreenBox? projected(GameObject obj, Camera camera, RectTransform root)
    {
        var (rootMin, rootMax) = root.WorldRect();
        var size = rootMax - rootMin;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh == null) continue;
            var b = r.Mesh.LocalBounds.Transformed(r.Transform.LocalToWorld);
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var v = camera.WorldToViewportPoint(corner);
                if (v.Z <= 0) return null;
                var p = rootMin + new Vector2(v.X, v.Y) * size;
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return min.X <= max.X ? new ScreenBox(min, max) : null;
    }

    /// <summary>An interface object's box, from the units of its own root canvas into those of <paramref name="root"/>.</summary>
    public static ScreenBox inRoot(RectTransform rt, RectTransform root)
    {
        var box = ScreenBox.Of(rt);
        var own = rootOf(rt);
        if (own == null || ReferenceEquals(own, root)) return box;
        var (fromMin, fromMax) = own.WorldRect();
        var (toMin, toMax) = root.WorldRect();
        Vector2 map(Vector2 p) => toMin + (p - fromMin) / (fromMax - fromMin) * (toMax - toMin);
        return new ScreenBox(map(box.Min), map(box.Max));
    }

    /// <summary>The outermost interface rectangle an object is in: its root canvas, which spans the screen.</summary>
    public static RectTransform? rootOf(Transform t)
    {
        RectTransform? root = null;
        for (var at = t; at is RectTransform r; at = r.Parent) root = r;
        return root;
    }
}
