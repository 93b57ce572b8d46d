using Kesma.Game.Combat;
using Kesma.Platform.Physics;

namespace Kesma.Game.Framework;

public static partial class InterfaceExtensions
{
    /// <summary>
    /// The valid hitable on the object of the collider's physics body (not the collider's own object when
    /// that is a child). False, with none, without a body, without a hitable there, or when it is not valid.
    /// </summary>
    public static bool TryGetRigidbodyHitable(this Collider collider, out IHitable? hitable)
    {
        var body = collider.attachedBody;
        if (body == null)
        {
            hitable = null;
            return false;
        }
        var found = body.sceneObject.GetComponent<IHitable>();
        if (found == null)
        {
            hitable = null;
            return false;
        }
        bool valid = found.IsValidTarget();
        hitable = valid ? found : null;
        return valid;
    }
}
