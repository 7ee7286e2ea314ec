using Homemerge.Engine.Ui;
using Raylib_cs;
using Image = Homemerge.Engine.Ui.Image;
using Material = Homemerge.Engine.Ui.Material;

namespace Homemerge.Desktop.Rendering.Ui;

/// <summary>
/// Opaque, upright rectangles that hide what lies under them. An area wholly inside one is
/// cleared to its colour and nothing under it is drawn; a large graphic partly under one is
/// drawn only around the part it hides. Draws nothing itself.
/// </summary>
internal sealed class Covers
{
    // Below this many hidden pixels the extra draw calls of drawing around a cover cost more than they save.
    public const float HiddenAreaWorthSaving = 40000f;

    private int[] coverIndex = new int[64];
    private Rectangle[] coverCore = new Rectangle[64];
    private int coverCount;

    /// <summary>
    /// The colour to clear an area to and the first graphic to draw over it: the topmost
    /// opaque, upright rectangle that fills the whole area is cleared to instead of drawn, and
    /// nothing under it is drawn at all (the wall behind the board, the panel behind a list).
    /// Without one the area is cleared to <paramref name="empty"/> and everything is drawn.
    /// </summary>
    public static int Background(ReadOnlySpan<DrawState> states, Rectangle area, Color empty, out Color colour)
    {
        for (var i = states.Length - 1; i >= 0; i--)
        {
            ref readonly var s = ref states[i];
            if (!IsCover(in s, out var rect, out var radius)) continue;
            if (s.Mask is { } mask && !PixelRects.Within(area, mask, 0, 0)) continue;
            // A rounded rectangle fills all but its corners: the area must lie in one arm of that cross.
            if (!PixelRects.Within(area, rect, radius, 0) && !PixelRects.Within(area, rect, 0, radius)) continue;
            colour = Tints.Shape(s.Color, s.Material == Material.Greyed);
            return i + 1;
        }
        colour = empty;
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
    /// Finds the covers drawn from <paramref name="from"/> on that are large enough to hide much,
    /// each with the whole pixels it surely paints (the larger arm of a rounded rectangle's cross).
    /// </summary>
    public void Find(ReadOnlySpan<DrawState> states, int from)
    {
        coverCount = 0;
        for (var i = from; i < states.Length; i++)
        {
            ref readonly var s = ref states[i];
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
            if (s.Mask is { } mask) core = PixelRects.Intersect(core, mask)!.Value;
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

    /// <summary>
    /// The part of <paramref name="area"/> that one cover found above graphic <paramref name="index"/>
    /// hides, the largest, if it hides enough to be worth drawing around.
    /// </summary>
    public bool HiddenPart(int index, Rectangle area, out Rectangle hidden)
    {
        hidden = default;
        float best = HiddenAreaWorthSaving;
        for (var k = 0; k < coverCount; k++)
        {
            if (coverIndex[k] <= index) continue;
            var overlap = PixelRects.Intersect(coverCore[k], area)!.Value;
            var size = overlap.Width * overlap.Height;
            if (size <= best) continue;
            best = size;
            hidden = overlap;
        }
        return best > HiddenAreaWorthSaving;
    }
}
