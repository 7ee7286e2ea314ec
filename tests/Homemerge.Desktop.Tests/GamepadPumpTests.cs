/*
 * Drives the pump one frame at a time with made-up pad readings and checks what reaches the static
 * Gamepad state. A test changes the collections inside FakePads, calls Frame, then compares the
 * returned pair and Gamepad's own properties. Gamepad is shared by the whole process, so the
 * constructor resets state before each test and the collection keeps these tests from running in
 * parallel with others. Within a frame the order matters: pump, read the edges, then end the
 * frame.
 */
using System.Numerics;
using Homemerge.Desktop.Hosting.Input;
using Homemerge.Engine.Core;
using Homemerge.Engine.Input;

namespace Homemerge.Desktop.Tests;

/// <summary>The pads as raylib reports them each frame, turned into the engine's plug, edge and stick events.</summary>
[Collection(GamepadPumpTests.Collection)]
public sealed class GamepadPumpTests
{
    public const string Collection = "Engine pad state";

    private sealed class FakePads : IPadReader
    {
        public readonly bool[] Available = new bool[GamepadPump.MaxPads];
        public readonly HashSet<(int, PadButton)> Down = new();
        public readonly Vector2[] Sticks = new Vector2[GamepadPump.MaxPads];
        /// <summary>
        /// The pad index of each IsDown call in order, repeats included, so a test can see which
        /// pads were polled and not just the outcome.
        /// </summary>
        public readonly List<int> Asked = new();

        public bool IsAvailable(int pad) => Available[pad];

        public bool IsDown(int pad, PadButton button)
        {
            Asked.Add(pad);
            return Down.Contains((pad, button));
        }

        public Vector2 Stick(int pad) => Sticks[pad];
    }

    private readonly FakePads pads = new();
    private readonly GamepadPump pump;

    public GamepadPumpTests()
    {
        ProcessState.Reset();
        pump = new GamepadPump(pads);
    }

    /// <summary>One frame: the pump, then what the engine saw went down, then the frame's end.</summary>
    private (bool Active, string WentDown) Frame()
    {
        var active = pump.Pump();
        // Names come in enum value order joined by commas, so an empty string means no new press.
        // Read before EndFrame, which closes the frame these presses belong to.
        var wentDown = string.Join(",", Enum.GetValues<PadButton>().Where(Gamepad.WentDown));
        Gamepad.EndFrame();
        return (active, wentDown);
    }

    [Fact]
    public void No_pad_is_no_pad_and_no_activity()
    {
        Assert.Equal((false, ""), Frame());
        Assert.False(Gamepad.Connected);
    }

    [Fact]
    public void A_held_button_goes_down_once_and_is_let_go_when_raylib_says_up()
    {
        pads.Available[0] = true;
        Assert.True(Frame().Active); // plugged in
        Assert.True(Gamepad.Connected);
        Assert.False(Frame().Active); // at rest

        pads.Down.Add((0, PadButton.South));
        Assert.Equal((true, "South"), Frame());
        // Holding still counts as activity, but the press itself is reported for one frame only.
        Assert.Equal((true, ""), Frame());
        Assert.True(Gamepad.IsHeld(PadButton.South));

        pads.Down.Clear();
        Assert.Equal((false, ""), Frame());
        Assert.False(Gamepad.IsHeld(PadButton.South));
    }

    [Theory]
    [InlineData(0.05f, 0.1f, false)] // drift at rest
    [InlineData(0f, -0.8f, true)]
    public void The_stick_is_handed_on_and_counts_as_activity_only_when_tilted(float x, float y, bool active)
    {
        pads.Available[0] = true;
        // Uses up the activity that plugging in causes; otherwise the drift case would come back
        // active.
        Frame();
        pads.Sticks[0] = new Vector2(x, y);

        Assert.Equal(active, Frame().Active);
        Assert.Equal(new Vector2(x, y), Gamepad.Stick);
    }

    [Fact]
    public void An_unplugged_pad_lets_go_and_the_next_one_plugged_in_takes_over_from_a_fresh_start()
    {
        pads.Available[1] = true;
        pads.Down.Add((1, PadButton.DpadLeft));
        pads.Sticks[1] = new Vector2(1, 0);
        Frame();
        Assert.True(Gamepad.IsHeld(PadButton.DpadLeft));

        pads.Available[1] = false;
        var gone = Frame();
        Assert.True(gone.Active);
        Assert.False(Gamepad.Connected);
        Assert.False(Gamepad.IsHeld(PadButton.DpadLeft));
        Assert.Equal(Vector2.Zero, Gamepad.Stick);

        // Plugged in again with the button still held: it is a new press.
        pads.Available[3] = true;
        // Pad 1's entry is still in the set too, but that pad is no longer available, so the press
        // can only come from pad 3.
        pads.Down.Add((3, PadButton.DpadLeft));
        Assert.Equal("DpadLeft", Frame().WentDown);
        Assert.True(Gamepad.Connected);
    }

    [Fact]
    public void A_window_in_the_background_lets_go_of_the_pad_and_takes_it_back_on_a_new_press()
    {
        pads.Available[0] = true;
        pads.Down.Add((0, PadButton.East));
        pads.Sticks[0] = new Vector2(0, 1);
        Frame();

        // Called directly because Frame cannot pass the focus, so this test has to end the frame
        // itself.
        Assert.False(pump.Pump(focused: false));
        Assert.False(Gamepad.IsHeld(PadButton.East));
        Assert.Equal(Vector2.Zero, Gamepad.Stick);
        Assert.True(Gamepad.Connected);
        Gamepad.EndFrame();

        // The fake button was down throughout; the new press comes from the release made while
        // unfocused.
        Assert.Equal("East", Frame().WentDown);
    }

    [Fact]
    public void The_pad_in_use_stays_in_use_while_another_is_plugged_in_before_it()
    {
        pads.Available[2] = true;
        Frame();
        pads.Available[0] = true;
        pads.Down.Add((0, PadButton.Start));
        pads.Asked.Clear();

        // Start is down on pad 0, so a switch to that pad would show up here.
        Assert.Empty(Frame().WentDown);
        Assert.All(pads.Asked, pad => Assert.Equal(2, pad));
    }
}

[CollectionDefinition(GamepadPumpTests.Collection, DisableParallelization = true)]
public sealed class GamepadPumpCollection
{
}
