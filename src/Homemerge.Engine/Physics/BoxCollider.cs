using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Physics;

/// <summary>
/// A box in its object's space that rays can hit. Added to an object with meshes and no size
/// of its own, it fits itself around the meshes of its subtree.
/// </summary>
public sealed class BoxCollider : Component
{
    private static readonly List<BoxCollider> live = new();

    static BoxCollider() => ProcessState.Register(live.Clear);

    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>A trigger is hit by rays and taps but stops nothing.</summary>
    public bool IsTrigger { get; set; }

    internal static IReadOnlyList<BoxCollider> Live => live;

    public Bounds LocalBounds => new(Center, Size);

    public Bounds WorldBounds => LocalBounds.Transformed(Transform.LocalToWorld);

    public bool Contains(Vector3 world)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inverse)) return false;
        return LocalBounds.Contains(Vector3.Transform(world, inverse));
    }

    /// <summary>Sizes the box around every mesh under its object, in the object's own space.</summary>
    public void FitToRenderers()
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal)) return;
        Bounds? box = null;
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh == null) continue;
            var local = r.Mesh.LocalBounds.Transformed(r.Transform.LocalToWorld * toLocal);
            box = box?.Encapsulate(local) ?? local;
        }
        if (box == null) return;
        Center = box.Value.Center;
        Size = Vector3.Max(box.Value.Size, new Vector3(0.01f));
    }

    /// <summary>A new collider wraps what its object shows, as a tap target should.</summary>
    protected override void OnCreate() => FitToRenderers();

    protected override void OnEnable() => live.Add(this);

    protected override void OnDisable() => live.Remove(this);
}
