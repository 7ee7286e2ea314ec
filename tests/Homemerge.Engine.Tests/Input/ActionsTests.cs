/*
 * Tests how key presses, pad buttons and the stick become game actions, including repeats while
 * held, rebinding and tracking of the last device used. Input is fed into the static Keyboard and
 * Gamepad, then Frame updates the actions, collects what went down and ends the frame on both
 * devices. Tap wraps that in a press and a release. All of this state is static, so each test
 * begins with a process reset and the class shares the "Engine" collection, which keeps its tests
 * from running in parallel.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Input;

namespace Homemerge.Engine.Tests.Input;

/// <summary>Keys and pad buttons fed as the backend does, one frame at a time in the frame loop's order.</summary>
[Collection("Engine")]
public sealed class ActionsTests
{
    public ActionsTests() => ProcessState.Reset();

    /// <summary>Runs one frame and gives what went down in it.</summary>
    private static HashSet<GameAction> Frame(double seconds = 1.0 / 60)
    {
        // The order matters: the update reads this frame's presses, the actions are collected
        // next, and only then do the devices end the frame. Ending it earlier would lose the
        // presses.
        Actions.Update(seconds);
        var fired = Enum.GetValues<GameAction>().Where(Actions.WentDown).ToHashSet();
        Keyboard.EndFrame();
        Gamepad.EndFrame();
        return fired;
    }

    private static HashSet<GameAction> Tap(Key key)
    {
        Keyboard.Press(key);
        var fired = Frame();
        // Released after the frame has ended, so the key is down for exactly one update and the
        // release belongs to the next frame.
        Keyboard.Release(key);
        return fired;
    }

    private static HashSet<GameAction> Tap(PadButton button)
    {
        Gamepad.Press(button);
        var fired = Frame();
        Gamepad.Release(button);
        return fired;
    }

    [Theory]
    [InlineData(Key.Up, GameAction.Up)]
    [InlineData(Key.Down, GameAction.Down)]
    [InlineData(Key.Left, GameAction.Left)]
    [InlineData(Key.Right, GameAction.Right)]
    [InlineData(Key.Tab, GameAction.Next)]
    [InlineData(Key.Enter, GameAction.Confirm)]
    [InlineData(Key.Space, GameAction.Confirm)]
    [InlineData(Key.Escape, GameAction.Back)]
    [InlineData(Key.Backspace, GameAction.Back)]
    [InlineData(Key.O, GameAction.Settings)]
    [InlineData(Key.H, GameAction.Room)]
    [InlineData(Key.B, GameAction.Board)]
    public void A_key_asks_for_its_action_alone_in_that_frame(Key key, GameAction action)
    {
        Assert.Equal(new[] { action }, Tap(key));
        // The release in this frame must not fire the action again.
        Assert.Empty(Frame());
        Assert.Equal(InputDevice.Keyboard, Actions.LastDevice);
    }

    [Theory]
    [InlineData(PadButton.DpadUp, GameAction.Up)]
    [InlineData(PadButton.DpadDown, GameAction.Down)]
    [InlineData(PadButton.DpadLeft, GameAction.Left)]
    [InlineData(PadButton.DpadRight, GameAction.Right)]
    [InlineData(PadButton.South, GameAction.Confirm)]
    [InlineData(PadButton.East, GameAction.Back)]
    [InlineData(PadButton.Start, GameAction.Settings)]
    [InlineData(PadButton.LeftShoulder, GameAction.Room)]
    [InlineData(PadButton.RightShoulder, GameAction.Board)]
    public void A_pad_button_asks_for_its_action_alone_in_that_frame(PadButton button, GameAction action)
    {
        Gamepad.SetConnected(true);

        Assert.Equal(new[] { action }, Tap(button));
        Assert.Empty(Frame());
        Assert.Equal(InputDevice.Gamepad, Actions.LastDevice);
    }

    [Theory]
    [InlineData(PadButton.West)]
    [InlineData(PadButton.North)]
    [InlineData(PadButton.Select)]
    public void Pad_buttons_without_an_action_do_nothing(PadButton button)
    {
        Gamepad.SetConnected(true);

        Assert.Empty(Tap(button));
        // Pointer is the device after a reset, so a button without an action does not count as
        // using the pad.
        Assert.Equal(InputDevice.Pointer, Actions.LastDevice);
    }

    [Theory]
    [InlineData(Key.LeftShift)]
    [InlineData(Key.RightShift)]
    public void Shift_Tab_goes_back_and_not_forward(Key shift)
    {
        // Shift gets a frame of its own, so it is already held when Tab goes down.
        Keyboard.Press(shift);
        Frame();

        Assert.Equal(new[] { GameAction.Previous }, Tap(Key.Tab));
        Keyboard.Release(shift);
        Frame();
        Assert.Equal(new[] { GameAction.Next }, Tap(Key.Tab));
    }

    [Fact]
    public void A_rebound_key_acts_and_the_key_it_replaced_elsewhere_does_not()
    {
        // Escape served Back until now. Confirm takes it over, while Back keeps its other key,
        // Backspace.
        Actions.Bindings.Rebind(GameAction.Confirm, Key.Escape);

        Assert.Equal(new[] { GameAction.Confirm }, Tap(Key.Escape));
        Assert.Equal(new[] { GameAction.Back }, Tap(Key.Backspace));
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    [InlineData(0.013)]
    [InlineData(0.06)]
    // Frames longer than the repeat step: one move a frame, never a burst.
    [InlineData(0.25)]
    [InlineData(0.5)]
    public void A_held_direction_moves_at_once_then_after_the_delay_then_steadily(double frameSeconds)
    {
        const double heldSeconds = 1.2;
        // Frame i comes i * frameSeconds after the press. The loop below includes the last index,
        // so with 0.5 s frames it runs frames 0 to 3 and ends at 1.5 s.
        var frames = (int)Math.Ceiling(heldSeconds / frameSeconds);
        // Each move is due at 0, the delay, and every step after it; it comes in the first frame
        // that has reached that time, and a frame moves once however many came due in it.
        var expected = new SortedSet<int> { 0 };
        // Decimal keeps the sums from drifting, which could push a due time that falls on a frame
        // boundary into the next frame. With 0.5 s frames, a move due at 0.6 s belongs to frame
        // ceil(1.2) = 2; the set merges moves that share a frame.
        for (var due = (decimal)Actions.RepeatDelaySeconds; due <= frames * (decimal)frameSeconds; due += (decimal)Actions.RepeatEverySeconds)
            expected.Add((int)Math.Ceiling(due / (decimal)frameSeconds));

        foreach (var device in new[] { "key", "pad" })
        {
            // Clears the repeat timing of the first pass, so the pad is measured from a fresh
            // press.
            ProcessState.Reset();
            Gamepad.SetConnected(true);
            if (device == "key") Keyboard.Press(Key.Right);
            else Gamepad.Press(PadButton.DpadRight);
            var moved = new SortedSet<int>();
            for (var i = 0; i <= frames; i++)
            {
                var fired = Frame(frameSeconds);
                if (fired.Contains(GameAction.Right)) moved.Add(i);
                Assert.DoesNotContain(GameAction.Left, fired);
            }

            Assert.Equal(expected, moved);
            Keyboard.Release(Key.Right);
            Gamepad.Release(PadButton.DpadRight);
            // Once released, the direction stops at once, with no repeat left over.
            Assert.Empty(Frame(frameSeconds));
        }
    }

    [Fact]
    public void Letting_go_and_holding_again_starts_the_wait_over()
    {
        Keyboard.Press(Key.Down);
        for (var i = 0; i < 20; i++) Frame(0.03); // 0.57 s: past the delay
        Keyboard.Release(Key.Down);
        Frame(0.03);

        Keyboard.Press(Key.Down);
        Assert.Contains(GameAction.Down, Frame(0.03));
        var moves = 0;
        // These frames end 0.30 s after the new press, short of the delay. Had the first hold's
        // timing carried over, steady moves would show up here.
        for (var i = 0; i < 10; i++) moves += Frame(0.03).Contains(GameAction.Down) ? 1 : 0; // 0.30 s
        Assert.Equal(0, moves);
    }

    [Theory]
    [InlineData(0f, 0f, null)]
    [InlineData(0.3f, 0f, null)]
    [InlineData(0.2f, 0.2f, null)]
    [InlineData(float.NaN, 0f, null)]
    [InlineData(0.36f, 0f, GameAction.Right)]
    [InlineData(-0.5f, 0.2f, GameAction.Left)]
    [InlineData(0.1f, -0.9f, GameAction.Up)]
    [InlineData(-0.2f, 0.6f, GameAction.Down)]
    [InlineData(-0.6f, -0.7f, GameAction.Up)]
    // A diagonal past the dead zone on neither axis alone still moves, along the larger one.
    [InlineData(0.3f, -0.29f, GameAction.Right)]
    public void The_stick_moves_along_its_larger_axis_past_the_dead_zone(float x, float y, GameAction? expected)
    {
        // The dead zone applies to the length of the tilt, not to each axis: (0.3, -0.29) is about
        // 0.42 long and moves, (0.2, 0.2) is about 0.28 and does not. Negative y is up, and NaN
        // gives no direction.
        Assert.Equal(expected, Actions.StickDirection(new Vector2(x, y)));
    }

    [Theory]
    // Held, it lets go only near the middle.
    [InlineData(0.3f, 0f, GameAction.Right, GameAction.Right)]
    [InlineData(0.2f, 0f, GameAction.Right, null)]
    // The same tilt does not start another direction.
    [InlineData(0f, 0.3f, GameAction.Right, null)]
    [InlineData(0f, 0.5f, GameAction.Right, GameAction.Down)]
    public void A_held_stick_direction_lets_go_below_a_smaller_zone(float x, float y, GameAction held, GameAction? expected)
    {
        // The smaller zone serves only the direction already held: 0.3 keeps Right going but is
        // too little to start Down, which needs the full dead zone.
        Assert.Equal(expected, Actions.StickDirection(new Vector2(x, y), held));
    }

    [Fact]
    public void A_stick_resting_near_the_dead_zone_moves_once_not_at_every_wobble()
    {
        Gamepad.SetConnected(true);
        var moves = new List<int>();
        // 0.5 starts the move. The values from 0.33 to 0.3 and back to 0.36 stay above the
        // letting-go zone, so the direction counts as held throughout. Only 0.1 releases it, and
        // the last 0.5 starts a second move. Seven frames are too short for a repeat to interfere.
        var tilt = new[] { 0.5f, 0.33f, 0.37f, 0.3f, 0.36f, 0.1f, 0.5f };
        for (var i = 0; i < tilt.Length; i++)
        {
            Gamepad.SetStick(new Vector2(-tilt[i], 0));
            if (Frame().Contains(GameAction.Left)) moves.Add(i);
        }

        Assert.Equal(new[] { 0, 6 }, moves);
        Assert.Equal(InputDevice.Gamepad, Actions.LastDevice);
    }

    [Fact]
    public void A_stick_is_read_only_from_a_connected_pad()
    {
        // The pad is not connected after the reset, so even a full tilt must do nothing.
        Gamepad.SetStick(new Vector2(0, 1));

        Assert.Empty(Frame());
    }

    [Fact]
    public void An_unplugged_pad_lets_go_of_what_it_held_and_plugged_back_starts_afresh()
    {
        Gamepad.SetConnected(true);
        Gamepad.Press(PadButton.DpadUp);
        Gamepad.Press(PadButton.South);
        Gamepad.SetStick(new Vector2(1, 0));
        var first = Frame();
        // The D-pad and the stick can each fire their own direction in the same frame.
        Assert.Contains(GameAction.Up, first);
        Assert.Contains(GameAction.Right, first);

        Gamepad.SetConnected(false);
        Assert.False(Gamepad.IsHeld(PadButton.DpadUp));
        Assert.False(Gamepad.IsHeld(PadButton.South));
        // One second of frames, longer than the repeat delay, so a direction still thought to be
        // held would show itself.
        for (var i = 0; i < 60; i++) Assert.Empty(Frame());

        Gamepad.SetConnected(true);
        // Nothing is pressed again yet: buttons and tilt from before the unplugging must not come
        // back with the connection.
        Assert.Empty(Frame());
        Gamepad.Press(PadButton.DpadUp);
        Assert.Equal(new[] { GameAction.Up }, Frame());
    }

    [Fact]
    public void The_last_device_follows_the_presses_and_is_told_only_when_it_changes()
    {
        var told = new List<InputDevice>();
        Actions.DeviceChanged += told.Add;
        Gamepad.SetConnected(true);

        Tap(Key.Q); // serves no action
        Tap(Key.Enter);
        Tap(Key.Space);
        Tap(PadButton.South);
        Gamepad.SetStick(new Vector2(0, 1));
        Frame();
        // A key pressed while the stick stays tilted is still the last device.
        Tap(Key.Escape);
        Frame();
        Gamepad.SetStick(Vector2.Zero);
        Actions.NotePointer();

        // Enter reports the keyboard and Space adds nothing. South reports the pad and the stick
        // adds nothing. Escape brings the keyboard back, and the tilted stick does not reclaim it
        // in the next frame. The pointer comes last.
        Assert.Equal(new[] { InputDevice.Keyboard, InputDevice.Gamepad, InputDevice.Keyboard, InputDevice.Pointer }, told);
        Assert.Equal(InputDevice.Pointer, Actions.LastDevice);
    }

    [Fact]
    public void A_new_process_forgets_who_listened_for_the_device()
    {
        var told = 0;
        Actions.DeviceChanged += _ => told++;
        // The event is static, so without this clearing a handler from an earlier run would still
        // be called.
        ProcessState.Reset();

        Tap(Key.Enter);

        Assert.Equal(0, told);
    }

    [Fact]
    public void Disabled_actions_say_nothing_and_stay_quiet_for_the_frame_they_come_back_in()
    {
        Actions.Enabled = false;
        Keyboard.Press(Key.Enter);
        // Update is called directly instead of through Frame, because the actions must be switched
        // back on before the frame ends.
        Actions.Update(1.0 / 60);
        Assert.False(Actions.WentDown(GameAction.Confirm));
        // The key just taken for a binding; the actions come back on in the same frame.
        Actions.Enabled = true;
        Assert.False(Actions.WentDown(GameAction.Confirm));
        Keyboard.EndFrame();
        Keyboard.Release(Key.Enter);

        // A fresh press after the release works as usual, so only the press made while disabled is
        // swallowed.
        Assert.Equal(new[] { GameAction.Confirm }, Tap(Key.Enter));
    }
}
