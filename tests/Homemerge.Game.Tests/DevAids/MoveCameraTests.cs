/*
 * Flies a MoveCamera on a camera built by start and reads the result from the outside. The tracker
 * fixes a world point 3 units ahead, and where that point later appears in the viewport tells
 * which way the camera moved or turned. Key tests also compare the distance with speed times held
 * time, and tilt tests measure the pitch from the forward direction. The last two tests read the
 * frame rate and the cursor, which are global to the engine and not part of the camera. Every test
 * takes over the host that start returns and disposes it.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Input;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;
using Homemerge.Game.DevTools;
using Homemerge.Testing;

namespace Homemerge.Game.Tests.DevAids;

/// <summary>The free camera, judged by where a point ahead of it lands on the screen.</summary>
[Collection("Game")]
public sealed class MoveCameraTests
{
    /// <summary>
    /// How long a move is held: half a second at 60 frames a second.
    /// </summary>
    private const int Frames = 30;

    /// <summary>
    /// Compares each component within 1e-5, since a position summed over 30 frames picks up
    /// rounding. The hash is constant because values that count as equal must not hash differently.
    /// </summary>
    private static readonly IEqualityComparer<(float, float, float)> Near = EqualityComparer<(float, float, float)>.Create(
        (a, b) => MathF.Abs(a.Item1 - b.Item1) < 1e-5f && MathF.Abs(a.Item2 - b.Item2) < 1e-5f && MathF.Abs(a.Item3 - b.Item3) < 1e-5f,
        _ => 0);

    private static (HeadlessHost host, MoveCamera rig, Camera camera) start(Vector3 euler)
    {
        var host = HeadlessHost.Start();
        var go = new GameObject("FreeCamera");
        go.Transform.Position = new Vector3(1, 1.5f, -2);
        go.Transform.EulerAngles = euler;
        var camera = go.AddComponent<Camera>();
        var rig = go.AddComponent<MoveCamera>();
        rig.TheCamera = go.Transform;
        // One frame runs before any input, so the rig has started up from the given pose by the
        // time a test acts.
        host.Frames(1);
        return (host, rig, camera);
    }

    /// <summary>Where the point that was straight ahead (3 units) is on the screen now: x, y in 0..1 and its depth.</summary>
    private static Func<Vector3> tracker(Camera camera)
    {
        // Computed once and captured, while the projection uses the camera's pose at the time of
        // the call. Before any movement the result is about (0.5, 0.5, 3).
        var ahead = camera.Position + camera.Forward * 3;
        return () => camera.WorldToViewportPoint(ahead);
    }

    /// <summary>
    /// The rows with two keys press opposites together and expect forward over back, left over
    /// right and up over down.
    /// </summary>
    public static TheoryData<Key[], string> Moves() => new()
    {
        { new[] { Key.W }, "forward" },
        { new[] { Key.Up }, "forward" },
        { new[] { Key.W, Key.S }, "forward" },
        { new[] { Key.S }, "back" },
        { new[] { Key.Down }, "back" },
        { new[] { Key.A }, "left" },
        { new[] { Key.Left }, "left" },
        { new[] { Key.A, Key.D }, "left" },
        { new[] { Key.D }, "right" },
        { new[] { Key.Right }, "right" },
        { new[] { Key.Space }, "up" },
        { new[] { Key.Space, Key.LeftShift }, "up" },
        { new[] { Key.LeftShift }, "down" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void held_keys_move_the_camera_one_way_each_and_the_first_of_a_pair_wins(Key[] keys, string way)
    {
        var (host, rig, camera) = start(new Vector3(20, 35, 0));
        using var _ = host;
        var seen = tracker(camera);
        var height = camera.Position.Y;
        var startAt = camera.Position;
        // All keys go down before a frame runs, so a pair is seen together and the order in the
        // array gives neither an advantage.
        foreach (var k in keys) Keyboard.Press(k);
        host.Frames(Frames);
        foreach (var k in keys) Keyboard.Release(k);

        var p = seen();
        var moved = camera.Position - startAt;
        var seconds = Frames * (float)HeadlessHost.FrameSeconds;
        const float e = 1e-4f;
        switch (way)
        {
            case "forward" or "back":
                // The camera looks 20 degrees down yet must keep its height, so it moves level at
                // full speed. One unit forward therefore cuts the depth by cos 20, about 0.94,
                // from 3 to 2.06, and the point stays centred sideways.
                Assert.True(way == "forward" ? p.Z < 3 - e : p.Z > 3 + e, $"depth {p.Z}");
                Assert.Equal(0.5f, p.X, 3);
                Assert.Equal(height, camera.Position.Y, 5);
                Assert.Equal(seconds * rig.MoveSpeed, moved.Length(), 3);
                break;
            case "left" or "right":
                // Stepping left, what was ahead slides to the right of the screen.
                Assert.True(way == "left" ? p.X > 0.5f + e : p.X < 0.5f - e, $"x {p.X}");
                Assert.Equal(height, camera.Position.Y, 5);
                Assert.Equal(seconds * rig.MoveSpeed, moved.Length(), 3);
                break;
            default:
                // Rising makes the point sink in the view, and viewport y grows upwards, so up
                // means a y below 0.5.
                Assert.True(way == "up" ? p.Y < 0.5f - e : p.Y > 0.5f + e, $"y {p.Y}");
                // Vertical travel is a tenth of UpDownSpeed per second: a speed of 10 held for 0.5
                // seconds gives 0.5 units. X and Z must stay put, so the move follows the world's
                // vertical and not the tilted camera's.
                Assert.Equal((0f, (way == "up" ? 1 : -1) * 0.1f * rig.UpDownSpeed * seconds, 0f), (moved.X, moved.Y, moved.Z), Near);
                break;
        }
    }

    /// <summary>The camera's pitch in degrees from its forward direction; positive looks down.</summary>
    private static float pitch(Camera c) => MathF.Asin(Math.Clamp(-c.Forward.Y, -1, 1)) * 180 / MathF.PI;

    /// <summary>
    /// Each limit is approached from a start on either side of level. The second value is negated
    /// before it reaches the mouse, so 5000 sends the mouse up and ends at -89, looking up.
    /// </summary>
    [Theory]
    [InlineData(20f, 5000f, -89f)]
    [InlineData(20f, -5000f, 89f)]
    [InlineData(-20f, 5000f, -89f)]
    [InlineData(-20f, -5000f, 89f)]
    public void the_pitch_stops_at_89_degrees_however_far_the_mouse_goes(float startPitch, float pixelsDownPerFrame, float limit)
    {
        var (host, _, camera) = start(new Vector3(startPitch, 10, 0));
        using var __ = host;
        Mouse.Press(MouseButton.Left);
        for (var i = 0; i < 20; i++)
        {
            // The mouse going up (negative pixels down) tilts the view up.
            Mouse.Move(new Vector2(0, -pixelsDownPerFrame));
            host.Frames(1);
            // Checked in every frame, so an overshoot that is corrected later still fails; the
            // extra 0.01 allows for rounding.
            Assert.InRange(pitch(camera), -89.01f, 89.01f);
        }
        Mouse.Release(MouseButton.Left);
        Assert.Equal(limit, pitch(camera), 1);
    }

    [Fact]
    public void a_camera_tilted_up_turns_on_from_its_own_angle()
    {
        // A tilt of -20 degrees is the same turn as 340. Clamping 340 as it stands would throw the
        // view to 89, so the rig has to start from the signed angle.
        var (host, _, camera) = start(new Vector3(-20, 10, 0));
        using var __ = host;
        Mouse.Press(MouseButton.Left);
        Mouse.Move(new Vector2(0, 1));
        host.Frames(1);
        Mouse.Release(MouseButton.Left);
        // One pixel down is a small turn from -20, not a jump to a limit.
        Assert.InRange(pitch(camera), -20f, -17f);
    }

    [Fact]
    public void the_mouse_turns_the_view_only_while_the_left_button_is_held_and_the_view_follows_it()
    {
        var (host, _, camera) = start(new Vector3(10, 40, 0));
        using var __ = host;
        var seen = tracker(camera);

        Mouse.Move(new Vector2(30, 0));
        host.Frames(1);
        // With no button held the 30 pixels must turn nothing, and the point stays in the middle.
        Assert.Equal(0.5f, seen().X, 4);

        Mouse.Press(MouseButton.Left);
        Mouse.Move(new Vector2(3, 0));
        host.Frames(1);
        Mouse.Release(MouseButton.Left);
        // Turned right: what was ahead is now left of the middle.
        Assert.True(seen().X < 0.5f - 1e-3f, $"x {seen().X}");
        // Turning must not add roll, or the horizon would tilt.
        Assert.Equal(0f, camera.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void it_keeps_the_game_frame_rate()
    {
        var (host, rig, _) = start(Vector3.Zero);
        using var _ = host;
        host.Frames(5);
        // A MoveCamera whose MaxFrame was left alone does not change the rate.
        Assert.Equal(60, Platform.TargetFrameRate);

        // Asked for explicitly, a rate is still honoured.
        var other = new GameObject("Asked").AddComponent<MoveCamera>();
        // Set before the next frame runs, which is when the new camera applies it.
        other.MaxFrame = 30;
        host.Frames(1);
        Assert.Equal(30, Platform.TargetFrameRate);
    }

    [Fact]
    public void releasing_escape_hides_and_holds_the_cursor_and_releasing_it_again_gives_it_back()
    {
        var (host, rig, _) = start(Vector3.Zero);
        using var _ = host;
        var seen = new List<(bool visible, bool locked)>();
        Keyboard.Press(Key.Escape);
        host.Frames(1);
        // Sampled while Escape is still down: the press alone must change nothing, only the
        // release does.
        seen.Add((Mouse.CursorVisible, Mouse.CursorLocked));
        Keyboard.Release(Key.Escape);
        host.Frames(1);
        seen.Add((Mouse.CursorVisible, Mouse.CursorLocked));
        host.Press(Key.Escape);
        host.Frames(1);
        seen.Add((Mouse.CursorVisible, Mouse.CursorLocked));
        // The third release holds the cursor again, so that disabling the rig has something to
        // undo.
        host.Press(Key.Escape);
        host.Frames(1);
        // Switched off with the cursor held, the camera lets go of it.
        rig.Enabled = false;
        // No frame runs after Enabled is cleared, so the cursor must be given back by the
        // switching off itself.
        seen.Add((Mouse.CursorVisible, Mouse.CursorLocked));

        Assert.Equal(new[] { (true, false), (false, true), (true, false), (true, false) }, seen);
    }
}
