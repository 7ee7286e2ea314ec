using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Homemerge.Desktop.Hosting.Input;

/// <summary>
/// Mouse buttons on Windows from the window's own messages: the window procedure that the
/// window library gave the game's window is wrapped in one that notes each button message, with
/// its point in the window, before passing it on. Messages are handled while raylib polls, on the
/// game's thread, so a press and raylib's edge for it fall in the same frame.
/// </summary>
internal sealed unsafe partial class Win32PressSource : IPressSource
{
    private const int GWLP_WNDPROC = -4;
    private const uint WM_LBUTTONDOWN = 0x0201, WM_LBUTTONUP = 0x0202;
    private const uint WM_RBUTTONDOWN = 0x0204, WM_RBUTTONUP = 0x0205;
    private const uint WM_MBUTTONDOWN = 0x0207, WM_MBUTTONUP = 0x0208;

    // One game window per process: the procedure is a static function, its state static too.
    private static readonly List<NativePress> noted = new();
    private static nint window;
    private static nint previous;

    private Win32PressSource()
    {
    }

    /// <summary>Wraps the procedure of the window raylib made (its handle is the HWND here); null, with the reason, when that fails.</summary>
    public static Win32PressSource? Open(nint hwnd, out string problem)
    {
        problem = "";
        if (hwnd == 0)
        {
            problem = "raylib gave no window handle";
            return null;
        }
        nint procedure = (nint)(delegate* unmanaged[Stdcall]<nint, uint, nuint, nint, nint>)&WindowProcedure;
        Marshal.SetLastPInvokeError(0);
        var old = Environment.Is64BitProcess ? SetWindowLongPtrW(hwnd, GWLP_WNDPROC, procedure) : SetWindowLongW(hwnd, GWLP_WNDPROC, (int)procedure);
        if (old == 0)
        {
            problem = $"the window's procedure could not be wrapped (error {Marshal.GetLastPInvokeError()})";
            return null;
        }
        window = hwnd;
        previous = old;
        return new Win32PressSource();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvStdcall) })]
    private static nint WindowProcedure(nint hwnd, uint message, nuint wParam, nint lParam)
    {
        var button = message switch
        {
            WM_LBUTTONDOWN or WM_LBUTTONUP => Raylib_cs.MouseButton.Left,
            WM_RBUTTONDOWN or WM_RBUTTONUP => Raylib_cs.MouseButton.Right,
            WM_MBUTTONDOWN or WM_MBUTTONUP => Raylib_cs.MouseButton.Middle,
            _ => (Raylib_cs.MouseButton)(-1),
        };
        if (button >= 0)
        {
            // The point is in the window's client area, as signed 16-bit halves of lParam.
            var point = new Vector2((short)(lParam & 0xFFFF), (short)((lParam >> 16) & 0xFFFF));
            noted.Add(new NativePress(button, message is WM_LBUTTONDOWN or WM_RBUTTONDOWN or WM_MBUTTONDOWN, point));
        }
        return CallWindowProcW(previous, hwnd, message, wParam, lParam);
    }

    public void Drain(bool focused, List<NativePress> into)
    {
        into.AddRange(noted);
        noted.Clear();
    }

    public void Dispose()
    {
        if (window == 0) return;
        if (Environment.Is64BitProcess) SetWindowLongPtrW(window, GWLP_WNDPROC, previous);
        else SetWindowLongW(window, GWLP_WNDPROC, (int)previous);
        window = 0;
        noted.Clear();
    }

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial nint SetWindowLongPtrW(nint hwnd, int index, nint value);

    // 32-bit Windows has no SetWindowLongPtrW export: its header maps it to this.
    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial int SetWindowLongW(nint hwnd, int index, int value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint previous, nint hwnd, uint message, nuint wParam, nint lParam);
}
