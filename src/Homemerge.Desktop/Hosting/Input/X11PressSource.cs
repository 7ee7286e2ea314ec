using System.Numerics;
using System.Runtime.InteropServices;
using static Homemerge.Desktop.Hosting.Xlib;

namespace Homemerge.Desktop.Hosting.Input;

/// <summary>
/// Mouse buttons on X11 from a connection of the game's own: XInput2's raw button events,
/// which the server sends to every client that asks on the root window, alongside the events
/// raylib's connection reads. A raw event has no window or position: a press counts when the
/// game's window is focused and is the one under the pointer, at the pointer's place there.
/// </summary>
internal sealed unsafe class X11PressSource : IPressSource
{
    // Raw events carry the device's button numbers: the pointer mapping (a left-handed mouse) applies.
    private const int MapSize = 256;

    private static nint ownDisplay;
    private static nint previousErrorHandler;

    private readonly nint display;
    private readonly nuint root;
    private readonly nuint window;
    private readonly int inputOpcode;
    private readonly byte[] buttonMap = new byte[MapSize];
    private int mapped;

    private X11PressSource(nint display, nuint root, nuint window, int inputOpcode)
    {
        this.display = display;
        this.root = root;
        this.window = window;
        this.inputOpcode = inputOpcode;
        ReadButtonMap();
    }

