using System.Numerics;
using Homemerge.Desktop.Rendering.Atlases;
using Homemerge.Engine.Rendering;
using Raylib_cs;

namespace Homemerge.Desktop.Rendering.Room;

/// <summary>
/// Draws the 3D room the world camera sees: every visible mesh renderer with a lit shader of
/// our own (one warm sun with soft shadows, a sky-and-floor ambient, a little shine, glow for
/// lamps, atlas pictures on planes and box fronts) and the live 3D particles, multisampled.
/// The image is kept between frames and redrawn only when the room, the camera, the light or
/// the particles changed; the shadow map only when what casts or receives shadows changed.
/// </summary>
internal sealed unsafe class RoomRenderer
{
    private const int ShadowSlot = 10;
    private const int MaxShadowMapSize = 4096;
    // Past this share of the image a partial redraw saves too little to be worth its edges.
    private const float PartialShare = 0.6f;
    private const int CullFront = 0, CullBack = 1;
    // Normal offset and depth bias of the shadow look-up, in shadow-map texels.
    private const float NormalOffsetTexels = 1.5f;
    private const float BiasTexels = 1.0f;

    private readonly Atlas atlas;
    private readonly Action<string> warn;
    private readonly RoomContents contents = new();
    private readonly RoomMeshes meshes = new();
    private readonly RoomParticles particles;
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly bool comparing;
    private readonly Shader lit;
    private readonly Shader depth;
    private readonly RoomBackdrop backdrop = new();
    private Material litMaterial;
    private Material depthMaterial;
    private RoomShadowMap? shadowMap;
    private RoomTarget? target;
    private int[] order = new int[64];
    private float[] orderKeys = new float[64];

    private RoomView lastView;
    private RoomLighting lastLighting;
    private bool shadowStale = true;
    private bool imageStale = true;
    private bool hadParticles;
    private bool shadowDrawnLastFrame;
    private Bounds? movedCasters;
    private (float X0, float Y0, float X1, float Y1)? lastParticles;
    private readonly RoomDirtyArea dirty = new();
    private readonly RoomDirtyArea particleArea = new();
    private readonly RoomDirtyArea probe = new();
    private bool reportedShadowFailure;

    private readonly int locLightVP, locLightDir, locNormalOffset, locUvRect, locLightColor, locAmbientUp, locAmbientDown;
    private readonly int locViewPos, locEmission, locGloss, locShadowTexel, locShadowBias, locShadowMap;
    private float lastEmission = float.NaN, lastGloss = float.NaN;
    private Vector4 lastUvRect = new(float.NaN);
    private RoomLighting drawLighting;
    private int lastLightmap = -1;

    public RoomRenderer(Atlas atlas, RoomQuality quality, Action<string> warn)
    {
        this.atlas = atlas;
        this.warn = warn;
        Quality = quality;
        particles = new RoomParticles(atlas, warn);
        comparing = quality.ShadowMapSize > 0 && RoomGl.Load();
        lit = Raylib.LoadShaderFromMemory(RoomShaders.LitVertex, RoomShaders.LitFragment(comparing));
        depth = Raylib.LoadShaderFromMemory(RoomShaders.DepthVertex, RoomShaders.DepthFragment);
        // A shader that fails to link comes back as raylib's default one, which ignores our light.
        IsAvailable = lit.Id != 0 && lit.Id != Rlgl.GetShaderIdDefault() && Raylib.IsShaderValid(lit);
        if (!IsAvailable)
        {
            warn("the room shader did not compile (see the GL log above); the room is not drawn");
            return;
        }

        locLightVP = Raylib.GetShaderLocation(lit, "lightVP");
        locLightDir = Raylib.GetShaderLocation(lit, "lightDir");
        locNormalOffset = Raylib.GetShaderLocation(lit, "normalOffset");
        locUvRect = Raylib.GetShaderLocation(lit, "uvRect");
        locLightColor = Raylib.GetShaderLocation(lit, "lightColor");
        locAmbientUp = Raylib.GetShaderLocation(lit, "ambientUp");
        locAmbientDown = Raylib.GetShaderLocation(lit, "ambientDown");
        locViewPos = Raylib.GetShaderLocation(lit, "viewPos");
        locEmission = Raylib.GetShaderLocation(lit, "emission");
        locGloss = Raylib.GetShaderLocation(lit, "gloss");
        locShadowTexel = Raylib.GetShaderLocation(lit, "shadowTexel");
        locShadowBias = Raylib.GetShaderLocation(lit, "shadowBias");
        locShadowMap = Raylib.GetShaderLocation(lit, "shadowMap");
        var slot = ShadowSlot;
        Raylib.SetShaderValue(lit, locShadowMap, &slot, ShaderUniformDataType.Int);

        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = atlas.Texture;
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth.Id != 0 && depth.Id != Rlgl.GetShaderIdDefault() ? depth : lit;
    }

