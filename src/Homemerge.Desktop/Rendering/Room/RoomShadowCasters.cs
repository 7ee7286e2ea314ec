using System.Numerics;
using Homemerge.Engine.Rendering;

namespace Homemerge.Desktop.Rendering.Room;

/// <summary>
/// Which meshes cast a shadow. The sun's map is too coarse for the thin and the small, which
/// only leave flat blots: cords and rods, glowing parts (a bulb is a light, not a blocker),
/// and what hangs high and small from the ceiling or the top of a wall (pendant shades,
/// clocks), whose shadow would fall on the furniture far below.
/// </summary>
internal static class RoomShadowCasters
{
    // Metres: the second largest side under this is a cord or a rod.
    private const float Thin = 0.035f;
    // Bottom above this height and no side longer than Small: hung from the ceiling.
    private const float High = 1.5f;
    private const float Small = 0.9f;
    private const float Glowing = 0.5f;

    public static bool Casts(bool asked, PrimitiveMesh mesh, in Matrix4x4 world, float emission)
    {
        if (!asked || emission >= Glowing) return false;
        var box = mesh.LocalBounds.Transformed(world);
        var s = box.Size;
        var largest = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var smallest = MathF.Min(s.X, MathF.Min(s.Y, s.Z));
        var middle = s.X + s.Y + s.Z - largest - smallest;
        if (middle < Thin) return false;
        return !(box.Min.Y > High && largest < Small);
    }
}
