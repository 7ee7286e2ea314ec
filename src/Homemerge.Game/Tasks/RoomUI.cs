using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Tasks;

/// <summary>The room screen: the pointer over a task bubble and the two furniture effects.</summary>
public sealed class RoomUI : Component
{
    public static RoomUI? instance;

    /// <summary>Point at <see cref="Furniture.instance"/>'s bubble the next time the room is shown.</summary>
    public static bool showTask;

    public GameObject? furnitureAppearPS;
    public GameObject? furnitureClickPS;
    public GameObject? taskPointer;

    static RoomUI() => ProcessState.Register(() =>
    {
        instance = null;
        showTask = false;
    });

    protected override void OnCreate() => instance = this;

    protected override void OnEnable()
    {
        if (taskPointer == null) return;
        var bubble = Furniture.instance?.taskGO;
        if (showTask && bubble != null)
        {
            taskPointer.SetActive(true);
            taskPointer.Transform.SetParent(bubble.Transform, worldPositionStays: false);
            taskPointer.Transform.LocalPosition = Vector3.Zero;
            showTask = false;
        }
        else
        {
            taskPointer.SetActive(false);
        }
    }

    /// <summary>Takes the pointer back from a room that is going away.</summary>
    public void takeBackPointer()
    {
        if (taskPointer == null) return;
        taskPointer.SetActive(false);
        taskPointer.Transform.SetParent(Transform, worldPositionStays: true);
    }
}
