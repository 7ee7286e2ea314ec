using System.Text.Json;
using System.Text.Json.Serialization;

namespace Homemerge.Desktop.Hosting;

/// <summary>
/// Where the window was and how large, kept in a small file next to the save so the next run
/// opens it the same way. A missing file is a first run; a damaged one is set aside with a warning.
/// </summary>
internal sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Landscape)
{
    public const string FileName = "window.json";

    public bool IsUsable => Width > 0 && Height > 0 && Width < 100_000 && Height < 100_000;

    public static WindowPlacement? Load(string path, Action<string> warn)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var placement = JsonSerializer.Deserialize(File.ReadAllText(path), WindowPlacementJson.Default.WindowPlacement);
            if (placement is { IsUsable: true }) return placement;
            warn($"ignoring the window placement in {path}: the size is not usable");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            warn($"ignoring the window placement in {path}: {ex.Message.ReplaceLineEndings(" ")}");
        }
        return null;
    }

    public void Save(string path, Action<string> warn)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Written aside and moved over, so a crash mid-write leaves the last placement whole.
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(this, WindowPlacementJson.Default.WindowPlacement));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            warn($"cannot keep the window placement in {path}: {ex.Message.ReplaceLineEndings(" ")}");
        }
    }
}

/// <summary>Reads and writes the placement without reflection, which would cost the start some milliseconds.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class WindowPlacementJson : JsonSerializerContext;
