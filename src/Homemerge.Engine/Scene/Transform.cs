using System.Numerics;

namespace Homemerge.Engine.Scene;

/// <summary>Position, rotation and scale of an object relative to its parent, and its children.</summary>
public class Transform : Component
{
    internal readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public IReadOnlyList<Transform> Children => children;

    public Transform GetChild(int index) => children[index];

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => localRotation = value;
    }

    /// <summary>Euler angles in degrees, applied Z, then X, then Y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(localRotation);
        set => localRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
        * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>
    /// The parent whose space this transform is placed in. Canvas space and 3D space do not mix:
    /// an interface rectangle under a 3D object (a furniture's bubble canvas) and a 3D object
    /// under an interface rectangle (an effect kept with a screen) are roots of their own space.
    /// </summary>
    internal virtual Transform? SpaceParent => Parent is RectTransform ? null : Parent;

    public Matrix4x4 LocalToWorld => SpaceParent is { } p ? LocalMatrix * p.LocalToWorld : LocalMatrix;

    public Vector3 Position
    {
        get => SpaceParent is { } p ? Vector3.Transform(LocalPosition, p.LocalToWorld) : LocalPosition;
        set => LocalPosition = SpaceParent is { } p ? p.InverseTransformPoint(value) : value;
    }

    /// <summary>World rotation: the local rotation applied first, then the parent's.</summary>
    public Quaternion Rotation
    {
        get => SpaceParent is { } p ? Quaternion.Concatenate(localRotation, p.Rotation) : localRotation;
        set => localRotation = SpaceParent is { } p ? Quaternion.Concatenate(value, Quaternion.Inverse(p.Rotation)) : value;
    }

    /// <summary>Euler angles of the world rotation, in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>Scale of the object in world space, ignoring rotation.</summary>
    public Vector3 LossyScale => SpaceParent is { } p ? localScale * p.LossyScale : localScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(LocalToWorld, out var inverse) ? Vector3.Transform(world, inverse) : Vector3.Zero;

    public int SiblingIndex
    {
        get => Parent?.children.IndexOf(this) ?? GameObject.Scene?.RootIndex(GameObject) ?? 0;
        set
        {
            if (Parent == null) return;
            Parent.children.Remove(this);
            Parent.children.Insert(Math.Clamp(value, 0, Parent.children.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Child with the given name, or a path of names joined with "/".</summary>
    public Transform? Find(string path)
    {
        // Most look-ups are one name ("Chip" in a cell, dozens per drop): no splitting for them.
        if (path.IndexOf('/') < 0)
        {
            foreach (var child in children)
                if (child.GameObject.Name == path) return child;
            return null;
        }
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>
    /// Moves the object under a new parent. With <paramref name="worldPositionStays"/> the
    /// object keeps its world position; otherwise it keeps its local values.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        if (ReferenceEquals(parent, Parent)) return;
        if (parent != null && parent.IsChildOf(this)) throw new InvalidOperationException("A transform cannot be its own ancestor.");
        var world = Position;
        var wasActive = GameObject.ActiveInHierarchy;
        DetachFromParent();
        Parent = parent;
        if (parent != null) parent.children.Add(this);
        else GameObject.Scene?.AddRoot(GameObject);
        if (parent != null && !ReferenceEquals(parent.GameObject.Scene, GameObject.Scene))
            GameObject.MoveToScene(parent.GameObject.Scene);
        if (worldPositionStays) Position = world;
        GameObject.OnHierarchyActiveChanged(wasActive);
    }

    internal void DetachFromParent()
    {
        if (Parent != null) Parent.children.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);
        Parent = null;
    }

    internal void AttachWithoutNotify(Transform parent)
    {
        Parent = parent;
        parent.children.Add(this);
    }

    internal void CopyLocalFrom(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
    }
}
