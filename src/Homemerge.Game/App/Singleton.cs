/*
 * Gives a component type one shared access point: the first live one created claims the static
 * slot, and lookups search the scene when that slot is empty or dead.
 */
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.App;

/// <summary>Base of components that exist once: a second one removes its own object when created.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    protected static T? instance;

    /// <summary>
    /// Static fields exist per T, so this reset clears the slot of that one component type.
    /// </summary>
    static Singleton() => ProcessState.Register(() => instance = null);

    public static bool IsInstance => instance != null;

    public static T? Instance
    {
        get
        {
            // The IsAlive test replaces a destroyed object still held here; if the search finds
            // nothing, callers get null after the warning.
            if (instance is not { IsAlive: true }) instance = SceneManager.Find<T>();
            if (instance == null)
                DebugLog.LogWarning("An instance of " + typeof(T).FullName + " is needed in the scene, but there is none.");
            return instance;
        }
    }

    protected override void OnCreate()
    {
        if (instance != null && !ReferenceEquals(instance, this) && instance.IsAlive)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = (T)this;
    }
}
