using System.Runtime.InteropServices;

namespace Homemerge.Desktop.Hosting;

/// <summary>
/// Settings the native libraries read from the process environment when they start: set
/// through the C library, since .NET keeps its own copy of the environment on Unix.
/// </summary>
internal static partial class NativeEnvironment
{
    /// <summary>
    /// The game reads keys and clicks, never typed text, so Xlib's compose table (the
    /// dead-key and compose sequences of text input) is left empty: opening the window parses
    /// the locale's table twice, a good part of the window's start. A table the player named
    /// is kept. Called before any other thread starts, as setenv is not safe beside them.
    /// </summary>
    public static void SkipComposeTable()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("XCOMPOSEFILE"))) return;
        try
        {
            SetEnv("XCOMPOSEFILE", "/dev/null", 0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Only the start's speed is lost.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
