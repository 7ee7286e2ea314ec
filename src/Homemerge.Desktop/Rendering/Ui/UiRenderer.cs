using System.Numerics;
using Homemerge.Desktop.Rendering.Atlases;
using Homemerge.Desktop.Rendering.Fonts;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Raylib_cs;
using EngineColor = Homemerge.Engine.Core.Color;
using Image = Homemerge.Engine.Ui.Image;
using Material = Homemerge.Engine.Ui.Material;

namespace Homemerge.Desktop.Rendering.Ui;

/// <summary>
/// Draws the interface tree into the logical canvas texture. Everything samples the one
/// atlas, so raylib's batch keeps the frame in a few draw calls while the tree's draw order
/// is kept exactly. Software GL pays per pixel, so only the areas whose graphics changed
/// since the last frame are cleared and redrawn. Steady frames allocate nothing.
/// </summary>
internal sealed class UiRenderer
{
    private const int RlQuads = 0x0007;
    private const int CornerSegments = 8;
    private const float OutlineUnits = 2.5f;
    private const float BoundsMargin = 3f;
    private const float BannerSize = 40f;
    // Past this share of the canvas one full redraw is cheaper than several clipped ones.
    private const float FullRedrawShare = 0.55f;
    // Below this many hidden pixels the extra draw calls of drawing around a cover cost more than they save.
    private const float HiddenAreaWorthSaving = 40000f;
    // A paragraph that overflows comes down in steps, re-wrapped at each size.
    private const float WrapShrink = 0.92f;
    private const int MaxWrapShrinks = 8;

    private static readonly Color PlaceholderFill = new(214, 205, 195, 255);
    private static readonly Color PlaceholderEdge = new(168, 156, 144, 255);
    private static readonly Color Transparent = new(0, 0, 0, 0);

    private readonly Atlas atlas;
    private readonly Color clearColour;
    private readonly Action<string> warn;
    private readonly List<UiTree.DrawItem> items = new();
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly Vector2[] fan = new Vector2[8];
    private readonly Dictionary<object, int> previousIndex = new(ReferenceEqualityComparer.Instance);
    private readonly DirtyRegions dirty = new();
    private DrawState[] current = new DrawState[256];
    private DrawState[] previous = new DrawState[256];
    private bool[] matched = new bool[256];
    private int[] coverIndex = new int[64];
    private Rectangle[] coverCore = new Rectangle[64];
    private int coverCount;
    private int[] lineStart = new int[8];
    private int[] lineStop = new int[8];
    private int lineCount;
    private int currentCount, previousCount;
    private bool needsFull = true;
    private bool overRoom;
    private Rectangle? lastBanner;
    private float layerScale = 1f;
    private float width, height;

    public UiRenderer(Atlas atlas, Color clearColour, Action<string> warn)
    {
        this.atlas = atlas;
        this.clearColour = clearColour;
        this.warn = warn;
    }

    /// <summary>
    /// Logical pixels per canvas unit of the primary canvas, as of the last frame: pointer
    /// positions are given in its units, whichever canvas happens to draw first.
    /// </summary>
    public float PixelsPerUnit { get; private set; } = 1f;

    /// <summary>Graphics in the last frame.</summary>
    public int Graphics => currentCount;

    /// <summary>
    /// Logical pixels a moving graphic may lag behind where it is before it is redrawn (0: redrawn
    /// at every change). Set from how large a window pixel is, so the steps never show.
    /// </summary>
    public float MotionTolerance { get; set; }

    /// <summary>Logical pixels cleared and redrawn in the last frame.</summary>
    public float RedrawnArea { get; private set; }

    /// <summary>
    /// The canvas lies over the room: what no graphic covers is cleared transparent instead of
    /// to the clear colour, and the canvas then holds premultiplied colour. Switching redraws everything.
    /// </summary>
    public bool OverRoom
    {
        get => overRoom;
        set
        {
            if (overRoom == value) return;
            overRoom = value;
            needsFull = true;
        }
    }

