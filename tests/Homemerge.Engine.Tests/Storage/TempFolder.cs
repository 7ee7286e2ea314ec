/*
 * Gives each test a directory of its own under a random name, so tests can't meet in the same
 * files. File only joins a name to the path and creates nothing.
 */
namespace Homemerge.Engine.Tests.Storage;

/// <summary>A fresh folder under the temp path, removed with everything in it on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "homemerge-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() =>
        Directory.GetFileSystemEntries(Path).Select(p => System.IO.Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        // The check lets a repeated dispose pass.
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}
