/*
 * Compares the write rate of the game's preference store with that of a bare prepared SQLite
 * upsert, and prints both rates and their ratio. Run builds one set of rows, fills both databases
 * with it once, then times WriteStore and WriteRaw in turn through Rate, keeping the best round of
 * each. Both writers go through the rows in the same order and commit after the same number of
 * keys, which is what makes the ratio meaningful, so a change to one loop needs the same change in
 * the other.
 */
using System.Diagnostics;
using System.Globalization;
using Homemerge.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Homemerge.Bench;

/// <summary>
/// Preference-store writes per second against plain SQLite upserts of the same rows with the
/// same journal and sync settings, to show what the store's own work costs. Writes come in
/// actions of <see cref="ActionSize"/> keys, each one committed as a transaction, as the game
/// commits a frame's changes.
/// </summary>
public static class StoreBench
{
    private const int DistinctKeys = 2_000;
    /// <summary>
    /// Also the number of strings prepared for each string row, so a writer asked for more passes
    /// than this would index past the end of StringValues.
    /// </summary>
    private const int Passes = 10;
    private const int Rounds = 5;
    public const int ActionSize = 8;

    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var root = Path.Combine(Path.GetTempPath(), "homemerge-storebench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var rows = BuildRows();
            // Both databases are declared inside the try block, so they are closed before the
            // finally block deletes their folder.
            using var store = PreferenceStoreOpener.Open(Path.Combine(root, "store")).Store;
            using var raw = new RawUpsert(Path.Combine(root, "raw.db"));

            // The first pass inserts every key; the timed passes overwrite, as the game does.
            WriteStore(store, rows, 1);
            WriteRaw(raw, rows, 1);

            double bestStore = 0, bestRaw = 0;
            for (var round = 0; round < Rounds; round++)
            {
                // A rate is better when higher, hence Max from a start of 0. Each round makes
                // 2,000 * 10 = 20,000 writes on either side.
                bestStore = Math.Max(bestStore, Rate(() => WriteStore(store, rows, Passes), rows.Length * Passes));
                bestRaw = Math.Max(bestRaw, Rate(() => WriteRaw(raw, rows, Passes), rows.Length * Passes));
            }

            var c = CultureInfo.InvariantCulture;
            output.WriteLine(string.Format(c,
                "Store writes: {0:N0} SetInt/SetString of {1:N0} keys in commits of {3}, WAL, synchronous=NORMAL, best of {2} rounds",
                rows.Length * Passes, rows.Length, Rounds, ActionSize));
            output.WriteLine(string.Format(c, "  SqlitePreferenceStore  {0,12:N0} writes/s", bestStore));
            output.WriteLine(string.Format(c, "  raw SQLite upsert      {0,12:N0} writes/s", bestRaw));
            // Below 1 the store is slower than the bare upsert: 0.50 means it manages half as many
            // writes per second.
            output.WriteLine(string.Format(c, "  ratio store/raw        {0,12:F2}", bestStore / bestRaw));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// IsInt decides which value counts: an int row has no strings, and a string row leaves
    /// IntValue at 0.
    /// </summary>
    private readonly record struct Row(string Key, bool IsInt, int IntValue, string[] StringValues);

    /// <summary>
    /// Even indexes become int rows and odd ones string rows. The strings of all passes are made
    /// here, so that formatting them is not part of the timed work.
    /// </summary>
    private static Row[] BuildRows()
    {
        var rows = new Row[DistinctKeys];
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = i % 2 == 0
                ? new Row($"board.cell.{i}.item", true, i, [])
                : new Row($"quest.{i}.state", false, 0,
                    Enumerable.Range(0, Passes).Select(p => $"step {p} of quest {i}").ToArray());
        }
        return rows;
    }

    /// <summary>
    /// Adding the pass number changes the value from one pass to the next: the int row 4 gets 4, 5,
    /// 6 and so on.
    /// </summary>
    private static void WriteStore(IPreferenceStore store, Row[] rows, int passes)
    {
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < rows.Length; i++)
            {
                var row = rows[i];
                if (row.IsInt) store.SetInt(row.Key, row.IntValue + pass);
                else store.SetString(row.Key, row.StringValues[pass]);
                // With groups of 8 this commits after indexes 7, 15, 23 and so on.
                if (i % ActionSize == ActionSize - 1) store.Commit();
            }
            // Commits what is left when the row count is not a multiple of ActionSize.
            store.Commit();
        }
    }

    private static void WriteRaw(RawUpsert raw, Row[] rows, int passes)
    {
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < rows.Length; i++)
            {
                var row = rows[i];
                if (i % ActionSize == 0) raw.Begin();
                if (row.IsInt) raw.Write(row.Key, "int", (long)(row.IntValue + pass));
                else raw.Write(row.Key, "string", row.StringValues[pass]);
                // The last row closes its group even if it is short, so no transaction is still
                // open when the next pass calls Begin.
                if (i % ActionSize == ActionSize - 1 || i == rows.Length - 1) raw.Commit();
            }
        }
    }

    /// <summary>
    /// The caller gives the number of writes, which must match what the work really does; it is not
    /// counted here.
    /// </summary>
    private static double Rate(Action work, int writes)
    {
        var watch = Stopwatch.StartNew();
        work();
        return writes / watch.Elapsed.TotalSeconds;
    }

    /// <summary>The least a caller could do: one prepared upsert on one connection.</summary>
    private sealed class RawUpsert : IDisposable
    {
        private readonly SqliteConnection connection;
        private readonly SqliteCommand command;
        private readonly SqliteParameter key;
        private readonly SqliteParameter type;
        private readonly SqliteParameter value;

        public RawUpsert(string path)
        {
            // Without pooling, Dispose really closes the file, so that the folder can be deleted
            // afterwards.
            connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            connection.Open();
            // The order matters: exclusive locking is set before WAL is first used, so SQLite
            // needs no shared-memory file for the WAL index. The table is created without IF NOT
            // EXISTS, so the path must be that of a new database.
            foreach (var sql in new[]
            {
                "PRAGMA locking_mode = EXCLUSIVE;",
                "PRAGMA journal_mode = WAL;",
                "PRAGMA synchronous = NORMAL;",
                "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, " +
                "type TEXT NOT NULL CHECK (type IN ('int', 'float', 'string')), value) WITHOUT ROWID;",
            })
            {
                using var setup = connection.CreateCommand();
                setup.CommandText = sql;
                setup.ExecuteNonQuery();
            }

            command = connection.CreateCommand();
            command.CommandText =
                "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
                "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value;";
            key = command.Parameters.Add("$key", SqliteType.Text);
            type = command.Parameters.Add("$type", SqliteType.Text);
            // No type is set, so it follows the value assigned: a long is stored as an integer, a
            // string as text.
            value = command.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
            command.Prepare();
        }

        private SqliteTransaction? transaction;

        public void Begin()
        {
            // Not deferred, so the write lock is taken here rather than at the first upsert. The
            // command must carry the connection's open transaction, or executing it throws.
            transaction = connection.BeginTransaction(deferred: false);
            command.Transaction = transaction;
        }

        public void Commit()
        {
            transaction?.Commit();
            transaction?.Dispose();
            transaction = null;
            command.Transaction = null;
        }

        public void Write(string k, string t, object v)
        {
            key.Value = k;
            type.Value = t;
            value.Value = v;
            command.ExecuteNonQuery();
        }

        public void Dispose()
        {
            command.Dispose();
            connection.Dispose();
        }
    }
}
