using Kesma.Platform.Scenes;

namespace Kesma.Game.Combat;

/// <summary>
/// Anything an attack may land on: trees and rocks, the player, enemies, ships. It sits on the same object
/// as its physics body, which is how sensors and sweeps find it from a collider.
/// </summary>
public interface IHitable
{
    /// <summary>Whether it may be chosen as a target and hit now.</summary>
    bool IsValidTarget();

    /// <summary>Applies one hit; what the result means is up to the implementer.</summary>
    bool TakeDamage(float damage);

    /// <summary>Where it is, for distances, aiming and facing.</summary>
    Transform GetTransform();

    /// <summary>The tool an attacker should hold for it.</summary>
    HandPropType GetHandPropType();
}
