using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Homemerge.Desktop.Tests;

/// <summary>
/// Looks at the game window on the X display and asks it to close the way a window manager
/// would, through Xlib itself: the virtual display has neither a screen grabber nor a window
/// manager, and xdotool can only destroy or kill a window, which skips the program's exit.
/// </summary>
public sealed partial class XWindow : IDisposable
{
    private const int ZPixmap = 2;
    private const int ClientMessage = 33;
    private static readonly XErrorHandler IgnoreErrors = (_, _) => 0;

    private readonly IntPtr display;
    private readonly nuint window;

    public XWindow(string windowId)
    {
        // Xlib's own handler ends the process on any protocol error, e.g. a grab just as the window goes.
        XSetErrorHandler(IgnoreErrors);
        display = XOpenDisplay(null);
        if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open the X display " + Environment.GetEnvironmentVariable("DISPLAY"));
        window = nuint.Parse(windowId, CultureInfo.InvariantCulture);
    }

    /// <summary>The window's pixels as they are on the display now; null when it cannot be read (not shown yet, gone).</summary>
    public unsafe Screenshot? Grab()
    {
        if (XGetWindowAttributes(display, window, out var attributes) == 0) return null;
        var image = XGetImage(display, window, 0, 0, (uint)attributes.width, (uint)attributes.height, nuint.MaxValue, ZPixmap);
        if (image == IntPtr.Zero) return null;
        try
        {
            var x = Marshal.PtrToStructure<XImage>(image);
            if (x.bits_per_pixel != 32 || x.red_mask != 0xFF0000 || x.green_mask != 0xFF00 || x.blue_mask != 0xFF)
                throw new NotSupportedException($"unexpected X pixel format: {x.bits_per_pixel} bits, masks {x.red_mask:X}/{x.green_mask:X}/{x.blue_mask:X}");
            var pixels = new Color[x.width * x.height];
            for (var row = 0; row < x.height; row++)
            {
                var line = (uint*)((byte*)x.data + (long)row * x.bytes_per_line);
                for (var col = 0; col < x.width; col++)
                {
                    var p = line[col];
                    pixels[row * x.width + col] = new Color((byte)(p >> 16), (byte)(p >> 8), (byte)p, (byte)255);
                }
            }
            return Screenshot.FromPixels(x.width, x.height, pixels);
        }
        finally
        {
            XDestroyImage(image);
        }
    }

    /// <summary>Sends WM_DELETE_WINDOW, as the close button of a window manager does.</summary>
    public void RequestClose()
    {
        var message = new XClientMessageEvent
        {
            type = ClientMessage,
            window = window,
            message_type = XInternAtom(display, "WM_PROTOCOLS", 0),
            format = 32,
            l0 = (nint)XInternAtom(display, "WM_DELETE_WINDOW", 0),
        };
        XSendEvent(display, window, 0, 0, ref message);
        XFlush(display);
    }

    public void Dispose() => XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int width, height, xoffset, format;
        public IntPtr data;
        public int byte_order, bitmap_unit, bitmap_bit_order, bitmap_pad, depth, bytes_per_line, bits_per_pixel;
        public nuint red_mask, green_mask, blue_mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int x, y, width, height, border_width, depth;
        public IntPtr visual;
        public nuint root;
        public int c_class, bit_gravity, win_gravity, backing_store;
        public nuint backing_planes, backing_pixel;
        public int save_under;
        public nuint colormap;
        public int map_installed, map_state;
        public nint all_event_masks, your_event_mask, do_not_propagate_mask;
        public int override_redirect;
        public IntPtr screen;
    }

    // XEvent is a union of 24 longs; a client message uses the first 12 of them.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)] public int type;
        [FieldOffset(8)] public nuint serial;
        [FieldOffset(16)] public int send_event;
        [FieldOffset(24)] public IntPtr display;
        [FieldOffset(32)] public nuint window;
        [FieldOffset(40)] public nuint message_type;
        [FieldOffset(48)] public int format;
        [FieldOffset(56)] public nint l0;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XErrorHandler(IntPtr display, IntPtr error);

    private const string Lib = "libX11.so.6";

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(Lib)]
    private static partial int XCloseDisplay(IntPtr display);

    [DllImport(Lib)]
    private static extern IntPtr XSetErrorHandler(XErrorHandler handler);

    [LibraryImport(Lib)]
    private static partial int XGetWindowAttributes(IntPtr display, nuint window, out XWindowAttributes attributes);

    [LibraryImport(Lib)]
    private static partial IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport(Lib)]
    private static partial int XDestroyImage(IntPtr image);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Lib)]
    private static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint eventMask, ref XClientMessageEvent message);

    [LibraryImport(Lib)]
    private static partial int XFlush(IntPtr display);
}
