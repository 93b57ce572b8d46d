using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Kesma.Platform.Scenes;

/// <summary>
/// What cloning and pooling do to the fields of one type, worked out once per type and compiled, so a clone
/// costs plain field copies rather than a reflection call and a boxed value per field.
/// <para>
/// The designer copy sets every designer field of a clone from its template (plain values straight across,
/// references through the clone's map so that those into the cloned tree point at the copies). The reset
/// puts every other field back to its initialiser value, read from a pristine instance made once per type:
/// events and other delegates end up unsubscribed, collections emptied in place, owned helper objects reset
/// field by field, so a pooled clone comes back as a new one would without allocating.
/// </para>
/// </summary>
internal static class CopyPlan
{
    const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static readonly ConcurrentDictionary<Type, Action<Component, Component, object?, Dictionary<object, object>>> designerCopies = new();
    static readonly ConcurrentDictionary<Type, Action<object, object, Dictionary<object, object>>> recordCopies = new();
    static readonly ConcurrentDictionary<Type, Action<object, object>> resets = new();
    static readonly ConcurrentDictionary<Type, object> pristine = new();
    static readonly ConcurrentDictionary<Type, Action<object>?> clears = new();

    /// <summary>Sets the designer fields of <paramref name="to"/> from <paramref name="from"/>, of the same type.</summary>
    public static void CopyDesignerFields(Component from, Component to, Dictionary<object, object> map) =>
        designerCopies.GetOrAdd(from.GetType(), BuildDesignerCopy)(from, to, null, map);

    /// <summary>
    /// The same for a pooled clone coming back: lists and records it already holds are refilled in place
    /// rather than copied anew, unless they are the very objects a new instance starts with (shared ones).
    /// </summary>
    public static void CopyDesignerFieldsInPlace(Component from, Component to, Dictionary<object, object> map)
    {
        var type = from.GetType();
        designerCopies.GetOrAdd(type, BuildDesignerCopy)(from, to, Pristine(type), map);
    }

    /// <summary>Puts the fields a component type declares back to a new instance's values.</summary>
    public static void ResetFields(Component c)
    {
        var type = c.GetType();
        resets.GetOrAdd(type, BuildReset)(c, Pristine(type));
    }

    /// <summary>
    /// Compiles now what bringing a parked clone of this type back will need, so the first reuse during
    /// play (the first piece a site takes back from its pool) compiles nothing.
    /// </summary>
    public static void PrepareReuse(Type type)
    {
        resets.GetOrAdd(type, BuildReset);
        designerCopies.GetOrAdd(type, BuildDesignerCopy);
        var fresh = Pristine(type);
        // The lists and helper objects a new instance starts with are emptied or reset in place at a reuse.
        foreach (var field in FieldsOf(type, typeof(Component)))
        {
            if (field.FieldType.IsValueType || field.GetValue(fresh) is not { } value
                || value is string or Delegate or ISharedAsset or SceneObject or Component or Transform or Type or Array)
                continue;
            if (clears.GetOrAdd(value.GetType(), FindClear) == null) resets.GetOrAdd(value.GetType(), BuildReset);
        }
    }

    /// <summary>
    /// Compiles what making, cloning and resetting a component of this type will run, and nothing more: no
    /// instance is made, so any thread may do it ahead of a build that clones the type.
    /// </summary>
    public static void Compile(Type type)
    {
        factories.GetOrAdd(type, BuildFactory);
        designerCopies.GetOrAdd(type, BuildDesignerCopy);
        resets.GetOrAdd(type, BuildReset);
    }

    static readonly ConcurrentDictionary<Type, Func<Component>> factories = new();

    /// <summary>A new component of that type, through a compiled constructor call.</summary>
    public static Component New(Type type) => factories.GetOrAdd(type, BuildFactory)();

