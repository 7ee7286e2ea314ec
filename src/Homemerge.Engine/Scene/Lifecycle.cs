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
    private static readonly List<Component> updateList = new();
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
        var batch = pendingCreate.ToArray();
        pendingCreate.Clear();
        ActivateInOrder(batch);
    }

    internal static void Register(Component component)
    {
        component.Sequence = nextSequence++;
        component.AssignOrder();
        if (component is Transform) return;
        if (!component.GameObject.ActiveInHierarchy) return;
        if (batchDepth > 0) pendingCreate.Add(component);
        else ActivateInOrder(new[] { component });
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
        ActivateInOrder(components.ToArray());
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

    private static void ActivateInOrder(Component[] components)
    {
        Array.Sort(components, CompareOrder);
        foreach (var c in components)
        {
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
            ActivateInOrder(new[] { c });
            return;
        }
        c.Stage = c.HasStarted ? LifecycleStage.Started : LifecycleStage.Enabled;
        InsertSorted(updateList, c);
        if (!c.HasStarted && !c.StartPending)
        {
            c.StartPending = true;
            startQueue.Add(c);
        }
        c.InvokeEnable();
    }

    internal static void Disable(Component c)
    {
        updateList.Remove(c);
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
            updateList.Remove(c);
            c.InvokeDisable();
        }
        c.Stage = LifecycleStage.Destroyed;
        if (c.StartPending) startQueue.Remove(c);
        c.StartPending = false;
        if (wasCreated) c.InvokeDestroy();
    }

    /// <summary>Start phase: components enabled since the last frame get <c>OnStart</c>.</summary>
    public static void RunStarts()
    {
        if (startQueue.Count == 0) return;
        var batch = startQueue.ToArray();
        startQueue.Clear();
        Array.Sort(batch, CompareOrder);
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
    }

    public static void RunUpdates() => RunFrameHook(late: false);

    public static void RunLateUpdates() => RunFrameHook(late: true);

    public static void SendFocus(bool focused)
    {
        var count = Snapshot();
        for (var i = 0; i < count; i++)
        {
            var c = frameBuffer[i];
            if (c.IsActiveAndEnabled) c.InvokeFocus(focused);
        }
        Array.Clear(frameBuffer, 0, count);
    }

    private static void RunFrameHook(bool late)
    {
        var count = Snapshot();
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

    private static int Snapshot()
    {
        var count = updateList.Count;
        if (frameBuffer.Length < count) frameBuffer = new Component[Math.Max(count, frameBuffer.Length * 2)];
        updateList.CopyTo(frameBuffer);
        return count;
    }

    private static void InsertSorted(List<Component> list, Component c)
    {
        var lo = 0;
        var hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (CompareOrder(list[mid], c) <= 0) lo = mid + 1;
            else hi = mid;
        }
        list.Insert(lo, c);
    }

    private static int CompareOrder(Component a, Component b)
    {
        var byOrder = a.ExecutionOrder.CompareTo(b.ExecutionOrder);
        return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
    }

    private static void Reset()
    {
        updateList.Clear();
        startQueue.Clear();
        pendingCreate.Clear();
        batchDepth = 0;
    }
}
