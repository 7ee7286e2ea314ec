using System.Numerics;
using Homemerge.Engine.Rendering;
using Raylib_cs;

namespace Homemerge.Desktop.Rendering.Room;

/// <summary>
/// Depth of the room as the sun sees it, from an orthographic light camera fitted to the part
/// of the view that gets shadows, and to the room itself, which is usually smaller. Rendering
/// it costs several milliseconds on software GL, so it is redrawn only when something that
/// casts or receives shadows changed.
/// </summary>
internal sealed class RoomShadowMap
{
    // Depth slack in front of the first caster and behind the last receiver.
    private const float DepthMargin = 0.5f;
    private const int CullFront = 0, CullBack = 1;
    // Past this share of the map a partial update saves too little.
    private const float PartialShare = 0.5f;

    private readonly uint framebuffer;
    private readonly uint depthTexture;

    public RoomShadowMap(int size)
    {
        Size = size;
        framebuffer = Rlgl.LoadFramebuffer();
        // A texture rather than a renderbuffer, so the room pass can sample it.
        depthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsValid = framebuffer != 0 && depthTexture != 0 && Rlgl.FramebufferComplete(framebuffer);
    }

    public int Size { get; }

    public bool IsValid { get; }

    public uint DepthTexture => depthTexture;

    /// <summary>World to light clip space (row-vector convention, OpenGL depth range).</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>World units per shadow-map texel.</summary>
    public float TexelWorld { get; private set; }

    /// <summary>World units from the light camera's near plane to its far plane.</summary>
    public float DepthRange { get; private set; }

    /// <summary>Whether the last fit found anything to shadow.</summary>
    public bool HasShadows { get; private set; }

    private Matrix4x4 view, projection;

