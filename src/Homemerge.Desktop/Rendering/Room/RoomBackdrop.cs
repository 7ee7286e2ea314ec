using System.Numerics;
using Raylib_cs;
using EngineColor = Homemerge.Engine.Core.Color;

namespace Homemerge.Desktop.Rendering.Room;

/// <summary>
/// What is seen around the room, drawn in one full-screen pass under it: the room's sky as a
/// gradient, and below the horizon the sea on a light day or a lit skyline at dusk when the
/// sky is dark. It is drawn only with the room image, which is kept between frames.
/// </summary>
internal sealed unsafe class RoomBackdrop
{
    // A sky darker than this is the city's dusk; a lighter one a day by the sea.
    private const float DuskLuminance = 0.35f;

    private readonly Shader shader;
    private readonly int locSize, locSky, locDusk;

    public RoomBackdrop()
    {
        shader = Raylib.LoadShaderFromMemory(null, RoomShaders.BackdropFragment);
        IsAvailable = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() && Raylib.IsShaderValid(shader);
        if (!IsAvailable) return;
        locSize = Raylib.GetShaderLocation(shader, "size");
        locSky = Raylib.GetShaderLocation(shader, "sky");
        locDusk = Raylib.GetShaderLocation(shader, "dusk");
    }

    /// <summary>False when the shader could not be made: the room then stands on its flat sky colour.</summary>
    public bool IsAvailable { get; }

    public static bool IsDusk(EngineColor sky) => 0.2126f * sky.R + 0.7152f * sky.G + 0.0722f * sky.B < DuskLuminance;

    /// <summary>Fills the target being drawn (already begun, its projection the 2D one) with the backdrop.</summary>
    public void Draw(int width, int height, EngineColor sky)
    {
        if (!IsAvailable) return;
        var size = new Vector2(width, height);
        var colour = new Vector3(sky.R, sky.G, sky.B);
        var dusk = IsDusk(sky) ? 1f : 0f;
        Raylib.SetShaderValue(shader, locSize, &size, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locSky, &colour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locDusk, &dusk, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(shader);
        Raylib.DrawRectangle(0, 0, width, height, Color.White);
        Raylib.EndShaderMode();
    }

    public void Unload()
    {
        if (shader.Id != 0) Raylib.UnloadShader(shader);
    }
}
