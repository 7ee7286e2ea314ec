using System.Numerics;
using Homemerge.Desktop.Hosting.Input;

namespace Homemerge.Desktop.Tests;

/// <summary>
/// One button's presses from the platform's events and raylib's frame state merged: every press
/// counts once, a tap is down for a frame, and whichever stream saw it first decides.
/// </summary>
public sealed class PressMergeTests
{
    private static readonly Vector2 NativeAt = new(10, 20);
    private static readonly Vector2 FrameAt = new(30, 40);

    /// <summary>
    /// Runs frames written as "nD nU rP rR" (native down or up, raylib's pressed or released edge;
    /// "-" for a frame with neither) and gives what came out of each, "D" and "U" for a change at
    /// the native position, "d" and "u" at raylib's.
    /// </summary>
    private static string run(string frames)
    {
        var merge = new PressMerge();
        var results = new List<string>();
        foreach (var f in frames.Split('|'))
        {
            var native = new List<ButtonEdge>();
            bool pressed = false, released = false;
            foreach (var token in f.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                switch (token)
                {
                    case "nD": native.Add(new ButtonEdge(true, NativeAt)); break;
                    case "nU": native.Add(new ButtonEdge(false, NativeAt)); break;
                    case "rP": pressed = true; break;
                    case "rR": released = true; break;
                    case "-": break;
                    default: throw new ArgumentException(token);
                }
            }
            var output = new List<ButtonEdge>();
            merge.Frame(native, pressed, released, FrameAt, output);
            results.Add(string.Concat(output.Select(e => e.Position == NativeAt ? (e.Down ? "D" : "U") : (e.Down ? "d" : "u"))));
        }
        return string.Join("|", results);
    }

    [Theory]
    // A tap inside one frame, which raylib never shows: down now, up the frame after.
    [InlineData("nD nU|-|-|-", "D|U||")]
    // A held click the native events show a frame before raylib does, and the other way round.
    [InlineData("nD|rP|-|nU|rR|-", "D|||U||")]
    [InlineData("rP|nD|-|rR|nU|-", "d|||u||")]
    [InlineData("nD rP|-|nU rR|-", "D||U|")]
    // Without native events the frame state alone is read, as before.
    [InlineData("rP|-|rR|-", "d||u|")]
    // A tap whose press and release raylib happened to see in two frames still counts once.
    [InlineData("nD nU|rP|rR|-", "D|U||")]
    // Taps in two frames running, and two in one frame: each is down for one frame.
    [InlineData("nD nU|nD nU|-|-", "D|UD|U|")]
    [InlineData("nD nU nD nU|-|-|-", "D|UD|U|")]
    // A press raylib saw and the native events did not (the click that focused the window)
    // leaves nothing behind that would swallow a later tap.
    [InlineData("rP|-|rR|-|-|nD nU|-", "d||u|||D|U")]
    // A release nobody pressed is not passed on; a second press ends the first, whose release was lost.
    [InlineData("nU|rR|-", "||")]
    [InlineData("nD|-|nD|-|nU", "D||UD||U")]
    public void each_press_counts_once_and_a_tap_is_down_for_one_frame(string frames, string expected) =>
        Assert.Equal(expected, run(frames));

    [Fact]
    public void a_press_whose_owner_never_lets_go_ends_when_the_other_stream_did()
    {
        // raylib lets go of every button when the window loses focus; no native release follows.
        var frames = "nD rP|-|rR" + string.Concat(Enumerable.Repeat("|-", PressMerge.MatchFrames + 1));
        var outcome = run(frames).Split('|');
        Assert.Equal("D", outcome[0]);
        Assert.Equal(1, outcome.Count(o => o == "U"));
        Assert.Equal(2 + PressMerge.MatchFrames, Array.IndexOf(outcome, "U"));
    }

    [Theory]
    [InlineData(PressMerge.MatchFrames - 1, "")]
    [InlineData(PressMerge.MatchFrames, "d")]
    public void a_press_only_raylib_shows_after_a_native_tap_is_matched_to_it_only_while_the_streams_may_drift(int framesBetween, string last)
    {
        var frames = new[] { "nD nU" }.Concat(Enumerable.Repeat("-", framesBetween)).Append("rP");
        var outcome = run(string.Join("|", frames)).Split('|');
        Assert.Equal("D", outcome[0]);
        Assert.Equal(last, outcome[^1]);
    }
}
