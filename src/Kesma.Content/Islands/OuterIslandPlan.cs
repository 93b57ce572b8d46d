using Kesma.Content.Gathering;
using Kesma.Platform;

namespace Kesma.Content.Islands;

/// <summary>
/// How one of the islands out across the sea is made: where it lies and where its dock is, the wood and stone
/// that grow on it, its grass, the decorations that give it its look, and the bearings (seen from its centre)
/// of its trading post and its raiders' camp. A mesa is a cliff-sided block of rock no one climbs.
/// </summary>
public sealed record OuterIslandPlan(
    SeaIsland sea,
    SeaDock dock,
    GatherableKind tree,
    GatherableKind rock,
    Color grass,
    Color meadow,
    string decoration,
    float campBearing,
    float hillHeight,
    float mesaBearing = float.NaN,
    float mesaRadius = 0f,
    float mesaHeight = 0f,
    int seed = 1)
{
    public bool hasMesa => float.IsFinite(mesaBearing) && mesaRadius > 0f;
}