    /// <summary>False when the shader could not be made: the room is then not drawn at all.</summary>
    public bool IsAvailable { get; }

    public RoomQuality Quality { get; }

    /// <summary>The last room image, the size asked for by the last <see cref="Update"/>.</summary>
    public Texture2D Texture => target?.Texture ?? default;

    /// <summary>Samples per pixel the room is actually drawn with.</summary>
    public int Samples => target?.Samples ?? 0;

    public int MeshRenderers => contents.Count;

    /// <summary>Triangles the last room pass drew.</summary>
    public int Triangles { get; private set; }

    public int ShadowRenders { get; private set; }

    /// <summary>Room images drawn again only in part, where the frame differed.</summary>
    public int PartialDraws { get; private set; }

    /// <summary>
    /// Brings the room image up to date for this frame at the given pixel size; true when any
    /// of it had to be drawn again.
    /// </summary>
    public bool Update(Camera camera, int width, int height)
    {
        if (!IsAvailable) return false;
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (target == null || target.Width != width || target.Height != height)
        {
            target?.Unload();
            target = new RoomTarget(width, height, Quality.Samples);
            imageStale = true;
            var size = ShadowSizeFor(width, height);
            if (size != (shadowMap?.Size ?? 0))
            {
                shadowMap?.Unload();
                shadowMap = MakeShadowMap(size);
                shadowStale = true;
            }
        }

        contents.Collect();
        var view = ViewOf(camera);
        var lighting = RoomLighting.Of(RenderSettings.Current);
        var viewChanged = view != lastView;
        var lightChanged = lighting != lastLighting;
        lastView = view;
        lastLighting = lighting;
        var hasParticles = contents.Particles.Count > 0;
        var full = imageStale || viewChanged || lightChanged || contents.Structural || !Quality.ReuseImage;
        if (!full && !contents.LookChanged && !hasParticles && !hadParticles && !shadowStale)
        {
            shadowDrawnLastFrame = false;
            return false;
        }

        // Shadows of what moved since the shadow map was last drawn, as one world box.
        var drawables = contents.Drawables;
        var previous = contents.Previous;
        foreach (var i in contents.Changed)
        {
            if (!drawables[i].CastShadows && !previous[i].CastShadows) continue;
            var moved = drawables[i].WorldBounds.Encapsulate(previous[i].WorldBounds);
            movedCasters = movedCasters is { } box ? box.Encapsulate(moved) : moved;
        }
        shadowStale |= contents.ShadowChanged || viewChanged || lightChanged;

        // While furniture keeps moving (a one-second bounce), the shadow map follows every
        // other frame: a frame late is not seen, and it halves what those frames cost. At
        // rest, and when something comes or goes, it is brought up to date at once.
        var lagShadow = shadowDrawnLastFrame && contents.ShadowChanged && !contents.Structural && !viewChanged && !lightChanged;
        var shadowDrawn = false;
        if (shadowMap != null && shadowStale && !lagShadow)
        {
            shadowDrawn = DrawShadows(shadowMap, view, lighting, movedCasters, out var refitted);
            // A light camera placed anew moves every shadow texel.
            full |= refitted;
        }
        else if (shadowMap == null)
        {
            shadowStale = false;
            movedCasters = null;
        }
        shadowDrawnLastFrame = shadowDrawn;

        var area = full ? null : DirtyArea(view, lighting, width, height, shadowDrawn);
        if (shadowDrawn) movedCasters = null;
        hadParticles = hasParticles;
        RememberParticles(view, width, height);
        imageStale = false;
        if (area is { Width: 0 }) return false;
        if (area != null) PartialDraws++;
        DrawRoom(target, shadowMap, view, lighting, area);
        return true;
    }

