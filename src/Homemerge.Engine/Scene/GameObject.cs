namespace Homemerge.Engine.Scene;

/// <summary>
/// A node of the scene graph: a name, an active flag, a transform (a <see cref="RectTransform"/>
/// for interface objects), children in sibling order and components.
/// </summary>
public sealed class GameObject
{
    private static long hierarchyVersion;
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private long chainVersion = -1;
    private bool chainActive;

    /// <summary>Makes a root object in the scene being built (or the active scene).</summary>
    public GameObject(string name, bool isUi = false)
        : this(name, null, isUi)
    {
    }

    /// <summary>Makes an object under a parent; it is an interface object when the parent is one.</summary>
    public GameObject(string name, Transform? parent, bool? isUi = null)
    {
        Name = name;
        var ui = isUi ?? parent is RectTransform;
        Transform = ui ? new RectTransform() : new Transform();
        Transform.GameObject = this;
        components.Add(Transform);
        Scene = parent?.GameObject.Scene ?? SceneManager.SceneForNewObjects;
        if (parent != null) Transform.AttachWithoutNotify(parent);
        else Scene?.AddRoot(this);
        Lifecycle.Register(Transform);
    }

    /// <summary>Clone constructor: no parent, no scene registration yet.</summary>
    private GameObject(string name, bool ui, Scene? scene)
    {
        Name = name;
        Transform = ui ? new RectTransform() : new Transform();
        Transform.GameObject = this;
        components.Add(Transform);
        Scene = scene;
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public Scene? Scene { get; private set; }

    public bool IsAlive { get; private set; } = true;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => ChainActive && (Scene?.IsLoaded ?? true);

    /// <summary>
    /// This object and all above it are switched on and alive. Asked for every component at every
    /// frame hook, so the answer is kept until some object's flag, life or parent changes.
    /// </summary>
    private bool ChainActive
    {
        get
        {
            if (chainVersion == hierarchyVersion) return chainActive;
            var parent = Transform.Parent;
            chainActive = activeSelf && IsAlive && (parent == null || parent.GameObject.ChainActive);
            chainVersion = hierarchyVersion;
            return chainActive;
        }
    }

    /// <summary>An object's own flag, its life or its parent changed: every kept activity is stale.</summary>
    internal static void HierarchyChanged() => hierarchyVersion++;

    /// <summary>
    /// Whether a change to this object's own drawing state can reach the draw list: not when an
    /// object above it is switched off (the draw list never looks there).
    /// </summary>
    internal bool MayBeDrawn => ChainActive;

    public IReadOnlyList<Component> Components => components;

    internal List<Component> ComponentList => components;

    /// <summary>Which kinds of interface components it has: the draw list skips objects without any.</summary>
    internal UiKinds Kinds { get; private set; }

    /// <summary>Its subtree's part of the draw list, for subtrees worth keeping.</summary>
    internal Ui.SubtreeDrawCache? DrawCache { get; set; }

    /// <summary>Running tweens whose target is this object or one of its components.</summary>
    internal int RunningTweens { get; set; }

    private void ComponentsChanged(Component changed)
    {
        var kinds = UiKinds.None;
        foreach (var c in components) kinds |= KindOf(c);
        Kinds = kinds;
        if (KindOf(changed) != UiKinds.None) SceneChanges.Changed(this);
    }

    internal static UiKinds KindOf(Component c) => c switch
    {
        Ui.Canvas => UiKinds.Canvas,
        Ui.Graphic => UiKinds.Graphic,
        Ui.RectMask => UiKinds.Mask,
        _ => UiKinds.None,
    };

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (!IsAlive) throw new InvalidOperationException($"Object '{Name}' is destroyed.");
        c.GameObject = this;
        components.Add(c);
        ComponentsChanged(c);
        Lifecycle.Register(c);
    }

