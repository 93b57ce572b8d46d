using Kesma.Platform.Scenes;

namespace Kesma.Game.Framework;

/// <summary>Liveness tests for references held through interfaces, where a plain null test would lie.</summary>
public static partial class InterfaceExtensions
{
    /// <summary>
    /// True for an empty reference and for a script component whose object has been destroyed; false for
    /// every other object.
    /// </summary>
    public static bool IsNullOrDestroyed<T>(this T? obj) where T : class => obj switch
    {
        null => true,
        Behaviour b => b.IsDestroyed || b.sceneObject.IsDestroyed,
        _ => false,
    };
}