    /// <summary>
    /// Where this frame differs from the last, or null for the whole image: every changed
    /// renderer where it was and where it is, the ground its shadow crosses when the shadow
    /// map was redrawn, and the particles of this frame and the last.
    /// </summary>
    private (int X, int Y, int Width, int Height)? DirtyArea(in RoomView view, in RoomLighting lighting, int width, int height, bool shadowDrawn)
    {
        var projection = view.Projection;
        dirty.Reset(view.View * projection, projection.M22, width, height);
        var drawables = contents.Drawables;
        var previous = contents.Previous;
        foreach (var i in contents.Changed)
        {
            dirty.AddBox(drawables[i].WorldBounds);
            dirty.AddBox(previous[i].WorldBounds);
        }
        if (shadowDrawn && movedCasters is { } moved) dirty.AddShadowOf(moved, lighting.TowardsLight, FloorY());
        AddParticles(dirty);
        if (lastParticles is { } last) dirty.AddArea(last);
        return dirty.Rectangle(PartialShare);
    }

    /// <summary>The lowest point of the room, where shadows end.</summary>
    private float FloorY()
    {
        var floor = float.MaxValue;
        foreach (ref readonly var d in contents.Drawables) floor = MathF.Min(floor, d.WorldBounds.Min.Y);
        return floor;
    }

    private void AddParticles(RoomDirtyArea area)
    {
        var systems = contents.Particles;
        for (var s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            foreach (ref readonly var p in ps.Live) area.AddBall(p.Position, ps.SizeOf(p) * RoomParticles.Reach);
        }
    }

    /// <summary>Keeps where this frame's particles are, so the next frame clears them away.</summary>
    private void RememberParticles(in RoomView view, int width, int height)
    {
        lastParticles = null;
        if (contents.Particles.Count == 0) return;
        var projection = view.Projection;
        particleArea.Reset(view.View * projection, projection.M22, width, height);
        AddParticles(particleArea);
        lastParticles = particleArea.Everything ? null : particleArea.Extent;
        if (particleArea.Everything) imageStale = true;
    }

    /// <summary>
    /// Draws the room as the last frame had it into a new target of another size (a full-size
    /// screenshot); the caller unloads it.
    /// </summary>
    public RoomTarget? DrawStill(Camera camera, int width, int height)
    {
        if (!IsAvailable) return null;
        contents.Collect();
        var still = new RoomTarget(width, height, Quality.Samples);
        var view = ViewOf(camera);
        var lighting = RoomLighting.Of(RenderSettings.Current);
        var size = ShadowSizeFor(width, height);
        var map = size == (shadowMap?.Size ?? 0) ? shadowMap : MakeShadowMap(size);
        if (map != null) DrawShadows(map, view, lighting, moved: null, out _);
        DrawRoom(still, map, view, lighting, area: null);
        if (map != shadowMap) map?.Unload();
        // The window's own image and shadows are drawn whole next time, with their own state.
        imageStale = true;
        shadowStale = true;
        return still;
    }

    /// <summary>
    /// The configured map size serves the default window (540 x 960); larger targets get a
    /// larger map, so a shadow's edge steps stay about as many pixels wide.
    /// </summary>
    private int ShadowSizeFor(int width, int height)
    {
        var size = Quality.ShadowMapSize;
        if (size <= 0) return 0;
        var wanted = size * MathF.Sqrt(width * (float)height / (540f * 960f));
        while (size < MaxShadowMapSize && size * 1.5f < wanted) size *= 2;
        return size;
    }

    private RoomShadowMap? MakeShadowMap(int size)
    {
        if (size <= 0) return null;
        var map = new RoomShadowMap(size);
        if (!map.IsValid)
        {
            if (!reportedShadowFailure) warn("the shadow map framebuffer is incomplete; the room is drawn without shadows");
            reportedShadowFailure = true;
            map.Unload();
            return null;
        }
        if (comparing) RoomGl.CompareDepth(map.DepthTexture);
        return map;
    }

    private static RoomView ViewOf(Camera camera)
    {
        var near = MathF.Max(0.01f, camera.NearClip);
        var far = MathF.Max(near * 2, camera.FarClip);
        return RoomView.Of(camera, camera.Aspect) with { Near = near, Far = far };
    }

