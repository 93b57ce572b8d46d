using System.Numerics;
using Kesma.Game.Economy;

namespace Kesma.Content.Islands;

/// <summary>
/// Where a tree or rock that can be felled or mined stands: what it yields, where its foot is, how it is turned
/// and how big it is drawn. The kind of resource is the kind of tree or rock (`Lumber1` a round tree, `Lumber2`
/// a tall dark fir, `Stone1` a grey rock, `Stone2` a dark ore rock).
/// </summary>
public readonly record struct GatherableSpot(ResourceType kind, Vector3 position, float yawDegrees, float scale = 1f)
{
    public bool isTree => kind is >= ResourceType.Lumber1 and <= ResourceType.Lumber7;

    /// <summary>The decoration that stands in for it while it cannot be gathered.</summary>
    public IslandProp standIn => new(StandInKind(kind), position, yawDegrees, scale);

    public static string StandInKind(ResourceType kind) => kind switch
    {
        ResourceType.Lumber1 => IslandProp.roundTree,
        ResourceType.Stone1 => IslandProp.rock,
        ResourceType.Stone2 => IslandProp.oreRock,
        _ when kind is >= ResourceType.Lumber1 and <= ResourceType.Lumber7 => IslandProp.tallTree,
        _ => IslandProp.oreRock,
    };
}
