using Raylib_cs;

namespace Homemerge.Desktop.Rendering;

/// <summary>The blend states of the window: the interface's layers and the room pass.</summary>
internal static class Blending
{
    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// The interface canvas: straight alpha for colour, alpha that accumulates towards opaque,
    /// so the canvas holds premultiplied colour where it was cleared to transparent.
    /// </summary>
    public static void CanvasLayers()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Room pass: see-through colour over what is there; the room image's alpha stays as it was.</summary>
    public static void Over()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Room pass: light added to what is there, as sparks glow.</summary>
    public static void Add()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static void End() => Raylib.EndBlendMode();
}
