using System.Numerics;
using Homemerge.Desktop.Rendering.Atlases;
using Homemerge.Desktop.Rendering.Fonts;
using Homemerge.Engine.Ui;
using Homemerge.Game.Ui;
using Raylib_cs;

namespace Homemerge.Desktop.Rendering.Ui;

/// <summary>Draws text graphics glyph by glyph from the atlas, laid out by <see cref="TextLayout"/>.</summary>
internal sealed class GlyphDrawer
{
    /// <summary>How far an outline reaches past the glyphs, in canvas units.</summary>
    public const float OutlineUnits = 2.5f;

    private readonly Atlas atlas;
    private readonly TextLayout layout = new();

    public GlyphDrawer(Atlas atlas) => this.atlas = atlas;

    /// <summary>
    /// Draws a text; <paramref name="pixelsPerRootUnit"/> is the primary canvas's scale, in which
    /// the smallest readable size is given, whatever the layer the text is in is scaled by.
    /// </summary>
    public void DrawText(in DrawState s, float pixelsPerRootUnit)
    {
        var value = s.Text;
        if (string.IsNullOrEmpty(value)) return;
        var size = s.Size;
        if (size.X < 0.5f || size.Y < 0.5f) return;
        var pixelSize = s.FontSize * s.LayerScale * s.UnitScale;
        if (pixelSize < 1f) return;
        // Measured against the screen, not the layer: a popup shown at 0.8 may not shrink its text
        // any further than one at full size. A text asked smaller (a popup growing into place)
        // is left at its size.
        var floor = Readability.MinTextSize * pixelsPerRootUnit;
        layout.Fit(s.Bold ? atlas.Bold : atlas.Regular, value, size, pixelSize, floor);
        var face = layout.Face;
        var scale = layout.Scale;
        pixelSize = layout.PixelSize;
        var lineCount = layout.LineCount;

        var r = DrawOrigin.Begin(in s, out var pushed);
        var snap = !pushed;
        var top = r.Y + (r.Height - lineCount * pixelSize) / 2;
        var tint = Tints.Of(s.Color);
        var outline = s.Outline;
        var hasOutline = outline.A > 0.002f;
        var outlineTint = Tints.Of(outline with { A = outline.A * s.Color.A });
        var spread = OutlineUnits * s.LayerScale * s.UnitScale;

        // Outline first for every line, so no line's outline covers another line's fill.
        for (var pass = hasOutline ? 0 : 1; pass < 2; pass++)
        {
            var y = top;
            for (var line = 0; line < lineCount; line++)
            {
                var (start, stop) = (layout.LineStart(line), layout.LineStop(line));
                var width = TextLayout.MeasureLine(face, value, start, stop, scale);
                var x = s.Align switch
                {
                    TextAlign.Left => r.X,
                    TextAlign.Right => r.X + r.Width - width,
                    _ => r.X + (r.Width - width) / 2,
                };
                var lx = snap ? MathF.Round(x) : x;
                var ly = snap ? MathF.Round(y) : y;
                if (pass == 0)
                {
                    for (var k = 0; k < 8; k++)
                    {
                        var a = k * (MathF.PI / 4);
                        DrawGlyphs(face, value, start, stop, lx + MathF.Cos(a) * spread, ly + MathF.Sin(a) * spread, scale, outlineTint);
                    }
                }
                else
                {
                    DrawGlyphs(face, value, start, stop, lx, ly, scale, tint);
                }
                y += pixelSize;
            }
        }
        DrawOrigin.End(pushed);
    }

    /// <summary>One line of glyphs from its top-left corner.</summary>
    public void DrawGlyphs(FontFace face, string value, int start, int stop, float x, float y, float scale, Color tint)
    {
        var tex = atlas.Texture;
        for (var i = start; i < stop; i++)
        {
            var cp = TextLayout.NextCodepoint(value, ref i, stop);
            var g = face.GlyphIndex(cp);
            var src = face.Source[g];
            if (src.Width > 0)
            {
                var dst = new Rectangle(x + face.OffsetX[g] * scale, y + face.OffsetY[g] * scale, src.Width * scale, src.Height * scale);
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, tint);
            }
            x += face.Advance[g] * scale;
        }
    }
}
