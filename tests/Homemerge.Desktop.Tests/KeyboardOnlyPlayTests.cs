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
    private const string Traces = "tutorial,layout,focus,cursor";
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

        /// <summary>The board cell the board's cursor stands on, when it is shown on a cell.</summary>
        public int? cursorCell;

        private static bool told(string l) =>
            l.StartsWith("tutorial step ", StringComparison.Ordinal) || l.StartsWith("focus ", StringComparison.Ordinal) || l.StartsWith("cursor ", StringComparison.Ordinal);

        private bool readCursor(string line)
        {
            if (!line.StartsWith("cursor ", StringComparison.Ordinal)) return false;
            cursorCell = line.StartsWith("cursor cell ", StringComparison.Ordinal) ? int.Parse(line["cursor cell ".Length..], CultureInfo.InvariantCulture) : null;
            return true;
        }

        /// <summary>Waits until the board's cursor stands on <paramref name="cell"/>.</summary>
        public void cursorOn(int cell)
        {
            if (cursorCell == cell) return;
            next(_ => cursorCell == cell, $"the board's cursor on cell {cell}");
        }

        /// <summary>Waits until the board's cursor shows on a cell, and gives it.</summary>
        public int cursorShown()
        {
            if (cursorCell is { } c) return c;
            next(_ => cursorCell != null, "the board's cursor");
            return cursorCell!.Value;
        }

        private string next(Func<string, bool> wanted, string what)
        {
            while (true)
            {
                var line = game.NextLine(told, StepLimit);
                Assert.True(line != null, $"the game told nothing more while waiting for {what}");
                if (readCursor(line!)) { }
                else if (FocusLine().Match(line!) is { Success: true } m)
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
            while (game.NextLine(told, TimeSpan.FromMilliseconds(400)) is { } line)
            {
                Assert.False(line.StartsWith("tutorial step ", StringComparison.Ordinal), "a step showed while the focus settled: " + line);
                if (readCursor(line)) { }
                else if (FocusLine().Match(line) is { Success: true } m)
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
        Thread.Sleep(500);
        tabTo(told, "QuitButton");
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


    [GeneratedRegex(@" at (\d+),(\d+) to (\d+),(\d+)$")]
    private static partial Regex PairOfStep();

    [GeneratedRegex(@" at (\d+),(\d+)$")]
    private static partial Regex SourceOfStep();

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

    /// <summary>The cell index of a column and row.</summary>
    private static int indexOf((int Column, int Row) c) => c.Row * StartBoard.Width + c.Column;

    /// <summary>Walks the board's cursor with the arrows from where it stands to <paramref name="cell"/>.</summary>
    private static void walkTo(Told told, int cell)
    {
        var at = told.cursorShown();
        var width = StartBoard.Width;
        var (c0, r0, c1, r1) = (at % width, at / width, cell % width, cell / width);
        for (var i = 0; i < Math.Abs(c1 - c0); i++) key(c1 > c0 ? "Right" : "Left");
        for (var i = 0; i < Math.Abs(r1 - r0); i++) key(r1 > r0 ? "Down" : "Up");
        told.cursorOn(cell);
    }

    /// <summary>Shows the board's cursor if it is not up yet: its first arrow only shows where it is.</summary>
    private static void showCursor(Told told)
    {
        if (told.cursorCell != null) return;
        Thread.Sleep(600);
        key("Down");
        told.cursorShown();
    }

    /// <summary>A merge with the board cursor: walked onto one of the pair, Enter takes it, the arrows carry it to its twin and Enter puts it down.</summary>
    private static void mergeByKeys(GameProcess game, Told told, string stepLine)
    {
        var m = PairOfStep().Match(stepLine);
        Assert.True(m.Success, "a merge step names no pair: " + stepLine);
        int n(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        var from = indexOf(cellAt(game, (n(1), n(2))));
        var to = indexOf(cellAt(game, (n(3), n(4))));
        showCursor(told);
        walkTo(told, from);
        key("Return");
        walkTo(told, to);
        key("Return");
    }

    private static void nextByEnter(Told told, int index, string id)
    {
        told.step(index, id);
        told.on("NextButton");
        Thread.Sleep(700);
        key("Return");
    }

    [Fact]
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
        mergeByKeys(game, told, told.step(5, "MergeTools"));
        mergeByKeys(game, told, told.step(6, "MergeBrushes"));
        // The source: the cursor on it picks it, Enter drops a new piece.
        var source = SourceOfStep().Match(told.step(7, "Source"));
        Assert.True(source.Success, "the source step names no place");
        walkTo(told, indexOf(cellAt(game, (int.Parse(source.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(source.Groups[2].Value, CultureInfo.InvariantCulture)))));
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

    /// <summary>Tabs on until the focus stands on <paramref name="name"/>.</summary>
    private static void tabTo(Told told, string name)
    {
        for (var i = 0; i < 24; i++)
        {
            if (told.settled()?.Name == name) return;
            key("Tab");
        }
        Assert.Fail($"Tab never reached {name}; the focus is on {told.focus?.Name ?? "nothing"}");
    }

    [Fact]
    public void the_interface_size_is_changed_in_the_settings_by_keys_and_the_picture_grows()
    {
        using var game = GameProcess.StartTraced(Traces, tutorial: false, "--data-dir", save, "--fresh", "--portrait", "--frames", "20000");
        var id = XDo.WaitForWindow("Homemerge", TimeSpan.FromSeconds(30));
        using var window = new XWindow(id);
        var watch = new WindowWatch(game, window) { WindowId = id };
        takeKeyboard(id);
        var told = new Told(game);
        Thread.Sleep(2500);

        key("Escape");
        told.on("Option0");
        // The Display page's tab, then its 150 % choice.
        tabTo(told, "Option1");
        key("Return");
        Thread.Sleep(500);
        var before = watch.Until(s => true, "the display page");
        tabTo(told, "Option150");
        key("Return");
        // The settings window itself stands larger.
        watch.Until(s => s.DifferenceIn(before, 0, 0, 1080, 1920) > 0.2, "the interface drawn larger");
        key("Escape");
        quitByKeys(game, told);
        Assert.Equal(150, savedInt(save, "UI_SCALE"));
    }
}
