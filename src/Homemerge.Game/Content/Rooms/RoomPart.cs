using System.Numerics;
using Homemerge.Engine.Rendering;

namespace Homemerge.Game.Content.Rooms;

/// <summary>One checked part: a mesh with its material, or a group, placed in its parent.</summary>
public sealed record RoomPart(
    string name,
    PrimitiveMesh? mesh,
    MeshMaterial? material,
    string? slot,
    Vector3 position,
    Vector3 rotation,
    Vector3 scale,
    IReadOnlyList<RoomPart> children)
{
    /// <summary>Meshes in this part and below it.</summary>
    public int meshCount => (mesh != null ? 1 : 0) + children.Sum(c => c.meshCount);
}
