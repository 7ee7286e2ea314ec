using Raylib_cs;

namespace Homemerge.Desktop.Rendering;

/// <summary>
/// A render texture with a colour attachment only. The interface canvas never tests depth,
/// and raylib's own render textures carry a depth buffer as large as the colour one.
/// </summary>
internal static unsafe class CanvasTarget
{
    /// <summary>The target, or raylib's usual render texture where the framebuffer cannot be completed.</summary>
    public static RenderTexture2D Load(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id != 0)
        {
            Rlgl.EnableFramebuffer(target.Id);
            target.Texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = width,
                Height = height,
                Format = PixelFormat.UncompressedR8G8B8A8,
                Mipmaps = 1,
            };
            Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            var complete = target.Texture.Id != 0 && Rlgl.FramebufferComplete(target.Id);
            Rlgl.DisableFramebuffer();
            if (complete) return target;
            Unload(target);
        }
        return Raylib.LoadRenderTexture(width, height);
    }

    public static void Unload(RenderTexture2D target)
    {
        if (target.Id == 0) return;
        // Unloads the colour texture and the framebuffer (and a depth buffer, where there is one).
        Raylib.UnloadRenderTexture(target);
    }
}
