/*
 * Draws a frame in one pass: Draw collects the tree's items, works out the pixel scale of each run
 * of items sharing a canvas layer, and hands each visible graphic to DrawImage or DrawText. Both
 * turn the graphic's transform into a pixel rectangle with Place and bracket their drawing with
 * Begin and End, which push and pop a matrix only for turned graphics. The fields height and
 * layerScale carry Draw's results down to these helpers, so the helpers that use them rely on Draw
 * having set them for the current item. DrawBanner stands apart, needing only the atlas and the
 * width it is given.
 */
using System.Numerics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Raylib_cs;
using EngineColor = Homemerge.Engine.Core.Color;
using Image = Homemerge.Engine.Ui.Image;
using Material = Homemerge.Engine.Ui.Material;

namespace Homemerge.Desktop.Rendering;

/// <summary>
/// Draws the interface tree into the logical canvas texture. Everything samples the one
/// atlas, so raylib's batch keeps the frame in a few draw calls while the tree's draw order
/// is kept exactly. Steady frames allocate nothing.
/// </summary>
internal sealed class UiRenderer
{
    private const int RlQuads = 0x0007;
    private const int CornerSegments = 8;
    /// <summary>
    /// How far the text outline reaches from the glyphs, in canvas units; DrawText turns it into
    /// pixels with the layer's scale and the text's own.
    /// </summary>
    private const float OutlineUnits = 2.5f;

    private static readonly Color PlaceholderFill = new(214, 205, 195, 255);
    private static readonly Color PlaceholderEdge = new(168, 156, 144, 255);

    /// <summary>
    /// Read once when the type is initialised, so a change to the variable takes effect only in a
    /// new process. Unset, it is null and matches none of the comparisons below.
    /// </summary>
    private static readonly string? EXP = Environment.GetEnvironmentVariable("HM_EXP");
    private static int DUMPN;
    private readonly Atlas atlas;
    private readonly List<UiTree.DrawItem> items = new();
    /// <summary>
    /// Names already warned about, so that a missing picture is reported once rather than on every
    /// frame.
    /// </summary>
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly Action<string> warn;
    /// <summary>
    /// Scratch points for DrawRadial, reused to avoid an allocation per call. A full turn needs
    /// six: the start, four corners and the end.
    /// </summary>
    private readonly Vector2[] fan = new Vector2[8];
    private Canvas? currentLayer;
    /// <summary>
    /// Logical pixels per canvas unit for currentLayer. It changes as Draw walks the items, so it
    /// holds only for the item being drawn.
    /// </summary>
    private float layerScale = 1f;
    private float height;

    public UiRenderer(Atlas atlas, Action<string> warn)
    {
        this.atlas = atlas;
        this.warn = warn;
    }

    /// <summary>Logical pixels per canvas unit of the first root canvas drawn last frame.</summary>
    public float PixelsPerUnit { get; private set; } = 1f;

    /// <summary>Graphics drawn last frame.</summary>
    public int Drawn => items.Count;

