using System.Numerics;
using Homemerge.Engine.Core;

namespace Homemerge.Engine.Input;

/// <summary>
/// The first connected pad's state for the current frame, fed by the backend before the frame
/// runs (or by tests). A pad that is unplugged lets go of everything it held.
/// </summary>
public static class Gamepad
{
    private static readonly HashSet<PadButton> held = new();
    private static readonly HashSet<PadButton> wentDown = new();

    static Gamepad() => ProcessState.Register(() =>
    {
        held.Clear();
        wentDown.Clear();
        Stick = Vector2.Zero;
        Connected = false;
    });

    public static bool Connected { get; private set; }

    /// <summary>Left stick, x to the right and y downwards, each in -1..1, before any dead zone.</summary>
    public static Vector2 Stick { get; private set; }

    public static bool IsHeld(PadButton button) => held.Contains(button);

    public static bool WentDown(PadButton button) => wentDown.Contains(button);

    public static void SetConnected(bool connected)
    {
        if (Connected && !connected)
        {
            held.Clear();
            Stick = Vector2.Zero;
        }
        Connected = connected;
    }

    public static void Press(PadButton button)
    {
        if (held.Add(button)) wentDown.Add(button);
    }

    public static void Release(PadButton button) => held.Remove(button);

    public static void SetStick(Vector2 stick) => Stick = stick;

    public static void EndFrame() => wentDown.Clear();
}
