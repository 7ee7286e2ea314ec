/*
 * Runs the game headless and checks four developer aids by what they leave behind: the room
 * camera's pose, the counter's label, the list of loaded scenes and a renderer's lightmap fields.
 * Each test starts its own host and must move it on with Step or Frames before an assertion can
 * see the effect of an input. Keyboard and Mouse are static, so a key or button pressed directly
 * on them is released in the same test.
 */
using System.Numerics;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Physics;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.DevTools;
using Homemerge.Game.Tasks;
using Homemerge.Game.Ui;
using Homemerge.Testing;

namespace Homemerge.Game.Tests.DevAids;

/// <summary>The free camera on the room camera, the frame counter, the scene guard and the baked-light copier.</summary>
[Collection("Game")]
public sealed class DevAidsTests
{
    /// <summary>
    /// Read through the controller on each use, so after the reload in the scene test it gives the
    /// camera of the room loaded then.
    /// </summary>
    private static Camera cameraRoom => RoomController.instance!.cameraRoom!;

    [Fact]
    public void f2_lets_the_room_camera_fly_and_f2_again_puts_it_back_where_taps_still_reach_the_room()
    {
        using var host = HeadlessHost.Start(openRoom: true, dev: true);
        host.Step(1.5);
        var sofa = TasksController.instance!.tasks[0];
        // The sofa must be done for the last step, which taps its model 0 and expects the style
        // popup.
        sofa.complete(cheat: true);
        sofa.furniture!.updateView();
        host.Step(1.5);
        // Taken after the second Step and compared exactly later, so the camera has to be at rest
        // by now.
        var pose = (cameraRoom.Transform.Position, cameraRoom.Transform.Rotation);

        host.Press(Key.F2);
        // F2 flies the room's own camera; a second camera taking over would fail here.
        Assert.Same(cameraRoom, Camera.WorldCamera);
        Keyboard.Press(Key.W);
        host.Frames(20);
        Keyboard.Release(Key.W);
        Mouse.Press(MouseButton.Left);
        Mouse.Move(new Vector2(40, 10));
        host.Frames(1);
        Mouse.Release(MouseButton.Left);
        // W is meant to change the position and the drag the rotation, but the pair already
        // differs if one of them does.
        Assert.NotEqual(pose, (cameraRoom.Transform.Position, cameraRoom.Transform.Rotation));
        Assert.Equal(60, Homemerge.Engine.Core.Platform.TargetFrameRate);

        host.Press(Key.F2);
        Assert.Null(cameraRoom.GetComponent<MoveCamera>());
        // Both halves must match exactly, so flying may leave no offset behind.
        Assert.Equal(pose, (cameraRoom.Transform.Position, cameraRoom.Transform.Rotation));
        // W walks nowhere now, and a tap on the sofa opens its styles as before.
        host.Press(Key.W);
        Assert.Equal(pose.Position, cameraRoom.Transform.Position);
        // The collider's world centre is turned into a canvas point, so the tap lands where the
        // sofa is drawn.
        host.TapAt(HeadlessHost.CanvasPointOf(sofa.furniture.modelOf(0)!.GetComponent<BoxCollider>()!.WorldBounds.Center));
        host.Step(0.3);
        Assert.True(UIController.isPopupOpen(UIController.VariantsPopup), "the tap on the sofa opened no styles");
    }

    [Fact]
    public void the_frame_counter_shows_about_60_once_a_second_at_60_frames_a_second()
    {
        using var host = HeadlessHost.Start(dev: true);
        host.Step(2);
        host.Press(Key.F3);
        // The lookup has to follow the F3 press, because the counter hangs under the canvas only
        // while it is switched on.
        var label = UIController.instance!.canvasUI!.Transform.Find(DevKeys.CounterName)!.GameObject.GetComponentInChildren<Text>()!;
        Assert.Equal("", label.Value);

        var shown = new List<(int frame, string text)>();
        // 300 frames are five seconds at 60 a second.
        for (var frame = 1; frame <= 5 * 60; frame++)
        {
            host.Frames(1);
            if (label.Value.Length == 0) continue;
            shown.Add((frame, label.Value));
            // Cleared after reading, so the next showing is seen even with the same count.
            label.Value = "";
        }

        // The first showing need not fall on a whole second from here. Showings every 60 frames
        // from frame 60 give five, while showings every 61 frames give 61, 122, 183 and 244, which
        // is four.
        Assert.InRange(shown.Count, 4, 5);
        Assert.All(shown, s => Assert.Matches(@"^Total Frame:\d+$", s.text));
        // The pattern check above comes first, so the slice after the prefix is known to be
        // digits.
        Assert.All(shown, s => Assert.InRange(int.Parse(s.text["Total Frame:".Length..], System.Globalization.CultureInfo.InvariantCulture), 58, 62));
        for (var i = 1; i < shown.Count; i++) Assert.InRange(shown[i].frame - shown[i - 1].frame, 58, 62);

        host.Press(Key.F3);
        Assert.Null(UIController.instance.canvasUI.Transform.Find(DevKeys.CounterName));
    }

