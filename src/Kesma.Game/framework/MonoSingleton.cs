using Kesma.Platform.Scenes;

namespace Kesma.Game.Framework;

/// <summary>
/// Base of every manager of which one instance lives in a loaded scene. The first instance to be created
/// registers itself; any later one destroys its whole object. Nothing is created on demand.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    /// <summary>
    /// The registered instance. It reads as empty (null) before any instance was created and once the
    /// registered one has been destroyed, for example after its scene was unloaded. Callers are expected
    /// to find it set; the scene supplies every manager its components reach.
    /// </summary>
    public static T instance => SingletonSlot<T>.instance;

    /// <summary>
    /// Registers the first instance. Subclasses with a creation step of their own call this first.
    /// </summary>
    protected override void OnCreate() => SingletonSlot<T>.Register((T)this);

    /// <summary>True when this object is not the registered instance (a duplicate on its way out).</summary>
    public bool IsStray() => SingletonSlot<T>.IsStray((T)this);
}
