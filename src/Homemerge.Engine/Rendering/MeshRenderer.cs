using System.Numerics;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Rendering;

/// <summary>
/// Draws one generated mesh at its object's transform with a shared material. Only renderers
/// whose object is active in the hierarchy are drawn.
/// </summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveMesh? Mesh { get; set; }

    public MeshMaterial? SharedMaterial { get; set; }

    /// <summary>Name of the material slot in the model, so a model's main material can be swapped as a whole.</summary>
    public string? Slot { get; set; }

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Which of <see cref="RenderSettings.Lightmaps"/> lights this mesh in place of the room's
    /// ambient light; -1 (or an index past the list) is none.
    /// </summary>
    public int LightmapIndex { get; set; } = -1;

    /// <summary>
    /// Where the mesh's texels lie in its lightmap (scale x, y, offset x, y). The lightmaps here
    /// are one colour each, so this is carried with the index but does not change the picture.
    /// </summary>
    public Vector4 LightmapScaleOffset { get; set; } = new(1, 1, 0, 0);
}
