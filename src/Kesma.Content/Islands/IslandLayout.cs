using System.Numerics;

namespace Kesma.Content.Islands;

/// <summary>
/// What the stage needs to know about an island it did not model itself: the walkable ground as outlines for
/// the land navigation mesh (heights exactly those of the visible ground), where the player starts, named
/// places to put sites and triggers, the decorations standing on it, the trees and rocks that can be gathered,
/// and its rough size.
/// </summary>
public sealed record IslandLayout(
    IReadOnlyList<Vector3[]> walkablePolygons,
    Vector3 spawnPoint,
    IReadOnlyDictionary<string, Vector3> pointsOfInterest,
    IReadOnlyList<IslandProp> decorations,
    float radius,
    IReadOnlyList<GatherableSpot> gatherables);
