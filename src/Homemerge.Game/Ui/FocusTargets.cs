using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Tasks;

namespace Homemerge.Game.Ui;

/// <summary>
/// What the focus may stand on in a window: a popup's buttons, or on the room screen its
/// buttons, the task bubbles over the furniture (each in a canvas of its own) and the finished
/// furniture, whose tap opens the style picker.
/// </summary>
public static class FocusTargets
{
    /// <summary>Fills <paramref name="into"/> with the window's targets in the order the focus goes.</summary>
    public static void collect(Popup window, List<FocusTarget> into, bool reachableOnly = true)
    {
        into.Clear();
        FocusScope.AddButtons(window.Transform, into, reachableOnly: reachableOnly);
        if (window.GameObject.Name == UIController.RoomScreen) addRoom(into, reachableOnly);
        FocusOrder.Sort(into);
    }

    private static void addRoom(List<FocusTarget> into, bool reachableOnly)
    {
        var tasks = TasksController.instance?.tasks;
        if (tasks == null) return;
        var camera = RoomController.instance?.cameraRoom;
        foreach (var task in tasks)
        {
            if (task.furniture is not { IsAlive: true } furniture) continue;
            if (furniture.taskGO is { ActiveInHierarchy: true } bubble) FocusScope.AddButtons(bubble.Transform, into, reachableOnly: reachableOnly);
            if (!task.completed || furniture.modelOf(furniture.shownVariant) is not { ActiveInHierarchy: true } model) continue;
            if (model.GetComponent<FurnitureClick>() == null) continue;
            if (FocusScope.ProjectedRect(model, camera) is not { } rect) continue;
            if (reachableOnly && !FocusScope.Reachable(model, rect)) continue;
            into.Add(new FocusTarget(model, rect.Min, rect.Max));
        }
    }

    /// <summary>Where a target shows now, in the primary canvas's units: an interface object's rectangle, a model's outline on the screen.</summary>
    public static (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max)? rectOf(GameObject target) =>
        target.Transform is RectTransform ? FocusScope.RectOf(target) : FocusScope.ProjectedRect(target, RoomController.instance?.cameraRoom);
}
