/*
 * Sizes a one-line message to the canvas width and draws it on a rounded, translucent box, with
 * Box and Draw both relying on Layout so that the reported box matches the drawn one.
 */
using Homemerge.Desktop.Rendering.Atlases;
using Homemerge.Desktop.Rendering.Fonts;
using Raylib_cs;
using EngineColor = Homemerge.Engine.Core.Color;

namespace Homemerge.Desktop.Rendering.Ui;

/// <summary>A message box near the top of the canvas, for start-up notices, drawn over the interface.</summary>
internal sealed class NoticeBanner
{
    private const float BannerSize = 40f;
    private const int CornerSegments = 8;

    private readonly Atlas atlas;
    private readonly GlyphDrawer glyphs;

    public NoticeBanner(Atlas atlas, GlyphDrawer glyphs)
    {
        this.atlas = atlas;
        this.glyphs = glyphs;
    }

    /// <summary>The box the message takes on a canvas <paramref name="width"/> logical pixels wide.</summary>
    public Rectangle Box(string message, float width)
    {
        var (_, size, textWidth) = Layout(message, width);
        // Padding is 32 pixels at each side and 24 above and below; Draw repeats these offsets to
        // place the text, so change them together.
        return new Rectangle((width - textWidth) / 2 - 32, 60, textWidth + 64, size + 48);
    }

    public void Draw(string message, float alpha, float width)
    {
        var (face, size, _) = Layout(message, width);
        var box = Box(message, width);
        Raylib.DrawRectangleRounded(box, 0.5f, CornerSegments, Tints.Of(new EngineColor(0.16f, 0.12f, 0.1f, 0.92f * alpha)));
        glyphs.DrawGlyphs(face, message, 0, message.Length, box.X + 32, box.Y + 24, size / face.BaseSize, Tints.Of(new EngineColor(1, 1, 1, alpha)));
    }

    private (FontFace Face, float Size, float Width) Layout(string message, float width)
    {
        var face = atlas.Bold.Pick(BannerSize);
        var size = BannerSize;
        var maxWidth = width * 0.86f;
        var textWidth = TextLayout.MeasureLine(face, message, 0, message.Length, size / face.BaseSize);
        if (textWidth > maxWidth)
        {
            // Width follows size, so scale by the overshoot: on a 1000-pixel canvas, text 1000
            // wide at size 40 drops to 34.4. The face is picked and measured again because another
            // face may have different advances.
            size *= maxWidth / textWidth;
            face = atlas.Bold.Pick(size);
            textWidth = TextLayout.MeasureLine(face, message, 0, message.Length, size / face.BaseSize);
        }
        return (face, size, textWidth);
    }
}
