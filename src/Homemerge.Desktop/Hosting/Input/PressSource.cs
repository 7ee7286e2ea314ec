using Raylib_cs;

namespace Homemerge.Desktop.Hosting.Input;

/// <summary>Picks the platform's source of every mouse press, once the window is open.</summary>
internal static class PressSource
{
    /// <summary>The source for the open window; null, with the reason, where there is none (macOS, a failure).</summary>
    public static unsafe IPressSource? Open(out string problem)
    {
        // A way back to raylib's frame state alone, should a platform's events ever misbehave.
        if (Environment.GetEnvironmentVariable("HOMEMERGE_PRESS_EVENTS") == "0")
        {
            problem = "switched off (HOMEMERGE_PRESS_EVENTS=0)";
            return null;
        }
        // raylib's handle is the HWND on Windows, but the window library's own object on Linux,
        // which is of no use to Xlib: the X11 source finds the window by this process's id.
        if (OperatingSystem.IsWindows()) return Win32PressSource.Open((nint)Raylib.GetWindowHandle(), out problem);
        if (OperatingSystem.IsLinux()) return X11PressSource.Open(out problem);
        problem = "this platform has no source of every mouse press yet";
        return null;
    }
}
