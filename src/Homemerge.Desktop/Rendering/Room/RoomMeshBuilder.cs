using System.Numerics;
using Homemerge.Engine.Rendering;

namespace Homemerge.Desktop.Rendering.Room;

/// <summary>
/// Vertices of the room's primitives, centred on the origin and filling the primitive's size.
/// Texture coordinates are 0..1 only on the faces that show a picture (a plane's top, the flat
/// part of a box's front and back, each readable from its own side); elsewhere they are -1,
/// which the shader reads as "no picture here".
/// </summary>
internal sealed class RoomMeshBuilder
{
    private static readonly Vector2 NoPicture = new(-1, -1);

    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<int> Indices = new();

    public static RoomMeshBuilder For(PrimitiveMesh primitive)
    {
        var b = new RoomMeshBuilder();
        var size = Vector3.Max(primitive.Size, new Vector3(1e-4f));
        var segments = Math.Clamp(primitive.Segments, 3, 128);
        switch (primitive.Shape)
        {
            case MeshShape.Box:
                b.Box(size, primitive.Rounding, segments);
                break;
            case MeshShape.Cylinder:
                b.Cylinder(segments);
                b.Scale(size);
                break;
            case MeshShape.Cone:
                b.Cone(segments);
                b.Scale(size);
                break;
            case MeshShape.Sphere:
                b.Sphere(segments);
                b.Scale(size);
                break;
            case MeshShape.Plane:
                b.Plane(size);
                break;
        }
        return b;
    }

    public int VertexCount => Positions.Count;

