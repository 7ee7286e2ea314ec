using Microsoft.Data.Sqlite;

namespace Homemerge.Engine.Storage;

/// <summary>
/// Rows of a table of its own that travel in the save's commits, so that they reach the file
/// together with the frame's preference changes, or not at all.
/// </summary>
internal interface ICommitPart : IDisposable
{
    /// <summary>Makes or checks its tables, inside a transaction of the store; its commands belong to <paramref name="connection"/>.</summary>
    void Attach(SqliteConnection connection, SqliteTransaction transaction);

    bool HasChanges { get; }

    /// <summary>Writes the rows held since the last commit inside the commit's transaction, telling <paramref name="rowWritten"/> after each.</summary>
    void Write(SqliteTransaction transaction, Action rowWritten);

    /// <summary>
    /// Its table refused the rows of this commit (<see cref="Write"/> threw <paramref name="error"/>,
    /// and what it wrote was rolled back): they are dropped, so that the preference changes of the
    /// commit still land, and the part may mend its table inside <paramref name="transaction"/>.
    /// </summary>
    void Refused(SqliteTransaction transaction, SqliteException error);

    /// <summary>The commit that wrote them is durable: they are no longer held.</summary>
    void Committed();
}