    /// <summary>Draws every visible graphic; the caller has begun texture mode and the blend mode.</summary>
    public void Draw(int logicalWidth, int logicalHeight)
    {
        // Kept for Place, which needs the canvas height to turn y-up positions into y-down ones.
        height = logicalHeight;
        UiTree.Collect(items);
        // The four modes that follow cover the whole canvas ten times and return before any
        // graphic is reached, so PixelsPerUnit keeps its earlier value. They differ in how the
        // fill is issued: plain rectangles, textured quads, a restarted blend mode, or direct rlgl
        // vertices.
        if (EXP == "bg10") { for (var q = 0; q < 10; q++) Raylib.DrawRectangleRec(new Rectangle(0, 0, logicalWidth, logicalHeight), new Color(200, 100, 50, 255)); return; }
        if (EXP == "bg10t") { for (var q = 0; q < 10; q++) Raylib.DrawTexturePro(atlas.Texture, new Rectangle(0,0,64,64), new Rectangle(0, 0, logicalWidth, logicalHeight), Vector2.Zero, 0, new Color(200, 100, 50, 255)); return; }
        if (EXP == "bg10n") { Raylib.EndBlendMode(); Raylib.BeginBlendMode(BlendMode.Alpha); for (var q = 0; q < 10; q++) Raylib.DrawRectangleRec(new Rectangle(0, 0, logicalWidth, logicalHeight), new Color(200, 100, 50, 255)); return; }
        if (EXP == "bg10x") { Rlgl.SetTexture(0); for (var q = 0; q < 10; q++) { Rlgl.Begin(7); Rlgl.Color4ub(200,100,50,255); Rlgl.Vertex2f(0,0); Rlgl.Vertex2f(0,logicalHeight); Rlgl.Vertex2f(logicalWidth,logicalHeight); Rlgl.Vertex2f(logicalWidth,0); Rlgl.End(); } return; }
        // Forgetting last frame's layer makes the first item work its scale out again; otherwise a
        // changed logical width would go unnoticed while the layer stayed the same.
        currentLayer = null;
        var firstRoot = true;
        foreach (var item in items)
        {
            // The scale is worked out only where the layer changes from one item to the next. This
            // comes before the transparency test, so a layer whose first graphic is invisible
            // still gets its scale.
            if (!ReferenceEquals(item.Layer, currentLayer))
            {
                currentLayer = item.Layer;
                var root = RootOf(item.Layer);
                // The root's width decides the scale, so a nested canvas shares that of its root.
                // A root 1080 units wide at scale 1 on a 540 pixel canvas gives 0.5; a root
                // without a usable width falls back to 1.
                var width = root.Transform is RectTransform rt ? rt.Size.X * rt.LossyScale.X : 0f;
                layerScale = width > 0 ? logicalWidth / width : 1f;
                if (firstRoot)
                {
                    PixelsPerUnit = layerScale;
                    firstRoot = false;
                }
            }
            // An alpha this low comes to about half a step of an 8-bit channel, so drawing it
            // would cost pixels without a visible result.
            if (item.Graphic.Color.A <= 0.002f) continue;
            // This mode pays for the geometry alone and the next one for the walk alone; neither
            // draws anything.
            if (EXP == "placeonly") { Place(item.Graphic.Rect, out _, out _, out _, out _); continue; }
            if (EXP == "nothing") continue;
            switch (item.Graphic)
            {
                case Image image when EXP == "nopic" && image.Sprite?.Shape == SpriteShape.Picture:
                    break;
                case Image image when EXP == "noshape" && image.Sprite?.Shape != SpriteShape.Picture:
                    break;
                case Text when EXP == "notext":
                    break;
                case Image image:
                    DrawImage(image);
                    break;
                case Text text:
                    DrawText(text);
                    break;
            }
        }
    }

    /// <summary>A message box near the top of the canvas, for start-up notices.</summary>
    public void DrawBanner(string message, float alpha, int logicalWidth)
    {
        // The face is picked for the size it will be drawn at, so it is picked again below if the
        // size changes.
        var face = atlas.Bold.Pick(40);
        var size = 40f;
        var maxWidth = logicalWidth * 0.86f;
        var width = MeasureLine(face, message, 0, message.Length, size / face.BaseSize);
        if (width > maxWidth)
        {
            // A message measuring 1720 pixels where 860 are allowed goes from size 40 to 20. It is
            // measured again because the face picked for the new size may have other advances, and
            // the box is built from that width.
            size *= maxWidth / width;
            face = atlas.Bold.Pick(size);
            width = MeasureLine(face, message, 0, message.Length, size / face.BaseSize);
        }
        // Leaves 32 pixels either side of the text and 24 above and below, matching the offsets
        // passed to DrawGlyphs.
        var box = new Rectangle((logicalWidth - width) / 2 - 32, 60, width + 64, size + 48);
        Raylib.DrawRectangleRounded(box, 0.5f, CornerSegments, Tint(new EngineColor(0.16f, 0.12f, 0.1f, 0.92f * alpha)));
        DrawGlyphs(face, message, 0, message.Length, box.X + 32, box.Y + 24, size / face.BaseSize, Tint(new EngineColor(1, 1, 1, alpha)));
    }

