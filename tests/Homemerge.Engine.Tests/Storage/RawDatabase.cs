using Microsoft.Data.Sqlite;

namespace Homemerge.Engine.Tests.Storage;

/// <summary>Plain SQLite access to a save file, bypassing the store, to build or inspect fixtures.</summary>
internal static class RawDatabase
{
    public static void Execute(string path, string sql)
    {
        using var connection = Connect(path);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public static List<string> Keys(string path)
    {
        using var connection = Connect(path);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key FROM prefs;";
        using var reader = command.ExecuteReader();
        var keys = new List<string>();
        while (reader.Read()) keys.Add(reader.GetString(0));
        return keys;
    }

    private static SqliteConnection Connect(string path)
    {
        // Unpooled, so the file is really closed when the test moves on.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }
}
