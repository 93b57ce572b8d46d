namespace Kesma.Game.Framework;

/// <summary>
/// The one registered instance of a component type and the rule that fills it: the first instance to be
/// created registers, any later one destroys its whole object. <see cref="MonoSingleton{T}"/> is the usual
/// way in; a singleton that must derive from another base (a follow camera) registers here directly.
/// </summary>
public static class SingletonSlot<T> where T : Kesma.Platform.Scenes.Behaviour
{
    static T? registered;

    /// <summary>The registered instance; null before one was created and once it has been destroyed.</summary>
    public static T instance => registered is { IsDestroyed: false } ? registered : null!;

    /// <summary>Registers the first instance; a duplicate is logged and its object destroyed.</summary>
    public static void Register(T self)
    {
        var current = instance;
        if (current != null && !ReferenceEquals(current, self))
        {
            Logger.Log("Duplicate singleton found for " + current.sceneObject.name + ". Destroying this: " + self.sceneObject.name, Logger.LogLevel.Warning);
            Kesma.Platform.Scenes.SceneObject.Destroy(self.sceneObject);
            return;
        }
        registered = self;
    }

    /// <summary>True when <paramref name="self"/> is not the registered instance (a duplicate on its way out).</summary>
    public static bool IsStray(T self) => !ReferenceEquals(instance, self);
}
