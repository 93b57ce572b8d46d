using System.Reflection;
using Kesma.Platform.Scenes;

namespace Kesma.Platform.Animation;

/// <summary>
/// The operations one mark name calls on an animator's object: for every component that has an instance
/// method of that name (public or not, declared on its own type or a base below Component) taking nothing
/// or exactly the mark's argument, a delegate bound once. Marks then call straight through, with no lookup
/// and no allocation.
/// </summary>
internal sealed class MarkReceiver
{
    readonly Component[] owners;
    readonly Delegate[] handlers;

    MarkReceiver(Component[] owners, Delegate[] handlers)
    {
        this.owners = owners;
        this.handlers = handlers;
    }

    public int count => owners.Length;

    public static MarkReceiver Bind(SceneObject obj, string operation, MarkArgumentKind kind)
    {
        var owners = new List<Component>();
        var handlers = new List<Delegate>();
        for (int i = 0; i < obj.componentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (c.IsDestroyed) continue;
            var handler = FindHandler(c, operation, kind);
            if (handler == null) continue;
            owners.Add(c);
            handlers.Add(handler);
        }
        return new MarkReceiver(owners.ToArray(), handlers.ToArray());
    }

    /// <summary>
    /// Calls every bound operation in component order. Components switched off or destroyed since binding
    /// hear nothing. A fault in one operation is handed to <paramref name="faults"/> (or thrown when there is
    /// none) after the others have been called.
    /// </summary>
    public void Invoke(in TimingMark mark, AnimationSystem? faults)
    {
        for (int i = 0; i < owners.Length; i++)
        {
            var owner = owners[i];
            if (owner.IsDestroyed || !owner.enabled) continue;
            try
            {
                switch (handlers[i])
                {
                    case Action plain: plain(); break;
                    case Action<string> withString: withString(mark.stringArgument ?? string.Empty); break;
                    case Action<float> withFloat: withFloat(mark.floatArgument); break;
                    case Action<int> withInt: withInt(mark.intArgument); break;
                }
            }
            catch (Exception e)
            {
                var fault = new InvalidOperationException($"Timing mark '{mark.operation}' failed in {owner}: {e.Message}", e);
                if (faults == null) throw fault;
                faults.ReportFault(fault);
            }
        }
    }

    // The search by reflection is the costly part of binding and its answer depends on the type alone, so it
    // is made once per type, operation and argument: the thirtieth raider's first swing binds as cheaply as
    // delegates can be made.
    static readonly Dictionary<(Type type, string operation, MarkArgumentKind kind), (MethodInfo? method, bool withArgument)> handlerMethods = new();
    static readonly object handlerGate = new();

    static Delegate? FindHandler(Component c, string operation, MarkArgumentKind kind)
    {
        var key = (c.GetType(), operation, kind);
        (MethodInfo? method, bool withArgument) found;
        lock (handlerGate)
        {
            if (!handlerMethods.TryGetValue(key, out found))
                handlerMethods[key] = found = FindHandlerMethod(c.GetType(), operation, kind);
        }
        if (found.method == null) return null;
        if (!found.withArgument) return found.method.CreateDelegate<Action>(c);
        return kind switch
        {
            MarkArgumentKind.String => found.method.CreateDelegate<Action<string>>(c),
            MarkArgumentKind.Float => found.method.CreateDelegate<Action<float>>(c),
            _ => found.method.CreateDelegate<Action<int>>(c),
        };
    }

    static (MethodInfo? method, bool withArgument) FindHandlerMethod(Type type, string operation, MarkArgumentKind kind)
    {
        var argumentType = kind switch
        {
            MarkArgumentKind.String => typeof(string),
            MarkArgumentKind.Float => typeof(float),
            MarkArgumentKind.Int => typeof(int),
            _ => null,
        };
        MethodInfo? plain = null;
        MethodInfo? withArgument = null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Most derived type first, so an override or a hiding method wins over the one it replaces. The engine's
        // own Component members are not operations a clip should reach.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != operation || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) plain ??= m;
                else if (ps.Length == 1 && argumentType != null && ps[0].ParameterType == argumentType) withArgument ??= m;
            }
        }
        return withArgument != null ? (withArgument, true) : (plain, false);
    }
}
