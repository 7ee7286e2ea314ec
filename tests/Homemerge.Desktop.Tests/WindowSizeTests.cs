/*
 * Runs the real game in an X window, changes that window from outside with xdotool, and checks
 * that the game's progress still reaches the screen. After a resize or full screen toggle the
 * proof is the same: two clicks on a source must change the picture of some free cell. The
 * remaining tests cover the window placement, which is kept in the data folder between runs and
 * must be ignored when damaged. Each test instance has its own temporary folder, with the game's
 * data folder inside it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Homemerge.Desktop.Tests;

/// <summary>The window resized, toggled to full screen and back, closed: it keeps drawing the running game.</summary>
[Collection("Window")]
public sealed class WindowSizeTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hm-size-" + Guid.NewGuid().ToString("N"));

    public WindowSizeTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try
        {
            // The folder goes only after the test's own using blocks have ended the game that
            // writes into it.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Not created by the constructor; the damaged placement test makes it itself, since its file
    /// must be there before the game starts.
    /// </summary>
    private string save => Path.Combine(folder, "save");

    /// <summary>The first uncovered source on the start board and the free cells it can drop into.</summary>
    private static (int Source, List<int> Free) sourceAndFreeCells()
    {
        // Board cells name their item only by id, so the ids of all sources are gathered from the
        // item files first.
        var sources = new HashSet<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(StartBoard.ContentFolder, "Items"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var item in doc.RootElement.GetProperty("items").EnumerateArray())
                if (item.GetProperty("isSource").GetBoolean()) sources.Add(item.GetProperty("id").GetString()!);
        }
        var cells = StartBoard.Cells();
        // The index in the list doubles as the cell number given to CellCentre. FindIndex returns
        // -1 when nothing matches, which the assertion below catches.
        var source = cells.FindIndex(c => c.Item != null && c.Trash == 0 && sources.Contains(c.Item));
        var free = Enumerable.Range(0, cells.Count).Where(i => cells[i].Item == null && cells[i].Trash == 0).ToList();
        Assert.True(source >= 0 && free.Count > 0, "the start board has an uncovered source and a free cell");
        return (source, free);
    }

    /// <summary>
    /// Only asks for the size; the change arrives later, so each call is followed by waitForSize.
    /// </summary>
    private static void resize(string id, int width, int height) =>
        XDo.Run("windowsize", id, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));

    /// <summary>Waits until the window has the size asked for and has drawn a few frames at it.</summary>
    private static void waitForSize(string id, int width, int height)
    {
        var watch = Stopwatch.StartNew();
        while (XDo.Size(id) != (width, height) && watch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
        // The loop also ends on timeout, so the size is checked again here and a failure shows
        // both sizes.
        Assert.Equal((width, height), XDo.Size(id));
        // The X server reports the new size before the game has necessarily drawn at it, and the
        // next step clicks and compares pictures.
        Thread.Sleep(600);
    }

    /// <summary>Two taps on the source (select, then drop) show a new chip on a free cell.</summary>
    private static void tapSourceAndSeeADrop(GameProcess game, WindowWatch watch, string id, int source, List<int> free)
    {
        // Taken anew on each call and before the first click, so a chip from an earlier drop is
        // already in it and does not count as new.
        var before = watch.Until(_ => true, "any picture");
        // Depends on the window's present size, so the size must have settled: at 540 x 960 the
        // scale is 0.5 and canvas point (200, 400) becomes (100, 200).
        var at = XDo.ToWindow(id, game.CellCentre(source));
        XDo.Click(id, at);
        Thread.Sleep(300);
        XDo.Click(id, at);
        // Any free cell will do, as the test does not know which one the game picks. Pictures are
        // cut back to canvas size, so the same coordinates fit both whatever the window's size.
        watch.Until(s => free.Any(cell =>
        {
            var (x, y) = game.CellCentre(cell);
            return s.DifferenceAt(x, y, before, x, y, 50) > 0.2;
        }), "a chip dropped from the source on a free cell");
    }

    [Fact]
    public void the_picture_follows_the_game_after_the_window_was_made_small_and_large_again()
    {
        var (source, free) = sourceAndFreeCells();
        // StartWithLayout, not Start, because CellCentre needs the game to tell where its cells
        // are.
        using var game = GameProcess.StartWithLayout("--board", "--fresh", "--data-dir", save, "--frames", "7200");
        var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
        using var window = new XWindow(id);
        var watch = new WindowWatch(game, window);
        // A blank or plain window has few colours; clicks sent before the board is up would be
        // lost.
        watch.Until(s => s.DistinctColours() > 60, "the board to be drawn");
        var (width, height) = XDo.Size(id);

        // Well below the size at which small windows switch to mipmaps, then back.
        resize(id, width * 3 / 10, height * 3 / 10);
        // Must repeat the expression passed to resize. Multiplying first matters in integer
        // arithmetic: 540 * 3 / 10 is 162, while 3 / 10 alone is 0.
        waitForSize(id, width * 3 / 10, height * 3 / 10);
        resize(id, width, height);
        waitForSize(id, width, height);
        tapSourceAndSeeADrop(game, watch, id, source, free);

        // And once more at a size between the two.
        resize(id, width * 8 / 10, height * 8 / 10);
        waitForSize(id, width * 8 / 10, height * 8 / 10);
        tapSourceAndSeeADrop(game, watch, id, source, free);

        window.RequestClose();
        var (exit, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(30));
        // Exit code 0 shows that the close request ended the game normally; its error output is
        // the message otherwise.
        Assert.True(exit == 0, $"exit {exit}: {errors}");
    }

    [Theory]
    [InlineData("F11")]
    [InlineData("alt+Return")]
    public void the_full_screen_toggle_keeps_drawing_with_bars_in_the_board_colour(string key)
    {
        var (source, free) = sourceAndFreeCells();
        using var game = GameProcess.StartWithLayout("--board", "--fresh", "--data-dir", save, "--frames", "7200");
        var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
        using var window = new XWindow(id);
        var watch = new WindowWatch(game, window);
        watch.Until(s => s.DistinctColours() > 60, "the board to be drawn");
        var windowed = XDo.Size(id);
        // Keys go to the window under the pointer.
        XDo.MoveTo(id, (10, 10));
        Thread.Sleep(200);

        XDo.PressKey(key);
        var stopwatch = Stopwatch.StartNew();
        while (XDo.Size(id) == windowed && stopwatch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
        var full = XDo.Size(id);
        // The wait above ends on any change of size, so growth in both directions is checked
        // separately.
        Assert.True(full.Width > windowed.Width && full.Height > windowed.Height, $"full screen {full}, windowed {windowed}");
        Thread.Sleep(600);
        tapSourceAndSeeADrop(game, watch, id, source, free);
        // The screen is wider than the portrait canvas: bars left and right, in the board's background.
        var whole = window.Grab()!;
        // Four pixels from the left edge at mid-height lies in the bar: on a 1920 x 1080 screen
        // the canvas is scaled by 0.5625 to about 608 wide, leaving some 656 on each side.
        var bar = whole.At(4, whole.Height / 2);
        Assert.True(Screenshot.Distance(bar, new Raylib_cs.Color(246, 231, 210, 255)) < 24, $"bar colour {bar.R},{bar.G},{bar.B}");

        XDo.MoveTo(id, (10, 10));
        XDo.PressKey(key);
        stopwatch.Restart();
        while (XDo.Size(id) == full && stopwatch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
        // Exact equality: leaving full screen has to restore the former size, not just a smaller
        // one.
        Assert.Equal(windowed, XDo.Size(id));
        Thread.Sleep(600);
        tapSourceAndSeeADrop(game, watch, id, source, free);

        window.RequestClose();
        var (exit, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(exit == 0, $"exit {exit}: {errors}");
    }

    [Fact]
    public void the_window_opens_where_and_as_large_as_it_was_left()
    {
        using (var game = GameProcess.Start("--board", "--fresh", "--data-dir", save, "--frames", "7200"))
        {
            var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
            using var window = new XWindow(id);
            new WindowWatch(game, window).Until(s => s.DistinctColours() > 60, "the board to be drawn");
            resize(id, 420, 760);
            waitForSize(id, 420, 760);
            XDo.Run("windowmove", id, "60", "40");
            // Unlike a resize, the move is not polled for, so a fixed pause lets it take effect
            // before closing.
            Thread.Sleep(600);
            window.RequestClose();
            var (exit, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(30));
            Assert.True(exit == 0, $"exit {exit}: {errors}");
        }

        // Same data folder but no --fresh, and only after the first run has exited, so this run
        // finds what that one left.
        using (var game = GameProcess.Start("--board", "--data-dir", save, "--frames", "7200"))
        {
            var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
            using var window = new XWindow(id);
            new WindowWatch(game, window).Until(s => s.DistinctColours() > 60, "the board to be drawn");
            Assert.Equal((420, 760), XDo.Size(id));
            var position = XDo.Run("getwindowgeometry", id);
            Assert.Contains("Position: 60,40", position);
            window.RequestClose();
            game.WaitForExit(TimeSpan.FromSeconds(30));
        }
    }

    /// <summary>
    /// One text that is not JSON at all, and one that parses but holds an impossible size.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"x\":0,\"y\":0,\"width\":-5,\"height\":0,\"landscape\":false}")]
    public void a_damaged_placement_file_is_ignored_with_one_warning(string content)
    {
        Directory.CreateDirectory(save);
        var path = Path.Combine(save, "window.json");
        File.WriteAllText(path, content);
        var (code, _, errors) = GameProcess.Run("--board", "--fresh", "--data-dir", save, "--frames", "30");
        Assert.True(code == 0, $"exit {code}: {errors}");
        var warnings = errors.Split('\n').Where(l => l.Contains("window.json")).ToList();
        // One line of the error output may name the file; a warning repeated each frame would fail
        // here.
        Assert.Single(warnings);
        Assert.Contains(path, warnings[0]);
        // The run's own placement replaced it.
        using var replaced = JsonDocument.Parse(File.ReadAllText(path));
        // The file was written with broken or negative content, so a positive width can only come
        // from the run itself.
        Assert.True(replaced.RootElement.GetProperty("width").GetInt32() > 0);
    }
}
