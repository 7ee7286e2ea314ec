using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Physics;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Rendering;

/// <summary>
/// A camera: its object's pose, a vertical field of view, and how it takes part in drawing.
/// A base camera that draws the world renders it; overlay cameras in its stack draw on top
/// (the interface). It looks along its object's +Z with +Y up.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> live = new();

    static Camera() => ProcessState.Register(live.Clear);

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 100f;

    public CameraRenderType RenderType { get; set; } = CameraRenderType.Base;

    /// <summary>Overlay cameras drawn after this one, in order; only a base camera's stack is used.</summary>
    public List<Camera> Stack { get; } = new();

    /// <summary>Whether the camera draws the 3D world; the interface camera draws only canvases.</summary>
    public bool DrawsWorld { get; set; } = true;

    /// <summary>The base camera that draws the world this frame, if any.</summary>
    public static Camera? WorldCamera
    {
        get
        {
            foreach (var c in live)
                if (c.RenderType == CameraRenderType.Base && c.DrawsWorld && c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    public float Aspect => Platform.ScreenSize.Y > 0 ? Platform.ScreenSize.X / Platform.ScreenSize.Y : 1f;

    public Vector3 Position => Transform.Position;

    public Vector3 Forward => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Transform.Rotation));

    public Vector3 Up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, Transform.Rotation));

    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(Position, Position + Forward, Up);

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * (MathF.PI / 180f), Aspect, NearClip, FarClip);

    /// <summary>
    /// Where a world point lands on the screen, in viewport units (0..1, y up), and its depth
    /// along the view; a negative depth is behind the camera.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix);
        var depth = clip.W;
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0.5f, 0.5f, 0);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, depth);
    }

    /// <summary>The ray from the camera through a viewport point (0..1, y up).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var ndc = viewport * 2 - Vector2.One;
        var tan = MathF.Tan(FieldOfView * (MathF.PI / 360f));
        var right = Vector3.Normalize(Vector3.Cross(Forward, Up));
        var dir = Forward + right * (ndc.X * tan * Aspect) + Up * (ndc.Y * tan);
        return new Ray(Position, Vector3.Normalize(dir));
    }

    protected override void OnEnable() => live.Add(this);

    protected override void OnDisable() => live.Remove(this);
}
