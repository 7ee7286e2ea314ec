/*
 * Turns a captured DrawState into raylib calls. DrawImage sets up the rotation through DrawOrigin,
 * picks a helper by the sprite's shape and then undoes the rotation, while DrawParticles places
 * each particle straight on the canvas. Pictures and particles share one set of missing names, so
 * a name is warned about once per drawer. Placement comes from the state, but the image helpers
 * read colour and fill from the image itself, so the state should be captured from that same image
 * in the same frame.
 */
using System.Numerics;
using Homemerge.Desktop.Rendering.Atlases;
using Homemerge.Engine.Ui;
using Raylib_cs;
using EngineColor = Homemerge.Engine.Core.Color;
using Image = Homemerge.Engine.Ui.Image;
using Material = Homemerge.Engine.Ui.Material;

namespace Homemerge.Desktop.Rendering.Ui;

/// <summary>
/// Draws image and particle graphics: atlas pictures, the plain shapes sprites stand for
/// (rectangles, rounded ones, circles, rings, outlines), partial fills, and a placeholder
/// for a picture the atlas lacks, reported once.
/// </summary>
internal sealed class ShapeDrawer
{
    private const int RlQuads = 0x0007;
    private const int CornerSegments = 8;

    private static readonly Color PlaceholderFill = new(214, 205, 195, 255);
    private static readonly Color PlaceholderEdge = new(168, 156, 144, 255);

    private readonly Atlas atlas;
    private readonly Action<string> warn;
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    /// <summary>
    /// Scratch points reused by each DrawRadial call to avoid allocating; they mean nothing once
    /// that call returns.
    /// </summary>
    private readonly Vector2[] fan = new Vector2[8];

    public ShapeDrawer(Atlas atlas, Action<string> warn)
    {
        this.atlas = atlas;
        this.warn = warn;
    }

    public void DrawImage(Image image, in DrawState s)
    {
        if (s.Size.X < 0.01f || s.Size.Y < 0.01f) return;
        // When the graphic is turned, r is centred on the moved origin, so helpers must draw
        // relative to r and not to s.Centre. Every path below has to reach DrawOrigin.End, or the
        // pushed matrix would affect later drawing.
        var r = DrawOrigin.Begin(in s, out var pushed);
        var sprite = s.Sprite;
        var greyed = s.Material == Material.Greyed;
        if (sprite == null)
        {
            DrawShape(r, 0, image, greyed);
        }
        else
        {
            switch (sprite.Shape)
            {
                case SpriteShape.Picture:
                    DrawPicture(r, sprite.Name, image, greyed, s.Mirrored);
                    break;
                case SpriteShape.RoundedRect:
                    DrawShape(r, sprite.Roundness, image, greyed);
                    break;
                case SpriteShape.Circle:
                    DrawCircle(r, 0, image, greyed);
                    break;
                case SpriteShape.Ring:
                    // Thickness is in the graphic's own units, so both scales are needed to reach
                    // logical pixels: 4 units at layer scale 2 and unit scale 0.5 give 4 pixels.
                    DrawCircle(r, sprite.Thickness * s.LayerScale * s.UnitScale, image, greyed);
                    break;
                case SpriteShape.RoundedOutline:
                    DrawOutline(r, sprite.Roundness, sprite.Thickness * s.LayerScale * s.UnitScale, Tints.Shape(image.Color, greyed));
                    break;
            }
        }
        DrawOrigin.End(pushed);
    }

    /// <summary>Each particle as its system's picture, or as a round dot without one, on a canvas <paramref name="height"/> logical pixels tall.</summary>
    public void DrawParticles(UiParticles graphic, in DrawState s, float height)
    {
        // The caller must pass a graphic that has a system; DrawState.Capture reports zero
        // particles for one without.
        var ps = graphic.System!;
        var layerScale = s.LayerScale;
        // Needs a starting value because the lookup is skipped when the system names no texture.
        Rectangle src = default;
        var picture = ps.Texture != null && atlas.Pictures.TryGetValue(ps.Texture, out src);
        if (ps.Texture != null && !picture && reportedMissing.Add(ps.Texture))
            warn($"no picture named '{ps.Texture}' for the particles of {graphic.GameObject.Name}; drawing dots");
        foreach (ref readonly var p in ps.Live)
        {
            var size = ps.SizeOf(p) * layerScale;
            if (size <= 0.5f) continue;
            var c = ps.ColorOf(p);
            c = new EngineColor(c.R * s.Color.R, c.G * s.Color.G, c.B * s.Color.B, c.A * s.Color.A);
            if (c.A <= 0.002f) continue;
            // Particle positions are in canvas units with y up, hence the flip: with height 1000
            // and scale 2, y 100 lands at 800. GraphicPlacement.PlaceParticles uses the same
            // formula for the redraw box, so the two must stay in step.
            var centre = new Vector2(p.Position.X * layerScale, height - p.Position.Y * layerScale);
            if (picture)
                Raylib.DrawTexturePro(atlas.Texture, src, new Rectangle(centre.X - size / 2, centre.Y - size / 2, size, size), Vector2.Zero, 0, Tints.Of(c));
            else
                Raylib.DrawCircleV(centre, size / 2, Tints.Of(c));
        }
    }

