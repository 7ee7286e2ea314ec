using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Pooling;

/// <summary>
/// A template whose copies take the objects under them from copies destroyed earlier. Only the
/// copy's own object (and its components) is made new every time, so anything that still holds a
/// destroyed copy sees it dead for good; the children, which nothing outside the copy holds,
/// come back put into the template's state. Children are matched to the template's by name,
/// so the template's children must have names of their own; if not, nothing is reused.
/// </summary>
public sealed class RecyclingTemplate
{
    private readonly GameObject template;
    private readonly ObjectPool[] pools;
    private readonly GameObject?[] taken;

    /// <param name="holder">An object that is never active, under which children wait for reuse.</param>
    /// <param name="capacity">Copies whose children are kept at most.</param>
    public RecyclingTemplate(GameObject template, Transform holder, int capacity)
    {
        this.template = template;
        var children = template.Transform.children;
        var names = new HashSet<string>();
        var distinct = true;
        for (var i = 0; i < children.Count; i++) distinct &= names.Add(children[i].GameObject.Name);
        pools = distinct ? new ObjectPool[children.Count] : Array.Empty<ObjectPool>();
        for (var i = 0; i < pools.Length; i++) pools[i] = new ObjectPool(children[i].GameObject, holder, capacity);
        taken = new GameObject?[pools.Length];
    }

    public GameObject Template => template;

    /// <summary>A copy of the template under <paramref name="parent"/>, as <see cref="GameObject.Instantiate(GameObject, Transform?)"/> makes it.</summary>
    public GameObject Instantiate(Transform? parent)
    {
        for (var i = 0; i < pools.Length; i++) taken[i] = pools[i].TakeIdle();
        try
        {
            return GameObject.Instantiate(template, parent, taken);
        }
        finally
        {
            Array.Clear(taken);
        }
    }

    /// <summary>
    /// Destroys a copy, keeping for reuse those of its children that are still the template's;
    /// anything else under it (added since it was made) is destroyed with it. The caller must
    /// not touch the copy's children after this.
    /// </summary>
    public void Destroy(GameObject copy)
    {
        if (!copy.IsAlive) return;
        var children = copy.Transform.children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].GameObject;
            var pool = PoolOf(child.Name);
            pool?.Give(child);
        }
        GameObject.Destroy(copy);
    }

    private ObjectPool? PoolOf(string name)
    {
        for (var i = 0; i < pools.Length; i++)
            if (pools[i].Prototype.Name == name) return pools[i];
        return null;
    }
}
