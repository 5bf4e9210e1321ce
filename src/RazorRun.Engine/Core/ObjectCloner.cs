using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace RazorRun.Engine;

/// <summary>Deep-copies an object tree. Authored fields are copied; references into the copied tree are remapped to the copies; assets are shared.</summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// The authored fields of a component or data type (see <see cref="SerializeFieldAttribute.IsAuthored"/>), base
    /// classes' first, the engine's own component fields left out.
    /// </summary>
    public static FieldInfo[] AuthoredFields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var ty = t; ty != null && ty != typeof(Component); ty = ty.BaseType)
        {
            var declared = ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            for (int i = declared.Length - 1; i >= 0; i--)
                if (SerializeFieldAttribute.IsAuthored(declared[i])) list.Add(declared[i]);
        }
        list.Reverse();
        return list.ToArray();
    });

    public static SceneObject Clone(SceneObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, null, map);
        FixFields(source, map);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        if (parent != null) dst.Transform.SetParentQuiet(parent);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            if (c.Destroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            map[c] = cc;
        }
        foreach (var child in src.Transform.Children) CopyTree(child.Object, dst.Transform, map);
        return dst;
    }

    private static void FixFields(SceneObject src, Dictionary<object, object> map)
    {
        var dst = (SceneObject)map[src];
        foreach (var c in src.Components)
        {
            if (c.Destroyed) continue;
            var cc = (Component)map[c];
            foreach (var f in AuthoredFields(c.GetType())) f.SetValue(cc, CopyValue(f.GetValue(c), map));
            // Attach without hooks: the destination is not in a scene yet.
            cc.Enabled = c.Enabled;
            dst.AttachComponent(cc);
        }
        foreach (var child in src.Transform.Children) FixFields(child.Object, map);
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case string: return value;
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                if (!NeedsDeepCopy(et)) return arr.Clone();
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            default:
            {
                var t = value.GetType();
                if (IsOwnedData(t))
                {
                    var copy = Activator.CreateInstance(t)!;
                    foreach (var f in AuthoredFields(t)) f.SetValue(copy, CopyValue(f.GetValue(value), map));
                    return copy;
                }
                // Value types copy by assignment; other classes (meshes, materials, clips) are shared assets.
                return value;
            }
        }
    }

    // Plain data marked [Serializable] belongs to its component: each copy gets its own, with references remapped.
    private static bool IsOwnedData(Type t) =>
        !t.IsValueType && t.IsDefined(typeof(SerializableAttribute), false) && t.GetConstructor(Type.EmptyTypes) != null;

    // An array of these holds references to remap or data of its own; any other array's elements copy as they are.
    private static bool NeedsDeepCopy(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) ||
        t == typeof(object) || IsOwnedData(t);
}
