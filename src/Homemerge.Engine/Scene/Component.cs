using System.Reflection;
using Homemerge.Engine.Routines;

namespace Homemerge.Engine.Scene;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Hook order for one component:
/// <c>OnCreate</c> (the first time its object is active in the hierarchy), <c>OnEnable</c>
/// (each time it becomes active and enabled), <c>OnStart</c> (once, at the start phase of the
/// next frame), then every frame <c>OnUpdate</c> and <c>OnLateUpdate</c>; <c>OnDisable</c>
/// when it stops being active and enabled, <c>OnDestroy</c> once at the end.
/// <c>OnFocus</c> is sent to active components when the application gains or loses focus.
/// Among components made together (a scene build, an instantiation) creation runs by
/// <see cref="ExecutionOrderAttribute"/>, then creation order.
/// </summary>
public abstract class Component
{
    private static readonly Dictionary<Type, TypeHooks> typeCache = new();
    private bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public LifecycleStage Stage { get; internal set; } = LifecycleStage.Pending;

    internal long Sequence { get; set; }

    internal int ExecutionOrder { get; private set; }

    /// <summary>Whether its type overrides <c>OnUpdate</c>: only those are visited in the update phase.</summary>
    internal bool HasUpdate { get; private set; }

    /// <summary>Whether its type overrides <c>OnLateUpdate</c>.</summary>
    internal bool HasLateUpdate { get; private set; }

    internal bool StartPending { get; set; }

    /// <summary>Whether it ever started a routine: only then can it have one to stop.</summary>
    internal bool HasRunRoutines { get; set; }

    /// <summary>Its place in the list of live components; -1 when not live.</summary>
    internal int LiveIndex { get; set; } = -1;

    /// <summary>Whether its start hook has run: an enable after that is a return, not a beginning.</summary>
    public bool HasStarted { get; internal set; }

    public bool IsAlive => Stage != LifecycleStage.Destroyed;

    /// <summary>True while the component runs its frame hooks.</summary>
    public bool IsActiveAndEnabled => enabled && IsAlive && GameObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            EnabledChanged();
            if (Stage is LifecycleStage.Pending or LifecycleStage.Destroyed) return;
            if (!GameObject.ActiveInHierarchy) return;
            if (value) Lifecycle.Enable(this);
            else Lifecycle.Disable(this);
        }
    }

    internal void AssignOrder()
    {
        var type = GetType();
        TypeHooks hooks;
        lock (typeCache)
        {
            if (!typeCache.TryGetValue(type, out hooks))
            {
                hooks = new TypeHooks(
                    type.GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0,
                    Overrides(type, nameof(OnUpdate)),
                    Overrides(type, nameof(OnLateUpdate)));
                typeCache[type] = hooks;
            }
        }
        ExecutionOrder = hooks.Order;
        HasUpdate = hooks.Update;
        HasLateUpdate = hooks.LateUpdate;
    }

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    private readonly record struct TypeHooks(int Order, bool Update, bool LateUpdate);

    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => RoutineRunner.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => RoutineRunner.StopAll(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    internal void InvokeCreate() => OnCreate();

    internal void InvokeEnable() => OnEnable();

    internal void InvokeStart() => OnStart();

    internal void InvokeUpdate() => OnUpdate();

    internal void InvokeLateUpdate() => OnLateUpdate();

    internal void InvokeDisable() => OnDisable();

    internal void InvokeDestroy() => OnDestroy();

    internal void InvokeFocus(bool focused) => OnFocus(focused);

    /// <summary>Called once when it is destroyed, whether or not it was ever switched on.</summary>
    internal virtual void Discarded() { }

    protected virtual void OnCreate() { }

    protected virtual void OnEnable() { }

    protected virtual void OnStart() { }

    protected virtual void OnUpdate() { }

    protected virtual void OnLateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    protected virtual void OnFocus(bool focused) { }

    internal Component ShallowClone() => (Component)MemberwiseClone();

    // Only an interface component's switch can change what is drawn.
    private void EnabledChanged()
    {
        GameObject? go = GameObject;
        if (go != null && GameObject.KindOf(this) != UiKinds.None) SceneChanges.Changed(go);
    }

    /// <summary>Called on the clone after all fields are copied and remapped.</summary>
    protected internal virtual void OnCloned(Component source) { }

    /// <summary>
    /// Whether <see cref="ResetFrom"/> puts every field back: only objects made of such
    /// components (and transforms) are kept by an <see cref="Pooling.ObjectPool"/> for reuse.
    /// </summary>
    protected internal virtual bool SupportsReset => false;

    /// <summary>
    /// Puts this component, taken from a copy that was in use, back into the state of the same
    /// component of the object it was copied from, as a fresh copy would be. The enabled switch
    /// is reset by the pool; fields that refer to objects are pointed at the new copies after.
    /// </summary>
    protected internal virtual void ResetFrom(Component prototype) { }
}
