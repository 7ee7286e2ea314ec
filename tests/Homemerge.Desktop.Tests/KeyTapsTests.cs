/*
 * Feeds hand-made frames to a KeyTaps, one Step call per frame, and compares the returned KeySteps
 * with the expected sequence. Each answer depends on the frames stepped before it, so frame order
 * matters and every test starts from a new KeyTaps.
 */
using Homemerge.Desktop.Hosting.Input;

namespace Homemerge.Desktop.Tests;

/// <summary>Keys from raylib's frame state and its queue of presses: a press within one frame still counts, once.</summary>
public sealed class KeyTapsTests
{
    private const int Escape = 256;

    // One frame of one key: times in the queue, raylib's pressed and released edges, down now.
    private readonly record struct Frame(int Queued, bool Pressed, bool Released, bool Down);

    private static readonly Frame Idle = new(0, false, false, false);
    private static readonly Frame Held = new(0, false, false, true);

    /// <summary>
    /// Steps one KeyTaps through the frames in order; the result holds one entry per frame, so
    /// expected lists must be as long as the frame list.
    /// </summary>
    private static List<KeySteps> run(params Frame[] frames)
    {
        var taps = new KeyTaps();
        return frames.Select(f => taps.Step(Escape, f.Queued, f.Pressed, f.Released, f.Down)).ToList();
    }

    [Fact]
    public void a_key_tapped_within_a_frame_is_pressed_then_let_go_the_next_frame()
    {
        // Down is never true here: the queue count alone gives the press, and the release follows
        // one frame later, once.
        Assert.Equal(new[] { KeySteps.Press, KeySteps.Release, KeySteps.None }, run(new Frame(1, false, false, false), Idle, Idle));
    }

    [Fact]
    public void a_held_key_in_the_queue_and_in_the_edges_counts_once()
    {
        Assert.Equal(new[] { KeySteps.Press, KeySteps.None, KeySteps.None, KeySteps.Release, KeySteps.None },
            run(new Frame(1, true, false, true), Held, Held, new Frame(0, false, true, false), Idle));
    }

    [Fact]
    public void let_go_and_pressed_again_within_a_frame_is_a_release_and_a_press()
    {
        // The key is down in both frames with no edge in the second, so only its queued press
        // reveals the release between them.
        Assert.Equal(new[] { KeySteps.Press, KeySteps.Release | KeySteps.Press, KeySteps.None },
            run(new Frame(1, true, false, true), new Frame(1, false, false, true), Held));
    }

    [Fact]
    public void a_held_key_let_go_and_tapped_within_a_frame_ends_then_taps()
    {
        // The second frame ends the hold and starts the tap; the tap's own release waits for the
        // third.
        Assert.Equal(new[] { KeySteps.Press, KeySteps.Release | KeySteps.Press, KeySteps.Release, KeySteps.None },
            run(new Frame(1, true, false, true), new Frame(1, false, true, false), Idle, Idle));
    }

    [Fact]
    public void taps_in_frames_running_each_count()
    {
        var tap = new Frame(1, false, false, false);
        // Each middle frame releases the previous tap and presses anew: three presses, three
        // releases.
        Assert.Equal(new[] { KeySteps.Press, KeySteps.Release | KeySteps.Press, KeySteps.Release | KeySteps.Press, KeySteps.Release },
            run(tap, tap, tap, Idle));
    }

    [Fact]
    public void keys_are_kept_apart()
    {
        var taps = new KeyTaps();
        Assert.Equal(KeySteps.Press, taps.Step(Escape, 1, false, false, false));
        // Escape still owes a release here; stepping another key must neither report it nor use it
        // up.
        Assert.Equal(KeySteps.None, taps.Step(Escape + 1, 0, false, false, false));
        Assert.Equal(KeySteps.Release, taps.Step(Escape, 0, false, false, false));
    }
}
