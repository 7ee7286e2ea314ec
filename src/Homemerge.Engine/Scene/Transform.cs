using System.Numerics;

namespace Homemerge.Engine.Scene;

/// <summary>Position, rotation and scale of an object relative to its parent, and its children.</summary>
public class Transform : Component
{
    private static long changeCount;

    // Most transforms never get a child: they all share one empty list, never changed, until
    // the first child comes (OwnChildren). Only read `children` outside this class.
    private static readonly List<Transform> NoChildren = new(0);
    internal List<Transform> children = NoChildren;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // The world matrix (and a rectangle's size and place) is kept until this transform or one
    // above it changes. A dirty transform has only dirty transforms depending on it below.
    private bool dirty = true;
    private Matrix4x4 localToWorld;

    /// <summary>Stamp of the latest change to any transform's own values, children or their order.</summary>
    internal static long ChangeStamp => changeCount;

    /// <summary>
    /// Stamp of the latest change to where its children stand: one's own local values, or the
    /// list of children. A layout checks it instead of asking every child.
    /// </summary>
    internal long ChildPlacedAt { get; private set; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    /// <summary>A live view: it shows children added later too.</summary>
    public IReadOnlyList<Transform> Children => OwnChildren();

    public Transform GetChild(int index) => children[index];

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (Same(localPosition, value)) return;
            localPosition = value;
            LocalChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => SetLocalRotation(value);
    }

    /// <summary>Euler angles in degrees, applied Z, then X, then Y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(localRotation);
        set => SetLocalRotation(MathUtil.FromEulerDegrees(value));
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (Same(localScale, value)) return;
            localScale = value;
            LocalChanged();
        }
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

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (dirty) Refresh();
            return localToWorld;
        }
    }

    public Vector3 Position
    {
        get => SpaceParent is { } p ? Vector3.Transform(LocalPosition, p.LocalToWorld) : LocalPosition;
        set => LocalPosition = SpaceParent is { } p ? p.InverseTransformPoint(value) : value;
    }

    /// <summary>World rotation: the local rotation applied first, then the parent's.</summary>
    public Quaternion Rotation
    {
        get => SpaceParent is { } p ? Quaternion.Concatenate(localRotation, p.Rotation) : localRotation;
        set => SetLocalRotation(SpaceParent is { } p ? Quaternion.Concatenate(value, Quaternion.Inverse(p.Rotation)) : value);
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
            var siblings = Parent.OwnChildren();
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
            Parent.ChildrenChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    private bool drawChildrenReversed;

    /// <summary>
    /// Children are drawn (and hit) from the last to the first: in a grid whose pieces reach a
    /// little over their neighbours, the earlier ones end up on top.
    /// </summary>
    public bool DrawChildrenReversed
    {
        get => drawChildrenReversed;
        set
        {
            if (drawChildrenReversed == value) return;
            drawChildrenReversed = value;
            SceneChanges.Changed(GameObject);
        }
    }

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
        // Worked out only when it is kept: a world position is a walk up the parents.
        var world = worldPositionStays ? Position : default;
        var wasActive = GameObject.ActiveInHierarchy;
        DetachFromParent();
        Parent = parent;
        GameObject.HierarchyChanged();
        MarkDirty();
        if (parent != null)
        {
            parent.OwnChildren().Add(this);
            parent.ChildrenChanged();
        }
        else GameObject.Scene?.AddRoot(GameObject);
        if (parent != null && !ReferenceEquals(parent.GameObject.Scene, GameObject.Scene))
            GameObject.MoveToScene(parent.GameObject.Scene);
        if (worldPositionStays) Position = world;
        GameObject.OnHierarchyActiveChanged(wasActive);
    }

    internal void DetachFromParent()
    {
        if (Parent != null)
        {
            // From the end: what leaves a holder of many (a pool) is mostly what came last.
            var siblings = Parent.OwnChildren();
            var index = siblings.LastIndexOf(this);
            if (index >= 0) siblings.RemoveAt(index);
            Parent.ChildrenChanged();
        }
        else GameObject.Scene?.RemoveRoot(GameObject);
        Parent = null;
        GameObject.HierarchyChanged();
        MarkDirty();
    }

    internal void AttachWithoutNotify(Transform parent)
    {
        Parent = parent;
        parent.OwnChildren().Add(this);
        parent.ChildrenChanged();
        GameObject.HierarchyChanged();
        MarkDirty();
    }

    /// <summary>The list of children, made this transform's own first: the only way to change it.</summary>
    private List<Transform> OwnChildren() =>
        ReferenceEquals(children, NoChildren) ? children = new List<Transform>() : children;

    /// <summary>
    /// What a copy of <paramref name="source"/> starts with: its local place, turn and size, a
    /// rectangle's layout, and the order its children are drawn in.
    /// </summary>
    internal void CopyPlacementFrom(Transform source)
    {
        if (this is RectTransform rect && source is RectTransform sourceRect) rect.CopyRectFrom(sourceRect);
        CopyLocalFrom(source);
        DrawChildrenReversed = source.DrawChildrenReversed;
    }

    private void CopyLocalFrom(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        LocalChanged();
    }

    private void SetLocalRotation(Quaternion value)
    {
        if (Same(localRotation, value)) return;
        localRotation = value;
        LocalChanged();
    }

    /// <summary>Its own values changed: it and everything placed in it must be worked out again.</summary>
    private protected void LocalChanged()
    {
        ++changeCount;
        if (Parent != null) Parent.ChildPlacedAt = changeCount;
        MarkDirty();
    }

    /// <summary>A child came, went or moved, or one was switched on or off: layouts look again.</summary>
    internal void ChildrenChanged()
    {
        ChildPlacedAt = ++changeCount;
        SceneChanges.Changed(GameObject);
    }

    private void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        var list = children;
        for (var i = 0; i < list.Count; i++) list[i].MarkDirty();
    }

    /// <summary>Works out the kept values, those of the transforms it is placed in first.</summary>
    private void Refresh()
    {
        var parent = SpaceParent;
        if (parent != null && parent.dirty) parent.Refresh();
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
            * Matrix4x4.CreateTranslation(RefreshLocal());
        localToWorld = parent != null ? local * parent.localToWorld : local;
        dirty = false;
    }

    /// <summary>Works out what a subclass keeps of its own and gives the local position; the parent in its space is up to date.</summary>
    private protected virtual Vector3 RefreshLocal() => localPosition;

    /// <summary>Makes sure the kept values are current before a subclass reads them.</summary>
    private protected void EnsureFresh()
    {
        if (dirty) Refresh();
    }

    // Same bits: a value set again unchanged (a layout every frame) keeps what was worked out.
    private protected static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private protected static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
