using Homemerge.Engine.Core;
using Homemerge.Engine.Routines;

namespace Homemerge.Engine.Scene;

/// <summary>
/// Drives component hooks. Components made inside a batch (a scene build, an instantiation)
/// are created together at the end of the batch, sorted by execution order and creation order;
/// components made outside a batch on an active object are created at once. Components that
/// become enabled during a frame get their start at the start phase of the next frame.
/// </summary>
public static class Lifecycle
{
    // Every live component, in no order (only the rare focus change walks it, sorted then), and
    // the few whose types have frame hooks, in execution order.
    private static readonly List<Component> updateList = new();
    private static readonly List<Component> updateHooks = new();
    private static readonly List<Component> lateUpdateHooks = new();
    private static readonly List<Component> startQueue = new();
    private static readonly List<Component> pendingCreate = new();
    private static Component[] frameBuffer = new Component[256];
    private static long nextSequence;
    private static int batchDepth;

    static Lifecycle() => ProcessState.Register(Reset);

    /// <summary>Number of components that run frame hooks.</summary>
    public static int LiveCount => updateList.Count;

    public static void BeginBatch() => batchDepth++;

    public static void EndBatch()
    {
        if (batchDepth == 0) throw new InvalidOperationException("EndBatch without BeginBatch");
        batchDepth--;
        if (batchDepth > 0 || pendingCreate.Count == 0) return;
        var batch = RentList();
        batch.AddRange(pendingCreate);
        pendingCreate.Clear();
        ActivateInOrder(batch);
        ReturnList(batch);
    }

    internal static void Register(Component component)
    {
        component.Sequence = nextSequence++;
        component.AssignOrder();
        if (component is Transform) return;
        if (!component.GameObject.ActiveInHierarchy) return;
        if (batchDepth > 0) pendingCreate.Add(component);
        else ActivateOne(component);
    }

    private static void ActivateOne(Component component)
    {
        var one = RentList();
        one.Add(component);
        ActivateInOrder(one);
        ReturnList(one);
    }

    // Hooks run while a list is in use may activate more: each use takes a list of its own.
    private static readonly Stack<List<Component>> spareLists = new();

    internal static List<Component> RentList() => spareLists.Count > 0 ? spareLists.Pop() : new List<Component>();

    internal static void ReturnList(List<Component> list)
    {
        list.Clear();
        spareLists.Push(list);
    }

    /// <summary>Components of a subtree that just became active in the hierarchy.</summary>
    internal static void OnBecameActive(List<Component> components)
    {
        if (batchDepth > 0)
        {
            foreach (var c in components)
                if (!pendingCreate.Contains(c)) pendingCreate.Add(c);
            return;
        }
        var copy = RentList();
        copy.AddRange(components);
        ActivateInOrder(copy);
        ReturnList(copy);
    }

    internal static void OnBecameInactive(List<Component> components)
    {
        foreach (var c in components)
        {
            pendingCreate.Remove(c);
            RoutineRunner.StopAll(c);
            if (c.Stage is LifecycleStage.Enabled or LifecycleStage.Started) Disable(c);
        }
    }

