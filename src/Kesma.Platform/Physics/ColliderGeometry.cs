using System.Numerics;

namespace Kesma.Platform.Physics;

/// <summary>
/// The values a primitive collider's shapes are built from, so shapes kept from a parked clone are taken
/// again only while they still say the same thing.
/// </summary>
internal readonly record struct ColliderGeometry(Vector3 center, Vector3 size, int direction)
{
    // Field by field with the vectors' own operator: the generated equality goes through the runtime's
    // default comparers, which are made (allocated) on their first use, in whatever frame that falls.
    public bool Equals(ColliderGeometry other) => center == other.center && size == other.size && direction == other.direction;

    public override int GetHashCode() => HashCode.Combine(center, size, direction);
}
