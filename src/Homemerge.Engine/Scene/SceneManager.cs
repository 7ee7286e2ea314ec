/*
 * Turns build list entries into live scenes and tracks which are loaded, which is active and which
 * is being built. Load creates the scene, lets its builder fill it inside a Lifecycle batch, and
 * the components wake when the outermost batch ends. While a builder runs, new parentless objects
 * go to its scene, otherwise to the active one. SetBuildList must come before any Load.
 */
using Homemerge.Engine.Core;

namespace Homemerge.Engine.Scene;

/// <summary>
/// Loads scenes from the build list, singly or on top of the loaded ones. Objects kept across
/// loads live in a scene of their own that is never unloaded.
/// </summary>
public static class SceneManager
{
    private static readonly List<ISceneBuilder> buildList = new();
    private static readonly List<Scene> loaded = new();
    private static Scene? building;
    private static Scene? persistent;

    static SceneManager() => ProcessState.Register(Reset);

    public static IReadOnlyList<Scene> LoadedScenes => loaded;

    public static Scene? ActiveScene { get; private set; }

    /// <summary>Where objects made with no parent go: the scene being built, else the active one.</summary>
    internal static Scene? SceneForNewObjects => building ?? ActiveScene;

    public static void SetBuildList(IEnumerable<ISceneBuilder> builders)
    {
        buildList.Clear();
        buildList.AddRange(builders);
    }

    public static bool InBuildList(int buildIndex) => buildIndex >= 0 && buildIndex < buildList.Count;

    /// <summary>
    /// Gives -1 for an unknown name; of entries sharing a name, the first wins.
    /// </summary>
    public static int BuildIndexOf(string name) => buildList.FindIndex(b => b.Name == name);

    public static Scene Load(string name, bool additive = false)
    {
        var index = BuildIndexOf(name);
        if (index < 0) throw new ArgumentException($"No scene named '{name}' in the build list.", nameof(name));
        return Load(index, additive);
    }

    public static Scene Load(int buildIndex, bool additive = false)
    {
        // Checked before anything is unloaded, so a bad index leaves the loaded scenes as they
        // were.
        if (buildIndex < 0 || buildIndex >= buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene {buildIndex} in the build list.");
        if (!additive)
        {
            // Walks a copy because Unload removes from the loaded list.
            foreach (var old in loaded.ToArray()) Unload(old);
        }
        var scene = new Scene(buildList[buildIndex].Name, buildIndex) { IsLoaded = true };
        loaded.Add(scene);
        SceneChanges.StructureChanged();
        // An additive load leaves the active scene alone unless there is none.
        if (!additive || ActiveScene == null) ActiveScene = scene;
        // Remembered because a builder may itself call Load; the outer scene then becomes the
        // target again.
        var previous = building;
        building = scene;
        Lifecycle.BeginBatch();
        try
        {
            buildList[buildIndex].Build(scene);
        }
        finally
        {
            // Put back before EndBatch, which may run create and enable hooks: parentless objects
            // made there no longer go to this scene by default.
            building = previous;
            Lifecycle.EndBatch();
        }
        return scene;
    }

    public static bool IsLoaded(string name) => loaded.Any(s => s.Name == name);

    public static bool IsLoaded(int buildIndex) => loaded.Any(s => s.BuildIndex == buildIndex);

    public static void Unload(Scene scene)
    {
        // A scene not in the list is ignored, which covers a second unload and the scene of kept
        // objects.
        if (!loaded.Remove(scene)) return;
        SceneChanges.StructureChanged();
        foreach (var root in scene.Roots.ToArray()) GameObject.Destroy(root);
        scene.IsLoaded = false;
        // The earliest loaded scene left takes over, or null when none is left.
        if (ReferenceEquals(ActiveScene, scene)) ActiveScene = loaded.FirstOrDefault();
    }

    public static void Unload(int buildIndex)
    {
        var scene = loaded.FirstOrDefault(s => s.BuildIndex == buildIndex);
        if (scene != null) Unload(scene);
    }

    public static void Unload(string name)
    {
        var scene = loaded.FirstOrDefault(s => s.Name == name);
        if (scene != null) Unload(scene);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        // Made on first use; its index of -1 can never match a build list entry.
        persistent ??= new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        SceneChanges.StructureChanged();
        // Detaching comes first because SetParent(null) adds the object to its old scene's roots,
        // from which the next line removes it.
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null);
        obj.Scene?.RemoveRoot(obj);
        obj.MoveToScene(persistent);
        persistent.AddRoot(obj);
    }

    /// <summary>Every loaded scene in load order, the kept objects last.</summary>
    public static IEnumerable<Scene> AllScenes()
    {
        foreach (var s in loaded) yield return s;
        if (persistent != null) yield return persistent;
    }

    /// <summary>Copies every loaded scene, the kept objects last, into a list without allocating.</summary>
    public static void AllScenes(List<Scene> into)
    {
        into.Clear();
        into.AddRange(loaded);
        if (persistent != null) into.Add(persistent);
    }

    /// <summary>
    /// The set of scenes is fixed at the call, but each scene's roots are read only when
    /// enumeration reaches it.
    /// </summary>
    public static IEnumerable<T> FindAll<T>(bool includeInactive = false) where T : class =>
        AllScenes().ToArray().SelectMany(s => s.FindAll<T>(includeInactive));

    public static T? Find<T>(bool includeInactive = false) where T : class => FindAll<T>(includeInactive).FirstOrDefault();

    /// <summary>
    /// Discards the objects of loaded and kept scenes alike, so it must walk them before the fields
    /// are cleared. The build list stays.
    /// </summary>
    private static void Reset()
    {
        foreach (var s in AllScenes().ToArray())
        {
            foreach (var root in s.Roots.ToArray()) root.Discard();
            s.IsLoaded = false;
        }
        loaded.Clear();
        persistent = null;
        SceneChanges.StructureChanged();
        building = null;
        ActiveScene = null;
    }
}
