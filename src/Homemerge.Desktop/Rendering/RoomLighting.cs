using System.Numerics;
using Homemerge.Engine.Rendering;
using EngineColor = Homemerge.Engine.Core.Color;

namespace Homemerge.Desktop.Rendering;

/// <summary>The render settings as the room pass uses them; two equal values light the room the same.</summary>
internal readonly record struct RoomLighting(Vector3 Direction, EngineColor Light, EngineColor Ambient, EngineColor Sky, float ShadowDistance)
{
    public static RoomLighting Of(RenderSettings s) => new(s.LightDirection, s.LightColor, s.AmbientColor, s.SkyColor, s.ShadowDistance);

    /// <summary>Unit vector from a surface towards the sun.</summary>
    public Vector3 TowardsLight =>
        Direction.LengthSquared() > 1e-8f ? -Vector3.Normalize(Direction) : Vector3.UnitY;

    /// <summary>Ambient from above: the settings' ambient, lifted a little by the sky.</summary>
    public Vector3 AmbientUp => Rgb(Ambient) * 1.05f + Rgb(Sky) * 0.1f;

    /// <summary>Ambient from below: light bounced off a warm floor, dimmer.</summary>
    public Vector3 AmbientDown => Rgb(Ambient) * new Vector3(0.86f, 0.76f, 0.66f);

    public static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
}