    /// <summary>
    /// Climbs from canvas to enclosing canvas. Each search starts at the parent, since starting at
    /// the canvas itself would find the same one again. If no canvas lies above, the last one
    /// reached serves as the root.
    /// </summary>
    private static Canvas RootOf(Canvas layer)
    {
        var canvas = layer;
        while (!canvas.IsRoot)
        {
            var parent = canvas.Transform.Parent?.GameObject.GetComponentInParent<Canvas>();
            if (parent == null) break;
            canvas = parent;
        }
        return canvas;
    }

    /// <summary>
    /// The graphic's rectangle in logical pixels (y down): its centre, size and clockwise
    /// rotation in degrees, and whether it is mirrored.
    /// </summary>
    private void Place(RectTransform rt, out Vector2 centre, out Vector2 size, out float rotation, out bool mirrored)
    {
        // The first two matrix rows are where the local x and y axes end up, so their lengths are
        // the scales and their directions give the turn.
        var m = rt.LocalToWorld;
        var min = rt.RectMin;
        var local = rt.Size;
        var c = Vector2.Transform(min + local * 0.5f, m);
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        // Canvas y grows upwards from the bottom edge and screen y downwards from the top, hence
        // the subtraction from the height.
        centre = new Vector2(c.X * layerScale, height - c.Y * layerScale);
        size = new Vector2(MathF.Abs(local.X) * sx, MathF.Abs(local.Y) * sy) * layerScale;
        // A negative determinant means one axis is flipped. Scale (-1, 1) comes out as mirrored
        // with no rotation, while (1, -1) comes out as mirrored plus half a turn, which is the
        // same picture as a vertical flip.
        mirrored = m.M11 * m.M22 - m.M12 * m.M21 < 0;
        // A mirrored rectangle turns by its flipped x axis, so a plain flip is not taken for half a turn.
        var ax = mirrored ? -m.M11 : m.M11;
        var ay = mirrored ? -m.M12 : m.M12;
        // Counter-clockwise in the y-up canvas is counter-clockwise on screen too, which raylib counts negative.
        rotation = ay == 0 && ax > 0 ? 0 : -MathF.Atan2(ay, ax) * (180f / MathF.PI);
    }

