using Homemerge.Engine.Core;

namespace Homemerge.Engine.Rendering;

/// <summary>
/// How a mesh's surface looks under the room light: a colour, optionally a picture (an atlas
/// picture by name, or an image file of the content), and a glow for lamps. Shared between
/// renderers: changing it changes every mesh that uses it.
/// </summary>
public sealed class MeshMaterial
{
    public MeshMaterial(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }

    public Color Color { get; set; }

    /// <summary>Atlas picture ("Items/Painting_3") drawn over the surface, tinted by <see cref="Color"/>.</summary>
    public string? Texture { get; set; }

    /// <summary>0 lit only by the room's lights, 1 glows with its own colour (a lamp shade).</summary>
    public float Emission { get; set; }

    /// <summary>Shininess of the highlight, 0 for matte fabric and wood.</summary>
    public float Gloss { get; set; }

    public override string ToString() => $"MeshMaterial({Name})";
}
