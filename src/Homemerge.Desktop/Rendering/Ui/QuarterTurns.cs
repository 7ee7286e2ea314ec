using System.Numerics;

namespace Homemerge.Desktop.Rendering.Ui;

/// <summary>
/// A rectangle turned by a whole number of quarter turns is still an upright rectangle on
/// screen (the landscape board is the portrait one turned), so it hides what lies under it
/// just as an unturned one does.
/// </summary>
internal static class QuarterTurns
{
    // Rotations this small are drawn unturned (see DrawOrigin.Begin).
    public const float DrawnUnturned = 0.01f;

    // How far, in logical pixels, a turned corner may sit from the upright rectangle's.
    private const float CornerSlack = 0.01f;

    /// <summary>
    /// Whether a rectangle of <paramref name="size"/> turned clockwise by <paramref name="degrees"/>
    /// fills an upright rectangle on screen, and that rectangle's size (width and height swap on odd quarter turns).
    /// </summary>
    public static bool Upright(float degrees, Vector2 size, out Vector2 upright)
    {
        upright = size;
        if (MathF.Abs(degrees) <= DrawnUnturned) return true;
        var turns = MathF.Round(degrees / 90f);
        var off = MathF.Abs(degrees - turns * 90f) * (MathF.PI / 180f);
        // A corner swings by the angle off times its distance from the centre.
        if (off * (MathF.Abs(size.X) + MathF.Abs(size.Y)) / 2 > CornerSlack) return false;
        if (((int)turns & 1) != 0) upright = new Vector2(size.Y, size.X);
        return true;
    }
}
