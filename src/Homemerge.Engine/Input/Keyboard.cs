using Homemerge.Engine.Core;

namespace Homemerge.Engine.Input;

/// <summary>Key state for the current frame, fed by the backend before the frame runs.</summary>
public static class Keyboard
{
    private static readonly HashSet<Key> held = new();
    private static readonly HashSet<Key> wentDown = new();
    private static readonly HashSet<Key> wentUp = new();

    static Keyboard() => ProcessState.Register(() =>
    {
        held.Clear();
        wentDown.Clear();
        wentUp.Clear();
    });

    public static bool WentDown(Key key) => wentDown.Contains(key);

    /// <summary>The key was let go since the last frame.</summary>
    public static bool WentUp(Key key) => wentUp.Contains(key);

    public static bool IsHeld(Key key) => held.Contains(key);

    public static void Press(Key key)
    {
        held.Add(key);
        wentDown.Add(key);
    }

    public static void Release(Key key)
    {
        if (held.Remove(key)) wentUp.Add(key);
    }

    /// <summary>Forgets this frame's presses and releases; called at the end of every frame.</summary>
    public static void EndFrame()
    {
        wentDown.Clear();
        wentUp.Clear();
    }
}