    /// <summary>Redraws what changed; the caller has begun texture mode and the blend mode.</summary>
    public void Draw(int logicalWidth, int logicalHeight, string? banner, float bannerAlpha)
    {
        width = logicalWidth;
        height = logicalHeight;
        UiTree.Collect(items);
        Capture();

        dirty.Reset(width, height);
        var full = needsFull;
        if (!full) FindChanges();
        Rectangle? bannerBox = banner != null ? BannerBox(banner) : null;
        if (bannerBox != null) dirty.Add(bannerBox.Value);
        if (lastBanner != null) dirty.Add(lastBanner.Value);
        lastBanner = bannerBox;
        full |= dirty.Area > FullRedrawShare * width * height;

        if (full)
        {
            var from = Background(new Rectangle(0, 0, width, height), out var background);
            Raylib.ClearBackground(background);
            DrawAll(null, from);
            if (banner != null) DrawBanner(banner, bannerAlpha);
            RedrawnArea = width * height;
        }
        else
        {
            for (var i = 0; i < dirty.Count; i++)
            {
                var area = dirty[i];
                Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
                var from = Background(area, out var background);
                Raylib.ClearBackground(background);
                DrawAll(area, from);
                if (bannerBox != null && DirtyRegions.Overlaps(bannerBox.Value, area)) DrawBanner(banner!, bannerAlpha);
                Raylib.EndScissorMode();
            }
            RedrawnArea = dirty.Area;
        }
        needsFull = false;

        (previous, current) = (current, previous);
        previousCount = currentCount;
    }

    /// <summary>Redraw everything next frame (the canvas texture was lost or replaced).</summary>
    public void Invalidate() => needsFull = true;