    /// <summary>
    /// Places the light camera over what the camera sees within <paramref name="distance"/>,
    /// or further when the room reaches further: beyond the shadow distance the rooms were
    /// meant to show baked light and shadow, and with no bake here the map stands in for it
    /// (it costs nothing per frame, as it is redrawn only on change). A distance of 0 turns
    /// shadows off. False when nothing is to be shadowed.
    /// </summary>
    public bool Fit(ReadOnlySpan<RoomDrawable> drawables, in RoomView camera, Vector3 lightDirection, float distance)
    {
        HasShadows = false;
        if (drawables.Length == 0 || distance <= 0 || lightDirection.LengthSquared() < 1e-8f) return false;
        var l = Vector3.Normalize(lightDirection);
        var up = MathF.Abs(l.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        view = Matrix4x4.CreateLookAt(Vector3.Zero, l, up);

        // Everything drawn, in light space, and how far from the camera it reaches.
        var sceneMin = new Vector3(float.MaxValue);
        var sceneMax = new Vector3(float.MinValue);
        var farthest = 0f;
        foreach (ref readonly var d in drawables)
        {
            var bounds = d.Primitive.LocalBounds;
            for (var c = 0; c < 8; c++)
            {
                var corner = new Vector3(
                    (c & 1) == 0 ? bounds.Min.X : bounds.Max.X,
                    (c & 2) == 0 ? bounds.Min.Y : bounds.Max.Y,
                    (c & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
                var world = Vector3.Transform(corner, d.World);
                farthest = MathF.Max(farthest, Vector3.Distance(world, camera.Position));
                var q = Vector3.Transform(world, view);
                sceneMin = Vector3.Min(sceneMin, q);
                sceneMax = Vector3.Max(sceneMax, q);
            }
        }

        // The slice of the view frustum that gets shadows, in light space.
        var sliceMin = new Vector3(float.MaxValue);
        var sliceMax = new Vector3(float.MinValue);
        var far = MathF.Min(MathF.Max(distance, farthest), camera.Far);
        if (far <= camera.Near) return false;
        var tan = MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        var right = Vector3.Normalize(Vector3.Cross(camera.Forward, camera.Up));
        var camUp = Vector3.Cross(right, camera.Forward);
        for (var k = 0; k < 2; k++)
        {
            var d = k == 0 ? camera.Near : far;
            var hh = d * tan;
            var hw = hh * camera.Aspect;
            var centre = camera.Position + camera.Forward * d;
            for (var c = 0; c < 4; c++)
            {
                var p = centre + right * ((c & 1) == 0 ? -hw : hw) + camUp * ((c & 2) == 0 ? -hh : hh);
                var q = Vector3.Transform(p, view);
                sliceMin = Vector3.Min(sliceMin, q);
                sliceMax = Vector3.Max(sliceMax, q);
            }
        }

        // The room is usually smaller than the slice.
        var lo = new Vector2(MathF.Max(sliceMin.X, sceneMin.X), MathF.Max(sliceMin.Y, sceneMin.Y));
        var hi = new Vector2(MathF.Min(sliceMax.X, sceneMax.X), MathF.Min(sliceMax.Y, sceneMax.Y));
        if (!(hi.X > lo.X && hi.Y > lo.Y)) return false;

        // Square, with the centre on the texel grid, so texels stay put while furniture moves.
        var extent = MathF.Max(hi.X - lo.X, hi.Y - lo.Y) * 1.02f + 0.01f;
        TexelWorld = extent / Size;
        var mid = (lo + hi) / 2;
        mid = new Vector2(MathF.Floor(mid.X / TexelWorld) * TexelWorld, MathF.Floor(mid.Y / TexelWorld) * TexelWorld);
        // The light looks along -Z of its space: the nearest point has the largest z.
        var zNear = -sceneMax.Z - DepthMargin;
        var zFar = -sceneMin.Z + DepthMargin;
        DepthRange = zFar - zNear;
        projection = RoomMatrices.Orthographic(mid.X - extent / 2, mid.X + extent / 2, mid.Y - extent / 2, mid.Y + extent / 2, zNear, zFar);
        ViewProjection = view * projection;
        HasShadows = true;
        return true;
    }

    /// <summary>
    /// Draws the depth of the shadow casters; the fit must have found something. With a
    /// <paramref name="region"/> (where casters moved, under an unchanged fit) only the texels
    /// under it are drawn again, by the casters that reach them: a bouncing sofa costs the
    /// sofa and the floor under it, not the room.
    /// </summary>
    public void Render(ReadOnlySpan<RoomDrawable> drawables, RoomMeshes meshes, Material depthMaterial, Bounds? region, RoomDirtyArea probe)
    {
        (int X, int Y, int Width, int Height)? area = null;
        if (region is { } moved)
        {
            probe.Reset(ViewProjection, 1, Size, Size);
            probe.AddBox(moved);
            area = probe.Rectangle(PartialShare);
            if (area is { Width: 0 }) return;
        }
        var target = new RenderTexture2D { Id = framebuffer, Texture = new Texture2D { Width = Size, Height = Size } };
        Raylib.BeginTextureMode(target);
        if (area is { } a) Raylib.BeginScissorMode(a.X, a.Y, a.Width, a.Height);
        Raylib.ClearBackground(Color.White);
        Rlgl.SetMatrixProjection(RoomMatrices.ToRaylib(projection));
        Rlgl.SetMatrixModelView(RoomMatrices.ToRaylib(view));
        Rlgl.EnableDepthTest();
        // Closed meshes cast with their far sides: half the pixels of both sides, and a lit
        // face is never compared with its own depth. A plane has one side, so both cast.
        Rlgl.SetCullFace(CullFront);
        foreach (ref readonly var d in drawables)
        {
            if (!d.CastShadows) continue;
            if (area is { } inside)
            {
                probe.Clear();
                probe.AddBox(d.WorldBounds);
                if (!probe.Overlaps(inside)) continue;
            }
            var plane = d.Primitive.Shape == MeshShape.Plane;
            if (plane) Rlgl.DisableBackfaceCulling();
            else if (d.Mirrored) Rlgl.SetCullFace(CullBack);
            Raylib.DrawMesh(meshes.Get(d.Primitive), depthMaterial, RoomMatrices.ToRaylib(d.World));
            if (plane) Rlgl.EnableBackfaceCulling();
            else if (d.Mirrored) Rlgl.SetCullFace(CullFront);
        }
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        if (area != null) Raylib.EndScissorMode();
        Raylib.EndTextureMode();
    }

    public void Unload()
    {
        // Unloading the framebuffer deletes its depth texture too.
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
    }
}
