/*
 * Follows the step lines the game prints: each is parsed into a Step, checked against the expected
 * id, looked for on screen and then carried out with the mouse. The test runs two sessions on one
 * save, and each waits for its process to exit before the saved step is read or the next session
 * starts. Steps must be played in the order printed, because the game's next line is only awaited
 * once the current step has been done.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Homemerge.Desktop.Tests;

/// <summary>
/// The tutorial played through the window from a new game, as a player follows the hand: each
/// step the game names is checked on screen (the dialog, or the hand where the step points)
/// and done with the mouse; a restart half way resumes at the saved step.
/// </summary>
[Collection("Window")]
public sealed partial class TutorialWindowTests : IDisposable
{
    private static readonly Color HandYellow = new(0xFA, 0xCA, 0x2C, 255);
    private static readonly Color NextGreen = new(0x35, 0x7A, 0x26, 255);
    /// <summary>
    /// Applies to each wait for a step line or for the Next button separately, not to the whole
    /// lesson.
    /// </summary>
    private static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(30);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "hm-tutorial-" + Guid.NewGuid().ToString("N"));

    public TutorialWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string save => Path.Combine(folder, "save");

    /// <summary>
    /// At and To are null when the line names no such point. Click and ClickSource need At, Merge
    /// needs both, and Popup uses neither.
    /// </summary>
    private sealed record Step(int Index, string Id, string Type, (int X, int Y)? At, (int X, int Y)? To);

    /// <summary>
    /// "tutorial step 3 Pair Merge at 300,900 to 420,900" gives index 3, id Pair, type Merge and
    /// both points. The anchors reject trailing text, and a negative coordinate does not match.
    /// </summary>
    [GeneratedRegex(@"^tutorial step (\d+) (\S+) (\S+)(?: at (\d+),(\d+))?(?: to (\d+),(\d+))?$")]
    private static partial Regex StepLine();

    /// <summary>
    /// Groups 4 and 6 each answer for a whole point, since x and y match together or not at all.
    /// </summary>
    private static Step parse(string line)
    {
        var m = StepLine().Match(line);
        Assert.True(m.Success, "not a step line: " + line);
        int n(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return new Step(n(1), m.Groups[2].Value, m.Groups[3].Value,
            m.Groups[4].Success ? (n(4), n(5)) : null,
            m.Groups[6].Success ? (n(6), n(7)) : null);
    }

    /// <summary>
    /// A null line means none arrived; it fails here with a clear message instead of inside parse.
    /// </summary>
    private static Step nextStep(GameProcess game)
    {
        var line = game.NextLine(l => l.StartsWith("tutorial step ", StringComparison.Ordinal), StepLimit);
        Assert.True(line != null, "the game showed no further tutorial step");
        return parse(line!);
    }

    /// <summary>The hand's yellow drawn around a point: the fingertip is at the point, the hand above it.</summary>
    private static bool handAt(Screenshot s, (int X, int Y) p) => s.CountNear(HandYellow, p.X - 90, p.Y - 170, p.X + 110, p.Y + 20, 40) > 900;

    /// <summary>
    /// The hand travels between the two points, so it may be anywhere in the box around both,
    /// widened by the margins handAt uses. For (300,900) and (420,900) that is x 210 to 530 and y
    /// 730 to 920.
    /// </summary>
    private static bool handBetween(Screenshot s, (int X, int Y) a, (int X, int Y) b) =>
        s.CountNear(HandYellow, Math.Min(a.X, b.X) - 90, Math.Min(a.Y, b.Y) - 170, Math.Max(a.X, b.X) + 110, Math.Max(a.Y, b.Y) + 20, 40) > 900;

    /// <summary>Does what a step asks, after checking it is on screen; returns the step.</summary>
    private static Step play(GameProcess game, string id, WindowWatch watch, Step step)
    {
        // Checked before any click, so a skipped or repeated step is reported by name rather than
        // as a missing hand or dialog.
        Assert.True(step.Id == id, $"expected step '{id}', the game shows {step.Index} '{step.Id}'");
        switch (step.Type)
        {
            case "Popup":
            {
                // A dialog step is done through its Next button, whose rectangle comes from the
                // game and not from the step line.
                var button = game.RectOf("NextButton", StepLimit);
                var next = XDo.ToWindow(idOf(watch), GameLayout.Centre(button));
                watch.Until(s => s.CountNear(NextGreen, button.X0, button.Y0, button.X1, button.Y1, 30) > 8000, $"the dialog of '{id}'");
                XDo.Click(idOf(watch), next);
                break;
            }
            case "Click":
                watch.Until(s => handAt(s, step.At!.Value), $"the hand on the target of '{id}' at {step.At}");
                XDo.Click(idOf(watch), XDo.ToWindow(idOf(watch), step.At!.Value));
                break;
            case "ClickSource":
                watch.Until(s => handAt(s, step.At!.Value), $"the hand on the source of '{id}' at {step.At}");
                XDo.Click(idOf(watch), XDo.ToWindow(idOf(watch), step.At!.Value));
                // The second click follows without another look at the screen, so this pause is
                // all that keeps the two apart.
                Thread.Sleep(400);
                XDo.Click(idOf(watch), XDo.ToWindow(idOf(watch), step.At!.Value));
                break;
            case "Merge":
                watch.Until(s => handBetween(s, step.At!.Value, step.To!.Value), $"the hand between the pair of '{id}'");
                XDo.Drag(idOf(watch), XDo.ToWindow(idOf(watch), step.At!.Value), XDo.ToWindow(idOf(watch), step.To!.Value));
                break;
            // A new step type has to be given a case here; passing over it would leave the step
            // undone and the lesson stuck.
            default:
                Assert.Fail("unknown step type " + step.Type);
                break;
        }
        return step;
    }

    /// <summary>
    /// The id is set by session when it builds the watch, and play sends its clicks to that window.
    /// </summary>
    private static string idOf(WindowWatch watch) => watch.WindowId;

    private static int savedStep(string save)
    {
        using var store = Homemerge.Engine.Storage.PreferenceStoreOpener.Open(save).Store;
        return store.GetInt("TUTORIAL_STEP", 0);
    }

    /// <summary>
    /// Runs one game from start to clean exit around the given actions. Only a fresh session passes
    /// --fresh; without it the game continues from the save. Waiting for the exit lets the caller
    /// open the save afterwards.
    /// </summary>
    private void session(bool fresh, Action<GameProcess, WindowWatch> act)
    {
        var args = new List<string> { "--data-dir", save, "--frames", "20000" };
        if (fresh) args.Add("--fresh");
        using var game = GameProcess.StartWithTutorial(args.ToArray());
        var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
        using var window = new XWindow(id);
        var watch = new WindowWatch(game, window) { WindowId = id };
        act(game, watch);
        window.RequestClose();
        var (code, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"exit {code}: {errors}");
    }

    [Fact]
    public void a_new_player_follows_the_hand_to_the_first_furniture_and_a_restart_resumes_the_lesson()
    {
        session(fresh: true, (game, watch) =>
        {
            foreach (var id in new[] { "Hello", "Boxes", "Ondri", "PlayClick", "Workshop", "MergeTools" })
                play(game, id, watch, nextStep(game));
            // Let the merge land and its save reach the disk before the window closes.
            Thread.Sleep(1500);
        });
        // Six steps were played, counted from 0, so the saved number is that of the next one to
        // show.
        Assert.Equal(6, savedStep(save));

        session(fresh: false, (game, watch) =>
        {
            // The lesson resumes at the saved step, on the board.
            foreach (var id in new[] { "MergeBrushes", "Source", "Ready", "HomeClick", "TaskClick", "CompleteClick", "Sofa", "FreePlay" })
                play(game, id, watch, nextStep(game));
            // Gives the last step's save time to reach the disk, as in the first session.
            Thread.Sleep(1500);
        });
        // The 6 steps of the first session and the 8 of this one make 14; a lesson begun anew
        // would already have failed on the first expected id.
        Assert.Equal(14, savedStep(save));
    }
}
