using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Homemerge.Engine.Storage;

/// <summary>
/// Opening the file: the checks that catch a damaged file, a stray WAL or another save's WAL
/// before SQLite can act on them, the table and the save's id for a new file, loading every
/// value into the cache, and SQLite's errors told as what the player can do about them.
/// </summary>
public sealed partial class SqlitePreferenceStore
{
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

    private readonly List<string> warnings = new();

    /// <summary>Values found unreadable at open (they read as their defaults), one line each.</summary>
    public IReadOnlyList<string> Warnings => warnings;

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
}
