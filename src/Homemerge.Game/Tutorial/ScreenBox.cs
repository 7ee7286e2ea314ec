using System.Numerics;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Tutorial;

/// <summary>An upright rectangle on the screen, in the world units of one root canvas (y up).</summary>
public readonly record struct ScreenBox(Vector2 Min, Vector2 Max)
{
    public Vector2 Centre => (Min + Max) / 2;

    public static ScreenBox Of(RectTransform rt)
    {
        var (min, max) = rt.WorldRect();
        return new ScreenBox(min, max);
    }

    public ScreenBox Moved(Vector2 by) => new(Min + by, Max + by);

    public ScreenBox Union(ScreenBox other) => new(Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max));

    /// <summary>The area the two have in common; 0 when they only touch or lie apart.</summary>
    public float OverlapArea(ScreenBox other)
    {
        var w = MathF.Min(Max.X, other.Max.X) - MathF.Max(Min.X, other.Min.X);
        var h = MathF.Min(Max.Y, other.Max.Y) - MathF.Max(Min.Y, other.Min.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    public override string ToString() => $"{Min.X:F0},{Min.Y:F0}..{Max.X:F0},{Max.Y:F0}";
}
