using System.Numerics;
using Homemerge.Engine.Core;

namespace Homemerge.Engine.Input;

/// <summary>
/// The frame's actions from the keyboard and the pad, read once at the start of each frame
/// from <see cref="Keyboard"/> and <see cref="Gamepad"/>. Directions repeat while held (a
/// short wait, then a steady rate) and the stick counts as a direction past its dead zone,
/// so the game reads "move the cursor left" without caring which device asked.
/// </summary>
public static class Actions
{
    public const float StickDeadZone = 0.35f;
    /// <summary>A tilted stick counts until it comes back under this, so a stick resting near the dead zone does not flicker.</summary>
    public const float StickReleaseZone = 0.25f;
    public const double RepeatDelaySeconds = 0.35;
    public const double RepeatEverySeconds = 0.11;

    private static readonly GameAction[] allActions = Enum.GetValues<GameAction>();
    private static readonly GameAction[] directions = { GameAction.Up, GameAction.Down, GameAction.Left, GameAction.Right };
    private static readonly HashSet<GameAction> fired = new();
    private static readonly Dictionary<GameAction, double> heldFor = new();
    private static GameAction? stickHeld;
    private static bool enabled = true;

    private static readonly (PadButton Button, GameAction Action)[] padMap =
    {
        (PadButton.DpadUp, GameAction.Up),
        (PadButton.DpadDown, GameAction.Down),
        (PadButton.DpadLeft, GameAction.Left),
        (PadButton.DpadRight, GameAction.Right),
        (PadButton.South, GameAction.Confirm),
        (PadButton.East, GameAction.Back),
        (PadButton.Start, GameAction.Settings),
        (PadButton.LeftShoulder, GameAction.Room),
        (PadButton.RightShoulder, GameAction.Board),
    };

    static Actions() => ProcessState.Register(() =>
    {
        fired.Clear();
        heldFor.Clear();
        stickHeld = null;
        Bindings = new KeyBindings();
        LastDevice = InputDevice.Pointer;
        enabled = true;
        DeviceChanged = null;
    });

    public static KeyBindings Bindings { get; set; } = new();

    /// <summary>The device of the last press, for prompts that name a key or a button.</summary>
    public static InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>
    /// Off while a key is being rebound, so the key pressed does not also act. Turned back on,
    /// it stays quiet for the rest of the frame: the key just taken must not act on what
    /// updates after the one that took it.
    /// </summary>
    public static bool Enabled
    {
        get => enabled;
        set
        {
            if (value && !enabled) fired.Clear();
            enabled = value;
        }
    }

    /// <summary>Raised when the device of the last press changes.</summary>
    public static event Action<InputDevice>? DeviceChanged;

    public static bool WentDown(GameAction action) => enabled && fired.Contains(action);

    /// <summary>
    /// Acts on this frame's action once: whether it went down, and from now on in this frame it
    /// did not, so what reads it later (the interface shell's Back) leaves it to the first taker.
    /// </summary>
    public static bool Consume(GameAction action) => enabled && fired.Remove(action);

    /// <summary>A pointer press: prompts go back to naming taps.</summary>
    public static void NotePointer() => use(InputDevice.Pointer);

    /// <summary>Reads this frame's actions; run by the frame loop before any update.</summary>
    public static void Update(double deltaSeconds)
    {
        fired.Clear();
        var shift = Keyboard.IsHeld(Key.LeftShift) || Keyboard.IsHeld(Key.RightShift);
        // Indexed, not foreach: an enumerator of the read-only list would be made every frame.
        foreach (var action in allActions)
        {
            var keys = Bindings.KeysOf(action);
            for (var i = 0; i < keys.Count; i++)
                if (Keyboard.WentDown(keys[i]))
                {
                    // Shift+Tab goes back.
                    fired.Add(action == GameAction.Next && shift ? GameAction.Previous : action);
                    use(InputDevice.Keyboard);
                }
        }
        foreach (var (button, action) in padMap)
            if (Gamepad.WentDown(button))
            {
                fired.Add(action);
                use(InputDevice.Gamepad);
            }
        repeatDirections(deltaSeconds);
    }

    private static void repeatDirections(double dt)
    {
        var stick = Gamepad.Connected ? StickDirection(Gamepad.Stick, stickHeld) : null;
        // A tilt names the pad once, not every frame it is held, so a key pressed meanwhile still counts.
        if (stick != null && stick != stickHeld) use(InputDevice.Gamepad);
        stickHeld = stick;
        foreach (var action in directions)
        {
            var held = stick == action || isHeldByKey(action) || Gamepad.IsHeld(padOf(action));
            if (!held)
            {
                heldFor.Remove(action);
                continue;
            }
            if (!heldFor.TryGetValue(action, out var t))
            {
                // The first moment a direction is held (the stick tilted) moves once at once.
                heldFor[action] = 0;
                fired.Add(action);
                continue;
            }
            var next = t + dt;
            heldFor[action] = next;
            if (next < RepeatDelaySeconds) continue;
            var before = Math.Floor((t - RepeatDelaySeconds) / RepeatEverySeconds);
            var after = Math.Floor((next - RepeatDelaySeconds) / RepeatEverySeconds);
            if (t < RepeatDelaySeconds || after > before) fired.Add(action);
        }
    }

    /// <summary>
    /// The stick's direction by its larger axis: past <see cref="StickDeadZone"/> to start, and
    /// down to <see cref="StickReleaseZone"/> for the direction already <paramref name="held"/>.
    /// </summary>
    public static GameAction? StickDirection(Vector2 stick, GameAction? held = null)
    {
        var length = stick.Length();
        if (!(length >= StickReleaseZone)) return null;
        GameAction dominant = MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
            ? stick.X < 0 ? GameAction.Left : GameAction.Right
            : stick.Y < 0 ? GameAction.Up : GameAction.Down;
        return length >= StickDeadZone || dominant == held ? dominant : null;
    }

    private static bool isHeldByKey(GameAction action)
    {
        var keys = Bindings.KeysOf(action);
        for (var i = 0; i < keys.Count; i++)
            if (Keyboard.IsHeld(keys[i])) return true;
        return false;
    }

    private static PadButton padOf(GameAction direction) => direction switch
    {
        GameAction.Up => PadButton.DpadUp,
        GameAction.Down => PadButton.DpadDown,
        GameAction.Left => PadButton.DpadLeft,
        _ => PadButton.DpadRight,
    };

    private static void use(InputDevice device)
    {
        if (LastDevice == device) return;
        LastDevice = device;
        DeviceChanged?.Invoke(device);
    }
}
