/*
 * Checks how opening a save folder deals with missing, empty, damaged, locked and newer saves. A
 * test lays files in its temporary folder, through the store, RawDatabase or plain byte writes,
 * then opens the folder and compares the result's message and paths, and the files on disk, with
 * what was there before. xUnit builds a new instance of the class per test, so tests do not share
 * the folder. Order matters: a store must be closed before the same save is opened again, because
 * a save that is still open is refused.
 */
using Homemerge.Engine.Storage;

namespace Homemerge.Engine.Tests.Storage;

public sealed class PreferenceStoreOpenerTests : IDisposable
{
    private static readonly DateTime Now = new(2024, 3, 5, 7, 8, 9, DateTimeKind.Utc);
    /// <summary>
    /// Now written as year, month, day, hour, minute and second without separators. It must change
    /// together with Now, since the expected moved-aside names are built from it.
    /// </summary>
    private const string Stamp = "20240305070809";

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string DbPath => folder.File(PreferenceStoreOpener.FileName);

    /// <summary>
    /// The fixed clock makes the stamp in a moved-aside name predictable. Tests that call the
    /// opener directly run on its default clock, so they take the path from the result instead of
    /// building it.
    /// </summary>
    private PreferenceStoreOpenResult Open() => PreferenceStoreOpener.Open(folder.Path, new FixedClock(Now), busyTimeoutSeconds: 1);

    /// <summary>
    /// Closing the store commits the values, so the file is complete when this returns. Values are
    /// just over 100 characters, so 300 keys come to more than 30,000 bytes and spread over many
    /// 4096-byte pages, while 2 or 3 keys make a small save for editing one row.
    /// </summary>
    private void WriteSave(int keys)
    {
        using var store = Open().Store;
        for (var i = 0; i < keys; i++) store.SetString($"key.{i}", new string('x', 100) + i);
    }

    [Fact]
    public void Creates_a_missing_folder_and_an_empty_save()
    {
        // Neither "a" nor "b" exists yet, so the opener has to create two levels of folder.
        var nested = Path.Combine(folder.Path, "a", "b");
        var result = PreferenceStoreOpener.Open(nested);
        using var store = result.Store;

        Assert.Null(result.RecoveredMessage);
        Assert.Null(result.MovedAsidePath);
        Assert.Equal(Path.Combine(nested, "homemerge.db"), store.DatabasePath);
        Assert.True(File.Exists(store.DatabasePath));
        Assert.False(store.HasKey("anything"));
    }

