using Homemerge.Testing;

namespace Homemerge.Game.Tests.Support;

/// <summary>A copy of the shipped content in a temporary folder, for a test that breaks or changes a file of it.</summary>
public static class ContentCopy
{
    /// <summary>Copies every file, or those <paramref name="keep"/> accepts; the caller deletes the folder.</summary>
    public static string make(Func<string, bool>? keep = null)
    {
        var source = HeadlessHost.DefaultContentFolder;
        var target = Path.Combine(Path.GetTempPath(), "hm-content-copy-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            if (keep != null && !keep(file)) continue;
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return target;
    }
}
