using System.Diagnostics;

namespace Homemerge.Desktop.Tests;

/// <summary>
/// Waits on what the running game shows in its window, in canvas coordinates, so that each
/// input step follows the game's own progress instead of a guessed delay.
/// </summary>
public sealed class WindowWatch
{
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(40);
    private const int NudgeEvery = 5;
    private readonly GameProcess game;
    private readonly XWindow window;

    public WindowWatch(GameProcess game, XWindow window)
    {
        this.game = game;
        this.window = window;
    }

    public TimeSpan Limit { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The window's id for xdotool, when the test wants it at hand.</summary>
    public string WindowId { get; init; } = "";

    /// <summary>The game's canvas size, which pictures are cut back to: 1080 x 1920, or 1920 x 1080 in landscape.</summary>
    public (int Width, int Height) Canvas { get; init; } = (1080, 1920);

    /// <summary>Where the last picture goes when a wait fails; kept out of the test's own folder, which is deleted.</summary>
    public string FailurePicture { get; init; } = Path.Combine(Path.GetTempPath(), "hm-desktop-last-window.png");

    /// <summary>
    /// The first picture of the window for which the condition holds. <paramref name="nudge"/>,
    /// when given, runs every few polls, for input that the game may have taken in as one event
    /// and needs to see again.
    /// </summary>
    public Screenshot Until(Func<Screenshot, bool> condition, string what, Action? nudge = null)
    {
        var watch = Stopwatch.StartNew();
        Screenshot? last = null;
        for (var poll = 1; ; poll++)
        {
            if (game.HasExited) throw new InvalidOperationException($"the game exited while waiting for {what}");
            var grab = window.Grab();
            if (grab != null)
            {
                last = grab.Unletterboxed(Canvas.Width, Canvas.Height);
                if (condition(last)) return last;
            }
            if (watch.Elapsed > Limit)
            {
                var saved = last != null && last.Save(FailurePicture) ? $"; its last picture is {FailurePicture}" : "";
                throw new TimeoutException($"the window did not show {what} within {Limit.TotalSeconds:F0} s{saved}");
            }
            Thread.Sleep(PollInterval);
            if (nudge != null && poll % NudgeEvery == 0) nudge();
        }
    }

    /// <summary>
    /// The first picture in which a cell looks as in the picture before it (whatever animates
    /// there has stopped), or the latest one when that does not happen within the limit. The
    /// game tells where the cell is: it was started with <see cref="GameProcess.StartWithLayout(string[])"/>.
    /// </summary>
    public Screenshot Settle(int cell, TimeSpan limit)
    {
        var (x, y) = game.CellCentre(cell);
        var watch = Stopwatch.StartNew();
        var previous = Until(_ => true, "any picture");
        while (true)
        {
            Thread.Sleep(TimeSpan.FromMilliseconds(100));
            var next = Until(_ => true, "any picture");
            if (next.DifferenceIn(previous, x - 70, y - 70, x + 70, y + 70) < 0.005 || watch.Elapsed > limit) return next;
            previous = next;
        }
    }
}