    private void Capture()
    {
        if (current.Length < items.Count)
        {
            var size = Math.Max(items.Count, current.Length * 2);
            Array.Resize(ref current, size);
        }
        // Let go of graphics from longer frames, so destroyed objects are not kept alive here.
        if (currentCount > items.Count) Array.Clear(current, items.Count, currentCount - items.Count);
        previousIndex.Clear();
        for (var j = 0; j < previousCount; j++) previousIndex[previous[j].Graphic] = j;
        Canvas? layer = null;
        if (UiTree.PrimaryCanvas?.Transform is RectTransform primary && primary.Size.X * primary.LossyScale.X > 0)
            PixelsPerUnit = width / (primary.Size.X * primary.LossyScale.X);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!ReferenceEquals(item.Layer, layer))
            {
                layer = item.Layer;
                var root = layer.RootCanvas;
                var w = root.Transform is RectTransform rt ? rt.Size.X * rt.LossyScale.X : 0f;
                layerScale = w > 0 ? width / w : 1f;
            }
            ref var s = ref current[i];
            s.Capture(item.Graphic);
            s.LayerScale = layerScale;
            Place(item.Graphic.Rect, ref s);
            if (s.Particles > 0) PlaceParticles((UiParticles)item.Graphic, ref s);
            s.Mask = item.Clip != null ? MaskRect(item.Clip.Rect) : null;
            if (MotionTolerance > 0 && previousIndex.TryGetValue(item.Graphic, out var before)) KeepWhileMoving(ref s, in previous[before]);
        }
        currentCount = items.Count;
    }

    /// <summary>
    /// A graphic still on its way keeps the place and size it was last drawn at while it is
    /// within <see cref="MotionTolerance"/> of it, so an endless slow pulse is redrawn when it
    /// has moved a visible step rather than every frame. Once it stops it is drawn exactly where it is.
    /// </summary>
    private void KeepWhileMoving(ref DrawState now, in DrawState drawn)
    {
        if (now.Particles > 0 || drawn.Particles > 0) return;
        var moving = now.Centre != drawn.ActualCentre || now.Size != drawn.ActualSize || now.UnitScale != drawn.ActualUnitScale;
        if (!moving || now.Rotation != drawn.Rotation || now.Mirrored != drawn.Mirrored || now.LayerScale != drawn.LayerScale) return;
        var tolerance = MotionTolerance;
        var offset = Vector2.Abs(now.Centre - drawn.Centre);
        var grown = Vector2.Abs(now.Size - drawn.Size);
        // Text scales with its rectangle: its far edge moves by the scale's change across the box.
        var scaled = drawn.UnitScale > 0 ? MathF.Abs(now.UnitScale / drawn.UnitScale - 1) * MathF.Max(now.Size.X, now.Size.Y) : float.PositiveInfinity;
        if (offset.X > tolerance || offset.Y > tolerance || grown.X > tolerance || grown.Y > tolerance || scaled > tolerance) return;
        var bounds = now.Bounds;
        now.Centre = drawn.Centre;
        now.Size = drawn.Size;
        now.UnitScale = drawn.UnitScale;
        now.Bounds = drawn.Bounds;
        if (now.SameLook(in drawn)) return;
        // Something else changed too (colour, text, sprite): it is redrawn anyway, so where it really is.
        now.Centre = now.ActualCentre;
        now.Size = now.ActualSize;
        now.UnitScale = now.ActualUnitScale;
        now.Bounds = bounds;
    }

    /// <summary>
    /// Marks where this frame differs from the last: graphics that changed look, appeared,
    /// went away, or moved in draw order past another.
    /// </summary>
    private void FindChanges()
    {
        if (matched.Length < previousCount) matched = new bool[Math.Max(previousCount, matched.Length * 2)];
        Array.Clear(matched, 0, previousCount);

        var latestOld = -1;
        for (var i = 0; i < currentCount; i++)
        {
            ref var now = ref current[i];
            if (!previousIndex.TryGetValue(now.Graphic, out var j))
            {
                dirty.Add(now.Bounds);
                continue;
            }
            matched[j] = true;
            if (!now.SameLook(previous[j]))
            {
                dirty.Add(previous[j].Bounds);
                dirty.Add(now.Bounds);
            }
            else if (j < latestOld)
            {
                // Now drawn above something it was below: its area shows the new order.
                dirty.Add(now.Bounds);
            }
            latestOld = Math.Max(latestOld, j);
        }
        for (var j = 0; j < previousCount; j++)
            if (!matched[j]) dirty.Add(previous[j].Bounds);
    }

    /// <summary>
    /// The colour to clear an area to and the first graphic to draw over it: the topmost
    /// opaque, upright rectangle that fills the whole area is cleared to instead of drawn, and
    /// nothing under it is drawn at all (the wall behind the board, the panel behind a list).
    /// </summary>
    private int Background(Rectangle area, out Color colour)
    {
        for (var i = currentCount - 1; i >= 0; i--)
        {
            ref var s = ref current[i];
            if (!IsCover(in s, out var rect, out var radius)) continue;
            if (s.Mask is { } mask && !Within(area, mask, 0, 0)) continue;
            // A rounded rectangle fills all but its corners: the area must lie in one arm of that cross.
            if (!Within(area, rect, radius, 0) && !Within(area, rect, 0, radius)) continue;
            colour = ShapeTint(s.Color, s.Material == Material.Greyed);
            return i + 1;
        }
        colour = overRoom ? Transparent : clearColour;
        return 0;
    }

    /// <summary>An opaque, upright, unfilled rectangle or rounded rectangle: whatever lies under its middle is never seen.</summary>
    private static bool IsCover(in DrawState s, out Rectangle rect, out float radius)
    {
        rect = default;
        radius = 0;
        if (s.Graphic is not Image || s.Color.A < 1f || s.Fill != ImageFill.None) return false;
        if (s.Sprite != null && s.Sprite.Shape != SpriteShape.RoundedRect) return false;
        if (s.Size.X < 0.01f || s.Size.Y < 0.01f) return false;
        if (!QuarterTurns.Upright(s.Rotation, s.Size, out var size)) return false;
        rect = new Rectangle(s.Centre.X - size.X / 2, s.Centre.Y - size.Y / 2, size.X, size.Y);
        var roundness = s.Sprite == null ? 0f : Math.Clamp(s.Sprite.Roundness, 0f, 1f);
        radius = MathF.Min(rect.Width, rect.Height) * roundness / 2;
        return true;
    }

    /// <summary>
    /// The covers drawn from <paramref name="from"/> on that are large enough to hide much, each
    /// with the whole pixels it surely paints (the larger arm of a rounded rectangle's cross).
    /// </summary>
    private void FindCovers(int from)
    {
        coverCount = 0;
        for (var i = from; i < currentCount; i++)
        {
            ref var s = ref current[i];
            if (s.Bounds.Width * s.Bounds.Height < HiddenAreaWorthSaving || !IsCover(in s, out var rect, out var radius)) continue;
            var wide = new Rectangle(rect.X + radius, rect.Y, rect.Width - 2 * radius, rect.Height);
            var tall = new Rectangle(rect.X, rect.Y + radius, rect.Width, rect.Height - 2 * radius);
            var arm = wide.Width * wide.Height >= tall.Width * tall.Height ? wide : tall;
            const float spare = 0.05f;
            var x0 = MathF.Ceiling(arm.X + spare - 0.5f);
            var x1 = MathF.Floor(arm.X + arm.Width - spare - 0.5f) + 1;
            var y0 = MathF.Ceiling(arm.Y + spare - 0.5f);
            var y1 = MathF.Floor(arm.Y + arm.Height - spare - 0.5f) + 1;
            var core = new Rectangle(x0, y0, x1 - x0, y1 - y0);
            if (s.Mask is { } mask) core = Intersect(core, mask)!.Value;
            if (core.Width <= 0 || core.Height <= 0) continue;
            if (coverCount == coverIndex.Length)
            {
                Array.Resize(ref coverIndex, coverCount * 2);
                Array.Resize(ref coverCore, coverCount * 2);
            }
            coverIndex[coverCount] = i;
            coverCore[coverCount] = core;
            coverCount++;
        }
    }

    /// <summary>The cover above graphic <paramref name="index"/> that hides most of <paramref name="area"/>, if it hides enough to be worth it.</summary>
    private bool HiddenPart(int index, Rectangle area, out Rectangle hidden)
    {
        hidden = default;
        float best = HiddenAreaWorthSaving;
        for (var k = 0; k < coverCount; k++)
        {
            if (coverIndex[k] <= index) continue;
            var overlap = Intersect(coverCore[k], area)!.Value;
            var size = overlap.Width * overlap.Height;
            if (size <= best) continue;
            best = size;
            hidden = overlap;
        }
        return best > HiddenAreaWorthSaving;
    }

    /// <summary>
    /// Draws a large graphic only around the part a cover above it hides: up to four bands, each
    /// scissored, which costs a few draw calls and saves filling pixels that are painted over anyway.
    /// </summary>
    private void DrawAround(Image image, in DrawState s, Rectangle area, Rectangle hidden)
    {
        Span<Rectangle> bands = stackalloc Rectangle[4];
        var hiddenBottom = hidden.Y + hidden.Height;
        var areaBottom = area.Y + area.Height;
        bands[0] = new Rectangle(area.X, area.Y, area.Width, hidden.Y - area.Y);
        bands[1] = new Rectangle(area.X, hiddenBottom, area.Width, areaBottom - hiddenBottom);
        bands[2] = new Rectangle(area.X, hidden.Y, hidden.X - area.X, hidden.Height);
        bands[3] = new Rectangle(hidden.X + hidden.Width, hidden.Y, area.X + area.Width - hidden.X - hidden.Width, hidden.Height);
        foreach (var band in bands)
        {
            if (band.Width <= 0 || band.Height <= 0) continue;
            Scissor(band);
            DrawImage(image, in s);
        }
    }

    /// <summary>
    /// Whether every pixel of the area (whole pixels) has its centre inside the rectangle shrunk
    /// by the insets, with a little to spare: those are the pixels a fill of it paints.
    /// </summary>
    private static bool Within(Rectangle area, Rectangle r, float insetX, float insetY)
    {
        const float spare = 0.05f;
        return area.X + 0.5f >= r.X + insetX + spare && area.X + area.Width - 0.5f <= r.X + r.Width - insetX - spare
            && area.Y + 0.5f >= r.Y + insetY + spare && area.Y + area.Height - 0.5f <= r.Y + r.Height - insetY - spare;
    }

    private void DrawAll(Rectangle? clip, int from)
    {
        FindCovers(from);
        Rectangle? applied = null;
        for (var i = from; i < currentCount; i++)
        {
            ref var s = ref current[i];
            if (s.Color.A <= 0.002f) continue;
            if (clip != null && !DirtyRegions.Overlaps(s.Bounds, clip.Value)) continue;
            if (s.Mask is { } mask && !DirtyRegions.Overlaps(s.Bounds, mask)) continue;
            if (!Nullable.Equals(applied, s.Mask))
            {
                applied = s.Mask;
                Scissor(Intersect(applied, clip));
            }
            layerScale = s.LayerScale;
            switch (s.Graphic)
            {
                case Image image when s.Bounds.Width * s.Bounds.Height >= HiddenAreaWorthSaving:
                    // Whole pixels of the graphic that this pass may touch.
                    var reach = Intersect(Intersect(applied, clip), new Rectangle(0, 0, width, height))!.Value;
                    var x0 = MathF.Max(reach.X, MathF.Floor(s.Bounds.X));
                    var y0 = MathF.Max(reach.Y, MathF.Floor(s.Bounds.Y));
                    var x1 = MathF.Min(reach.X + reach.Width, MathF.Ceiling(s.Bounds.X + s.Bounds.Width));
                    var y1 = MathF.Min(reach.Y + reach.Height, MathF.Ceiling(s.Bounds.Y + s.Bounds.Height));
                    var area = new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
                    if (HiddenPart(i, area, out var hidden))
                    {
                        DrawAround(image, in s, area, hidden);
                        Scissor(Intersect(applied, clip));
                    }
                    else
                    {
                        DrawImage(image, in s);
                    }
                    break;
                case Image image:
                    DrawImage(image, in s);
                    break;
                case Text:
                    DrawText(in s);
                    break;
                case UiParticles particles when s.Particles > 0:
                    DrawParticles(particles, in s);
                    break;
            }
        }
        if (applied != null) Scissor(clip);
    }

    /// <summary>Scissors to a rectangle, or back to the whole canvas.</summary>
    private void Scissor(Rectangle? r)
    {
        if (r is { } area) Raylib.BeginScissorMode((int)area.X, (int)area.Y, Math.Max(0, (int)area.Width), Math.Max(0, (int)area.Height));
        else Raylib.EndScissorMode();
    }

    private static Rectangle? Intersect(Rectangle? a, Rectangle? b)
    {
        if (a == null) return b;
        if (b == null) return a;
        var x0 = MathF.Max(a.Value.X, b.Value.X);
        var y0 = MathF.Max(a.Value.Y, b.Value.Y);
        var x1 = MathF.Min(a.Value.X + a.Value.Width, b.Value.X + b.Value.Width);
        var y1 = MathF.Min(a.Value.Y + a.Value.Height, b.Value.Y + b.Value.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>A mask's rectangle in logical pixels (y down), whole pixels.</summary>
    private Rectangle MaskRect(RectTransform rt)
    {
        var (min, max) = rt.WorldRect();
        var x0 = MathF.Floor(min.X * layerScale);
        var x1 = MathF.Ceiling(max.X * layerScale);
        var y0 = MathF.Floor(height - max.Y * layerScale);
        var y1 = MathF.Ceiling(height - min.Y * layerScale);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    private Rectangle BannerBox(string message)
    {
        var (_, size, textWidth) = BannerLayout(message);
        return new Rectangle((width - textWidth) / 2 - 32, 60, textWidth + 64, size + 48);
    }

    private (FontFace Face, float Size, float Width) BannerLayout(string message)
    {
        var face = atlas.Bold.Pick(BannerSize);
        var size = BannerSize;
        var maxWidth = width * 0.86f;
        var textWidth = MeasureLine(face, message, 0, message.Length, size / face.BaseSize);
        if (textWidth > maxWidth)
        {
            size *= maxWidth / textWidth;
            face = atlas.Bold.Pick(size);
            textWidth = MeasureLine(face, message, 0, message.Length, size / face.BaseSize);
        }
        return (face, size, textWidth);
    }

    /// <summary>A message box near the top of the canvas, for start-up notices.</summary>
    private void DrawBanner(string message, float alpha)
    {
        var (face, size, _) = BannerLayout(message);
        var box = BannerBox(message);
        Raylib.DrawRectangleRounded(box, 0.5f, CornerSegments, Tint(new EngineColor(0.16f, 0.12f, 0.1f, 0.92f * alpha)));
        DrawGlyphs(face, message, 0, message.Length, box.X + 32, box.Y + 24, size / face.BaseSize, Tint(new EngineColor(1, 1, 1, alpha)));
    }

    /// <summary>The graphic's rectangle in logical pixels (y down), and a box around all it may draw.</summary>
    private void Place(RectTransform rt, ref DrawState s)
    {
        var m = rt.LocalToWorld;
        var local = rt.Size;
        var min = -rt.Pivot * local;
        var c = Vector2.Transform(min + local * 0.5f, m);
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        s.Centre = new Vector2(c.X * layerScale, height - c.Y * layerScale);
        s.Size = new Vector2(MathF.Abs(local.X) * sx, MathF.Abs(local.Y) * sy) * layerScale;
        s.UnitScale = sx;
        s.ActualCentre = s.Centre;
        s.ActualSize = s.Size;
        s.ActualUnitScale = sx;
        var mirrored = m.M11 * m.M22 - m.M12 * m.M21 < 0;
        s.Mirrored = mirrored;
        // A mirrored rectangle turns by its flipped x axis, so a plain flip is not taken for half a turn.
        var ax = mirrored ? -m.M11 : m.M11;
        var ay = mirrored ? -m.M12 : m.M12;
        // Counter-clockwise in the y-up canvas is counter-clockwise on screen too, which raylib counts negative.
        s.Rotation = ay == 0 && ax > 0 ? 0 : -MathF.Atan2(ay, ax) * (180f / MathF.PI);

        var half = s.Size / 2;
        if (s.Rotation != 0)
        {
            var a = s.Rotation * (MathF.PI / 180f);
            var cos = MathF.Abs(MathF.Cos(a));
            var sin = MathF.Abs(MathF.Sin(a));
            half = new Vector2(half.X * cos + half.Y * sin, half.X * sin + half.Y * cos);
        }
        var margin = BoundsMargin;
        if (s.Text != null) margin += OutlineUnits * layerScale * sx + s.FontSize * layerScale * sx * 0.15f;
        s.Bounds = new Rectangle(s.Centre.X - half.X - margin, s.Centre.Y - half.Y - margin, 2 * (half.X + margin), 2 * (half.Y + margin));
    }

    /// <summary>A particle graphic covers wherever its particles are now, whatever its rectangle.</summary>
    private void PlaceParticles(UiParticles graphic, ref DrawState s)
    {
        var ps = graphic.System!;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (ref readonly var p in ps.Live)
        {
            var half = ps.SizeOf(p) * layerScale * 0.5f;
            var x = p.Position.X * layerScale;
            var y = height - p.Position.Y * layerScale;
            x0 = MathF.Min(x0, x - half);
            x1 = MathF.Max(x1, x + half);
            y0 = MathF.Min(y0, y - half);
            y1 = MathF.Max(y1, y + half);
        }
        s.Bounds = new Rectangle(x0 - BoundsMargin, y0 - BoundsMargin, x1 - x0 + 2 * BoundsMargin, y1 - y0 + 2 * BoundsMargin);
    }

    /// <summary>Each particle as its system's picture, or as a round dot without one.</summary>
    private void DrawParticles(UiParticles graphic, in DrawState s)
    {
        var ps = graphic.System!;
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
            var centre = new Vector2(p.Position.X * layerScale, height - p.Position.Y * layerScale);
            if (picture)
                Raylib.DrawTexturePro(atlas.Texture, src, new Rectangle(centre.X - size / 2, centre.Y - size / 2, size, size), Vector2.Zero, 0, Tint(c));
            else
                Raylib.DrawCircleV(centre, size / 2, Tint(c));
        }
    }

    /// <summary>Moves the origin to the centre and turns it when needed; returns the rectangle to draw in.</summary>
    private static Rectangle Begin(in DrawState s, out bool pushed)
    {
        pushed = MathF.Abs(s.Rotation) > QuarterTurns.DrawnUnturned;
        if (pushed)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(s.Centre.X, s.Centre.Y, 0);
            Rlgl.Rotatef(s.Rotation, 0, 0, 1);
            return new Rectangle(-s.Size.X / 2, -s.Size.Y / 2, s.Size.X, s.Size.Y);
        }
        return new Rectangle(s.Centre.X - s.Size.X / 2, s.Centre.Y - s.Size.Y / 2, s.Size.X, s.Size.Y);
    }

    private static void End(bool pushed)
    {
        if (pushed) Rlgl.PopMatrix();
    }

    private void DrawImage(Image image, in DrawState s)
    {
        if (s.Size.X < 0.01f || s.Size.Y < 0.01f) return;
        var r = Begin(in s, out var pushed);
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
                    DrawCircle(r, sprite.Thickness * layerScale * s.UnitScale, image, greyed);
                    break;
                case SpriteShape.RoundedOutline:
                    DrawOutline(r, sprite.Roundness, sprite.Thickness * layerScale * s.UnitScale, ShapeTint(image, greyed));
                    break;
            }
        }
        End(pushed);
    }

    private static Color ShapeTint(Image image, bool greyed) => ShapeTint(image.Color, greyed);

    private static Color ShapeTint(EngineColor c, bool greyed)
    {
        if (greyed)
        {
            var grey = (0.299f * c.R + 0.587f * c.G + 0.114f * c.B) * 0.8f;
            c = new EngineColor(grey, grey, grey, c.A);
        }
        return Tint(c);
    }

    private void DrawPicture(Rectangle r, string name, Image image, bool greyed, bool mirrored)
    {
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

    private void DrawPlaceholder(Rectangle r, float alpha)
    {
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
                r.Width *= image.FillAmount;
                break;
            case ImageFill.Radial360 when image.FillAmount < 1f:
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
        var outer = MathF.Min(r.Width, r.Height) / 2;
        var end = 270f;
        if (image.Fill == ImageFill.Radial360)
        {
            if (image.FillAmount <= 0) return;
            end = -90f + 360f * image.FillAmount;
        }
        if (thickness > 0 && thickness < outer) Raylib.DrawRing(centre, outer - thickness, outer, -90f, end, 0, tint);
        else Raylib.DrawCircleSector(centre, outer, -90f, end, 0, tint);
    }

    /// <summary>An outline that stays inside the rectangle, its outer corners matching a filled rounded rectangle.</summary>
    private static void DrawOutline(Rectangle r, float roundness, float thickness, Color tint)
    {
        var shorter = MathF.Min(r.Width, r.Height);
        thickness = MathF.Min(thickness, shorter / 2);
        if (thickness <= 0) return;
        var inner = new Rectangle(r.X + thickness, r.Y + thickness, r.Width - 2 * thickness, r.Height - 2 * thickness);
        var outerRadius = shorter * Math.Clamp(roundness, 0f, 1f) / 2;
        var innerRadius = MathF.Max(0, outerRadius - thickness);
        var innerShorter = MathF.Min(inner.Width, inner.Height);
        var innerRoundness = innerShorter > 0 ? Math.Min(1f, 2 * innerRadius / innerShorter) : 0;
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
        for (var corner = 45f; corner < end && n < fan.Length - 1; corner += 90f) fan[n++] = Boundary(corner);
        fan[n++] = Boundary(end);

        var tex = atlas.Texture;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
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
        return d * (0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)));
    }

    private static void Vertex(Rectangle dst, Rectangle src, Texture2D tex, Vector2 unit)
    {
        var u = unit.X + 0.5f;
        var v = unit.Y + 0.5f;
        Rlgl.TexCoord2f((src.X + u * src.Width) / tex.Width, (src.Y + v * src.Height) / tex.Height);
        Rlgl.Vertex2f(dst.X + u * dst.Width, dst.Y + v * dst.Height);
    }

    private void DrawText(in DrawState s)
    {
        var value = s.Text;
        if (string.IsNullOrEmpty(value)) return;
        var size = s.Size;
        if (size.X < 0.5f || size.Y < 0.5f) return;
        var set = s.Bold ? atlas.Bold : atlas.Regular;
        var pixelSize = s.FontSize * layerScale * s.UnitScale;
        if (pixelSize < 1f) return;

        // A box with room for two lines at the asked size is a paragraph: its words wrap to the
        // width, and only when the wrapped lines still overflow does the size come down.
        var wrap = size.Y >= 2 * pixelSize;
        var face = set.Pick(pixelSize);
        var widest = BreakLines(face, value, pixelSize / face.BaseSize, wrap ? size.X : float.PositiveInfinity);
        for (var attempt = 0; wrap && attempt < MaxWrapShrinks && (widest > size.X || lineCount * pixelSize > size.Y); attempt++)
        {
            pixelSize *= WrapShrink;
            face = set.Pick(pixelSize);
            widest = BreakLines(face, value, pixelSize / face.BaseSize, size.X);
        }
        // Shrink to fit, like best-fit: the widest line within the width, all lines within the height.
        var fit = MathF.Min(1f, MathF.Min(widest > 0 ? size.X / widest : 1f, size.Y / (lineCount * pixelSize)));
        if (fit < 1f)
        {
            pixelSize *= fit;
            face = set.Pick(pixelSize);
            widest = MeasureLines(face, value, pixelSize / face.BaseSize);
            if (widest > size.X && widest > 0) pixelSize *= size.X / widest;
        }
        var scale = pixelSize / face.BaseSize;

        var r = Begin(in s, out var pushed);
        var snap = !pushed;
        var top = r.Y + (r.Height - lineCount * pixelSize) / 2;
        var tint = Tint(s.Color);
        var outline = s.Outline;
        var hasOutline = outline.A > 0.002f;
        var outlineTint = Tint(outline with { A = outline.A * s.Color.A });
        var spread = OutlineUnits * layerScale * s.UnitScale;

        // Outline first for every line, so no line's outline covers another line's fill.
        for (var pass = hasOutline ? 0 : 1; pass < 2; pass++)
        {
            var y = top;
            for (var line = 0; line < lineCount; line++)
            {
                var (start, stop) = (lineStart[line], lineStop[line]);
                var width = MeasureLine(face, value, start, stop, scale);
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
        End(pushed);
    }

    /// <summary>
    /// Splits the text into lines at its line breaks and, past <paramref name="maxWidth"/>, at the
    /// last space that keeps the line within it (a single longer word keeps its own line).
    /// Returns the widest line; the lines are left in <see cref="lineStart"/> and <see cref="lineStop"/>.
    /// </summary>
    private float BreakLines(FontFace face, string value, float scale, float maxWidth)
    {
        lineCount = 0;
        float widest = 0;
        var start = 0;
        while (start <= value.Length)
        {
            var stop = value.IndexOf('\n', start);
            if (stop < 0) stop = value.Length;
            var lineBegin = start;
            float width = 0;
            var lastSpace = -1;
            float widthAtSpace = 0;
            for (var i = start; i < stop; i++)
            {
                var at = i;
                var cp = NextCodepoint(value, ref i, stop);
                var advance = face.Advance[face.GlyphIndex(cp)] * scale;
                if (cp == ' ')
                {
                    lastSpace = at;
                    widthAtSpace = width;
                }
                else if (width + advance > maxWidth && lastSpace > lineBegin)
                {
                    AddLine(lineBegin, lastSpace);
                    widest = MathF.Max(widest, widthAtSpace);
                    lineBegin = lastSpace + 1;
                    width = MeasureLine(face, value, lineBegin, at, scale);
                    lastSpace = -1;
                }
                width += advance;
            }
            AddLine(lineBegin, stop);
            widest = MathF.Max(widest, width);
            start = stop + 1;
        }
        return widest;
    }

    /// <summary>Widest of the lines already broken, measured at another scale.</summary>
    private float MeasureLines(FontFace face, string value, float scale)
    {
        float widest = 0;
        for (var line = 0; line < lineCount; line++)
            widest = MathF.Max(widest, MeasureLine(face, value, lineStart[line], lineStop[line], scale));
        return widest;
    }

    private void AddLine(int start, int stop)
    {
        if (lineCount == lineStart.Length)
        {
            Array.Resize(ref lineStart, lineCount * 2);
            Array.Resize(ref lineStop, lineCount * 2);
        }
        lineStart[lineCount] = start;
        lineStop[lineCount] = stop;
        lineCount++;
    }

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
            if (src.Width > 0)
            {
                var dst = new Rectangle(x + face.OffsetX[g] * scale, y + face.OffsetY[g] * scale, src.Width * scale, src.Height * scale);
                Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, tint);
            }
            x += face.Advance[g] * scale;
        }
    }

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

    private static Color Tint(EngineColor c) => RaylibColors.ToRaylib(c);
}
