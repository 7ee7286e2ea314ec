/*
 * Buffers analytics events in memory and saves them in a table, inside a transaction handed in
 * through ICommitPart. Append only adds to the pending list; Write inserts a snapshot of it and
 * trims the table, after which Committed removes that batch from the list, or Refused drops it and
 * tries to start a fresh table. Attach has to come before Write, because it settles what already
 * stands under the table's name, creates the table, counts its rows and builds the two reused
 * commands. The pending list, the size of the batch being written and the unwritable flag are
 * shared under one lock. ReadLast joins saved rows with pending events, while the static Read
 * needs nothing but a connection.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Homemerge.Engine.Analytics;

/// <summary>
/// Events in the table "analytics_events" of the save. An event is held until the frame's
/// commit and written in the same transaction as the frame's preference changes; the table
/// keeps the newest <see cref="Capacity"/> events, so the save does not grow without end.
/// </summary>
internal sealed class SqliteAnalyticsEventLog : IAnalyticsEventLog, ICommitPart
{
    public const string TableName = "analytics_events";
    public const int DefaultCapacity = AnalyticsEventLogs.DefaultCapacity;
    /// <summary>
    /// Must match CreateSql in names and order. If one changes without the other, the next attach
    /// takes the log's own table for a foreign one and sets it aside.
    /// </summary>
    private static readonly string[] Columns = ["id", "time", "name", "value", "parameters"];

    private readonly SqlitePreferenceStore store;
    /// <summary>
    /// Oldest first. Events stay here while they are being written, so a commit that ends in
    /// neither Committed nor Refused leaves them for the next one.
    /// </summary>
    private readonly List<AnalyticsEvent> pending = new();
    /// <summary>
    /// One buffer reused by ToJson for each event, so ToJson must not run twice at the same time.
    /// </summary>
    private readonly ArrayBufferWriter<byte> json = new();
    private readonly Lock gate = new();
    private readonly List<string> warnings = new();
    /// <summary>
    /// How many events at the front of pending belong to the batch being written. Later events go
    /// behind them, so removing this many from the front removes just the batch.
    /// </summary>
    private int writing;
    // The table refused events and could not be set aside: events stay in memory for the run.
    private bool unwritable;
    /// <summary>
    /// Null until Attach; after that each commit changes only the parameter values.
    /// </summary>
    private SqliteCommand? insert;
    private SqliteCommand? prune;
    private SqliteParameter? timeParameter;
    private SqliteParameter? nameParameter;
    private SqliteParameter? valueParameter;
    private SqliteParameter? parametersParameter;
    private SqliteParameter? excessParameter;
    // Rows in the table as of the last commit (-1: to be counted again), and as the commit being made leaves them (-1: unchanged).
    private long rows;
    /// <summary>
    /// Kept apart from rows so that a write which never reaches Committed leaves the count of saved
    /// rows as it was.
    /// </summary>
    private long rowsAfterCommit = -1;

    /// <summary>
    /// Does not touch the database: the table is checked and made in Attach.
    /// </summary>
    public SqliteAnalyticsEventLog(SqlitePreferenceStore store, int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        this.store = store;
        Capacity = capacity;
    }

    public int Capacity { get; }

    /// <summary>What attaching found and mended (a table it could not use, set aside) and what commits had to drop, one line each.</summary>
    public IReadOnlyList<string> Warnings => warnings;

    public void Append(AnalyticsEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        lock (gate)
        {
            pending.Add(e);
            // Once the table is given up, no commit empties the list, so it is capped here: with a
            // capacity of 3, adding d to a, b, c leaves b, c, d.
            if (unwritable && pending.Count > Capacity) pending.RemoveAt(0);
        }
    }

    public IReadOnlyList<AnalyticsEvent> ReadLast(int count)
    {
        if (count <= 0) return Array.Empty<AnalyticsEvent>();
        return store.Query(connection =>
        {
            var saved = Read(connection, count);
            lock (gate)
            {
                // Pending events are newer than any saved row, so they go last and the surplus is
                // cut from the front. With count 3, saved a, b, c and pending d, e, two are
                // skipped and c, d, e remain.
                saved.AddRange(pending);
                return saved.Skip(Math.Max(0, saved.Count - count)).ToArray();
            }
        });
    }

    bool ICommitPart.HasChanges
    {
        get
        {
            // Once the table is given up, pending events no longer count as changes, as they are
            // to stay in memory.
            lock (gate) return pending.Count > 0 && !unwritable;
        }
    }

    void ICommitPart.Attach(SqliteConnection connection, SqliteTransaction transaction)
    {
        // The name has to be cleared first: CREATE TABLE IF NOT EXISTS does nothing when a table
        // or view already has it, and the inserts would then go to the wrong object.
        var kind = KindOfName(connection, transaction);
        if (kind == "view") SetViewAside(connection, transaction);
        else if (kind == "table") CheckTable(connection, transaction);
        Execute(connection, transaction, CreateSql(TableName));
        // Counted once here and carried forward by the commits, which saves a count of the whole
        // table in each of them.
        rows = Count(connection, transaction);

        insert = connection.CreateCommand();
        insert.CommandText = $"INSERT INTO {TableName} (time, name, value, parameters) VALUES ($time, $name, $value, $parameters);";
        timeParameter = insert.Parameters.Add("$time", SqliteType.Text);
        nameParameter = insert.Parameters.Add("$name", SqliteType.Text);
        valueParameter = insert.Parameters.Add("$value", SqliteType.Real);
        parametersParameter = insert.Parameters.Add("$parameters", SqliteType.Text);
        prune = connection.CreateCommand();
        // The oldest rows by order, however their ids run: only the newest Capacity stay.
        prune.CommandText = $"DELETE FROM {TableName} WHERE id IN (SELECT id FROM {TableName} ORDER BY id LIMIT $excess);";
        excessParameter = prune.Parameters.Add("$excess", SqliteType.Integer);
    }

    private static string CreateSql(string table, string temporary = "") =>
        $"CREATE {temporary}TABLE IF NOT EXISTS {table} (id INTEGER PRIMARY KEY, time TEXT NOT NULL, name TEXT NOT NULL, value REAL, parameters TEXT NOT NULL);";

    /// <summary>A table that is not ours to write (other columns, triggers of someone else) is set aside; ids that cannot grow are numbered again.</summary>
    private void CheckTable(SqliteConnection connection, SqliteTransaction transaction)
    {
        var columns = Texts(connection, transaction, $"SELECT name FROM pragma_table_info('{TableName}');");
        // Names and order are compared but not types, so Read has to cope with values of another
        // type.
        if (!columns.SequenceEqual(Columns))
        {
            // Not ours to read: kept under another name, never dropped.
            var aside = SetTableAside(connection, transaction);
            warnings.Add($"The table {TableName} in the save had the columns {string.Join(", ", columns)}; it was kept as {aside} and a new one started.");
            return;
        }
        // The game makes no triggers: one there may refuse or change every event written.
        var triggers = Texts(connection, transaction, "SELECT name FROM sqlite_schema WHERE type = 'trigger' AND tbl_name = $name;", TableName);
        if (triggers.Count > 0)
        {
            // Renaming a table takes its triggers along, so the new table starts without them.
            var aside = SetTableAside(connection, transaction);
            warnings.Add($"The table {TableName} in the save had the triggers {string.Join(", ", triggers)}; it was kept as {aside} with them and a new one started.");
            return;
        }
        using var max = connection.CreateCommand();
        max.Transaction = transaction;
        max.CommandText = $"SELECT max(id) FROM {TableName};";
        // An empty table gives DBNull here, which is not a long, so nothing is renumbered. The
        // limit of 2^62 is about half the largest id, which leaves as many ids again before SQLite
        // runs out.
        if (max.ExecuteScalar() is long highest && highest >= RenumberFrom)
        {
            Renumber(connection, transaction);
            warnings.Add($"The events in the table {TableName} had ids up to {highest.ToString(CultureInfo.InvariantCulture)}, after which new ones cannot follow in order; they were numbered again from 1.");
        }
    }

    /// <summary>
    /// Ids this high are never reached by counting. Past the largest one SQLite gives new rows
    /// random ids, which would make them read as older than the rows before them.
    /// </summary>
    private const long RenumberFrom = 1L << 62;

    /// <summary>The same rows in the same order, with ids from 1.</summary>
    private static void Renumber(SqliteConnection connection, SqliteTransaction transaction)
    {
        const string copy = "temp." + TableName + "_renumbered";
        // A temporary table lives as long as its connection, and the CREATE below would keep the
        // rows of a leftover one.
        Execute(connection, transaction, $"DROP TABLE IF EXISTS {copy};");
        Execute(connection, transaction, CreateSql(copy, "TEMP "));
        // Leaving out the id lets SQLite number the rows from 1 in the order they are inserted:
        // ids 5 and 2^62 become 1 and 2.
        Execute(connection, transaction, $"INSERT INTO {copy} (time, name, value, parameters) SELECT time, name, value, parameters FROM {TableName} ORDER BY id;");
        // The old rows must go first, or they would stay beside their copies and could clash with
        // the new ids.
        Execute(connection, transaction, $"DELETE FROM {TableName};");
        Execute(connection, transaction, $"INSERT INTO {TableName} SELECT id, time, name, value, parameters FROM {copy};");
        Execute(connection, transaction, $"DROP TABLE {copy};");
    }

    /// <summary>A view cannot be renamed: its definition and its triggers are kept as rows of a table under a free name.</summary>
    private void SetViewAside(SqliteConnection connection, SqliteTransaction transaction)
    {
        var aside = FreeName(connection, transaction);
        Execute(connection, transaction, $"CREATE TABLE {aside} (type TEXT, name TEXT, sql TEXT);");
        using (var keep = connection.CreateCommand())
        {
            keep.Transaction = transaction;
            // In sqlite_schema both a view and its triggers carry the view's name in tbl_name, so
            // one query finds them all. It has to run before the DROP, which removes the triggers
            // with the view.
            keep.CommandText = $"INSERT INTO {aside} SELECT type, name, sql FROM sqlite_schema WHERE tbl_name = $name;";
            keep.Parameters.AddWithValue("$name", TableName);
            keep.ExecuteNonQuery();
        }
        Execute(connection, transaction, $"DROP VIEW {TableName};");
        warnings.Add($"The save had a view named {TableName} where its table belongs; its definition was kept in {aside} and a new table started.");
    }

    private static string SetTableAside(SqliteConnection connection, SqliteTransaction transaction)
    {
        var aside = FreeName(connection, transaction);
        // SQL cannot take a table name as a parameter, so it is put into the text; it is made only
        // of a constant and a number.
        Execute(connection, transaction, $"ALTER TABLE {TableName} RENAME TO {aside};");
        return aside;
    }

    void ICommitPart.Write(SqliteTransaction transaction, Action rowWritten)
    {
        AnalyticsEvent[] batch;
        lock (gate)
        {
            // The size and the copy are taken under one lock so that they agree. The inserts then
            // run outside it, and Append does not wait for the database.
            writing = pending.Count;
            batch = pending.ToArray();
        }
        // After a refusal the table may have been set aside, or that may have been rolled back.
        if (rows < 0) rows = Count(transaction.Connection!, transaction);
        // Microsoft.Data.Sqlite refuses a command whose transaction is not the one open on its
        // connection, so the shared commands are bound for this commit only.
        insert!.Transaction = prune!.Transaction = transaction;
        try
        {
            foreach (var e in batch)
            {
                timeParameter!.Value = FormatTime(e.Time);
                nameParameter!.Value = e.Name;
                // A missing value needs DBNull, as a null counts as a parameter that was not set.
                // Widening a float to double is exact, so the cast in ToFloat gives the same float
                // back.
                valueParameter!.Value = e.Value is float v ? (double)v : DBNull.Value;
                parametersParameter!.Value = ToJson(e.Parameters);
                insert.ExecuteNonQuery();
                rowWritten();
            }
            // With a capacity of 10,000, 9,998 rows and a batch of 5, this is 10,003: the 3 oldest
            // rows are deleted and 10,000 remain. A batch larger than the capacity loses its own
            // oldest events in the same way.
            var after = rows + batch.Length;
            if (after > Capacity)
            {
                excessParameter!.Value = after - Capacity;
                prune.ExecuteNonQuery();
                after = Capacity;
            }
            // Set only after every insert and the pruning went through; an exception on the way
            // leaves it untouched.
            rowsAfterCommit = after;
        }
        finally
        {
            insert.Transaction = prune.Transaction = null;
        }
    }

    /// <summary>
    /// Needs the transaction still open, as the table is replaced within it. Only the refused batch
    /// is dropped; events appended since then stay pending.
    /// </summary>
    void ICommitPart.Refused(SqliteTransaction transaction, SqliteException error)
    {
        int dropped;
        lock (gate)
        {
            dropped = Math.Min(writing, pending.Count);
            pending.RemoveRange(0, dropped);
            writing = 0;
        }
        rowsAfterCommit = -1;
        // The name may now belong to another table, so the old count means nothing. With both
        // counts at -1, Committed leaves rows alone and the next Write counts again.
        rows = -1;
        var connection = transaction.Connection!;
        string mended;
        const string savepoint = "aside";
        // The savepoint limits a failure to the rename and the new table; the other changes in the
        // transaction survive it.
        transaction.Save(savepoint);
        try
        {
            var aside = SetTableAside(connection, transaction);
            Execute(connection, transaction, CreateSql(TableName));
            transaction.Release(savepoint);
            mended = $"the table was kept as {aside} and a new one started";
        }
        catch (SqliteException ex)
        {
            transaction.Rollback(savepoint);
            // Rolling back to a savepoint undoes its changes but leaves it open, so it must be
            // released as well.
            transaction.Release(savepoint);
            // Nothing clears this flag again: from here HasChanges stays false and Append caps the
            // list.
            lock (gate) unwritable = true;
            mended = $"the table could not be set aside ({ex.Message}), so the events of this run are kept in memory only";
        }
        var warning = $"The table {TableName} refused {dropped.ToString(CultureInfo.InvariantCulture)} events ({error.Message}); they were dropped and {mended}.";
        warnings.Add(warning);
        DebugLog.LogWarning(warning);
    }

    void ICommitPart.Committed()
    {
        lock (gate)
        {
            // Takes away only what was written: if 3 events were written and 2 came in meanwhile,
            // those 2 wait for the next commit.
            pending.RemoveRange(0, Math.Min(writing, pending.Count));
            writing = 0;
        }
        // Still -1 when no batch was written or the batch was refused; rows then keeps its value.
        if (rowsAfterCommit >= 0) rows = rowsAfterCommit;
        rowsAfterCommit = -1;
    }

    private static long Count(SqliteConnection connection, SqliteTransaction transaction)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = $"SELECT count(*) FROM {TableName};";
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        // The commands are null if Attach never got as far as making them. The store is not
        // disposed, as it was passed in.
        insert?.Dispose();
        prune?.Dispose();
    }

    /// <summary>The last <paramref name="count"/> rows of the table, oldest first; empty when there is no table.</summary>
    internal static List<AnalyticsEvent> Read(SqliteConnection connection, int count)
    {
        var events = new List<AnalyticsEvent>();
        using (var exists = connection.CreateCommand())
        {
            // A save without the table gives an empty list instead of an SQL error; a view of that
            // name does not count.
            exists.CommandText = $"SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = '{TableName}';";
            if (Convert.ToInt64(exists.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return events;
        }
        using var command = connection.CreateCommand();
        // Descending order makes LIMIT pick the newest rows, and the list is reversed afterwards:
        // of ids 1 to 5 with count 2, it reads 5, 4 and returns 4, 5.
        command.CommandText = $"SELECT time, name, value, parameters FROM {TableName} ORDER BY id DESC LIMIT $count;";
        command.Parameters.AddWithValue("$count", count);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var time = ParseTime(Text(reader, 0));
            var name = Text(reader, 1);
            float? value = reader.IsDBNull(2) ? null : ToFloat(reader.GetValue(2));
            events.Add(new AnalyticsEvent(time, name, value, FromJson(Text(reader, 3))));
        }
        events.Reverse();
        return events;
    }

    /// <summary>
    /// A SQLite column can hold values of other types than declared, so the value is converted
    /// rather than read as a string.
    /// </summary>
    private static string Text(SqliteDataReader reader, int column) =>
        reader.IsDBNull(column) ? "" : Convert.ToString(reader.GetValue(column), CultureInfo.InvariantCulture) ?? "";

    /// <summary>
    /// Text that is not a number, or any other value that cannot be parsed, gives null, so one odd
    /// row does not stop the reading.
    /// </summary>
    private static float? ToFloat(object value) => value switch
    {
        double d => (float)d,
        long l => l,
        _ => float.TryParse(Convert.ToString(value, CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null,
    };

    /// <summary>
    /// Keeps milliseconds and cuts the rest: 12:00:00.1239 is stored as 12:00:00.123. A time of
    /// unspecified kind is taken as local by ToUniversalTime.
    /// </summary>
    private static string FormatTime(DateTime time) =>
        time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// A time without a zone is read as UTC. Text that is no time gives DateTime.MinValue, so the
    /// event is still returned.
    /// </summary>
    private static DateTime ParseTime(string text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
            ? t
            : DateTime.MinValue;

    private string ToJson(EventParameters parameters)
    {
        json.Clear();
        using (var writer = new Utf8JsonWriter(json))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in parameters)
            {
                switch (value)
                {
                    case null:
                        writer.WriteNull(key);
                        break;
                    // Numbers and texts are written differently so that FromJson can tell them
                    // apart: 5 comes back as an int, "5" as a text.
                    case int i:
                        writer.WriteNumber(key, i);
                        break;
                    default:
                        writer.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture));
                        break;
                }
            }
            writer.WriteEndObject();
        }
        // Read only after the writer's using block has ended, because disposing the writer flushes
        // its last bytes into the buffer.
        return Encoding.UTF8.GetString(json.WrittenSpan);
    }

    /// <summary>The parameters of a row; text that is not an object of them is kept whole under "?" rather than lost.</summary>
    private static EventParameters FromJson(string text)
    {
        var parameters = new EventParameters();
        try
        {
            using var doc = JsonDocument.Parse(text);
            // Sends valid JSON of another shape to the same catch as broken text: [1] comes back
            // as the text [1] under "?".
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException();
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                var v = property.Value;
                // Only numbers that fit an int stay numbers; 2.5 or 3000000000 end up as their raw
                // text in the last branch. Set is used because a repeated key would make Add throw
                // an ArgumentException, which is not caught here; the last value wins.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) parameters.Set(property.Name, i);
                else if (v.ValueKind == JsonValueKind.String) parameters.Set(property.Name, v.GetString());
                else if (v.ValueKind == JsonValueKind.Null) parameters.Set(property.Name, (string?)null);
                else parameters.Set(property.Name, v.GetRawText());
            }
        }
        catch (JsonException)
        {
            parameters = new EventParameters { { "?", text } };
        }
        return parameters;
    }

    private static string FreeName(SqliteConnection connection, SqliteTransaction transaction)
    {
        // Counts up to the first number whose name nothing in the schema uses, so tables set aside
        // earlier are kept: with _1 taken, the result ends in _2.
        for (var n = 1; ; n++)
        {
            var name = TableName + "_unreadable_" + n.ToString(CultureInfo.InvariantCulture);
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = "SELECT count(*) FROM sqlite_schema WHERE name = $name;";
            command.Parameters.AddWithValue("$name", name);
            if (Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return name;
        }
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static List<string> Texts(SqliteConnection connection, SqliteTransaction transaction, string sql, string? name = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        if (name != null) command.Parameters.AddWithValue("$name", name);
        using var reader = command.ExecuteReader();
        // Everything is read into a list so that the reader is closed before a caller renames or
        // drops a table.
        var values = new List<string>();
        while (reader.Read()) values.Add(reader.IsDBNull(0) ? "" : reader.GetString(0));
        return values;
    }

    /// <summary>What the save holds under the table's name: "table", "view", something else, or null for nothing.</summary>
    private static string? KindOfName(SqliteConnection connection, SqliteTransaction transaction) =>
        Texts(connection, transaction, "SELECT type FROM sqlite_schema WHERE name = $name;", TableName).FirstOrDefault();
}
