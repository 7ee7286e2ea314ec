using System.Globalization;
using System.Text.RegularExpressions;
using Homemerge.Engine.Storage;
using Raylib_cs;

namespace Homemerge.Desktop.Tests;

/// <summary>
/// The game played through the window with keys alone: xdotool key events and not one pointer
/// event (the window gets the keyboard by its input focus, not by a pointer over it). The
/// tutorial's steps off the board, the first task and Quit go by Tab and Enter, and the focus
/// ring is found round what the keys would press.
/// </summary>
[Collection("Window")]
public sealed partial class KeyboardOnlyPlayTests : IDisposable
{
    private const string Sofa = "1_Task_1_1";
    private const string Traces = "tutorial,layout,focus";
    // The ring's dark line, in the theme's ink.
    private static readonly Color RingInk = new((int)MathF.Round(Homemerge.Game.Ui.Theme.Ink.R * 255), (int)MathF.Round(Homemerge.Game.Ui.Theme.Ink.G * 255), (int)MathF.Round(Homemerge.Game.Ui.Theme.Ink.B * 255), 255);
    private static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(30);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "hm-keys-" + Guid.NewGuid().ToString("N"));

    public KeyboardOnlyPlayTests() => Directory.CreateDirectory(folder);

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

    [GeneratedRegex(@"^focus (\S+) (\d+),(\d+) (\d+),(\d+)$")]
    private static partial Regex FocusLine();

    private sealed record Focus(string Name, (int X0, int Y0, int X1, int Y1) Rect);

    /// <summary>What the game tells as it goes: the tutorial's steps and where the focus stands, read in order.</summary>
    private sealed class Told(GameProcess game)
    {
        public Focus? focus;

        private string next(Func<string, bool> wanted, string what)
        {
            while (true)
            {
                var line = game.NextLine(l => l.StartsWith("tutorial step ", StringComparison.Ordinal) || l.StartsWith("focus ", StringComparison.Ordinal), StepLimit);
                Assert.True(line != null, $"the game told nothing more while waiting for {what}");
                if (FocusLine().Match(line!) is { Success: true } m)
                {
                    int n(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
                    focus = new Focus(m.Groups[1].Value, (n(2), n(3), n(4), n(5)));
                }
                else if (line == "focus none") focus = null;
                if (wanted(line!)) return line!;
            }
        }

        /// <summary>Waits for the tutorial to show a step; fails on another one. Gives the step's line.</summary>
        public string step(int index, string id)
        {
            var line = next(l => l.StartsWith("tutorial step ", StringComparison.Ordinal), $"step {index} '{id}'");
            Assert.StartsWith($"tutorial step {index.ToString(CultureInfo.InvariantCulture)} {id} ", line + " ");
            return line;
        }

        /// <summary>Reads what has been told until the game has been quiet a moment: the focus where it came to rest.</summary>
        public Focus? settled()
        {
            while (game.NextLine(l => l.StartsWith("focus ", StringComparison.Ordinal) || l.StartsWith("tutorial step ", StringComparison.Ordinal), TimeSpan.FromMilliseconds(400)) is { } line)
            {
                Assert.False(line.StartsWith("tutorial step ", StringComparison.Ordinal), "a step showed while the focus settled: " + line);
                if (FocusLine().Match(line) is { Success: true } m)
                {
                    int n(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
                    focus = new Focus(m.Groups[1].Value, (n(2), n(3), n(4), n(5)));
                }
                else if (line == "focus none") focus = null;
            }
            return focus;
        }

        /// <summary>The focus as it stands, or the next move of it if it is not yet on <paramref name="name"/>.</summary>
        public Focus on(string name)
        {
            if (focus?.Name == name) return focus;
            next(l => focus?.Name == name, $"the focus on {name}");
            return focus!;
        }
    }

    /// <summary>A key held long enough for a frame to see it, to the window that has the keyboard.</summary>
    private static void key(string name) => XDo.PressKey(name);

    /// <summary>The window takes the keyboard, as it does when a player opens it; no pointer moves.</summary>
    private static void takeKeyboard(string id) => XDo.Run("windowfocus", "--sync", id);

    /// <summary>The ring's dark line in the band round a rectangle (where the ring stands), as a share of the band.</summary>
    private static double ringShare(Screenshot s, (int X0, int Y0, int X1, int Y1) r)
    {
        const int band = 12;
        r = (Math.Max(r.X0, band), Math.Max(r.Y0, band), Math.Min(r.X1, s.Width - band), Math.Min(r.Y1, s.Height - band));
        var outer = s.CountNear(RingInk, r.X0 - band, r.Y0 - band, r.X1 + band, r.Y1 + band, 30);
        var inner = s.CountNear(RingInk, r.X0, r.Y0, r.X1, r.Y1, 30);
        var area = (r.X1 - r.X0 + 2 * band) * (r.Y1 - r.Y0 + 2 * band) - (r.X1 - r.X0) * (r.Y1 - r.Y0);
        return (outer - inner) / (double)area;
    }

    private static bool ringRound(Screenshot s, Focus f) => ringShare(s, f.Rect) > 0.45;

    /// <summary>Escape opens the settings (nothing else is open), Tab goes to Quit and Enter quits: the game ends cleanly.</summary>
    private static void quitByKeys(GameProcess game, Told told)
    {
        key("Escape");
        for (var i = 0; i < 8 && told.focus?.Name != "QuitButton"; i++)
        {
            Thread.Sleep(300);
            key("Tab");
            try
            {
                told.on("QuitButton");
            }
            catch (Xunit.Sdk.XunitException) when (i < 7)
            {
            }
        }
        Assert.Equal("QuitButton", told.focus?.Name);
        key("Return");
        var (code, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(code == 0, $"exit {code}: {errors}");
    }

    private static int savedInt(string save, string key)
    {
        using var store = PreferenceStoreOpener.Open(save).Store;
        return store.GetInt(key, -9);
    }

    [Fact]
    public void a_new_game_is_begun_with_keys_alone_and_quit_from_the_settings_by_keys()
    {
        using var game = GameProcess.StartTraced(Traces, tutorial: true, "--data-dir", save, "--fresh", "--portrait", "--frames", "20000");
        var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
        using var window = new XWindow(id);
        var watch = new WindowWatch(game, window) { WindowId = id };
        takeKeyboard(id);
        var told = new Told(game);

        // The story's dialog: Enter on its Next, where each opens.
        foreach (var (index, step) in new[] { (0, "Hello"), (1, "Boxes"), (2, "Ondri") })
        {
            told.step(index, step);
            told.on("NextButton");
            Thread.Sleep(600);
            key("Return");
        }
        // The hand on Play: the focus is on it, and the ring shows round it for a player on the keys.
        told.step(3, "PlayClick");
        var play = told.on("PlayButton");
        watch.Until(s => ringRound(s, play), $"the focus ring round Play at {play.Rect}");
        key("Return");
        told.step(4, "Workshop");
        told.on("NextButton");
        Thread.Sleep(600);
        key("Return");
        // The board's first merge: the board's own keys take it from here.
        told.step(5, "MergeTools");
        Thread.Sleep(1000);
        quitByKeys(game, told);
        // Saved as Play was pressed: a restart comes back to the workshop.
        Assert.Equal(4, savedInt(save, "TUTORIAL_STEP"));
    }

    /// <summary>A game past the tutorial's board steps, whose board holds what the sofa asks for; and the empty room's picture.</summary>
    private Screenshot prepareSaveAtTheSofasBubble()
    {
        var (code, _, errors) = GameProcess.Run("--board", "--fresh", "--portrait", "--data-dir", save, "--frames", "5");
        Assert.True(code == 0, $"exit {code}: {errors}");
        var free = StartBoard.Cells().Select((c, k) => (c.Item, k)).Where(c => c.Item == null).Select(c => c.k).ToList();
        using (var store = PreferenceStoreOpener.Open(save).Store)
        {
            var lastId = store.GetInt("CHIP_LAST_ID", -1);
            var ids = store.GetString("CHIPS_IDS", "");
            var k = 0;
            foreach (var item in new[] { "Tool_4", "PaintBrush_2" })
            {
                var chip = ++lastId;
                store.SetString($"CHIP_{chip}_ITEM_ID", item);
                store.SetInt($"CHIP_{chip}_CELL_ID", free[k++]);
                ids += "," + chip;
            }
            store.SetString("CHIPS_IDS", ids);
            store.SetInt("CHIP_LAST_ID", lastId);
        }
        var picture = Path.Combine(folder, "empty.png");
        (code, _, errors) = GameProcess.Run("--data-dir", save, "--frames", "150", "--screenshot", picture);
        Assert.True(code == 0, $"exit {code}: {errors}");
        using (var store = PreferenceStoreOpener.Open(save).Store)
        {
            // As a save left after the way home is shown: the tutorial resumes at the sofa's bubble.
            store.SetInt("TUTORIAL_STEP", 10);
            store.DeleteKey("TUTORIAL_FINISH");
        }
        return Screenshot.Load(picture);
    }

    [Fact]
    public void the_tutorials_steps_in_the_room_and_the_first_task_are_done_with_keys_and_the_sofa_shows()
    {
        var g = RoomGeometry.Measure();
        var empty = prepareSaveAtTheSofasBubble();
        using var game = GameProcess.StartTraced(Traces, tutorial: true, "--data-dir", save, "--frames", "20000");
        var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
        using var window = new XWindow(id);
        var watch = new WindowWatch(game, window) { WindowId = id, Limit = TimeSpan.FromSeconds(45) };
        takeKeyboard(id);
        var told = new Told(game);

        told.step(10, "TaskClick");
        var bubble = told.on("Task");
        // No key pressed yet: no ring, the room as a pointer player sees it.
        var before = watch.Until(s => true, "the room");
        // Tab goes over what the dim layer leaves in reach (the settings and the bubble) and comes back.
        key("Tab");
        told.on("SettingsButton");
        key("Tab");
        bubble = told.on("Task");
        // The bubble's own dark edge lies in the band too: the ring is what the keys added to it.
        watch.Until(s => ringShare(s, bubble.Rect) - ringShare(before, bubble.Rect) > 0.15, $"the focus ring round the sofa's bubble at {bubble.Rect}");
        key("Return");

        told.step(11, "CompleteClick");
        told.on("CompleteButton");
        // Where it stands once the popup has slid in.
        var complete = told.settled()!;
        Assert.Equal("CompleteButton", complete.Name);
        watch.Until(s => ringRound(s, complete), $"the focus ring round Complete at {complete.Rect}");
        key("Return");
        foreach (var (index, step) in new[] { (12, "Sofa"), (13, "FreePlay") })
        {
            told.step(index, step);
            told.on("NextButton");
            Thread.Sleep(800);
            key("Return");
        }
        // The sofa stands where the task's bubble was, with the dialog gone from over the room.
        watch.Until(s => s.DifferenceIn(empty, g.Sofa.X0, g.Sofa.Y0, g.Sofa.X1, g.Sofa.Y1) > 0.25 && s.DifferenceIn(empty, 0, 1500, 1080, 1920) < 0.1,
            "the sofa in the room");
        Thread.Sleep(1500);
        quitByKeys(game, told);
        Assert.Equal(14, savedInt(save, "TUTORIAL_STEP"));
        Assert.Equal(0, savedInt(save, $"TASK_{Sofa}_ACTIVE"));
    }

    private const string NeedsBoardCursor = "plays the board's steps with the board cursor's keys, which come with the board cursor on its own branch: run it once that is merged";
    private const string NeedsInterfaceSize = "changes the interface size in the settings, which comes on its own branch: run it once that is merged";

    [GeneratedRegex(@" at (\d+),(\d+) to (\d+),(\d+)$")]
    private static partial Regex PairOfStep();

    /// <summary>The board cell a point of the screen lies in, from the cells the game told of.</summary>
    private static (int Column, int Row) cellAt(GameProcess game, (int X, int Y) p)
    {
        var width = StartBoard.Width;
        for (var c = 0; c < game.Layout.CellCount; c++)
        {
            var r = game.Layout.Cell(c);
            if (p.X >= r.X0 && p.X < r.X1 && p.Y >= r.Y0 && p.Y < r.Y1) return (c % width, c / width);
        }
        throw new InvalidOperationException($"no board cell at {p}");
    }

    /// <summary>A merge with the board cursor: it starts on the hinted piece, Enter takes it, the arrows carry it to its twin and Enter puts it down.</summary>
    private static void mergeByKeys(GameProcess game, string stepLine)
    {
        var m = PairOfStep().Match(stepLine);
        Assert.True(m.Success, "a merge step names no pair: " + stepLine);
        int n(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        var from = cellAt(game, (n(1), n(2)));
        var to = cellAt(game, (n(3), n(4)));
        Thread.Sleep(600);
        key("Return");
        for (var i = 0; i < Math.Abs(to.Column - from.Column); i++) key(to.Column > from.Column ? "Right" : "Left");
        for (var i = 0; i < Math.Abs(to.Row - from.Row); i++) key(to.Row > from.Row ? "Down" : "Up");
        key("Return");
    }

    private static void nextByEnter(Told told, int index, string id)
    {
        told.step(index, id);
        told.on("NextButton");
        Thread.Sleep(700);
        key("Return");
    }

    [Fact(Skip = NeedsBoardCursor)]
    public void a_fresh_game_is_played_with_keys_from_the_first_screen_through_the_tutorial_and_the_first_task()
    {
        var g = RoomGeometry.Measure();
        // The room with nothing in it yet, from a game of its own.
        var other = Path.Combine(folder, "empty-room");
        var picture = Path.Combine(folder, "empty.png");
        Assert.Equal(0, GameProcess.Run("--fresh", "--portrait", "--data-dir", other, "--frames", "5").ExitCode);
        Assert.Equal(0, GameProcess.Run("--data-dir", other, "--frames", "150", "--screenshot", picture).ExitCode);
        var empty = Screenshot.Load(picture);

        using var game = GameProcess.StartTraced(Traces, tutorial: true, "--data-dir", save, "--fresh", "--portrait", "--frames", "40000");
        var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
        using var window = new XWindow(id);
        var watch = new WindowWatch(game, window) { WindowId = id, Limit = TimeSpan.FromSeconds(45) };
        takeKeyboard(id);
        var told = new Told(game);

        foreach (var (index, step) in new[] { (0, "Hello"), (1, "Boxes"), (2, "Ondri") }) nextByEnter(told, index, step);
        told.step(3, "PlayClick");
        told.on("PlayButton");
        key("Return");
        nextByEnter(told, 4, "Workshop");
        mergeByKeys(game, told.step(5, "MergeTools"));
        mergeByKeys(game, told.step(6, "MergeBrushes"));
        // The source: Enter picks it, Enter again drops a new piece.
        told.step(7, "Source");
        Thread.Sleep(600);
        key("Return");
        Thread.Sleep(400);
        key("Return");
        nextByEnter(told, 8, "Ready");
        // The way home: the room key.
        told.step(9, "HomeClick");
        Thread.Sleep(600);
        key("h");
        told.step(10, "TaskClick");
        told.on("Task");
        key("Return");
        told.step(11, "CompleteClick");
        told.on("CompleteButton");
        Thread.Sleep(600);
        key("Return");
        nextByEnter(told, 12, "Sofa");
        nextByEnter(told, 13, "FreePlay");
        watch.Until(s => s.DifferenceIn(empty, g.Sofa.X0, g.Sofa.Y0, g.Sofa.X1, g.Sofa.Y1) > 0.25 && s.DifferenceIn(empty, 0, 1500, 1080, 1920) < 0.1,
            "the sofa in the room");
        Thread.Sleep(1500);
        quitByKeys(game, told);
        Assert.Equal(14, savedInt(save, "TUTORIAL_STEP"));
        Assert.Equal(0, savedInt(save, $"TASK_{Sofa}_ACTIVE"));
    }

    [Fact(Skip = NeedsInterfaceSize)]
    public void the_interface_size_is_changed_in_the_settings_by_keys_and_the_picture_grows()
    {
        using var game = GameProcess.StartTraced(Traces, tutorial: false, "--data-dir", save, "--fresh", "--portrait", "--frames", "20000");
        var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
        using var window = new XWindow(id);
        var watch = new WindowWatch(game, window) { WindowId = id };
        takeKeyboard(id);
        var told = new Told(game);
        Thread.Sleep(2500);
        var before = watch.Until(s => true, "the room");

        key("Escape");
        // Tab round the settings until the focus is on a size other than the one in use.
        Focus? size = null;
        for (var i = 0; i < 16 && size == null; i++)
        {
            key("Tab");
            Thread.Sleep(250);
            if (told.settled() is { } f && f.Name.Contains("Size", StringComparison.OrdinalIgnoreCase) && f.Name.Contains("150", StringComparison.Ordinal)) size = f;
        }
        Assert.True(size != null, "Tab found no interface size of 150 % in the settings");
        key("Return");
        key("Escape");
        // The header's counters stand larger: the top band of the room screen is drawn otherwise.
        watch.Until(s => s.DifferenceIn(before, 0, 0, 1080, 260) > 0.2, "the interface drawn larger");
        quitByKeys(game, told);
    }
}
