using Raylib_cs;

namespace Homemerge.Desktop.Rendering.Ui;

/// <summary>Where a graphic is drawn from: in place, or about its centre when it is turned.</summary>
internal static class DrawOrigin
{
    /// <summary>Moves the origin to the centre and turns it when needed; returns the rectangle to draw in.</summary>
    public static Rectangle Begin(in DrawState s, out bool pushed)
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

    public static void End(bool pushed)
    {
        if (pushed) Rlgl.PopMatrix();
    }
}
