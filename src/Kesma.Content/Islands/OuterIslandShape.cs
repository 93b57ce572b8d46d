using System.Numerics;
using Kesma.Platform.Rendering;

namespace Kesma.Content.Islands;

/// <summary>
/// An outer island as data, before any of it stands in a scene: its meshes, its places, its trees, rocks and
/// decorations, and its walkable ground in world space. Worked out from the plan alone, so a stage can have it
/// made on another thread while it builds other things.
/// </summary>
public sealed record OuterIslandShape(
    Mesh ground,
    Mesh shallows,
    Mesh dock,
    Dictionary<string, Vector3> points,
    List<GatherableSpot> gatherables,
    List<IslandProp> decorations,
    Mesh trees,
    Mesh rocks,
    List<Vector3[]> walkable);
