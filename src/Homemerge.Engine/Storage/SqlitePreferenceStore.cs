using Microsoft.Data.Sqlite;

namespace Homemerge.Engine.Storage;

/// <summary>
/// Preference store in one SQLite file, one row per key holding its type and value. Reads are
/// served from a cache filled at open and kept up to date by every change; changes are held
/// until <see cref="Commit"/> writes them all in one transaction, so a game action (several
/// keys) reaches the file whole or not at all. Open it through <see cref="PreferenceStoreOpener"/>,
/// which handles damaged files.
/// </summary>
/// <remarks>
/// Durability: WAL journal with synchronous=NORMAL. Each commit is written into the WAL file
/// before <see cref="Commit"/> returns, so the operating system holds it even if the game
/// process dies the next instant; only a power cut or OS crash can lose the last few commits,
/// and even then the file stays consistent. synchronous=FULL would add an fsync to every set and cap writes at
/// what the disk can flush, which a power cut does not justify for a game save.
/// The file is held with an exclusive lock: the cache would go stale if a second copy of the
/// game wrote the same save, so that copy is refused instead. Calls may come from any thread.
/// <para>This file holds the store's state, its closing and the SQL helpers the parts share;
/// opening the file, the values, and commits are the other parts.</para>
/// </remarks>
public sealed partial class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    private const long SchemaVersion = 1;
    private const string TableName = "prefs";
    // One row naming this save; every commit touches it, so every transaction in a WAL carries it.
    private const string BindingTable = "save_binding";

    private const string IntType = "int";
    private const string FloatType = "float";
    private const string StringType = "string";

    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly SqliteCommand deleteAll;
    private readonly SqliteCommand touchBinding;
    private readonly SqliteParameter upsertKey;
    private readonly SqliteParameter upsertType;
    private readonly SqliteParameter upsertValue;
    private readonly SqliteParameter deleteKey;
    private readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);
    // Changes since the last commit, by key: a type and value to write, or a null type to delete.
    private readonly Dictionary<string, (string? Type, object? Value)> pending = new(StringComparer.Ordinal);
    private bool pendingDeleteAll;
    // Other tables whose rows go into the same commits (the analytics events).
    private readonly List<ICommitPart> parts = new();
    private readonly Action rowWrittenInCommit;
    private int rowInCommit;
    private readonly Lock gate = new();
    private bool disposed;

    public string DatabasePath { get; }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            try
            {
                // What the last frame changed is kept too.
                if (pending.Count > 0 || pendingDeleteAll || PartsHaveChanges()) Commit();
            }
            catch (IOException)
            {
                // Nothing more can be done while closing; the file holds the last whole commit.
            }
            disposed = true;
            foreach (var part in parts) part.Dispose();
            upsert.Dispose();
            delete.Dispose();
            deleteAll.Dispose();
            touchBinding.Dispose();
            // Closing the last connection checkpoints the WAL back into the main file.
            connection.Dispose();
        }
    }

    private object? Scalar(string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private List<string> Column(string sql, SqliteTransaction transaction)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var values = new List<string>();
        while (reader.Read()) values.Add(reader.IsDBNull(0) ? "" : reader.GetString(0));
        return values;
    }

    private SqliteCommand Prepare(string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Prepare();
        return command;
    }

    private SqliteCommand Prepare(string sql, out SqliteParameter key)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        key = command.Parameters.Add("$key", SqliteType.Text);
        command.Prepare();
        return command;
    }

    private SqliteCommand Prepare(string sql, out SqliteParameter key, out SqliteParameter type, out SqliteParameter value)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        key = command.Parameters.Add("$key", SqliteType.Text);
        type = command.Parameters.Add("$type", SqliteType.Text);
        // No declared type: the binding follows each value's own type (integer, real, text, null).
        value = command.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        command.Prepare();
        return command;
    }
}
