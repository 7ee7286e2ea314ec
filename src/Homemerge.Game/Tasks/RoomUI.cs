using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;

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
        if (showTask) pointAtTask();
        else taskPointer.SetActive(false);
    }

    public const float PulseScale = 1.3f;
    public const float PulseSeconds = 0.25f;

    /// <summary>
    /// Points at <see cref="Furniture.instance"/>'s bubble and makes it pulse twice, so the eye
    /// finds where the task's piece goes; also when the room is on show already.
    /// </summary>
    public void pointAtTask()
    {
        showTask = false;
        if (taskPointer == null) return;
        var bubble = Furniture.instance?.taskGO;
        if (bubble is not { IsAlive: true } || !bubble.ActiveSelf)
        {
            taskPointer.SetActive(false);
            return;
        }
        taskPointer.SetActive(true);
        taskPointer.Transform.SetParent(bubble.Transform, worldPositionStays: false);
        taskPointer.Transform.LocalPosition = Vector3.Zero;
        var t = bubble.Transform;
        TweenRunner.Kill(t, complete: true);
        TweenRunner.Scale(t, PulseScale, PulseSeconds).SetLoops(4, LoopType.Yoyo).Recycled();
    }

    /// <summary>Takes the pointer back from a room that is going away.</summary>
    public void takeBackPointer()
    {
        if (taskPointer == null) return;
        taskPointer.SetActive(false);
        taskPointer.Transform.SetParent(Transform, worldPositionStays: true);
    }
}
