/*
 * Holds one scene's parentless objects and raises the scene-level change count whenever that list
 * really changes, so the draw list is rebuilt from the roots.
 */
namespace Homemerge.Engine.Scene;

/// <summary>A loaded scene: its root objects in creation order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> Roots => roots;

    internal List<GameObject> RootList => roots;

    internal void AddRoot(GameObject obj)
    {
        // A second add keeps the object's place and raises no change.
        if (roots.Contains(obj)) return;
        roots.Add(obj);
        SceneChanges.StructureChanged();
    }

    internal void RemoveRoot(GameObject obj)
    {
        if (roots.Remove(obj)) SceneChanges.StructureChanged();
    }

    internal int RootIndex(GameObject obj) => roots.IndexOf(obj);

    /// <summary>
    /// Runs lazily: the roots are copied when enumeration starts, so the loop body may add or
    /// remove roots, and roots added meanwhile are not visited.
    /// </summary>
    public IEnumerable<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in roots.ToArray())
            foreach (var c in root.GetComponentsInChildren<T>(includeInactive))
                yield return c;
    }

    public override string ToString() => $"Scene({Name}, {BuildIndex})";
}
