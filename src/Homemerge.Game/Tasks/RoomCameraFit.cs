using System.Numerics;

namespace Homemerge.Game.Tasks;

/// <summary>
/// Places the room camera as close as it can go, looking the way it already looks, with every
/// given point inside a rectangle of the screen: the part the interface bands leave free. A
/// band edge keeps the points on one side of a plane through the camera, which is linear in
/// the camera's position, so each screen axis has its closest position in closed form.
/// </summary>
public static class RoomCameraFit
{
    /// <param name="points">world points that must be seen inside the rectangle</param>
    /// <param name="rotation">the camera's rotation (it looks along its +Z)</param>
    /// <param name="fieldOfView">vertical, in degrees</param>
    /// <param name="aspect">width over height of the screen</param>
    /// <param name="free">the rectangle in viewport units (0..1, y up): X0, Y0, X1, Y1</param>
    /// <returns>the camera position, or null with no point to fit</returns>
    public static Vector3? position(IReadOnlyList<Vector3> points, Quaternion rotation, float fieldOfView, float aspect, Vector4 free)
    {
        if (points.Count == 0) return null;
        var forward = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation));
        var up0 = Vector3.Normalize(Vector3.Transform(Vector3.UnitY, rotation));
        var right = Vector3.Normalize(Vector3.Cross(forward, up0));
        var up = Vector3.Cross(right, forward);
        var tan = MathF.Tan(fieldOfView * (MathF.PI / 360f));
        // Slopes of the rectangle's edges: sideways (or up) over depth.
        var (l, r) = ((2 * free.X - 1) * tan * aspect, (2 * free.Z - 1) * tan * aspect);
        var (b, t) = ((2 * free.Y - 1) * tan, (2 * free.W - 1) * tan);
        if (!(r > l && t > b)) return null;

        var across = axis(points, right, forward, l, r);
        var down = axis(points, up, forward, b, t);
        // The axis that needs the camera further back decides the depth; the other is centred there.
        var depth = MathF.Min(across.Depth, down.Depth);
        return right * across.Offset(depth) + up * down.Offset(depth) + forward * depth;
    }

    private readonly record struct Axis(float Low, float High, float LowSlope, float HighSlope, float Depth)
    {
        /// <summary>The middle of the offsets that keep every point between the edges from that depth.</summary>
        public float Offset(float depth) => ((Low + HighSlope * depth) + (High + LowSlope * depth)) / 2;
    }

    /// <summary>
    /// A point at (x, z) along the axis and the view is seen between the edges when
    /// lo (z - cz) &lt;= x - cx &lt;= hi (z - cz); the largest cz for which some cx does it.
    /// </summary>
    private static Axis axis(IReadOnlyList<Vector3> points, Vector3 along, Vector3 forward, float lo, float hi)
    {
        float low = float.MinValue, high = float.MaxValue;
        foreach (var p in points)
        {
            var x = Vector3.Dot(p, along);
            var z = Vector3.Dot(p, forward);
            low = MathF.Max(low, x - hi * z);
            high = MathF.Min(high, x - lo * z);
        }
        return new Axis(low, high, lo, hi, (high - low) / (hi - lo));
    }
}
