using Kesma.Platform.Scenes;

namespace Kesma.Platform.Physics;

/// <summary>
/// A shape attached to a scene object. Trigger colliders report enter and leave to the components on their
/// own object instead of pushing anything.
/// </summary>
public abstract class Collider : Component
{
    [Designer] public bool isTrigger;
}
