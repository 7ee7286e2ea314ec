using System.Runtime.InteropServices;
using Raylib_cs;

namespace Homemerge.Desktop.Rendering.Room;

/// <summary>
/// The few OpenGL calls rlgl does not wrap: multisampled renderbuffers, the blit that
/// resolves them, and depth comparison for shadow look-ups. The pointers are the ones raylib loaded for its own context where its
/// library exports them, else they come from the platform's GL loader. Without them the room
/// is drawn without multisampling and with a plainer shadow filter.
/// </summary>
internal static unsafe class RoomGl
{
    public const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    public const uint Rgba8 = 0x8058, DepthComponent24 = 0x81A6, ColorBufferBit = 0x4000, Nearest = 0x2600;
    public const uint MaxSamples = 0x8D57;

    private static bool tried;
    private static delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private static delegate* unmanaged<uint, uint, void> bindRenderbuffer;
    private static delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    private static delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    private static delegate* unmanaged<uint, uint, void> bindFramebuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private static delegate* unmanaged<uint, uint> checkFramebufferStatus;
    private static delegate* unmanaged<uint, int*, void> getIntegerv;
    private static delegate* unmanaged<uint, uint, void> bindTexture;
    private static delegate* unmanaged<uint, uint, int, void> texParameteri;

    /// <summary>Whether these calls can be made; call with a current context.</summary>
    public static bool Load()
    {
        if (tried) return genRenderbuffers != null;
        tried = true;
        var raylib = IntPtr.Zero;
        try
        {
            raylib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        }
        catch (DllNotFoundException)
        {
        }
        IntPtr find(string name)
        {
            // raylib keeps its loaded pointers in exported variables on Linux and macOS.
            if (raylib != IntPtr.Zero && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot))
            {
                var p = Marshal.ReadIntPtr(slot);
                if (p != IntPtr.Zero) return p;
            }
            return PlatformProc(name);
        }
        var gen = find("glGenRenderbuffers");
        var del = find("glDeleteRenderbuffers");
        var bind = find("glBindRenderbuffer");
        var storage = find("glRenderbufferStorageMultisample");
        var attach = find("glFramebufferRenderbuffer");
        var bindFb = find("glBindFramebuffer");
        var blit = find("glBlitFramebuffer");
        var status = find("glCheckFramebufferStatus");
        var integer = find("glGetIntegerv");
        var texture = find("glBindTexture");
        var parameter = find("glTexParameteri");
        if (gen == 0 || del == 0 || bind == 0 || storage == 0 || attach == 0 || bindFb == 0 || blit == 0 || status == 0
            || integer == 0 || texture == 0 || parameter == 0)
            return false;
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)gen;
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)del;
        bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)bind;
        renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)storage;
        framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)attach;
        bindFramebuffer = (delegate* unmanaged<uint, uint, void>)bindFb;
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)blit;
        checkFramebufferStatus = (delegate* unmanaged<uint, uint>)status;
        getIntegerv = (delegate* unmanaged<uint, int*, void>)integer;
        bindTexture = (delegate* unmanaged<uint, uint, void>)texture;
        texParameteri = (delegate* unmanaged<uint, uint, int, void>)parameter;
        return true;
    }

    private static IntPtr PlatformProc(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            if (OperatingSystem.IsWindows())
            {
                if (!NativeLibrary.TryLoad("opengl32.dll", out var gl)) return 0;
                if (!NativeLibrary.TryGetExport(gl, "wglGetProcAddress", out var wgl)) return 0;
                var f = ((delegate* unmanaged[Stdcall]<byte*, IntPtr>)wgl)(p);
                // wgl answers only for extensions and later versions; 1.1 entry points are plain exports.
                if (f == 0 || f == 1 || f == 2 || f == 3 || f == -1) return NativeLibrary.TryGetExport(gl, name, out var old) ? old : 0;
                return f;
            }
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            {
                if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return 0;
                if (!NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var glx)) return 0;
                return ((delegate* unmanaged<byte*, IntPtr>)glx)(p);
            }
            if (OperatingSystem.IsMacOS()
                && NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out var mac)
                && NativeLibrary.TryGetExport(mac, name, out var f2))
                return f2;
            return 0;
        }
    }

    /// <summary>
    /// Makes a depth texture answer comparisons, filtered: a shadow sampler then returns the
    /// lit share of the four nearest texels, which smooths the edges of a few-tap filter.
    /// </summary>
    public static void CompareDepth(uint texture)
    {
        const uint texture2D = 0x0DE1, compareMode = 0x884C, compareFunc = 0x884D, compareRefToTexture = 0x884E;
        const uint lessOrEqual = 0x0203, minFilter = 0x2801, magFilter = 0x2800, linear = 0x2601;
        bindTexture(texture2D, texture);
        texParameteri(texture2D, compareMode, (int)compareRefToTexture);
        texParameteri(texture2D, compareFunc, (int)lessOrEqual);
        texParameteri(texture2D, minFilter, (int)linear);
        texParameteri(texture2D, magFilter, (int)linear);
        bindTexture(texture2D, 0);
    }

    public static int MaxSampleCount()
    {
        var n = 0;
        getIntegerv(MaxSamples, &n);
        return n;
    }

    public static uint MultisampledBuffer(int samples, uint format, int width, int height)
    {
        uint id;
        genRenderbuffers(1, &id);
        bindRenderbuffer(Renderbuffer, id);
        renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        bindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    public static void DeleteBuffer(uint id)
    {
        if (id != 0) deleteRenderbuffers(1, &id);
    }

    /// <summary>Attaches renderbuffers to a framebuffer; true when it is complete.</summary>
    public static bool Attach(uint framebuffer, uint color, uint depth)
    {
        bindFramebuffer(Framebuffer, framebuffer);
        framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, color);
        framebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, depth);
        var complete = checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        bindFramebuffer(Framebuffer, 0);
        return complete;
    }

    /// <summary>Copies (resolving samples) a rectangle of one framebuffer's colour into the same place of another.</summary>
    public static void Resolve(uint from, uint to, int x, int y, int width, int height)
    {
        bindFramebuffer(ReadFramebuffer, from);
        bindFramebuffer(DrawFramebuffer, to);
        blitFramebuffer(x, y, x + width, y + height, x, y, x + width, y + height, ColorBufferBit, Nearest);
        bindFramebuffer(Framebuffer, 0);
    }
}
