using System.Globalization;
using Homemerge.Engine.Core;

namespace Homemerge.Engine.Storage;

/// <summary>
/// Opens the save "homemerge.db" in a data folder. A file that is damaged or not a save is
/// moved aside, never deleted, and a new empty save takes its place.
/// </summary>
public static class PreferenceStoreOpener
{
    public const string FileName = "homemerge.db";

    /// <summary>How long to wait for a save that a copy of the game is just closing.</summary>
    internal const int DefaultBusyTimeoutSeconds = 2;

    private const string DamagedInfix = ".damaged-";
    private static readonly string[] Companions = ["-wal", "-shm"];

    /// <exception cref="IOException">The save exists but cannot be used now (in use, unreadable folder, newer format); nothing was moved.</exception>
    public static PreferenceStoreOpenResult Open(string dataFolder) => Open(dataFolder, new SystemClock());

    /// <param name="clock">Gives the UTC time stamped into the name of a moved-aside file.</param>
    public static PreferenceStoreOpenResult Open(string dataFolder, IClock clock) =>
        Open(dataFolder, clock, DefaultBusyTimeoutSeconds);

    internal static PreferenceStoreOpenResult Open(string dataFolder, IClock clock, int busyTimeoutSeconds)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        ArgumentNullException.ThrowIfNull(clock);
        var folder = Path.GetFullPath(dataFolder);
        if (File.Exists(folder)) throw new IOException($"The save folder {folder} is a file, not a folder. Choose a folder with --data-dir.");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The save folder {folder} cannot be made ({ex.Message}). Choose another folder with --data-dir.", ex);
        }
        var path = Path.Combine(folder, FileName);

        string reason;
        try
        {
            return new PreferenceStoreOpenResult(new SqlitePreferenceStore(path, busyTimeoutSeconds), null, null);
        }
        catch (InvalidDataException ex)
        {
            reason = ex.Message;
        }

        string movedTo;
        try
        {
            movedTo = MoveAside(path, clock.UtcNow);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The save at {path} is damaged ({reason}) and cannot be moved aside ({ex.Message}); it was left as it is. Free the folder or choose another with --data-dir.", ex);
        }
        return new PreferenceStoreOpenResult(new SqlitePreferenceStore(path, busyTimeoutSeconds), movedTo, reason);
    }

    /// <summary>
    /// Moves the file and its -wal/-shm files to the first free "damaged-" name and returns where
    /// the file went (its WAL's new path when only a WAL was left).
    /// </summary>
    private static string MoveAside(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            var target = path + DamagedInfix + stamp + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            if (Taken(target) || Companions.Any(c => Taken(target + c))) continue;

            // Companions first: a stale WAL left beside the new file would be replayed into it.
            foreach (var companion in Companions)
            {
                if (File.Exists(path + companion)) File.Move(path + companion, target + companion, overwrite: false);
            }
            if (!File.Exists(path)) return target + Companions[0];
            File.Move(path, target, overwrite: false);
            return target;
        }
    }

    private static bool Taken(string path) => File.Exists(path) || Directory.Exists(path);
}