    /// <summary>Removes one component: its disable and destroy hooks run at once.</summary>
    public void DestroyComponent(Component component)
    {
        if (component is Homemerge.Engine.Scene.Transform) throw new InvalidOperationException("The transform cannot be removed.");
        if (!components.Remove(component)) return;
        ComponentsChanged(component);
        Lifecycle.Destroy(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components)
            if (c is T t) into.Add(t);
        foreach (var child in Transform.children) child.GameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || !IsAlive) return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        HierarchyChanged();
        if (Transform.Parent is { } parent) parent.ChildrenChanged();
        else SceneChanges.StructureChanged();
        OnHierarchyActiveChanged(wasActive);
    }

    internal void OnHierarchyActiveChanged(bool wasActive)
    {
        var isActive = ActiveInHierarchy;
        if (wasActive == isActive) return;
        var list = Lifecycle.RentList();
        CollectForActivation(list, isRoot: true);
        if (isActive) Lifecycle.OnBecameActive(list);
        else Lifecycle.OnBecameInactive(list);
        Lifecycle.ReturnList(list);
    }

    /// <summary>
    /// Components of this subtree whose activity follows this object's. The object itself is
    /// always included: when it was just switched off its own flag is already false.
    /// </summary>
    private void CollectForActivation(List<Component> into, bool isRoot)
    {
        if (!isRoot && !activeSelf) return;
        foreach (var c in components)
            if (c is not Homemerge.Engine.Scene.Transform) into.Add(c);
        foreach (var child in Transform.children) child.GameObject.CollectForActivation(into, isRoot: false);
    }

    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.children) child.GameObject.MoveToScene(scene);
    }

    /// <summary>Child (or descendant by "a/b" path) by name.</summary>
    public GameObject? Find(string path) => Transform.Find(path)?.GameObject;

    public override string ToString() => $"GameObject({Name})";

    /// <summary>
    /// Detaches the object from its parent at once (its slot is free immediately), then runs
    /// the disable and destroy hooks of the subtree, children first.
    /// </summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || !obj.IsAlive) return;
        var wasActive = obj.ActiveInHierarchy;
        obj.Transform.DetachFromParent();
        obj.DestroyRecursive(wasActive);
    }

    // Objects are made and destroyed on one thread per test or game; each thread keeps its own.
    [ThreadStatic] private static Stack<List<Transform>>? spareChildLists;

    private void DestroyRecursive(bool parentActive)
    {
        var active = parentActive && activeSelf;
        // The children as they were: a hook may move them while they go.
        var children = Transform.children;
        if (children.Count > 0)
        {
            var spare = spareChildLists ??= new Stack<List<Transform>>();
            var snapshot = spare.Count > 0 ? spare.Pop() : new List<Transform>();
            snapshot.AddRange(children);
            foreach (var child in snapshot) child.GameObject.DestroyRecursive(active);
            snapshot.Clear();
            spare.Push(snapshot);
        }
        for (var i = components.Count - 1; i >= 0; i--) Lifecycle.Destroy(components[i]);
        IsAlive = false;
        HierarchyChanged();
    }

    /// <summary>
    /// Forgets the subtree without running a single hook, as the end of a process would. Only a
    /// process reset does this: game code that saves when it goes away must not write into the
    /// next run's fresh state.
    /// </summary>
    internal void Discard()
    {
        foreach (var child in Transform.children) child.GameObject.Discard();
        foreach (var c in components)
        {
            c.Stage = LifecycleStage.Destroyed;
            c.StartPending = false;
        }
        IsAlive = false;
        HierarchyChanged();
    }

    /// <summary>Deep copy of a template with its components; references inside the copy point to the copies.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null) => Instantiate(template, parent, null);

    /// <summary>
    /// A copy of a template that takes, for some of the template's children, objects given back
    /// earlier (see <see cref="Cloner.Clone"/>); the copy's own object is always new.
    /// </summary>
    internal static GameObject Instantiate(GameObject template, Transform? parent, IReadOnlyList<GameObject?>? reused)
    {
        Lifecycle.BeginBatch();
        try
        {
            var scene = parent?.GameObject.Scene ?? SceneManager.SceneForNewObjects;
            var clone = Cloner.Clone(template, scene, reused);
            if (parent != null)
            {
                clone.Transform.AttachWithoutNotify(parent);
            }
            else
            {
                scene?.AddRoot(clone);
            }
            clone.RegisterClonedComponents(reused);
            return clone;
        }
        finally
        {
            Lifecycle.EndBatch();
        }
    }

    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var clone = Instantiate(template.GameObject, parent);
        var index = template.GameObject.components.IndexOf(template);
        return (T)clone.components[index];
    }

    internal static GameObject CreateForClone(string name, bool ui, Scene? scene) => new(name, ui, scene);

    internal void SetActiveSelfForClone(bool value)
    {
        activeSelf = value;
        HierarchyChanged();
    }

    internal void AddClonedComponent(Component c)
    {
        c.GameObject = this;
        components.Add(c);
        ComponentsChanged(c);
    }

    // Reused objects were registered when they were first made.
    private void RegisterClonedComponents(IReadOnlyList<GameObject?>? reused = null)
    {
        foreach (var c in components) Lifecycle.Register(c);
        foreach (var child in Transform.children)
            if (reused == null || !Contains(reused, child.GameObject)) child.GameObject.RegisterClonedComponents();
    }

    private static bool Contains(IReadOnlyList<GameObject?> list, GameObject obj)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], obj)) return true;
        return false;
    }
}
