using Homemerge.Desktop.Rendering.Fonts;
using Raylib_cs;

namespace Homemerge.Desktop.Rendering.Atlases;

/// <summary>
/// The one texture everything is drawn from: every picture, its greyed copy, the glyphs of
/// every font size and a white block for shapes. One texture keeps the whole interface in a
/// handful of draw calls whatever the draw order.
/// </summary>
internal sealed class Atlas
{
    public Atlas(Texture2D texture, Dictionary<string, Rectangle> pictures, Dictionary<string, Rectangle> greyed,
        FontSet bold, FontSet regular, Rectangle white)
    {
        Texture = texture;
        Pictures = pictures;
        Greyed = greyed;
        Bold = bold;
        Regular = regular;
        White = white;
    }

    public Texture2D Texture { get; }

    /// <summary>Picture rectangles by sprite name ("Items/Tool_1").</summary>
    public Dictionary<string, Rectangle> Pictures { get; }

    public Dictionary<string, Rectangle> Greyed { get; }

    public FontSet Bold { get; }

    public FontSet Regular { get; }

    /// <summary>Texels that are white, whatever filtering does at their edges.</summary>
    public Rectangle White { get; }

    public void Unload() => Raylib.UnloadTexture(Texture);
}
