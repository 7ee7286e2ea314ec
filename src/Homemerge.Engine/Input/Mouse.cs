using System.Numerics;
using Homemerge.Engine.Core;

namespace Homemerge.Engine.Input;

/// <summary>
/// Mouse buttons and motion for the current frame, fed by the backend before the frame runs,
/// and the cursor state the game asks for, which the backend applies to its window. Taps and
/// drags go through <see cref="PointerRouter"/>; this is for tools that read the raw mouse.
/// </summary>
public static class Mouse
{
    /// <summary>Axis units per window pixel moved, so a small flick gives an axis value of a few units.</summary>
    public const float AxisPerPixel = 0.1f;

    public const string AxisX = "Mouse X";
    public const string AxisY = "Mouse Y";

    private static readonly HashSet<MouseButton> held = new();
    private static readonly HashSet<MouseButton> wentDown = new();

    static Mouse() => ProcessState.Register(() =>
    {
        held.Clear();
        wentDown.Clear();
        Delta = Vector2.Zero;
        CursorVisible = true;
        CursorLocked = false;
    });

    /// <summary>Window pixels moved since the last frame, x to the right, y downwards.</summary>
    public static Vector2 Delta { get; private set; }

    /// <summary>Whether the game wants the cursor shown.</summary>
    public static bool CursorVisible { get; private set; } = true;

    /// <summary>Whether the game wants the cursor held in the window, reporting only motion.</summary>
    public static bool CursorLocked { get; private set; }

    public static bool IsHeld(MouseButton button) => held.Contains(button);

    public static bool WentDown(MouseButton button) => wentDown.Contains(button);

    /// <summary>"Mouse X" (right is positive) or "Mouse Y" (up is positive) for this frame; 0 for any other name.</summary>
    public static float GetAxis(string name) => name switch
    {
        AxisX => Delta.X * AxisPerPixel,
        AxisY => -Delta.Y * AxisPerPixel,
        _ => 0f,
    };

    /// <summary>Adds motion in window pixels (y downwards) to this frame's delta.</summary>
    public static void Move(Vector2 pixels) => Delta += pixels;

    public static void Press(MouseButton button)
    {
        if (held.Add(button)) wentDown.Add(button);
    }

    public static void Release(MouseButton button) => held.Remove(button);

    public static void SetCursor(bool visible, bool locked)
    {
        CursorVisible = visible;
        CursorLocked = locked;
    }

    /// <summary>Forgets this frame's motion and presses; called at the end of every frame.</summary>
    public static void EndFrame()
    {
        Delta = Vector2.Zero;
        wentDown.Clear();
    }
}