    private int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p);
        Normals.Add(n);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>A triangle wound counter-clockwise when seen from the side its normals face.</summary>
    private void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        var n = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Stretches a unit shape to the size; normals follow the inverse stretch.</summary>
    private void Scale(Vector3 size)
    {
        for (var i = 0; i < Positions.Count; i++)
        {
            Positions[i] *= size;
            var n = Normals[i] / size;
            Normals[i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        }
    }

    private void Plane(Vector3 size)
    {
        var hx = size.X / 2;
        var hz = size.Z / 2;
        // The picture's top edge is at -Z, so a plane stood up facing +Z reads upright.
        var a = Vertex(new Vector3(-hx, 0, -hz), Vector3.UnitY, new Vector2(0, 0));
        var b = Vertex(new Vector3(hx, 0, -hz), Vector3.UnitY, new Vector2(1, 0));
        var c = Vertex(new Vector3(hx, 0, hz), Vector3.UnitY, new Vector2(1, 1));
        var d = Vertex(new Vector3(-hx, 0, hz), Vector3.UnitY, new Vector2(0, 1));
        Quad(a, b, c, d);
    }

    /// <summary>
    /// A box whose edges and corners are rounded by the radius: six flat faces, a quarter
    /// cylinder along each edge and an eighth of a sphere at each corner, their rims on the
    /// same arcs so they meet without a seam. Far fewer triangles than a subdivided cube, and
    /// software GL pays per triangle.
    /// </summary>
    private void Box(Vector3 size, float rounding, int segments)
    {
        var half = size / 2;
        var r = Math.Clamp(rounding, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(r);
        // Rows per quarter arc, by how large the rounding shows.
        var steps = r <= 0 ? 0 : Math.Min(Math.Max(1, segments / 6), r < 0.015f ? 1 : r < 0.05f ? 2 : r < 0.1f ? 3 : 4);

        Span<int> at = stackalloc int[4];
        for (var axis = 0; axis < 3; axis++)
        {
            var ua = (axis + 1) % 3;
            var va = (axis + 2) % 3;
            if (Get(inner, ua) <= 0 || Get(inner, va) <= 0) continue;
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var n = With(Vector3.Zero, axis, sign);
                for (var c = 0; c < 4; c++)
                {
                    var p = With(Vector3.Zero, axis, sign * Get(half, axis));
                    p = With(p, ua, ((c & 1) == 0 ? -1 : 1) * Get(inner, ua));
                    p = With(p, va, ((c & 2) == 0 ? -1 : 1) * Get(inner, va));
                    at[c] = Vertex(p, n, axis == 2 ? FrontUv(p, inner, sign) : NoPicture);
                }
                Quad(at[0], at[1], at[3], at[2]);
            }
        }
        if (steps == 0) return;

        // Edges: along one axis, between the faces of the other two.
        for (var along = 0; along < 3; along++)
        {
            var a1 = (along + 1) % 3;
            var a2 = (along + 2) % 3;
            var length = Get(inner, along);
            if (length <= 0) continue;
            for (var s1 = -1; s1 <= 1; s1 += 2)
                for (var s2 = -1; s2 <= 1; s2 += 2)
                {
                    var line = With(With(Vector3.Zero, a1, s1 * Get(inner, a1)), a2, s2 * Get(inner, a2));
                    var start = Positions.Count;
                    for (var k = 0; k <= steps; k++)
                    {
                        var angle = k * MathF.PI / 2 / steps;
                        var n = With(With(Vector3.Zero, a1, s1 * MathF.Cos(angle)), a2, s2 * MathF.Sin(angle));
                        Vertex(line + With(Vector3.Zero, along, -length) + n * r, n, NoPicture);
                        Vertex(line + With(Vector3.Zero, along, length) + n * r, n, NoPicture);
                    }
                    for (var k = 0; k < steps; k++)
                    {
                        var a = start + k * 2;
                        Quad(a, a + 1, a + 3, a + 2);
                    }
                }
        }

        // Corners: the sphere's eighth as a triangle grid. Weights by sine keep the rim points
        // at the same even angles as the edges' arcs.
        for (var corner = 0; corner < 8; corner++)
        {
            var sign = new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
            var centre = inner * sign;
            var start = Positions.Count;
            for (var j = 0; j <= steps; j++)
                for (var k = 0; k <= steps - j; k++)
                {
                    var i = steps - j - k;
                    var d = new Vector3(
                        MathF.Sin(i * MathF.PI / 2 / steps),
                        MathF.Sin(j * MathF.PI / 2 / steps),
                        MathF.Sin(k * MathF.PI / 2 / steps)) * sign;
                    var n = Vector3.Normalize(d);
                    Vertex(centre + n * r, n, NoPicture);
                }
            // Vertex (j, k) sits at start + j * (steps + 1) - j * (j - 1) / 2 + k.
            int index(int j, int k) => start + j * (steps + 1) - j * (j - 1) / 2 + k;
            for (var j = 0; j < steps; j++)
                for (var k = 0; k < steps - j; k++)
                {
                    Triangle(index(j, k), index(j + 1, k), index(j, k + 1));
                    if (k + 1 < steps - j) Triangle(index(j + 1, k), index(j + 1, k + 1), index(j, k + 1));
                }
        }
    }

    /// <summary>The picture on the flat part of the +Z and -Z faces, upright and unmirrored from the side it faces.</summary>
    private static Vector2 FrontUv(Vector3 p, Vector3 extent, int sign)
    {
        var u = (p.X + extent.X) / (2 * extent.X);
        if (sign < 0) u = 1 - u;
        var v = (extent.Y - p.Y) / (2 * extent.Y);
        return new Vector2(u, v);
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    /// <summary>Unit cylinder: diameter 1, height 1, smooth sides and flat caps.</summary>
    private void Cylinder(int slices)
    {
        Ring(slices, -0.5f, 0.5f, 0.5f, 0.5f, apex: false);
        Cap(slices, 0.5f, up: true);
        Cap(slices, -0.5f, up: false);
    }

    /// <summary>Unit cone: base diameter 1 at the bottom, apex at the top.</summary>
    private void Cone(int slices)
    {
        Ring(slices, -0.5f, 0.5f, 0.5f, 0f, apex: true);
        Cap(slices, -0.5f, up: false);
    }

    /// <summary>The side between two heights, radius going from <paramref name="r0"/> to <paramref name="r1"/>.</summary>
    private void Ring(int slices, float y0, float y1, float r0, float r1, bool apex)
    {
        var slope = (r0 - r1) / (y1 - y0);
        var start = Positions.Count;
        for (var i = 0; i <= slices; i++)
        {
            // The apex gets a normal per slice, halfway round, so the tip is not shaded flat.
            var a = (i + (apex ? 0.5f : 0f)) * MathF.PI * 2 / slices;
            var around = (i * MathF.PI * 2) / slices;
            var dir = new Vector3(MathF.Cos(around), 0, MathF.Sin(around));
            var n = Vector3.Normalize(new Vector3(MathF.Cos(around), slope, MathF.Sin(around)));
            Vertex(new Vector3(dir.X * r0, y0, dir.Z * r0), n, NoPicture);
            var topDir = apex ? new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) : dir;
            var topN = apex ? Vector3.Normalize(new Vector3(topDir.X, slope, topDir.Z)) : n;
            Vertex(new Vector3(topDir.X * r1, y1, topDir.Z * r1), topN, NoPicture);
        }
        for (var i = 0; i < slices; i++)
        {
            var a = start + i * 2;
            if (apex) Triangle(a, a + 2, a + 1);
            else Quad(a, a + 2, a + 3, a + 1);
        }
    }

    private void Cap(int slices, float y, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = Vertex(new Vector3(0, y, 0), n, NoPicture);
        var start = Positions.Count;
        for (var i = 0; i <= slices; i++)
        {
            var a = i * MathF.PI * 2 / slices;
            Vertex(new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f), n, NoPicture);
        }
        for (var i = 0; i < slices; i++) Triangle(centre, start + i, start + i + 1);
    }

    /// <summary>Unit sphere (diameter 1) in latitude rings.</summary>
    private void Sphere(int segments)
    {
        var rings = Math.Max(3, segments / 2);
        var slices = Math.Max(3, segments);
        var start = Positions.Count;
        for (var j = 0; j <= rings; j++)
        {
            var lat = MathF.PI * j / rings;
            var y = MathF.Cos(lat);
            var rr = MathF.Sin(lat);
            for (var i = 0; i <= slices; i++)
            {
                var a = i * MathF.PI * 2 / slices;
                var n = new Vector3(MathF.Cos(a) * rr, y, MathF.Sin(a) * rr);
                Vertex(n * 0.5f, n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY, NoPicture);
            }
        }
        var w = slices + 1;
        for (var j = 0; j < rings; j++)
            for (var i = 0; i < slices; i++)
            {
                var a = start + j * w + i;
                if (j > 0) Triangle(a, a + 1, a + w + 1);
                if (j < rings - 1) Triangle(a, a + w + 1, a + w);
            }
    }
}
