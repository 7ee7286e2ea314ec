using System.Collections;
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
    private static readonly FieldInfo[] componentBaseFields = typeof(Component).GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);

    public static GameObject Clone(GameObject template, Scene? scene)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CloneTree(template, scene, map);
        foreach (var pair in map)
            if (pair.Value is Component clone && clone is not Transform) Remap(clone, map);
        foreach (var pair in map)
            if (pair.Value is Component clone && pair.Key is Component source) clone.OnCloned(source);
        return root;
    }

    private static GameObject CloneTree(GameObject source, Scene? scene, Dictionary<object, object> map)
    {
        var clone = GameObject.CreateForClone(source.Name, source.Transform is RectTransform, scene);
        clone.SetActiveSelfForClone(source.ActiveSelf);
        map[source] = clone;
        map[source.Transform] = clone.Transform;
        if (source.Transform is RectTransform sr && clone.Transform is RectTransform cr) cr.CopyRectFrom(sr);
        clone.Transform.CopyLocalFrom(source.Transform);
        foreach (var c in source.Components)
        {
            if (c is Transform) continue;
            var copy = ShallowCopy(c);
            clone.AddClonedComponent(copy);
            map[c] = copy;
        }
        foreach (var child in source.Transform.Children)
        {
            var childClone = CloneTree(child.GameObject, scene, map);
            childClone.Transform.AttachWithoutNotify(clone.Transform);
        }
        return clone;
    }

    private static Component ShallowCopy(Component c)
    {
        var copy = (Component)MemberwiseCloneMethod.Invoke(c, null)!;
        copy.Stage = LifecycleStage.Pending;
        copy.StartPending = false;
        copy.HasStarted = false;
        return copy;
    }

    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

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
            else if (value is IList list && IsCopiedCollection(value.GetType()))
            {
                // Every list and array is the clone's own, so changing one never reaches the template.
                field.SetValue(clone, RemapList(list, value.GetType(), map));
            }
        }
    }

    private static bool IsCopiedCollection(Type type) =>
        type.IsArray && type.GetArrayRank() == 1
        || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private static object RemapList(IList source, Type type, Dictionary<object, object> map)
    {
        IList copy = type.IsArray
            ? Array.CreateInstance(type.GetElementType()!, source.Count)
            : (IList)Activator.CreateInstance(type)!;
        for (var i = 0; i < source.Count; i++)
        {
            var item = source[i];
            var mapped = item is GameObject or Component && map.TryGetValue(item, out var m) ? m : item;
            if (type.IsArray) copy[i] = mapped;
            else copy.Add(mapped);
        }
        return copy;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            var result = fields.Where(f => !componentBaseFields.Contains(f)).ToArray();
            fieldCache[type] = result;
            return result;
        }
    }
}