    [Fact]
    public void An_empty_file_is_an_empty_save_not_a_damaged_one()
    {
        // SQLite takes a zero-length file for a new, empty database, so this must not go down the
        // damage path.
        File.WriteAllBytes(DbPath, []);
        var result = Open();
        using var store = result.Store;
        store.SetInt("k", 1);
        Assert.Null(result.RecoveredMessage);
        // The store is still open, so a write-ahead log may lie beside the database and is
        // filtered out. A moved-aside file would show up as a second name and fail the comparison.
        Assert.Equal(["homemerge.db"], folder.Names().Where(n => !n.EndsWith("-wal", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A public test method cannot take a parameter of this private type, so the theory passes the
    /// member names as strings and parses them back.
    /// </summary>
    private enum Damage
    {
        RandomBytes,
        TextFile,
        OverwrittenPage,
        TruncatedFile,
        OtherProgramsDatabase,
        WrongColumns,
        ValueOfTheWrongKind,
    }

    private void Arrange(Damage damage)
    {
        switch (damage)
        {
            case Damage.RandomBytes:
                var bytes = new byte[10_000];
                // The fixed seed yields the same bytes on each run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case Damage.TextFile:
                File.WriteAllText(DbPath, "coins=250\nroom=kitchen\n");
                break;
            case Damage.OverwrittenPage:
                WriteSave(300);
                // OpenWrite keeps the existing content, so the bytes outside the overwritten range
                // survive. Pages count from 1, which puts page 2 at offset 4096; page 1 with the
                // SQLite header stays valid, and the damage has to be found deeper in the file.
                using (var file = File.OpenWrite(DbPath))
                {
                    // Page 2 is the root of the preference table.
                    file.Position = 4096;
                    file.Write(Enumerable.Repeat((byte)0x5A, 4096).ToArray());
                }
                break;
            case Damage.TruncatedFile:
                WriteSave(300);
                // Leaves 12,388 bytes, which is three whole pages and 100 bytes of a fourth, so
                // the header is valid but later pages are gone.
                using (var file = File.OpenWrite(DbPath)) file.SetLength(4096 * 3 + 100);
                break;
            case Damage.OtherProgramsDatabase:
                // A sound SQLite file without a prefs table, so an integrity check of the file
                // alone would not reject it.
                RawDatabase.Execute(DbPath, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('ann', 3);");
                break;
            case Damage.WrongColumns:
                // The table has the expected name but lacks the key, type and value columns, so
                // checking for the table's name would not be enough.
                RawDatabase.Execute(DbPath, "CREATE TABLE prefs (name TEXT, data BLOB); INSERT INTO prefs VALUES ('key.0', x'00');");
                break;
            case Damage.ValueOfTheWrongKind:
                WriteSave(3);
                // The stored value stays text while its type now says int, so the file and its
                // schema remain sound and one row contradicts itself.
                RawDatabase.Execute(DbPath, "UPDATE prefs SET type = 'int' WHERE key = 'key.1';");
                break;
        }
    }

    [Theory]
    [InlineData(nameof(Damage.RandomBytes))]
    [InlineData(nameof(Damage.TextFile))]
    [InlineData(nameof(Damage.OverwrittenPage))]
    [InlineData(nameof(Damage.TruncatedFile))]
    [InlineData(nameof(Damage.OtherProgramsDatabase))]
    [InlineData(nameof(Damage.WrongColumns))]
    public void A_damaged_save_is_moved_aside_intact_and_a_new_one_started(string damage)
    {
        Arrange(Enum.Parse<Damage>(damage));
        // Read before opening, since afterwards the file at this path is the new save.
        var original = File.ReadAllBytes(DbPath);

        var result = Open();
        var expectedMoved = DbPath + ".damaged-" + Stamp;
        // The block closes the new store before the save is opened a second time below.
        using (var store = result.Store)
        {
            Assert.Equal(expectedMoved, result.MovedAsidePath);
            Assert.Equal(original, File.ReadAllBytes(expectedMoved));
            Assert.Equal(
                $"The save at {DbPath} could not be read; it was moved to {expectedMoved} and a new game was started.",
                result.RecoveredMessage);
            Assert.False(string.IsNullOrEmpty(result.DamageReason));

            // The fresh save must not carry over rows from the damaged one; key.0 was in several
            // of the arranged files.
            Assert.False(store.HasKey("key.0"));
            store.SetInt("coins", 5);
        }

        // The second opening shows that the replacement is a healthy save which keeps its data,
        // and that the moved-aside file is left untouched by later use.
        var again = Open();
        using var reopened = again.Store;
        Assert.Null(again.RecoveredMessage);
        Assert.Equal(5, reopened.GetInt("coins"));
        Assert.Equal(original, File.ReadAllBytes(expectedMoved));
    }

    /// <summary>
    /// The three edits leave text under an int type, an integer of 2 to the power 40 that is too
    /// large for an int, and a fraction under an int type. In contrast to file damage, such a row
    /// costs one value and not the whole save.
    /// </summary>
    [Theory]
    [InlineData("UPDATE prefs SET type = 'int' WHERE key = 'key.1';")]
    [InlineData("UPDATE prefs SET type = 'int', value = 1099511627776 WHERE key = 'key.1';")]
    [InlineData("UPDATE prefs SET type = 'int', value = 3.5 WHERE key = 'key.1';")]
    public void A_value_of_the_wrong_kind_reads_as_its_default_and_the_rest_of_the_save_plays_on(string damage)
    {
        WriteSave(3);
        RawDatabase.Execute(DbPath, damage);

        var result = Open();
        using (var store = result.Store)
        {
            Assert.Null(result.RecoveredMessage);
            // An unreadable value counts as absent, so the caller's default of 7 comes back below,
            // while key.2 next to it still reads normally.
            Assert.False(store.HasKey("key.1"));
            Assert.Equal(7, store.GetInt("key.1", 7));
            Assert.Equal(new string('x', 100) + 2, store.GetString("key.2"));
            Assert.Contains(store.Warnings, w => w.Contains("key.1"));
            // Writing the key again replaces both type and value, which is why the next opening
            // has no warnings left.
            store.SetString("key.1", "mended");
        }
        using var reopened = Open().Store;
        Assert.Equal("mended", reopened.GetString("key.1"));
        Assert.Empty(reopened.Warnings);
    }

    /// <summary>
    /// The integers lie outside the int range on both sides; -2147483649 is one below int.MinValue.
    /// The third case leaves the text from WriteSave in place, and the fourth stores a one-byte
    /// blob under a float type.
    /// </summary>
    [Theory]
    [InlineData("type = 'int', value = 1099511627776", "is stored as integer 1099511627776, which does not fit in an int; it reads as its default.")]
    [InlineData("type = 'int', value = -2147483649", "is stored as integer -2147483649, which does not fit in an int; it reads as its default.")]
    [InlineData("type = 'int'", "is stored as text but marked as \"int\"; it reads as its default.")]
    [InlineData("type = 'float', value = x'00'", "is stored as blob but marked as \"float\"; it reads as its default.")]
    public void The_warning_about_a_value_it_cannot_read_says_what_is_wrong_with_it(string damage, string said)
    {
        WriteSave(2);
        RawDatabase.Execute(DbPath, $"UPDATE prefs SET {damage} WHERE key = 'key.1';");
        using var store = Open().Store;
        // Single also fails on a second warning, so the intact key.0 must not produce one.
        Assert.Equal("The value of key \"key.1\" " + said, Assert.Single(store.Warnings));
    }

    [Fact]
    public void A_wal_left_from_another_save_is_not_replayed_into_this_one()
    {
        // Two saves, each stopped with commits still in its WAL, as a killed game leaves them.
        string crashed(string name, int coins)
        {
            // The files are copied while the store is open, because SQLite normally folds the log
            // into the database and removes it when the last connection closes. The copy is
            // therefore what a killed process would leave.
            var live = Path.Combine(folder.Path, name);
            var copy = Path.Combine(folder.Path, name + "-copy");
            Directory.CreateDirectory(copy);
            using var store = PreferenceStoreOpener.Open(live).Store;
            // Keys carry the save's name and the values fill several pages, so the two saves
            // differ in content and frames from one would corrupt the other.
            for (var i = 0; i < 50; i++) store.SetString($"{name}.{i}", new string('y', 200));
            store.Commit();
            store.SetInt("coins", coins);
            store.Commit();
            foreach (var suffix in new[] { "", "-wal" })
                File.Copy(Path.Combine(live, "homemerge.db" + suffix), Path.Combine(copy, "homemerge.db" + suffix));
            return copy;
        }
        var mine = crashed("mine", 10);
        var theirs = crashed("theirs", 99999);
        // The first save now has its own database beside the second save's log. Replaying that log
        // would bring in 99999 coins or mix pages of both saves.
        File.Copy(Path.Combine(theirs, "homemerge.db-wal"), Path.Combine(mine, "homemerge.db-wal"), overwrite: true);
        // Both files are captured before opening, to show later that they were moved byte for byte
        // and that nothing was folded in.
        var db = File.ReadAllBytes(Path.Combine(mine, "homemerge.db"));
        var wal = File.ReadAllBytes(Path.Combine(mine, "homemerge.db-wal"));

        var result = PreferenceStoreOpener.Open(mine);
        using var store = result.Store;

        Assert.NotNull(result.RecoveredMessage);
        Assert.NotEqual(99999, store.GetInt("coins"));
        Assert.Equal(db, File.ReadAllBytes(result.MovedAsidePath!));
        Assert.Equal(wal, File.ReadAllBytes(result.MovedAsidePath + "-wal"));
    }

    /// <summary>
    /// Counterpart to the foreign log above: a log that belongs to its database must be replayed,
    /// or the last commits before a crash would be lost.
    /// </summary>
    [Fact]
    public void A_saves_own_wal_after_a_crash_is_kept()
    {
        var live = Path.Combine(folder.Path, "own");
        var copy = Path.Combine(folder.Path, "own-copy");
        Directory.CreateDirectory(copy);
        using (var store = PreferenceStoreOpener.Open(live).Store)
        {
            store.SetInt("coins", 10);
            store.Commit();
            // A second commit with another value shows that replay reaches the newest commit: 42
            // is expected, not 10.
            store.SetInt("coins", 42);
            store.Commit();
            foreach (var suffix in new[] { "", "-wal" })
                File.Copy(Path.Combine(live, "homemerge.db" + suffix), Path.Combine(copy, "homemerge.db" + suffix));
        }
        var result = PreferenceStoreOpener.Open(copy);
        using var reopened = result.Store;
        Assert.Null(result.RecoveredMessage);
        Assert.Equal(42, reopened.GetInt("coins"));
    }

    [Fact]
    public void The_wal_file_of_a_damaged_save_moves_with_it()
    {
        File.WriteAllText(DbPath, "not a database");
        // Random bytes are no valid log, so finding them unchanged after the move shows that the
        // file was carried along without being interpreted.
        var wal = new byte[5000];
        new Random(3).NextBytes(wal);
        File.WriteAllBytes(DbPath + "-wal", wal);

        var result = Open();
        using var store = result.Store;

        Assert.Equal(wal, File.ReadAllBytes(result.MovedAsidePath + "-wal"));
        Assert.Equal("not a database", File.ReadAllText(result.MovedAsidePath!));
        // The new save must work at the old path, which it could not do reliably if the stale log
        // were still beside it.
        store.SetInt("k", 1);
        Assert.Equal(1, store.GetInt("k"));
    }

    [Fact]
    public void A_damaged_save_with_unsaved_wal_frames_is_moved_without_folding_them_in()
    {
        WriteSave(300);
        // A second folder holds the copies, because closing the store below changes the files at
        // the save's own path.
        using (var crashed = new TempFolder())
        {
            // Leave commits in the WAL, as a killed process does, then damage a page they did not touch.
            using (var store = Open().Store)
            {
                store.SetString("zzz.late", "only in the wal");
                store.Commit();
                File.Copy(DbPath, crashed.File("homemerge.db"));
                File.Copy(DbPath + "-wal", crashed.File("homemerge.db-wal"));
            }
            // File.Move throws if its target exists, so the database left by the closed store is
            // removed first. Moving the log back likewise relies on the close having removed the
            // old one.
            File.Delete(DbPath);
            File.Move(crashed.File("homemerge.db"), DbPath);
            File.Move(crashed.File("homemerge.db-wal"), DbPath + "-wal");
        }
        using (var file = File.OpenWrite(DbPath))
        {
            // Offset 16,384 is the start of page 5, well inside a save of 300 keys, so the header
            // and the first pages stay valid.
            file.Position = 4096 * 4;
            file.Write(Enumerable.Repeat((byte)0xA5, 4096).ToArray());
        }
        var db = File.ReadAllBytes(DbPath);
        var wal = File.ReadAllBytes(DbPath + "-wal");
        // Guards the setup: with an empty log the test would pass without proving anything about
        // unsaved frames.
        Assert.NotEmpty(wal);

        var result = Open();
        result.Store.Dispose();

        Assert.NotNull(result.RecoveredMessage);
        // If opening had checkpointed the log before noticing the damage, the database bytes would
        // differ here and the late commit could no longer be told apart.
        Assert.Equal(db, File.ReadAllBytes(result.MovedAsidePath!));
        Assert.Equal(wal, File.ReadAllBytes(result.MovedAsidePath + "-wal"));
    }

    [Fact]
    public void A_wal_left_without_its_database_is_moved_aside_not_discarded()
    {
        var wal = new byte[3000];
        new Random(5).NextBytes(wal);
        File.WriteAllBytes(DbPath + "-wal", wal);

        var result = Open();
        using var store = result.Store;

        // With no database to move, the reported path is that of the log itself, with the -wal
        // ending after the stamp.
        Assert.Equal(DbPath + ".damaged-" + Stamp + "-wal", result.MovedAsidePath);
        Assert.Equal(wal, File.ReadAllBytes(result.MovedAsidePath!));
        Assert.Contains(result.MovedAsidePath!, result.RecoveredMessage);
        store.SetInt("k", 1);
    }

    [Fact]
    public void An_earlier_moved_aside_file_is_never_overwritten()
    {
        // The fixed clock makes the opener want exactly this name, which forces the collision.
        var earlier = DbPath + ".damaged-" + Stamp;
        File.WriteAllText(earlier, "first damaged save");
        // A leftover companion also reserves its name.
        File.WriteAllText(earlier + "-2-wal", "second damaged wal");

        File.WriteAllText(DbPath, "third damaged save");
        var result = Open();
        result.Store.Dispose();

        // The plain stamped name is taken by the first file and -2 by its leftover log, so the
        // search ends at -3. Skipping -2 matters because a database put there would end up beside
        // a foreign log.
        Assert.Equal(earlier + "-3", result.MovedAsidePath);
        Assert.Equal("third damaged save", File.ReadAllText(earlier + "-3"));
        Assert.Equal("first damaged save", File.ReadAllText(earlier));
        Assert.Equal("second damaged wal", File.ReadAllText(earlier + "-2-wal"));
        Assert.Contains(earlier + "-3", result.RecoveredMessage);
    }

    /// <summary>
    /// A locked save is not a damaged one: moving it aside would pull the file out from under the
    /// running game.
    /// </summary>
    [Fact]
    public void A_save_in_use_by_another_copy_is_refused_and_left_alone()
    {
        using var first = Open().Store;
        first.SetInt("coins", 10);

        var ex = Assert.Throws<IOException>(() => Open());

        Assert.Contains(DbPath, ex.Message);
        Assert.Contains("in use", ex.Message);
        Assert.DoesNotContain(folder.Names(), n => n.Contains("damaged", StringComparison.Ordinal));
        // The first store must still be able to write after the refused attempt.
        first.SetInt("coins", 11);
        Assert.Equal(11, first.GetInt("coins"));
    }

    [Fact]
    public void A_save_from_a_newer_version_is_refused_and_left_alone()
    {
        // The extra column differs from the known schema as well, yet the expected outcome is a
        // refusal, so a higher user_version has to take precedence over treating the file as
        // damaged.
        RawDatabase.Execute(DbPath, "CREATE TABLE prefs (key TEXT PRIMARY KEY, type TEXT, value, extra); PRAGMA user_version = 9;");
        var original = File.ReadAllBytes(DbPath);

        var ex = Assert.Throws<IOException>(() => Open());

        Assert.Contains(DbPath, ex.Message);
        Assert.Contains("newer version", ex.Message);
        // Comparing the bytes shows that the refused opening did not write to the file, so the
        // newer program can still use it.
        Assert.Equal(original, File.ReadAllBytes(DbPath));
        Assert.DoesNotContain(folder.Names(), n => n.Contains("damaged", StringComparison.Ordinal));
    }
}