    /// <summary>
    /// Fits and draws the shadow map, only under <paramref name="moved"/> when the fit stayed
    /// put; true when there is something to shadow. <paramref name="refitted"/> tells that the
    /// light camera moved, so every shadow in the image is to be drawn again.
    /// </summary>
    private bool DrawShadows(RoomShadowMap map, in RoomView view, in RoomLighting lighting, Bounds? moved, out bool refitted)
    {
        shadowStale = false;
        var drawables = contents.Drawables;
        var hadFit = map.HasShadows;
        var before = map.ViewProjection;
        var fitted = map.Fit(drawables, view, lighting.Direction, lighting.ShadowDistance);
        refitted = fitted != hadFit || (fitted && map.ViewProjection != before);
        if (!fitted) return false;
        map.Render(drawables, meshes, depthMaterial, refitted ? null : moved, probe);
        ShadowRenders++;
        return true;
    }

    /// <summary>Draws the room into a target, or only inside an area of it (pixels from the top left).</summary>
    private void DrawRoom(RoomTarget into, RoomShadowMap? map, in RoomView view, in RoomLighting lighting, (int X, int Y, int Width, int Height)? area)
    {
        var drawables = contents.Drawables;
        var shadows = map is { HasShadows: true };
        into.Begin(area);
        Raylib.ClearBackground(RaylibColors.ToRaylib(lighting.Sky with { A = 1 }));
        backdrop.Draw(into.Width, into.Height, lighting.Sky);
        // See-through meshes and particles blend their colour but leave the image opaque, as
        // the window and the screenshot lay it over the bars colour.
        Blending.Over();
        Rlgl.SetMatrixProjection(RoomMatrices.ToRaylib(view.Projection));
        Rlgl.SetMatrixModelView(RoomMatrices.ToRaylib(view.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        SetFrameUniforms(view, lighting, shadows ? map : null);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(map!.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }

        // Solid meshes small and near first, so the depth test spares the big floor and walls
        // most of their hidden pixels; then see-through ones from the back.
        if (order.Length < drawables.Length)
        {
            order = new int[drawables.Length * 2];
            orderKeys = new float[drawables.Length * 2];
        }
        // Drawing only part of the image, meshes that do not reach into it are left out: on
        // software GL their vertices cost more than the pixels.
        if (area != null)
        {
            var projection = view.Projection;
            probe.Reset(view.View * projection, projection.M22, into.Width, into.Height);
        }
        var solid = 0;
        for (var i = 0; i < drawables.Length; i++)
        {
            ref readonly var d = ref drawables[i];
            if (d.Color.A < 0.999f || !Reaches(d, area)) continue;
            order[solid] = i;
            orderKeys[solid] = Vector3.Distance(d.World.Translation, view.Position) + Radius(d);
            solid++;
        }
        Array.Sort(orderKeys, order, 0, solid);
        Triangles = 0;
        for (var k = 0; k < solid; k++) DrawOne(drawables[order[k]]);

        var transparent = 0;
        for (var i = 0; i < drawables.Length; i++)
        {
            ref readonly var d = ref drawables[i];
            if (d.Color.A >= 0.999f || !Reaches(d, area)) continue;
            order[transparent] = i;
            orderKeys[transparent] = -Vector3.DistanceSquared(d.World.Translation, view.Position);
            transparent++;
        }
        if (transparent > 0)
        {
            Array.Sort(orderKeys, order, 0, transparent);
            Rlgl.DisableDepthMask();
            for (var k = 0; k < transparent; k++) DrawOne(drawables[order[k]]);
            Rlgl.EnableDepthMask();
        }

        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        particles.Draw(contents.Particles, view);
        Blending.End();
        Rlgl.DisableDepthTest();
        into.End(area);
    }

    /// <summary>Whether a mesh can show inside the area being drawn (always, when it is the whole image).</summary>
    private bool Reaches(in RoomDrawable d, (int X, int Y, int Width, int Height)? area)
    {
        if (area is not { } inside) return true;
        probe.Clear();
        probe.AddBox(d.WorldBounds);
        return probe.Overlaps(inside);
    }

    /// <summary>Half the diagonal of the mesh's box in world units, near enough for ordering.</summary>
    private static float Radius(in RoomDrawable d)
    {
        var m = d.World;
        var scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        return d.Primitive.Size.Length() * 0.5f * scale;
    }

    private void SetFrameUniforms(in RoomView view, in RoomLighting lighting, RoomShadowMap? map)
    {
        var towards = lighting.TowardsLight;
        var light = RoomLighting.Rgb(lighting.Light);
        var up = lighting.AmbientUp;
        var down = lighting.AmbientDown;
        var eye = view.Position;
        Raylib.SetShaderValue(lit, locLightDir, &towards, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locLightColor, &light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locAmbientUp, &up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locAmbientDown, &down, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locViewPos, &eye, ShaderUniformDataType.Vec3);
        float texel = 0, offset = 0, bias = 0;
        if (map != null)
        {
            Raylib.SetShaderValueMatrix(lit, locLightVP, RoomMatrices.ToRaylib(map.ViewProjection));
            texel = 1f / map.Size;
            offset = map.TexelWorld * NormalOffsetTexels;
            // Depth is stored over the light camera's range, 0..1.
            bias = map.TexelWorld * BiasTexels / map.DepthRange;
        }
        Raylib.SetShaderValue(lit, locShadowTexel, &texel, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, locNormalOffset, &offset, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(lit, locShadowBias, &bias, ShaderUniformDataType.Float);
        lastEmission = lastGloss = float.NaN;
        lastUvRect = new Vector4(float.NaN);
        drawLighting = lighting;
        lastLightmap = -1;
    }

    private void DrawOne(in RoomDrawable d)
    {
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.ToRaylib(d.Color);
        SetFloat(locEmission, Math.Clamp(d.Emission, 0f, 1f), ref lastEmission);
        SetFloat(locGloss, Math.Clamp(d.Gloss, 0f, 1f), ref lastGloss);
        var rect = PictureRect(d.Texture);
        if (rect != lastUvRect)
        {
            lastUvRect = rect;
            Raylib.SetShaderValue(lit, locUvRect, &rect, ShaderUniformDataType.Vec4);
        }
        // A baked mesh takes its lightmap's ambient in place of the room's.
        var lightmap = drawLighting.LightmapOf(d.Lightmap);
        if (lightmap != lastLightmap)
        {
            lastLightmap = lightmap;
            var up = drawLighting.AmbientUpOf(lightmap);
            var down = drawLighting.AmbientDownOf(lightmap);
            Raylib.SetShaderValue(lit, locAmbientUp, &up, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(lit, locAmbientDown, &down, ShaderUniformDataType.Vec3);
        }
        if (d.Mirrored) Rlgl.SetCullFace(CullFront);
        var mesh = meshes.Get(d.Primitive);
        Triangles += mesh.TriangleCount;
        Raylib.DrawMesh(mesh, litMaterial, RoomMatrices.ToRaylib(d.World));
        if (d.Mirrored) Rlgl.SetCullFace(CullBack);
    }

    private void SetFloat(int location, float value, ref float last)
    {
        if (value == last) return;
        last = value;
        Raylib.SetShaderValue(lit, location, &value, ShaderUniformDataType.Float);
    }

    /// <summary>The picture's rectangle in atlas texture coordinates; zero size for none.</summary>
    private Vector4 PictureRect(string? name)
    {
        if (name == null) return Vector4.Zero;
        if (!atlas.Pictures.TryGetValue(name, out var r))
        {
            if (reportedMissing.Add(name)) warn($"no picture named '{name}' for a room material; drawing its colour");
            return Vector4.Zero;
        }
        var w = (float)atlas.Texture.Width;
        var h = (float)atlas.Texture.Height;
        return new Vector4(r.X / w, r.Y / h, r.Width / w, r.Height / h);
    }

    public void Unload()
    {
        target?.Unload();
        target = null;
        shadowMap?.Unload();
        shadowMap = null;
        meshes.Unload();
        particles.Unload();
        backdrop.Unload();
        if (IsAvailable)
        {
            // Not UnloadMaterial: it would unload the atlas the maps show and the shaders, freed below.
            Raylib.MemFree(litMaterial.Maps);
            Raylib.MemFree(depthMaterial.Maps);
        }
        // Unloading skips raylib's default shader by itself.
        if (lit.Id != 0) Raylib.UnloadShader(lit);
        if (depth.Id != 0) Raylib.UnloadShader(depth);
    }
}
