using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Kesma.Platform.Scenes;

/// <summary>
/// Clones an object tree: same names, layers, active flags, local poses and components; designer fields
/// copied with references into the tree remapped to the copies; everything else at its initialiser.
/// </summary>
internal static class ObjectCloner
{
    // A clone's components are found in their objects' lists by a search that makes its comparer at its
    // first use: made with the cloner instead, as the first templates are copied at load, not at the first
    // clone made in play (a fight's first ball).
    static ObjectCloner() => _ = EqualityComparer<Component>.Default;

    static readonly ConcurrentDictionary<Type, FieldInfo[]> recordFields = new();
    static readonly MethodInfo memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject Clone(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        SceneObject root;
        if (original.pool is { } pool)
        {
            // A pooled template that is gone answers with a clone that reads as destroyed, not with a throw.
            if (original.IsDestroyed) return pool.StandIn();
            root = pool.Take();
        }
        else
        {
            if (original.IsDestroyed) throw new InvalidOperationException($"Cannot clone destroyed object '{original.name}'.");
            root = Copy(original, out _);
        }

        var t = root.transform;
        if (position.HasValue) t.localPosition = parent == null ? position.Value : parent.InverseTransformPoint(position.Value);
        if (rotation.HasValue) t.localRotation = parent == null ? rotation.Value : Quaternion.Inverse(parent.rotation) * rotation.Value;

        if (parent != null) t.SetParent(parent, worldPositionStays: false);
        else World.current?.JoinActiveSceneAsRoot(root);
        return root;
    }

    /// <summary>A detached copy of the tree with its designer fields set; <paramref name="map"/> pairs each original with its copy.</summary>
    public static SceneObject Copy(SceneObject original, out Dictionary<object, object> map)
    {
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(original, map);
        var pairs = new List<(Component from, Component to)>();
        foreach (var (from, to) in map)
            if (from is Component c) pairs.Add((c, (Component)to));
        // Copying may add records to the map, so walk a snapshot of the component pairs.
        foreach (var (from, to) in pairs) CopyPlan.CopyDesignerFields(from, to, map);
        return root;
    }

    /// <summary>The clone's component in the place <paramref name="component"/> has on its object; null for a stand-in.</summary>
    public static T Counterpart<T>(T component, SceneObject clone) where T : Component
    {
        var index = component.sceneObject.components.IndexOf(component);
        return index >= 0 && index < clone.components.Count ? (T)clone.components[index] : null!;
    }

    static SceneObject CopyTree(SceneObject original, Dictionary<object, object> map)
    {
        var copy = SceneObject.CreateTemplate(original.name);
        copy.layer = original.layer;
        if (!original.activeSelf) copy.SetActive(false);
        copy.transform.localPosition = original.transform.localPosition;
        copy.transform.localRotation = original.transform.localRotation;
        copy.transform.localScale = original.transform.localScale;
        map[original] = copy;
        map[original.transform] = copy.transform;
        foreach (var c in original.components)
        {
            if (c.IsDestroyed) continue;
            var cc = CopyPlan.New(c.GetType());
            cc.sceneObject = copy;
            cc.enabled = c.enabled;
            copy.components.Add(cc);
            World.current?.Know(cc);
            map[c] = cc;
        }
        for (int i = 0; i < original.transform.childCount; i++)
        {
            var child = original.transform.GetChild(i).sceneObject;
            if (child.IsDestroyed) continue;
            CopyTree(child, map).transform.SetParent(copy.transform, worldPositionStays: false);
        }
        return copy;
    }

    /// <summary>A designer value for a clone: references into the tree remapped, records and lists copied.</summary>
    internal static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case Delegate: return null;
            case SceneObject or Component or Transform:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case ISharedAsset: return value;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType:
            {
                // With the room the template's list has, so a clone that fills it in its life grows nothing.
                var copy = (IList)(value.GetType().GetGenericTypeDefinition() == typeof(List<>)
                    ? Activator.CreateInstance(value.GetType(), value.GetType().GetProperty(nameof(List<int>.Capacity))!.GetValue(value))
                    : Activator.CreateInstance(value.GetType()))!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (type.IsValueType)
        {
            // Structs are copied by assignment; only those holding references need their fields visited.
            return HasReferenceFields(type) ? CopyRecord(value, map, boxedStruct: true) : value;
        }
        if (map.TryGetValue(value, out var seen)) return seen;
        return CopyRecord(value, map, boxedStruct: false);
    }

    static object CopyRecord(object value, Dictionary<object, object> map, bool boxedStruct)
    {
        var copy = memberwiseClone.Invoke(value, null)!;
        if (!boxedStruct) map[value] = copy;
        foreach (var f in recordFields.GetOrAdd(value.GetType(), FindRecordFields))
            f.SetValue(copy, CopyValue(f.GetValue(value), map));
        return copy;
    }

    static readonly ConcurrentDictionary<Type, bool> referenceHolding = new();

    internal static bool HasReferenceFields(Type t) => referenceHolding.GetOrAdd(t, FindReferenceFields);

    static bool FindReferenceFields(Type t)
    {
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!f.FieldType.IsValueType) return true;
        return false;
    }

    static FieldInfo[] FindRecordFields(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType || HasReferenceFields(f.FieldType))
                    list.Add(f);
        return list.ToArray();
    }
}
