using System.Reflection;

namespace Homemerge.Engine.Scene;

/// <summary>
/// Deep copy of an object tree with its components. Component fields are copied as values, and
/// lists and arrays are copied too; fields that refer to objects, transforms or components inside
/// the copied tree (alone, in a list or in an array) are pointed at their copies. Other
/// references are shared.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly Dictionary<Type, Func<object, Dictionary<object, object>, object>> collectionCopiers = new();
    private static readonly FieldInfo[] componentBaseFields = typeof(Component).GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
    private static readonly MethodInfo listCopier = typeof(Cloner).GetMethod(nameof(CopyList), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo arrayCopier = typeof(Cloner).GetMethod(nameof(CopyArray), BindingFlags.Static | BindingFlags.NonPublic)!;

    // A chip is cloned at every drop and merge: the look-up tables are kept and reused. A hook
    // run by a clone may clone again, so each clone in progress takes its own.
    private static readonly Stack<Work> spare = new();
    private const int KeptTableSize = 512;

    private sealed class Work
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);

        /// <summary>Every component with its copy, transforms included, in the order they were copied.</summary>
        public readonly List<(Component Source, Component Copy)> Components = new();
    }

    /// <param name="reused">
    /// For each child of the template, an object to take as its copy instead of copying it (a
    /// copy given back earlier, already put back into that child's state), or null to copy it.
    /// </param>
    public static GameObject Clone(GameObject template, Scene? scene, IReadOnlyList<GameObject?>? reused = null)
    {
        Work work;
        lock (spare) work = spare.Count > 0 ? spare.Pop() : new Work();
        try
        {
            var root = CloneTree(template, scene, work, reused);
            var components = work.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i].Copy is not Transform) Remap(components[i].Copy, work.Map);
            for (var i = 0; i < components.Count; i++) components[i].Copy.OnCloned(components[i].Source);
            return root;
        }
        finally
        {
            // A table grown by a big tree would be cleared at its full size every time after: let it go.
            var keep = work.Map.Count <= KeptTableSize;
            work.Map.Clear();
            work.Components.Clear();
            if (keep) lock (spare) spare.Push(work);
        }
    }

    private static GameObject CloneTree(GameObject source, Scene? scene, Work work, IReadOnlyList<GameObject?>? reused = null)
    {
        var clone = GameObject.CreateForClone(source.Name, source.Transform is RectTransform, scene);
        clone.SetActiveSelfForClone(source.ActiveSelf);
        work.Map[source] = clone;
        work.Map[source.Transform] = clone.Transform;
        work.Components.Add((source.Transform, clone.Transform));
        clone.Transform.CopyPlacementFrom(source.Transform);
        var components = source.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform) continue;
            var copy = ShallowCopy(c);
            clone.AddClonedComponent(copy);
            work.Map[c] = copy;
            work.Components.Add((c, copy));
        }
        var children = source.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var taken = reused != null && i < reused.Count ? reused[i] : null;
            GameObject childClone;
            if (taken != null)
            {
                MapReused(children[i].GameObject, taken, work);
                taken.Transform.DetachFromParent();
                childClone = taken;
            }
            else childClone = CloneTree(children[i].GameObject, scene, work);
            childClone.Transform.AttachWithoutNotify(clone.Transform);
        }
        return clone;
    }

    /// <summary>
    /// Records a reused object as the copy of a template object, part for part, so that the
    /// new copy's references to it are pointed at it like those to fresh copies.
    /// </summary>
    private static void MapReused(GameObject source, GameObject copy, Work work)
    {
        work.Map[source] = copy;
        work.Map[source.Transform] = copy.Transform;
        var from = source.ComponentList;
        var to = copy.ComponentList;
        for (var i = 0; i < from.Count; i++)
        {
            if (from[i] is Transform) continue;
            work.Map[from[i]] = to[i];
            work.Components.Add((from[i], to[i]));
        }
        var sourceChildren = source.Transform.children;
        var copyChildren = copy.Transform.children;
        for (var i = 0; i < sourceChildren.Count; i++) MapReused(sourceChildren[i].GameObject, copyChildren[i].GameObject, work);
    }

    private static Component ShallowCopy(Component c)
    {
        var copy = c.ShallowClone();
        copy.Stage = LifecycleStage.Pending;
        copy.StartPending = false;
        copy.LiveIndex = -1;
        copy.HasStarted = false;
        copy.HasRunRoutines = false;
        return copy;
    }

    private static void Remap(Component clone, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(clone.GetType()))
        {
            var value = field.GetValue(clone);
            if (value == null) continue;
            if (value is GameObject or Component)
            {
                if (map.TryGetValue(value, out var mapped)) field.SetValue(clone, mapped);
            }
            else if (CopierFor(value.GetType()) is { } copy)
            {
                // Every list and array is the clone's own, so changing one never reaches the template.
                field.SetValue(clone, copy(value, map));
            }
        }
    }

    /// <summary>The copier of a list or one-dimensional array type; none for other types.</summary>
    private static Func<object, Dictionary<object, object>, object>? CopierFor(Type type)
    {
        lock (collectionCopiers)
        {
            if (collectionCopiers.TryGetValue(type, out var cached)) return cached;
            Func<object, Dictionary<object, object>, object>? copier = null;
            if (type.IsSZArray)
                copier = arrayCopier.MakeGenericMethod(type.GetElementType()!).CreateDelegate<Func<object, Dictionary<object, object>, object>>();
            else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                copier = listCopier.MakeGenericMethod(type.GetGenericArguments()[0]).CreateDelegate<Func<object, Dictionary<object, object>, object>>();
            collectionCopiers[type] = copier!;
            return copier;
        }
    }

    private static object CopyList<T>(object source, Dictionary<object, object> map)
    {
        var list = (List<T>)source;
        if (!MayHoldSceneObjects(typeof(T))) return new List<T>(list);
        var copy = new List<T>(list.Count);
        for (var i = 0; i < list.Count; i++) copy.Add(Mapped(list[i], map));
        return copy;
    }

    private static object CopyArray<T>(object source, Dictionary<object, object> map)
    {
        var array = (T[])source;
        var copy = new T[array.Length];
        if (!MayHoldSceneObjects(typeof(T)))
        {
            Array.Copy(array, copy, array.Length);
            return copy;
        }
        for (var i = 0; i < array.Length; i++) copy[i] = Mapped(array[i], map);
        return copy;
    }

    private static T Mapped<T>(T item, Dictionary<object, object> map) =>
        item is GameObject or Component && map.TryGetValue(item, out var m) ? (T)m : item;

    /// <summary>Whether a value of this declared type can be an object or a component.</summary>
    private static bool MayHoldSceneObjects(Type type) =>
        !type.IsValueType && (type.IsAssignableFrom(typeof(GameObject)) || type.IsAssignableFrom(typeof(Component))
            || typeof(Component).IsAssignableFrom(type) || type.IsInterface);

    /// <summary>Whether a field of this declared type can hold something the copy must point elsewhere or own.</summary>
    private static bool NeedsRemap(Type type) =>
        MayHoldSceneObjects(type) || type.IsArray || type.IsAssignableFrom(typeof(Array))
        || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// The fields of a component type that may need remapping. Value fields, strings and the
    /// like are already right after the shallow copy and are not read at all.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            var result = fields.Where(f => !componentBaseFields.Contains(f) && NeedsRemap(f.FieldType)).ToArray();
            fieldCache[type] = result;
            return result;
        }
    }
}
