using Raylib_cs;

namespace Homemerge.Desktop.Rendering.Room;

/// <summary>
/// Where the room is drawn: a multisampled framebuffer when the driver offers one, resolved
/// into a plain render texture that the window and the screenshots read. The resolved texture
/// keeps the last room image, so frames in which the room did not change just show it again.
/// </summary>
internal sealed class RoomTarget
{
    private RenderTexture2D resolved;
    private uint msaaFramebuffer, msaaColor, msaaDepth;

    public RoomTarget(int width, int height, int samples)
    {
        Width = width;
        Height = height;
        resolved = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(resolved.Texture, TextureFilter.Bilinear);
        if (samples > 1 && RoomGl.Load())
        {
            samples = Math.Min(samples, RoomGl.MaxSampleCount());
            if (samples > 1)
            {
                msaaFramebuffer = Rlgl.LoadFramebuffer();
                msaaColor = RoomGl.MultisampledBuffer(samples, RoomGl.Rgba8, width, height);
                msaaDepth = RoomGl.MultisampledBuffer(samples, RoomGl.DepthComponent24, width, height);
                if (RoomGl.Attach(msaaFramebuffer, msaaColor, msaaDepth)) Samples = samples;
                else ReleaseMultisampled();
            }
        }
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Samples per pixel of the drawing; 1 when drawn straight into the texture.</summary>
    public int Samples { get; private set; } = 1;

    public Texture2D Texture => resolved.Texture;

    /// <summary>
    /// Starts drawing into the target: its framebuffer bound, the viewport its size, and
    /// drawing kept inside <paramref name="area"/> (pixels from the top left) when one is given;
    /// the rest keeps the last image.
    /// </summary>
    public void Begin((int X, int Y, int Width, int Height)? area = null)
    {
        if (Samples > 1)
        {
            // Texture mode sets the viewport and framebuffer size from these fields alone.
            var target = new RenderTexture2D { Id = msaaFramebuffer, Texture = new Texture2D { Width = Width, Height = Height } };
            Raylib.BeginTextureMode(target);
        }
        else
        {
            Raylib.BeginTextureMode(resolved);
        }
        if (area is { } a) Raylib.BeginScissorMode(a.X, a.Y, a.Width, a.Height);
    }

    /// <summary>Ends drawing; the area given to <see cref="Begin"/> is all that is resolved.</summary>
    public void End((int X, int Y, int Width, int Height)? area = null)
    {
        if (area != null) Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        if (Samples <= 1) return;
        // Framebuffer rows count from the bottom.
        var (x, y, w, h) = area ?? (0, 0, Width, Height);
        RoomGl.Resolve(msaaFramebuffer, resolved.Id, x, Height - (y + h), w, h);
    }

    public void Unload()
    {
        ReleaseMultisampled();
        if (Raylib.IsRenderTextureValid(resolved)) Raylib.UnloadRenderTexture(resolved);
        resolved = default;
    }

    private void ReleaseMultisampled()
    {
        // Unloading a framebuffer deletes its depth attachment too.
        if (msaaFramebuffer != 0) Rlgl.UnloadFramebuffer(msaaFramebuffer);
        else RoomGl.DeleteBuffer(msaaDepth);
        RoomGl.DeleteBuffer(msaaColor);
        msaaFramebuffer = msaaColor = msaaDepth = 0;
        Samples = 1;
    }
}