    private static void ActivateInOrder(List<Component> components)
    {
        // Order and sequence are unique: any sort gives the one order.
        components.Sort(CompareOrder);
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive || !c.GameObject.ActiveInHierarchy) continue;
            if (c.Stage == LifecycleStage.Pending)
            {
                c.Stage = LifecycleStage.Created;
                c.InvokeCreate();
            }
            if (c.Enabled && c.IsAlive && c.GameObject.ActiveInHierarchy
                && c.Stage is LifecycleStage.Created or LifecycleStage.Disabled)
                Enable(c);
        }
    }

    internal static void Enable(Component c)
    {
        if (c.Stage == LifecycleStage.Pending)
        {
            ActivateOne(c);
            return;
        }
        c.Stage = c.HasStarted ? LifecycleStage.Started : LifecycleStage.Enabled;
        AddLive(c);
        if (!c.HasStarted && !c.StartPending)
        {
            c.StartPending = true;
            startQueue.Add(c);
        }
        c.InvokeEnable();
    }

    internal static void Disable(Component c)
    {
        RemoveLive(c);
        c.Stage = LifecycleStage.Disabled;
        c.InvokeDisable();
    }

    internal static void Destroy(Component c)
    {
        if (c.Stage == LifecycleStage.Destroyed) return;
        var wasLive = c.Stage is LifecycleStage.Enabled or LifecycleStage.Started;
        var wasCreated = c.Stage != LifecycleStage.Pending;
        pendingCreate.Remove(c);
        RoutineRunner.StopAll(c);
        if (wasLive)
        {
            RemoveLive(c);
            c.InvokeDisable();
        }
        c.Stage = LifecycleStage.Destroyed;
        if (c.StartPending) startQueue.Remove(c);
        c.StartPending = false;
        if (wasCreated) c.InvokeDestroy();
        c.Discarded();
    }

    /// <summary>Start phase: components enabled since the last frame get <c>OnStart</c>.</summary>
    public static void RunStarts()
    {
        if (startQueue.Count == 0) return;
        var batch = RentList();
        batch.AddRange(startQueue);
        startQueue.Clear();
        batch.Sort(CompareOrder);
        foreach (var c in batch)
        {
            c.StartPending = false;
            if (!c.IsActiveAndEnabled)
            {
                // Not running now: it starts when it is enabled again.
                continue;
            }
            c.HasStarted = true;
            c.Stage = LifecycleStage.Started;
            c.InvokeStart();
        }
        ReturnList(batch);
    }

    public static void RunUpdates() => RunFrameHook(updateHooks, late: false);

    public static void RunLateUpdates() => RunFrameHook(lateUpdateHooks, late: true);

    public static void SendFocus(bool focused)
    {
        var count = Snapshot(updateList);
        frameBuffer.AsSpan(0, count).Sort(CompareOrder);
        for (var i = 0; i < count; i++)
        {
            var c = frameBuffer[i];
            if (c.IsActiveAndEnabled) c.InvokeFocus(focused);
        }
        Array.Clear(frameBuffer, 0, count);
    }

    private static void RunFrameHook(List<Component> hooks, bool late)
    {
        var count = Snapshot(hooks);
        for (var i = 0; i < count; i++)
        {
            var c = frameBuffer[i];
            // Components that have not had their start yet skip this frame's hooks.
            if (c.Stage != LifecycleStage.Started || !c.IsActiveAndEnabled) continue;
            if (late) c.InvokeLateUpdate();
            else c.InvokeUpdate();
        }
        Array.Clear(frameBuffer, 0, count);
    }

    private static int Snapshot(List<Component> list)
    {
        var count = list.Count;
        if (frameBuffer.Length < count) frameBuffer = new Component[Math.Max(count, frameBuffer.Length * 2)];
        list.CopyTo(frameBuffer);
        return count;
    }

    private static void AddLive(Component c)
    {
        if (c.LiveIndex < 0)
        {
            c.LiveIndex = updateList.Count;
            updateList.Add(c);
        }
        if (c.HasUpdate) InsertSorted(updateHooks, c);
        if (c.HasLateUpdate) InsertSorted(lateUpdateHooks, c);
    }

    private static void RemoveLive(Component c)
    {
        var index = c.LiveIndex;
        if (index >= 0)
        {
            // The last one takes its place: no shifting of hundreds of entries per removal.
            var last = updateList[^1];
            updateList[index] = last;
            last.LiveIndex = index;
            updateList.RemoveAt(updateList.Count - 1);
            c.LiveIndex = -1;
        }
        if (c.HasUpdate) RemoveSorted(updateHooks, c);
        if (c.HasLateUpdate) RemoveSorted(lateUpdateHooks, c);
    }

    private static void InsertSorted(List<Component> list, Component c) => list.Insert(UpperBound(list, c), c);

    /// <summary>Order and sequence are unique and fixed while a component is listed, so it is found by halving.</summary>
    private static void RemoveSorted(List<Component> list, Component c)
    {
        var i = UpperBound(list, c) - 1;
        if (i >= 0 && ReferenceEquals(list[i], c)) list.RemoveAt(i);
        else list.Remove(c);
    }

    /// <summary>Index of the first listed component that comes after <paramref name="c"/>.</summary>
    private static int UpperBound(List<Component> list, Component c)
    {
        var lo = 0;
        var hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (CompareOrder(list[mid], c) <= 0) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private static int CompareOrder(Component a, Component b)
    {
        var byOrder = a.ExecutionOrder.CompareTo(b.ExecutionOrder);
        return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
    }

    private static void Reset()
    {
        foreach (var c in updateList) c.LiveIndex = -1;
        updateList.Clear();
        updateHooks.Clear();
        lateUpdateHooks.Clear();
        startQueue.Clear();
        pendingCreate.Clear();
        batchDepth = 0;
    }
}
