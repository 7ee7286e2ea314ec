/*
 * Binds a small part of the X11 C client API: numeric constants, struct layouts that mirror the C
 * headers, and entry points resolved at run time from the two shared libraries. C long and
 * unsigned long become nint and nuint, which match them on 64-bit Linux. Calls hang off the
 * display from XOpenDisplay until XCloseDisplay. Raw button input runs from XQueryExtension and
 * XIQueryVersion through XISelectEvents to XNextEvent, whose generic events are unpacked with
 * XGetEventData and released with XFreeEventData.
 */
using System.Runtime.InteropServices;

namespace Homemerge.Desktop.Hosting;

/// <summary>
/// The few Xlib and XInput2 calls the game makes on connections of its own (raylib's window
/// library loads the same libraries for its connection but exports none of their calls).
/// </summary>
internal static unsafe partial class Xlib
{
    public const string Library = "libX11.so.6";
    public const string InputLibrary = "libXi.so.6";

    /// <summary>
    /// Zero means success for XGetWindowProperty, XIQueryVersion and XISelectEvents, whereas
    /// XQueryExtension, XQueryTree, XQueryPointer and XGetEventData return nonzero when they
    /// succeed.
    /// </summary>
    public const int Success = 0;
    public const int TrueColor = 4;
    public const int DirectColor = 5;
    public const long VisualScreenMask = 0x2;
    public const int MappingNotify = 34;
    public const int GenericEvent = 35;
    public const int MappingPointer = 2;
    public const int XA_CARDINAL = 6;
    public const int XIAllMasterDevices = 1;
    /// <summary>
    /// Event numbers double as bit positions in XIEventMask: 15 is bit 7 of byte 1 and 16 is bit 0
    /// of byte 2, so selecting both takes a mask of at least three bytes.
    /// </summary>
    public const int XI_RawButtonPress = 15;
    public const int XI_RawButtonRelease = 16;

    /// <summary>Every kind of XEvent fits in 24 longs.</summary>
    public const int EventSize = 24 * 8;

    [StructLayout(LayoutKind.Sequential)]
    public struct XVisualInfo
    {
        public nint visual;
        public nuint visualid;
        public int screen;
        public int depth;
        public int @class;
        public nuint red_mask;
        public nuint green_mask;
        public nuint blue_mask;
        public int colormap_size;
        public int bits_per_rgb;
    }

    /// <summary>
    /// Field order and widths must match the C struct, since it is laid over the buffer XNextEvent
    /// fills. On 64-bit, padding after type puts serial at offset 8 and data at offset 48.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public uint cookie;
        public nint data;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XMappingEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public nuint window;
        public int request;
        public int first_keycode;
        public int count;
    }

    /// <summary>The head of XIRawEvent, up to the fields read here.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XErrorEvent
    {
        public int type;
        public nint display;
        public nuint resourceid;
        public nuint serial;
        public byte error_code;
        public byte request_code;
        public byte minor_code;
    }

    [LibraryImport(Library)]
    public static partial nint XOpenDisplay(byte* name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    public static partial nint XDisplayString(nint display);

    [LibraryImport(Library)]
    public static partial int XDefaultScreen(nint display);

    [LibraryImport(Library)]
    public static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(Library)]
    public static partial XVisualInfo* XGetVisualInfo(nint display, nint mask, XVisualInfo* template, out int count);

    [LibraryImport(Library)]
    public static partial int XFree(void* data);

    /// <summary>
    /// The handler is process-wide, not per display, so replacing it also affects other connections
    /// using this library. The previous handler is returned so it can be put back.
    /// </summary>
    [LibraryImport(Library)]
    public static partial nint XSetErrorHandler(nint handler);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(Library)]
    public static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    /// <summary>
    /// Offset and length count 32-bit units, yet items of format 32 arrive as C longs, eight bytes
    /// apart on 64-bit. Returned data is released with XFree.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [LibraryImport(Library)]
    public static partial int XQueryPointer(nint display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    /// <summary>
    /// Returns the number of physical buttons, which may exceed count; no more than count bytes are
    /// written.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int XGetPointerMapping(nint display, byte* map, int count);

    [LibraryImport(Library)]
    public static partial int XPending(nint display);

    /// <summary>
    /// Blocks while the queue is empty, so check XPending first to avoid waiting. The buffer needs
    /// EventSize bytes.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int XNextEvent(nint display, byte* eventReturn);

    [LibraryImport(Library)]
    public static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(Library)]
    public static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    /// <summary>
    /// Waits until the server has handled earlier requests, so their errors reach the handler
    /// before it returns. Nonzero discard also drops queued events.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int XSync(nint display, int discard);

    /// <summary>
    /// Takes the client's supported version in and gives the server's back through the same
    /// arguments.
    /// </summary>
    [LibraryImport(InputLibrary)]
    public static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(InputLibrary)]
    public static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
