using System.Numerics;
using Homemerge.Desktop.Rendering.Atlases;
using Homemerge.Engine.Effects;
using Raylib_cs;

namespace Homemerge.Desktop.Rendering.Room;

/// <summary>
/// Live particles of the room's 3D systems as camera-facing squares: a soft round dot that
/// adds its light, as sparks do, or the system's atlas picture laid over the room. Drawn after
/// the solid meshes, tested against their depth but not writing it, so particles never hide
/// one another. The caller's blend state is the room's <see cref="Blending.Over"/>.
/// </summary>
internal sealed unsafe class RoomParticles
{
    private const int DotSize = 64;
    // The dot fades out towards its rim, so it is drawn larger than the particle to look its size.
    private const float DotScale = 1.6f;

    /// <summary>How far from its centre a particle of size 1 draws, its square's corners included.</summary>
    public const float Reach = DotScale * 0.75f;

    private readonly Atlas atlas;
    private readonly Action<string> warn;
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private Texture2D dot;

    public RoomParticles(Atlas atlas, Action<string> warn)
    {
        this.atlas = atlas;
        this.warn = warn;
        var image = Raylib.GenImageColor(DotSize, DotSize, Color.Blank);
        var pixels = (Color*)image.Data;
        for (var y = 0; y < DotSize; y++)
            for (var x = 0; x < DotSize; x++)
            {
                var dx = (x + 0.5f) / DotSize * 2 - 1;
                var dy = (y + 0.5f) / DotSize * 2 - 1;
                var f = MathF.Max(0, 1 - (dx * dx + dy * dy));
                pixels[y * DotSize + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(f * f * 255));
            }
        dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref dot);
        Raylib.SetTextureFilter(dot, TextureFilter.Trilinear);
    }

    public void Draw(List<ParticleSystem> systems, in RoomView view)
    {
        if (systems.Count == 0) return;
        var camera = new Camera3D
        {
            Position = view.Position,
            Target = view.Position + view.Forward,
            Up = view.Up,
            FovY = view.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.DisableDepthMask();
        for (var s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            var texture = dot;
            var source = new Rectangle(0, 0, DotSize, DotSize);
            var scale = DotScale;
            var glow = true;
            if (ps.Texture is { } name)
            {
                if (atlas.Pictures.TryGetValue(name, out var picture))
                {
                    texture = atlas.Texture;
                    source = picture;
                    scale = 1f;
                    glow = false;
                }
                else if (reportedMissing.Add(name))
                {
                    warn($"no picture named '{name}' for the particles of {ps.GameObject.Name}; drawing dots");
                }
            }
            if (glow) Blending.Add();
            else Blending.Over();
            foreach (ref readonly var p in ps.Live)
            {
                var size = ps.SizeOf(p) * scale;
                if (size <= 0) continue;
                var c = ps.ColorOf(p);
                if (c.A <= 0.002f) continue;
                Raylib.DrawBillboardRec(camera, texture, source, p.Position, new Vector2(size, size), RaylibColors.ToRaylib(c));
            }
        }
        Rlgl.DrawRenderBatchActive();
        Blending.Over();
        Rlgl.EnableDepthMask();
    }

    public void Unload() => Raylib.UnloadTexture(dot);
}
