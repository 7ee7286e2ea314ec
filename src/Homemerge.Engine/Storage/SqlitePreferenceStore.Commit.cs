using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Homemerge.Engine.Storage;

/// <summary>
/// Writing the held changes to the file in one transaction, with the rows of the attached
/// parts (other tables in the same save), and the copy of the file as its last commit left it.
/// </summary>
public sealed partial class SqlitePreferenceStore
{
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
}
