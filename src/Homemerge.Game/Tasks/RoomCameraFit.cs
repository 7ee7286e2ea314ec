using System.Numerics;

namespace Homemerge.Game.Tasks;

/// <summary>
/// Places the room camera as close as it can go, looking the way it already looks, with each
/// group of world points inside its own rectangle of the screen (the furniture between the
/// interface bands, the room's outline on the screen). A rectangle's edge keeps a point on
/// one side of a plane through the camera, which is linear in the camera's position, so each
/// screen axis has its closest position in closed form.
/// </summary>
public static class RoomCameraFit
{
    /// <summary>Points that must be seen inside a rectangle in viewport units (0..1, y up): X0, Y0, X1, Y1.</summary>
    public readonly record struct Group(IReadOnlyList<Vector3> Points, Vector4 Inside);

    /// <param name="groups">the points and where each group must show</param>
    /// <param name="rotation">the camera's rotation (it looks along its +Z)</param>
    /// <param name="fieldOfView">vertical, in degrees</param>
    /// <param name="aspect">width over height of the screen</param>
    /// <returns>the camera position, or null with nothing to fit</returns>
    public static Vector3? position(IReadOnlyList<Group> groups, Quaternion rotation, float fieldOfView, float aspect)
    {
        var used = groups.Where(g => g.Points.Count > 0).ToList();
        if (used.Count == 0) return null;
        var forward = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation));
        var up0 = Vector3.Normalize(Vector3.Transform(Vector3.UnitY, rotation));
        var right = Vector3.Normalize(Vector3.Cross(forward, up0));
        var up = Vector3.Cross(right, forward);
        var tan = MathF.Tan(fieldOfView * (MathF.PI / 360f));
        var across = new List<Side>();
        var down = new List<Side>();
        foreach (var g in used)
        {
            // Slopes of the rectangle's edges: sideways (or up) over depth.
            var (l, r) = ((2 * g.Inside.X - 1) * tan * aspect, (2 * g.Inside.Z - 1) * tan * aspect);
            var (b, t) = ((2 * g.Inside.Y - 1) * tan, (2 * g.Inside.W - 1) * tan);
            if (!(r > 0 && l < 0 && t > 0 && b < 0)) return null;
            across.Add(side(g.Points, right, forward, l, r));
            down.Add(side(g.Points, up, forward, b, t));
        }
        // The axis that needs the camera further back decides the depth; the other is centred there.
        var depth = MathF.Min(deepest(across), deepest(down));
        return right * offset(across, depth) + up * offset(down, depth) + forward * depth;
    }

    /// <summary>
    /// For one group along one axis: a point at (x, z) is seen between the edges when
    /// lo (z - cz) &lt;= x - cx &lt;= hi (z - cz), that is cx between Low + hi cz and High + lo cz.
    /// </summary>
    private readonly record struct Side(float Low, float High, float Lo, float Hi);

    private static Side side(IReadOnlyList<Vector3> points, Vector3 along, Vector3 forward, float lo, float hi)
    {
        float low = float.MinValue, high = float.MaxValue;
        foreach (var p in points)
        {
            var x = Vector3.Dot(p, along);
            var z = Vector3.Dot(p, forward);
            low = MathF.Max(low, x - hi * z);
            high = MathF.Min(high, x - lo * z);
        }
        return new Side(low, high, lo, hi);
    }

    /// <summary>The largest cz for which some cx keeps every group between its edges.</summary>
    private static float deepest(List<Side> sides)
    {
        var depth = float.MaxValue;
        foreach (var a in sides)
            foreach (var b in sides)
                depth = MathF.Min(depth, (b.High - a.Low) / (a.Hi - b.Lo));
        return depth;
    }

    /// <summary>The middle of the offsets that keep every group between its edges from that depth.</summary>
    private static float offset(List<Side> sides, float depth)
    {
        var from = sides.Max(s => s.Low + s.Hi * depth);
        var to = sides.Min(s => s.High + s.Lo * depth);
        return (from + to) / 2;
    }
}