    /// <summary>The source for this process's window on the display raylib uses; null, with the reason, when there is none.</summary>
    public static X11PressSource? Open(out string problem)
    {
        problem = "";
        nint display;
        try
        {
            display = XOpenDisplay(null);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "Xlib is not available";
            return null;
        }
        if (display == 0)
        {
            problem = "cannot open the X display";
            return null;
        }
        try
        {
            // Xlib's own handler ends the process on any error: this connection's errors (a
            // window gone while it was looked at) are ignored; raylib's still go to the handler it had.
            ownDisplay = display;
            previousErrorHandler = XSetErrorHandler((nint)(delegate* unmanaged<nint, XErrorEvent*, int>)&OnError);
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
            {
                problem = "the X server has no XInput extension";
                return Fail(display);
            }
            int major = 2, minor = 2;
            // Raw events reach every client, grab or not, from XInput 2.1 on.
            if (XIQueryVersion(display, ref major, ref minor) != Success || major < 2 || major == 2 && minor < 1)
            {
                problem = $"the X server's XInput is {major}.{minor}, raw button events need 2.1";
                return Fail(display);
            }
            var root = XDefaultRootWindow(display);
            var window = FindWindow(display, root, Environment.ProcessId);
            if (window == 0)
            {
                problem = "the game's window is not on the X display (not an X11 session?)";
                return Fail(display);
            }
            var bits = stackalloc byte[4];
            bits[XI_RawButtonPress / 8] |= (byte)(1 << (XI_RawButtonPress % 8));
            bits[XI_RawButtonRelease / 8] |= (byte)(1 << (XI_RawButtonRelease % 8));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            if (XISelectEvents(display, root, &mask, 1) != Success)
            {
                problem = "the X server refused raw button events";
                return Fail(display);
            }
            XSync(display, 0);
            return new X11PressSource(display, root, window, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "the XInput library (libXi) is not available";
            return Fail(display);
        }
    }

    private static X11PressSource? Fail(nint display)
    {
        Close(display);
        return null;
    }

    private static void Close(nint display)
    {
        if (previousErrorHandler != 0) XSetErrorHandler(previousErrorHandler);
        previousErrorHandler = 0;
        ownDisplay = 0;
        XCloseDisplay(display);
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint display, XErrorEvent* error)
    {
        if (display == ownDisplay || previousErrorHandler == 0) return 0;
        return ((delegate* unmanaged<nint, XErrorEvent*, int>)previousErrorHandler)(display, error);
    }

    /// <summary>
    /// The window that names this process in _NET_WM_PID, as the window library marks the
    /// windows it makes: among the root's children (newest, on top, first) or one or two levels
    /// below them, where a window manager's frame puts it.
    /// </summary>
    private static nuint FindWindow(nint display, nuint root, int pid)
    {
        var atom = XInternAtom(display, "_NET_WM_PID", 1);
        if (atom == 0) return 0;
        var level = new List<nuint> { root };
        for (var depth = 0; depth < 3 && level.Count > 0; depth++)
        {
            var next = new List<nuint>();
            foreach (var parent in level)
            {
                if (XQueryTree(display, parent, out _, out _, out var children, out var count) == 0) continue;
                for (var i = (int)count - 1; i >= 0; i--) next.Add(children[i]);
                if (children != null) XFree(children);
            }
            foreach (var candidate in next)
                if (OwnerPid(display, candidate, atom) == pid) return candidate;
            level = next;
        }
        return 0;
    }

    private static long OwnerPid(nint display, nuint window, nuint atom)
    {
        if (XGetWindowProperty(display, window, atom, 0, 1, 0, XA_CARDINAL, out _, out var format, out var items, out _, out var data) != Success) return -1;
        try
        {
            // A 32-bit property comes back as C longs.
            return format == 32 && items == 1 && data != null ? (long)*(nint*)data : -1;
        }
        finally
        {
            if (data != null) XFree(data);
        }
    }

    private void ReadButtonMap()
    {
        fixed (byte* map = buttonMap) mapped = XGetPointerMapping(display, map, MapSize);
    }

    public void Drain(bool focused, List<NativePress> into)
    {
        var buffer = stackalloc byte[EventSize];
        while (XPending(display) > 0)
        {
            XNextEvent(display, buffer);
            var type = *(int*)buffer;
            if (type == MappingNotify && ((XMappingEvent*)buffer)->request == MappingPointer) ReadButtonMap();
            if (type != GenericEvent) continue;
            var cookie = (XGenericEventCookie*)buffer;
            if (cookie->extension != inputOpcode || XGetEventData(display, cookie) == 0) continue;
            int kind = cookie->evtype, detail = ((XIRawEvent*)cookie->data)->detail;
            XFreeEventData(display, cookie);
            if (kind != XI_RawButtonPress && kind != XI_RawButtonRelease) continue;
            if (ButtonOf(detail) is not { } button) continue;
            var down = kind == XI_RawButtonPress;
            if (down && !focused) continue;
            var (at, onTop) = Pointer(checkOnTop: down);
            if (down && !onTop) continue;
            into.Add(new NativePress(button, down, at));
        }
    }

    private Raylib_cs.MouseButton? ButtonOf(int detail)
    {
        var logical = detail >= 1 && detail <= mapped ? buttonMap[detail - 1] : detail;
        // Buttons 4 to 7 are the wheel's notches, which raylib reads as they come.
        return logical switch
        {
            1 => Raylib_cs.MouseButton.Left,
            2 => Raylib_cs.MouseButton.Middle,
            3 => Raylib_cs.MouseButton.Right,
            _ => null,
        };
    }

    /// <summary>
    /// The pointer's place in the window (0, 0 when it is on another screen) and, when asked,
    /// whether the window is the innermost one under it rather than one above or beside it.
    /// </summary>
    private (Vector2 At, bool OnTop) Pointer(bool checkOnTop)
    {
        if (XQueryPointer(display, window, out _, out _, out _, out _, out var x, out var y, out _) == 0) return (Vector2.Zero, false);
        if (!checkOnTop) return (new Vector2(x, y), false);
        // Down from the root through the windows that hold the pointer to the innermost one.
        var under = root;
        for (var depth = 0; depth < 8; depth++)
        {
            if (XQueryPointer(display, under, out _, out var child, out _, out _, out _, out _, out _) == 0 || child == 0) break;
            under = child;
        }
        return (new Vector2(x, y), under == window);
    }

    public void Dispose()
    {
        if (ownDisplay == display) Close(display);
    }
}
