using System.Numerics;

namespace Homemerge.Desktop.Hosting.Input;

/// <summary>A press (down) or release (up) of one mouse button, in window pixels.</summary>
internal readonly record struct ButtonEdge(bool Down, Vector2 Position);

/// <summary>
/// One mouse button's presses and releases from two streams: the platform's own events, which
/// see every press however short, and raylib's state once a frame, which misses a press let go
/// within the frame. The two see most presses both, up to <see cref="MatchFrames"/> frames apart
/// in either order: each press counts once, from whichever stream told of it first, and it ends
/// with that stream's release. A press and its release never fall in the same frame: the release
/// waits for the next one, so a tap is seen down and then up.
/// </summary>
internal sealed class PressMerge
{
    /// <summary>How many frames apart the two streams may tell of the same press.</summary>
    public const int MatchFrames = 2;

    private enum Stream
    {
        None,
        Native,
        Frame,
    }

    // A press one stream told of that the other has not yet: the frame it came in, and which press it began.
    private readonly record struct Stamp(long Frame, int Press);

    private readonly List<Stamp> nativeAhead = new();
    private readonly List<Stamp> frameAhead = new();
    private readonly Queue<ButtonEdge> waiting = new();
    private long frame;
    private int press;
    private Stream owner;
    private bool seenByOther;
    private long otherReleasedAt = -1;
    private Vector2 lastPosition;

    /// <summary>Whether the button is down once every change handed out so far and still waiting is applied.</summary>
    public bool IsDown => owner != Stream.None;

    /// <summary>
    /// Takes one frame: the native events since the last frame in order (none where there is no
    /// native stream), then raylib's edges for this frame, and adds the changes due now to
    /// <paramref name="output"/>.
    /// </summary>
    public void Frame(IReadOnlyList<ButtonEdge> native, bool framePressed, bool frameReleased, Vector2 framePosition, List<ButtonEdge> output)
    {
        frame++;
        Expire(nativeAhead);
        Expire(frameAhead);
        for (var i = 0; i < native.Count; i++)
        {
            if (native[i].Down) Press(Stream.Native, native[i].Position, frameAhead, nativeAhead);
            else Release(Stream.Native, native[i].Position);
        }
        if (framePressed) Press(Stream.Frame, framePosition, nativeAhead, frameAhead);
        else if (frameReleased) Release(Stream.Frame, framePosition);
        // The other stream let go of this press long enough ago: the owner's release was lost
        // (raylib lets go of every button when the window loses focus, with no event for it).
        if (owner != Stream.None && otherReleasedAt >= 0 && frame - otherReleasedAt >= MatchFrames) End(lastPosition);
        Emit(output);
    }

    private void Press(Stream from, Vector2 at, List<Stamp> other, List<Stamp> own)
    {
        if (other.Count > 0)
        {
            // The other stream told of this press already.
            var stamp = other[0];
            other.RemoveAt(0);
            if (stamp.Press == press && owner != Stream.None) seenByOther = true;
            return;
        }
        // A press while one is held: that one's release was never seen, and it ends here.
        if (owner != Stream.None) End(at);
        press++;
        owner = from;
        seenByOther = false;
        otherReleasedAt = -1;
        lastPosition = at;
        waiting.Enqueue(new ButtonEdge(true, at));
        own.Add(new Stamp(frame, press));
    }

    private void Release(Stream from, Vector2 at)
    {
        if (owner == Stream.None) return;
        if (from == owner) End(at);
        else if (seenByOther && otherReleasedAt < 0) otherReleasedAt = frame;
    }

    private void End(Vector2 at)
    {
        owner = Stream.None;
        otherReleasedAt = -1;
        waiting.Enqueue(new ButtonEdge(false, at));
    }

    private void Expire(List<Stamp> stamps)
    {
        while (stamps.Count > 0 && frame - stamps[0].Frame > MatchFrames) stamps.RemoveAt(0);
    }

    private void Emit(List<ButtonEdge> output)
    {
        var pressedNow = false;
        while (waiting.Count > 0)
        {
            var next = waiting.Peek();
            if (!next.Down && pressedNow) return;
            waiting.Dequeue();
            output.Add(next);
            pressedNow |= next.Down;
        }
    }
}
