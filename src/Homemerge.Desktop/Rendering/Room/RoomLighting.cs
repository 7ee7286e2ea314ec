using System.Numerics;
using Homemerge.Engine.Rendering;
using EngineColor = Homemerge.Engine.Core.Color;

namespace Homemerge.Desktop.Rendering.Room;

/// <summary>
/// The render settings as the room pass uses them; two equal values light the room the same
/// (the settings hand out a new lightmap list whenever it is set).
/// </summary>
internal readonly record struct RoomLighting(Vector3 Direction, EngineColor Light, EngineColor Ambient, EngineColor Sky, float ShadowDistance, IReadOnlyList<EngineColor> Lightmaps)
{
    public static RoomLighting Of(RenderSettings s) => new(s.LightDirection, s.LightColor, s.AmbientColor, s.SkyColor, s.ShadowDistance, s.Lightmaps);

    /// <summary>The lightmap a renderer's index names, or -1 for the room's own ambient light.</summary>
    public int LightmapOf(int index) => index >= 0 && index < Lightmaps.Count ? index : -1;

    /// <summary>Ambient from above for a mesh lit by that lightmap (-1: the room's).</summary>
    public Vector3 AmbientUpOf(int lightmap) => Up(lightmap < 0 ? Ambient : Lightmaps[lightmap]);

    public Vector3 AmbientDownOf(int lightmap) => Down(lightmap < 0 ? Ambient : Lightmaps[lightmap]);

    /// <summary>Unit vector from a surface towards the sun.</summary>
    public Vector3 TowardsLight =>
        Direction.LengthSquared() > 1e-8f ? -Vector3.Normalize(Direction) : Vector3.UnitY;

    /// <summary>Ambient from above: the settings' ambient, lifted a little by the sky.</summary>
    public Vector3 AmbientUp => Up(Ambient);

    /// <summary>Ambient from below: light bounced off a warm floor, dimmer.</summary>
    public Vector3 AmbientDown => Down(Ambient);

    private Vector3 Up(EngineColor ambient) => Rgb(ambient) * 1.05f + Rgb(Sky) * 0.1f;

    private static Vector3 Down(EngineColor ambient) => Rgb(ambient) * new Vector3(0.86f, 0.76f, 0.66f);

    public static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
}
