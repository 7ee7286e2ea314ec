using System.Numerics;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Ui;

/// <summary>
/// Keeps an interface rectangle over a point of the 3D world: each frame it moves to where
/// <see cref="Target"/> appears through the camera that draws the world, so a bubble stays on
/// its furniture whatever the camera does. Hidden while the point is behind the camera.
/// </summary>
public sealed class WorldAnchor : Component
{
    /// <summary>The 3D object whose position is followed.</summary>
    public Transform? Target;

    /// <summary>Offset from the target's position, in world units.</summary>
    public Vector3 WorldOffset;

    /// <summary>Camera to project through; the current world camera when none is set.</summary>
    public Camera? Camera;

    /// <summary>Whether the point was in front of the camera at the last placement.</summary>
    public bool IsInFront { get; private set; } = true;

    protected override void OnEnable() => Place();

    protected override void OnLateUpdate() => Place();

    public void Place()
    {
        if (Target == null || Transform is not RectTransform rt) return;
        var camera = Camera is { IsAlive: true } c ? c : Rendering.Camera.WorldCamera;
        if (camera == null) return;
        var root = RootRect(rt);
        if (root == null) return;
        var v = camera.WorldToViewportPoint(Target.Position + WorldOffset);
        IsInFront = v.Z > 0;
        var size = root.Size;
        var (min, _) = root.WorldRect();
        var point = new Vector3(min.X + v.X * size.X, min.Y + v.Y * size.Y, 0);
        rt.Position = point;
        rt.LocalScale = IsInFront ? Vector3.One : Vector3.Zero;
    }

    private static RectTransform? RootRect(RectTransform rt)
    {
        RectTransform? root = null;
        for (var t = rt.Parent; t is RectTransform r; t = r.Parent) root = r;
        return root;
    }
}