    private void DrawPicture(Rectangle r, string name, Image image, bool greyed, bool mirrored)
    {
        // Pictures are greyed by choosing another table, not by tint, unlike the shapes, which go
        // through Tints.Shape.
        var table = greyed ? atlas.Greyed : atlas.Pictures;
        if (!table.TryGetValue(name, out var src))
        {
            if (reportedMissing.Add(name)) warn($"no picture named '{name}'; drawing a placeholder");
            DrawPlaceholder(r, image.Color.A);
            return;
        }
        var dst = r;
        if (image.PreserveAspect && src.Width > 0 && src.Height > 0)
        {
            // The smaller ratio makes the whole picture fit: 64 by 32 in a 100 by 100 box scales
            // by 1.5625 to 100 by 50, centred with 25 pixels above and below.
            var fit = MathF.Min(r.Width / src.Width, r.Height / src.Height);
            var w = src.Width * fit;
            var h = src.Height * fit;
            dst = new Rectangle(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
        }
        var tint = Tints.Of(image.Color);
        if (mirrored)
        {
            src.X += src.Width;
            src.Width = -src.Width;
        }
        switch (image.Fill)
        {
            case ImageFill.Horizontal:
                var f = image.FillAmount;
                if (f <= 0) return;
                // Source and target shrink by the same factor, so the picture is cut off rather
                // than squeezed.
                src.Width *= f;
                dst.Width *= f;
                Raylib.DrawTexturePro(atlas.Texture, src, dst, Vector2.Zero, 0, tint);
                break;
            case ImageFill.Radial360 when image.FillAmount < 1f:
                DrawRadial(dst, src, image.FillAmount, tint);
                break;
            default:
                Raylib.DrawTexturePro(atlas.Texture, src, dst, Vector2.Zero, 0, tint);
                break;
        }
    }

    private static void DrawPlaceholder(Rectangle r, float alpha)
    {
        // A centred square at 80% of the shorter side; its edge is 5% of that square but at least
        // 1.5 pixels, which applies below a side of 30.
        var side = MathF.Min(r.Width, r.Height) * 0.8f;
        var box = new Rectangle(r.X + (r.Width - side) / 2, r.Y + (r.Height - side) / 2, side, side);
        var a = (byte)(Math.Clamp(alpha, 0f, 1f) * 255);
        Raylib.DrawRectangleRounded(box, 0.25f, CornerSegments, PlaceholderFill with { A = a });
        DrawOutline(box, 0.25f, MathF.Max(1.5f, side * 0.05f), PlaceholderEdge with { A = a });
    }

    private void DrawShape(Rectangle r, float roundness, Image image, bool greyed)
    {
        var tint = Tints.Shape(image.Color, greyed);
        switch (image.Fill)
        {
            case ImageFill.Horizontal:
                if (image.FillAmount <= 0) return;
                r.Width *= image.FillAmount;
                break;
            // A partial sweep ignores roundness; a full one leaves the switch and is drawn as an
            // ordinary rectangle.
            case ImageFill.Radial360 when image.FillAmount < 1f:
                DrawRadial(r, atlas.White, image.FillAmount, tint);
                return;
        }
        if (roundness <= 0) Raylib.DrawRectangleRec(r, tint);
        else Raylib.DrawRectangleRounded(r, Math.Min(roundness, 1f), CornerSegments, tint);
    }

    private static void DrawCircle(Rectangle r, float thickness, Image image, bool greyed)
    {
        var tint = Tints.Shape(image.Color, greyed);
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var outer = MathF.Min(r.Width, r.Height) / 2;
        // Raylib counts these angles clockwise from three o'clock, so -90 is the top and 270 a
        // full turn later. A fill of 0.25 ends at 0, the right-hand side.
        var end = 270f;
        if (image.Fill == ImageFill.Radial360)
        {
            if (image.FillAmount <= 0) return;
            end = -90f + 360f * image.FillAmount;
        }
        // A thickness of zero, or one reaching the centre, gives a solid disc or sector instead of
        // a ring.
        if (thickness > 0 && thickness < outer) Raylib.DrawRing(centre, outer - thickness, outer, -90f, end, 0, tint);
        else Raylib.DrawCircleSector(centre, outer, -90f, end, 0, tint);
    }

    /// <summary>An outline that stays inside the rectangle, its outer corners matching a filled rounded rectangle.</summary>
    private static void DrawOutline(Rectangle r, float roundness, float thickness, Color tint)
    {
        var shorter = MathF.Min(r.Width, r.Height);
        thickness = MathF.Min(thickness, shorter / 2);
        if (thickness <= 0) return;
        // The rounded-lines call draws outwards from the rectangle it gets, so it is handed the
        // inner edge. For 100 by 60, roundness 0.5 and thickness 6, the outer radius is 15 and the
        // inner 9; the inner box is 88 by 48, so its roundness is 18 / 48 = 0.375.
        var inner = new Rectangle(r.X + thickness, r.Y + thickness, r.Width - 2 * thickness, r.Height - 2 * thickness);
        var outerRadius = shorter * Math.Clamp(roundness, 0f, 1f) / 2;
        var innerRadius = MathF.Max(0, outerRadius - thickness);
        var innerShorter = MathF.Min(inner.Width, inner.Height);
        var innerRoundness = innerShorter > 0 ? Math.Min(1f, 2 * innerRadius / innerShorter) : 0;
        // No inner curve is left when the thickness uses up the corner radius, so straight lines
        // with square corners are drawn.
        if (innerRoundness <= 0)
        {
            Raylib.DrawRectangleLinesEx(r, thickness, tint);
            return;
        }
        Raylib.DrawRectangleRoundedLinesEx(inner, innerRoundness, CornerSegments, thickness, tint);
    }

    /// <summary>
    /// The part of a rectangle swept clockwise from twelve o'clock through <paramref name="amount"/>
    /// of a turn, textured from <paramref name="src"/>.
    /// </summary>
    private void DrawRadial(Rectangle dst, Rectangle src, float amount, Color tint)
    {
        if (amount <= 0) return;
        // Boundary points in unit-square coordinates (-0.5..0.5, y down): the start, each corner passed, the end.
        var n = 0;
        fan[n++] = new Vector2(0, -0.5f);
        var end = amount * 360f;
        // At most four corners are passed, and the length check keeps a slot for the end point. An
        // amount of 0.25 gives the top, the corner at 45 degrees and the middle of the right side.
        for (var corner = 45f; corner < end && n < fan.Length - 1; corner += 90f) fan[n++] = Boundary(corner);
        fan[n++] = Boundary(end);

        var tex = atlas.Texture;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // Each step is a triangle from the centre, sent as a quad with its last point repeated
        // because this mode takes vertices in fours.
        for (var i = 0; i + 1 < n; i++)
        {
            // Counter-clockwise on screen, as raylib's own quads are.
            Vertex(dst, src, tex, Vector2.Zero);
            Vertex(dst, src, tex, fan[i + 1]);
            Vertex(dst, src, tex, fan[i]);
            Vertex(dst, src, tex, fan[i]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 Boundary(float degreesClockwiseFromTop)
    {
        var a = degreesClockwiseFromTop * (MathF.PI / 180f);
        var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        // Dividing by the larger component stretches the direction to the square's edge: 45
        // degrees gives (0.5, -0.5), the top right corner.
        return d * (0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)));
    }

    private static void Vertex(Rectangle dst, Rectangle src, Texture2D tex, Vector2 unit)
    {
        // One pair of fractions sets both texture and screen position, so the picture stays in
        // place as the sweep grows.
        var u = unit.X + 0.5f;
        var v = unit.Y + 0.5f;
        Rlgl.TexCoord2f((src.X + u * src.Width) / tex.Width, (src.Y + v * src.Height) / tex.Height);
        Rlgl.Vertex2f(dst.X + u * dst.Width, dst.Y + v * dst.Height);
    }
}
