namespace Homemerge.Desktop.Rendering.Fonts;

/// <summary>One typeface loaded at a few sizes; text picks the nearest and scales it.</summary>
internal sealed class FontSet
{
    private readonly FontFace[] faces;

    public FontSet(IEnumerable<FontFace> faces)
    {
        this.faces = faces.OrderBy(f => f.BaseSize).ToArray();
        if (this.faces.Length == 0) throw new ArgumentException("A font set needs at least one size.", nameof(faces));
    }

    /// <summary>The smallest face not much smaller than the wanted size: shrinking stays sharp, enlarging goes soft.</summary>
    public FontFace Pick(float pixelSize)
    {
        foreach (var face in faces)
            if (face.BaseSize >= pixelSize * 0.92f) return face;
        return faces[^1];
    }
}
