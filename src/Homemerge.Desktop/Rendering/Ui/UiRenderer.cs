using Homemerge.Desktop.Rendering.Atlases;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Raylib_cs;
using Image = Homemerge.Engine.Ui.Image;

namespace Homemerge.Desktop.Rendering.Ui;

/// <summary>
/// Draws the interface tree into the logical canvas texture. Everything samples the one
/// atlas, so raylib's batch keeps the frame in a few draw calls while the tree's draw order
/// is kept exactly. Software GL pays per pixel, so only the areas <see cref="RedrawPlan"/>
/// finds changed since the last frame are cleared and redrawn. Steady frames allocate nothing.
/// </summary>
internal sealed class UiRenderer
{
    private static readonly Color Transparent = new(0, 0, 0, 0);

    private readonly Color clearColour;
    private readonly List<UiTree.DrawItem> items = new();
    private readonly RedrawPlan plan = new();
    private readonly Covers covers = new();
    private readonly ShapeDrawer shapes;
    private readonly GlyphDrawer glyphs;
    private readonly NoticeBanner banners;
    private bool overRoom;
    private float width, height;

    public UiRenderer(Atlas atlas, Color clearColour, Action<string> warn)
    {
        this.clearColour = clearColour;
        shapes = new ShapeDrawer(atlas, warn);
        glyphs = new GlyphDrawer(atlas);
        banners = new NoticeBanner(atlas, glyphs);
    }

    /// <summary>
    /// Logical pixels per canvas unit of the primary canvas, as of the last frame: pointer
    /// positions are given in its units, whichever canvas happens to draw first.
    /// </summary>
    public float PixelsPerUnit { get; private set; } = 1f;

    /// <summary>Graphics in the last frame.</summary>
    public int Graphics => plan.States.Length;

    /// <summary>
    /// Logical pixels a moving graphic may lag behind where it is before it is redrawn (0: redrawn
    /// at every change). Set from how large a window pixel is, so the steps never show.
    /// </summary>
    public float MotionTolerance
    {
        get => plan.MotionTolerance;
        set => plan.MotionTolerance = value;
    }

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
            plan.Invalidate();
        }
    }

    /// <summary>Redraws what changed; the caller has begun texture mode and the blend mode.</summary>
    public void Draw(int logicalWidth, int logicalHeight, string? banner, float bannerAlpha)
    {
        width = logicalWidth;
        height = logicalHeight;
        UiTree.Collect(items);
        if (UiTree.PrimaryCanvas?.Transform is RectTransform primary && primary.Size.X * primary.LossyScale.X > 0)
            PixelsPerUnit = width / (primary.Size.X * primary.LossyScale.X);
        plan.Capture(items, width, height);

        Rectangle? bannerBox = banner != null ? banners.Box(banner, width) : null;
        var full = plan.Plan(width, height, bannerBox);
        var empty = overRoom ? Transparent : clearColour;

        if (full)
        {
            var from = Covers.Background(plan.States, new Rectangle(0, 0, width, height), empty, out var background);
            Raylib.ClearBackground(background);
            DrawAll(null, from);
            if (banner != null) banners.Draw(banner, bannerAlpha, width);
            RedrawnArea = width * height;
        }
        else
        {
            var dirty = plan.Dirty;
            for (var i = 0; i < dirty.Count; i++)
            {
                var area = dirty[i];
                Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
                var from = Covers.Background(plan.States, area, empty, out var background);
                Raylib.ClearBackground(background);
                DrawAll(area, from);
                if (bannerBox != null && DirtyRegions.Overlaps(bannerBox.Value, area)) banners.Draw(banner!, bannerAlpha, width);
                Raylib.EndScissorMode();
            }
            RedrawnArea = dirty.Area;
        }
        plan.Drawn();
    }

    /// <summary>Redraw everything next frame (the canvas texture was lost or replaced).</summary>
    public void Invalidate() => plan.Invalidate();

    /// <summary>Draws the graphics from <paramref name="from"/> on that reach the clip (none: the whole canvas).</summary>
    private void DrawAll(Rectangle? clip, int from)
    {
        var states = plan.States;
        covers.Find(states, from);
        Rectangle? applied = null;
        for (var i = from; i < states.Length; i++)
        {
            ref readonly var s = ref states[i];
            if (s.Color.A <= 0.002f) continue;
            if (clip != null && !DirtyRegions.Overlaps(s.Bounds, clip.Value)) continue;
            if (s.Mask is { } mask && !DirtyRegions.Overlaps(s.Bounds, mask)) continue;
            if (!Nullable.Equals(applied, s.Mask))
            {
                applied = s.Mask;
                Scissor(PixelRects.Intersect(applied, clip));
            }
            switch (s.Graphic)
            {
                case Image image when s.Bounds.Width * s.Bounds.Height >= Covers.HiddenAreaWorthSaving:
                    // Whole pixels of the graphic that this pass may touch.
                    var reach = PixelRects.Intersect(PixelRects.Intersect(applied, clip), new Rectangle(0, 0, width, height))!.Value;
                    var x0 = MathF.Max(reach.X, MathF.Floor(s.Bounds.X));
                    var y0 = MathF.Max(reach.Y, MathF.Floor(s.Bounds.Y));
                    var x1 = MathF.Min(reach.X + reach.Width, MathF.Ceiling(s.Bounds.X + s.Bounds.Width));
                    var y1 = MathF.Min(reach.Y + reach.Height, MathF.Ceiling(s.Bounds.Y + s.Bounds.Height));
                    var area = new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
                    if (covers.HiddenPart(i, area, out var hidden))
                    {
                        DrawAround(image, in s, area, hidden);
                        Scissor(PixelRects.Intersect(applied, clip));
                    }
                    else
                    {
                        shapes.DrawImage(image, in s);
                    }
                    break;
                case Image image:
                    shapes.DrawImage(image, in s);
                    break;
                case Text:
                    glyphs.DrawText(in s, PixelsPerUnit);
                    break;
                case UiParticles particles when s.Particles > 0:
                    shapes.DrawParticles(particles, in s, height);
                    break;
            }
        }
        if (applied != null) Scissor(clip);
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
            shapes.DrawImage(image, in s);
        }
    }

    /// <summary>Scissors to a rectangle, or back to the whole canvas.</summary>
    private static void Scissor(Rectangle? r)
    {
        if (r is { } area) Raylib.BeginScissorMode((int)area.X, (int)area.Y, Math.Max(0, (int)area.Width), Math.Max(0, (int)area.Height));
        else Raylib.EndScissorMode();
    }
}
