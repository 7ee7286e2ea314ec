using System.Numerics;
using Homemerge.Engine.Core;

namespace Homemerge.Engine.Rendering;

/// <summary>
/// The renderer's settings for the 3D world: one warm directional light, soft ambient light and
/// how far from the camera shadows reach. One asset is shared by the rooms.
/// </summary>
public sealed class RenderSettings
{
    private static RenderSettings current = new();

    static RenderSettings() => ProcessState.Register(() => current = new RenderSettings());

    /// <summary>The settings the backend draws with.</summary>
    public static RenderSettings Current
    {
        get => current;
        set => current = value ?? new RenderSettings();
    }

    /// <summary>Shadows are cast within this distance of the camera (world units).</summary>
    public float ShadowDistance { get; set; } = 10f;

    /// <summary>Direction the light travels (towards the scene).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.5f));

    public Color LightColor { get; set; } = new(1f, 0.93f, 0.82f);

    public Color AmbientColor { get; set; } = new(0.42f, 0.4f, 0.45f);

    /// <summary>Background behind the room where no wall covers it.</summary>
    public Color SkyColor { get; set; } = new(0.93f, 0.87f, 0.8f);

    private Color[] lightmaps = Array.Empty<Color>();

    /// <summary>
    /// Baked light: the ambient light of each lightmap, taken instead of <see cref="AmbientColor"/>
    /// by the meshes whose <see cref="MeshRenderer.LightmapIndex"/> names it. Set as a whole.
    /// </summary>
    public IReadOnlyList<Color> Lightmaps
    {
        get => lightmaps;
        set => lightmaps = value?.ToArray() ?? Array.Empty<Color>();
    }
}
