using System.Numerics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Raylib_cs;

namespace Homemerge.Desktop.Rendering.Ui;

/// <summary>
/// Where graphics land on the canvas: canvas units (y up) to logical pixels (y down) at a
/// layer's scale, with a box around everything each may draw.
/// </summary>
internal static class GraphicPlacement
{
    // Spare pixels around a graphic's box, for edges that smooth past it.
    private const float BoundsMargin = 3f;

    /// <summary>The graphic's rectangle in logical pixels (y down), and a box around all it may draw.</summary>
    public static void Place(RectTransform rt, float layerScale, float height, ref DrawState s)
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
        if (s.Text != null) margin += GlyphDrawer.OutlineUnits * layerScale * sx + s.FontSize * layerScale * sx * 0.15f;
        s.Bounds = new Rectangle(s.Centre.X - half.X - margin, s.Centre.Y - half.Y - margin, 2 * (half.X + margin), 2 * (half.Y + margin));
    }

    /// <summary>A particle graphic covers wherever its particles are now, whatever its rectangle.</summary>
    public static void PlaceParticles(UiParticles graphic, float layerScale, float height, ref DrawState s)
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

    /// <summary>A mask's rectangle in logical pixels (y down), whole pixels.</summary>
    public static Rectangle MaskRect(RectTransform rt, float layerScale, float height)
    {
        var (min, max) = rt.WorldRect();
        var x0 = MathF.Floor(min.X * layerScale);
        var x1 = MathF.Ceiling(max.X * layerScale);
        var y0 = MathF.Floor(height - max.Y * layerScale);
        var y1 = MathF.Ceiling(height - min.Y * layerScale);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }
}
