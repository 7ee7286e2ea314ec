using System.Numerics;
using Homemerge.Engine.Rendering;

namespace Homemerge.Desktop.Rendering.Room;

/// <summary>
/// The part of the room image that a frame must draw again, in whole pixels from the top
/// left: the boxes of what moved, where they were and are, the ground their shadows cross,
/// and the particles now and a frame ago. Anything that cannot be placed on the screen (behind
/// the camera, a light too low to bound a shadow) makes it the whole image.
/// </summary>
internal sealed class RoomDirtyArea
{
    // Slack around the boxes for multisampled edges and the shadow filter's reach.
    private const float PadPixels = 3f;

    private Matrix4x4 viewProjection;
    private float width, height, focal;
    private float x0, y0, x1, y1;

    public bool Everything { get; private set; }

    public bool IsEmpty => !Everything && (x1 < x0 || y1 < y0);

    /// <summary>Starts empty for a view; <paramref name="focal"/> is the projection's vertical scale (1 / tan of half the field of view).</summary>
    public void Reset(in Matrix4x4 viewProjection, float focal, int width, int height)
    {
        this.viewProjection = viewProjection;
        this.focal = focal;
        this.width = width;
        this.height = height;
        Clear();
    }

    /// <summary>Empty again, for the same view.</summary>
    public void Clear()
    {
        Everything = false;
        x0 = y0 = float.MaxValue;
        x1 = y1 = float.MinValue;
    }

    public void AddPoint(Vector3 world) => AddBall(world, 0);

    /// <summary>A ball of a world radius, such as a particle.</summary>
    public void AddBall(Vector3 world, float radius)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        if (clip.W < 1e-3f)
        {
            Everything = true;
            return;
        }
        var x = (clip.X / clip.W * 0.5f + 0.5f) * width;
        var y = (0.5f - clip.Y / clip.W * 0.5f) * height;
        var r = radius * focal * height * 0.5f / clip.W;
        x0 = MathF.Min(x0, x - r);
        y0 = MathF.Min(y0, y - r);
        x1 = MathF.Max(x1, x + r);
        y1 = MathF.Max(y1, y + r);
    }

    /// <summary>An area kept from an earlier frame, in pixels.</summary>
    public void AddArea((float X0, float Y0, float X1, float Y1) area)
    {
        x0 = MathF.Min(x0, area.X0);
        y0 = MathF.Min(y0, area.Y0);
        x1 = MathF.Max(x1, area.X1);
        y1 = MathF.Max(y1, area.Y1);
    }

    /// <summary>Whether the area so far reaches into a pixel rectangle.</summary>
    public bool Overlaps((int X, int Y, int Width, int Height) rect) =>
        Everything || (x1 > rect.X && x0 < rect.X + rect.Width && y1 > rect.Y && y0 < rect.Y + rect.Height);

    /// <summary>The area so far, unpadded.</summary>
    public (float X0, float Y0, float X1, float Y1) Extent => (x0, y0, x1, y1);

    public void AddBox(in Bounds box)
    {
        for (var c = 0; c < 8; c++) AddPoint(Corner(box, c));
    }

    /// <summary>
    /// The box and the ground its shadow can fall on: the box carried along the light down to
    /// the lowest floor. Walls and furniture stop the light sooner, inside that volume.
    /// </summary>
    public void AddShadowOf(in Bounds box, Vector3 towardsLight, float floorY)
    {
        AddBox(box);
        // A sun this low throws shadows across the whole room.
        if (towardsLight.Y < 0.1f)
        {
            Everything = true;
            return;
        }
        for (var c = 0; c < 8; c++)
        {
            var p = Corner(box, c);
            var along = MathF.Max(0, p.Y - floorY) / towardsLight.Y;
            AddPoint(p - towardsLight * along);
        }
    }

    /// <summary>
    /// The area as a pixel rectangle within the image (empty when nothing on screen changed), or
    /// null when it is everything or more than <paramref name="mostShare"/> of the image.
    /// </summary>
    public (int X, int Y, int Width, int Height)? Rectangle(float mostShare)
    {
        if (Everything) return null;
        if (IsEmpty) return (0, 0, 0, 0);
        var left = (int)MathF.Max(0, MathF.Floor(x0 - PadPixels));
        var top = (int)MathF.Max(0, MathF.Floor(y0 - PadPixels));
        var right = (int)MathF.Min(width, MathF.Ceiling(x1 + PadPixels));
        var bottom = (int)MathF.Min(height, MathF.Ceiling(y1 + PadPixels));
        if (right <= left || bottom <= top) return (0, 0, 0, 0);
        if ((right - left) * (float)(bottom - top) > mostShare * width * height) return null;
        return (left, top, right - left, bottom - top);
    }

    private static Vector3 Corner(in Bounds box, int c) => new(
        (c & 1) == 0 ? box.Min.X : box.Max.X,
        (c & 2) == 0 ? box.Min.Y : box.Max.Y,
        (c & 4) == 0 ? box.Min.Z : box.Max.Z);
}
