using System.Numerics;
using Homemerge.Engine.Input;
using Raylib_cs;

namespace Homemerge.Desktop.Hosting.Input;

/// <summary>What the pump needs of the pads, so its edges can be tested without one.</summary>
internal interface IPadReader
{
    bool IsAvailable(int pad);

    bool IsDown(int pad, PadButton button);

    /// <summary>Left stick, x to the right and y downwards.</summary>
    Vector2 Stick(int pad);
}

/// <summary>raylib's pads; its button names are by position, as ours are.</summary>
internal sealed class RaylibPadReader : IPadReader
{
    private static readonly GamepadButton[] Buttons = BuildButtons();

    public bool IsAvailable(int pad) => Raylib.IsGamepadAvailable(pad);

    public bool IsDown(int pad, PadButton button) => Raylib.IsGamepadButtonDown(pad, Buttons[(int)button]);

    public Vector2 Stick(int pad) => new(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));

    private static GamepadButton[] BuildButtons()
    {
        var map = new GamepadButton[Enum.GetValues<PadButton>().Length];
        map[(int)PadButton.South] = GamepadButton.RightFaceDown;
        map[(int)PadButton.East] = GamepadButton.RightFaceRight;
        map[(int)PadButton.West] = GamepadButton.RightFaceLeft;
        map[(int)PadButton.North] = GamepadButton.RightFaceUp;
        map[(int)PadButton.Start] = GamepadButton.MiddleRight;
        map[(int)PadButton.Select] = GamepadButton.MiddleLeft;
        map[(int)PadButton.LeftShoulder] = GamepadButton.LeftTrigger1;
        map[(int)PadButton.RightShoulder] = GamepadButton.RightTrigger1;
        map[(int)PadButton.DpadUp] = GamepadButton.LeftFaceUp;
        map[(int)PadButton.DpadDown] = GamepadButton.LeftFaceDown;
        map[(int)PadButton.DpadLeft] = GamepadButton.LeftFaceLeft;
        map[(int)PadButton.DpadRight] = GamepadButton.LeftFaceRight;
        return map;
    }
}

/// <summary>
/// Hands the first available pad to the engine once a frame: plugging and unplugging, button
/// edges, the left stick. The pad in use stays in use while it is plugged in; when it goes, the
/// engine lets go of what it held, and the next available pad (if any) takes over.
/// </summary>
internal sealed class GamepadPump
{
    /// <summary>raylib reads this many pads.</summary>
    public const int MaxPads = 4;

    private static readonly PadButton[] All = Enum.GetValues<PadButton>();

    private readonly IPadReader reader;
    private readonly bool[] held = new bool[All.Length];
    private int pad = -1;

    public GamepadPump(IPadReader reader) => this.reader = reader;

    /// <summary>
    /// Reads the pads; true when the player plugged, pressed, held or tilted anything. A window
    /// in the background takes no presses (the pad is playing something else): what it held is
    /// let go, as keys are.
    /// </summary>
    public bool Pump(bool focused = true)
    {
        var active = false;
        if (pad >= 0 && !reader.IsAvailable(pad))
        {
            pad = -1;
            Array.Clear(held);
            Gamepad.SetConnected(false);
            active = true;
        }
        if (pad < 0)
        {
            for (var i = 0; i < MaxPads && pad < 0; i++)
                if (reader.IsAvailable(i)) pad = i;
            if (pad < 0) return active;
            Gamepad.SetConnected(true);
            active = true;
        }
        for (var b = 0; b < All.Length; b++)
        {
            var down = focused && reader.IsDown(pad, All[b]);
            active |= down;
            if (down == held[b]) continue;
            held[b] = down;
            if (down) Gamepad.Press(All[b]);
            else Gamepad.Release(All[b]);
        }
        var stick = focused ? reader.Stick(pad) : Vector2.Zero;
        Gamepad.SetStick(stick);
        // A stick at rest drifts a little: that is no player.
        active |= stick.Length() >= Actions.StickReleaseZone;
        return active;
    }
}
