namespace Homemerge.Engine.Rendering;

/// <summary>The primitives a mesh is generated from; rooms are built of these alone.</summary>
public enum MeshShape
{
    /// <summary>A box of <see cref="PrimitiveMesh.Size"/>, its corners rounded by <see cref="PrimitiveMesh.Rounding"/>.</summary>
    Box,
    /// <summary>Upright cylinder: Size.X and Size.Z are the diameters, Size.Y the height.</summary>
    Cylinder,
    /// <summary>Ellipsoid filling the size box.</summary>
    Sphere,
    /// <summary>Upright cone, base down: Size.X and Size.Z the base diameters, Size.Y the height.</summary>
    Cone,
    /// <summary>Flat rectangle facing up: Size.X by Size.Z, no thickness.</summary>
    Plane,
}
