using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;

namespace Homemerge.Engine.Pooling;

/// <summary>
/// Copies of one prototype that are out of use, kept hidden under a holder and handed out
/// again, put back into the prototype's state, instead of copying the prototype anew. A copy is
/// kept only while it still has the prototype's shape (the same children and component types)
/// and every component can be put back (<see cref="Component.SupportsReset"/>); any other is
/// destroyed when given back. Whoever gives a copy back must hold no reference to it after.
/// </summary>
public sealed class ObjectPool
{
    private readonly GameObject prototype;
    private readonly Transform holder;
    private readonly int capacity;
    private readonly Stack<GameObject> idle = new();

    /// <param name="holder">An object that is never active, under which idle copies wait.</param>
    /// <param name="capacity">Idle copies kept at most; the rest are destroyed.</param>
    public ObjectPool(GameObject prototype, Transform holder, int capacity)
    {
        this.prototype = prototype;
        this.holder = holder;
        this.capacity = capacity;
        Reusable = CanReset(prototype);
    }

    public GameObject Prototype => prototype;

    /// <summary>Whether copies of this prototype can be reused at all.</summary>
    public bool Reusable { get; }

    public int IdleCount => idle.Count;

    /// <summary>A copy in the prototype's state under <paramref name="parent"/>: an idle one, or a new copy.</summary>
    public GameObject Take(Transform parent)
    {
        var copy = TakeIdle();
        if (copy == null) return GameObject.Instantiate(prototype, parent);
        copy.Transform.SetParent(parent);
        return copy;
    }

    /// <summary>
    /// An idle copy put back into the prototype's state, still under the holder, or none. The
    /// caller places it.
    /// </summary>
    public GameObject? TakeIdle()
    {
        while (idle.Count > 0)
        {
            var copy = idle.Pop();
            // Something destroyed it or took it away while it waited: it is no longer ours.
            if (!copy.IsAlive || !ReferenceEquals(copy.Transform.Parent, holder)) continue;
            if (!SameShape(copy, prototype))
            {
                GameObject.Destroy(copy);
                continue;
            }
            Reset(copy, prototype);
            return copy;
        }
        return null;
    }

    /// <summary>Takes a copy out of use: kept for reuse when it can be, destroyed otherwise.</summary>
    public void Give(GameObject copy)
    {
        if (!copy.IsAlive) return;
        if (!Reusable || idle.Count >= capacity || !SameShape(copy, prototype))
        {
            GameObject.Destroy(copy);
            return;
        }
        // Nothing started for its last use may go on into the next one (its routines stop as it leaves the board).
        TweenRunner.KillWithin(copy);
        PointerRouter.Forget(copy);
        copy.Transform.SetParent(holder);
        idle.Push(copy);
    }

    private static bool CanReset(GameObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is not Transform && !components[i].SupportsReset) return false;
        var children = obj.Transform.children;
        for (var i = 0; i < children.Count; i++)
            if (!CanReset(children[i].GameObject)) return false;
        return true;
    }

    private static bool SameShape(GameObject copy, GameObject source)
    {
        var a = copy.ComponentList;
        var b = source.ComponentList;
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (a[i].GetType() != b[i].GetType() || !a[i].IsAlive) return false;
        var ca = copy.Transform.children;
        var cb = source.Transform.children;
        if (ca.Count != cb.Count) return false;
        for (var i = 0; i < ca.Count; i++)
            if (!SameShape(ca[i].GameObject, cb[i].GameObject)) return false;
        return true;
    }

    // Under the holder nothing is active, so none of this runs a hook.
    private static void Reset(GameObject copy, GameObject source)
    {
        copy.Name = source.Name;
        copy.SetActive(source.ActiveSelf);
        copy.Transform.CopyPlacementFrom(source.Transform);
        var a = copy.ComponentList;
        var b = source.ComponentList;
        for (var i = 0; i < a.Count; i++)
        {
            if (a[i] is Transform) continue;
            a[i].Enabled = b[i].Enabled;
            a[i].ResetFrom(b[i]);
        }
        var ca = copy.Transform.children;
        var cb = source.Transform.children;
        for (var i = 0; i < ca.Count; i++) Reset(ca[i].GameObject, cb[i].GameObject);
    }
}
