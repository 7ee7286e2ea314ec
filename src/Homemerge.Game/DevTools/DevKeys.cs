/*
 * Polls the keyboard each frame and runs a developer action for each key that went down. The two
 * toggles keep a reference to what they created, a MoveCamera component on the room camera or a
 * counter object on the interface canvas, and read on or off from whether it is still alive. The
 * room camera's pose is held from switching on until switching off.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Content.Scenes;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Ui;

namespace Homemerge.Game.DevTools;

/// <summary>
/// The developer keys of the main scene, live only with the developer aids on: C adds coins,
/// F2 switches the free camera on the room camera, F3 the frame counter.
/// </summary>
public sealed class DevKeys : Component
{
    public const string CounterName = "FrameCounter";

    /// <summary>Over everything, the splash fade included, so the count stays readable.</summary>
    public const int CounterSortingOrder = MainSceneBuilder.SplashSortingOrder + 10;

    private MoveCamera? freeCamera;
    private Vector3 keptPosition;
    private Quaternion keptRotation;
    private GameObject? counter;

    /// <summary>
    /// If the component is destroyed from elsewhere, this reads false and the next press starts
    /// afresh instead of touching a dead object.
    /// </summary>
    public bool freeCameraOn => freeCamera is { IsAlive: true };

    public bool frameCounterOn => counter is { IsAlive: true };

    protected override void OnUpdate()
    {
        // Guards the keys only: the public toggles work when called directly, whatever the mode.
        if (!DevMode.enabled) return;
        if (Keyboard.WentDown(Key.C))
        {
            DebugLog.Log("add coins");
            CurrencyController.addCurrency(CurrencyType.Coins, 10, Vector3.Zero, "Debug");
        }
        if (Keyboard.WentDown(Key.F2)) toggleFreeCamera();
        if (Keyboard.WentDown(Key.F3)) toggleFrameCounter();
    }

    /// <summary>On: the room camera flies free. Off: it goes back where it was when it was let go.</summary>
    public void toggleFreeCamera()
    {
        if (freeCameraOn)
        {
            var camera = freeCamera!.Transform;
            camera.GameObject.DestroyComponent(freeCamera);
            freeCamera = null;
            camera.Position = keptPosition;
            camera.Rotation = keptRotation;
            DebugLog.Log("free camera off");
            return;
        }
        var room = RoomController.instance?.cameraRoom;
        if (room is not { IsAlive: true })
        {
            DebugLog.LogWarning("free camera: there is no room camera");
            return;
        }
        // The pose is taken before MoveCamera is added, because that component moves this same
        // transform and the old pose would be lost.
        keptPosition = room.Transform.Position;
        keptRotation = room.Transform.Rotation;
        freeCamera = room.GameObject.AddComponent<MoveCamera>();
        freeCamera.TheCamera = room.Transform;
        DebugLog.Log("free camera on");
    }

    public void toggleFrameCounter()
    {
        if (frameCounterOn)
        {
            // The label sits under this object and the canvas and FPS view sit on it, so
            // destroying it removes them as well.
            GameObject.Destroy(counter);
            counter = null;
            return;
        }
        var canvas = UIController.instance?.canvasUI;
        if (canvas is not { IsAlive: true })
        {
            DebugLog.LogWarning("frame counter: there is no interface canvas");
            return;
        }
        counter = UiFactory.placed(CounterName, canvas.Transform, new Vector2(0, 1), new Vector2(360, 56), new Vector2(16, -16), new Vector2(0, 1));
        // A canvas of its own with overridden sorting lets the counter be ordered by
        // CounterSortingOrder rather than by the canvas it hangs under.
        var layer = counter.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = CounterSortingOrder;
        layer.HitTesting = false;
        UiFactory.image(counter, null, Theme.Backdrop);
        var label = UiFactory.node("Label", counter.Transform);
        label.RectTransform!.Stretch(16, 0, 16, 0);
        var text = UiFactory.text(label, "", 34, Color.White, TextAlign.Left);
        counter.AddComponent<ViewTotalFPS>().TheLable = text;
    }
}
