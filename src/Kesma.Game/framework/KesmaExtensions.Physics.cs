using Kesma.Platform.Physics;
using Kesma.Platform.Scenes;

namespace Kesma.Game.Framework;

/// <summary>Looking things up through the physics body a collider belongs to.</summary>
public static partial class KesmaExtensions
{
    /// <summary>The component of type T on the object of the collider's body; false without a body or such a component.</summary>
    public static bool TryGetRigidbodyComponent<T>(this Collider collider, out T? component) where T : class
    {
        var body = collider.attachedBody;
        if (body == null)
        {
            component = null;
            return false;
        }
        component = body.sceneObject.GetComponent<T>();
        return component != null;
    }
}
