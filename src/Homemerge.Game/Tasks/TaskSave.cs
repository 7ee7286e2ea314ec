using System.Globalization;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Storage;

namespace Homemerge.Game.Tasks;

/// <summary>
/// A task's state as its two saved keys give it. The game writes both together, so keys that
/// disagree come from a damaged save; they resolve to the one state that never pays a task
/// twice and never hides a piece already built: a saved completion wins, with a warning.
/// </summary>
public static class TaskSave
{
    public static string activeKey(string id) => "TASK_" + id + "_ACTIVE";

    public static string variantKey(string id) => "TASK_" + id + "_VARIANT";

    /// <summary>
    /// Whether the task is open, and its variant once completed (-1 otherwise, and always while
    /// open). <paramref name="activeStarted"/> is what a task without a saved flag is.
    /// </summary>
    public static (bool Active, int Variant) read(string id, bool activeStarted, bool warn = true)
    {
        var store = Platform.Store;
        var aKey = activeKey(id);
        var vKey = variantKey(id);

        // The flag: null when the save says nothing usable, and the authored start state counts.
        bool? flag = null;
        if (store.TryGetInt(aKey, out var stored))
        {
            // Not a value the game writes: read as the authored start state, the key left alone.
            if (stored < 0) say(warn, $"{aKey} holds {stored.ToString(CultureInfo.InvariantCulture)}; reading it as {(activeStarted ? 1 : 0)}");
            else flag = stored != 0;
        }
        else if (store.HasKey(aKey))
        {
            say(warn, $"{aKey} holds {store.Describe(aKey)}, not a whole number; reading it as {(activeStarted ? 1 : 0)}");
        }

        var readable = store.TryGetInt(vKey, out var variant);
        if (readable && variant >= 0)
        {
            if (flag ?? activeStarted)
                say(warn, $"{aKey} says the task is open but {vKey} holds the variant {variant.ToString(CultureInfo.InvariantCulture)}; it counts as completed");
            return (false, variant);
        }
        var damaged = readable ? variant != -1 : store.HasKey(vKey);
        // A flag that says open keeps the task open: its variant is not read while it is.
        if (damaged && flag != true)
        {
            say(warn, $"{vKey} holds {store.Describe(vKey)}, not a variant; the task counts as completed with its first variant");
            return (false, 0);
        }
        return (flag ?? activeStarted, -1);
    }

    private static void say(bool warn, string message)
    {
        if (warn) DebugLog.LogWarning(message);
    }
}
