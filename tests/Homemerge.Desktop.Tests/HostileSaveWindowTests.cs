/*
 * Runs the real program against a spoiled or locked save, or without a usable display, and judges
 * it by exit code, error output and what is left on disk. Each test has its own temporary folder,
 * where played makes a genuine save by running the game once. The test then spoils that save,
 * holds it open or changes the display variables, and starts the game again. The refusals expect
 * exit code 3 for a save and 1 for a display, with onlyLine picking out the message. The last test
 * differs: the game must repair the save, exit with 0 and keep the other values.
 */
using Homemerge.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Homemerge.Desktop.Tests;

/// <summary>
/// Saves the program cannot or should not use as they are: each start ends with one clear line
/// and the right exit status, and a file the player may still want is left exactly as it was.
/// </summary>
[Collection("Window")]
public sealed class HostileSaveWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hm-hostile-" + Guid.NewGuid().ToString("N"));

    public HostileSaveWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open after they are disposed, and
        // on Windows an open file cannot be deleted.
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string save => Path.Combine(folder, "save");

    private string db => Path.Combine(save, PreferenceStoreOpener.FileName);

    /// <summary>A real save of a game that has been played once.</summary>
    private void played()
    {
        // The exit code is checked so that a failed setup stops the test here, not later as a
        // puzzling mismatch.
        var (code, _, errors) = GameProcess.Run("--board", "--fresh", "--data-dir", save, "--frames", "5");
        Assert.True(code == 0, errors);
    }

    private static void sql(string path, string statement)
    {
        // Without pooling the file is closed when this returns, so the game started next does not
        // meet a handle left by the test process.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = statement;
        cmd.ExecuteNonQuery();
    }

    private static string onlyLine(string errors)
    {
        // Only lines with the game's own prefix count, so other output on the error stream does no
        // harm, while two messages or none fail. The stack trace check below covers the whole
        // text, because .NET starts each trace line with "   at ".
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("Homemerge:", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 1, "expected one line from the game, got: " + errors);
        Assert.DoesNotContain("   at ", errors);
        return lines[0];
    }

    public static TheoryData<string, string> refused => new()
    {
        // how the save is spoiled, a word the line must say
        { "file-for-folder", "is a file, not a folder" },
        { "newer-version", "newer version" },
        { "in-use", "in use by another running copy" },
    };

    [Theory]
    [MemberData(nameof(refused))]
    public void a_save_that_cannot_be_used_now_is_refused_in_one_line_and_left_untouched(string spoil, string said)
    {
        var dataDir = save;
        IDisposable? holder = null;
        string? kept = null;
        switch (spoil)
        {
            case "file-for-folder":
                // Here the save folder itself is never created; the data directory given to the
                // game is a plain text file.
                dataDir = Path.Combine(folder, "not-a-folder");
                File.WriteAllText(dataDir, "my notes");
                kept = dataDir;
                break;
            case "newer-version":
                played();
                // user_version is a number SQLite stores in the database header for the
                // application's use.
                sql(db, "PRAGMA user_version = 99;");
                kept = db;
                break;
            case "in-use":
                played();
                // The test process keeps the store open while the game runs. No file is marked for
                // comparison in this case.
                holder = PreferenceStoreOpener.Open(save).Store;
                break;
        }
        // Read after the spoiling, so the comparison is with the spoiled file and proves that the
        // refusal wrote nothing to it.
        var before = kept != null ? File.ReadAllBytes(kept) : null;
        try
        {
            var (code, _, errors) = GameProcess.Run("--board", "--data-dir", dataDir, "--frames", "5");
            Assert.Equal(3, code);
            Assert.Contains(said, onlyLine(errors));
        }
        finally
        {
            // Released even when an assertion fails, so the store does not stay open into the
            // folder's clean-up.
            holder?.Dispose();
        }
        if (kept != null) Assert.Equal(before, File.ReadAllBytes(kept));
        // A refused save must not be set aside as damaged either. The folder is missing in the
        // file-for-folder case, where GetFiles would throw.
        Assert.Empty(Directory.Exists(save) ? Directory.GetFiles(save, "*.damaged-*") : Array.Empty<string>());
    }

    [Fact]
    public void without_a_display_the_game_says_so_in_one_line_and_leaves_the_save_alone()
    {
        played();
        var before = File.ReadAllBytes(db);
        // A null removes the variable from the child's environment; otherwise it would inherit the
        // display the tests run on.
        using var game = GameProcess.StartWith(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--board", "--data-dir", save, "--frames", "5");
        var (code, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.Equal(1, code);
        Assert.Contains("no display", onlyLine(errors));
        Assert.Equal(before, File.ReadAllBytes(db));
    }

    [Theory]
    // xvfb-run's own screen, of 8-bit colour, and a 24-bit one whose server leaves out GLX.
    [InlineData("640x480x8")]
    [InlineData("1280x1024x24", "-extension", "GLX")]
    public void on_a_display_without_opengl_the_game_says_so_in_one_line_and_leaves_the_save_alone(string screen, params string[] options)
    {
        played();
        var before = File.ReadAllBytes(db);
        using var display = VirtualScreen.Start(screen, options);
        using var game = GameProcess.StartWith(new Dictionary<string, string?> { ["DISPLAY"] = display.Display },
            "--board", "--data-dir", save, "--frames", "5");
        var (code, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(code == 1, $"exit {code}: {errors}");
        var line = onlyLine(errors);
        Assert.Contains("no OpenGL", line);
        // The message has to name the display it tried, which ties it to the screen started here.
        Assert.Contains(display.Display, line);
        // Said before the window library was started, which would have crashed.
        Assert.DoesNotContain("GLFW", errors);
        Assert.Equal(before, File.ReadAllBytes(db));
    }

    [Fact]
    public void with_a_display_that_does_not_answer_the_game_says_so_in_one_line()
    {
        played();
        var before = File.ReadAllBytes(db);
        // Here the variable is set, unlike in the test without a display, and the message must
        // repeat its value.
        var unused = VirtualScreen.Unused();
        using var game = GameProcess.StartWith(new Dictionary<string, string?> { ["DISPLAY"] = unused }, "--board", "--data-dir", save, "--frames", "5");
        var (code, _, errors) = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(code == 1, $"exit {code}: {errors}");
        Assert.Contains("cannot reach the display " + unused, onlyLine(errors));
        Assert.Equal(before, File.ReadAllBytes(db));
    }

    [Fact]
    public void one_bad_value_is_mended_and_the_rest_of_the_save_plays_on()
    {
        played();
        using (var store = PreferenceStoreOpener.Open(save).Store)
        {
            // A marker: finding 777 again at the end shows that the old save was kept and not
            // replaced by a new one.
            store.SetInt("CURRENCY_Coin", 777);
            store.Commit();
        }
        // The list of ids is normally a comma-separated string; now it is typed as a number and
        // its text is not one.
        sql(db, "UPDATE prefs SET type = 'int', value = 'lots' WHERE key = 'CHIPS_IDS';");
        // A second spoil: -7 lies outside the cells 0 to 62 accepted at the end.
        sql(db, "UPDATE prefs SET value = -7 WHERE key = 'CHIP_3_CELL_ID';");

        int chipsBefore;
        // The list is already spoiled, so the count comes from the last id. Ids are taken to run
        // from 0 without gaps: a last id of 11 would mean 12 chips.
        using (var store = PreferenceStoreOpener.Open(save).Store) chipsBefore = store.GetInt("CHIP_LAST_ID") + 1;
        // No --fresh this time, so the game has to load the spoiled save.
        var (code, _, errors) = GameProcess.Run("--board", "--data-dir", save, "--frames", "30");

        Assert.True(code == 0, errors);
        Assert.Contains("chips were found by their records", errors);
        Assert.DoesNotContain("   at ", errors);
        Assert.Empty(Directory.GetFiles(save, "*.damaged-*"));
        using var reopened = PreferenceStoreOpener.Open(save).Store;
        Assert.Equal(777, reopened.GetInt("CURRENCY_Coin"));
        // Every chip is back in the list, the one off the board moved to a free cell.
        var ids = reopened.GetString("CHIPS_IDS").Split(',', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(chipsBefore, ids.Length);
        Assert.InRange(reopened.GetInt("CHIP_3_CELL_ID"), 0, 62);
    }
}