    /// <summary>Moves the origin to the centre and turns it when needed; returns the rectangle to draw in.</summary>
    private static Rectangle Begin(Vector2 centre, Vector2 size, float rotation, out bool pushed)
    {
        // Turns under a hundredth of a degree count as none. Such a rectangle stays in canvas
        // coordinates, which is what lets DrawText round to whole pixels.
        pushed = MathF.Abs(rotation) > 0.01f;
        if (pushed)
        {
            // From here until End, coordinates are relative to the graphic's centre, so the
            // rectangle returned is centred on the origin.
            Rlgl.PushMatrix();
            Rlgl.Translatef(centre.X, centre.Y, 0);
            Rlgl.Rotatef(rotation, 0, 0, 1);
            return new Rectangle(-size.X / 2, -size.Y / 2, size.X, size.Y);
        }
        return new Rectangle(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>
    /// Takes the flag Begin handed out; each Begin needs its End, or the matrix would leak into the
    /// graphics that follow.
    /// </summary>
    private static void End(bool pushed)
    {
        if (pushed) Rlgl.PopMatrix();
    }

    private void DrawImage(Image image)
    {
        Place(image.Rect, out var centre, out var size, out var rotation, out var mirrored);
        // Leaves before Begin, so there is no matrix to pop.
        if (size.X < 0.01f || size.Y < 0.01f) return;
        var r = Begin(centre, size, rotation, out var pushed);
        var sprite = image.Sprite;
        // Writes one line per image to standard error. The counter is static and never reset, so
        // the limit of 460 holds for the whole process, not for a frame.
        if (EXP == "dump" && DUMPN < 460) { DUMPN++; Console.Error.WriteLine($"DUMP {image.GameObject.Name} {sprite?.Shape} {sprite?.Roundness} {sprite?.Thickness} {image.Fill} {image.FillAmount} {size.X:0}x{size.Y:0} a={image.Color.A:0.00}"); }
        var greyed = image.Material == Material.Greyed;
        // An image without a sprite is a plain rectangle in its own colour.
        if (sprite == null)
        {
            DrawShape(r, 0, image, greyed);
        }
        else
        {
            switch (sprite.Shape)
            {
                case SpriteShape.Picture:
                    DrawPicture(r, sprite.Name, image, greyed, mirrored);
                    break;
                case SpriteShape.RoundedRect:
                    DrawShape(r, sprite.Roundness, image, greyed);
                    break;
                case SpriteShape.Circle:
                    DrawCircle(r, 0, image, greyed);
                    break;
                case SpriteShape.Ring:
                    // Thickness is given in the rectangle's own units: 4 units at a layer scale of
                    // 0.5 on a rectangle enlarged twice make 4 pixels.
                    DrawCircle(r, sprite.Thickness * layerScale * ScaleOf(size, image.Rect), image, greyed);
                    break;
                case SpriteShape.RoundedOutline:
                    DrawOutline(r, sprite.Roundness, sprite.Thickness * layerScale * ScaleOf(size, image.Rect), ShapeTint(image, greyed));
                    break;
            }
        }
        End(pushed);
    }

    /// <summary>How much the rectangle's own scale enlarges it (thicknesses are in its units).</summary>
    private float ScaleOf(Vector2 drawnSize, RectTransform rt)
    {
        // Dividing the drawn width by the unscaled width in pixels leaves the x scale alone: 100
        // units drawn 100 pixels wide at a layer scale of 0.5 gives 2. Only the width is looked
        // at, so under uneven scaling the x scale stands for both axes. A width of zero gives 1.
        var local = rt.Size;
        return local.X > 0 ? drawnSize.X / (local.X * layerScale) : 1f;
    }

    private Color ShapeTint(Image image, bool greyed)
    {
        var c = image.Color;
        if (greyed)
        {
            // Weighs the channels by how bright they look, then darkens by a fifth: pure green
            // becomes a grey of about 0.47. Alpha is kept, so greying does not affect fading.
            var grey = (0.299f * c.R + 0.587f * c.G + 0.114f * c.B) * 0.8f;
            c = new EngineColor(grey, grey, grey, c.A);
        }
        return Tint(c);
    }

    private void DrawPicture(Rectangle r, string name, Image image, bool greyed, bool mirrored)
    {
        // Greyed pictures have their own entries in the atlas, so the image's colour still tints
        // them as usual, unlike shapes, whose colour itself is turned grey.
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
            // The smaller ratio makes the whole picture fit, and the spare space is split evenly.
            // A 50 by 50 picture in a 200 by 100 box is enlarged twice to 100 by 100 and starts 50
            // pixels in. Fills below then act on this fitted rectangle, not on the full box.
            var fit = MathF.Min(r.Width / src.Width, r.Height / src.Height);
            var w = src.Width * fit;
            var h = src.Height * fit;
            dst = new Rectangle(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
        }
        var tint = Tint(image.Color);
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
                // Source and target shrink together, so the picture is cut off rather than
                // squashed: at 0.25, a 200 pixel wide target shows only 50 pixels.
                src.Width *= f;
                dst.Width *= f;
                Raylib.DrawTexturePro(atlas.Texture, src, dst, Vector2.Zero, 0, tint);
                break;
            // A complete turn needs no fan and falls through to the ordinary quad.
            case ImageFill.Radial360 when image.FillAmount < 1f:
                DrawRadial(dst, src, image.FillAmount, tint);
                break;
            default:
                Raylib.DrawTexturePro(atlas.Texture, src, dst, Vector2.Zero, 0, tint);
                break;
        }
    }

    private void DrawPlaceholder(Rectangle r, float alpha)
    {
        // A centred square, so the placeholder looks the same whatever the box's proportions. Its
        // edge is a twentieth of the side but at least 1.5 pixels, so it still shows on small
        // icons: a side of 20 would otherwise give 1.
        var side = MathF.Min(r.Width, r.Height) * 0.8f;
        var box = new Rectangle(r.X + (r.Width - side) / 2, r.Y + (r.Height - side) / 2, side, side);
        var a = (byte)(Math.Clamp(alpha, 0f, 1f) * 255);
        Raylib.DrawRectangleRounded(box, 0.25f, CornerSegments, PlaceholderFill with { A = a });
        DrawOutline(box, 0.25f, MathF.Max(1.5f, side * 0.05f), PlaceholderEdge with { A = a });
    }

    private void DrawShape(Rectangle r, float roundness, Image image, bool greyed)
    {
        var tint = ShapeTint(image, greyed);
        switch (image.Fill)
        {
            case ImageFill.Horizontal:
                if (image.FillAmount <= 0) return;
                // Narrowing the rectangle before it is rounded gives a partly filled bar rounded
                // ends on both sides. The rectangle is a copy, so the caller's stays whole.
                r.Width *= image.FillAmount;
                break;
            case ImageFill.Radial360 when image.FillAmount < 1f:
                // The swept part is built from the rectangle alone, so roundness plays no role
                // here.
                DrawRadial(r, atlas.White, image.FillAmount, tint);
                return;
        }
        if (roundness <= 0) Raylib.DrawRectangleRec(r, tint);
        else Raylib.DrawRectangleRounded(r, Math.Min(roundness, 1f), CornerSegments, tint);
    }

    private void DrawCircle(Rectangle r, float thickness, Image image, bool greyed)
    {
        var tint = ShapeTint(image, greyed);
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // The circle is the largest that fits the rectangle, centred in it.
        var outer = MathF.Min(r.Width, r.Height) / 2;
        // raylib measures from three o'clock, clockwise on screen, so -90 is twelve o'clock and
        // 270 a full turn later. A fill of 0.25 ends at 0, three o'clock.
        var end = 270f;
        if (image.Fill == ImageFill.Radial360)
        {
            if (image.FillAmount <= 0) return;
            end = -90f + 360f * image.FillAmount;
        }
        // A thickness of zero, as passed for plain circles, or one reaching the centre draws a
        // solid sector. Zero segments leaves raylib to choose a count to suit the radius.
        if (thickness > 0 && thickness < outer) Raylib.DrawRing(centre, outer - thickness, outer, -90f, end, 0, tint);
        else Raylib.DrawCircleSector(centre, outer, -90f, end, 0, tint);
    }

    /// <summary>An outline that stays inside the rectangle, its outer corners matching a filled rounded rectangle.</summary>
    private static void DrawOutline(Rectangle r, float roundness, float thickness, Color tint)
    {
        var shorter = MathF.Min(r.Width, r.Height);
        // Past half the shorter side the inner rectangle would turn inside out.
        thickness = MathF.Min(thickness, shorter / 2);
        if (thickness <= 0) return;
        // raylib draws the rounded outline outwards from the rectangle it is given, so it gets one
        // inset by the thickness.
        var inner = new Rectangle(r.X + thickness, r.Y + thickness, r.Width - 2 * thickness, r.Height - 2 * thickness);
        var outerRadius = shorter * Math.Clamp(roundness, 0f, 1f) / 2;
        var innerRadius = MathF.Max(0, outerRadius - thickness);
        var innerShorter = MathF.Min(inner.Width, inner.Height);
        // raylib's roundness is the radius as a share of half the shorter side. For 100 by 60 with
        // roundness 0.5 and thickness 5, the outer radius is 15 and the inner 10; the inner
        // rectangle is 90 by 50, so its roundness is 20 / 50 = 0.4.
        var innerRoundness = innerShorter > 0 ? Math.Min(1f, 2 * innerRadius / innerShorter) : 0;
        if (innerRoundness <= 0)
        {
            // raylib's square outline is also drawn outside its rectangle.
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
        // Corners lie at 45, 135, 225 and 315 degrees. Half a turn passes two of them, giving four
        // points and three triangles. The strict comparison keeps an end exactly on a corner from
        // adding that point twice, and the length check keeps a slot for the end.
        for (var corner = 45f; corner < end && n < fan.Length - 1; corner += 90f) fan[n++] = Boundary(corner);
        fan[n++] = Boundary(end);

        var tex = atlas.Texture;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // Each triangle goes from the centre to two neighbouring points, sent as a quad with its
        // last corner repeated because the batch is in quad mode.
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
        // Stretches the direction until its longer component is 0.5, which puts it on the square's
        // edge: 45 degrees gives (0.5, -0.5), the top right corner, and 90 gives (0.5, 0). The
        // longer component of a unit vector is at least about 0.7, so the division cannot be by
        // zero.
        return d * (0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)));
    }

