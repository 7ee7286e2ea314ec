using System.Numerics;
using Homemerge.Engine.Rendering;
using EngineColor = Homemerge.Engine.Core.Color;

namespace Homemerge.Desktop.Rendering.Room;

/// <summary>
/// One mesh renderer as it is drawn this frame: where, with what mesh and how it looks.
/// Comparing two of these tells whether the renderer's pixels or its shadow could differ.
/// </summary>
internal struct RoomDrawable
{
    public MeshRenderer Renderer;
    public PrimitiveMesh Primitive;
    public Matrix4x4 World;
    public EngineColor Color;
    public string? Texture;
    public float Emission;
    public float Gloss;
    public bool CastShadows;

    /// <summary>The renderer's lightmap index, as set (the lighting decides whether it names one).</summary>
    public int Lightmap;

    /// <summary>The transform mirrors, so its triangles wind the other way round.</summary>
    public bool Mirrored;

    /// <summary>World-space box around the mesh.</summary>
    public readonly Bounds WorldBounds => Primitive.LocalBounds.Transformed(World);

    public readonly bool SameShadow(in RoomDrawable o) =>
        ReferenceEquals(Renderer, o.Renderer) && ReferenceEquals(Primitive, o.Primitive) && World == o.World && CastShadows == o.CastShadows;

    public readonly bool SameLook(in RoomDrawable o) =>
        SameShadow(o) && Color == o.Color && string.Equals(Texture, o.Texture, StringComparison.Ordinal) && Emission == o.Emission && Gloss == o.Gloss && Lightmap == o.Lightmap;
}
