using System.Globalization;
using System.Text;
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
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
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

    /// <summary>Opens or creates the file.</summary>
    /// <exception cref="InvalidDataException">The file is damaged or not a save of this game.</exception>
    /// <exception cref="IOException">The file cannot be used now (locked, unreadable, newer version); it is untouched.</exception>
    /// <param name="forPlay">A store the game will write to: it must take a commit now (see <see cref="ProbeCommit"/>).</param>
    internal SqlitePreferenceStore(string databasePath, int busyTimeoutSeconds, bool forPlay = true)
    {
        DatabasePath = databasePath;
        rowWrittenInCommit = () => RowWritten?.Invoke(++rowInCommit);
        // SQLite would delete a WAL it cannot pair with a database, so obvious damage is caught first.
        CheckFileBeforeSqlite(databasePath);
        var mainBinding = BindingOfMainFileAlone(databasePath);
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open (and locked) after Dispose.
            Pooling = false,
            DefaultTimeout = busyTimeoutSeconds,
        }.ToString());
        try
        {
            connection.Open();
            // Until the file has passed the checks, closing must not fold its WAL into it.
            SetCheckpointOnClose(false);
            // Before the first read, so the file lock is taken and kept and no -shm file is used.
            Scalar("PRAGMA locking_mode = EXCLUSIVE;");
            var hasTable = CheckAndLoad();
            // A WAL left from another save would be replayed into this one as if it were its own.
            if (mainBinding != null && Binding() != mainBinding)
                throw new InvalidDataException("The WAL file beside the save belongs to another save.");
            // A new save gets its table and its id in the main file itself, before any WAL exists.
            if (!hasTable) CreateTable();
            EnsureBinding();
            // Only now: switching to WAL rewrites the header of a file that is not yet one.
            UseWal();
            SetCheckpointOnClose(true);

            upsert = Prepare(
                $"INSERT INTO {TableName} (key, type, value) VALUES ($key, $type, $value) " +
                "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value;",
                out upsertKey, out upsertType, out upsertValue);
            delete = Prepare($"DELETE FROM {TableName} WHERE key = $key;", out deleteKey);
            deleteAll = Prepare($"DELETE FROM {TableName};");
            touchBinding = Prepare($"UPDATE {BindingTable} SET commits = commits + 1;");
            if (forPlay) ProbeCommit();
        }
        catch (SqliteException ex)
        {
            connection.Dispose();
            throw Translate(ex);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public string DatabasePath { get; }

    private readonly List<string> warnings = new();

    /// <summary>Values found unreadable at open (they read as their defaults), one line each.</summary>
    public IReadOnlyList<string> Warnings => warnings;

    public int GetInt(string key, int defaultValue = 0) => Read(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Read(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Read(key, defaultValue);

    public void SetInt(string key, int value) => Write(key, IntType, BoxCache.Long(value), BoxCache.Int(value));

    public void SetFloat(string key, float value)
    {
        // SQLite refuses NaN, so it is kept as NULL and read back as NaN.
        if (float.IsNaN(value)) Write(key, FloatType, DBNull.Value, float.NaN);
        else Write(key, FloatType, (double)value, value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var stored = AsStored(value);
        Write(key, StringType, stored, stored);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return cache.ContainsKey(AsStored(key));
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            var stored = AsStored(key);
            cache.Remove(stored);
            pending[stored] = (null, null);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            cache.Clear();
            pending.Clear();
            pendingDeleteAll = true;
        }
    }

    /// <summary>
    /// Copies the file as its last commit left it to the first free name of the form
    /// "homemerge.db.TAG" beside it (changes not yet committed are not in it). SQLite writes the
    /// copy itself, whole and with its WAL folded in, so the copy opens as a save of its own.
    /// </summary>
    public string SetCopyAside(string tag)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(tag);
        if (tag.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) throw new ArgumentException($"\"{tag}\" cannot be part of a file name.", nameof(tag));
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            var target = DatabasePath + "." + tag;
            for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
                target = DatabasePath + "." + tag + "-" + n.ToString(CultureInfo.InvariantCulture);
            try
            {
                using var command = connection.CreateCommand();
                command.CommandText = "VACUUM INTO $target;";
                command.Parameters.AddWithValue("$target", target);
                command.ExecuteNonQuery();
                return target;
            }
            catch (SqliteException ex)
            {
                // A half-written copy is no copy.
                try
                {
                    File.Delete(target);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
                throw new IOException($"The save at {DatabasePath} could not be copied to {target}: {ex.Message}", ex);
            }
        }
    }

    /// <summary>
    /// Told after each row a commit writes, inside its transaction, with the row's number: crash
    /// tests stop the process there to prove that half a commit leaves nothing behind.
    /// </summary>
    public Action<int>? RowWritten { get; set; }

    /// <exception cref="IOException">The file could not take the changes (a full disk); they stay pending for the next commit.</exception>
    public void Commit()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (pending.Count == 0 && !pendingDeleteAll && !PartsHaveChanges()) return;
            SqliteTransaction? transaction = null;
            try
            {
                transaction = connection.BeginTransaction(deferred: false);
                upsert.Transaction = delete.Transaction = deleteAll.Transaction = transaction;
                touchBinding.Transaction = transaction;
                touchBinding.ExecuteNonQuery();
                if (pendingDeleteAll) deleteAll.ExecuteNonQuery();
                rowInCommit = 0;
                foreach (var (key, (type, value)) in pending)
                {
                    if (type == null)
                    {
                        deleteKey.Value = key;
                        delete.ExecuteNonQuery();
                    }
                    else
                    {
                        upsertKey.Value = key;
                        upsertType.Value = type;
                        upsertValue.Value = value;
                        upsert.ExecuteNonQuery();
                    }
                    rowWrittenInCommit();
                }
                foreach (var part in parts)
                    if (part.HasChanges) WritePart(part, transaction);
                transaction.Commit();
                pending.Clear();
                pendingDeleteAll = false;
                foreach (var part in parts) part.Committed();
            }
            catch (SqliteException ex)
            {
                try
                {
                    transaction?.Rollback();
                }
                catch (SqliteException)
                {
                    // The rollback may fail the same way; the transaction is gone either way.
                }
                throw new IOException($"The save at {DatabasePath} could not be written: {ex.Message}", ex);
            }
            finally
            {
                upsert.Transaction = delete.Transaction = deleteAll.Transaction = touchBinding.Transaction = null;
                transaction?.Dispose();
            }
        }
    }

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

    /// <summary>
    /// Adds a table whose rows go into every later commit. Its tables are made in a transaction
    /// that carries the save's id like every commit.
    /// </summary>
    /// <exception cref="IOException">The file could not take the new table.</exception>
    internal void Attach(ICommitPart part)
    {
        ArgumentNullException.ThrowIfNull(part);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            SqliteTransaction? transaction = null;
            try
            {
                transaction = connection.BeginTransaction(deferred: false);
                touchBinding.Transaction = transaction;
                touchBinding.ExecuteNonQuery();
                part.Attach(connection, transaction);
                transaction.Commit();
                parts.Add(part);
            }
            catch (SqliteException ex)
            {
                try
                {
                    transaction?.Rollback();
                }
                catch (SqliteException)
                {
                }
                throw new IOException($"The save at {DatabasePath} could not be extended: {ex.Message}", ex);
            }
            finally
            {
                touchBinding.Transaction = null;
                transaction?.Dispose();
            }
        }
    }

    /// <summary>The attached part of a type, if any.</summary>
    internal T? Part<T>() where T : class, ICommitPart
    {
        lock (gate) return parts.OfType<T>().FirstOrDefault();
    }

    /// <summary>Runs a read of the file under the store's lock, so no commit runs meanwhile.</summary>
    internal T Query<T>(Func<SqliteConnection, T> read)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            try
            {
                return read(connection);
            }
            catch (SqliteException ex)
            {
                throw new IOException($"The save at {DatabasePath} could not be read: {ex.Message}", ex);
            }
        }
    }

    /// <summary>
    /// A part's rows are written under a savepoint of their own: a table that refuses them (a
    /// trigger, a view, a constraint) loses that part's rows, never the commit's preference changes.
    /// </summary>
    private void WritePart(ICommitPart part, SqliteTransaction transaction)
    {
        const string savepoint = "part";
        transaction.Save(savepoint);
        try
        {
            part.Write(transaction, rowWrittenInCommit);
        }
        catch (SqliteException ex) when (IsRefusal(ex))
        {
            transaction.Rollback(savepoint);
            transaction.Release(savepoint);
            part.Refused(transaction, ex);
            return;
        }
        transaction.Release(savepoint);
    }

    /// <summary>
    /// What the table itself refuses. A full disk or a failing file fails the whole commit instead,
    /// and everything in it is tried again with the next one.
    /// </summary>
    private static bool IsRefusal(SqliteException ex) => ex.SqliteErrorCode is
        SQLitePCL.raw.SQLITE_CONSTRAINT or SQLitePCL.raw.SQLITE_ERROR or SQLitePCL.raw.SQLITE_MISMATCH or SQLitePCL.raw.SQLITE_TOOBIG;

    private bool PartsHaveChanges()
    {
        foreach (var part in parts)
            if (part.HasChanges) return true;
        return false;
    }

    private T Read<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return cache.TryGetValue(AsStored(key), out var v) && v is T typed ? typed : defaultValue;
        }
    }

    private void Write(string key, string type, object databaseValue, object cachedValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            var stored = AsStored(key);
            cache[stored] = cachedValue;
            pending[stored] = (type, databaseValue);
        }
    }

    /// <summary>
    /// The string as it reads back after a restart. SQLite keeps UTF-8, where a lone surrogate
    /// becomes U+FFFD; the cache must hold the same text or a key would change on restart.
    /// </summary>
    private static string AsStored(string s) =>
        s.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF') < 0 ? s : Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s));

    private static void CheckFileBeforeSqlite(string path)
    {
        var file = new FileInfo(path);
        if (!file.Exists || file.Length == 0)
        {
            var wal = new FileInfo(path + "-wal");
            if (wal.Exists && wal.Length > 0)
                throw new InvalidDataException("A WAL file was found without the database it belongs to.");
            return;
        }

        Span<byte> header = stackalloc byte[16];
        int read;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }
        if (read < header.Length || !header.SequenceEqual("SQLite format 3\0"u8))
            throw new InvalidDataException("The file is not an SQLite database.");
    }

    private void SetCheckpointOnClose(bool enabled)
    {
        SQLitePCL.raw.sqlite3_db_config(connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, enabled ? 0 : 1, out _);
    }

    /// <summary>Checks the file without writing to it and fills the cache; false when it has no table yet.</summary>
    private bool CheckAndLoad()
    {
        // IMMEDIATE takes the write lock now, so a second copy of the game fails at open.
        using var transaction = connection.BeginTransaction(deferred: false);

        var check = Column("PRAGMA quick_check;", transaction);
        if (check.Count != 1 || check[0] != "ok")
            throw new InvalidDataException($"SQLite integrity check failed: {string.Join("; ", check.Take(3))}");

        var version = Convert.ToInt64(Scalar("PRAGMA user_version;", transaction), CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
        {
            throw new IOException(
                $"The save at {DatabasePath} was written by a newer version of the game (format {version}); it was left untouched. Play it with that version.");
        }

        var columns = Column($"SELECT name FROM pragma_table_info('{TableName}');", transaction);
        var hasTable = columns.Count > 0;
        if (!hasTable)
        {
            var otherTables = Convert.ToInt64(
                Scalar("SELECT count(*) FROM sqlite_schema WHERE name NOT LIKE 'sqlite!_%' ESCAPE '!';", transaction),
                CultureInfo.InvariantCulture);
            if (otherTables > 0)
                throw new InvalidDataException("The file is an SQLite database but holds no preference table.");
        }
        else if (!columns.Contains("key") || !columns.Contains("type") || !columns.Contains("value"))
        {
            throw new InvalidDataException($"The preference table has unexpected columns: {string.Join(", ", columns)}.");
        }
        else
        {
            LoadRows(transaction);
        }

        transaction.Commit();
        return hasTable;
    }

    /// <summary>
    /// The save id in the main file, read without its WAL, when a WAL with frames lies beside it;
    /// null when there is nothing to compare (no WAL, or a file from before save ids).
    /// </summary>
    private static string? BindingOfMainFileAlone(string path)
    {
        var wal = new FileInfo(path + "-wal");
        if (!wal.Exists || wal.Length <= 32 || !File.Exists(path)) return null;
        var copy = Path.Combine(Path.GetTempPath(), "homemerge-binding-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            File.Copy(path, copy);
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using var command = c.CreateCommand();
            command.CommandText = $"SELECT id FROM {BindingTable} LIMIT 1;";
            return command.ExecuteScalar() as string;
        }
        catch (SqliteException)
        {
            // The main file alone does not read: the full checks below will say what is wrong.
            return null;
        }
        finally
        {
            try
            {
                File.Delete(copy);
            }
            catch (IOException)
            {
            }
        }
    }

    private string? Binding()
    {
        var exists = Scalar($"SELECT count(*) FROM sqlite_schema WHERE name = '{BindingTable}';");
        return Convert.ToInt64(exists, CultureInfo.InvariantCulture) == 0 ? null : Scalar($"SELECT id FROM {BindingTable} LIMIT 1;") as string;
    }

    private void EnsureBinding()
    {
        if (Binding() != null) return;
        using var transaction = connection.BeginTransaction(deferred: false);
        Scalar($"CREATE TABLE IF NOT EXISTS {BindingTable} (id TEXT NOT NULL, commits INTEGER NOT NULL);", transaction);
        Scalar($"INSERT INTO {BindingTable} (id, commits) VALUES ('{Guid.NewGuid():N}', 0);", transaction);
        transaction.Commit();
    }

    /// <summary>
    /// One empty commit at open: a save that cannot take another (a full disk, a folder that
    /// cannot be written) is refused before the game starts instead of losing its first action.
    /// </summary>
    private void ProbeCommit()
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        touchBinding.Transaction = transaction;
        try
        {
            touchBinding.ExecuteNonQuery();
            transaction.Commit();
        }
        finally
        {
            touchBinding.Transaction = null;
        }
    }

    private void UseWal()
    {
        var mode = Scalar("PRAGMA journal_mode = WAL;") as string;
        // Where WAL is impossible a rollback journal needs FULL to stay safe for a process crash.
        var wal = string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase);
        Scalar(wal ? "PRAGMA synchronous = NORMAL;" : "PRAGMA synchronous = FULL;");
    }

    private void CreateTable()
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        Scalar(
            $"CREATE TABLE {TableName} (" +
            "key TEXT PRIMARY KEY NOT NULL, " +
            $"type TEXT NOT NULL CHECK (type IN ('{IntType}', '{FloatType}', '{StringType}')), " +
            "value) WITHOUT ROWID;",
            transaction);
        Scalar($"PRAGMA user_version = {SchemaVersion};", transaction);
        transaction.Commit();
    }

    private void LoadRows(SqliteTransaction transaction)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = $"SELECT key, type, typeof(value), value FROM {TableName};";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var type = reader.IsDBNull(1) ? "" : reader.GetString(1);
            var storage = reader.GetString(2);
            object? value = (type, storage) switch
            {
                (IntType, "integer") => ToInt(reader.GetInt64(3)),
                (FloatType, "real") => (float)reader.GetDouble(3),
                (FloatType, "null") => float.NaN,
                (StringType, "text") => reader.GetString(3),
                _ => null,
            };
            // One bad value is not a lost game: it reads as its default until the game writes it again.
            if (value != null) cache[key] = value;
            else if (type == IntType && storage == "integer")
                warnings.Add($"The value of key \"{key}\" is stored as integer {reader.GetInt64(3).ToString(CultureInfo.InvariantCulture)}, which does not fit in an int; it reads as its default.");
            else warnings.Add($"The value of key \"{key}\" is stored as {storage} but marked as \"{type}\"; it reads as its default.");
        }
    }

    private static object? ToInt(long v) => v is >= int.MinValue and <= int.MaxValue ? (int)v : null;

    private Exception Translate(SqliteException ex) => ex.SqliteErrorCode switch
    {
        SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB => new InvalidDataException(ex.Message, ex),
        SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED => new IOException(
            $"The save at {DatabasePath} is in use by another running copy of the game. Close that copy, or choose another folder with --data-dir.", ex),
        SQLitePCL.raw.SQLITE_FULL => new IOException($"The save at {DatabasePath} cannot be written: the disk is full. Free some space and start again.", ex),
        SQLitePCL.raw.SQLITE_READONLY or SQLitePCL.raw.SQLITE_CANTOPEN or SQLitePCL.raw.SQLITE_PERM => new IOException(
            $"The save at {DatabasePath} cannot be opened for writing ({ex.Message}). Check the folder's permissions or choose another with --data-dir.", ex),
        SQLitePCL.raw.SQLITE_IOERR when !FolderTakesFiles(Path.GetDirectoryName(DatabasePath)) => new IOException(
            $"The save at {DatabasePath} cannot be written: its folder does not let the game make files there. Check the folder's permissions or choose another with --data-dir.", ex),
        _ => new IOException($"The save at {DatabasePath} could not be opened: {ex.Message}. Check the disk and the folder, or choose another with --data-dir.", ex),
    };

    /// <summary>Whether a file can be made in the folder (asked only once opening has failed).</summary>
    private static bool FolderTakesFiles(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return true;
        try
        {
            using var probe = new FileStream(Path.Combine(folder, ".homemerge-write-check-" + Guid.NewGuid().ToString("N")),
                FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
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