    [Fact]
    public void a_room_scene_loaded_alone_hands_over_to_the_first_scene()
    {
        using var host = HeadlessHost.Start(openRoom: true);
        host.Step(1);
        var ui = UIController.instance;
        Assert.True(SceneManager.IsLoaded(1));

        // With the interface there, the room's guard does nothing.
        host.Step(1);
        Assert.Same(ui, UIController.instance);

        // Index 1 is Room_1. The load drops the other scenes at once, and the handover happens
        // only in the Step that follows, so the list can be checked in between.
        SceneManager.Load(1);
        Assert.Equal(new[] { "Room_1" }, SceneManager.LoadedScenes.Select(s => s.Name));
        host.Step(1.5);

        // Being alive and being a different object are both needed: together they show that a new
        // interface was built.
        Assert.True(UIController.instance is { IsAlive: true });
        Assert.NotSame(ui, UIController.instance);
        // The main scene, with its room loaded on top of it once.
        Assert.Equal(new[] { "Main", "Room_1" }, SceneManager.LoadedScenes.Select(s => s.Name));
        Assert.Same(cameraRoom, Camera.WorldCamera);
    }

    /// <summary>
    /// The columns are whether meshFrom is set, whether the copy has a renderer, and the index and
    /// scale offset expected on it. The values -1 and (1, 1, 0, 0) are what a renderer holds when
    /// nothing was copied. In the last row they are not compared, since there is no renderer to
    /// read.
    /// </summary>
    public static TheoryData<bool, bool, int, Vector4> Copies() => new()
    {
        // from set, own renderer: copied; nothing to copy from, or nothing to copy to: left as it was.
        { true, true, 3, new Vector4(0.5f, 0.25f, 0.1f, 0.6f) },
        { false, true, -1, new Vector4(1, 1, 0, 0) },
        { true, false, -1, new Vector4(1, 1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void the_copier_gives_its_mesh_the_lightmap_of_the_other_each_time_it_becomes_active(bool from, bool ownRenderer, int index, Vector4 scaleOffset)
    {
        using var host = HeadlessHost.Start();
        var log = new CapturingLogSink();
        DebugLog.AddSink(log);
        var source = new GameObject("Lamp").AddComponent<MeshRenderer>();
        source.LightmapIndex = 3;
        source.LightmapScaleOffset = new Vector4(0.5f, 0.25f, 0.1f, 0.6f);
        var copy = new GameObject("LampCopy");
        // Switched off before the copier is added, so that its first activation comes after
        // meshFrom has been set.
        copy.SetActive(false);
        var own = ownRenderer ? copy.AddComponent<MeshRenderer>() : null;
        var copier = copy.AddComponent<LightningBakeCopyParameters>();
        if (from) copier.meshFrom = source;

        copy.SetActive(true);
        DebugLog.RemoveSink(log);

        // With no renderer of its own the copier can only be judged by its warning, which must
        // name the object.
        if (own != null) Assert.Equal((index, scaleOffset), (own.LightmapIndex, own.LightmapScaleOffset));
        else Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("LampCopy", StringComparison.Ordinal));
        if (!from || own == null) return;

        // Activated again after the original changed: copied again.
        source.LightmapIndex = 1;
        source.LightmapScaleOffset = new Vector4(2, 2, 0, 0);
        // A change to the source alone is not enough; the copy is made on activation, so the
        // object goes off and on again.
        copy.SetActive(false);
        copy.SetActive(true);
        Assert.Equal((1, new Vector4(2, 2, 0, 0)), (own.LightmapIndex, own.LightmapScaleOffset));
    }
}
