using Kesma.Platform.Scenes;

namespace Kesma.Game.Framework;

/// <summary>
/// Base of every manager of which one instance lives in a loaded scene. The first instance to be created
/// registers itself; any later one destroys its whole object. Nothing is created on demand.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    static T? registered;

    /// <summary>
    /// The registered instance. It reads as empty (null) before any instance was created and once the
    /// registered one has been destroyed, for example after its scene was unloaded. Callers are expected
    /// to find it set; the scene supplies every manager its components reach.
    /// </summary>
    public static T instance => registered is { IsDestroyed: false } ? registered : null!;

    /// <summary>
    /// Registers the first instance. Subclasses with a creation step of their own call this first.
    /// </summary>
    protected override void OnCreate()
    {
        var current = instance;
        if (current != null && !ReferenceEquals(current, this))
        {
            Logger.Log("Duplicate singleton found for " + current.sceneObject.name + ". Destroying this: " + sceneObject.name, Logger.LogLevel.Warning);
            Destroy(sceneObject);
            return;
        }
        registered = (T)this;
    }

    /// <summary>True when this object is not the registered instance (a duplicate on its way out).</summary>
    public bool IsStray() => !ReferenceEquals(instance, this);
}
