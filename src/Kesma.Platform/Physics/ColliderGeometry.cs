using System.Numerics;

namespace Kesma.Platform.Physics;

/// <summary>
/// The values a primitive collider's shapes are built from, so shapes kept from a parked clone are taken
/// again only while they still say the same thing.
/// </summary>
internal readonly record struct ColliderGeometry(Vector3 center, Vector3 size, int direction);
