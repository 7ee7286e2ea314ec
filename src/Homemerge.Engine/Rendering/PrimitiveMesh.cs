using System.Numerics;

namespace Homemerge.Engine.Rendering;

/// <summary>
/// A mesh described by its primitive and parameters; the backend generates the vertices.
/// Every shape is centred on the origin and fills the box <see cref="Size"/>.
/// </summary>
public sealed record PrimitiveMesh(MeshShape Shape, Vector3 Size, float Rounding = 0f, int Segments = 24)
{
    /// <summary>Local bounds: the box the shape fills.</summary>
    public Bounds LocalBounds => new(Vector3.Zero, Shape == MeshShape.Plane ? Size with { Y = 0 } : Size);
}
