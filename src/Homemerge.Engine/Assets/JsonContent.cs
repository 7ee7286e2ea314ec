using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Homemerge.Engine.Assets;

/// <summary>
/// Reads authored JSON data. A folder is read in ordinal file-name order, which is the
/// catalogue order; fields a file names that the record does not have are errors, so a typo
/// is reported instead of silently ignored. Records are read through a source-generated
/// context made with <see cref="NewOptions"/>: reading them by reflection cost most of the start.
/// </summary>
public static class JsonContent
{
    /// <summary>The rules content files are read by: comments and trailing commas allowed, unknown fields refused.</summary>
    public static JsonSerializerOptions NewOptions() => new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    public static List<(string File, T Data)> ReadFolder<T>(string root, string folder, JsonTypeInfo<T> record)
    {
        var dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir)) throw new ContentFileException(folder, "folder", "the folder is missing");
        var files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, (a, b) => string.CompareOrdinal(Path.GetFileName(a), Path.GetFileName(b)));
        var read = new List<(string File, T Data)>(files.Length);
        foreach (var file in files)
        {
            var relative = Relative(root, file);
            read.Add((relative, Read(file, relative, record)));
        }
        return read;
    }

    public static T ReadFile<T>(string root, string relativePath, JsonTypeInfo<T> record) =>
        Read(Path.Combine(root, relativePath), relativePath, record);

    private static T Read<T>(string path, string relativePath, JsonTypeInfo<T> record)
    {
        // A reader made with other options would let a misspelt field pass unnoticed.
        if (record.Options.UnmappedMemberHandling != System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow)
            throw new ArgumentException("content records are read with JsonContent.NewOptions()", nameof(record));
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentFileException(relativePath, "file", "cannot be read: " + e.Message, e);
        }
        try
        {
            return JsonSerializer.Deserialize(text, record)
                ?? throw new ContentFileException(relativePath, "file", "is empty");
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is long line ? $"line {line + 1}" + (string.IsNullOrEmpty(e.Path) ? "" : $", at {e.Path}") : "file";
            throw new ContentFileException(relativePath, where, FirstSentence(e.Message), e);
        }
    }

    private static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
