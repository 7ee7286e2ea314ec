namespace Homemerge.Desktop.Hosting.Input;

/// <summary>What to tell the engine of one key this frame; a release goes before a press.</summary>
[Flags]
internal enum KeySteps
{
    None = 0,
    Release = 1,
    Press = 2,
}

/// <summary>
/// Keys from raylib's state once a frame plus its queue of the presses made since the last
/// frame. A key pressed and let go within one frame leaves no edge in the state but is in the
/// queue: it is pressed this frame and let go the next, so the engine sees it down for a frame.
/// </summary>
internal sealed class KeyTaps
{
    private readonly HashSet<int> releaseNext = new();

    /// <param name="key">raylib's key code</param>
    /// <param name="queued">how often the key is in this frame's queue of presses</param>
    /// <param name="pressed">raylib's edge: up last frame, down now</param>
    /// <param name="released">raylib's edge: down last frame, up now</param>
    /// <param name="down">raylib's state now</param>
    public KeySteps Step(int key, int queued, bool pressed, bool released, bool down)
    {
        var steps = releaseNext.Remove(key) ? KeySteps.Release : KeySteps.None;
        if (pressed) return steps | KeySteps.Press;
        if (queued == 0) return released ? steps | KeySteps.Release : steps;
        // Pressed without an edge: it was let go and pressed again within the frame (down now),
        // or pressed and let go within it, after letting go of an earlier press if it was down.
        if (down) return steps | KeySteps.Release | KeySteps.Press;
        releaseNext.Add(key);
        return steps | (released ? KeySteps.Release : KeySteps.None) | KeySteps.Press;
    }
}
