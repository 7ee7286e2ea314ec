using Homemerge.Engine.Ui;

namespace Homemerge.Engine.Scene;

/// <summary>
/// Counts changes to what the interface draws and in what order: objects switched on or off,
/// made, moved or destroyed, children reordered, interface components added, removed, enabled
/// or disabled, canvases re-sorted, scenes loaded or unloaded. Positions and colours are not
/// counted. The objects above a change lose their kept part of the draw list.
/// </summary>
internal static class SceneChanges
{
    public static long Structure { get; private set; }

    /// <summary>Something at scene level changed (a root, a scene): the draw list is made again from the roots.</summary>
    public static void StructureChanged() => Structure++;

    /// <summary>What <paramref name="obj"/> draws in its place changed: it and the objects above it are gone over again.</summary>
    public static void Changed(GameObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var cache = t.GameObject.DrawCache;
            if (cache == null) continue;
            // Kept parts above one made stale by a change are stale already.
            if (cache.Stale && !cache.OutOfUse) break;
            cache.Stale = true;
            cache.OutOfUse = false;
        }
        // Under a switched-off object the change is not drawn until that object is switched on again.
        if (obj.MayBeDrawn) Structure++;
    }
}
