/*
 * Checks the values, commits and copies of the SQLite store, largely by reading twice: from the
 * store that did the writing and from one opened after it was closed. The two readings catch both
 * a live view that differs from the file and data that does not reach the file. The stores come
 * from the opener, on a folder that belongs to one test. Crash tests copy the files while the
 * store is open, since closing it would commit the pending changes.
 */
using Homemerge.Engine.Storage;

namespace Homemerge.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Given as the default where a test must tell a missing value from a stored one, including an
    /// empty string.
    /// </summary>
    private const string Sentinel = "<default>";
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private SqlitePreferenceStore Open()
    {
        var result = PreferenceStoreOpener.Open(folder.Path);
        // A save moved aside would otherwise look like an empty one, so each opening through this
        // helper also checks that the store left a readable file.
        Assert.Null(result.RecoveredMessage);
        return result.Store;
    }

    /// <summary>Reads once from the store that wrote and once from a store opened after closing it.</summary>
    private (T Live, T Restarted) WriteThenRead<T>(Action<IPreferenceStore> write, Func<IPreferenceStore, T> read)
    {
        T live;
        // The block has to end before the second opening, both to commit the writes and to release
        // the save.
        using (var store = Open())
        {
            write(store);
            live = read(store);
        }
        using var reopened = Open();
        return (live, read(reopened));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Int_round_trips(int value)
    {
        // The default matches none of the cases, so a lost value cannot pass for a stored one.
        var (live, restarted) = WriteThenRead(s => s.SetInt("k", value), s => s.GetInt("k", 12345));
        Assert.Equal(value, live);
        Assert.Equal(value, restarted);
    }

    [Theory]
    [InlineData(1.1f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void Float_round_trips_bit_for_bit(float value)
    {
        var (live, restarted) = WriteThenRead(s => s.SetFloat("k", value), s => s.GetFloat("k", 42f));
        // NaN is not equal to itself under the == operator and has many bit patterns, so being NaN
        // is all that is asked of it.
        if (float.IsNaN(value))
        {
            Assert.True(float.IsNaN(live));
            Assert.True(float.IsNaN(restarted));
            return;
        }
        // Comparing bits catches a lost sign: -0f and 0f are equal as numbers, but their bits are
        // 0x80000000 and 0.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(live));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(restarted));
    }

    /// <summary>
    /// These cases would break if the text were pasted into SQL, cut at a zero character or passed
    /// through a narrower encoding than Unicode.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("it's \"quoted\"; DROP TABLE prefs; --")]
    [InlineData("zero\0inside")]
    [InlineData("Küche 🏠 дом")]
    public void String_round_trips(string value)
    {
        var (live, restarted) = WriteThenRead(s => s.SetString("k", value), s => s.GetString("k", Sentinel));
        Assert.Equal(value, live);
        Assert.Equal(value, restarted);
    }

    [Fact]
    public void Long_string_round_trips()
    {
        // 20,000 letters do not fit in one 4096-byte page, so the value spills over several, and
        // the repeating alphabet would reveal a lost or shifted part.
        var value = string.Concat(Enumerable.Range(0, 20_000).Select(i => (char)('a' + i % 26)));
        var (_, restarted) = WriteThenRead(s => s.SetString("k", value), s => s.GetString("k"));
        Assert.Equal(value, restarted);
    }

    [Fact]
    public void Missing_key_reads_as_the_given_default()
    {
        using var store = Open();
        Assert.False(store.HasKey("missing"));
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(2.5f, store.GetFloat("missing", 2.5f));
        Assert.Equal(Sentinel, store.GetString("missing", Sentinel));
        // Without an argument the defaults are 0 and the empty string.
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal("", store.GetString("missing"));
    }

    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    public void Value_read_as_another_type_reads_as_the_default(string writtenAs, string readAs)
    {
        // No conversion takes place: text "5" does not read as the int 5. HasKey stays true
        // because the value itself is sound and merely of another type.
        var (live, restarted) = WriteThenRead(
            s =>
            {
                switch (writtenAs)
                {
                    case "int": s.SetInt("k", 5); break;
                    case "float": s.SetFloat("k", 5f); break;
                    default: s.SetString("k", "5"); break;
                }
            },
            s => (s.HasKey("k"), readAs switch
            {
                "int" => s.GetInt("k", -99).ToString(System.Globalization.CultureInfo.InvariantCulture),
                "float" => s.GetFloat("k", -99f).ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => s.GetString("k", "-99"),
            }));
        Assert.Equal((true, "-99"), live);
        Assert.Equal((true, "-99"), restarted);
    }

    [Fact]
    public void Writing_a_key_under_a_new_type_replaces_the_old_type()
    {
        var (live, restarted) = WriteThenRead(
            s =>
            {
                s.SetInt("k", 5);
                s.SetString("k", "five");
            },
            s => (s.GetString("k", Sentinel), s.GetInt("k", -1)));
        // The int must be gone as well, so a key holds one type at a time and the last write
        // decides.
        Assert.Equal(("five", -1), live);
        Assert.Equal(("five", -1), restarted);
    }

    [Fact]
    public void Deleted_key_stays_deleted_and_leaves_the_others()
    {
        var (live, restarted) = WriteThenRead(
            s =>
            {
                s.SetInt("a", 1);
                s.SetFloat("b", 2f);
                s.SetString("c", "3");
                s.DeleteKey("b");
                // Deleting a key that does not exist is allowed and changes nothing.
                s.DeleteKey("never-written");
            },
            s => (s.GetInt("a"), s.HasKey("b"), s.GetFloat("b", -1f), s.GetString("c")));
        Assert.Equal((1, false, -1f, "3"), live);
        Assert.Equal((1, false, -1f, "3"), restarted);
    }

    [Fact]
    public void DeleteAll_empties_the_save_and_the_store_stays_writable()
    {
        var (live, restarted) = WriteThenRead(
            s =>
            {
                s.SetInt("a", 1);
                s.SetString("b", "2");
                s.DeleteAll();
                // Written after the wipe to show that it clears earlier values without blocking or
                // swallowing later ones.
                s.SetInt("after", 3);
            },
            s => (s.HasKey("a"), s.HasKey("b"), s.GetInt("after")));
        Assert.Equal((false, false, 3), live);
        Assert.Equal((false, false, 3), restarted);
    }

    [Fact]
    public void Many_values_survive_a_restart()
    {
        using (var store = Open())
        {
            for (var i = 0; i < 500; i++)
            {
                store.SetInt($"level.{i}", i * 3);
                store.SetString($"name.{i}", $"item {i}");
            }
            // Overwrites the even levels, so new and updated rows are mixed: level.4 goes from 12
            // to -4, while level.5 stays at 15.
            for (var i = 0; i < 500; i += 2) store.SetInt($"level.{i}", -i);
        }

        using var reopened = Open();
        for (var i = 0; i < 500; i++)
        {
            Assert.Equal(i % 2 == 0 ? -i : i * 3, reopened.GetInt($"level.{i}", int.MinValue));
            Assert.Equal($"item {i}", reopened.GetString($"name.{i}"));
        }
    }

    [Fact]
    public void A_commit_is_on_disk_before_the_store_is_closed_and_what_came_after_it_is_not()
    {
        // Copying the files while the store is still open shows what a killed process leaves behind.
        using var crashCopy = new TempFolder();
        using (var store = Open())
        {
            store.SetInt("coins", 250);
            store.SetString("room", "kitchen");
            // Two writes to one key in the same commit; the later one, 260, must win.
            store.SetInt("coins", 260);
            store.SetInt("gems", 3);
            // Set and deleted before the commit, so the key must not appear in the recovered save.
            store.DeleteKey("gems");
            store.Commit();
            // Half an action: readable at once, durable only with the rest of it.
            store.SetInt("coins", 1);
            store.SetString("room", "hall");
            Assert.Equal(1, store.GetInt("coins"));
            // The log holds commits that may not have reached the database file yet, so both are
            // copied if present.
            foreach (var suffix in new[] { "", "-wal" })
            {
                var source = folder.File(PreferenceStoreOpener.FileName + suffix);
                if (File.Exists(source)) File.Copy(source, crashCopy.File(PreferenceStoreOpener.FileName + suffix));
            }
        }

        var result = PreferenceStoreOpener.Open(crashCopy.Path);
        using var recovered = result.Store;
        Assert.Null(result.RecoveredMessage);
        // The recovered save has 260 and "kitchen", not 1 and "hall", so uncommitted writes are
        // dropped together and no half action remains.
        Assert.Equal(260, recovered.GetInt("coins"));
        Assert.Equal("kitchen", recovered.GetString("room"));
        Assert.False(recovered.HasKey("gems"));
    }

    [Fact]
    public void Closing_commits_what_the_last_frame_changed_and_delete_all_commits_with_what_follows()
    {
        using (var store = Open())
        {
            store.SetInt("old", 1);
            store.Commit();
            // Neither the wipe nor the write after it is committed by hand. Both reach the file
            // when the store closes, so a wipe and the new values can land in one commit.
            store.DeleteAll();
            store.SetInt("new", 2);
            Assert.False(store.HasKey("old"));
        }
        using var reopened = Open();
        Assert.False(reopened.HasKey("old"));
        Assert.Equal(2, reopened.GetInt("new"));
    }

    /// <summary>
    /// Keys that would change a statement if pasted into it, look like parameter names or
    /// wildcards, are empty or blank, or contain a zero character, a line break or text beyond
    /// ASCII.
    /// </summary>
    private static readonly string[] HostileKeys =
    [
        "it's",
        "say \"hi\"",
        "a;b",
        "x'; DROP TABLE prefs; --",
        "' OR '1'='1",
        "\" OR \"\"=\"",
        "SELECT * FROM prefs",
        "DELETE FROM prefs",
        "$key",
        "@value",
        ":type",
        "?",
        "%",
        "_",
        "NULL",
        "",
        " ",
        "key\0hidden",
        "back\\slash",
        "line\nbreak",
        "ключ 🙂",
    ];

    [Fact]
    public void Keys_with_quotes_semicolons_and_sql_words_are_stored_literally()
    {
        using (var store = Open())
        {
            for (var i = 0; i < HostileKeys.Length; i++)
            {
                store.SetString(HostileKeys[i], $"value {i}");
            }
            // A delete through a hostile key removes that key alone.
            store.SetInt("' OR 1=1 --", 1);
            store.DeleteKey("' OR 1=1 --");
        }

        // Reads the table directly after the store has closed, so the store's own lookup cannot
        // hide an altered key. The query gives no order, hence the sorting on both sides; an
        // extra, missing or changed key fails the comparison.
        Assert.Equal(
            HostileKeys.Order(StringComparer.Ordinal),
            RawDatabase.Keys(folder.File(PreferenceStoreOpener.FileName)).Order(StringComparer.Ordinal));

        using var reopened = Open();
        for (var i = 0; i < HostileKeys.Length; i++)
        {
            Assert.Equal($"value {i}", reopened.GetString(HostileKeys[i], Sentinel));
        }
        // "x" and "key" are the beginnings of two hostile keys, up to a quote and a zero
        // character. Finding either would mean that a key had been cut short.
        Assert.False(reopened.HasKey("x"));
        Assert.False(reopened.HasKey("key"));
    }

    [Fact]
    public void Text_that_utf8_cannot_hold_reads_the_same_before_and_after_a_restart()
    {
        // A lone surrogate becomes U+FFFD in the file; the live store must not show anything else.
        const string key = "broken\uD800key";
        var (live, restarted) = WriteThenRead(
            s => s.SetString(key, "half\uDC00value"),
            s => (s.HasKey(key), s.GetString(key, Sentinel)));
        // The key is looked up with its original lone surrogate both times, so lookups must
        // convert it the same way as writes.
        Assert.Equal(restarted, live);
        Assert.Equal((true, "half\uFFFDvalue"), restarted);
    }

    [Fact]
    public void Null_key_or_value_is_refused_and_stores_nothing()
    {
        using var store = Open();
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        // The refused SetString must leave no row behind for the key.
        Assert.False(store.HasKey("k"));
    }

    [Fact]
    public void A_closed_store_refuses_use()
    {
        var store = Open();
        store.SetInt("k", 1);
        store.Dispose();
        // Closing twice is allowed and must not throw; using the store afterwards does.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("k"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("k", 2));
    }

    [Fact]
    public void A_copy_set_aside_holds_the_last_commit_opens_as_a_save_and_never_replaces_an_earlier_one()
    {
        string first, second;
        using (var store = Open())
        {
            store.SetInt("level", 7);
            store.SetString("ids", "1,2,3");
            store.Commit();
            // Left uncommitted on purpose: the copies must hold 7 from the last commit, while the
            // open store goes on with 8.
            store.SetInt("level", 8);
            first = store.SetCopyAside("wiped-20260101120000");
            // Asking for the same name again must yield a new file, here with -2 added, because
            // the first copy may be the last one left of a wiped save.
            second = store.SetCopyAside("wiped-20260101120000");
            // The store goes on as it was.
            Assert.Equal(8, store.GetInt("level"));
            // Wipes the save after copying, so the checks below show that the copies do not depend
            // on the live file.
            store.DeleteAll();
        }

        Assert.Equal(folder.File("homemerge.db.wiped-20260101120000"), first);
        Assert.Equal(folder.File("homemerge.db.wiped-20260101120000-2"), second);
        foreach (var copy in new[] { first, second })
        {
            // Opened directly and not through the opener, since a copy's file name differs from
            // the one the opener looks for.
            using var saved = new SqlitePreferenceStore(copy, 1, forPlay: false);
            Assert.Empty(saved.Warnings);
            Assert.Equal(7, saved.GetInt("level"));
            Assert.Equal("1,2,3", saved.GetString("ids"));
        }
        using var reopened = Open();
        Assert.False(reopened.HasKey("level"));
    }
}
