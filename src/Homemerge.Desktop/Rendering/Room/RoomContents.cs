using Homemerge.Engine.Effects;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;

namespace Homemerge.Desktop.Rendering.Room;

/// <summary>
/// What the room pass draws this frame: every visible mesh renderer of the loaded scenes with
/// its world matrix and look, and the 3D particle systems that have live particles. Each frame
/// is compared with the last, so the renderer knows whether its shadow map and its image are
/// still good. Collecting reuses its arrays: steady frames allocate nothing.
/// </summary>
internal sealed class RoomContents
{
    private readonly List<Homemerge.Engine.Scene.Scene> scenes = new();
    private readonly List<ParticleSystem> particles = new();
    private readonly List<int> changed = new();
    private RoomDrawable[] drawables = new RoomDrawable[256];
    private RoomDrawable[] previous = new RoomDrawable[256];
    private int count, previousCount;

    public int Count => count;

    public ReadOnlySpan<RoomDrawable> Drawables => drawables.AsSpan(0, count);

    /// <summary>The renderers as the collect before this one found them, in the same order when <see cref="Structural"/> is false.</summary>
    public ReadOnlySpan<RoomDrawable> Previous => previous.AsSpan(0, previousCount);

    /// <summary>Indices of the renderers whose look or place changed, when the list kept its renderers.</summary>
    public List<int> Changed => changed;

    /// <summary>Renderers came or went (or changed places in the list) since the last collect.</summary>
    public bool Structural { get; private set; }

    /// <summary>3D systems with live particles, in scene order.</summary>
    public List<ParticleSystem> Particles => particles;

    /// <summary>Some renderer came or went, or one that casts shadows moved or changed its mesh, since the last collect.</summary>
    public bool ShadowChanged { get; private set; }

    /// <summary>Anything a renderer draws differs from the last collect.</summary>
    public bool LookChanged { get; private set; }

    public void Collect()
    {
        (previous, drawables) = (drawables, previous);
        previousCount = count;
        count = 0;
        particles.Clear();
        SceneManager.AllScenes(scenes);
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (var i = 0; i < roots.Count; i++) Walk(roots[i].Transform);
        }
        // Let go of renderers from longer frames, so destroyed objects are not kept alive here.
        if (previousCount > count) Array.Clear(previous, count, previousCount - count);

        changed.Clear();
        var structural = count != previousCount;
        var shadow = false;
        for (var i = 0; i < count && !structural; i++)
        {
            ref readonly var now = ref drawables[i];
            ref readonly var before = ref previous[i];
            if (!ReferenceEquals(now.Renderer, before.Renderer)) structural = true;
            else if (!now.SameShadow(before))
            {
                shadow |= now.CastShadows || before.CastShadows;
                changed.Add(i);
            }
            else if (!now.SameLook(before))
            {
                changed.Add(i);
            }
        }
        if (structural) changed.Clear();
        Structural = structural;
        ShadowChanged = structural || shadow;
        LookChanged = structural || changed.Count > 0;
    }

    private void Walk(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || !go.IsAlive) return;
        // Interface rectangles belong to a canvas; 3D objects below them are drawn all the same.
        if (t is not RectTransform)
        {
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case MeshRenderer { Enabled: true, Mesh: { } mesh, SharedMaterial: { } material } r:
                        Add(r, mesh, material);
                        break;
                    case ParticleSystem { Enabled: true, ParticleCount: > 0 } ps:
                        particles.Add(ps);
                        break;
                }
            }
        }
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
    }

    private void Add(MeshRenderer r, PrimitiveMesh mesh, MeshMaterial material)
    {
        if (count == drawables.Length)
        {
            Array.Resize(ref drawables, count * 2);
            Array.Resize(ref previous, count * 2);
        }
        ref var d = ref drawables[count++];
        d.Renderer = r;
        d.Primitive = mesh;
        d.World = r.Transform.LocalToWorld;
        d.Mirrored = d.World.GetDeterminant() < 0;
        d.Color = material.Color;
        d.Texture = material.Texture;
        d.Emission = material.Emission;
        d.Gloss = material.Gloss;
        d.CastShadows = RoomShadowCasters.Casts(r.CastShadows, mesh, d.World, material.Emission);
        d.Lightmap = r.LightmapIndex;
    }
}
