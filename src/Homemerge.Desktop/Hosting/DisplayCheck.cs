using static Homemerge.Desktop.Hosting.Xlib;

namespace Homemerge.Desktop.Hosting;

/// <summary>
/// Whether the window can be opened at all. On Linux raylib's window library (built for X11
/// alone) crashes the process instead of failing when there is no X display, when it cannot
/// reach it, or when the display has no OpenGL (GLX): each is asked here first, on a
/// connection of our own, so the player reads one line instead of a crash.
/// </summary>
internal static unsafe class DisplayCheck
{
    // Below this no OpenGL visual is offered (an 8-bit screen has none); 16 bits still draws.
    private const int LeastDepth = 16;

    /// <summary>Null when the window can be tried, else what stands in the way, in one line.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            var wayland = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "" : "; on Wayland the game needs XWayland";
            return $"no display to open the window on (DISPLAY is not set{wayland}); start it from a desktop session, or under xvfb-run";
        }
        nint display;
        try
        {
            display = XOpenDisplay(null);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"cannot open a window: the X11 library ({Library}) is missing; install libx11-6";
        }
        if (display == 0) return $"cannot reach the display {name}; start the game from a desktop session, or under xvfb-run";
        try
        {
            if (XQueryExtension(display, "GLX", out _, out _, out _) == 0)
                return $"the display {name} has no OpenGL (its X server offers no GLX); start the game on a desktop with OpenGL, or under xvfb-run with a 24-bit screen: xvfb-run -s \"-screen 0 1280x1024x24\"";
            if (DeepestColourVisual(display) < LeastDepth)
                return $"the display {name} has no colour visual of {LeastDepth} bits or more for OpenGL; use a 24-bit screen (xvfb-run -s \"-screen 0 1280x1024x24\")";
            return null;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>The most bits of any true or direct colour visual of the default screen.</summary>
    private static int DeepestColourVisual(nint display)
    {
        var template = new XVisualInfo { screen = XDefaultScreen(display) };
        var visuals = XGetVisualInfo(display, (nint)VisualScreenMask, &template, out var count);
        if (visuals == null) return 0;
        try
        {
            var deepest = 0;
            for (var i = 0; i < count; i++)
                if (visuals[i].@class is TrueColor or DirectColor) deepest = Math.Max(deepest, visuals[i].depth);
            return deepest;
        }
        finally
        {
            XFree(visuals);
        }
    }
}