    private static void Vertex(Rectangle dst, Rectangle src, Texture2D tex, Vector2 unit)
    {
        // The same fractions place the point in both source and target, so the texture stays put
        // while the sweep grows. The texture coordinate has to come first, as rlgl attaches the
        // current one to each vertex.
        var u = unit.X + 0.5f;
        var v = unit.Y + 0.5f;
        Rlgl.TexCoord2f((src.X + u * src.Width) / tex.Width, (src.Y + v * src.Height) / tex.Height);
        Rlgl.Vertex2f(dst.X + u * dst.Width, dst.Y + v * dst.Height);
    }

    private void DrawText(Text text)
    {
        var value = text.Value;
        if (string.IsNullOrEmpty(value)) return;
        Place(text.Rect, out var centre, out var size, out var rotation, out _);
        if (size.X < 0.5f || size.Y < 0.5f) return;
        var unitScale = ScaleOf(size, text.Rect);
        var set = text.Bold ? atlas.Bold : atlas.Regular;
        // The size in pixels is also the distance from one line to the next.
        var pixelSize = text.FontSize * layerScale * unitScale;
        if (pixelSize < 1f) return;

        var face = set.Pick(pixelSize);
        var (widest, lines) = Measure(face, value, pixelSize / face.BaseSize);
        // Shrink to fit, like best-fit: the widest line within the width, all lines within the height.
        var fit = MathF.Min(1f, MathF.Min(widest > 0 ? size.X / widest : 1f, size.Y / (lines * pixelSize)));
        if (fit < 1f)
        {
            // Three lines at 40 in a box 90 high get 90 / 120 = 0.75, so 30. The face for the new
            // size may run slightly wider than the scaled measurement, so the width is checked
            // once more and the size lowered if needed.
            pixelSize *= fit;
            face = set.Pick(pixelSize);
            (widest, _) = Measure(face, value, pixelSize / face.BaseSize);
            if (widest > size.X && widest > 0) pixelSize *= size.X / widest;
        }
        var scale = pixelSize / face.BaseSize;

        var r = Begin(centre, size, rotation, out var pushed);
        // Rounding to whole pixels helps only in canvas coordinates; under a turn, the positions
        // are relative to the centre and do not line up with the pixel grid.
        var snap = !pushed;
        var top = r.Y + (r.Height - lines * pixelSize) / 2;
        var tint = Tint(text.Color);
        var outline = text.Outline;
        var hasOutline = outline.A > 0.002f;
        // The outline fades along with its text.
        var outlineTint = Tint(outline with { A = outline.A * text.Color.A });
        var spread = OutlineUnits * layerScale * unitScale;

        // Outline first for every line, so no line's outline covers another line's fill.
        for (var pass = hasOutline ? 0 : 1; pass < 2; pass++)
        {
            var start = 0;
            var y = top;
            // Including the end of the text counts an empty last line after a trailing line break.
            // Measure walks the same way, and the two have to agree or the block would be centred
            // for the wrong number of lines.
            while (start <= value.Length)
            {
                var stop = value.IndexOf('\n', start);
                if (stop < 0) stop = value.Length;
                var width = MeasureLine(face, value, start, stop, scale);
                var x = text.Align switch
                {
                    TextAlign.Left => r.X,
                    TextAlign.Right => r.X + r.Width - width,
                    _ => r.X + (r.Width - width) / 2,
                };
                var lx = snap ? MathF.Round(x) : x;
                var ly = snap ? MathF.Round(y) : y;
                if (pass == 0)
                {
                    // Eight copies shifted in a circle, 45 degrees apart, make up the outline.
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
                // Moves on by the unrounded size, so rounding errors do not add up from line to
                // line.
                y += pixelSize;
                start = stop + 1;
            }
        }
        End(pushed);
    }

    /// <summary>
    /// Returns the widest line in pixels and the number of lines. Even an empty text counts as one
    /// line, so dividing by the count is possible.
    /// </summary>
    private static (float Widest, int Lines) Measure(FontFace face, string value, float scale)
    {
        float widest = 0;
        var lines = 0;
        var start = 0;
        while (start <= value.Length)
        {
            var stop = value.IndexOf('\n', start);
            if (stop < 0) stop = value.Length;
            widest = MathF.Max(widest, MeasureLine(face, value, start, stop, scale));
            lines++;
            start = stop + 1;
        }
        return (widest, lines);
    }

    /// <summary>
    /// Adds up the same advances DrawGlyphs steps by, so the measured width is where the drawn line
    /// ends. The char at stop is not included.
    /// </summary>
    private static float MeasureLine(FontFace face, string value, int start, int stop, float scale)
    {
        float width = 0;
        for (var i = start; i < stop; i++)
        {
            var cp = NextCodepoint(value, ref i, stop);
            width += face.Advance[face.GlyphIndex(cp)];
        }
        return width * scale;
    }

    private void DrawGlyphs(FontFace face, string value, int start, int stop, float x, float y, float scale, Color tint)
    {
        var tex = atlas.Texture;
        for (var i = start; i < stop; i++)
        {
            var cp = NextCodepoint(value, ref i, stop);
            var g = face.GlyphIndex(cp);
            var src = face.Source[g];
            // A glyph without a source area, as a blank may be, draws nothing but still moves the
            // pen.
            if (src.Width > 0)
            {
                var dst = new Rectangle(x + face.OffsetX[g] * scale, y + face.OffsetY[g] * scale, src.Width * scale, src.Height * scale);
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, tint);
            }
            x += face.Advance[g] * scale;
        }
    }

    /// <summary>
    /// Leaves i on the last char it used, so the caller's own increment moves past a whole
    /// surrogate pair. A pair cut by stop, or half a pair, comes back as the single char's value.
    /// </summary>
    private static int NextCodepoint(string s, ref int i, int stop)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < stop && char.IsLowSurrogate(s[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }
        return c;
    }

    /// <summary>
    /// Adding a half before the cast rounds to the nearest step: 0.5 becomes 128. Clamping first
    /// keeps the largest value at 255.5, which is cut to 255 and still fits a byte.
    /// </summary>
    private static Color Tint(EngineColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));
}
