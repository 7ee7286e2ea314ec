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

    /// <summary>What <paramref name="obj"/> draws in its place changed: it is gone over again, and the objects above it go into the child it is under.</summary>
    public static void Changed(GameObject obj)
    {
        var own = obj.DrawCache;
        var known = false;
        if (own != null)
        {
            // Already stale: the objects above know the way down to it.
            known = own.Stale;
            own.Stale = true;
            own.SelfChanged = true;
        }
        if (!known)
        {
            var child = obj.Transform;
            for (var t = child.Parent; t != null; child = t, t = t.Parent)
            {
                var cache = t.GameObject.DrawCache;
                if (cache == null) continue;
                cache.MarkDirty(child);
                if (cache.Stale) break;
                cache.Stale = true;
            }
        }
        // Under a switched-off object the change is not drawn until that object is switched on again.
        if (obj.MayBeDrawn) Structure++;
    }
}
