namespace Homemerge.Engine.Storage;

/// <summary>Where the save lives: the --data-dir folder when given, else the operating system's place for app data.</summary>
public static class SaveFolder
{
    internal enum OperatingSystemKind
    {
        Linux,
        Windows,
        MacOS,
    }

    /// <summary>
    /// $XDG_DATA_HOME/homemerge (or ~/.local/share/homemerge) on Linux and other Unix systems,
    /// %APPDATA%\Homemerge on Windows, ~/Library/Application Support/Homemerge on macOS.
    /// </summary>
    public static string Default => DefaultFor(
        OperatingSystem.IsWindows() ? OperatingSystemKind.Windows
            : OperatingSystem.IsMacOS() ? OperatingSystemKind.MacOS
            : OperatingSystemKind.Linux,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>The override as a full path when one is given, otherwise <see cref="Default"/>.</summary>
    public static string Resolve(string? dataDirOverride) =>
        string.IsNullOrWhiteSpace(dataDirOverride) ? Default : Path.GetFullPath(dataDirOverride);

    internal static string DefaultFor(
        OperatingSystemKind os, Func<string, string?> environment, string home, string applicationData)
    {
        switch (os)
        {
            case OperatingSystemKind.Windows:
                return Path.Combine(applicationData, "Homemerge");
            case OperatingSystemKind.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Homemerge");
            default:
                // The base directory rules ignore a relative XDG_DATA_HOME as if it were unset.
                var xdg = environment("XDG_DATA_HOME");
                return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                    ? Path.Combine(xdg, "homemerge")
                    : Path.Combine(home, ".local", "share", "homemerge");
        }
    }
}
