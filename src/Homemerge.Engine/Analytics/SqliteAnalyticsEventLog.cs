/*
 * Queues events in memory and moves them to the save's table when the store commits. Append only
 * adds to the pending list; Attach prepares the table and the two commands, Write inserts the
 * pending events and prunes old rows inside the given transaction, and Committed then takes the
 * written events off the list. Attach has to come before Write. ReadLast joins the saved rows with
 * what is still pending, while the static Read needs only a connection. The gate guards the
 * pending list and the count of events being written.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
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
    /// Attach compares these with the table's columns, order included. They must match its CREATE
    /// TABLE text, or each attach would set the table aside again.
    /// </summary>
    private static readonly string[] Columns = ["id", "time", "name", "value", "parameters"];

    private readonly SqlitePreferenceStore store;
    private readonly List<AnalyticsEvent> pending = new();
    private readonly ArrayBufferWriter<byte> json = new();
    private readonly Lock gate = new();
    private readonly List<string> warnings = new();
    /// <summary>
    /// How many events at the front of the pending list the latest Write took; Committed removes
    /// that many.
    /// </summary>
    private int writing;
    private SqliteCommand? insert;
    private SqliteCommand? prune;
    private SqliteParameter? timeParameter;
    private SqliteParameter? nameParameter;
    private SqliteParameter? valueParameter;
    private SqliteParameter? parametersParameter;

    public SqliteAnalyticsEventLog(SqlitePreferenceStore store, int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        this.store = store;
        Capacity = capacity;
    }

    public int Capacity { get; }

    /// <summary>What attaching found and mended (a table it could not use, set aside), one line each.</summary>
    public IReadOnlyList<string> Warnings => warnings;

    public void Append(AnalyticsEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        lock (gate) pending.Add(e);
    }

    public IReadOnlyList<AnalyticsEvent> ReadLast(int count)
    {
        // SQLite takes a negative LIMIT as no limit, so such a count must not reach the query.
        if (count <= 0) return Array.Empty<AnalyticsEvent>();
        return store.Query(connection =>
        {
            var saved = Read(connection, count);
            lock (gate)
            {
                // Pending events are newer than the saved rows, so they go last. With a count of
                // 3, 3 rows and 2 pending make 5; the first 2 are skipped, leaving one row and
                // both pending events.
                saved.AddRange(pending);
                return saved.Skip(Math.Max(0, saved.Count - count)).ToArray();
            }
        });
    }

    bool ICommitPart.HasChanges
    {
        get
        {
            lock (gate) return pending.Count > 0;
        }
    }

    void ICommitPart.Attach(SqliteConnection connection, SqliteTransaction transaction)
    {
        var columns = new List<string>();
        using (var info = connection.CreateCommand())
        {
            info.Transaction = transaction;
            // A missing table gives no rows here, so an empty column list means there is nothing
            // to set aside.
            info.CommandText = $"SELECT name FROM pragma_table_info('{TableName}');";
            using var reader = info.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0));
        }
        if (columns.Count > 0 && !columns.SequenceEqual(Columns))
        {
            // Not ours to read: kept under another name, never dropped.
            var aside = FreeName(connection, transaction);
            // The rename must come before the create: IF NOT EXISTS would otherwise keep the old
            // table, and the inserts would meet the wrong columns.
            Execute(connection, transaction, $"ALTER TABLE {TableName} RENAME TO {aside};");
            warnings.Add($"The table {TableName} in the save had the columns {string.Join(", ", columns)}; it was kept as {aside} and a new one started.");
        }
        // The inserts leave out id, so SQLite numbers each row one above the highest; reading and
        // pruning rely on that order.
        Execute(connection, transaction,
            $"CREATE TABLE IF NOT EXISTS {TableName} (id INTEGER PRIMARY KEY, time TEXT NOT NULL, name TEXT NOT NULL, value REAL, parameters TEXT NOT NULL);");

        // Both commands are built once and reused by each Write, which only changes the parameter
        // values and the transaction.
        insert = connection.CreateCommand();
        insert.CommandText = $"INSERT INTO {TableName} (time, name, value, parameters) VALUES ($time, $name, $value, $parameters);";
        timeParameter = insert.Parameters.Add("$time", SqliteType.Text);
        nameParameter = insert.Parameters.Add("$name", SqliteType.Text);
        valueParameter = insert.Parameters.Add("$value", SqliteType.Real);
        parametersParameter = insert.Parameters.Add("$parameters", SqliteType.Text);
        prune = connection.CreateCommand();
        // With a capacity of 100 and a highest id of 250, ids up to 150 go and 151 to 250 stay. In
        // an empty table max(id) is null and nothing is deleted.
        prune.CommandText = $"DELETE FROM {TableName} WHERE id <= (SELECT max(id) FROM {TableName}) - {Capacity.ToString(CultureInfo.InvariantCulture)};";
    }

    void ICommitPart.Write(SqliteTransaction transaction, Action rowWritten)
    {
        AnalyticsEvent[] batch;
        lock (gate)
        {
            // The batch is copied under the lock and written outside it, so Append does not wait
            // for the database. Events added meanwhile are left for a later Write.
            writing = pending.Count;
            batch = pending.ToArray();
        }
        insert!.Transaction = prune!.Transaction = transaction;
        try
        {
            foreach (var e in batch)
            {
                timeParameter!.Value = FormatTime(e.Time);
                nameParameter!.Value = e.Name;
                valueParameter!.Value = e.Value is float v ? (double)v : DBNull.Value;
                parametersParameter!.Value = ToJson(e.Parameters);
                insert.ExecuteNonQuery();
                rowWritten();
            }
            // Runs after the inserts and in their transaction, so new events and the removal of
            // old ones are saved together.
            prune.ExecuteNonQuery();
        }
        finally
        {
            // The commands outlive the transaction, so they let go of it even when a write throws.
            insert.Transaction = prune.Transaction = null;
        }
    }

    void ICommitPart.Committed()
    {
        lock (gate)
        {
            // Events leave the list only here, so a batch that was not committed stays pending for
            // the next Write. Append adds at the end, so the written ones are in front: 3 written
            // and 1 added since leaves that 1.
            pending.RemoveRange(0, Math.Min(writing, pending.Count));
            writing = 0;
        }
    }

    public void Dispose()
    {
        insert?.Dispose();
        prune?.Dispose();
    }

    /// <summary>The last <paramref name="count"/> rows of the table, oldest first; empty when there is no table.</summary>
    internal static List<AnalyticsEvent> Read(SqliteConnection connection, int count)
    {
        var events = new List<AnalyticsEvent>();
        using (var exists = connection.CreateCommand())
        {
            // Attach may not have run on this connection, so a save without the table reads as
            // empty instead of failing.
            exists.CommandText = $"SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = '{TableName}';";
            if (Convert.ToInt64(exists.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return events;
        }
        using var command = connection.CreateCommand();
        // Descending order lets LIMIT pick the newest rows: from ids 1 to 5 a count of 2 gives 5,
        // 4, which the reversal turns into 4, 5.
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
    /// SQLite can hold another type than the column declares, so any value is turned into text, and
    /// null into an empty one.
    /// </summary>
    private static string Text(SqliteDataReader reader, int column) =>
        reader.IsDBNull(column) ? "" : Convert.ToString(reader.GetValue(column), CultureInfo.InvariantCulture) ?? "";

    /// <summary>
    /// A value that is neither a number nor text that parses as one becomes null, and the event is
    /// still returned.
    /// </summary>
    private static float? ToFloat(object value) => value switch
    {
        double d => (float)d,
        long l => l,
        _ => float.TryParse(Convert.ToString(value, CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null,
    };

    /// <summary>
    /// Written in UTC to the millisecond; finer digits are cut off, not rounded.
    /// </summary>
    private static string FormatTime(DateTime time) =>
        time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// A time that does not parse becomes DateTime.MinValue, so one bad row does not stop the read.
    /// </summary>
    private static DateTime ParseTime(string text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
            ? t
            : DateTime.MinValue;

    private string ToJson(EventParameters parameters)
    {
        // The buffer is shared between calls and must be emptied first, or the previous event's
        // text would come before this one.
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
        // Read only after the writer is disposed, since disposing flushes its last bytes into the
        // buffer.
        return Encoding.UTF8.GetString(json.WrittenSpan);
    }

    /// <summary>The parameters of a row; text that is not an object of them is kept whole under "?" rather than lost.</summary>
    private static EventParameters FromJson(string text)
    {
        var parameters = new EventParameters();
        try
        {
            using var doc = JsonDocument.Parse(text);
            // Thrown to reach the catch below, so valid JSON of another kind, such as an array, is
            // kept the same way as broken text.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException();
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                var v = property.Value;
                // Only whole numbers in int range stay numbers; 2.5 or 3000000000 is kept as its
                // raw text. Set, unlike Add, accepts a repeated name, and the last value wins.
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
        // Tries the suffixes 1, 2, 3 and so on until one is free, so tables set aside earlier are
        // kept. The check covers all schema entries, since indexes and views share the names.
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
        // Microsoft.Data.Sqlite refuses a command that does not carry the connection's open
        // transaction.
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
