/*
 * Switches between the board and room screens and checks which camera draws the world, how the UI
 * camera and canvas are set, and what the room camera's stack holds. Each test starts from an
 * empty board and drives everything through show, which calls the screen's own showScreen_.
 * Cameras and screens are reached through static singletons, so a host must be running before any
 * helper is used. The last test also covers the one-time task pointer of the room screen.
 */
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Ui;
using Homemerge.Game.Tasks;
using Homemerge.Game.Ui;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Ui;

/// <summary>The room screen switches the cameras: the room camera draws with the interface stacked over it.</summary>
[Collection("Game")]
public sealed class CameraSwitchTests
{
    /// <summary>
    /// Looked up on every use instead of being kept in a field, so it follows the controller that
    /// is current at that moment.
    /// </summary>
    private static Camera cameraUI => UIController.instance!.cameraUI!;

    private static Camera cameraRoom => RoomController.instance!.cameraRoom!;

    private static void show(string screen) => UIController.screens[screen].showScreen_();

    [Fact]
    public void the_room_screen_draws_through_the_room_camera_with_the_interface_over_it_and_the_board_through_the_ui_camera()
    {
        using var host = B.emptyBoard();
        Assert.Null(Camera.WorldCamera);

        show(UIController.RoomScreen);
        Assert.Same(cameraRoom, Camera.WorldCamera);
        Assert.Equal(CameraRenderType.Overlay, cameraUI.RenderType);
        Assert.False(cameraUI.GameObject.ActiveSelf);
        Assert.Equal(new[] { cameraUI }, cameraRoom.Stack);
        Assert.Equal(CanvasRenderMode.ScreenOverlay, UIController.instance!.canvasUI!.RenderMode);
        Assert.False(UIController.screens[UIController.BoardScreen].GameObject.ActiveSelf);

        // Twice: still one camera in the stack.
        show(UIController.RoomScreen);
        Assert.Single(cameraRoom.Stack);

        show(UIController.BoardScreen);
        // Going back must undo each change made by the room screen; a leftover stack entry or
        // render type would carry over into later switches.
        Assert.Null(Camera.WorldCamera);
        Assert.Equal(CameraRenderType.Base, cameraUI.RenderType);
        Assert.True(cameraUI.GameObject.ActiveSelf);
        Assert.Empty(cameraRoom.Stack);
        Assert.Equal(CanvasRenderMode.Camera, UIController.instance.canvasUI.RenderMode);
        Assert.False(UIController.screens[UIController.RoomScreen].GameObject.ActiveSelf);
    }

    [Fact]
    public void leaving_the_room_takes_the_ui_camera_out_of_the_stack_only_when_it_is_the_only_one()
    {
        using var host = B.emptyBoard();
        show(UIController.RoomScreen);
        var extra = new Engine.Scene.GameObject("Extra").AddComponent<Camera>();
        // A second camera in the stack makes its count two, the case in which leaving the room
        // removes nothing.
        cameraRoom.Stack.Add(extra);

        show(UIController.BoardScreen);

        // The comparison is ordered: the UI camera, stacked when the room opened, still comes
        // before the extra one.
        Assert.Equal(new[] { cameraUI, extra }, cameraRoom.Stack);
    }

    [Fact]
    public void the_room_screen_shows_the_pointer_once_when_asked_and_hides_it_otherwise()
    {
        using var host = B.emptyBoard();
        // The room screen's component is made the first time the screen is shown.
        show(UIController.RoomScreen);
        show(UIController.BoardScreen);
        var room = RoomUI.instance!;
        var bubble = new Engine.Scene.GameObject("Task", room.Transform);
        Furniture.instance = new Engine.Scene.GameObject("Furniture").AddComponent<Furniture>();
        Furniture.instance.taskGO = bubble;
        // A one-time request: showing the room moves the pointer under the furniture's task bubble
        // and clears this flag, so the next visit hides the pointer.
        RoomUI.showTask = true;

        show(UIController.RoomScreen);
        Assert.True(room.taskPointer!.ActiveSelf);
        Assert.Same(bubble.Transform, room.taskPointer.Transform.Parent);
        Assert.False(RoomUI.showTask);

        show(UIController.BoardScreen);
        show(UIController.RoomScreen);
        Assert.False(room.taskPointer.ActiveSelf);
    }
}
