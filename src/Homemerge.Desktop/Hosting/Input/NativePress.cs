using System.Numerics;

namespace Homemerge.Desktop.Hosting.Input;

/// <summary>A mouse button going down or up as the platform told of it, at a point in the window's pixels.</summary>
internal readonly record struct NativePress(Raylib_cs.MouseButton Button, bool Down, Vector2 Position);

/// <summary>Every press and release of the mouse buttons over the game's window, however short.</summary>
internal interface IPressSource : IDisposable
{
    /// <summary>
    /// Adds the presses and releases since the last call, oldest first. A press counts only
    /// where the window would get it (<paramref name="focused"/> is raylib's view of that); a
    /// release always counts, wherever the pointer went meanwhile.
    /// </summary>
    void Drain(bool focused, List<NativePress> into);
}
