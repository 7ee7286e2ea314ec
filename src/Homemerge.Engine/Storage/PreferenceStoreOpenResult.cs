namespace Homemerge.Engine.Storage;

/// <summary>The store that <see cref="PreferenceStoreOpener"/> opened, and what it had to repair.</summary>
public sealed class PreferenceStoreOpenResult
{
    internal PreferenceStoreOpenResult(SqlitePreferenceStore store, string? movedAsidePath, string? damageReason)
    {
        Store = store;
        MovedAsidePath = movedAsidePath;
        DamageReason = damageReason;
        RecoveredMessage = movedAsidePath is null
            ? null
            : $"The save at {store.DatabasePath} could not be read; it was moved to {movedAsidePath} and a new game was started.";
    }

    public SqlitePreferenceStore Store { get; }

    /// <summary>One line to show the player when the save was damaged; null when it opened normally.</summary>
    public string? RecoveredMessage { get; }

    /// <summary>Where the damaged file went; its -wal/-shm files, if any, sit beside it with the same suffixes.</summary>
    public string? MovedAsidePath { get; }

    /// <summary>What SQLite or the checks reported about the damaged file, for the developer log.</summary>
    public string? DamageReason { get; }
}