    static Func<Component> BuildFactory(Type type) =>
        Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(type), typeof(Component))).Compile();

    static object Pristine(Type type) => pristine.GetOrAdd(type, static t => Activator.CreateInstance(t, nonPublic: true)!);

    // ----- designer copies -----

    static Action<Component, Component, object?, Dictionary<object, object>> BuildDesignerCopy(Type type)
    {
        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var pristineParameter = Expression.Parameter(typeof(object), "pristine");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var f = Expression.Variable(type, "f");
        var t = Expression.Variable(type, "t");
        var body = new List<Expression> { Expression.Assign(f, Expression.Convert(from, type)), Expression.Assign(t, Expression.Convert(to, type)) };
        var copyValue = typeof(CopyPlan).GetMethod(nameof(CopyValueInto), BindingFlags.Static | BindingFlags.NonPublic)!;
        var slow = new List<FieldInfo>();
        foreach (var field in FieldsOf(type, typeof(Component)))
        {
            if (!field.IsDefined(typeof(DesignerAttribute), inherit: true) || typeof(Delegate).IsAssignableFrom(field.FieldType)) continue;
            if (field.IsInitOnly) { slow.Add(field); continue; }
            var source = Expression.Field(f, field);
            Expression value = IsPlain(field.FieldType)
                ? source
                : Expression.Convert(Expression.Call(copyValue,
                    Expression.Convert(source, typeof(object)),
                    Expression.Convert(Expression.Field(t, field), typeof(object)),
                    Expression.Condition(Expression.Equal(pristineParameter, Expression.Constant(null)),
                        Expression.Constant(null),
                        Expression.Convert(Expression.Field(Expression.Convert(pristineParameter, type), field), typeof(object))),
                    map), field.FieldType);
            body.Add(Expression.Assign(Expression.Field(t, field), value));
        }
        body.Add(Expression.Empty());
        var fast = Expression.Lambda<Action<Component, Component, object?, Dictionary<object, object>>>(
            Expression.Block(new[] { f, t }, body), from, to, pristineParameter, map).Compile();
        if (slow.Count == 0) return fast;
        // A designer field marked readonly can only be set through reflection; rare enough to pay for it.
        var readonlyFields = slow.ToArray();
        return (a, b, p, m) =>
        {
            fast(a, b, p, m);
            foreach (var field in readonlyFields) field.SetValue(b, ObjectCloner.CopyValue(field.GetValue(a), m));
        };
    }

    /// <summary>
    /// A designer value for a clone, written into <paramref name="existing"/> when that is a list or record
    /// of the same type that the clone owns (not the one a new instance starts with); else a copy.
    /// </summary>
    static object? CopyValueInto(object? value, object? existing, object? initial, Dictionary<object, object> map)
    {
        if (initial == null || value == null || existing == null || ReferenceEquals(existing, initial) || ReferenceEquals(value, existing)
            || value.GetType() != existing.GetType() || map.ContainsKey(value))
            return ObjectCloner.CopyValue(value, map);
        if (value is IList source && existing is IList target && value is not Array && value.GetType().IsGenericType)
        {
            target.Clear();
            for (int i = 0; i < source.Count; i++) target.Add(ObjectCloner.CopyValue(source[i], map));
            return target;
        }
        if (value.GetType().IsClass && value is not (string or Delegate or ISharedAsset or SceneObject or Component or Transform or Array or IEnumerable))
        {
            map[value] = existing;
            recordCopies.GetOrAdd(value.GetType(), BuildRecordCopy)(value, existing, map);
            return existing;
        }
        return ObjectCloner.CopyValue(value, map);
    }

    /// <summary>Every field of a designer record copied into another of its type, references as for a clone.</summary>
    static Action<object, object, Dictionary<object, object>> BuildRecordCopy(Type type)
    {
        var from = Expression.Parameter(typeof(object), "from");
        var to = Expression.Parameter(typeof(object), "to");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var f = Expression.Variable(type, "f");
        var t = Expression.Variable(type, "t");
        var body = new List<Expression> { Expression.Assign(f, Expression.Convert(from, type)), Expression.Assign(t, Expression.Convert(to, type)) };
        var copyValue = typeof(ObjectCloner).GetMethod(nameof(ObjectCloner.CopyValue), BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)!;
        foreach (var field in FieldsOf(type, typeof(object)))
        {
            if (field.IsInitOnly) continue;
            var source = Expression.Field(f, field);
            Expression value = IsPlain(field.FieldType)
                ? source
                : Expression.Convert(Expression.Call(copyValue, Expression.Convert(source, typeof(object)), map), field.FieldType);
            body.Add(Expression.Assign(Expression.Field(t, field), value));
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<object, object, Dictionary<object, object>>>(Expression.Block(new[] { f, t }, body), from, to, map).Compile();
    }

    /// <summary>A value that copies by assignment and never refers into a tree: numbers, enums, text, plain structs.</summary>
    static bool IsPlain(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || (t.IsValueType && !ObjectCloner.HasReferenceFields(t));

    // ----- resets -----

    static Action<object, object> BuildReset(Type type)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var proto = Expression.Parameter(typeof(object), "proto");
        var x = Expression.Variable(type, "x");
        var p = Expression.Variable(type, "p");
        var body = new List<Expression> { Expression.Assign(x, Expression.Convert(target, type)), Expression.Assign(p, Expression.Convert(proto, type)) };
        var fresh = typeof(CopyPlan).GetMethod(nameof(Fresh), BindingFlags.Static | BindingFlags.NonPublic)!;
        var inPlace = typeof(CopyPlan).GetMethod(nameof(ResetInPlace), BindingFlags.Static | BindingFlags.NonPublic)!;
        var stop = typeof(Component).IsAssignableFrom(type) ? typeof(Component) : typeof(object);
        foreach (var field in FieldsOf(type, stop))
        {
            var current = Expression.Field(x, field);
            var initial = Expression.Field(p, field);
            if (field.FieldType.IsValueType)
            {
                // A readonly value never changes after construction, so there is nothing to put back.
                if (!field.IsInitOnly) body.Add(Expression.Assign(current, initial));
            }
            else if (field.IsInitOnly)
            {
                body.Add(Expression.Call(inPlace, Expression.Convert(current, typeof(object)), Expression.Convert(initial, typeof(object))));
            }
            else
            {
                body.Add(Expression.Assign(current, Expression.Convert(
                    Expression.Call(fresh, Expression.Convert(current, typeof(object)), Expression.Convert(initial, typeof(object))), field.FieldType)));
            }
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<object, object>>(Expression.Block(new[] { x, p }, body), target, proto).Compile();
    }

    /// <summary>The value a reference field should hold again: the initialiser's, or the one it has, reset.</summary>
    static object? Fresh(object? current, object? initial)
    {
        switch (initial)
        {
            case null: return null;
            case string or Delegate or ISharedAsset or SceneObject or Component or Transform or Type: return initial;
            case Array { Length: 0 }: return initial;
        }
        if (current != null && current.GetType() == initial.GetType() && !ReferenceEquals(current, initial))
        {
            ResetInPlace(current, initial);
            return current;
        }
        return ObjectCloner.CopyValue(initial, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));
    }

    /// <summary>Empties a collection or resets a helper object to <paramref name="initial"/>, keeping its storage.</summary>
    static void ResetInPlace(object? current, object? initial)
    {
        if (current == null || initial == null || ReferenceEquals(current, initial) || current.GetType() != initial.GetType()) return;
        if (current is string or Delegate or ISharedAsset or SceneObject or Component or Transform) return;
        if (current is Array array)
        {
            var from = (Array)initial;
            if (array.Length == from.Length) Array.Copy(from, array, array.Length);
            return;
        }
        var clear = clears.GetOrAdd(current.GetType(), FindClear);
        if (clear != null)
        {
            clear(current);
            if (current is IList list && initial is IList items)
                for (int i = 0; i < items.Count; i++) list.Add(items[i]);
            return;
        }
        resets.GetOrAdd(current.GetType(), BuildReset)(current, initial);
    }

    static Action<object>? FindClear(Type type)
    {
        var m = type.GetMethod("Clear", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (m == null || m.ReturnType != typeof(void)) return null;
        var o = Expression.Parameter(typeof(object), "o");
        return Expression.Lambda<Action<object>>(Expression.Call(Expression.Convert(o, type), m), o).Compile();
    }

    static IEnumerable<FieldInfo> FieldsOf(Type type, Type stop)
    {
        for (var t = type; t != null && t != stop && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(InstanceFields))
                yield return f;
    }
}
