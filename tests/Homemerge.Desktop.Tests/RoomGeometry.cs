using System.Numerics;
using Homemerge.Engine.Physics;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;
using Homemerge.Game.Tasks;
using Homemerge.Game.Ui;
using Homemerge.Testing;

namespace Homemerge.Desktop.Tests;

/// <summary>
/// Where things of the first room show in the portrait canvas (pixels from the top left),
/// worked out by the game itself running headless on the same content: the sofa's bubble,
/// the sofa once it is there, and the buttons of the task and variants popups.
/// </summary>
public sealed record RoomGeometry(
    (int X, int Y) SofaBubble,
    (int X0, int Y0, int X1, int Y1) Sofa,
    (int X, int Y) CompleteButton,
    (int X, int Y) SecondVariant,
    (int X, int Y) SelectButton)
{
    private const int CanvasHeight = 1920;

    public (int X, int Y) SofaCentre => ((Sofa.X0 + Sofa.X1) / 2, (Sofa.Y0 + Sofa.Y1) / 2);

    public static RoomGeometry Measure()
    {
        using var host = HeadlessHost.Start(contentFolder: StartBoard.ContentFolder, openRoom: true);
        host.Step(1.5);
        var sofa = TasksController.instance!.tasks[0];
        var furniture = sofa.furniture!;
        var bubble = centreOf(furniture.taskGO!);

        UIController.showPopup(UIController.TaskPopup);
        host.Step(0.5);
        var complete = centreOf(UIController.popups[UIController.TaskPopup].GameObject.GetComponent<TaskPopup>()!.completeButton!.GameObject);
        UIController.hidePopup(UIController.TaskPopup);
        host.Step(0.5);

        sofa.complete(cheat: true);
        furniture.updateView();
        host.Step(1.5);
        var box = furniture.modelOf(0)!.GetComponent<BoxCollider>()!.WorldBounds;
        var camera = Camera.WorldCamera!;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var v = camera.WorldToViewportPoint(corner);
            x0 = MathF.Min(x0, v.X * 1080);
            x1 = MathF.Max(x1, v.X * 1080);
            y0 = MathF.Min(y0, (1 - v.Y) * CanvasHeight);
            y1 = MathF.Max(y1, (1 - v.Y) * CanvasHeight);
        }

        Furniture.instance = furniture;
        UIController.showPopup(UIController.VariantsPopup);
        host.Step(0.5);
        var variants = UIController.popups[UIController.VariantsPopup].GameObject.GetComponent<VariantsPopup>()!;
        var second = centreOf(variants.group!.GetChild(1).GameObject);
        var select = centreOf(variants.Transform.Find("Slide/Body/SelectButton")!.GameObject);
        return new RoomGeometry(bubble, ((int)x0, (int)y0, (int)x1, (int)y1), complete, second, select);
    }

    /// <summary>A rectangle's middle in pixels; every root canvas spans the whole portrait screen.</summary>
    private static (int X, int Y) centreOf(GameObject go)
    {
        var (min, max) = ((RectTransform)go.Transform).WorldRect();
        var c = (min + max) / 2;
        var root = go.Transform;
        while (root.Parent is RectTransform parent) root = parent;
        var size = ((RectTransform)root).Size;
        return ((int)(c.X / size.X * 1080), (int)(CanvasHeight - c.Y / size.Y * CanvasHeight));
    }
}
